/// <summary>
/// The table at rest after a move, kept in the form the saved game has (pile strings by pile
/// number and the scoreboard's info string), so taking a move back is the restore's own work
/// rather than a second set of rules about where cards go.
/// </summary>
internal sealed class TableSnapshot
{
    public TableSnapshot(string[] piles, string info, int move, int earned)
    {
        Piles = piles;
        Info = info;
        Move = move;
        Earned = earned;
    }

    /// <summary>Pile strings indexed by pile number, 1 to 13 (entry 0 names no pile).</summary>
    public string[] Piles { get; }

    public string Info { get; }

    /// <summary>The move count at that moment.</summary>
    public int Move { get; }

    /// <summary>The points the game's moves had earned by then (see <see cref="GameInfo.earned"/>).</summary>
    public int Earned { get; }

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
