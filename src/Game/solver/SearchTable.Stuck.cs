using System.Numerics;

// The check for cards that can never leave, which proves a position lost early.

/// <summary>The parts of the check for cards shut in (see <see cref="SearchTable.StuckCard"/>);
/// each can be left out, to measure it or to check that it never calls a winnable position lost.</summary>
[Flags]
public enum StuckRules
{
    /// <summary>Stock and foundation cards count as at hand whenever wanted.</summary>
    None = 0,

    /// <summary>A card out of the tableau comes onto it only where a card it may lie on can be open.</summary>
    Entering = 1,

    /// <summary>With draw three, a talon card is played only when the turns of three can bring it
    /// to the top of the waste (asked only together with <see cref="Entering"/>).</summary>
    TalonTurns = 2,

    /// <summary>A king moves only to a pile that can be empty: one that is, or whose lowest card
    /// can leave.</summary>
    KingsNeedRoom = 4,

    All = Entering | TalonTurns | KingsNeedRoom,
}

public sealed partial class SearchTable
{
    // ----- cards that can never leave -----

    /// <summary>
    /// A tableau card that no sequence of moves can ever take from its place, or -1 when every one
    /// might still get away: the lowest card of the first pile that holds one (nothing under such a
    /// card can leave either). Such a card never reaches its foundation, so the position is lost. (A
    /// talon card that can never leave the talon counts only for what it holds back: see the loop
    /// below.) A tableau card first leaves its place either alone, once everything on it has left, for
    /// its foundation (every lower card of its suit home first, so none of them may lie under it), or
    /// at the head of a run (the cards on it still in place then being a run on it) onto a card one
    /// rank up of the other colour lying open on a pile, or a king onto an empty pile. A talon card
    /// leaves when it is the waste top, for its foundation or onto such an open card. This takes every
    /// road that might be open as open: a foundation card as at hand whenever a card it may lie on can
    /// be open, a talon card too whenever the turns might bring it up, a pile as empty for a king
    /// whenever it is or its lowest card can leave, and the order of events as free as can be; so a
    /// card it finds stuck is stuck in every game from here. <paramref name="rules"/> leaves parts out
    /// (see <see cref="StuckRules"/>), each only taking more roads as open.
    /// </summary>
    public int StuckCard(StuckRules rules = StuckRules.All)
    {
        bool entering = (rules & StuckRules.Entering) != 0;
        bool turns = entering && Draw == 3 && (rules & StuckRules.TalonTurns) != 0;
        bool kingsNeedRoom = (rules & StuckRules.KingsNeedRoom) != 0;
        ulong home = 0;
        for (int s = 0; s < 4; s++) home |= ((1UL << _home[s]) - 1) << (13 * s);
        int n = _talonCount;
        ulong talon = 0;
        for (int i = 0; i < n; i++) talon |= 1UL << _talon[i];
        ulong outside = home | talon;
        if (outside == AllCards) return -1;

        // What is known so far, one bit per card. Cards only ever become able to leave, so each
        // pile's cards that can leave are the top of it from some height down (everything on a
        // card leaves before it, or with it): that height per pile says it all. A tableau card
        // can be open when it lies at most one card below that height.
        Span<int> low = stackalloc int[Piles];
        ulong leaves = 0, open = 0;
        int unfinished = 0, empty = 0;
        for (int p = 0; p < Piles; p++)
        {
            int count = _count[p];
            low[p] = count;
            if (count == 0) empty |= 1 << p;
            else
            {
                open |= 1UL << _pile[p][count - 1];
                unfinished |= 1 << p;
            }
        }
        // Cards out of the tableau able to come onto it; with draw three the talon ones only once
        // they can come up, and they are asked separately (below).
        ulong enter = entering ? 0 : outside;
        ulong askEnter = entering ? (turns ? home : outside) : 0;
        // Talon cards that can ever leave the talon. With draw one (or the turns left out) any
        // talon card comes up whenever wanted; asking besides whether it can ever leave the talon
        // cut not one position more over draw-one seeds 1 to 300 and only lengthened the check,
        // so it is taken as able to.
        ulong gone = turns ? 0 : talon;
        ulong reached = turns ? ReachedPlaces() : 0;

        // Most positions let every tableau card go within a round or two: the loop stops as soon
        // as all have. (Waiting on for every talon card as well cost a tenth of the check's time,
        // and found no more in 30,000 positions of draw-three searches.)
        bool changed = true;
        while (changed)
        {
            changed = false;
            // A card out of the tableau can come (back) onto it only if a card it may lie on can
            // be open there at some time, or can come onto it in turn; a king needs a pile that
            // can be empty.
            for (ulong wait = askEnter & ~enter; wait != 0; wait &= wait - 1)
            {
                int c = BitOperations.TrailingZeroCount(wait);
                ulong parents = Parents[c];
                if (parents == 0 ? !kingsNeedRoom || empty != 0 : (parents & (open | enter)) != 0)
                {
                    enter |= 1UL << c;
                    changed = true;
                }
            }
            // A talon card must come to the waste top as well: the talon in order, counting the
            // cards before each one that can ever leave.
            if (turns && (talon & ~enter) != 0)
            {
                int before = 0;
                for (int i = 0, third = 0; i < n; i++, third = third == 2 ? 0 : third + 1)
                {
                    int c = _talon[i];
                    ulong bit = 1UL << c;
                    if ((enter & bit) == 0
                        && ((reached >> i & 1) != 0 || before >= 2 || third == 2 || (before == 1 && third == 0)
                            || (i + 1 < n && (gone >> _talon[i + 1] & 1) != 0)))
                    {
                        // (A card that may go home may also be wanted on the tableau: both are asked.)
                        ulong parents = Parents[c];
                        if (parents == 0 ? !kingsNeedRoom || empty != 0 : (parents & (open | enter)) != 0)
                        {
                            enter |= bit;
                            changed = true;
                        }
                        if ((gone & bit) == 0 && ((enter & bit) != 0 || (Below[c] & ~(home | gone | leaves)) == 0))
                        {
                            gone |= bit;
                            changed = true;
                        }
                    }
                    if ((gone & bit) != 0) before++;
                }
            }
            // Each pile from the lowest card known to leave down, as far as a run reaches: a card
            // leaves alone for its foundation (every lower card of its suit gone first, so none of
            // them under it) or, alone or carrying the run on it, onto a card one rank up of the
            // other colour that can be open, or a king to a pile that can be empty.
            for (int piles = unfinished; piles != 0; piles &= piles - 1)
            {
                int p = BitOperations.TrailingZeroCount(piles);
                var pile = _pile[p];
                int down = _down[p];
                int h = low[p];
                int k = h - 1;
                while (true)
                {
                    int c = pile[k];
                    ulong parents = Parents[c];
                    // (A king's own pile is never among those that can be empty while it is still
                    // to leave, so any of them will do.)
                    bool leave = (k == h - 1 && (Below[c] & ~(home | gone | leaves)) == 0)
                        || (parents == 0 ? !kingsNeedRoom || empty != 0 : (parents & (open | enter)) != 0);
                    if (leave)
                    {
                        for (int i = k; i < h; i++) leaves |= 1UL << pile[i];
                        open |= leaves;
                        changed = true;
                        h = k;
                        if (k == 0)
                        {
                            unfinished &= ~(1 << p);
                            empty |= 1 << p;
                            break;
                        }
                        open |= 1UL << pile[k - 1];
                    }
                    // The run on the next card down rides along with it.
                    else if (k <= down || (Parents[pile[k]] >> pile[k - 1] & 1) == 0) break;
                    k--;
                }
                low[p] = h;
            }
            if (unfinished == 0) return -1;
        }
        return _pile[BitOperations.TrailingZeroCount(unfinished)][0];
    }

    private const ulong AllCards = (1UL << 52) - 1;

    /// <summary>Per card, the two cards it may lie on (one rank up, the other colour); none for a king.</summary>
    private static readonly ulong[] Parents = MakeParents();

    /// <summary>Per card, the lower cards of its suit.</summary>
    private static readonly ulong[] Below = MakeBelow();

    private static ulong[] MakeParents()
    {
        var parents = new ulong[52];
        for (int c = 0; c < 52; c++)
        {
            if (Rank(c) == 13) continue;
            int first = IsRed(c) ? 2 : 0;
            for (int t = first; t < first + 2; t++) parents[c] |= 1UL << (t * 13 + Rank(c));
        }
        return parents;
    }

    private static ulong[] MakeBelow()
    {
        var below = new ulong[52];
        for (int c = 0; c < 52; c++) below[c] = (1UL << c) - (1UL << (13 * Suit(c)));
        return below;
    }

    /// <summary>
    /// The talon places the turns of three reach from the cursor as it is, one bit each (see
    /// <see cref="ReachableTalon"/>). They depend on the talon's size and the cursor only: each
    /// pair's places are worked out once and kept, marked with the top bit (no place has it) so
    /// that a pair reaching nothing is kept too. (Two threads may both work out missing places;
    /// they make the same.)
    /// </summary>
    private ulong ReachedPlaces()
    {
        int slot = _talonCount * 53 + _cursor;
        ulong places = ReachedThree[slot];
        if (places != 0) return places;
        places = 1UL << 63;
        int n = _talonCount;
        ulong seenCursor = 0;
        int c = _cursor;
        while ((seenCursor >> c & 1) == 0)
        {
            seenCursor |= 1UL << c;
            if (c > 0) places |= 1UL << (c - 1);
            c = c == n ? 0 : Math.Min(c + Draw, n);
        }
        ReachedThree[slot] = places;
        return places;
    }

    private static readonly ulong[] ReachedThree = new ulong[53 * 53];
}
