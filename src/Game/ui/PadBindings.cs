using Engine;

/// <summary>What a gamepad button does.</summary>
public enum PadAction
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Lifts the ringed card, puts the held one down, presses the ringed button.</summary>
    Select,
    /// <summary>Puts a held card back; otherwise the back key.</summary>
    Back,
    Hint,
    Undo,
    Redo,
    Menu,
    Settings,
}

/// <summary>One button of the pad: what it does, the keys it stands for (so a pad is refused
/// wherever those keys would be), and what the help and the hint strip call the action.</summary>
public readonly record struct PadBinding(PadButton Button, PadAction Action, Key Key, bool Control, string Does);

/// <summary>
/// The gamepad's buttons, by their place on the pad: the one table the pad's input and the help
/// read. Each button plays the keys of the keyboard's way through the game (the arrows, Enter,
/// Escape, H, Ctrl+Z, Ctrl+Y, M and S), so it reaches only what those keys reach.
/// </summary>
public static class PadBindings
{
    public static readonly IReadOnlyList<PadBinding> All = new PadBinding[]
    {
        new(PadButton.DPadUp, PadAction.Up, Key.Up, false, "Up the run"),
        new(PadButton.DPadDown, PadAction.Down, Key.Down, false, "Down the run"),
        new(PadButton.DPadLeft, PadAction.Left, Key.Left, false, "Previous pile"),
        new(PadButton.DPadRight, PadAction.Right, Key.Right, false, "Next pile"),
        new(PadButton.South, PadAction.Select, Key.Enter, false, "Lift"),
        new(PadButton.East, PadAction.Back, Key.Escape, false, "Back"),
        new(PadButton.West, PadAction.Hint, Key.H, false, "Hint"),
        new(PadButton.North, PadAction.Undo, Key.Z, true, "Undo"),
        new(PadButton.LeftShoulder, PadAction.Undo, Key.Z, true, "Undo"),
        new(PadButton.RightShoulder, PadAction.Redo, Key.Y, true, "Redo"),
        new(PadButton.Start, PadAction.Menu, Key.M, false, "Menu"),
        new(PadButton.Back, PadAction.Settings, Key.S, false, "Settings"),
    };

    public static PadBinding For(PadButton button)
    {
        foreach (var b in All)
        {
            if (b.Button == button) return b;
        }
        throw new ArgumentOutOfRangeException(nameof(button), button, "no binding");
    }

    /// <summary>The button's name as printed on a pad of that style.</summary>
    public static string Label(PadButton button, PadStyle style) => (button, style) switch
    {
        (PadButton.South, PadStyle.PlayStation) => "\u2715",
        (PadButton.East, PadStyle.PlayStation) => "\u25CB",
        (PadButton.West, PadStyle.PlayStation) => "\u25A1",
        (PadButton.North, PadStyle.PlayStation) => "\u25B3",
        // The same places carry the letters the other way round.
        (PadButton.South, PadStyle.Nintendo) => "B",
        (PadButton.East, PadStyle.Nintendo) => "A",
        (PadButton.West, PadStyle.Nintendo) => "Y",
        (PadButton.North, PadStyle.Nintendo) => "X",
        (PadButton.South, _) => "A",
        (PadButton.East, _) => "B",
        (PadButton.West, _) => "X",
        (PadButton.North, _) => "Y",
        (PadButton.LeftShoulder, PadStyle.PlayStation) => "L1",
        (PadButton.RightShoulder, PadStyle.PlayStation) => "R1",
        (PadButton.LeftShoulder, PadStyle.Nintendo) => "L",
        (PadButton.RightShoulder, PadStyle.Nintendo) => "R",
        (PadButton.LeftShoulder, _) => "LB",
        (PadButton.RightShoulder, _) => "RB",
        // The three-bar button.
        (PadButton.Start, PadStyle.Xbox) => "\u2261",
        (PadButton.Start, PadStyle.PlayStation) => "Options",
        (PadButton.Start, PadStyle.Nintendo) => "+",
        (PadButton.Start, _) => "Start",
        (PadButton.Back, PadStyle.Xbox) => "View",
        (PadButton.Back, PadStyle.PlayStation) => "Create",
        (PadButton.Back, PadStyle.Nintendo) => "\u2212",
        (PadButton.Back, _) => "Back",
        (PadButton.DPadUp, _) => "D-pad up",
        (PadButton.DPadDown, _) => "D-pad down",
        (PadButton.DPadLeft, _) => "D-pad left",
        (PadButton.DPadRight, _) => "D-pad right",
        _ => button.ToString(),
    };

    /// <summary>A press of the button reaches the game as the keys it stands for, and as the
    /// pad's own press (which brings up the focus ring and the hint strip).</summary>
    public static void Press(InputState input, PadButton button, PadStyle style)
    {
        var b = For(button);
        input.PressPad(button, style);
        input.Control = b.Control;
        input.Shift = false;
        input.PressKey(b.Key);
    }

    /// <summary>The button bound to an action first in the table (the face button before the
    /// shoulder that does the same).</summary>
    public static PadButton ButtonFor(PadAction action)
    {
        foreach (var b in All)
        {
            if (b.Action == action) return b.Button;
        }
        throw new ArgumentOutOfRangeException(nameof(action), action, "no button");
    }
}
