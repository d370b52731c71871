using System.Globalization;
using Engine;

/// <summary>
/// One finished game as the history keeps it. In the store it is one line of fields joined by
/// commas: deal number (0 when unknown), cards a tap turns (1 or 3), scoring, 1 won or 0 lost,
/// moves, seconds, score, and the date in UTC ("2027-01-04T08:15:00Z").
/// </summary>
public sealed record GameRecord(int Deal, int Draw, ScoringMode Scoring, bool Won, int Moves, int Seconds, int Score, DateTime Date)
{
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public StatMode Mode => new(Draw, Scoring);

    public string ToLine() => string.Join(",",
        N(Deal), N(Draw), global::Scoring.Name(Scoring), Won ? "1" : "0", N(Moves), N(Seconds), N(Score),
        Date.ToUniversalTime().ToString(DateFormat, CultureInfo.InvariantCulture));

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads one line; false with the first fault when it is not a game's record.</summary>
    public static bool TryParse(string? line, out GameRecord record, out string why)
    {
        record = null!;
        why = "";
        if (string.IsNullOrWhiteSpace(line))
        {
            why = "it is empty";
            return false;
        }
        var f = line.Split(',');
        if (f.Length != 8)
        {
            why = $"it has {f.Length} of the 8 fields";
            return false;
        }
        var names = new[] { "deal number", "draw", "", "won", "move count", "seconds", "score" };
        var values = new int[7];
        for (int k = 0; k < 7; k++)
        {
            if (k == 2) continue;
            if (!int.TryParse(f[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[k]))
            {
                why = $"its {names[k]} \"{f[k]}\" is not a whole number";
                return false;
            }
        }
        if (values[0] < 0 || values[1] is not (1 or 3) || values[3] is not (0 or 1) || values[4] < 0 || values[5] < 0)
        {
            why = "a field is out of range";
            return false;
        }
        if (f[2] is not ("Standard" or "Vegas" or "Off"))
        {
            why = $"its scoring \"{f[2]}\" is not one the game knows";
            return false;
        }
        if (!DateTime.TryParseExact(f[7], DateFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            why = $"its date \"{f[7]}\" cannot be read";
            return false;
        }
        record = new GameRecord(values[0], values[1], global::Scoring.Parse(f[2]), values[3] == 1, values[4], values[5], values[6],
            DateTime.SpecifyKind(date, DateTimeKind.Utc));
        return true;
    }
}

/// <summary>
/// The last games finished, oldest first, at most <see cref="Limit"/> of them over every mode,
/// kept in the store under one key, a game a line. A store from before the history has none; a
/// line that cannot be read is left out with one line in the log, and the others are kept.
/// </summary>
public sealed class GameHistory
{
    public const string KEY_HISTORY = "STAT_HISTORY";

    /// <summary>The most games kept: the oldest go first.</summary>
    public const int Limit = 1000;

    private readonly PreferenceStore _store;
    private readonly List<GameRecord> _games;

    private GameHistory(PreferenceStore store, List<GameRecord> games)
    {
        _store = store;
        _games = games;
    }

    public IReadOnlyList<GameRecord> Games => _games;

    public static GameHistory Read(PreferenceStore store)
    {
        var games = new List<GameRecord>();
        var text = store.GetString(KEY_HISTORY);
        int dropped = 0;
        string first = "";
        int lineNumber = 0;
        foreach (var line in text.Split('\n'))
        {
            lineNumber++;
            if (line.Length == 0) continue;
            if (GameRecord.TryParse(line, out var game, out var why)) games.Add(game);
            else
            {
                if (dropped == 0) first = $"line {lineNumber}: {why}";
                dropped++;
            }
        }
        if (dropped > 0)
        {
            Log.Error(dropped == 1
                ? $"One game of the statistics' history could not be read and was left out ({first}); the other {games.Count} are kept."
                : $"{dropped} games of the statistics' history could not be read and were left out (the first, {first}); the other {games.Count} are kept.");
        }
        if (games.Count > Limit) games.RemoveRange(0, games.Count - Limit);
        return new GameHistory(store, games);
    }

    /// <summary>Adds a finished game (the store is flushed by the caller).</summary>
    public void Add(GameRecord game)
    {
        _games.Add(game);
        if (_games.Count > Limit) _games.RemoveRange(0, _games.Count - Limit);
        Write();
    }

    /// <summary>Leaves out every game of a mode.</summary>
    public void RemoveMode(StatMode mode)
    {
        _games.RemoveAll(g => g.Mode == mode);
        Write();
    }

    /// <summary>The last <paramref name="count"/> games of a mode, oldest first.</summary>
    public IReadOnlyList<GameRecord> Last(StatMode mode, int count)
    {
        var list = new List<GameRecord>(count);
        for (int k = _games.Count - 1; k >= 0 && list.Count < count; k--)
        {
            if (_games[k].Mode == mode) list.Add(_games[k]);
        }
        list.Reverse();
        return list;
    }

    private void Write() => _store.SetString(KEY_HISTORY, string.Join("\n", _games.Select(g => g.ToLine())));
}
