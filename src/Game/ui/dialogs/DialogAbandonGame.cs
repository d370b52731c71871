using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// Asks before a new deal throws away a game in progress: abandoning it counts as a loss and
/// cannot be taken back. It pops up by scaling, as the exit dialog does; Abandon deals the new
/// game, Keep playing (or the back key) closes it and leaves the table as it was.
/// </summary>
public class DialogAbandonGame : YesNoDialog<DialogAbandonGame>
{
    /// <summary>What Abandon does: the new deal that was asked for.</summary>
    private Action? _onAbandon;

    protected override (string Title, string Yes, string No) Words => ("dialog_abandon", "abandon", "keep_playing");

    /// <summary>The question before a restart, and its button.</summary>
    public static readonly (string Title, string Yes) RestartQuestion = ("Restart this deal? It counts as a loss.", "Restart");

    /// <summary>Opens the question; <paramref name="onAbandon"/> runs if the player abandons.
    /// <paramref name="question"/> words it for another way of leaving the game than a new deal.</summary>
    public void Ask(Action onAbandon, (string Title, string Yes)? question = null)
    {
        SetText(title, question?.Title ?? DialogText.Get(Words.Title));
        SetText(btnYes, question?.Yes ?? DialogText.Get(Words.Yes));
        _onAbandon = onAbandon;
        if (isShow) return;
        isShow = true;
        ShowOrHide(true);
    }

    /// <summary>Abandon: closes and runs what was asked for.</summary>
    public override void OnYesClick()
    {
        if (isLock || !isShow) return;
        var then = _onAbandon;
        Close();
        then?.Invoke();
    }

    /// <summary>Keep playing.</summary>
    public override void OnNoClick()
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
}
