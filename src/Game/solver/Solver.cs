/// <summary>What a search found out about a position.</summary>
public enum SolveVerdict
{
    /// <summary>A sequence of moves wins; <see cref="SolveResult.Moves"/> holds it.</summary>
    Winnable,

    /// <summary>Proved: every position reachable from here was searched and none wins.</summary>
    Lost,

    /// <summary>The budget of positions ran out first; nothing is known.</summary>
    Unknown,
}

/// <summary>A verdict, the winning moves (plain table moves, stock turns included) when there are
/// any, and how many distinct positions the search looked at.</summary>
public sealed class SolveResult
{
    public SolveResult(SolveVerdict verdict, IReadOnlyList<SearchMove> moves, int positions)
    {
        Verdict = verdict;
        Moves = moves;
        Positions = positions;
    }

    public SolveVerdict Verdict { get; }

    public IReadOnlyList<SearchMove> Moves { get; }

    public int Positions { get; }
}

/// <summary>
/// Decides whether a position can be won, looking at every card, face-down ones included:
/// winnability is a property of the deal, not of what the player has seen. A depth-first search
/// over <see cref="SearchTable"/> that
/// <list type="bullet">
/// <item>plays foundation moves that can never be wrong at once, without branching on them;</item>
/// <item>treats the stock and waste as one row of cards and plays any card the turns can bring to
/// the top in one step, so going round the stock costs no search;</item>
/// <item>tries the moves that tend to win first (foundations, turning up face-down cards, the
/// talon), and moves that only shuffle cards about last;</item>
/// <item>never looks at a position twice (a table of position keys), and takes two positions that
/// differ only in which of two face-up twins carries which cards for one (see
/// <see cref="SearchTable.ClassKey"/>), so a search that runs out of moves has seen every position
/// reachable, up to twins, and proves the game lost;</item>
/// <item>gives up at once on a position where a tableau card can never leave;</item>
/// <item>stops with <see cref="SolveVerdict.Unknown"/> after a budget of positions or a time limit.</item>
/// </list>
/// One instance searches one position at a time; it is not shared between threads.
/// </summary>
public sealed class Solver
{
    /// <summary>Positions a search may look at unless told otherwise.</summary>
    public const int DefaultBudget = 1_000_000;

    private const int MaxDepth = 1024;

    private SearchTable _t = null!;
    private readonly PositionSet _seen = new();
    // The moves from the start to the position being searched, safe foundation moves included.
    // A plain array with its length: pushed and popped for every position looked at.
    private SearchMove[] _path = new SearchMove[MaxDepth];
    private int _pathLength;
    private readonly SearchMove[][] _moves = new SearchMove[MaxDepth][];
    private readonly int[][] _scores = new int[MaxDepth][];
    private int _budget;
    private int _positions;
    private bool _outOfBudget;
    private CancellationToken _cancel;
    private long _deadline;

    /// <summary>Time a search may take besides its budget of positions (none when null); past it
    /// the answer is <see cref="SolveVerdict.Unknown"/>, as with the budget spent.</summary>
    public TimeSpan? TimeLimit { get; set; }

    private bool OutOfTime() =>
        _cancel.IsCancellationRequested || (_deadline != 0 && System.Diagnostics.Stopwatch.GetTimestamp() > _deadline);

    /// <summary>Searches from <paramref name="start"/> (left as it was) within a budget of positions.
    /// A cancelled search answers <see cref="SolveVerdict.Unknown"/>.</summary>
    public SolveResult Solve(SearchTable start, int budget = DefaultBudget, CancellationToken cancel = default)
    {
        _cancel = cancel;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        long ticks = TimeLimit is { } limit ? (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency) : 0;
        long end = ticks > 0 ? began + ticks : 0;
        int positions = 0;
        // First a quick search that finds most wins at a fraction of the cost (see Run): only a win
        // counts from it; running dry there proves nothing, so the full search follows.
        int quick = StreamlineShare > 0 ? (int)(budget * StreamlineShare) : 0;
        int restarts = Restarts;
        for (int r = 0; r < restarts && quick > 0; r++)
        {
            // The first try follows the move order as it is; the others shake it up a little, since
            // a search stuck below an early wrong turn is often quickly out of it on another road.
            int share = r == 0 ? quick / 2 : quick / 2 / Math.Max(1, restarts - 1);
            _shake = r == 0 ? null : new Random(r * 7919 + 1);
            // Under a time cap each try also gets its share of the time, or the first would take it all.
            _deadline = end == 0 ? 0 : System.Diagnostics.Stopwatch.GetTimestamp() + (long)(ticks * ((double)share / budget));
            bool quickWon = Run(start, share, quick: true);
            positions += _positions;
            _shake = null;
            if (quickWon) return new SolveResult(SolveVerdict.Winnable, Expand(start, _path.AsSpan(0, _pathLength)), positions);
            _deadline = end;
            if (OutOfTime()) return new SolveResult(SolveVerdict.Unknown, Array.Empty<SearchMove>(), positions);
            // A quick search that ran dry without spending its share will run dry again.
            if (!_outOfBudget) break;
        }
        _deadline = end;
        // With draw three, the same position played with draw one first: draw one can make every
        // move draw three can, so a loss there is a loss here, and its smaller space of positions
        // often proves it sooner. Only a loss counts from it.
        if (DrawOneShare > 0 && start.Draw == 3)
        {
            _drawOne ??= new Solver();
            // The same rules as this search, so that a rule switched off to be checked is off there too.
            CopyRulesTo(_drawOne);
            _drawOne.TimeLimit = ticks == 0 ? null : TimeSpan.FromSeconds(ticks * DrawOneShare / System.Diagnostics.Stopwatch.Frequency);
            var one = _drawOne.Solve(start.Clone(draw: 1), (int)(budget * DrawOneShare), cancel);
            positions += one.Positions;
            if (one.Verdict == SolveVerdict.Lost) return new SolveResult(SolveVerdict.Lost, Array.Empty<SearchMove>(), positions);
            if (OutOfTime()) return new SolveResult(SolveVerdict.Unknown, Array.Empty<SearchMove>(), positions);
        }
        bool won = Run(start, budget - Math.Min(budget - 1, positions), quick: false);
        positions += _positions;
        if (won) return new SolveResult(SolveVerdict.Winnable, Expand(start, _path.AsSpan(0, _pathLength)), positions);
        return new SolveResult(_outOfBudget ? SolveVerdict.Unknown : SolveVerdict.Lost, Array.Empty<SearchMove>(), positions);
    }

    /// <summary>Gives <paramref name="other"/> this search's rules: every setting but the time
    /// limit, and no draw-one look of its own (it is that look).</summary>
    internal void CopyRulesTo(Solver other)
    {
        other.RoomyTable = RoomyTable;
        other.OnlyUsedPreparations = OnlyUsedPreparations;
        other.TwinsAlike = TwinsAlike;
        other.HomeWhenAlike = HomeWhenAlike;
        other.DeadEnds = DeadEnds;
        other.DeadEndRules = DeadEndRules;
        other.OffRoundCovers = OffRoundCovers;
        other.StreamlineShare = StreamlineShare;
        other.Restarts = Restarts;
        other.DrawOneShare = 0;
    }

    /// <summary>A search with every rule that cuts it switched off: every order of moves, no
    /// quick first search, no check for cards shut in. Slow; the reference the rules are
    /// checked against.</summary>
    public static Solver EveryOrderOfMoves() => new()
    {
        OnlyUsedPreparations = false,
        StreamlineShare = 0,
        DeadEnds = false,
        TwinsAlike = false,
        HomeWhenAlike = false,
        DrawOneShare = 0,
        OffRoundCovers = false,
    };

    /// <summary>Whether a move that only prepares another must be followed by its use (see
    /// <see cref="Focus"/>). Off, the search looks at every order of moves: slower, and there to
    /// check that the rule loses no win.</summary>
    public bool OnlyUsedPreparations { get; set; } = true;

    /// <summary>With draw three, the share of the budget (and of the time limit) a search of the
    /// same position with draw one may spend first, for a quicker proof of a loss. Over draw-three
    /// seeds 1 to 600 with a second each, 0.4 left 3.50 to 3.67 % undecided against 4.33 % without
    /// it (0.2: 4.67 %), and no deal undecided that was decided without it.</summary>
    public double DrawOneShare { get; set; } = 0.4;

    private Solver? _drawOne;

    /// <summary>Whether a position with a tableau card that can never leave (see
    /// <see cref="SearchTable.StuckCard"/>) is given up at once instead of searched to its end.</summary>
    public bool DeadEnds { get; set; } = true;

    /// <summary>Which parts of that check are used (all unless told otherwise, to check a part).</summary>
    public StuckRules DeadEndRules { get; set; } = StuckRules.All;

    /// <summary>Shown each position the search asks that check of, just before it asks (for tests
    /// that hold the check to another form of it on the positions a search really meets).</summary>
    internal Action<SearchTable>? StuckChecked { get; set; }

    /// <summary>The share of the budget (and of the time limit) the quick first search may
    /// spend (see Run). Most deals still undecided after it are lost, which only the full search can prove:
    /// over draw-three seeds 1 to 300 with a second each, a tenth left 6.3 % undecided, a half 7.0 %.</summary>
    public double StreamlineShare { get; set; } = 0.1;

    private bool _streamlined;

    /// <summary>Whether the table of positions seen is made with room for the whole budget before
    /// the search rather than grown as needed. Grown, it costs a search of a few hundred positions
    /// (the most of a game's) a few hundred kilobytes instead of tens of megabytes, and as it lies
    /// outside the collected heap its growing leaves the collector nothing to stop a frame for.</summary>
    public bool RoomyTable { get; set; }

    /// <summary>Gives back the memory a big search took (its table of positions), keeping the
    /// small table a search starts with.</summary>
    public void ReleaseMemory()
    {
        _seen.Release();
        _drawOne?.ReleaseMemory();
    }

    /// <summary>Bytes held by the tables of positions now (this search's and its draw-one look's).</summary>
    public long TableBytes => _seen.Bytes + (_drawOne?.TableBytes ?? 0);

    /// <summary>Tries of the quick first search, each on its own share of its budget.</summary>
    public int Restarts { get; set; } = 4;

    private Random? _shake;

    /// <summary>
    /// One search from <paramref name="start"/>. The quick one looks for a win only, so it may
    /// leave out what a proof of a loss needs. With draw one it is narrower: no foundation card
    /// comes back down and no run is split between twins, moves rarely wanted. With draw three it
    /// makes every move but takes a table whose cursor lies out of its round for the same table at
    /// the round's start (see FreeClassKey): over draw-three seeds 1 to 2,000 within a second,
    /// eight runs side by side, that left 55 deals undecided against 57 for the narrower search,
    /// in a fifth less time over all, the median deal in 0.2 ms against 0.8 ms.
    /// </summary>
    private bool Run(SearchTable start, int budget, bool quick)
    {
        bool streamlined = quick && start.Draw == 1;
        _t = start.Clone();
        // Positions searched with a focus are kept beside their plain selves: room for both.
        _seen.Reset((int)Math.Min(2L * budget + 1024, 12_000_000), RoomyTable);
        _pathLength = 0;
        _budget = budget;
        _positions = 0;
        _outOfBudget = false;
        _streamlined = streamlined;
        _twins = TwinsAlike && OnlyUsedPreparations;
        _alikeHome = HomeWhenAlike && !streamlined;
        _roundsMerged = quick && start.Draw == 3;
        _roundsCovered = OffRoundCovers && start.Draw == 3 && !quick;
        return Search(0);
    }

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

    private bool Search(int depth, Focus focus = Focus.None, int focusPile = -1, bool laid = false, int held = -1, bool settled = false)
    {
        int autoStart = _pathLength;
        if (!settled) PlaySafeMoves(held);
        if (_t.IsWon) return true;
        // A card gone home on its own has changed the table enough to try everything again.
        if (_pathLength != autoStart) focus = Focus.None;

        var moves = _moves[depth] ??= new SearchMove[256];
        var scores = _scores[depth] ??= new int[256];
        int count = -1;
        ulong ka = 0, kb = 0;
        bool keyed = false;
        if (focus != Focus.None)
        {
            // A run slid onto its twin always has a move (with twins alike the bared twin going
            // home, which is why it slid; otherwise sliding it back), and many such positions
            // were seen before: asking first spares looking for their moves. (A full table
            // is left to the check below, as it would be without this.)
            if (focus == Focus.AtPile && !_seen.IsFull)
            {
                (ka, kb) = _t.Key();
                keyed = true;
                ulong tag = FocusTag(focus, focusPile);
                // The look-up waits on memory: the moves, wanted if the position is new, are found
                // meanwhile. (A shaken search draws random numbers as it finds moves, which must
                // come in the same order whatever was seen: it asks first.)
                if (_shake == null)
                {
                    _seen.Prefetch(ka ^ tag, kb + tag);
                    count = Generate(moves, scores, focus, focusPile);
                }
                if (SearchedFreely(focus, ka, kb) || _seen.Contains(ka ^ tag, kb + tag))
                {
                    UndoTo(autoStart);
                    return false;
                }
            }
            // Most prepared moves find nothing to prepare for: such a position is no position to
            // remember or count.
            if (count < 0) count = Generate(moves, scores, focus, focusPile);
            if (count == 0)
            {
                UndoTo(autoStart);
                return false;
            }
        }

        // A position searched freely needs no focused look; a focused one is remembered with its
        // focus, since it was not searched in full.
        if (!keyed) (ka, kb) = focus == Focus.None && _twins ? FreeClassKey() : _t.Key();
        // A full table can say nothing of whether a position is new: that ends the search as out of budget.
        if (_seen.IsFull)
        {
            _outOfBudget = true;
            UndoTo(autoStart);
            return false;
        }
        // A new position searched freely has its round's mark looked up or left next (see
        // CoveredOffRound): both reads wait on memory, and asked together they wait once.
        ulong ma = 0, mb = 0;
        if (focus == Focus.None && _roundsCovered)
        {
            if (_t.OffRound) (ma, mb) = _twins ? _t.RoundStartClassKey() : _t.RoundStartKey();
            else (ma, mb) = (ka, kb);
            ma ^= RoundTag;
            mb += RoundTag;
            _seen.Prefetch(ma, mb);
        }
        bool known;
        if (focus == Focus.None) known = !_seen.Add(ka, kb) || (_roundsCovered && CoveredOffRound(ma, mb));
        else
        {
            ulong tag = FocusTag(focus, focusPile);
            if (keyed) known = !_seen.Add(ka ^ tag, kb + tag);
            else
            {
                // Whether it was searched freely (see SearchedFreely), and then its focused self:
                // both looked up at once.
                bool free = FreeKeyOf(focus, ka, kb, out ulong fa, out ulong fb);
                if (free) _seen.Prefetch(fa, fb);
                _seen.Prefetch(ka ^ tag, kb + tag);
                known = (free && _seen.Contains(fa, fb)) || !_seen.Add(ka ^ tag, kb + tag);
            }
        }
        if (known)
        {
            UndoTo(autoStart);
            return false;
        }
        if (++_positions > _budget || depth >= MaxDepth - 1 || ((_positions & 1023) == 0 && OutOfTime()))
        {
            _outOfBudget = true;
            UndoTo(autoStart);
            return false;
        }

        // A card that can never leave its pile loses the game, however long the rest could go on.
        // Only a card laid on a pile can shut one in: after moves that take cards away the
        // position is as free as the one before, which was looked at. Leaving the check out
        // anywhere only costs search, never a win; it is made where it pays, after a talon card
        // comes into the tableau (a card the check took as at hand any time now has to get out
        // again). After runs moved between piles and foundation cards brought down it cut
        // nothing in a hundred deals and cost a third of the time.
        if (DeadEnds && (depth == 0 || laid))
        {
            StuckChecked?.Invoke(_t);
            if (_t.StuckCard(DeadEndRules) >= 0)
            {
                UndoTo(autoStart);
                return false;
            }
        }

        if (count < 0) count = Generate(moves, scores, focus, focusPile);
        for (int i = 0; i < count; i++)
        {
            var m = moves[i];
            var (next, nextPile) = FocusAfter(m);
            _t.Apply(ref m);
            PushPath(m);
            // A card just brought down from its foundation onto a card it may lie on would go
            // straight back (see PlaySafeMoves): it is held for one move, so it can be used.
            int hold = m.Kind == SearchMoveKind.FoundationToTableau ? m.Card : -1;
            // Here nothing is left to send home (unless a card was held back): after the move,
            // only what it changed can have something to send.
            bool nothingNew = held < 0 && !MayFreeSafeMove(m);
            if (Search(depth + 1, next, nextPile, m.Kind is SearchMoveKind.TalonToTableau or SearchMoveKind.WasteToTableau, hold, nothingNew)) return true;
            _pathLength--;
            _t.Undo(m);
            if (_outOfBudget) break;
        }
        UndoTo(autoStart);
        return false;
    }

    /// <summary>Whether, with draw three, a table out of its round once seen stands for the same
    /// table with the cursor at its round's start (see <see cref="SearchTable.OffRound"/>). Off,
    /// there to check the rule.</summary>
    public bool OffRoundCovers { get; set; } = true;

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

    /// <summary>Whether positions that differ only in which of two face-up twins carries which
    /// cards count as one (see <see cref="SearchTable.ClassKey"/>). Off, there to check the rule.
    /// It needs the focus on prepared moves: searched without it, a run slid onto its twin would
    /// be taken for the position it came from.</summary>
    public bool TwinsAlike { get; set; } = true;

    private bool _twins;

    private static ulong FocusTag(Focus focus, int pile) => 0xD6E8FEB86659FD93UL * (ulong)((int)focus * 8 + pile + 1);

    /// <summary>What a move (not yet applied) asks of the move after it.</summary>
    private (Focus, int) FocusAfter(in SearchMove m)
    {
        if (!OnlyUsedPreparations) return (Focus.None, -1);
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

    /// <summary>
    /// Whether cards that play alike at home and where they lie are sent home without asking
    /// (see <see cref="PlaySafeMoves"/>). Off, there to check the rule; the quick first
    /// search with draw one never brings foundation cards down, so it leaves them where they are.
    /// </summary>
    public bool HomeWhenAlike { get; set; } = true;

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

    /// <summary>Puts a move into the list, kept in order of score, highest first and equal scores
    /// in the order they came, unless the focus rules it out. (Kept out of line: the generator
    /// calls it from nine places for a few moves each, and inlined it crowded the generator's
    /// own loops out of registers.)</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Add(SearchMove[] moves, int[] scores, ref int n, in SearchMove m, int score, Focus focus, int focusPile)
    {
        if (n == moves.Length || (focus != Focus.None && !Allowed(focus, focusPile, m.Kind, m.From, m.To))) return;
        if (_shake != null) score += _shake.Next(120);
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
                count == down + 1 && down > 0 ? 1000 + down : 900, focus, focusPile);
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
                    count == down + 1 && down > 0 ? 1000 + down : 900, focus, focusPile);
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
                if (whole && down > 0) score = 800 + down;                          // turns a card up
                else if (whole && SearchTable.Rank(card) == 13) continue;            // a king from an empty pile to an empty pile
                else if (whole) score = 300;                                         // empties a pile for a king
                else if (streamlined) continue;
                else if (_twins && !t.FitsHome(t.PileCard(p, k - 1))) continue; // its only use, with twins alike, is the twin it bares going home (see Allowed)
                else score = 100;                                                    // only swaps which twin shows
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
                Add(moves, scores, ref n, m, 850 + nearer, focus, focusPile);
            }
            if ((fits >> card & 1) == 0) continue;
            Targets(card, topOf, firstEmpty, out int qa, out int qb);
            var onto = SearchTable.Of(SearchMoveKind.TalonToTableau, -1, qa, 1, card);
            onto.TalonIndex = (byte)index;
            Add(moves, scores, ref n, onto, 500 + nearer, focus, focusPile);
            if (qb >= 0)
            {
                onto.To = (sbyte)qb;
                Add(moves, scores, ref n, onto, 500 + nearer, focus, focusPile);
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
            if (qa >= 0) Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.FoundationToTableau, s, qa, 1, card), 50, focus, focusPile);
            if (qb >= 0) Add(moves, scores, ref n, SearchTable.Of(SearchMoveKind.FoundationToTableau, s, qb, 1, card), 50, focus, focusPile);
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

    /// <summary>The solver's steps as plain moves: each talon step becomes the stock turns and
    /// recycles that bring its card up, then the waste move. Checked move by move on a copy.</summary>
    private static List<SearchMove> Expand(SearchTable start, ReadOnlySpan<SearchMove> path)
    {
        var t = start.Clone();
        var plain = new List<SearchMove>(path.Length * 2);
        var turns = new List<SearchMove>();
        void Play(SearchMove m)
        {
            if (!t.IsLegal(m)) throw new InvalidOperationException($"the solver's move {m} is not legal in\n{t}");
            t.Apply(ref m);
            plain.Add(m);
        }
        foreach (var step in path)
        {
            switch (step.Kind)
            {
                case SearchMoveKind.TalonToTableau:
                case SearchMoveKind.TalonToFoundation:
                    turns.Clear();
                    t.TurnsToReach(step.TalonIndex, turns);
                    foreach (var turn in turns) Play(turn);
                    Play(step.Kind == SearchMoveKind.TalonToTableau
                        ? SearchMove.Of(SearchMoveKind.WasteToTableau, -1, step.To)
                        : SearchMove.Of(SearchMoveKind.WasteToFoundation, -1, step.To));
                    break;
                default:
                    Play(SearchMove.Of(step.Kind, step.From, step.To, step.Count));
                    break;
            }
        }
        if (!t.IsWon) throw new InvalidOperationException("the solver's moves do not win");
        return plain;
    }
}
