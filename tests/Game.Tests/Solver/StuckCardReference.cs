/*
 * Finds a card that is held down for good by assuming at first that no tableau card moves and then
 * proving, pass by pass, which ones can. Flags for tableau cards that can leave, cards that can
 * come onto the tableau and talon cards that can be taken off feed one another through the local
 * functions, which read them live. Flags only turn from false to true, so the passes end once one
 * adds nothing or the whole tableau is free. A tableau card still unflagged then is the answer.
 */
namespace Game.Tests.Solver;

/// <summary>
/// The check for cards shut in as it was first written, one card at a time over plain flags,
/// read through the table's public view only: slow but easy to follow, kept to hold the quick
/// form in <see cref="SearchTable.StuckCard"/> to the same answer on every position.
/// </summary>
internal static class StuckCardReference
{
    private const int Piles = SearchTable.Piles;

    private static int Rank(int c) => SearchTable.Rank(c);

    private static bool IsRed(int c) => SearchTable.IsRed(c);

    private static bool Follows(int card, int under) => Rank(under) == Rank(card) + 1 && IsRed(under) != IsRed(card);

    /// <summary>The card found shut in (the lowest in the first pile holding one), or -1.</summary>
    public static int StuckCard(SearchTable t, StuckRules rules = StuckRules.All)
    {
        bool entering = (rules & StuckRules.Entering) != 0;
        // The turns of three count only together with Entering and draw three; with draw one,
        // asking for TalonTurns or not gives the same answer.
        bool turns = entering && t.Draw == 3 && (rules & StuckRules.TalonTurns) != 0;
        bool kingsNeedRoom = (rules & StuckRules.KingsNeedRoom) != 0;
        var pileOf = new sbyte[52];
        var at = new sbyte[52];
        var leaves = new bool[52];
        var enter = new bool[52];
        var gone = new bool[52];
        var inTalon = new bool[52];
        var reachedNow = new bool[52];
        var upTo = new sbyte[4];
        for (int s = 0; s < 4; s++) upTo[s] = (sbyte)t.Home(s);
        Array.Fill(pileOf, (sbyte)-1);
        int inTableau = 0;
        for (int p = 0; p < Piles; p++)
        {
            for (int k = 0; k < t.PileCount(p); k++)
            {
                int c = t.PileCard(p, k);
                pileOf[c] = (sbyte)p;
                at[c] = (sbyte)k;
                inTableau++;
            }
        }
        int n = t.TalonCount;
        if (turns)
        {
            for (int i = 0; i < n; i++) inTalon[t.TalonCard(i)] = true;
            Span<int> reach = stackalloc int[52];
            int r = t.ReachableTalon(reach);
            // This array goes by position in the talon, while inTalon and gone go by card.
            for (int i = 0; i < r; i++) reachedNow[reach[i]] = true;
        }
        // A part that is not asked for is answered yes in advance: cards outside the tableau then
        // count as able to come in, or as free of the talon, and block nothing.
        if (!entering) Array.Fill(enter, true);
        if (!turns) Array.Fill(gone, true);

        bool RoomForKing(int own)
        {
            if (!kingsNeedRoom) return true;
            for (int q = 0; q < Piles; q++)
            {
                // A king's own pile is left out: it empties only after the king has gone, so it
                // cannot be the room he needs. With -1 no pile is left out.
                if (q != own && (t.PileCount(q) == 0 || leaves[t.PileCard(q, 0)])) return true;
            }
            return false;
        }

        // Whether a card one rank up of the other colour can be open on a pile or come onto it.
        bool OpenAbove(int c)
        {
            int first = IsRed(c) ? 2 : 0;
            for (int s = first; s < first + 2; s++)
            {
                // Cards are numbered thirteen to a suit from the ace, so adding the rank lands one
                // rank higher: the five of suit 0 is 4, and its targets are 26 + 5 = 31 and 39 + 5
                // = 44, the sixes of suits 2 and 3. A king would run past its suit, so callers
                // must deal with kings first.
                int target = s * 13 + Rank(c);
                int q = pileOf[target];
                if (q < 0)
                {
                    if (enter[target]) return true;
                    continue;
                }
                int k = at[target];
                if (leaves[target] || k == t.PileCount(q) - 1 || leaves[t.PileCard(q, k + 1)]) return true;
            }
            return false;
        }

        bool CanEnter(int c) => Rank(c) == 13 ? RoomForKing(-1) : OpenAbove(c);

        bool GoesHome(int c)
        {
            int s = SearchTable.Suit(c), below = Rank(c) - 1, h = upTo[s];
            // upTo only saves repeating the climb, so raising it need not set changed. For a five
            // with two cards home, the three and the four must each be free; an ace needs nothing.
            while (h < below)
            {
                int next = s * 13 + h;
                if (pileOf[next] >= 0 ? !leaves[next] : !gone[next]) break;
                h++;
            }
            upTo[s] = (sbyte)h;
            return h >= below;
        }

        bool CanLeave(int c, bool alone)
        {
            // Only a card that takes no others along can go home.
            if (alone && GoesHome(c)) return true;
            if (Rank(c) == 13) return RoomForKing(pileOf[c]);
            return OpenAbove(c);
        }

        bool ComesUp(int i, int before)
        {
            // A card comes up as the third of a turn. Each card taken from before it moves it down
            // one place, so with one gone position 3 becomes 2; with two that can go, taking none,
            // one or both makes any position fit.
            if (reachedNow[i] || before >= 2 || i % 3 == 2) return true;
            if (before == 1 && i % 3 == 0) return true;
            return i + 1 < n && gone[t.TalonCard(i + 1)];
        }

        int left = 0;
        bool changed = true;
        while (changed && left < inTableau)
        {
            changed = false;
            if (entering)
            {
                for (int c = 0; c < 52; c++)
                {
                    // Talon cards wait for the loop below when the turns count; the foundation
                    // cards, which may be brought down, are still tried here.
                    if (enter[c] || pileOf[c] >= 0 || (turns && inTalon[c])) continue;
                    if (CanEnter(c)) { enter[c] = true; changed = true; }
                }
                int before = 0;
                for (int i = 0; i < n && turns; i++)
                {
                    int c = t.TalonCard(i);
                    if (!enter[c] && ComesUp(i, before))
                    {
                        if (CanEnter(c)) { enter[c] = true; changed = true; }
                        // A card that can enter is gone in the same step. One that goes home is
                        // gone without having entered, so later passes still try it for the
                        // tableau.
                        if (!gone[c] && (enter[c] || GoesHome(c)))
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
                int count = t.PileCount(p);
                for (int k = count - 1; k >= 0; k--)
                {
                    int c = t.PileCard(p, k);
                    if (leaves[c]) continue;
                    // A face-down card moves alone; a face-up one may have to take along the run
                    // built on it.
                    int top = k;
                    if (k >= t.FaceDown(p))
                    {
                        while (top + 1 < count && Follows(t.PileCard(p, top + 1), t.PileCard(p, top))) top++;
                    }
                    int riders = -1;
                    // The first card that is on top, or whose upper neighbour can leave, ends the
                    // group that must move with c. With 9, 8, 7 ending a pile and none flagged,
                    // the 9 takes both; once the 8 is flagged, the 9 goes alone. If no such card
                    // is found, something beyond the run still holds it down.
                    for (int i = k; i <= top; i++)
                    {
                        if (i == count - 1 || leaves[t.PileCard(p, i + 1)]) { riders = i; break; }
                    }
                    if (riders < 0) continue;
                    if (!CanLeave(c, riders == k)) continue;
                    for (int i = k; i <= riders; i++)
                    {
                        int rider = t.PileCard(p, i);
                        if (!leaves[rider]) { leaves[rider] = true; left++; }
                    }
                    changed = true;
                }
            }
        }
        for (int p = 0; p < Piles; p++)
        {
            for (int k = 0; k < t.PileCount(p); k++)
            {
                if (!leaves[t.PileCard(p, k)]) return t.PileCard(p, k);
            }
        }
        // With an empty tableau the passes never run and changed is still set, so the answer is
        // -1. The same holds when the last tableau card has just been freed, perhaps before the
        // talon flags have settled.
        if (changed) return -1;
        for (int i = 0; i < n; i++)
        {
            if (!gone[t.TalonCard(i)]) return t.TalonCard(i);
        }
        return -1;
    }
}
