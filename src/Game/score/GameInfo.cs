using System.Globalization;
using Engine;

/// <summary>
/// The scoreboard of the game in progress: score, moves and elapsed time, shown in three
/// texts, with the clock that advances the time each second and wears the score down.
/// </summary>
public class GameInfo : Singleton<GameInfo>
{
    public SceneObject? scoreObj;
    public SceneObject? countTime;
    public SceneObject? countMove;
    public int minute;
    public int second;
    public int hour;
    public int move;
    public int score;

    /// <summary>Points the moves of this game have earned (the clock's wear not counted), so
    /// that taking moves back takes exactly their points back and no more.</summary>
    internal int earned;

    /// <summary>The game's clock counts: started by a deal, a clearing or a restore, ended by a
    /// win or a clearing. It may still be held (below), and then no second passes.</summary>
    private bool clockOn;

    /// <summary>A fresh deal holds the clock until its last card has landed or the player has
    /// made a move, whichever comes first: the seconds of the deal cannot be played.</summary>
    private bool heldForDeal;

    /// <summary>Whether the window stands so that nobody can be playing (minimised, or in the
    /// background with the setting on); the clock holds then.</summary>
    private bool heldForWindow;

    /// <summary>Whether the clock routine is running now.</summary>
    private bool ticking;

    /// <summary>Game time at which the second now counting began (while ticking).</summary>
    private double secondFrom;

    /// <summary>How much of the current second had passed when the clock was last held, so a
    /// pause neither gives nor takes a fraction of a second.</summary>
    private double carried;

    /// <summary>Set once the window layer reports through <see cref="WindowActivity"/>; until
    /// then the engine's plain pause and resume stand for the window being hidden or shown.</summary>
    private bool? legacyPaused;

    private int windowVersion = -1;
    private bool pauseSetting = true;

    /// <summary>Whether the clock is counting seconds now.</summary>
    internal bool IsTicking => ticking;

    protected override void OnStart()
    {
        // The move and time texts keep what the scene gave them until the first move and tick.
        WriteScore();
        pauseSetting = SaveGame.IsPauseWhenInactive();
    }

    protected override void OnFrame()
    {
        if (windowVersion != WindowActivity.Version)
        {
            windowVersion = WindowActivity.Version;
            legacyPaused = null;
            ApplyWindow();
        }
        if (heldForDeal && DealHasLanded()) Release(ref heldForDeal);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (WindowActivity.Version > 0) return;
        legacyPaused = paused;
        ApplyWindow();
    }

    /// <summary>The "Pause when inactive" setting changed (or was read).</summary>
    internal void SetPauseWhenInactive(bool on)
    {
        pauseSetting = on;
        ApplyWindow();
    }

    private void ApplyWindow()
    {
        bool held = legacyPaused ?? (!WindowActivity.Shown || (!WindowActivity.Focused && pauseSetting));
        if (held == heldForWindow) return;
        heldForWindow = held;
        Refresh();
    }

    /// <summary>The deal is done when its last card has left and no card of it is still flying.</summary>
    private static bool DealHasLanded()
    {
        var gm = GameManager.Instance;
        if (gm.IsNone()) return true;
        if (gm!.IsDealing) return false;
        foreach (var o in gm.listUp)
        {
            var q = o.GetComponent<QuanBai>();
            if (q != null && q.isStart) return false;
        }
        for (int k = PileCode.FirstTableau; k <= PileCode.LastTableau; k++)
        {
            foreach (var o in gm.GetArrayListCard(k))
            {
                var q = o.GetComponent<QuanBai>();
                if (q != null && q.isStart) return false;
            }
        }
        return true;
    }

    public void UpdateMove()
    {
        move++;
        WriteMove();
        if (heldForDeal) Release(ref heldForDeal);
    }

    public void UpdateTextScore()
    {
        score += 5;
        earned += 5;
        WriteScore();
    }

    /// <summary>How the game on the table is scored.</summary>
    internal static ScoringMode Mode => GameManager.Instance?.ScoringOfGame ?? ScoringMode.Standard;

    /// <summary>A move of <paramref name="kind"/> was made: its points by the game's scoring.</summary>
    public void Earn(MoveKind kind)
    {
        int points = Scoring.Points(Mode, kind);
        if (points == 0) return;
        earned += points;
        score = Floor(score + points);
        WriteScore();
    }

    /// <summary>A score as it may stand: never below 0, except money.</summary>
    internal static int Floor(int value) => Scoring.MayBeNegative(Mode) ? value : Math.Max(0, value);

    /// <summary>Vegas money of the games before this one shown with it ("Cumulative").</summary>
    private long carriedMoney;

    /// <summary>What the scoreboard shows as the score: the money so far in Vegas.</summary>
    internal long ShownScore => Mode == ScoringMode.Vegas ? carriedMoney + score : score;

    /// <summary>A fresh deal's score: nothing, or in Vegas the deal's cost.</summary>
    internal void StartScore()
    {
        score = Scoring.StartScore(Mode);
        earned = 0;
        TakeCarried();
        WriteScore();
    }

    /// <summary>The "Cumulative" setting changed: the money shown takes it at once.</summary>
    internal void ShowCarried()
    {
        TakeCarried();
        WriteScore();
    }

    private void TakeCarried() => carriedMoney = Mode == ScoringMode.Vegas ? Statistics.Carried(GameManager.Instance?.DrawCount ?? 1) : 0;

    public void UpdateTextTime()
    {
        // Written once a second: built in place, so the clock allocates nothing.
        Span<char> text = stackalloc char[ClockText.MaxLength];
        int n = ClockText.Write(text, hour, minute, second);
        SetText(countTime, text[..n]);
    }

    public void ReSet()
    {
        StopClock();
        score = 0;
        minute = 0;
        second = 0;
        hour = 0;
        move = 0;
        earned = 0;
        WriteScore();
        WriteMove();
        StartClock();
        UpdateTextTime();
    }

    public string SaveData() =>
        string.Join(",", Number(hour), Number(minute), Number(second), Number(score), Number(move));

    /// <summary>Reads hour, minute, second, score and move, in that order. A string that
    /// supplies fewer fields leaves the missing counters at 0; an empty one supplies none.</summary>
    public void LoadData(string data)
    {
        var fields = string.IsNullOrWhiteSpace(data) ? Array.Empty<string>() : data.Split(',');
        int Field(int k) => k < fields.Length ? Util.GetInt(fields[k]) : 0;
        hour = Field(0);
        minute = Field(1);
        second = Field(2);
        score = Field(3);
        move = Field(4);
        TakeCarried();
        WriteScore();
        WriteMove();
        StartClock();
    }

    private static readonly string[] InfoFields = { "hour", "minute", "second", "score", "move count" };

    /// <summary>
    /// Reads a saved info string as a restore takes it: five whole numbers, none negative, the
    /// minute and the second below 60 as the clock keeps them (fields after the fifth are
    /// ignored). False with an empty <paramref name="why"/> when nothing was saved, and with the
    /// first fault when the string is damaged.
    /// </summary>
    internal static bool TryReadSaved(string? data, out int[] counters, out string why, bool money = false)
    {
        counters = new int[InfoFields.Length];
        why = "";
        if (string.IsNullOrWhiteSpace(data)) return false;
        var fields = data.Split(',');
        if (fields.Length < InfoFields.Length)
        {
            why = $"it has {fields.Length} of the {InfoFields.Length} fields";
            return false;
        }
        for (int k = 0; k < InfoFields.Length; k++)
        {
            if (!NumberText.TryInt(fields[k], out var v))
            {
                why = $"its {InfoFields[k]} \"{fields[k]}\" is not a whole number";
                return false;
            }
            // Money may be below nothing; no other counter may.
            if (v < 0 && !(money && k == 3) || (k == 1 || k == 2) && v > 59)
            {
                why = $"its {InfoFields[k]} {v} is out of range";
                return false;
            }
            counters[k] = v;
        }
        return true;
    }

    /// <summary>Sets the score, the move count and the points earned when moves are taken back;
    /// the time and the running clock are left alone.</summary>
    internal void TakeBack(int score, int move, int earned)
    {
        this.score = score;
        this.move = move;
        this.earned = earned;
        WriteScore();
        WriteMove();
    }

    public void StartGame() => StartClock();

    /// <summary>Starts the clock afresh so that it is the only one running; a hold for a deal
    /// is dropped, one for the window stays.</summary>
    internal void StartClock()
    {
        StopClock();
        clockOn = true;
        Refresh();
    }

    /// <summary>Holds a freshly started clock until the deal has landed or the first move.</summary>
    internal void HoldUntilDealt()
    {
        heldForDeal = true;
        Refresh();
    }

    private void StopClock()
    {
        StopRoutines();
        clockOn = false;
        ticking = false;
        heldForDeal = false;
        carried = 0;
    }

    private void Release(ref bool hold)
    {
        hold = false;
        Refresh();
    }

    /// <summary>Runs or holds the clock routine as the clock and its holds now say.</summary>
    private void Refresh()
    {
        bool run = clockOn && !heldForDeal && !heldForWindow;
        if (run == ticking) return;
        if (run)
        {
            ticking = true;
            secondFrom = Scene.Clock.TimeExact - carried;
            StartRoutine(Ticks((float)Math.Max(0.0, 1.0 - carried)));
        }
        else
        {
            carried = Math.Clamp(Scene.Clock.TimeExact - secondFrom, 0.0, 1.0);
            StopRoutines();
            ticking = false;
        }
    }

    public IEnumerator<float> Clock() => Ticks(1f);

    /// <summary>The clock routine: the first tick after <paramref name="first"/> seconds, then
    /// one a second until the game is won.</summary>
    private IEnumerator<float> Ticks(float first)
    {
        if (MyStatic.isGameover)
        {
            EndedByWin();
            yield break;
        }
        yield return first;
        while (true)
        {
            // A game won during this second is over: the second is not counted, so the
            // scoreboard keeps the score and the time the win dialog shows.
            if (MyStatic.isGameover)
            {
                EndedByWin();
                yield break;
            }
            secondFrom = Scene.Clock.TimeExact;
            if (score >= 1 && Scoring.ClockWears(Mode))
            {
                score--;
                WriteScore();
            }
            second++;
            if (second >= 60)
            {
                minute++;
                second = 0;
                if (minute >= 60)
                {
                    minute = 0;
                    hour++;
                }
            }
            UpdateTextTime();
            if (MyStatic.isGameover)
            {
                EndedByWin();
                yield break;
            }
            yield return 1f;
        }
    }

    private void EndedByWin()
    {
        clockOn = false;
        ticking = false;
        heldForDeal = false;
        carried = 0;
    }

    private void WriteScore()
    {
        switch (Mode)
        {
            case ScoringMode.Vegas:
                SetText(scoreObj, Scoring.Money(ShownScore));
                return;
            case ScoringMode.Off:
                SetText(scoreObj, "");
                return;
        }
        Span<char> text = stackalloc char[24];
        int n = 0;
        Append(text, ref n, "Score : ");
        Append(text, ref n, score);
        SetText(scoreObj, text[..n]);
    }

    private void WriteMove()
    {
        Span<char> text = stackalloc char[12];
        int n = 0;
        Append(text, ref n, move);
        SetText(countMove, text[..n]);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Append(Span<char> into, ref int at, int value)
    {
        value.TryFormat(into[at..], out int written, default, CultureInfo.InvariantCulture);
        at += written;
    }

    private static void Append(Span<char> into, ref int at, string text)
    {
        text.AsSpan().CopyTo(into[at..]);
        at += text.Length;
    }

    private static void SetText(SceneObject? holder, ReadOnlySpan<char> text)
    {
        if (holder.IsNone()) return;
        holder!.GetComponent<Label>()?.SetText(text);
    }
}
