// The check for tableau cards that can never leave, which proves a position lost early.
public sealed partial class SearchTable
{
    // ----- cards that can never leave -----

    /// <summary>
    /// A tableau card that no sequence of moves can ever take from where it lies, or -1 when every
    /// card might still get away. A card first leaves its place either alone, once everything on
    /// it has left, for its foundation (every lower card of its suit home first, so none of them
    /// may lie under it), or at the head of a run (the cards on it still in place then being a run
    /// on it) onto a card one rank up of the other colour lying open on a pile, or a king onto an
    /// empty pile. This takes every road that might be open as open: a stock or foundation card as
    /// at hand whenever a card it may lie on can be open (a king: always), a pile as emptied
    /// whenever a king wants it, and the order of events as free as can be; so a card it finds
    /// stuck is stuck in every game from here, and the position is lost. Without
    /// <paramref name="entering"/> a stock or foundation card counts as at hand whenever wanted.
    /// </summary>
    public int StuckCard(bool entering = true)
    {
        Span<sbyte> pileOf = stackalloc sbyte[52];
        Span<sbyte> at = stackalloc sbyte[52];
        Span<bool> leaves = stackalloc bool[52];
        Span<bool> enter = stackalloc bool[52];
        pileOf.Fill(-1);
        int inTableau = 0;
        for (int p = 0; p < Piles; p++)
        {
            for (int k = 0; k < _count[p]; k++)
            {
                int c = _pile[p][k];
                pileOf[c] = (sbyte)p;
                at[c] = (sbyte)k;
                inTableau++;
            }
        }
        int left = 0;
        bool changed = true;
        if (!entering) enter.Fill(true);
        while (changed && left < inTableau)
        {
            changed = false;
            if (entering)
            {
                // A card out of the tableau can come (back) onto it only if a card it may lie on can
                // be open there at some time, or can come onto it in turn; a king takes an empty pile.
                for (int c = 0; c < 52; c++)
                {
                    if (enter[c] || pileOf[c] >= 0) continue;
                    bool can = Rank(c) == 13;
                    int f = IsRed(c) ? 2 : 0;
                    for (int t = f; t < f + 2 && !can; t++)
                    {
                        int parent = t * 13 + Rank(c);
                        int q = pileOf[parent];
                        if (q < 0) can = enter[parent];
                        else
                        {
                            int k = at[parent];
                            can = leaves[parent] || k == _count[q] - 1 || leaves[_pile[q][k + 1]];
                        }
                    }
                    if (can) { enter[c] = true; changed = true; }
                }
            }
            for (int p = 0; p < Piles; p++)
            {
                int n = _count[p];
                for (int k = n - 1; k >= 0; k--)
                {
                    int c = _pile[p][k];
                    if (leaves[c]) continue;
                    // How far up the cards on it still in place could ride along: the run on it.
                    int top = k;
                    if (k >= _down[p])
                    {
                        while (top + 1 < n && Follows(_pile[p][top + 1], _pile[p][top])) top++;
                    }
                    // The riders are those up to the first card whose own card above has gone already.
                    int riders = -1;
                    for (int i = k; i <= top; i++)
                    {
                        if (i == n - 1 || leaves[_pile[p][i + 1]]) { riders = i; break; }
                    }
                    if (riders < 0) continue;
                    if (!CanLeave(c, riders == k, pileOf, at, leaves, enter)) continue;
                    for (int i = k; i <= riders; i++)
                    {
                        int rider = _pile[p][i];
                        if (!leaves[rider]) { leaves[rider] = true; left++; }
                    }
                    changed = true;
                }
            }
        }
        if (left == inTableau) return -1;
        for (int p = 0; p < Piles; p++)
        {
            for (int k = 0; k < _count[p]; k++)
            {
                if (!leaves[_pile[p][k]]) return _pile[p][k];
            }
        }
        return -1;
    }

    /// <summary>Whether a card may lie on another in a run: one rank down, the other colour.</summary>
    private static bool Follows(int card, int under) => Rank(under) == Rank(card) + 1 && IsRed(under) != IsRed(card);

    /// <summary>Whether a tableau card free to be lifted (alone, or with a run on it) has a road
    /// out given the cards known so far to be able to leave.</summary>
    private bool CanLeave(int c, bool alone, ReadOnlySpan<sbyte> pileOf, ReadOnlySpan<sbyte> at, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> enter)
    {
        int s = Suit(c), r = Rank(c);
        if (r == 13) return true;
        if (alone)
        {
            bool home = true;
            for (int rr = _home[s] + 1; rr < r && home; rr++)
            {
                int lower = s * 13 + rr - 1;
                // A lower card in the stock can come home any time; one in the tableau must leave first.
                if (pileOf[lower] >= 0 && !leaves[lower]) home = false;
            }
            if (home) return true;
        }
        int first = IsRed(c) ? 2 : 0;
        for (int t = first; t < first + 2; t++)
        {
            int target = t * 13 + r; // one rank up
            int q = pileOf[target];
            // A target out of the tableau must first be able to come onto it.
            if (q < 0) { if (enter[target]) return true; continue; }
            if (leaves[target]) return true;
            int k = at[target];
            if (k == _count[q] - 1 || leaves[_pile[q][k + 1]]) return true;
        }
        return false;
    }
}
