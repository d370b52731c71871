using Engine;

/// <summary>
/// The tap target over the stock. Every click a player makes turns a card, however quickly
/// they follow each other; only a press that comes within <see cref="clickDelta"/> of an
/// accepted one is dropped, since no hand clicks that fast and it can only be one click
/// delivered twice. The press after a dropped one is accepted again however soon it comes.
/// A key is never delivered twice, so the keyboard's taps are not filtered.
/// </summary>
public class MoBaiControl : Behaviour
{
    /// <summary>Seconds within which a second press counts as the same click over again.</summary>
    public float clickDelta = DuplicateWindow;

    /// <summary>Well under the quickest deliberate pair of clicks (about a tenth of a second).</summary>
    internal const float DuplicateWindow = 0.03f;
    public bool click;
    public float clickTime;

    protected override void OnPointerDown()
    {
        if (MyStatic.isLoad) return;
        if (click && Time <= clickTime + clickDelta)
        {
            click = false;
            return;
        }
        click = true;
        clickTime = Time;
        GameManager.Instance?.StartQuanBaiMo();
    }

    /// <summary>One tap on the stock from the keyboard.</summary>
    internal void Tap()
    {
        if (MyStatic.isLoad) return;
        GameManager.Instance?.StartQuanBaiMo();
    }
}
