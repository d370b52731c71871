// The foundation moves that cannot be wrong, played without branching.

public sealed partial class Solver
{
    // ----- safe moves home -----

    /// <summary>
    /// A card is safe on its foundation when nothing could ever need it in the tableau: the cards
    /// that could lie on it (the other colour, one rank down) are both home, and so are the cards
    /// that could lie on those (its colour, two ranks down). Aces and twos are always safe.
    /// </summary>
    private bool IsSafeHome(int card)
    {
        int r = SearchTable.Rank(card);
        if (r <= 2) return true;
        int s = SearchTable.Suit(card);
        bool red = s < 2;
        int o1 = red ? 2 : 0, o2 = red ? 3 : 1, same = s ^ 1;
        return _t.Home(o1) >= r - 1 && _t.Home(o2) >= r - 1 && _t.Home(same) >= r - 2;
    }

    private bool _alikeHome;

    /// <summary>
    /// Plays, without branching, the foundation moves that cannot be wrong: a card safe at home
    /// (see <see cref="IsSafeHome"/>), and cards whose place at home plays exactly like their
    /// place now, because a foundation top may come back down onto the tableau:
    /// <list type="bullet">
    /// <item>a tableau top lying on a card it may lie on: brought down again it lies there as
    /// before (but for <paramref name="held"/>, the card just brought down, which must first get
    /// its use);</item>
    /// <item>with draw one, a talon card: every talon card is at hand at any time, and coming
    /// down from home it goes where it would have gone from the talon;</item>
    /// <item>with draw three, the talon's last card while the turns go round from the start:
    /// taking out the last card moves no other card's turn of three, and only lets the one
    /// before it show at the end of a round as well.</item>
    /// </list>
    /// Each goes only when the card below it at home is never wanted back (see
    /// <see cref="CoversNothingWanted"/>).
    /// </summary>
    private void PlaySafeMoves(int held)
    {
        var t = _t;
        bool again = true;
        while (again)
        {
            again = false;
            // Mostly no top fits home at all: one test says so for every pile, and the cards that
            // fit, as bits, say it of each pile's top.
            ulong homeward = t.NextHomeCards();
            for (int p = 0; p < SearchTable.Piles && (t.TopCards & homeward) != 0; p++)
            {
                int top = t.TopCard(p);
                if (top < 0 || (homeward >> top & 1) == 0 || !FittingTopGoesHome(p, top, held)) continue;
                var m = SearchTable.Of(SearchMoveKind.TableauToFoundation, p, SearchTable.Suit(top), 1, top);
                t.Apply(ref m);
                PushPath(m);
                homeward = t.NextHomeCards();
                again = true;
            }
            // Reaching a talon card is free only while the stock can be turned over without end:
            // with a pass limit the cards turned past may be gone for good.
            if (_alikeHome && _t.TalonCount > 0 && !_t.PassesLimited)
            {
                if (_t.Draw == 1)
                {
                    for (int i = 0; i < _t.TalonCount && !again; i++)
                    {
                        if (TalonAlikeHome(_t.TalonCard(i))) again = TalonHome(i);
                    }
                }
                else if (LastTalonGoesHome())
                {
                    again = TalonHome(_t.TalonCount - 1);
                }
                if (again) continue;
            }
            // With draw three, taking a card out of the talon changes which cards the turns of
            // three bring up, so only draw one may send the waste top home without asking.
            int w = t.WasteTop;
            if (t.Draw == 1 && w >= 0 && t.FitsHome(w) && IsSafeHome(w))
            {
                var m = SearchMove.Of(SearchMoveKind.WasteToFoundation, -1, SearchTable.Suit(w));
                t.Apply(ref m);
                PushPath(m);
                again = true;
            }
        }
    }

    /// <summary>Whether pile <paramref name="p"/>'s top card goes home on its own (see
    /// <see cref="PlaySafeMoves"/>).</summary>
    private bool TopGoesHome(int p, int held)
    {
        var t = _t;
        int n = t.PileCount(p);
        if (n == 0) return false;
        int top = t.PileCard(p, n - 1);
        return t.FitsHome(top) && FittingTopGoesHome(p, top, held);
    }

    /// <summary><see cref="TopGoesHome"/> of a top known to fit home.</summary>
    private bool FittingTopGoesHome(int p, int top, int held)
    {
        var t = _t;
        int n = t.PileCount(p);
        bool alike = _alikeHome && top != held && n - 2 >= t.FaceDown(p) && LiesOnParent(top, t.PileCard(p, n - 2)) && CoversNothingWanted(top);
        return alike || IsSafeHome(top);
    }

    /// <summary>Whether, with draw three, the talon's last card goes home on its own (see
    /// <see cref="PlaySafeMoves"/>).</summary>
    private bool LastTalonGoesHome() =>
        _alikeHome && _t.TalonCount > 0 && (_t.WasteCount % 3 == 0 || _t.StockCount == 0) && TalonAlikeHome(_t.TalonCard(_t.TalonCount - 1));

    /// <summary>
    /// Whether a move just made, from a position with nothing left to send home, may have given
    /// something to send. With the foundations as they were, only the tops of the piles it
    /// touched and (a talon card taken) the waste top or the talon's end can have changed; a
    /// draw-one talon card that goes home now went before.
    /// </summary>
    private bool MayFreeSafeMove(in SearchMove m)
    {
        var t = _t;
        bool someTop = (t.TopCards & t.NextHomeCards()) != 0;
        switch (m.Kind)
        {
            case SearchMoveKind.TableauToTableau:
                return someTop && (TopGoesHome(m.From, -1) || TopGoesHome(m.To, -1));
            case SearchMoveKind.TalonToTableau:
            case SearchMoveKind.WasteToTableau:
                if (someTop && TopGoesHome(m.To, -1)) return true;
                if (t.Draw == 3) return LastTalonGoesHome();
                int w = t.WasteTop;
                return w >= 0 && t.FitsHome(w) && IsSafeHome(w);
            default:
                return true;
        }
    }

    private static bool LiesOnParent(int card, int under) =>
        SearchTable.Rank(under) == SearchTable.Rank(card) + 1 && SearchTable.IsRed(under) != SearchTable.IsRed(card);

    /// <summary>Whether a talon card plays alike at home: it fits there, and covers nothing
    /// wanted there (see <see cref="CoversNothingWanted"/>).</summary>
    private bool TalonAlikeHome(int card) => _t.FitsHome(card) && CoversNothingWanted(card);

    /// <summary>Whether a card going home would cover there only a card never wanted back. Where
    /// it lies now it does not stand in the way of that card coming down; from home it would
    /// first have to come down itself. For a tableau top that can be more than the one move a
    /// card brought down is held for: with the four of clubs on the five of diamonds and the
    /// three of clubs on the four of diamonds, all three alike at home, laying a card on the
    /// three needs the four of clubs, the four of diamonds and the three brought down one after
    /// another, and each of the first two would go straight back.</summary>
    private bool CoversNothingWanted(int card) => SearchTable.Rank(card) == 1 || IsSafeHome(card - 1);

    private bool TalonHome(int index)
    {
        int card = _t.TalonCard(index);
        var m = SearchTable.Of(SearchMoveKind.TalonToFoundation, -1, SearchTable.Suit(card), 1, card);
        m.TalonIndex = (byte)index;
        _t.Apply(ref m);
        PushPath(m);
        return true;
    }
}
