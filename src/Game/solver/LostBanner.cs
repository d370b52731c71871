using Engine;

/// <summary>
/// A quiet strip along the foot of the table, raised only when the solver has proved that no
/// sequence of moves wins from the table as it lies. It offers to take moves back (to the last
/// table known to be winnable, when there is one) and a new game; any move, undo or new game puts
/// it away. It blocks nothing but its own buttons.
/// </summary>
public class LostBanner : Behaviour
{
    /// <summary>What the banner says, and what its undo button says when it can go back to a
    /// table known to be winnable (the help page tells what they mean).</summary>
    public const string LostText = "No sequence of moves can win from here.";
    public const string LostNote = "The solver looked at every card, face-down ones too.";
    public const string UndoToWinnable = "Undo to winnable";

    public Label? undoCaption;
    public Button? undoButton;

    public bool IsShown => Owner.ActiveSelf;

    public void Show(bool toWinnable)
    {
        if (undoCaption != null) undoCaption.Text = toWinnable ? UndoToWinnable : "Undo";
        // A restored or fresh game has nothing to take back: the button says so by fading.
        if (undoButton != null) undoButton.Interactable = UndoHistory.Instance?.HasMoves ?? false;
        Owner.SetActive(true);
    }

    public void Hide()
    {
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }
}

/// <summary>A line of text at the foot of the table that says something once and fades after a few
/// seconds (a deal that is not checked, for one).</summary>
public class SolverNote : Singleton<SolverNote>
{
    /// <summary>Said when the winnable-deals setting is on and no checked deal was ready.</summary>
    public const string NotChecked = "No winnable deal was ready: this shuffle is not checked.";

    public const float ShowFor = 4f;

    public Label? label;

    /// <summary>The strip the text sits on, shown while the note is.</summary>
    public SceneObject? box;

    private float _until;

    public string Text => label?.Text ?? "";

    public bool IsShown => box != null && box.ActiveSelf;

    public void Show(string text)
    {
        if (label != null) label.Text = text;
        _until = Time + ShowFor;
        box?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (box != null && box.ActiveSelf && Time >= _until) box.SetActive(false);
    }
}
