using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// The panel after a won game: moves, time, the best move count of all won games, and the score
/// counting up point by point. Its buttons act only once the panel has closed, so the new game
/// or the menu never appears under a dialog that is still shrinking.
/// </summary>
public class DialogWin : ScalePopDialog
{
    /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>Seconds between two steps of the score's count-up.</summary>
    public const float CountStep = 0.04f;

    public const string Separator = " : ";

    public Label? txtTitle, txtScore, txtMove, txtBestMove, txtTime;
    public SceneObject? btnNewGame, btnMenu;
    public static DialogWin? Instance;
    public bool isNewGame;
    public bool isMenu;
    public Uicontroler? uiController;
    public int score, move, hour, minute, second;

    // The last one made wins: the scene has one win dialog.
    protected override void OnCreate() => Instance = this;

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
        if (hour <= 0) this.score += 20;
        if (minute < 50) this.score += 50;
        if (move < 100) this.score += 100;
    }

    public void UpdateTextView()
    {
        // A count-up still running from an earlier win must not write over this one.
        StopRoutines();

        int best = SaveGame.GetMove();
        if (best == 0) SaveGame.SaveMove(move);
        else if (move > 0 && move < best) SaveGame.SaveMove(move);

        SetLabel(txtMove, DialogText.Get("move") + Separator + move);
        SetLabel(txtTime, DialogText.Get("time") + Separator + ToString(hour) + Separator + ToString(minute) + Separator + ToString(second));
        SetLabel(txtBestMove, DialogText.Get("best_move") + Separator + SaveGame.GetMove());
        // The count-up starts from nothing; an earlier game's total must not stand meanwhile.
        SetLabel(txtScore, DialogText.Get("score") + Separator);
        StartRoutine(AddViewScore());
    }

    /// <summary>A clock field in two digits: 7 is "07", 12 stays "12".</summary>
    public string ToString(int time) => time > 9 ? time.ToString() : "0" + time;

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
        if (MyStatic.isLoad || GameManager.isChiaBai || GameManager.isLock || isLock) return;
        isNewGame = true;
        if (!isShow) return;
        isShow = false;
        ShowOrHide(false);
    }

    public void OnMenuClick()
    {
        if (MyStatic.isLoad || GameManager.isChiaBai || GameManager.isAutoCompolete || GameManager.isLock || isLock) return;
        isMenu = true;
        if (!isShow) return;
        isShow = false;
        ShowOrHide(false);
    }

    private IEnumerator<float> AddViewScore()
    {
        int counter = 0;
        while (counter < score)
        {
            yield return CountStep;
            counter++;
            SetLabel(txtScore, DialogText.Get("score") + Separator + counter);
        }
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label.Exists()) label!.Text = text;
    }
}
