// The depth-first search itself: one position, its key, its moves in order, each searched in turn.

public sealed partial class Solver
{
    // ----- the search -----

    /// <summary>
    /// What the move before asks of the next one. Some moves only prepare another: sliding part of
    /// a run onto its twin shows the other twin, emptying a pile makes room for a king. Such a move
    /// that is not followed by what it prepared can as well be made later, just before it is used (the moves in between cannot
    /// need it: it only covers a card and shows another), so the search only follows it with a move
    /// that uses it. That cuts the moves that merely shuffle cards about without losing a win.
    /// </summary>
    private enum Focus : byte
    {
        None,

        /// <summary>The next move lays a card on pile <c>focusPile</c>, or moves its top card
        /// home or elsewhere (with twins alike: home only).</summary>
        AtPile,

        /// <summary>The next move brings a king to an empty pile.</summary>
        KingToEmpty,

        /// <summary>A foundation card just came down onto pile <c>focusPile</c>: the next move lays
        /// a card on it or brings down the card it bared.</summary>
        FromHome,
    }

    /// <summary>
    /// What the search keeps for one ply, one node for each depth (kept from search to search):
    /// what the move into it asks of it, set by the ply before, and its own moves once found.
    /// </summary>
    private struct Node
    {
        /// <summary>What the move into this position asks of the next (see <see cref="Focus"/>).</summary>
        public Focus Focus;

        public sbyte FocusPile;

        /// <summary>Whether a talon card just came into the tableau (see <see cref="ShutIn"/>).</summary>
        public bool Laid;

        /// <summary>Whether nothing is left to send home: the move into it could give nothing.</summary>
        public bool Settled;

        /// <summary>A card just brought down from its foundation, held there for its use (-1: none).</summary>
        public int Held;

        /// <summary>The path's length on arrival, before the safe moves home: what leaving undoes to.</summary>
        public int PathStart;

        /// <summary>Its moves in the order they are tried, <see cref="Count"/> of them (-1: not found yet).</summary>
        public SearchMove[] Moves;

        public int[] Scores;

        public int Count;
    }

    private readonly Node[] _nodes = new Node[MaxDepth];

    private bool Search(int depth)
    {
        ref Node n = ref _nodes[depth];
        n.PathStart = _pathLength;
        if (!n.Settled) PlaySafeMoves(n.Held);
        if (_t.IsWon) return true;
        // A card gone home on its own has changed the table enough to try everything again.
        if (_pathLength != n.PathStart) n.Focus = Focus.None;
        n.Moves ??= new SearchMove[256];
        n.Scores ??= new int[256];
        n.Count = -1;
        if (!IsNew(ref n) || BudgetSpent(depth) || ShutIn(in n, depth))
        {
            UndoTo(n.PathStart);
            return false;
        }

        if (n.Count < 0) n.Count = Generate(n.Moves, n.Scores, n.Focus, n.FocusPile);
        ref Node next = ref _nodes[depth + 1];
        var moves = n.Moves;
        for (int i = 0, count = n.Count; i < count; i++)
        {
            var m = moves[i];
            (next.Focus, int nextPile) = FocusAfter(m);
            next.FocusPile = (sbyte)nextPile;
            _t.Apply(ref m);
            PushPath(m);
            next.Laid = m.Kind is SearchMoveKind.TalonToTableau or SearchMoveKind.WasteToTableau;
            // A card just brought down from its foundation onto a card it may lie on would go
            // straight back (see PlaySafeMoves): it is held for one move, so it can be used.
            next.Held = m.Kind == SearchMoveKind.FoundationToTableau ? m.Card : -1;
            // Here nothing is left to send home (unless a card was held back): after the move,
            // only what it changed can have something to send.
            next.Settled = n.Held < 0 && !MayFreeSafeMove(m);
            if (Search(depth + 1)) return true;
            _pathLength--;
            _t.Undo(m);
            if (_outOfBudget) break;
        }
        UndoTo(n.PathStart);
        return false;
    }

    /// <summary>
    /// Whether the position is one to search, remembering it as seen if so: not seen before (as
    /// itself, alike but for twins, or covered by a table out of its round), and, focused, with a
    /// move its focus allows (found then, into the node). A full table of positions can say nothing
    /// of whether a position is new: that ends the search as out of budget.
    /// </summary>
    private bool IsNew(ref Node n)
    {
        ulong ka = 0, kb = 0;
        bool keyed = false;
        if (n.Focus != Focus.None)
        {
            // A run slid onto its twin always has a move (with twins alike the bared twin going
            // home, which is why it slid; otherwise sliding it back), and many such positions
            // were seen before: asking first spares looking for their moves. (A full table
            // is left to the check below, as it would be without this.)
            if (n.Focus == Focus.AtPile && !_seen.IsFull)
            {
                (ka, kb) = _t.Key();
                keyed = true;
                ulong tag = FocusTag(n.Focus, n.FocusPile);
                // The look-up waits on memory: the moves, wanted if the position is new, are found
                // meanwhile. (A shaken search draws random numbers as it finds moves, which must
                // come in the same order whatever was seen: it asks first.)
                if (_shake == null)
                {
                    _seen.Prefetch(ka ^ tag, kb + tag);
                    n.Count = Generate(n.Moves, n.Scores, n.Focus, n.FocusPile);
                }
                if (SearchedFreely(n.Focus, ka, kb) || _seen.Contains(ka ^ tag, kb + tag)) return false;
            }
            // Most prepared moves find nothing to prepare for: such a position is no position to
            // remember or count.
            if (n.Count < 0) n.Count = Generate(n.Moves, n.Scores, n.Focus, n.FocusPile);
            if (n.Count == 0) return false;
        }

        // A position searched freely needs no focused look; a focused one is remembered with its
        // focus, since it was not searched in full.
        if (!keyed) (ka, kb) = n.Focus == Focus.None && _twins ? FreeClassKey() : _t.Key();
        if (_seen.IsFull)
        {
            _outOfBudget = true;
            return false;
        }
        if (n.Focus == Focus.None)
        {
            // A new position searched freely has its round's mark looked up or left next (see
            // CoveredOffRound): both reads wait on memory, and asked together they wait once.
            ulong ma = 0, mb = 0;
            if (_roundsCovered)
            {
                if (_t.OffRound) (ma, mb) = _twins ? _t.RoundStartClassKey() : _t.RoundStartKey();
                else (ma, mb) = (ka, kb);
                ma ^= RoundTag;
                mb += RoundTag;
                _seen.Prefetch(ma, mb);
            }
            return _seen.Add(ka, kb) && !(_roundsCovered && CoveredOffRound(ma, mb));
        }
        ulong focusTag = FocusTag(n.Focus, n.FocusPile);
        if (keyed) return _seen.Add(ka ^ focusTag, kb + focusTag);
        // Whether it was searched freely (see SearchedFreely), and then its focused self:
        // both looked up at once.
        bool free = FreeKeyOf(n.Focus, ka, kb, out ulong fa, out ulong fb);
        if (free) _seen.Prefetch(fa, fb);
        _seen.Prefetch(ka ^ focusTag, kb + focusTag);
        return !(free && _seen.Contains(fa, fb)) && _seen.Add(ka ^ focusTag, kb + focusTag);
    }

    /// <summary>Counts a new position against the budget: whether that, the depth or the time
    /// limit ends the search here (as out of budget).</summary>
    private bool BudgetSpent(int depth)
    {
        if (++_positions <= _budget && depth < MaxDepth - 1 && ((_positions & 1023) != 0 || !OutOfTime())) return false;
        _outOfBudget = true;
        return true;
    }

    /// <summary>
    /// Whether a card can never leave its pile, which loses the game, however long the rest could
    /// go on. Only a card laid on a pile can shut one in: after moves that take cards away the
    /// position is as free as the one before, which was looked at. Leaving the check out
    /// anywhere only costs search, never a win; it is made where it pays, after a talon card
    /// comes into the tableau (a card the check took as at hand any time now has to get out
    /// again). After runs moved between piles and foundation cards brought down it cut
    /// nothing in a hundred deals and cost a third of the time.
    /// </summary>
    private bool ShutIn(in Node n, int depth)
    {
        if (!_deadEnds || (depth != 0 && !n.Laid)) return false;
        StuckChecked?.Invoke(_t);
        return _t.StuckCard(_rules.DeadEndRules) >= 0;
    }

    private bool _roundsCovered;

    // The quick first search with draw three takes every cursor for its round's start (see FreeClassKey).
    private bool _roundsMerged;

    /// <summary>The key of a position searched freely: its class key, or in the quick first
    /// search with draw three that of the same table at its round's start. A cursor out of its
    /// round shows cards the round does not, and only a full search may tell such tables apart;
    /// the quick one only ever finds wins, each a line of real moves, and finds them sooner with
    /// one table searched for both (over draw-three seeds 1 to 2,000 at 400,000 positions a deal,
    /// with the narrower moves: 75 undecided against 78, 7 % fewer positions).</summary>
    private (ulong, ulong) FreeClassKey() => _roundsMerged ? _t.RoundStartClassKey() : _t.ClassKey();

    private const ulong RoundTag = 0x9E3779B97F4A7C15UL;

    /// <summary>
    /// Whether a new position searched freely is covered by one seen before (<paramref name="ma"/>,
    /// <paramref name="mb"/>: its mark's key, made from its round-start key). A table whose cursor
    /// lies out of its round reaches, by turns alone, the same table at a round's start, and from
    /// there nothing it could not do itself: so a table at a round's start is covered once the same
    /// table out of its round was seen. The search never makes the turns on their own (a talon card
    /// is played in one step), so without this it would search both. Seen out of its round, a table
    /// leaves a mark under its round-start key; at a round's start, the table looks for that mark.
    /// </summary>
    private bool CoveredOffRound(ulong ma, ulong mb)
    {
        if (_t.OffRound)
        {
            if (!_seen.IsFull) _seen.Add(ma, mb);
            return false;
        }
        return _seen.Contains(ma, mb);
    }

    /// <summary>Whether a focused position (its exact key not yet tagged) was searched in full
    /// already, as itself or as a position alike but for twins. A run just slid onto its twin is
    /// always alike its position before (on the road here, searched in full or being searched),
    /// so for it that says nothing: its own tagged key must do.</summary>
    private bool SearchedFreely(Focus focus, ulong ka, ulong kb) =>
        FreeKeyOf(focus, ka, kb, out ulong fa, out ulong fb) && _seen.Contains(fa, fb);

    /// <summary>The key a focused position would have had searched freely (see
    /// <see cref="SearchedFreely"/>); false where asking it says nothing.</summary>
    private bool FreeKeyOf(Focus focus, ulong ka, ulong kb, out ulong fa, out ulong fb)
    {
        fa = ka;
        fb = kb;
        if (!_twins) return true;
        if (focus == Focus.AtPile) return false;
        (fa, fb) = FreeClassKey();
        return true;
    }

    private bool _twins;

    private static ulong FocusTag(Focus focus, int pile) => 0xD6E8FEB86659FD93UL * (ulong)((int)focus * 8 + pile + 1);

    /// <summary>What a move (not yet applied) asks of the move after it.</summary>
    private (Focus, int) FocusAfter(in SearchMove m)
    {
        if (!_focusPrepared) return (Focus.None, -1);
        // A talon card laid on the tableau or sent home is searched freely. Held to its one use,
        // it lost wins: one use can need two such preparations in either order (a talon card home
        // and a run slid off the next card of its suit), and a focus on either shuts the other out.
        // With twins alike there is a second reason: a card laid where a twin carries cards can be
        // used by sliding that run onto it, which in the other position of the pair is no move at
        // all. A foundation card brought down is held to a use only where its use may be the
        // card it bared coming down as well (see FromHome), which is the other such pair.
        switch (m.Kind)
        {
            case SearchMoveKind.TableauToTableau:
            {
                int start = _t.PileCount(m.From) - m.Count;
                if (start > _t.FaceDown(m.From)) return (Focus.AtPile, m.From);
                if (start == 0) return (Focus.KingToEmpty, m.From);
                return (Focus.None, -1);
            }
            // Brought down onto a card it may lie on, a foundation card plays as it did at home
            // (see PlaySafeMoves) until it is used: a card laid on it, or the card it bared
            // brought down after it. Any other move could as well be made with it still at home.
            case SearchMoveKind.FoundationToTableau when _alikeHome && _t.PileCount(m.To) > 0:
                return (Focus.FromHome, m.To);
            default:
                return (Focus.None, -1);
        }
    }

    private bool Allowed(Focus focus, int focusPile, SearchMoveKind kind, int from, int to)
    {
        bool ontoTableau = kind is SearchMoveKind.TableauToTableau or SearchMoveKind.TalonToTableau or SearchMoveKind.FoundationToTableau;
        return focus switch
        {
            Focus.None => true,
            // The twin just shown can take a card, go home or go elsewhere on its own (taking it
            // there with the run on it instead leaves the run on the other twin, a position of
            // its own unless twins count alike). With twins alike only going home is left: a
            // card laid on it could as well have been laid on the other twin, bare before the
            // slide, and going elsewhere alone ends alike the twin going there with its run.
            Focus.AtPile when _twins => from == focusPile && kind == SearchMoveKind.TableauToFoundation,
            Focus.AtPile => (ontoTableau && to == focusPile) || (from == focusPile && kind is SearchMoveKind.TableauToFoundation or SearchMoveKind.TableauToTableau),
            Focus.KingToEmpty => ontoTableau && _t.PileCount(to) == 0,
            Focus.FromHome => (ontoTableau && to == focusPile)
                || (kind == SearchMoveKind.FoundationToTableau && from == SearchTable.Suit(_t.PileCard(focusPile, _t.PileCount(focusPile) - 1))),
            _ => true,
        };
    }

    private void UndoTo(int length)
    {
        while (_pathLength > length) _t.Undo(_path[--_pathLength]);
    }

    private void PushPath(in SearchMove m)
    {
        // Safe moves come on top of the search's own, so a path can outgrow the depth limit.
        if (_pathLength == _path.Length) Array.Resize(ref _path, 2 * _path.Length);
        _path[_pathLength++] = m;
    }
}
