using System.Globalization;
using Engine;

/// <summary>The figures are kept apart for each draw mode and each scoring.</summary>
public readonly record struct StatMode(int Draw, ScoringMode Scoring)
{
    /// <summary>What follows every key of this mode: draw one with Standard keeps the keys the
    /// figures always had, draw three adds "_DRAW3", and the other scorings their own name.</summary>
    public string Suffix => (Draw == 3 ? "_DRAW3" : "") + Scoring switch
    {
        ScoringMode.Vegas => "_VEGAS",
        ScoringMode.Off => "_OFF",
        _ => "",
    };

    /// <summary>The mode in a few words, for the statistics page.</summary>
    public string Label => (Draw == 3 ? "Draw three" : "Draw one") + ", " + Scoring switch
    {
        ScoringMode.Vegas => "Vegas",
        ScoringMode.Off => "no score",
        _ => "Standard",
    };

    public static readonly StatMode Default = new(1, ScoringMode.Standard);
}

/// <summary>The figures of one mode, as the statistics page shows them.</summary>
public readonly record struct StatFigures(int Played, int Won, int Streak, int BestStreak, int BestTime, int FewestMoves, int? BestScore)
{
    /// <summary>The share won in whole percent, 0 before any game.</summary>
    public int Share => Played > 0 ? (int)((long)Won * 100 / Played) : 0;
}

/// <summary>
/// The player's record over all games: games played and won, the current and the longest run
/// of won games, the quickest win, the fewest moves and the highest score, for each mode; and a
/// history of the last games. It lives in the preference store under keys of its own, and every
/// change reaches the disk before the call returns.
///
/// A deal counts as played at its first move: an untouched deal, one given up before any move,
/// or one whose moves were all taken back counts nothing. A played game that is not won when
/// the table is dealt over (a new game or a restart) is lost, which ends the winning run; the
/// game on the table is written down in the store as it goes, so one left by quitting the
/// program is lost by the next deal as well. A restored game is the saved game going on: it
/// counts as no new game.
/// </summary>
public static class Statistics
{
    public const string KEY_PLAYED = "STAT_PLAYED";
    public const string KEY_WON = "STAT_WON";
    public const string KEY_STREAK = "STAT_STREAK";
    public const string KEY_BEST_STREAK = "STAT_BEST_STREAK";

    /// <summary>Seconds of the quickest won game; 0 while no game has been won.</summary>
    public const string KEY_BEST_TIME = "STAT_BEST_TIME";

    /// <summary>Moves of the won game with the fewest; absent while no game has been won.</summary>
    public const string KEY_FEWEST_MOVES = "STAT_FEWEST_MOVES";

    /// <summary>The highest final score of a won game (money, in Vegas); absent before the first.</summary>
    public const string KEY_BEST_SCORE = "STAT_BEST_SCORE";

    /// <summary>1 while the game on the table is unwon and has a move: a new deal gives it up.</summary>
    public const string KEY_OPEN = "STAT_OPEN";

    /// <summary>The played, unfinished game on the table, in the history's form: what the next
    /// deal writes down as lost, even in a later run of the program.</summary>
    public const string KEY_OPEN_GAME = "STAT_OPEN_GAME";

    /// <summary>Vegas' running total of the games finished (each draw mode its own).</summary>
    public const string KEY_MONEY = "STAT_MONEY";

    /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        wonThisGame = false;
        playedUncounted = false;
        countedByMove = false;
        counted = false;
        liveOpen = false;
        Version = 0;
        history = null;
        historyStore = null;
        Now = static () => DateTime.UtcNow;
    }

    /// <summary>The clock the history's dates come from (a test sets its own).</summary>
    internal static Func<DateTime> Now = static () => DateTime.UtcNow;

    /// <summary>Whether the game on the table has been won (its later counters mean nothing).</summary>
    private static bool wonThisGame;

    /// <summary>Whether the game on the table is counted as played already.</summary>
    private static bool counted;

    /// <summary>Counted by its first move in this run: taking every move back uncounts it.</summary>
    private static bool countedByMove;

    /// <summary>The game on the table is the open game of the store, and the scoreboard shows
    /// its counters (rather than those of a game left in an earlier run).</summary>
    private static bool liveOpen;

    /// <summary>Goes up with every change, so what shows the figures knows when to write them again.</summary>
    public static int Version { get; private set; }

    private static PreferenceStore Store => GamePreferences.Store;

    /// <summary>The mode of the game on the table, so a game is counted in its own mode.</summary>
    public static StatMode Mode
    {
        get
        {
            var gm = GameManager.Instance;
            return gm == null ? StatMode.Default : new StatMode(gm.DrawCount, gm.ScoringOfGame);
        }
    }

    internal static string Keyed(string key) => Keyed(key, Mode);

    internal static string Keyed(string key, StatMode mode) => key + mode.Suffix;

    public static int Played => Read(Keyed(KEY_PLAYED));

    public static int Won => Read(Keyed(KEY_WON));

    public static int Streak => Read(Keyed(KEY_STREAK));

    public static int BestStreak => Read(Keyed(KEY_BEST_STREAK));

    public static int BestTime => Read(Keyed(KEY_BEST_TIME));

    /// <summary>The figures of one mode.</summary>
    public static StatFigures For(StatMode mode)
    {
        var store = Store;
        int? best = store.HasKey(Keyed(KEY_BEST_SCORE, mode)) ? store.GetInt(Keyed(KEY_BEST_SCORE, mode)) : null;
        return new StatFigures(Read(Keyed(KEY_PLAYED, mode)), Read(Keyed(KEY_WON, mode)), Read(Keyed(KEY_STREAK, mode)),
            Read(Keyed(KEY_BEST_STREAK, mode)), Read(Keyed(KEY_BEST_TIME, mode)), Read(Keyed(KEY_FEWEST_MOVES, mode)),
            mode.Scoring == ScoringMode.Off ? null : best);
    }

    /// <summary>A stored figure; anything below 0 (a damaged store) reads as 0.</summary>
    private static int Read(string key) => Math.Max(0, Store.GetInt(key));

    private static int Read(string key, StatMode mode) => Read(Keyed(key, mode));

    private static int Plus(int value, int add) => (int)Math.Clamp((long)value + add, 0, int.MaxValue); // saturates: a counter must never wrap

    /// <summary>Vegas' running total of the games finished in a draw mode.</summary>
    public static long Money(int draw) => Store.GetInt(Keyed(KEY_MONEY, new StatMode(draw, ScoringMode.Vegas)));

    /// <summary>What the scoreboard adds to the game's own money: the total of the games before,
    /// while "Cumulative" is on.</summary>
    public static long Carried(int draw) => SaveGame.IsVegasCumulative() ? Money(draw) : 0;

    /// <summary>
    /// The table is about to be dealt over (a new game or a restart): a played game that is not
    /// won is lost. Its figures come from the scoreboard when it is the game of this run, and
    /// from the store when it was left by an earlier one.
    /// </summary>
    public static void TableLeft()
    {
        var store = Store;
        GameRecord? open = null;
        if (!wonThisGame && liveOpen && LiveRecord() is { } live) open = live;
        else if (GameRecord.TryParse(store.GetString(KEY_OPEN_GAME), out var left, out _)) open = left;

        using (store.Batch())
        {
            if (open != null)
            {
                var mode = new StatMode(open.Draw, open.Scoring);
                store.SetInt(Keyed(KEY_STREAK, mode), 0);
                store.SetInt(Keyed(KEY_OPEN, mode), 0);
                AddMoney(store, open);
                History.Add(open);
            }
            else
            {
                // A store from before the open game was written down knows only that one was left.
                foreach (var mode in AllModes)
                {
                    if (store.GetInt(Keyed(KEY_OPEN, mode)) == 0) continue;
                    store.SetInt(Keyed(KEY_STREAK, mode), 0);
                    store.SetInt(Keyed(KEY_OPEN, mode), 0);
                }
            }
            store.DeleteKey(KEY_OPEN_GAME);
            store.Flush();
        }
        liveOpen = false;
        counted = false;
        countedByMove = false;
        Version++;
    }

    /// <summary>A new game has been dealt: it counts nothing until its first move.</summary>
    public static void NewDeal()
    {
        wonThisGame = false;
        playedUncounted = false;
        counted = false;
        countedByMove = false;
        liveOpen = false;
        Version++;
    }

    /// <summary>The game on the table has been won with the given counters (the score with its bonuses).</summary>
    public static void GameWon(int moves, int seconds, int score)
    {
        if (wonThisGame) return;
        wonThisGame = true;
        seconds = Math.Max(1, seconds);
        var mode = Mode;
        var store = Store;
        using (store.Batch())
        {
            int won = Plus(Read(KEY_WON, mode), 1);
            int streak = Plus(Read(KEY_STREAK, mode), 1);
            store.SetInt(Keyed(KEY_WON, mode), won);
            // A fresh deal was counted at its first move; a game saved before these figures were
            // kept (or after they were cleared) was not, and a win must never outnumber the games.
            if (Read(KEY_PLAYED, mode) < won) store.SetInt(Keyed(KEY_PLAYED, mode), won);
            store.SetInt(Keyed(KEY_STREAK, mode), streak);
            if (streak > Read(KEY_BEST_STREAK, mode)) store.SetInt(Keyed(KEY_BEST_STREAK, mode), streak);
            int best = Read(KEY_BEST_TIME, mode);
            if (best == 0 || seconds < best) store.SetInt(Keyed(KEY_BEST_TIME, mode), seconds);
            int fewest = Read(KEY_FEWEST_MOVES, mode);
            if (moves > 0 && (fewest == 0 || moves < fewest)) store.SetInt(Keyed(KEY_FEWEST_MOVES, mode), moves);
            if (mode.Scoring != ScoringMode.Off
                && (!store.HasKey(Keyed(KEY_BEST_SCORE, mode)) || score > store.GetInt(Keyed(KEY_BEST_SCORE, mode))))
                store.SetInt(Keyed(KEY_BEST_SCORE, mode), score);
            store.SetInt(Keyed(KEY_OPEN, mode), 0);
            var record = new GameRecord(DealOnTable, mode.Draw, mode.Scoring, true, moves, seconds, score, Now());
            AddMoney(store, record);
            History.Add(record);
            store.DeleteKey(KEY_OPEN_GAME);
            store.Flush();
        }
        liveOpen = false;
        Version++;
    }

    /// <summary>A saved game has been put back on the table with the given move count;
    /// <paramref name="played"/> when its counters were lost but its table shows it was played,
    /// so that giving it up still ends the winning run.</summary>
    public static void GameRestored(int moves, bool played = false)
    {
        wonThisGame = false;
        playedUncounted = played;
        // It was counted when its first move was made, in the run that saved it.
        counted = true;
        countedByMove = false;
        liveOpen = false;
        MovesNow(moves);
    }

    /// <summary>The restored game on the table was played, though its move count says nothing.</summary>
    private static bool playedUncounted;

    /// <summary>The move count of the game on the table: its first move counts it as played,
    /// and an unwon game with moves is lost by the next deal.</summary>
    public static void MovesNow(int moves)
    {
        if (wonThisGame) return;
        var mode = Mode;
        var store = Store;
        bool open = moves > 0 || playedUncounted;
        bool flush = false;
        if (moves > 0 && !counted)
        {
            store.SetInt(Keyed(KEY_PLAYED, mode), Plus(Read(KEY_PLAYED, mode), 1));
            counted = countedByMove = true;
            flush = true;
        }
        else if (moves == 0 && countedByMove)
        {
            // Every move taken back: the deal lies untouched again.
            store.SetInt(Keyed(KEY_PLAYED, mode), Plus(Read(KEY_PLAYED, mode), -1));
            counted = countedByMove = false;
            flush = true;
        }
        if (store.GetInt(Keyed(KEY_OPEN, mode)) != (open ? 1 : 0))
        {
            store.SetInt(Keyed(KEY_OPEN, mode), open ? 1 : 0);
            flush = true;
        }
        liveOpen = open;
        // The open game's counters ride along with the next write to the disk; the flag and the
        // count above go at once.
        if (open && LiveRecord() is { } live) store.SetString(KEY_OPEN_GAME, live.ToLine());
        else if (store.HasKey(KEY_OPEN_GAME))
        {
            store.DeleteKey(KEY_OPEN_GAME);
            flush = true;
        }
        if (flush)
        {
            store.Flush();
            Version++;
        }
    }

    /// <summary>The exit dialog is saving the game: the open game's counters as they stand now.</summary>
    public static void Saving()
    {
        if (!liveOpen || wonThisGame || LiveRecord() is not { } live) return;
        Store.SetString(KEY_OPEN_GAME, live.ToLine());
    }

    /// <summary>Clears a mode's figures, its games in the history and, in Vegas, its running total.</summary>
    public static void Reset(StatMode mode)
    {
        var store = Store;
        using (store.Batch())
        {
            foreach (var key in new[] { KEY_PLAYED, KEY_WON, KEY_STREAK, KEY_BEST_STREAK, KEY_BEST_TIME, KEY_FEWEST_MOVES, KEY_BEST_SCORE, KEY_MONEY })
                store.DeleteKey(Keyed(key, mode));
            History.RemoveMode(mode);
            store.Flush();
        }
        // A game on the table, counted before the reset, is not counted a second time: it goes
        // on, and its end is written down as any game's.
        Version++;
    }

    private static void AddMoney(PreferenceStore store, GameRecord game)
    {
        if (game.Scoring != ScoringMode.Vegas) return;
        var key = Keyed(KEY_MONEY, new StatMode(game.Draw, ScoringMode.Vegas));
        store.SetInt(key, (int)Math.Clamp(store.GetInt(key) + (long)game.Score, int.MinValue, int.MaxValue));
    }

    private static IEnumerable<StatMode> AllModes =>
        from draw in new[] { 1, 3 } from scoring in new[] { ScoringMode.Standard, ScoringMode.Vegas, ScoringMode.Off } select new StatMode(draw, scoring);

    private static int DealOnTable => GameManager.Instance?.DealNumber ?? 0;

    /// <summary>The game on the table as the history writes it, from the scoreboard.</summary>
    private static GameRecord? LiveRecord()
    {
        var info = GameInfo.Instance;
        if (info == null) return null;
        var mode = Mode;
        int seconds = (int)Math.Clamp((long)info.hour * 3600 + (long)info.minute * 60 + info.second, 0, int.MaxValue);
        return new GameRecord(DealOnTable, mode.Draw, mode.Scoring, false, info.move, seconds, info.score, Now());
    }

    /// <summary>The history of the store in use, read once.</summary>
    public static GameHistory History
    {
        get
        {
            var store = Store;
            if (history == null || !ReferenceEquals(historyStore, store))
            {
                history = GameHistory.Read(store);
                historyStore = store;
            }
            return history;
        }
    }

    private static GameHistory? history;

    /// <summary>The history is read again from the store at its next use (the store was written
    /// by other means than the game's own play, as the gallery fills it).</summary>
    public static void ForgetHistory()
    {
        history = null;
        Version++;
    }
    private static PreferenceStore? historyStore;

    /// <summary>The figures on one line, as the win dialog and the settings panel show them.</summary>
    public static string Summary()
    {
        var mode = Mode;
        var f = For(mode);
        var words = new List<string>();
        if (mode.Draw == 3) words.Add("Draw three");
        if (mode.Scoring != ScoringMode.Standard) words.Add(mode.Scoring == ScoringMode.Vegas ? "Vegas" : "no score");
        string prefix = words.Count > 0 ? string.Join(", ", words) + ": " : "";
        var text = string.Format(CultureInfo.InvariantCulture, "{0}Won {1} of {2}", prefix, f.Won, f.Played);
        if (f.Played > 0) text += string.Format(CultureInfo.InvariantCulture, " ({0} %)", f.Share);
        text += string.Format(CultureInfo.InvariantCulture, "   Streak {0}, best {1}", f.Streak, f.BestStreak);
        if (f.BestTime > 0) text += "   Best time " + Clock(f.BestTime);
        return text;
    }

    /// <summary>Seconds as the clock the scoreboard shows.</summary>
    public static string Clock(int seconds) => ClockText.Format(seconds);
}

/// <summary>
/// Tells the statistics what happens on the table: a deal starting, a game won, the move count of
/// the game in progress. It only watches the flags and counters the game keeps anyway.
/// </summary>
public class StatisticsWatcher : Behaviour
{
    private bool _dealing;
    private bool _over;
    private int _moves = -1;

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        var info = GameInfo.Instance;
        if (gm.IsNone() || info.IsNone()) return;

        bool dealing = gm!.IsDealing;
        if (dealing && !_dealing)
        {
            Statistics.NewDeal();
            _moves = -1;
        }
        _dealing = dealing;

        bool over = MyStatic.isGameover;
        if (over && !_over)
        {
            int seconds = (int)Math.Clamp((long)info!.hour * 3600 + (long)info.minute * 60 + info.second, 1, int.MaxValue);
            int score = info.score + Scoring.WinBonuses(gm.ScoringOfGame, info.move, info.hour, info.minute).Sum(b => b.Points);
            Statistics.GameWon(info.move, seconds, score);
        }
        _over = over;

        // Only a game that has been dealt or restored is on the table; a move made while the
        // deal still flies is counted once it has landed.
        if (!GameManager.isStartGame || dealing || info!.move == _moves) return;
        _moves = info.move;
        Statistics.MovesNow(_moves);
    }
}

/// <summary>Keeps a label showing the statistics line, rewritten whenever the figures change.</summary>
public class StatisticsLine : Behaviour
{
    public Label? label;
    private int _shown = -1;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (_shown == Statistics.Version || label.IsNone()) return;
        _shown = Statistics.Version;
        label!.Text = Statistics.Summary();
    }
}
