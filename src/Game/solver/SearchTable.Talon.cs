using System.Runtime.CompilerServices;

// Which talon cards the stock turns can bring up, and the turns that do.

public sealed partial class SearchTable
{
    // ----- the talon as the solver sees it -----

    /// <summary>
    /// The talon cards that stock turns and recycles can bring to the top of the waste from here,
    /// each once, with the cursor that shows it, in the order the turns reach them (the waste top
    /// first). For draw one that is every talon card; for draw three only those that land on top
    /// of a turn of three.
    /// </summary>
    public int ReachableTalon(Span<int> indices)
    {
        int n = _talonCount, found = 0;
        if (n == 0) return 0;
        // Cursors run from 0 to 52: one bit each. Each cursor shows the card just before it, so a
        // cursor seen before means its card is listed already.
        ulong seenCursor = 0;
        int c = _cursor;
        while ((seenCursor >> c & 1) == 0)
        {
            seenCursor |= 1UL << c;
            if (c > 0) indices[found++] = c - 1;
            // With no pass left the stock stays empty once it has run out.
            if (c == n && _recyclesLeft == 0) break;
            c = c == n ? 0 : Math.Min(c + Draw, n);
        }
        return found;
    }

    /// <summary>What <see cref="ReachableTalon"/> lists, for the search: which cards the turns
    /// bring up depends on the talon's size and the cursor only, not on its cards, so each pair's
    /// list is worked out once and kept for every table of that draw. (Two threads may both work
    /// out a missing list; they make the same one.)</summary>
    internal ReadOnlySpan<byte> ReachableIndices()
    {
        var cache = _recyclesLeft == 0 ? (Draw == 1 ? ReachOneLastPass : ReachThreeLastPass) : Draw == 1 ? ReachOne : ReachThree;
        int slot = _talonCount * 53 + _cursor;
        return cache[slot] ?? (cache[slot] = ListReachable());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private byte[] ListReachable()
    {
        Span<int> indices = stackalloc int[52];
        int found = ReachableTalon(indices);
        var list = new byte[found];
        for (int i = 0; i < found; i++) list[i] = (byte)indices[i];
        return list;
    }

    private static readonly byte[]?[] ReachOne = new byte[]?[53 * 53];
    private static readonly byte[]?[] ReachThree = new byte[]?[53 * 53];
    private static readonly byte[]?[] ReachOneLastPass = new byte[]?[53 * 53];
    private static readonly byte[]?[] ReachThreeLastPass = new byte[]?[53 * 53];

    /// <summary>The plain moves that bring talon card <paramref name="index"/> to the waste top
    /// from the cursor as it is (none when it is the top already).</summary>
    public void TurnsToReach(int index, List<SearchMove> into)
    {
        int n = _talonCount, c = _cursor;
        for (int guard = 0; c != index + 1; guard++)
        {
            if (guard > 2 * n + 4) throw new InvalidOperationException("that talon card cannot be reached");
            if (c == n)
            {
                into.Add(SearchMove.Of(SearchMoveKind.Recycle));
                c = 0;
            }
            else
            {
                into.Add(SearchMove.Of(SearchMoveKind.StockTurn));
                c = Math.Min(c + Draw, n);
            }
        }
    }
}
