using System.Globalization;
using Engine;

/// <summary>
/// The player's record over all games: games played and won, the current and the longest run
/// of won games, and the quickest win. It lives in the preference store under keys of its own,
/// and every change reaches the disk before the call returns.
///
/// A game counts as played when it is dealt. Dealing a new game while the one on the table is
/// unwon and has at least one move gives that game up, which ends the winning run; whether such
/// a game is on the table is stored too, so a game left by quitting the program is given up by
/// the next deal as well. A restored game is the saved game going on: it counts as no new game.
/// </summary>
public static class Statistics
{
    public const string KEY_PLAYED = "STAT_PLAYED";
    public const string KEY_WON = "STAT_WON";
    public const string KEY_STREAK = "STAT_STREAK";
    public const string KEY_BEST_STREAK = "STAT_BEST_STREAK";

    /// <summary>Seconds of the quickest won game; 0 while no game has been won.</summary>
    public const string KEY_BEST_TIME = "STAT_BEST_TIME";

    /// <summary>1 while the game on the table is unwon and has a move: a new deal gives it up.</summary>
    public const string KEY_OPEN = "STAT_OPEN";

    /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        wonThisGame = false;
        playedUncounted = false;
        Version = 0;
    }

    /// <summary>Whether the game on the table has been won (its later counters mean nothing).</summary>
    private static bool wonThisGame;

    /// <summary>Goes up with every change, so what shows the figures knows when to write them again.</summary>
    public static int Version { get; private set; }

    private static PreferenceStore Store => GamePreferences.Store;

    /// <summary>
    /// Draw one and draw three are kept apart: draw one under the keys the figures always had,
    /// draw three under the same keys with a suffix. The mode is the one of the game on the table,
    /// so a game left unwon is given up by the next deal of its own mode.
    /// </summary>
    internal static string Keyed(string key) => Mode == 3 ? key + "_DRAW3" : key;

    private static int Mode => GameManager.Instance?.DrawCount ?? 1;

    public static int Played => Read(Keyed(KEY_PLAYED));

    public static int Won => Read(Keyed(KEY_WON));

    public static int Streak => Read(Keyed(KEY_STREAK));

    public static int BestStreak => Read(Keyed(KEY_BEST_STREAK));

    public static int BestTime => Read(Keyed(KEY_BEST_TIME));

    /// <summary>A stored figure; anything below 0 (a damaged store) reads as 0.</summary>
    private static int Read(string key) => Math.Max(0, Store.GetInt(key));

    /// <summary>A new game has been dealt.</summary>
    public static void NewDeal()
    {
        var store = Store;
        using (store.Batch())
        {
            store.SetInt(Keyed(KEY_PLAYED), Math.Min(Played, int.MaxValue - 1) + 1); // saturates: a counter must never wrap
            if (store.GetInt(Keyed(KEY_OPEN)) != 0) store.SetInt(Keyed(KEY_STREAK), 0);
            store.SetInt(Keyed(KEY_OPEN), 0);
            store.Flush();
        }
        wonThisGame = false;
        playedUncounted = false;
        Version++;
    }

    /// <summary>The game on the table has been won in the given time.</summary>
    public static void GameWon(int hour, int minute, int second)
    {
        if (wonThisGame) return;
        wonThisGame = true;
        long total = (long)hour * 3600 + (long)minute * 60 + second;
        int seconds = (int)Math.Clamp(total, 1, int.MaxValue);
        var store = Store;
        using (store.Batch())
        {
            int streak = Math.Min(Streak, int.MaxValue - 1) + 1;
            int won = Math.Min(Won, int.MaxValue - 1) + 1;
            store.SetInt(Keyed(KEY_WON), won);
            // A restored game was counted when it was dealt; one saved before these figures were
            // kept (or after they were cleared) was not, and a win must never outnumber the games.
            if (Played < won) store.SetInt(Keyed(KEY_PLAYED), won);
            store.SetInt(Keyed(KEY_STREAK), streak);
            if (streak > BestStreak) store.SetInt(Keyed(KEY_BEST_STREAK), streak);
            int best = BestTime;
            if (best == 0 || seconds < best) store.SetInt(Keyed(KEY_BEST_TIME), seconds);
            store.SetInt(Keyed(KEY_OPEN), 0);
            store.Flush();
        }
        Version++;
    }

    /// <summary>A saved game has been put back on the table with the given move count;
    /// <paramref name="played"/> when its counters were lost but its table shows it was played,
    /// so that giving it up still ends the winning run.</summary>
    public static void GameRestored(int moves, bool played = false)
    {
        wonThisGame = false;
        playedUncounted = played;
        MovesNow(moves);
    }

    /// <summary>The restored game on the table was played, though its move count says nothing.</summary>
    private static bool playedUncounted;

    /// <summary>The move count of the game on the table; an unwon game with moves would be given
    /// up by the next deal.</summary>
    public static void MovesNow(int moves)
    {
        if (wonThisGame) return;
        int open = moves > 0 || playedUncounted ? 1 : 0;
        var store = Store;
        if (store.GetInt(Keyed(KEY_OPEN)) == open) return;
        store.SetInt(Keyed(KEY_OPEN), open);
        store.Flush();
    }

    /// <summary>The figures on one line, as the win dialog and the settings panel show them.</summary>
    public static string Summary()
    {
        int played = Played, won = Won;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}Won {1} of {2}", Mode == 3 ? "Draw three: " : "", won, played);
        if (played > 0) text += string.Format(CultureInfo.InvariantCulture, " ({0} %)", won * 100 / played);
        text += string.Format(CultureInfo.InvariantCulture, "   Streak {0}, best {1}", Streak, BestStreak);
        int best = BestTime;
        if (best > 0) text += "   Best time " + Clock(best);
        return text;
    }

    /// <summary>Seconds as h:mm:ss.</summary>
    public static string Clock(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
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
        if (dealing && !_dealing) Statistics.NewDeal();
        _dealing = dealing;

        bool over = MyStatic.isGameover;
        if (over && !_over) Statistics.GameWon(info!.hour, info.minute, info.second);
        _over = over;

        // Only a game that has been dealt or restored is on the table.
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
