using Core.Util;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// Asks before a new deal throws away a game in progress: abandoning it counts as a loss and
/// cannot be taken back. It pops up by scaling, as the exit dialog does; Abandon deals the new
/// game, Keep playing (or the back key) closes it and leaves the table as it was.
/// </summary>
public class DialogAbandonGame : ScalePopDialog<DialogAbandonGame>
{
    public SceneObject? btnYes, btnNo, title;

    /// <summary>What Abandon does: the new deal that was asked for.</summary>
    private Action? _onAbandon;

    protected override void OnStart()
    {
        DialogText.OnClick(btnYes, OnAbandonClick);
        DialogText.OnClick(btnNo, OnKeepClick);
        DialogText.Init();
        SetText(title, DialogText.Get("dialog_abandon"));
        SetText(btnYes, DialogText.Get("abandon"));
        SetText(btnNo, DialogText.Get("keep_playing"));
    }

    /// <summary>The question before a restart, and its button.</summary>
    public static readonly (string Title, string Yes) RestartQuestion = ("Restart this deal? It counts as a loss.", "Restart");

    /// <summary>Opens the question; <paramref name="onAbandon"/> runs if the player abandons.
    /// <paramref name="question"/> words it for another way of leaving the game than a new deal.</summary>
    public void Ask(Action onAbandon, (string Title, string Yes)? question = null)
    {
        SetText(title, question?.Title ?? DialogText.Get("dialog_abandon"));
        SetText(btnYes, question?.Yes ?? DialogText.Get("abandon"));
        _onAbandon = onAbandon;
        if (isShow) return;
        isShow = true;
        ShowOrHide(true);
    }

    protected override void Starting(bool isShow) { }

    protected override void Landed(bool isShow) { }

    public void OnAbandonClick()
    {
        if (isLock || !isShow) return;
        var then = _onAbandon;
        Close();
        then?.Invoke();
    }

    public void OnKeepClick()
    {
        if (isLock || !isShow) return;
        Close();
    }

    /// <summary>Closes without dealing, as Keep playing does; the back key's way out, which
    /// also works while the dialog is still growing.</summary>
    public void Close()
    {
        if (!isShow) return;
        isShow = false;
        _onAbandon = null;
        ShowOrHide(false);
    }

    private static void SetText(SceneObject? obj, string text)
    {
        if (obj.Exists()) Utils.SetText(obj!, text);
    }
}
