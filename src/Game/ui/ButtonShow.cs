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

    /// <summary>What the button says while the tool bar is out, and while it is tucked away: it
    /// is named for what a press does next, never for the state it is in.</summary>
    public const string CaptionHide = "Hide";
    public const string CaptionShow = "Show";
    public const string TooltipHide = "Tuck the other tool bar buttons away (B)";
    public const string TooltipShow = "Bring the tool bar buttons back (B)";

    /// <summary>The button's caption, rewritten with each turn.</summary>
    public Label? caption;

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
        WriteCaption();
        var rect = ArrowRect;
        if (rect == null) return;
        var s = rect.Transform.LocalScale;
        rect.Transform.LocalScale = new Vector3(s.X, wasFaceRing ? -ArrowScale : ArrowScale, s.Z);
    }

    /// <summary>Names the button for what its next press does.</summary>
    public void WriteCaption()
    {
        if (caption.Exists()) caption!.Text = isFaceRing ? CaptionHide : CaptionShow;
        if (btnShow.Exists()) btnShow!.Tooltip = isFaceRing ? TooltipHide : TooltipShow;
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
