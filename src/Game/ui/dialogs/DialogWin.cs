using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// The panel after a won game: moves, time, the best move count of all won games, and the score
/// counting up point by point. Its buttons act only once the panel has closed, so the new game
/// or the menu never appears under a dialog that is still shrinking.
/// </summary>
public class DialogWin : ScalePopDialog<DialogWin>
{
    /// <summary>Seconds between two steps of the score's count-up.</summary>
    public const float CountStep = 0.04f;

    public const string Separator = " : ";

    public Label? txtTitle, txtScore, txtMove, txtBestMove, txtTime;
    public SceneObject? btnNewGame, btnMenu;
    public bool isNewGame;
    public bool isMenu;
    public Uicontroler? uiController;
    public int score, move, hour, minute, second;

    /// <summary>Lines that show how the score is made: the table's score and at most three bonuses.</summary>
    public const int ScoreLines = 4;

    /// <summary>Those lines, reason and points; they show one after another as they count up.</summary>
    public List<(Label Reason, Label Points)> scoreLines = new();

    /// <summary>The scoring of the won game.</summary>
    public ScoringMode scoring;

    /// <summary>The score on the table when the game was won, before the bonuses.</summary>
    public int tableScore;

    /// <summary>The bonuses added, each with its reason, in the order they count up.</summary>
    public IReadOnlyList<(string Reason, int Points)> bonuses = Array.Empty<(string, int)>();

    protected override void OnStart()
    {
        DialogText.OnClick(btnMenu, OnMenuClick);
        DialogText.OnClick(btnNewGame, OnNewGameClick);
        Init();
        uiController = Uicontroler.Instance;
    }

    public void Init()
    {
        DialogText.Init();
        SetLabel(txtTitle, DialogText.Get("win"));
        SetLabel(txtMove, DialogText.Get("move") + Separator);
        SetLabel(txtTime, DialogText.Get("time") + Separator);
        SetLabel(txtBestMove, DialogText.Get("best_move") + Separator);
        SetLabel(txtScore, DialogText.Get("score") + Separator);
    }

    /// <summary>Keeps the won game's result and adds the bonuses for a quick, short game.</summary>
    public void SetInfo(int move, int score, int hour, int minute, int second)
    {
        this.move = move;
        this.score = score;
        this.hour = hour;
        this.minute = minute;
        this.second = second;
        scoring = GameInfo.Mode;
        tableScore = score;
        bonuses = Scoring.WinBonuses(scoring, move, hour, minute);
        foreach (var (_, points) in bonuses) this.score += points;
    }

    public void UpdateTextView()
    {
        // A count-up still running from an earlier win must not write over this one.
        StopRoutines();

        int best = SaveGame.GetMove();
        if (best == 0) SaveGame.SaveMove(move);
        else if (move > 0 && move < best) SaveGame.SaveMove(move);

        SetLabel(txtMove, DialogText.Get("move") + Separator + move);
        SetLabel(txtTime, DialogText.Get("time") + Separator + ClockText.Format(hour, minute, second));
        SetLabel(txtBestMove, DialogText.Get("best_move") + Separator + SaveGame.GetMove());
        // The count-up starts from nothing; an earlier game's total must not stand meanwhile.
        foreach (var (reason, points) in scoreLines)
        {
            SetLabel(reason, "");
            SetLabel(points, "");
        }
        switch (scoring)
        {
            case ScoringMode.Off:
                // No score at all: moves and time say how it went.
                SetLabel(txtScore, "");
                break;
            case ScoringMode.Vegas:
                ShowMoney();
                break;
            default:
                SetLabel(txtScore, DialogText.Get("score") + Separator);
                StartRoutine(AddViewScore());
                break;
        }
    }

    /// <summary>A clock field in two digits: 7 is "07", 12 stays "12".</summary>
    public string ToString(int time) => ClockText.Field(time);

    protected override void Starting(bool isShow)
    {
        if (isShow) MyStatic.isShowPanelWin = true;
    }

    /// <summary>Once shrunk away, the button that closed it acts.</summary>
    protected override void Landed(bool isShow)
    {
        if (isShow) return;
        MyStatic.isShowPanelWin = false;
        if (isMenu)
        {
            uiController?.ButtonMenu();
            isMenu = false;
        }
        if (isNewGame)
        {
            uiController?.ReStartGame();
            isNewGame = false;
        }
    }

    public void OnNewGameClick()
    {
        if (!TableGates.WinMayDealAgain || isLock) return;
        isNewGame = true;
        if (!isShow) return;
        isShow = false;
        ShowOrHide(false);
    }

    public void OnMenuClick()
    {
        if (!TableGates.WinMayGoToMenu || isLock) return;
        isMenu = true;
        if (!isShow) return;
        isShow = false;
        ShowOrHide(false);
    }

    /// <summary>
    /// Counts the score up point by point, the total as it grows: first the table's score on
    /// its line, then each bonus on its own line with its reason, one after another, so the total
    /// that ends it is seen to be the scoreboard's score and the bonuses and nothing else.
    /// </summary>
    private IEnumerator<float> AddViewScore()
    {
        int counter = 0;
        var parts = new List<(string Reason, int Points)> { ("Score on the table", tableScore) };
        parts.AddRange(bonuses);
        for (int k = 0; k < parts.Count; k++)
        {
            var (reason, points) = parts[k];
            var line = k < scoreLines.Count ? scoreLines[k] : default;
            SetLabel(line.Reason, reason);
            string sign = k == 0 ? "" : "+";
            if (points <= 0)
            {
                // Nothing to count: it stands as it is, and the total starts from it.
                SetLabel(line.Points, sign + points);
                counter += points;
                continue;
            }
            SetLabel(line.Points, sign + "0");
            for (int done = 0; done < points;)
            {
                yield return CountStep;
                done++;
                counter++;
                SetLabel(line.Points, sign + done);
                if (counter > 0) SetLabel(txtScore, DialogText.Get("score") + Separator + counter);
            }
        }
    }

    /// <summary>Vegas: what the cards sent home paid, what the deal cost, this game's money,
    /// and with "Cumulative" on the running total, all at once.</summary>
    private void ShowMoney()
    {
        int paid = tableScore + Scoring.VegasDealCost;
        var parts = new List<(string, string)>
        {
            ("Cards sent home", Scoring.Money(paid)),
            ("Cost of the deal", Scoring.Money(-Scoring.VegasDealCost)),
        };
        if (SaveGame.IsVegasCumulative())
            parts.Add(("Running total", Scoring.Money(GameInfo.Instance?.ShownScore ?? tableScore)));
        for (int k = 0; k < parts.Count && k < scoreLines.Count; k++)
        {
            SetLabel(scoreLines[k].Reason, parts[k].Item1);
            SetLabel(scoreLines[k].Points, parts[k].Item2);
        }
        SetLabel(txtScore, "This game" + Separator + Scoring.Money(tableScore));
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label.Exists()) label!.Text = text;
    }
}
