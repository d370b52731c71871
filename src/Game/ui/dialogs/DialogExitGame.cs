using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// Asks whether to leave the game. It pops up by scaling; yes ends the application (the game
/// was saved when the dialog opened), no closes it and lets the back key open it again.
/// </summary>
public class DialogExitGame : YesNoDialog<DialogExitGame>
{
    public Uicontroler? uiController;

    protected override (string Title, string Yes, string No) Words => ("dialog_pause", "yes", "no");

    protected override void OnStart()
    {
        uiController = Uicontroler.Instance;
        base.OnStart();
    }

    /// <summary>
    /// The question, with what leaving does to the game: it is saved, there is no game to save,
    /// or the game cannot be saved here and why. Written again each time the dialog opens, after
    /// the save, so it never promises a save that did not happen.
    /// </summary>
    public void WriteTitle()
    {
        bool saved = LeavingSaves(out var reason);
        string text = DialogText.Get("dialog_pause");
        if (reason != null) text = Or(DialogText.Get("dialog_cannot_save"), "Leave the game? It cannot be saved here:") + " " + reason + ".";
        else if (!saved) text = Or(DialogText.Get("dialog_leave"), text);
        SetText(title, text);
        var yes = btnYes.Exists() ? btnYes!.GetComponent<Button>() : null;
        if (yes != null) yes.Tooltip = saved ? "Leave the game (it is saved)" : "Leave the game";
    }

    /// <summary>Whether leaving now keeps the game: the store can save and there is a game in
    /// progress to keep. <paramref name="reason"/> says why the store cannot save, if it cannot.</summary>
    internal static bool LeavingSaves(out string? reason)
    {
        reason = SaveGame.CannotSaveReason;
        var game = GameManager.Instance;
        return reason == null && (game.IsNone() || game!.HasGameInProgress);
    }

    /// <summary>The tool bar's exit button promises what the dialog it opens will say.</summary>
    internal static string ExitButtonTooltip()
    {
        if (LeavingSaves(out var reason)) return "Save and leave the game (Esc)";
        return reason != null ? "Leave the game; it cannot be saved here (Esc)" : "Leave the game (Esc)";
    }

    // A text document without the newer keys still gets a true sentence.
    private static string Or(string text, string fallback) => text.Length > 0 ? text : fallback;


    protected override void Starting(bool isShow)
    {
        if (isShow) MyStatic.isShowPanelExit = true;
    }

    protected override void Landed(bool isShow)
    {
        if (!isShow) MyStatic.isShowPanelExit = false;
    }

    public override void OnYesClick()
    {
        if (isLock) return;
        uiController?.YesExitGame();
        Scene.Quit();
    }

    public override void OnNoClick()
    {
        if (isLock) return;
        isShow = false;
        if (uiController.Exists()) uiController!.isExit = false;
        ShowOrHide(false);
    }
}
