// Finding a position's moves, each with its score for the order they are tried in.

/// <summary>
/// The order the search tries moves in, as scores: a higher score first, equal scores in the order
/// found. Each kind of move has its own score; a move's own bonus orders it within its kind (the
/// face-down cards a move turns up, at most 6, or how soon the turns bring a talon card up, at most
/// 24) and never lifts it to the kind above. Order only decides which road is tried first.
/// </summary>
internal enum MoveOrder
{
    /// <summary>A tableau card home that turns a card up (plus the face-down cards under it): the best there is.</summary>
    HomeTurningUp = 1000,

    /// <summary>Any other tableau card home.</summary>
    Home = 900,

    /// <summary>A talon card home (plus how soon the turns bring it up).</summary>
    TalonHome = 850,

    /// <summary>A whole face-up run moved to turn the card under it up (plus the face-down cards).</summary>
    RunTurningUp = 800,

    /// <summary>A talon card onto the tableau (plus how soon the turns bring it up).</summary>
    TalonToTableau = 500,

    /// <summary>A whole run moved off the last card of a pile, emptying it for a king.</summary>
    EmptiesPile = 300,

    /// <summary>Part of a run moved onto its twin: it only swaps which twin shows.</summary>
    SwapsTwins = 100,

    /// <summary>A foundation card brought back down: last.</summary>
    FromHome = 50,
}

public sealed partial class Solver
{
    // ----- the moves to try -----

    /// <summary>A shaken try of the quick search adds up to this, less one, to each score at
    /// random (see <see cref="MoveOrder"/>): enough to swap neighbouring kinds now and then,
    /// which is the point.</summary>
    private const int ShakeReach = 120;

    /// <summary>Puts a move into the list, kept in order of score, highest first and equal scores
    /// in the order they came, unless the focus rules it out. (Kept out of line: the generator
    /// calls it from nine places for a few moves each, and inlined it crowded the generator's
    /// own loops out of registers.)</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Add(SearchMove[] moves, int[] scores, ref int n, in SearchMove m, int score, Focus focus, int focusPile)
    {
        if (n == moves.Length || (focus != Focus.None && !Allowed(focus, focusPile, m.Kind, m.From, m.To))) return;
        if (_shake != null) score += _shake.Next(ShakeReach);
        int i = n++;
        // A handful of moves: insertion beats any sort.
        while (i > 0 && scores[i - 1] < score)
        {
            moves[i] = moves[i - 1];
            scores[i] = scores[i - 1];
            i--;
        }
        moves[i] = m;
        scores[i] = score;
    }

    private int Generate(SearchMove[] moves, int[] scores, Focus focus, int focusPile)
    {
        var t = _t;
        int n = 0;
        bool streamlined = _streamlined;

        // With twins alike a run slid onto its twin is there only for the twin it bared to go home
        // (see Allowed): that is the one move to look for, as the pile loop below would find it.
        if (focus == Focus.AtPile && _twins)
        {
            int top = t.TopCard(focusPile);
            if (!t.FitsHome(top)) return 0;
            int count = t.PileCount(focusPile), down = t.FaceDown(focusPile);
            Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.TableauToFoundation, focusPile, SearchTable.Suit(top), 1, top),
                count == down + 1 && down > 0 ? (int)MoveOrder.HomeTurningUp + down : (int)MoveOrder.Home, focus, focusPile);
            return n;
        }

        int firstEmpty = -1;
        for (int q = 0; q < SearchTable.Piles; q++)
        {
            if (t.PileCount(q) == 0) { firstEmpty = q; break; }
        }
        // Which pile each open card tops (kept by the table): a card fits on at most two piles
        // (or, a king, the first empty one), so looking those up beats asking every pile.
        var topOf = t.TopPiles;
        // And the cards that fit on any of them, one bit each: most open cards fit nowhere, and a
        // bit says so before their targets are looked up.
        ulong fits = FitOnTops(t.TopCards);
        if (firstEmpty >= 0) fits |= Kings;
        ulong homeward = t.NextHomeCards();

        // Most focused positions allow a few moves only; the cards that could make them are
        // picked out before their moves are looked for (Add still checks each move). After a run
        // slid onto its twin only the two cards that fit the twin bared can come to its pile;
        // after a pile emptied, only kings.
        int fitA = -2, fitB = -2;
        bool kingsOnly = focus == Focus.KingToEmpty;
        // After a foundation card came down, the card it bared at home may follow it.
        int bared = -2;
        if (focus == Focus.AtPile || focus == Focus.FromHome)
        {
            int open = t.TopCard(focusPile);
            int below = SearchTable.Rank(open) - 1, first = SearchTable.IsRed(open) ? 2 : 0;
            fitA = below >= 1 ? first * 13 + below - 1 : -2;
            fitB = below >= 1 ? (first + 1) * 13 + below - 1 : -2;
            if (focus == Focus.FromHome && below >= 1) bared = open - 1;
        }

        // The cards a focused position may move, as bits (all of them without a focus).
        ulong wanted = ~0UL;
        if (focus != Focus.None)
        {
            wanted = (fitA >= 0 ? 1UL << fitA : 0) | (fitB >= 0 ? 1UL << fitB : 0) | (bared >= 0 ? 1UL << bared : 0) | (kingsOnly ? Kings : 0);
        }

        for (int p = 0; p < SearchTable.Piles; p++)
        {
            int count = t.PileCount(p);
            if (count == 0) continue;
            int down = t.FaceDown(p);
            int top = t.TopCard(p);
            // Only the focus pile's own cards may do more than come onto it.
            bool any = focus == Focus.None || (focus == Focus.AtPile && p == focusPile);
            if (any && (homeward >> top & 1) != 0)
            {
                // Going home and turning a card up is the best there is.
                Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.TableauToFoundation, p, SearchTable.Suit(top), 1, top),
                    count == down + 1 && down > 0 ? (int)MoveOrder.HomeTurningUp + down : (int)MoveOrder.Home, focus, focusPile);
            }
            // The open cards of the pile that fit somewhere, taken from the bottom up.
            ulong hits = t.FaceUpCards(p) & fits & (any ? ~0UL : wanted);
            while (hits != 0)
            {
                int card = LowestInPile(t, hits);
                hits &= ~(1UL << card);
                int k = t.Height(card);
                // Empty piles are alike: trying one of them is trying them all.
                Targets(card, topOf, firstEmpty, out int qa, out int qb);
                bool whole = k == down;
                int score;
                if (whole && down > 0) score = (int)MoveOrder.RunTurningUp + down;
                else if (whole && SearchTable.Rank(card) == 13) continue;            // a king from an empty pile to an empty pile
                else if (whole) score = (int)MoveOrder.EmptiesPile;
                else if (streamlined) continue;
                else if (_twins && !t.FitsHome(t.PileCard(p, k - 1))) continue; // its only use, with twins alike, is the twin it bares going home (see Allowed)
                else score = (int)MoveOrder.SwapsTwins;
                if (qa != p) Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.TableauToTableau, p, qa, count - k, card), score, focus, focusPile);
                if (qb >= 0 && qb != p) Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.TableauToTableau, p, qb, count - k, card), score, focus, focusPile);
            }
        }

        var reach = t.ReachableIndices();
        int r = reach.Length;
        for (int i = 0; i < r; i++)
        {
            int index = reach[i];
            int card = t.TalonCard(index);
            if ((((fits | homeward) & wanted) >> card & 1) == 0) continue;
            // The sooner the turns bring a card up, the sooner it is tried.
            int nearer = r - i;
            if ((homeward >> card & 1) != 0)
            {
                var m = SearchTable.Of(SearchMoveKind.TalonToFoundation, -1, SearchTable.Suit(card), 1, card);
                m.TalonIndex = (byte)index;
                Add(moves, scores, ref n, m, (int)MoveOrder.TalonHome + nearer, focus, focusPile);
            }
            if ((fits >> card & 1) == 0) continue;
            Targets(card, topOf, firstEmpty, out int qa, out int qb);
            var onto = SearchTable.Of(SearchMoveKind.TalonToTableau, -1, qa, 1, card);
            onto.TalonIndex = (byte)index;
            Add(moves, scores, ref n, onto, (int)MoveOrder.TalonToTableau + nearer, focus, focusPile);
            if (qb >= 0)
            {
                onto.To = (sbyte)qb;
                Add(moves, scores, ref n, onto, (int)MoveOrder.TalonToTableau + nearer, focus, focusPile);
            }
        }

        if (streamlined) return n;
        for (int s = 0; s < 4; s++)
        {
            int h = t.Home(s);
            if (h == 0) continue;
            int card = s * 13 + h - 1;
            // A card that is safe at home is never wanted back.
            if ((fits >> card & 1 & wanted >> card) == 0 || IsSafeHome(card)) continue;
            Targets(card, topOf, firstEmpty, out int qa, out int qb);
            if (qa >= 0) Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.FoundationToTableau, s, qa, 1, card), (int)MoveOrder.FromHome, focus, focusPile);
            if (qb >= 0) Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.FoundationToTableau, s, qb, 1, card), (int)MoveOrder.FromHome, focus, focusPile);
        }
        return n;
    }

    private const ulong Kings = 1UL << 12 | 1UL << 25 | 1UL << 38 | 1UL << 51;

    /// <summary>The cards that may be laid on some of the given top cards (bits), kings aside:
    /// one rank down and the other colour.</summary>
    private static ulong FitOnTops(ulong tops)
    {
        const ulong suit = (1UL << 13) - 1;
        // Bit r - 1 for each rank r topped in red, and in black; shifted down one, bit r - 2: the
        // rank that lies on it (aces take nothing).
        ulong onRed = ((tops | tops >> 13) & suit) >> 1;
        ulong onBlack = ((tops >> 26 | tops >> 39) & suit) >> 1;
        return onRed << 26 | onRed << 39 | onBlack | onBlack << 13;
    }

    /// <summary>Of some cards of one pile (as bits, at least one), the one lying lowest.</summary>
    private static int LowestInPile(SearchTable t, ulong cards)
    {
        int best = System.Numerics.BitOperations.TrailingZeroCount(cards);
        // Mostly one card fits: only then is there nothing to compare.
        for (ulong rest = cards & (cards - 1); rest != 0; rest &= rest - 1)
        {
            int c = System.Numerics.BitOperations.TrailingZeroCount(rest);
            if (t.Height(c) < t.Height(best)) best = c;
        }
        return best;
    }

    /// <summary>The piles a card may be laid on, lower first (-1 for none): the two that end in a
    /// card one rank up of the other colour, or for a king the first empty pile.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Targets(int card, ReadOnlySpan<sbyte> topOf, int firstEmpty, out int qa, out int qb)
    {
        int r = SearchTable.Rank(card);
        if (r == 13)
        {
            qa = firstEmpty;
            qb = -1;
            return;
        }
        int first = SearchTable.IsRed(card) ? 2 : 0;
        int a = topOf[first * 13 + r], b = topOf[(first + 1) * 13 + r];
        qa = a < 0 || (b >= 0 && b < a) ? b : a;
        qb = qa == a ? b : a;
        if (qa < 0) { qa = qb; qb = -1; }
    }
}
