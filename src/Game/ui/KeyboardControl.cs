using Engine;
using Solitaire.Dialogs;

/// <summary>
/// The keyboard's way to every button: Space or Enter turns the stock (or, once the focus ring
/// is shown, acts on what it rings: see <see cref="KeyboardFocus"/>), H shows a hint, N deals
/// a new game, L loads the saved game, S opens or closes the settings, M opens or closes the play
/// menu, B tucks the tool bar away or brings it back, Ctrl+Z takes a move back, Ctrl+Y or
/// Ctrl+Shift+Z makes it again, and F11 switches full screen (Escape, the back key, belongs to
/// the screen controller). Each key calls the very
/// handler its button calls, so it is refused whenever the button would be. While the loading
/// screen, the exit or the win dialog covers the table no key reaches what lies behind it, as no
/// click can. A gamepad's buttons arrive as these keys (see <see cref="PadBindings"/>), so they
/// are refused where the keys are.
/// </summary>
public class KeyboardControl : Behaviour
{
    public Uicontroler? controller;
    public MoBaiControl? stock;
    public KeyboardFocus? focus;

    /// <summary>Asks the window to switch full screen (see <see cref="GameOptions.ToggleFullScreen"/>).</summary>
    public Action? toggleFullScreen;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.KeysPressed.Count == 0) return;
        // The window's business, whatever the game is doing.
        if (input.WasPressed(Key.F11)) toggleFullScreen?.Invoke();
        if (MyStatic.isLoad) return;

        // A card in the hand takes every key until it is put down or back.
        bool holding = focus != null && focus.Held != null;
        bool spent = focus != null && focus.TakeKeys(input, ModalOpen);
        // The statistics page closes by its own key too.
        if (!spent && input.WasPressed(Key.T) && StatisticsPage.Instance.Exists() && StatisticsPage.Instance!.isShow
            && !(DialogAbandonGame.Instance.Exists() && DialogAbandonGame.Instance!.isShow))
        {
            StatisticsPage.Instance.Close();
            return;
        }
        if (holding) return;
        // The page takes its own keys; F1 closes it as it opened it.
        if (ModalOpen)
        {
            if (input.WasPressed(Key.F1) && HelpPage.Instance.Exists() && HelpPage.Instance!.IsShown) HelpPage.Instance.Close();
            return;
        }

        if (!input.Control && !spent && (input.WasPressed(Key.Space) || input.WasPressed(Key.Enter)) && !TableGates.PointerHoldsCard(Scene))
            stock?.Tap();
        foreach (var c in Commands)
        {
            if (c.Control != input.Control || !input.WasPressed(c.Key)) continue;
            if (c.Shift is bool shift && shift != input.Shift) continue;
            c.Act(this);
        }
    }

    /// <summary>A key and what it does: with Ctrl or without, with Shift, without, or either
    /// (<see cref="Shift"/> null); <see cref="Keys"/> and <see cref="Does"/> are how the help
    /// page names it.</summary>
    public sealed record KeyCommand(Key Key, bool Control, bool? Shift, string Keys, string Does, Action<KeyboardControl> Act);

    /// <summary>The keys of the game's commands: the table the keys are dispatched from, and
    /// the one the help page lists.</summary>
    public static readonly KeyCommand[] Commands =
    {
        new(Key.H, false, null, "H", "show a hint", static k => k.Controller?.ButtonHint()),
        new(Key.N, false, null, "N", "deal a new game", static k => k.Controller?.ButtonPlay()),
        new(Key.L, false, null, "L", "load the game saved when you last left", static k => k.Controller?.ButtonLoadGame()),
        new(Key.S, false, null, "S", "open or close the settings", static k => k.ToggleSettings()),
        new(Key.M, false, null, "M", "open or close the play menu", static k => k.Controller?.ShowPanelMenuPlay()),
        new(Key.B, false, null, "B", "tuck the tool bar away, or bring it back", static k => k.Controller?.BtnShow()),
        new(Key.R, false, null, "R", "restart this deal from the start", static k => k.Controller?.ButtonRestart()),
        new(Key.D, false, null, "D", "choose a deal by its number", static _ => ChooseDealDialog.Instance?.Open()),
        new(Key.T, false, null, "T", "open the statistics page", static _ => StatisticsPage.Instance?.Open()),
        new(Key.F1, false, null, "F1", "open or close this page", static _ => HelpPage.Instance?.Toggle()),
        new(Key.Z, true, false, "Ctrl+Z", "take back the last move, back to the deal", static _ => UndoHistory.Instance?.Undo()),
        new(Key.Y, true, null, "Ctrl+Y", "make a move taken back again", static _ => UndoHistory.Instance?.Redo()),
        new(Key.Z, true, true, "Ctrl+Shift+Z", "make a move taken back again", static _ => UndoHistory.Instance?.Redo()),
    };

    /// <summary>The settings key opens the panel as its tool bar button does and closes it as the
    /// panel's own close button does.</summary>
    private void ToggleSettings()
    {
        var c = Controller;
        if (c == null) return;
        if (c.isShowPanelSetting) c.ButtonSettingOut();
        else SettingControl.Instance?.SettingIn();
    }

    /// <summary>The loading screen, or a dialog that dims the table (see <see cref="TableGates.TableCovered"/>).</summary>
    private static bool ModalOpen => TableGates.TableCovered;

    private Uicontroler? Controller => controller.Exists() ? controller : controller = Uicontroler.Instance;
}
