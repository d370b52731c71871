using System.Numerics;
using Engine;

/// <summary>
/// The button that tucks the tool bar away and brings it back. A press plays the animation for
/// the current side; the animation's end turns the button's arrow over and switches the side,
/// so presses alternate, and a press in mid-animation replays the same side.
/// </summary>
public class ButtonShow : Singleton<ButtonShow>
{
    public const string StateIn = "ShowIn";
    public const string StateOut = "ShowOut";

    /// <summary>Size of the arrow; its sign on y says which way it points.</summary>
    public const float ArrowScale = 1.2f;

    public Button? btnShow;
    private Animator? anim;
    public bool isFaceRing = true;

    /// <summary>The arrow on the button that is turned over; the button itself when it has none.</summary>
    public UiRect? arrow;

    protected override void OnStart()
    {
        if (anim.IsNone()) anim = Owner.GetComponent<Animator>();
    }

    public void PressShow() => Anim?.Play(isFaceRing ? StateIn : StateOut);

    public void SetShowButton()
    {
        bool wasFaceRing = isFaceRing;
        isFaceRing = !isFaceRing;
        var rect = ArrowRect;
        if (rect == null) return;
        var s = rect.Transform.LocalScale;
        rect.Transform.LocalScale = new Vector3(s.X, wasFaceRing ? -ArrowScale : ArrowScale, s.Z);
    }

    private UiRect? ArrowRect
    {
        get
        {
            if (arrow.Exists()) return arrow;
            return btnShow.IsNone() ? null : btnShow!.Owner.GetComponent<UiRect>();
        }
    }

    private Animator? Anim => anim.IsNone() ? anim = Owner.GetComponent<Animator>() : anim;
}
