using System.Numerics;
using Engine;

/// <summary>
/// The gamepad's side of the focus ring (the buttons themselves arrive as the keys they stand
/// for, see <see cref="PadBindings"/>): a line to the player when a pad comes or goes, a card the
/// pads held put back when the last pad goes, the strip of button hints along the foot of the
/// table while the pad was the last thing used, and a light pulse of the pad's motors on a
/// refused drop and at the win.
/// </summary>
public class PadControl : Singleton<PadControl>
{
    public const string Connected = "Gamepad connected";
    public const string Disconnected = "Gamepad disconnected";

    /// <summary>Window pixels the pointer may drift (a knock of the desk) before it counts as the
    /// mouse being taken up again.</summary>
    public const float MouseDrift = 4f;

    /// <summary>Where the strip's foot stands on the canvas: at the table's foot, or above a notice.</summary>
    public const float AtFoot = 2f, AboveNotice = 60f;

    public KeyboardFocus? focus;
    public SceneObject? strip;
    public Label? stripText;

    /// <summary>Whether a pad was the last thing used (the strip shows), until the mouse is.</summary>
    public bool PadLastUsed { get; private set; }

    /// <summary>The face labels the strip speaks of: those of the pad used last.</summary>
    public PadStyle Style { get; private set; }

    private Vector2 _pointerAtPad;
    private (PadStyle Style, bool Holding, bool InPanel) _stripWords;

    /// <summary>Asks the host for a pulse of the pads' motors: strength 0..1 and seconds. Set by
    /// the host; none headless.</summary>
    public Action<float, float>? rumble;

    protected override void OnStart()
    {
        Scene.Pointer.PressStarting += OnPointerPress;
        UpdateStrip();
    }

    private void OnPointerPress()
    {
        if (IsDestroyed || !PadLastUsed) return;
        PadLastUsed = false;
        UpdateStrip();
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        var plugs = input.PadPlugs;
        for (int i = 0; i < plugs.Count; i++)
        {
            Notice.Show(plugs[i].Connected ? Connected : Disconnected);
        }
        if (plugs.Count > 0 && input.PadsConnected == 0)
        {
            // Nobody is left to put down what the pads lifted.
            if (PadLastUsed && focus != null && focus.Held != null) focus.PutBackHeld();
            PadLastUsed = false;
        }
        if (input.PadsPressed.Count > 0)
        {
            PadLastUsed = true;
            Style = input.PadStyle;
            _pointerAtPad = input.PointerPosition;
        }
        else if (PadLastUsed && Vector2.Distance(input.PointerPosition, _pointerAtPad) > MouseDrift)
        {
            // The mouse is back in hand: the ring goes as after a press, unless it holds a card.
            PadLastUsed = false;
            if (focus != null && focus.Held == null) focus.Hide();
        }
        UpdateStrip();
    }

    private void UpdateStrip()
    {
        bool show = PadLastUsed && !MyStatic.isLoad;
        if (strip != null && strip.ActiveSelf != show) strip.SetActive(show);
        // A notice takes the foot of the table while it shows; the strip stands above it.
        if (show && strip?.GetComponent<UiRect>() is UiRect r)
        {
            float y = Notice.Instance.Exists() && Notice.Instance!.Current != null ? AboveNotice : AtFoot;
            if (r.AnchoredPosition.Y != y) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
        }
        if (!show || stripText == null) return;
        // Made again only when it reads otherwise, so a frame at rest allocates nothing.
        var words = (Style, focus?.Held != null, focus != null && focus.InPanel);
        if (words == _stripWords && stripText.Text.Length > 0) return;
        _stripWords = words;
        stripText.Text = StripText(words.Style, words.Item2, words.Item3);
    }

    /// <summary>The strip's words: the buttons that matter now, by the pad's own labels.</summary>
    public static string StripText(PadStyle style, bool holding, bool inPanel)
    {
        string a = PadBindings.Label(PadButton.South, style), b = PadBindings.Label(PadButton.East, style);
        if (holding) return $"{a} Drop   {b} Put back   D-pad Carry";
        if (inPanel) return $"{a} Press   {b} Back   D-pad Choose";
        string x = PadBindings.Label(PadButton.West, style), y = PadBindings.Label(PadButton.North, style);
        return $"{a} Lift   {b} Back   {x} Hint   {y} Undo   {PadBindings.Label(PadButton.Start, style)} Menu";
    }

    /// <summary>A light pulse on a refused drop, a longer one at the win; nothing with the
    /// setting off or no pad in.</summary>
    public static void Pulse(bool win)
    {
        var me = Instance;
        if (me.IsNone() || me!.Scene.Input.PadsConnected == 0 || !SaveGame.IsRumble()) return;
        me.rumble?.Invoke(win ? 0.6f : 0.35f, win ? 0.4f : 0.12f);
    }
}
