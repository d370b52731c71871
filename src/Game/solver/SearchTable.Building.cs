// Making a search table from a saved game or a deal, copying it, and checking its kept parts.

public sealed partial class SearchTable
{
    // ----- building -----

    /// <summary>
    /// The table from the pile strings of the saved game (indexed by the saved game's pile numbers,
    /// <see cref="PileCode"/>: the stock with its next card last, the waste with its top last), as the game writes them for
    /// its saved game and its undo snapshots. Null when the strings do not hold each of the 52
    /// cards exactly once or a foundation is not one suit from the ace up.
    /// A tableau pile's last card counts as face up (the game turns it over on arrival, a save may
    /// catch it mid-turn), and so do waste and foundation cards.
    /// </summary>
    public static SearchTable? FromSavedPiles(IReadOnlyList<string> piles, int draw, out string why)
    {
        var t = new SearchTable(draw);
        var seen = new bool[52];
        why = "";
        string? fault = null;

        List<(int id, bool up)>? Read(int n)
        {
            var text = n < piles.Count ? piles[n] : "";
            var cards = new List<(int, bool)>();
            if (string.IsNullOrWhiteSpace(text)) return cards;
            // Records are cut out of the text in place: this runs after every move, and the
            // strings a split would make are garbage the collector would stop the frame for.
            var rest = text.AsSpan();
            while (true)
            {
                int end = rest.IndexOfAny('@', '$');
                var record = end < 0 ? rest : rest[..end];
                if (!TryReadRecord(record, out int id, out bool up))
                {
                    // What the quick reader does not take, the game's own reader decides on (it reads
                    // some damaged fields its own way) and says what is wrong.
                    if (!CardRecord.TryParse(record.ToString(), out var r, out var whyNot))
                    {
                        fault = $"pile {n}: {whyNot}";
                        return null;
                    }
                    id = r.Id;
                    up = r.IsShow;
                }
                if (seen[id])
                {
                    fault = $"{Name(id)} is on the table twice";
                    return null;
                }
                seen[id] = true;
                cards.Add((id, up));
                if (end < 0) break;
                rest = rest[(end + 1)..];
            }
            return cards;
        }

        for (int p = 0; p < Piles; p++)
        {
            var cards = Read(PileCode.Tableau(p + 1));
            if (cards == null) { why = fault!; return null; }
            int down = 0;
            while (down < cards.Count && !cards[down].up) down++;
            // Face-down cards lie under the run; the last card is always face up once it has landed.
            if (down == cards.Count && down > 0) down--;
            for (int k = 0; k < cards.Count; k++) t._pile[p][k] = (sbyte)cards[k].id;
            t._count[p] = cards.Count;
            t._down[p] = down;
        }
        for (int f = 0; f < 4; f++)
        {
            var cards = Read(PileCode.Foundation(f + 1));
            if (cards == null) { why = fault!; return null; }
            if (cards.Count == 0) continue;
            int suit = Suit(cards[0].id);
            for (int k = 0; k < cards.Count; k++)
            {
                if (cards[k].id != suit * 13 + k) { why = $"foundation {f + 1} is not one suit from the ace up"; return null; }
            }
            if (t._home[suit] != 0) { why = $"two foundations hold {Name(suit * 13)}"; return null; }
            t._home[suit] = cards.Count;
        }
        var stock = Read(PileCode.SavedStock);
        var waste = Read(PileCode.SavedWaste);
        if (stock == null || waste == null) { why = fault!; return null; }
        foreach (var (id, _) in waste) t._talon[t._talonCount++] = (sbyte)id;
        t._cursor = t._talonCount;
        for (int k = stock.Count - 1; k >= 0; k--) t._talon[t._talonCount++] = (sbyte)stock[k].id;
        for (int id = 0; id < 52; id++)
        {
            if (!seen[id]) { why = $"{Name(id)} is missing"; return null; }
        }
        t.Rehash();
        return t;
    }

    /// <summary>
    /// The two fields of a saved card record the search needs: which way up it lies (the third field,
    /// read as the game reads it: only a true is true) and its id (the fifth, 0 to 51). The record
    /// must have the nine fields of a card and numbers for x and y, as the restore demands.
    /// </summary>
    private static bool TryReadRecord(ReadOnlySpan<char> record, out int id, out bool up)
    {
        id = -1;
        up = false;
        Span<Range> fields = stackalloc Range[CardRecord.FieldCount + 1];
        int count = record.Split(fields, ',');
        if (count < CardRecord.FieldCount) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!float.TryParse(record[fields[0]], System.Globalization.NumberStyles.Float, inv, out float x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(record[fields[1]], System.Globalization.NumberStyles.Float, inv, out float y) || !float.IsFinite(y)) return false;
        up = record[fields[2]].Trim().Equals("True", StringComparison.OrdinalIgnoreCase);
        if (!int.TryParse(record[fields[4]], System.Globalization.NumberStyles.Integer, inv, out id) || id < 0 || id > 51) return false;
        return true;
    }

    /// <summary>
    /// A fresh deal from the cards in dealing order (as the table deals them: row by row across
    /// the piles, pile 1 taking one card, pile 7 seven, each pile's last card face up; the other 24
    /// cards go to the stock, the last of them on top).
    /// </summary>
    /// <param name="passes">Passes through the stock the game allows (the first included), or null for no limit.</param>
    public static SearchTable FromDeal(IReadOnlyList<int> order, int draw, int? passes)
    {
        var t = FromDeal(order, draw);
        t.RecyclesLeft = passes - 1;
        return t;
    }

    public static SearchTable FromDeal(IReadOnlyList<int> order, int draw)
    {
        if (order.Count != 52) throw new ArgumentException("a deal has 52 cards", nameof(order));
        var t = new SearchTable(draw);
        int i = 0;
        for (int row = 0; row < Piles; row++)
        {
            for (int p = row; p < Piles; p++) t._pile[p][t._count[p]++] = (sbyte)order[i++];
        }
        for (int p = 0; p < Piles; p++) t._down[p] = p;
        // The stock's last card is its top, the first to be turned.
        for (int k = 51; k >= i; k--) t._talon[t._talonCount++] = (sbyte)order[k];
        t.Rehash();
        return t;
    }

    public SearchTable Clone() => Clone(Draw);

    /// <summary>A copy, played with <paramref name="draw"/> cards a turn. Played with another draw
    /// it has no pass limit: the copy only ever stands for a game that allows more.</summary>
    public SearchTable Clone(int draw)
    {
        var c = new SearchTable(draw);
        c._recyclesLeft = draw == Draw ? _recyclesLeft : -1;
        for (int p = 0; p < Piles; p++)
        {
            Array.Copy(_pile[p], c._pile[p], _count[p]);
            c._count[p] = _count[p];
            c._down[p] = _down[p];
        }
        Array.Copy(_hash, c._hash, 2 * Piles);
        Array.Copy(_terms, c._terms, 2 * Piles);
        c._termSumA = _termSumA;
        c._termSumB = _termSumB;
        c._termStale = _termStale;
        Array.Copy(_up, c._up, Piles);
        c._tops = _tops;
        Array.Copy(_topPile, c._topPile, 52);
        Array.Copy(_height, c._height, 52);
        Array.Copy(_above, c._above, 52);
        c._linksA = _linksA;
        c._linksB = _linksB;
        Array.Copy(_pairWords, c._pairWords, _pairWords.Length);
        Array.Copy(_baseA, c._baseA, Piles);
        Array.Copy(_baseB, c._baseB, Piles);
        c._baseSumA = _baseSumA;
        c._baseSumB = _baseSumB;
        c._baseStale = _baseStale;
        Array.Copy(_home, c._home, 4);
        Array.Copy(_talon, c._talon, _talonCount);
        c._talonCount = _talonCount;
        c._cursor = _cursor;
        c._talonA = _talonA;
        c._talonB = _talonB;
        return c;
    }

    /// <summary>What is wrong with the kept face-up masks and heights, read against the piles
    /// (null when nothing): the tests hold them to it.</summary>
    internal string? KeptCardsFault()
    {
        ulong tops = 0;
        for (int p = 0; p < Piles; p++) if (_count[p] > 0) tops |= 1UL << _pile[p][_count[p] - 1];
        if (tops != _tops) return $"top cards kept as {_tops:X}, are {tops:X}";
        for (int c = 0; c < 52; c++)
        {
            int on = -1;
            for (int p = 0; p < Piles; p++) if (_count[p] > 0 && _pile[p][_count[p] - 1] == c) on = p;
            if (_topPile[c] != on) return $"{Name(c)} kept as the top of pile {_topPile[c] + 1}, tops pile {on + 1}";
        }
        for (int p = 0; p < Piles; p++)
        {
            ulong up = 0;
            for (int k = 0; k < _count[p]; k++)
            {
                int c = _pile[p][k];
                if (_height[c] != k) return $"{Name(c)} kept at height {_height[c]}, lies at {k} in pile {p + 1}";
                if (k >= _down[p]) up |= 1UL << c;
            }
            if (up != _up[p]) return $"pile {p + 1}: face-up cards kept as {_up[p]:X}, are {up:X}";
        }
        return null;
    }

    /// <summary>A copy with every kept part of its keys made again from its cards: what the kept
    /// parts must always equal (the tests hold them to it).</summary>
    internal SearchTable Refreshed()
    {
        var c = Clone();
        c.Rehash();
        return c;
    }
}
