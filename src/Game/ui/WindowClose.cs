using Engine;
using Solitaire.Dialogs;

/// <summary>
/// The window's close button, which on the desktop stands in for the device's back key. The
/// first press opens the exit dialog, which saves the game; a press while the dialog is open
/// leaves at once (the game was saved when it opened). When the back key would be refused (the
/// loading screen, a deal, auto-complete, the settings, the play menu or the win dialog), the
/// window closes at once without saving, keeping the game saved last time as it was.
/// </summary>
public static class WindowClose
{
    /// <summary>Handles a press of the window's close button; true when the program should
    /// close now, false when the exit dialog has opened to ask first.</summary>
    public static bool Request(Scene scene)
    {
        // The exit dialog saves the table: a card in the keyboard's hand goes home first.
        KeyboardFocus.Instance?.Settle();
        if (!ShouldClose()) return false;
        scene.Quit();
        return true;
    }

    private static bool ShouldClose()
    {
        var ui = Uicontroler.Instance;
        var dialog = DialogExitGame.Instance;
        // Nothing to ask with: nothing holds the window open.
        if (ui.IsNone() || dialog.IsNone()) return true;
        if (dialog!.isShow || MyStatic.isShowPanelExit)
        {
            ui!.YesExitGame();
            return true;
        }
        // The controller ignores the back key while the loading screen runs.
        if (MyStatic.isLoad) return true;
        // The page of help goes first, so the press asks (and saves) as it does over the table.
        if (HelpPage.Instance.Exists() && HelpPage.Instance!.IsShown) HelpPage.Instance.Close();
        ui!.ButtonExit();
        // Refused by the controller's own guards: the dialog did not open.
        return !(ui.isExit && dialog.isShow);
    }
}
