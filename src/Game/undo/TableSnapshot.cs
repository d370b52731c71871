/// <summary>
/// The table at rest after a move, kept in the form the saved game has (pile strings by pile
/// number and the scoreboard's info string), so taking a move back is the restore's own work
/// rather than a second set of rules about where cards go.
/// </summary>
internal sealed class TableSnapshot
{
    public TableSnapshot(string[] piles, string info, int move, int earned, int passes = 1)
    {
        Piles = piles;
        Info = info;
        Move = move;
        Earned = earned;
        Passes = passes;
    }

    /// <summary>Passes through the stock begun by then (a recycle taken back gives one back).</summary>
    public int Passes { get; }

    /// <summary>Pile strings indexed by pile number, 1 to 13 (entry 0 names no pile).</summary>
    public string[] Piles { get; }

    public string Info { get; }

    /// <summary>The move count at that moment.</summary>
    public int Move { get; }

    /// <summary>The points the game's moves had earned by then (see <see cref="GameInfo.earned"/>).</summary>
    public int Earned { get; }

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
        if (piles.Length != Piles.Length) return false;
        for (int n = 0; n < piles.Length; n++)
        {
            if (!string.Equals(piles[n], Piles[n], StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
