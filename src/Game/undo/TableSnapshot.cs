/// <summary>
/// The table at rest after a move, kept in the form the saved game has (pile strings by pile
/// number and the scoreboard's info string), so taking a move back is the restore's own work
/// rather than a second set of rules about where cards go.
/// <para>
/// Only the table on top of the history is held whole. One below it is held as what its move
/// changed: each pile as its card records, every record the same text object as the same record
/// anywhere else in the history (a card lying as it lay costs nothing again), and a pile no move
/// touched shared with the table below. A history of thousands of stock turns then grows by a
/// few hundred bytes a move rather than by the whole table's few kilobytes.
/// </para>
/// </summary>
internal sealed class TableSnapshot
{
    private string[]? _piles;
    private Pile[]? _compact;

    /// <summary>A pile as its records and the separators between them (a '@' or '$' each).</summary>
    private readonly record struct Pile(string[] Records, string Separators);

    public TableSnapshot(string[] piles, string info, int move, int earned, int passes = 1)
    {
        _piles = piles;
        Info = info;
        Move = move;
        Earned = earned;
        Passes = passes;
    }

    /// <summary>Passes through the stock begun by then (a recycle taken back gives one back).</summary>
    public int Passes { get; }

    /// <summary>Pile strings indexed by pile number, 1 to 13 (entry 0 names no pile): the ones
    /// held, or made afresh from the records of a table held in parts.</summary>
    public string[] Piles => _piles ?? Expand();

    /// <summary>Whether the table is held in parts (see <see cref="Compact"/>).</summary>
    internal bool IsCompact => _compact != null;

    public string Info { get; }

    /// <summary>The move count at that moment.</summary>
    public int Move { get; }

    /// <summary>The points the game's moves had earned by then (see <see cref="GameInfo.earned"/>).</summary>
    public int Earned { get; }

    /// <summary>
    /// Holds the table in parts from now on: records taken from <paramref name="pool"/> (the
    /// history's one copy of each record text), piles equal to those of <paramref name="below"/>
    /// shared with it.
    /// </summary>
    internal void Compact(Dictionary<string, string> pool, TableSnapshot? below)
    {
        if (_piles == null) return;
        var belowPiles = below?._compact;
        var compact = new Pile[_piles.Length];
        for (int n = 0; n < _piles.Length; n++)
        {
            var pile = Split(_piles[n] ?? "", pool);
            if (belowPiles != null && n < belowPiles.Length && Same(belowPiles[n], pile)) pile = belowPiles[n];
            compact[n] = pile;
        }
        _compact = compact;
        _piles = null;
    }

    private static readonly string[] NoRecords = Array.Empty<string>();

    private static Pile Split(string text, Dictionary<string, string> pool)
    {
        if (text.Length == 0) return new Pile(NoRecords, "");
        int count = 1;
        foreach (var ch in text)
        {
            if (ch is '@' or '$') count++;
        }
        var records = new string[count];
        var separators = new char[count - 1];
        int start = 0, k = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] is not ('@' or '$')) continue;
            records[k] = Intern(text.Substring(start, i - start), pool);
            if (i < text.Length) separators[k] = text[i];
            k++;
            start = i + 1;
        }
        return new Pile(records, Intern(new string(separators), pool));
    }

    private static string Intern(string text, Dictionary<string, string> pool)
    {
        if (pool.TryGetValue(text, out var held)) return held;
        pool[text] = text;
        return text;
    }

    private static bool Same(Pile a, Pile b)
    {
        if (!ReferenceEquals(a.Separators, b.Separators) || a.Records.Length != b.Records.Length) return false;
        for (int i = 0; i < a.Records.Length; i++)
        {
            if (!ReferenceEquals(a.Records[i], b.Records[i])) return false;
        }
        return true;
    }

    /// <summary>Adds the bytes of what this table holds that <paramref name="seen"/> does not
    /// yet (each object counted once however many tables share it), as the runtime lays them out
    /// on a 64-bit machine.</summary>
    internal long HeldBytes(HashSet<object> seen)
    {
        long bytes = 48 + Text(Info, seen);
        if (_piles != null)
        {
            if (seen.Add(_piles)) bytes += 24 + 8L * _piles.Length;
            foreach (var p in _piles) bytes += Text(p, seen);
            return bytes;
        }
        var compact = _compact!;
        if (seen.Add(compact)) bytes += 24 + 16L * compact.Length;
        foreach (var p in compact)
        {
            if (seen.Add(p.Records))
            {
                bytes += 24 + 8L * p.Records.Length;
                foreach (var r in p.Records) bytes += Text(r, seen);
            }
            bytes += Text(p.Separators, seen);
        }
        return bytes;
    }

    private static long Text(string? text, HashSet<object> seen) => text != null && seen.Add(text) ? 22 + 2L * text.Length : 0;

    private string[] Expand()
    {
        var compact = _compact!;
        var piles = new string[compact.Length];
        var text = new System.Text.StringBuilder();
        for (int n = 0; n < compact.Length; n++)
        {
            var p = compact[n];
            text.Clear();
            for (int i = 0; i < p.Records.Length; i++)
            {
                if (i > 0) text.Append(p.Separators[i - 1]);
                text.Append(p.Records[i]);
            }
            piles[n] = text.ToString();
        }
        return piles;
    }

    /// <summary>
    /// The pile strings with the given cards written face up: a card that is turning over when
    /// the table is written down is kept as it will lie a moment later, so the snapshot is the
    /// table at rest.
    /// </summary>
    public static string[] TurnedUp(string[] piles, IReadOnlyCollection<int>? ids)
    {
        if (ids == null || ids.Count == 0) return piles;
        var result = (string[])piles.Clone();
        for (int n = 0; n < result.Length; n++)
        {
            if (string.IsNullOrEmpty(result[n])) continue;
            var groups = result[n].Split('@');
            for (int g = 0; g < groups.Length; g++)
            {
                var records = groups[g].Split('$');
                for (int r = 0; r < records.Length; r++)
                {
                    var fields = records[r].Split(',');
                    if (fields.Length < CardRecord.FieldCount || !ids.Contains(Util.GetInt(fields[4]))) continue;
                    fields[2] = SavedText.Bool(true);
                    records[r] = string.Join(",", fields);
                }
                groups[g] = string.Join("$", records);
            }
            result[n] = string.Join("@", groups);
        }
        return result;
    }

    /// <summary>How many card records the pile strings hold.</summary>
    public static int CardCount(string[] piles)
    {
        int count = 0;
        foreach (var pile in piles)
        {
            if (string.IsNullOrEmpty(pile)) continue;
            foreach (var group in pile.Split('@')) count += group.Split('$').Length;
        }
        return count;
    }

    public bool SameTable(string[] piles)
    {
        var mine = Piles;
        if (piles.Length != mine.Length) return false;
        for (int n = 0; n < piles.Length; n++)
        {
            if (!string.Equals(piles[n], mine[n], StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
