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
    /// A card that no sequence of moves can ever take from where it lies (a tableau card from its
    /// place, a talon card from the talon), or -1 when every card might still get away. Such a
    /// card never reaches its foundation, so the position is lost. A tableau card first leaves its
    /// place either alone, once everything on it has left, for its foundation (every lower card of
    /// its suit home first, so none of them may lie under it), or at the head of a run (the cards
    /// on it still in place then being a run on it) onto a card one rank up of the other colour
    /// lying open on a pile, or a king onto an empty pile. A talon card leaves when it is the
    /// waste top, for its foundation or onto such an open card. This takes every road that might
    /// be open as open: a foundation card as at hand whenever a card it may lie on can be open, a
    /// talon card too whenever the turns might bring it up, a pile as empty for a king whenever it
    /// is or its lowest card can leave, and the order of events as free as can be; so a card it
    /// finds stuck is stuck in every game from here. <paramref name="rules"/> leaves parts out
    /// (see <see cref="StuckRules"/>), each only taking more roads as open.
    /// </summary>
    public int StuckCard(StuckRules rules = StuckRules.All)
    {
        bool entering = (rules & StuckRules.Entering) != 0;
        bool turns = entering && Draw == 3 && (rules & StuckRules.TalonTurns) != 0;
        _kingsNeedRoom = (rules & StuckRules.KingsNeedRoom) != 0;
        Span<sbyte> pileOf = stackalloc sbyte[52];
        Span<sbyte> at = stackalloc sbyte[52];
        Span<bool> leaves = stackalloc bool[52];
        Span<bool> enter = stackalloc bool[52];
        // Talon cards: whether one can ever leave the talon (home or onto the tableau), and which
        // talon places the turns reach from the cursor as it is.
        Span<bool> gone = stackalloc bool[52];
        Span<bool> inTalon = stackalloc bool[52];
        Span<bool> reachedNow = stackalloc bool[52];
        Span<sbyte> upTo = stackalloc sbyte[4];
        for (int s = 0; s < 4; s++) upTo[s] = (sbyte)_home[s];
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
        int n = _talonCount;
        if (turns)
        {
            for (int i = 0; i < n; i++) inTalon[_talon[i]] = true;
            Span<int> reach = stackalloc int[52];
            int r = ReachableTalon(reach);
            for (int i = 0; i < r; i++) reachedNow[reach[i]] = true;
        }
        if (!entering) enter.Fill(true);
        // With draw one (or the turns left out) any talon card comes up whenever wanted; asking
        // besides whether it can ever leave the talon cut not one position more over draw-one
        // seeds 1 to 300 and only lengthened the check, so it is taken as able to.
        if (!turns) gone.Fill(true);
        // Most positions let every tableau card go within a round or two: the loop stops as soon as
        // all have. (Waiting on for every talon card as well cost a tenth of the check's time, and
        // found no more in 30,000 positions of draw-three searches.)
        int left = 0;
        bool changed = true;
        while (changed && left < inTableau)
        {
            changed = false;
            if (entering)
            {
                // A card out of the tableau can come (back) onto it only if a card it may lie on can
                // be open there at some time, or can come onto it in turn; a king needs a pile that
                // can be empty. A talon card must come to the waste top as well (below).
                for (int c = 0; c < 52; c++)
                {
                    if (enter[c] || pileOf[c] >= 0 || (turns && inTalon[c])) continue;
                    if (CanEnter(c, pileOf, at, leaves, enter)) { enter[c] = true; changed = true; }
                }
                // The talon in order, counting the cards before each one that can ever leave.
                int before = 0;
                for (int i = 0; i < n && turns; i++)
                {
                    int c = _talon[i];
                    // (A card that may go home may also be wanted on the tableau: both are asked.)
                    if (!enter[c] && ComesUp(i, before, reachedNow, gone))
                    {
                        if (CanEnter(c, pileOf, at, leaves, enter)) { enter[c] = true; changed = true; }
                        if (!gone[c] && (enter[c] || GoesHome(c, pileOf, leaves, gone, upTo)))
                        {
                            gone[c] = true;
                            changed = true;
                        }
                    }
                    if (gone[c]) before++;
                }
            }
            for (int p = 0; p < Piles && left < inTableau; p++)
            {
                int count = _count[p];
                for (int k = count - 1; k >= 0; k--)
                {
                    int c = _pile[p][k];
                    if (leaves[c]) continue;
                    // How far up the cards on it still in place could ride along: the run on it.
                    int top = k;
                    if (k >= _down[p])
                    {
                        while (top + 1 < count && Follows(_pile[p][top + 1], _pile[p][top])) top++;
                    }
                    // The riders are those up to the first card whose own card above has gone already.
                    int riders = -1;
                    for (int i = k; i <= top; i++)
                    {
                        if (i == count - 1 || leaves[_pile[p][i + 1]]) { riders = i; break; }
                    }
                    if (riders < 0) continue;
                    if (!CanLeave(c, riders == k, pileOf, at, leaves, enter, gone, upTo)) continue;
                    for (int i = k; i <= riders; i++)
                    {
                        int rider = _pile[p][i];
                        if (!leaves[rider]) { leaves[rider] = true; left++; }
                    }
                    changed = true;
                }
            }
        }
        for (int p = 0; p < Piles; p++)
        {
            for (int k = 0; k < _count[p]; k++)
            {
                if (!leaves[_pile[p][k]]) return _pile[p][k];
            }
        }
        // A talon card that can never leave counts only once nothing more can change.
        if (changed) return -1;
        for (int i = 0; i < n; i++)
        {
            if (!gone[_talon[i]]) return _talon[i];
        }
        return -1;
    }

    /// <summary>
    /// Whether the turns of three can ever bring talon place <paramref name="i"/> to the top of the
    /// waste, with <paramref name="before"/> of the cards before it able to leave. The turns reach
    /// a card from the cursor as it is, or (after a recycle, which starts the count again) at
    /// places 2, 5, 8, ... and the last. Taking the waste top out leaves the places after it as
    /// the turns of that round find them, so a card moves into another round's reach only by
    /// cards before it leaving (each shifts it one place down: with two or more, one of three
    /// places in a row is on a turn); and it is the top at once when the card on it leaves, which
    /// is also the only way for it to become the last card.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool ComesUp(int i, int before, ReadOnlySpan<bool> reachedNow, ReadOnlySpan<bool> gone)
    {
        if (reachedNow[i] || before >= 2 || i % 3 == 2) return true;
        if (before == 1 && i % 3 == 0) return true;
        return i + 1 < _talonCount && gone[_talon[i + 1]];
    }

    /// <summary>Whether a card out of the tableau has somewhere on it to go: a king an empty pile
    /// (taken as always there), another card a card one rank up of the other colour that can be
    /// open on a pile or can come onto it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool CanEnter(int c, ReadOnlySpan<sbyte> pileOf, ReadOnlySpan<sbyte> at, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> enter)
    {
        if (Rank(c) == 13) return RoomForKing(-1, leaves);
        int f = IsRed(c) ? 2 : 0;
        for (int t = f; t < f + 2; t++)
        {
            int parent = t * 13 + Rank(c);
            int q = pileOf[parent];
            if (q < 0)
            {
                if (enter[parent]) return true;
                continue;
            }
            int k = at[parent];
            if (leaves[parent] || k == _count[q] - 1 || leaves[_pile[q][k + 1]]) return true;
        }
        return false;
    }

    /// <summary>Whether every lower card of a card's suit not yet home might get there first: a
    /// tableau one must be able to leave its place, a talon one the talon. <paramref name="upTo"/>
    /// keeps, per suit, the rank up to which that is known already: cards only ever become able
    /// to leave, so it only moves up.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool GoesHome(int c, ReadOnlySpan<sbyte> pileOf, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> gone, Span<sbyte> upTo)
    {
        int s = Suit(c), below = Rank(c) - 1, h = upTo[s];
        while (h < below)
        {
            int next = s * 13 + h; // the card of rank h + 1
            if (pileOf[next] >= 0 ? !leaves[next] : !gone[next]) break;
            h++;
        }
        upTo[s] = (sbyte)h;
        return h >= below;
    }

    private bool _kingsNeedRoom;

    /// <summary>Whether a pile other than <paramref name="own"/> can ever be empty for a king: it
    /// is now, or its lowest card can leave (taking with it, or after, everything on it). Not
    /// asked, a king counts as always finding room.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool RoomForKing(int own, ReadOnlySpan<bool> leaves)
    {
        if (!_kingsNeedRoom) return true;
        for (int q = 0; q < Piles; q++)
        {
            if (q != own && (_count[q] == 0 || leaves[_pile[q][0]])) return true;
        }
        return false;
    }

    /// <summary>Whether a card may lie on another in a run: one rank down, the other colour.</summary>
    private static bool Follows(int card, int under) => Rank(under) == Rank(card) + 1 && IsRed(under) != IsRed(card);

    /// <summary>Whether a tableau card free to be lifted (alone, or with a run on it) has a road
    /// out given the cards known so far to be able to leave.</summary>
    private bool CanLeave(int c, bool alone, ReadOnlySpan<sbyte> pileOf, ReadOnlySpan<sbyte> at, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> enter, ReadOnlySpan<bool> gone, Span<sbyte> upTo)
    {
        int r = Rank(c);
        // (A lower card of its suit lying under it has not left: that road stays shut.)
        if (alone && GoesHome(c, pileOf, leaves, gone, upTo)) return true;
        if (r == 13) return RoomForKing(pileOf[c], leaves);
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
