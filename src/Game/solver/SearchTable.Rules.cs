// The moves this game's rules allow, applying them and taking them back.

public sealed partial class SearchTable
{
    // ----- rules -----

    /// <summary>Whether a card may be laid on a tableau pile: a king on an empty pile, otherwise
    /// the other colour one rank down on the pile's top.</summary>
    public bool FitsTableau(int card, int pile)
    {
        int n = _count[pile];
        if (n == 0) return Rank(card) == 13;
        int top = _pile[pile][n - 1];
        return Rank(top) == Rank(card) + 1 && IsRed(top) != IsRed(card);
    }

    public bool FitsHome(int card)
    {
        // One division for suit and rank: the search asks this of many cards.
        int suit = card / 13;
        return _home[suit] == card - 13 * suit;
    }

    /// <summary>The cards that fit on their foundations now, one bit each.</summary>
    internal ulong NextHomeCards()
    {
        ulong cards = 0;
        for (int s = 0; s < 4; s++)
        {
            if (_home[s] < 13) cards |= 1UL << (s * 13 + _home[s]);
        }
        return cards;
    }

    /// <summary>
    /// Makes one of the legal moves, picked by <paramref name="random"/> (<paramref name="moves"/>
    /// is scratch); false when there is none. With <paramref name="homeHalfTheTime"/> each move
    /// home from the tableau or the waste is taken instead half the time, so that play gets on to
    /// the late game. Random play makes the positions the solver's checks and benches run on.
    /// </summary>
    public bool PlayRandomMove(Random random, List<SearchMove> moves, bool homeHalfTheTime = false)
    {
        LegalMoves(moves);
        if (moves.Count == 0) return false;
        var m = moves[random.Next(moves.Count)];
        if (homeHalfTheTime)
        {
            foreach (var home in moves)
            {
                if (home.Kind is SearchMoveKind.TableauToFoundation or SearchMoveKind.WasteToFoundation && random.Next(2) == 0) { m = home; break; }
            }
        }
        Apply(ref m);
        return true;
    }

    /// <summary>
    /// Every move the rules allow now, plainly (stock turns and recycles as they are, no talon
    /// steps). A run may be taken from any face-up card; a foundation top may come back onto the
    /// tableau; a recycle needs an empty stock and a waste.
    /// </summary>
    public void LegalMoves(List<SearchMove> moves)
    {
        moves.Clear();
        for (int p = 0; p < Piles; p++)
        {
            int n = _count[p];
            if (n == 0) continue;
            int top = _pile[p][n - 1];
            if (FitsHome(top)) moves.Add(Of(SearchMoveKind.TableauToFoundation, p, Suit(top), 1, top));
            for (int k = _down[p]; k < n; k++)
            {
                int card = _pile[p][k];
                for (int q = 0; q < Piles; q++)
                {
                    if (q != p && FitsTableau(card, q)) moves.Add(Of(SearchMoveKind.TableauToTableau, p, q, n - k, card));
                }
            }
        }
        int w = WasteTop;
        if (w >= 0)
        {
            if (FitsHome(w)) moves.Add(Of(SearchMoveKind.WasteToFoundation, -1, Suit(w), 1, w));
            for (int q = 0; q < Piles; q++)
            {
                if (FitsTableau(w, q)) moves.Add(Of(SearchMoveKind.WasteToTableau, -1, q, 1, w));
            }
        }
        for (int s = 0; s < 4; s++)
        {
            if (_home[s] == 0) continue;
            int card = s * 13 + _home[s] - 1;
            for (int q = 0; q < Piles; q++)
            {
                if (FitsTableau(card, q)) moves.Add(Of(SearchMoveKind.FoundationToTableau, s, q, 1, card));
            }
        }
        if (StockCount > 0) moves.Add(SearchMove.Of(SearchMoveKind.StockTurn));
        else if (_cursor > 0 && _recyclesLeft != 0) moves.Add(SearchMove.Of(SearchMoveKind.Recycle));
    }

    internal static SearchMove Of(SearchMoveKind kind, int from, int to, int count, int card)
    {
        var m = SearchMove.Of(kind, from, to, count);
        m.Card = (sbyte)card;
        return m;
    }

    /// <summary>Whether the move can be made now (its card where the move says, the target taking it).</summary>
    public bool IsLegal(in SearchMove m)
    {
        switch (m.Kind)
        {
            case SearchMoveKind.StockTurn: return StockCount > 0;
            case SearchMoveKind.Recycle: return StockCount == 0 && _cursor > 0 && _recyclesLeft != 0;
            case SearchMoveKind.WasteToTableau: return WasteTop >= 0 && FitsTableau(WasteTop, m.To);
            case SearchMoveKind.WasteToFoundation: return WasteTop >= 0 && FitsHome(WasteTop);
            case SearchMoveKind.TableauToTableau:
            {
                int n = _count[m.From];
                if (m.From == m.To || m.Count < 1 || m.Count > n - _down[m.From]) return false;
                return FitsTableau(_pile[m.From][n - m.Count], m.To);
            }
            case SearchMoveKind.TableauToFoundation:
                return _count[m.From] > 0 && FitsHome(_pile[m.From][_count[m.From] - 1]);
            case SearchMoveKind.FoundationToTableau:
                return _home[m.From] > 0 && FitsTableau(m.From * 13 + _home[m.From] - 1, m.To);
            default: return false;
        }
    }

    /// <summary>Makes the move (which must be legal) and notes in it what is needed to take it back.</summary>
    public void Apply(ref SearchMove m)
    {
        m.Uncovered = false;
        m.Recycled = false;
        m.OldCursor = (byte)_cursor;
        switch (m.Kind)
        {
            case SearchMoveKind.StockTurn:
                _cursor = Math.Min(_cursor + Draw, _talonCount);
                break;
            case SearchMoveKind.Recycle:
                _cursor = 0;
                m.Recycled = true;
                if (_recyclesLeft > 0) _recyclesLeft--;
                break;
            case SearchMoveKind.WasteToTableau:
                m.Card = (sbyte)TakeTalon(_cursor - 1);
                _cursor--;
                Push(m.To, m.Card);
                break;
            case SearchMoveKind.WasteToFoundation:
                m.Card = (sbyte)TakeTalon(_cursor - 1);
                _cursor--;
                _home[Suit(m.Card)]++;
                break;
            case SearchMoveKind.TalonToTableau:
                SpendPassFor(ref m);
                m.Card = (sbyte)TakeTalon(m.TalonIndex);
                _cursor = m.TalonIndex;
                Push(m.To, m.Card);
                break;
            case SearchMoveKind.TalonToFoundation:
                SpendPassFor(ref m);
                m.Card = (sbyte)TakeTalon(m.TalonIndex);
                _cursor = m.TalonIndex;
                _home[Suit(m.Card)]++;
                break;
            case SearchMoveKind.TableauToTableau:
            {
                int from = m.From;
                m.Card = _pile[from][_count[from] - m.Count];
                MoveRun(from, m.To, m.Count);
                m.Uncovered = Uncover(from);
                break;
            }
            case SearchMoveKind.TableauToFoundation:
            {
                int from = m.From;
                m.Card = _pile[from][_count[from] - 1];
                Pop(from);
                _home[Suit(m.Card)]++;
                m.Uncovered = Uncover(from);
                break;
            }
            case SearchMoveKind.FoundationToTableau:
                m.Card = (sbyte)(m.From * 13 + _home[m.From] - 1);
                _home[m.From]--;
                Push(m.To, m.Card);
                break;
        }
    }

    /// <summary>With a pass limit, a talon step whose card the turns of this pass do not bring up
    /// goes round the stock once more, and that takes a pass.</summary>
    private void SpendPassFor(ref SearchMove m)
    {
        if (_recyclesLeft < 0 || InThisPass(m.TalonIndex)) return;
        m.Recycled = true;
        _recyclesLeft--;
    }

    /// <summary>Whether the turns from the cursor bring talon card <paramref name="index"/> to the
    /// waste's top before the stock runs out (the top itself included).</summary>
    internal bool InThisPass(int index)
    {
        int shows = index + 1;
        return shows >= _cursor && ((shows - _cursor) % Draw == 0 || shows == _talonCount);
    }

    /// <summary>Takes back the move last applied with <see cref="Apply"/>.</summary>
    public void Undo(in SearchMove m)
    {
        if (m.Recycled && _recyclesLeft >= 0) _recyclesLeft++;
        switch (m.Kind)
        {
            case SearchMoveKind.StockTurn:
            case SearchMoveKind.Recycle:
                break;
            case SearchMoveKind.WasteToTableau:
                Pop(m.To);
                PutTalon(m.OldCursor - 1, m.Card);
                break;
            case SearchMoveKind.WasteToFoundation:
                _home[Suit(m.Card)]--;
                PutTalon(m.OldCursor - 1, m.Card);
                break;
            case SearchMoveKind.TalonToTableau:
                Pop(m.To);
                PutTalon(m.TalonIndex, m.Card);
                break;
            case SearchMoveKind.TalonToFoundation:
                _home[Suit(m.Card)]--;
                PutTalon(m.TalonIndex, m.Card);
                break;
            case SearchMoveKind.TableauToTableau:
            {
                if (m.Uncovered) TurnDown(m.From);
                MoveRun(m.To, m.From, m.Count);
                break;
            }
            case SearchMoveKind.TableauToFoundation:
                if (m.Uncovered) TurnDown(m.From);
                _home[Suit(m.Card)]--;
                Push(m.From, m.Card);
                break;
            case SearchMoveKind.FoundationToTableau:
                Pop(m.To);
                _home[m.From]++;
                break;
        }
        _cursor = m.OldCursor;
    }
}
