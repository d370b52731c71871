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
public sealed partial class Solver
{
    /// <summary>Positions a search may look at unless told otherwise.</summary>
    public const int DefaultBudget = 1_000_000;

    private const int MaxDepth = 1024;

    public Solver(SolverRules? rules = null) => Rules = rules ?? SolverRules.Default;

    private SearchTable _t = null!;
    private readonly PositionSet _seen = new();
    // The moves from the start to the position being searched, safe foundation moves included.
    // A plain array with its length: pushed and popped for every position looked at.
    private SearchMove[] _path = new SearchMove[MaxDepth];
    private int _pathLength;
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
        var rules = Rules;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        long ticks = TimeLimit is { } limit ? (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency) : 0;
        long end = ticks > 0 ? began + ticks : 0;
        int positions = 0;
        // First a quick search that finds most wins at a fraction of the cost (see Run): only a win
        // counts from it; running dry there proves nothing, so the full search follows.
        int quick = rules.StreamlineShare > 0 ? (int)(budget * rules.StreamlineShare) : 0;
        int restarts = rules.Restarts;
        for (int r = 0; r < restarts && quick > 0; r++)
        {
            // The first try follows the move order as it is; the others shake it up a little, since
            // a search stuck below an early wrong turn is often quickly out of it on another road.
            int share = r == 0 ? quick / 2 : quick / 2 / Math.Max(1, restarts - 1);
            _shake = r == 0 ? null : new Random(r * 7919 + 1);
            // Under a time cap each try also gets its share of the time, or the first would take it all.
            _deadline = end == 0 ? 0 : System.Diagnostics.Stopwatch.GetTimestamp() + (long)(ticks * ((double)share / budget));
            bool quickWon = Run(start, rules, share, quick: true);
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
        if (rules.DrawOneShare > 0 && start.Draw == 3)
        {
            _drawOne ??= new Solver();
            // Made again only when this search's rules were changed, not for every search.
            if (!ReferenceEquals(_drawOneFrom, rules)) (_drawOne.Rules, _drawOneFrom) = (DrawOneRules(), rules);
            _drawOne.TimeLimit = ticks == 0 ? null : TimeSpan.FromSeconds(ticks * rules.DrawOneShare / System.Diagnostics.Stopwatch.Frequency);
            var one = _drawOne.Solve(start.Clone(draw: 1), (int)(budget * rules.DrawOneShare), cancel);
            positions += one.Positions;
            if (one.Verdict == SolveVerdict.Lost) return new SolveResult(SolveVerdict.Lost, Array.Empty<SearchMove>(), positions);
            if (OutOfTime()) return new SolveResult(SolveVerdict.Unknown, Array.Empty<SearchMove>(), positions);
        }
        bool won = Run(start, rules, budget - Math.Min(budget - 1, positions), quick: false);
        positions += _positions;
        if (won) return new SolveResult(SolveVerdict.Winnable, Expand(start, _path.AsSpan(0, _pathLength)), positions);
        return new SolveResult(_outOfBudget ? SolveVerdict.Unknown : SolveVerdict.Lost, Array.Empty<SearchMove>(), positions);
    }

    /// <summary>The rules this search runs by; <see cref="SolverRules.Default"/> unless told.</summary>
    public SolverRules Rules { get; set; }

    // The rules of the search running now, as Run found them, and the two it asks at every position.
    private SolverRules _rules = SolverRules.Default;
    private bool _focusPrepared;
    private bool _deadEnds;

    /// <summary>The rules the draw-one look of a draw-three search runs by: this search's, so
    /// that a rule switched off to be checked is off there too, but no draw-one look of its own
    /// (it is that look).</summary>
    internal SolverRules DrawOneRules() => Rules with { DrawOneShare = 0 };

    /// <summary>A search by every order of moves: see <see cref="SolverRules.EveryOrderOfMoves"/>.</summary>
    public static Solver EveryOrderOfMoves() => new(SolverRules.EveryOrderOfMoves);

    private Solver? _drawOne;
    private SolverRules? _drawOneFrom;

    /// <summary>The rules the draw-one look last searched by (null before its first search).</summary>
    internal SolverRules? DrawOneLookRules => _drawOne?.Rules;

    /// <summary>Shown each position the search asks that check of, just before it asks (for tests
    /// that hold the check to another form of it on the positions a search really meets).</summary>
    internal Action<SearchTable>? StuckChecked { get; set; }

    private bool _streamlined;

    /// <summary>Gives back the memory a big search took (its table of positions), keeping the
    /// small table a search starts with.</summary>
    public void ReleaseMemory()
    {
        _seen.Release();
        _drawOne?.ReleaseMemory();
    }

    /// <summary>Bytes held by the tables of positions now (this search's and its draw-one look's).</summary>
    public long TableBytes => _seen.Bytes + (_drawOne?.TableBytes ?? 0);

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
    private bool Run(SearchTable start, SolverRules rules, int budget, bool quick)
    {
        _rules = rules;
        _focusPrepared = rules.OnlyUsedPreparations;
        _deadEnds = rules.DeadEnds;
        bool streamlined = quick && start.Draw == 1;
        _t = start.Clone();
        // Positions searched with a focus are kept beside their plain selves: room for both.
        _seen.Reset((int)Math.Min(2L * budget + 1024, 12_000_000), rules.RoomyTable);
        _pathLength = 0;
        _budget = budget;
        _positions = 0;
        _outOfBudget = false;
        _streamlined = streamlined;
        _twins = rules.TwinsAlike && rules.OnlyUsedPreparations;
        _alikeHome = rules.HomeWhenAlike && !streamlined;
        _roundsMerged = quick && start.Draw == 3;
        _roundsCovered = rules.OffRoundCovers && start.Draw == 3 && !quick;
        // The start: nothing asked of it, everything to send home looked for.
        ref var root = ref _nodes[0];
        (root.Focus, root.FocusPile, root.Laid, root.Held, root.Settled) = (Focus.None, -1, false, -1, false);
        return Search(0);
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
