using Engine;

/// <summary>One line of a controls table: what the player does, and what the game does then.</summary>
public readonly record struct ControlRow(string Input, string Does);

/// <summary>
/// The controls of the game by input device, as the help page lists them. Each section reads the
/// table the code acts on (the keyboard's commands are the very table <see cref="KeyboardControl"/>
/// dispatches from), so the page cannot tell of a key the game does not know. A device added later
/// (a gamepad) adds its own section here.
/// </summary>
public static class Controls
{
    /// <summary>The mouse, as the cards, the stock and the buttons take it.</summary>
    public static readonly ControlRow[] Mouse =
    {
        new("Press, drag, release", "pick up a face-up card with the cards lying on it, carry it, drop it on a pile"),
        new("Click the stock", "turn a card (three with draw three); on the empty stock, turn the waste back over"),
        new("Double click a card", "send it to the foundation that takes it (when one-tap moves are on)"),
        new("Click a button", "what its tooltip says; rest the pointer on it to read the tooltip"),
        new("Wheel", "scroll this page"),
    };

    /// <summary>The keys the screen controller and the window take themselves.</summary>
    public static readonly ControlRow[] WindowKeys =
    {
        new("Esc", "open or close the exit dialog (the game in progress is saved when it opens); close this page; "
            + "with a card lifted by the keys, put it back"),
        new("F11", "full screen on or off"),
        new("Space or Enter", "turn a stock card; once the focus ring shows, act on what it rings"),
    };

    /// <summary>The sections of the page's controls, in order: a title and its rows.</summary>
    public static readonly List<(string Title, Func<IReadOnlyList<ControlRow>> Rows)> Sections = new()
    {
        ("Mouse", static () => Mouse),
        ("Keyboard", static () => WindowKeys.Concat(KeyboardControl.Commands.Select(static c => new ControlRow(c.Keys, c.Does))).ToArray()),
        ("Keys of the focus ring", static () => KeyboardFocus.KeyTable),
        ("Gamepad", static () => Gamepad()),
    };

    /// <summary>The pad's buttons as its own table binds them, named as an Xbox pad and a
    /// PlayStation pad print them, each with the key it plays.</summary>
    private static IReadOnlyList<ControlRow> Gamepad() => PadBindings.All.Select(static b =>
    {
        string xbox = PadBindings.Label(b.Button, PadStyle.Xbox), ps = PadBindings.Label(b.Button, PadStyle.PlayStation);
        string input = xbox == ps ? xbox : xbox + " / " + ps;
        string key = (b.Control ? "Ctrl+" : "") + b.Key;
        return new ControlRow(input, b.Does + " (plays " + key + ")");
    }).ToArray();
}
