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
        if (holding || ModalOpen) return;

        if (input.Control)
        {
            if (input.WasPressed(Key.Z) && !input.Shift) UndoHistory.Instance?.Undo();
            if (input.WasPressed(Key.Y) || (input.WasPressed(Key.Z) && input.Shift)) UndoHistory.Instance?.Redo();
            return;
        }
        if (!spent && (input.WasPressed(Key.Space) || input.WasPressed(Key.Enter)) && !KeyboardFocus.PointerHoldsCard(Scene)) stock?.Tap();
        if (input.WasPressed(Key.H)) Controller?.ButtonHint();
        if (input.WasPressed(Key.N)) Controller?.ButtonPlay();
        if (input.WasPressed(Key.L)) Controller?.ButtonLoadGame();
        if (input.WasPressed(Key.S)) ToggleSettings();
        if (input.WasPressed(Key.M)) Controller?.ShowPanelMenuPlay();
        if (input.WasPressed(Key.B)) Controller?.BtnShow();
        if (input.WasPressed(Key.R)) Controller?.ButtonRestart();
        if (input.WasPressed(Key.D)) ChooseDealDialog.Instance?.Open();
        if (input.WasPressed(Key.T)) StatisticsPage.Instance?.Open();
    }

    /// <summary>The settings key opens the panel as its tool bar button does and closes it as the
    /// panel's own close button does.</summary>
    private void ToggleSettings()
    {
        var c = Controller;
        if (c == null) return;
        if (c.isShowPanelSetting) c.ButtonSettingOut();
        else SettingControl.Instance?.SettingIn();
    }

    /// <summary>The loading screen, or a dialog that dims the table: either keeps every click off
    /// what lies behind it.</summary>
    private static bool ModalOpen =>
        MyStatic.isLoad || MyStatic.isShowPanelWin
        || (DialogWin.Instance.Exists() && DialogWin.Instance!.isShow)
        || (DialogExitGame.Instance.Exists() && DialogExitGame.Instance!.isShow)
        || (DialogAbandonGame.Instance.Exists() && DialogAbandonGame.Instance!.isShow)
        || (StatisticsPage.Instance.Exists() && StatisticsPage.Instance!.isShow)
        || (ChooseDealDialog.Instance.Exists() && ChooseDealDialog.Instance!.isShow);

    private Uicontroler? Controller => controller.Exists() ? controller : controller = Uicontroler.Instance;
}
