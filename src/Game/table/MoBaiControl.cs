using Engine;

/// <summary>
/// The tap target over the stock. A second tap that follows an accepted one within
/// <see cref="clickDelta"/> is dropped, so a hasty double tap turns up one card, not two; the
/// tap after a dropped one is accepted again however soon it comes.
/// </summary>
public class MoBaiControl : Behaviour
{
    public float clickDelta = 0.4f;
    public bool click;
    public float clickTime;

    protected override void OnPointerDown() => Tap();

    /// <summary>One tap on the stock, from the pointer or the keyboard alike, through the same
    /// filter.</summary>
    internal void Tap()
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
}
