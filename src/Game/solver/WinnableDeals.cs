using Core.Model;
using Engine;

/// <summary>
/// With the winnable-deals setting on, keeps one shuffle ready that the solver has proved winnable
/// in the mode the next deal will have. The search runs on a worker thread while the player plays,
/// shuffle after shuffle until one is proved winnable, and hands it over through the main-thread
/// queue; Play takes it without waiting. When none is ready yet, Play deals an ordinary shuffle and
/// the player is told that this one is not checked.
/// </summary>
public class WinnableDeals : Singleton<WinnableDeals>
{
    /// <summary>Positions the search may spend on one shuffle before trying the next.</summary>
    public int budget = SolverService.BackgroundBudget;

    private (int Number, int[] Order)? _ready;
    private int _readyDraw;
    private ScoringMode _readyScoring;
    private int _searchingDraw;
    private ScoringMode _searchingScoring;
    private CancellationTokenSource? _search;

    /// <summary>Shuffles searched so far (for tests and figures).</summary>
    public int Tried => Volatile.Read(ref _tried);

    private int _tried;

    public bool HasReady(int draw) => HasReady(draw, SaveGame.GetScoring());

    /// <summary>Vegas' limited passes make a deal harder: one proved for a stock without limit
    /// is no proof for it.</summary>
    public bool HasReady(int draw, ScoringMode scoring) =>
        _ready != null && _readyDraw == draw && Scoring.PassLimit(_readyScoring, draw) == Scoring.PassLimit(scoring, draw);

    protected override void OnFrame()
    {
        if (!SaveGame.IsWinnableOnly())
        {
            Stop();
            return;
        }
        int draw = SaveGame.IsDrawThree() ? 3 : 1;
        var scoring = SaveGame.GetScoring();
        if (HasReady(draw, scoring)) return;
        if (_search != null && _searchingDraw == draw
            && Scoring.PassLimit(_searchingScoring, draw) == Scoring.PassLimit(scoring, draw)) return;
        Start(draw, scoring);
    }

    protected override void OnDetached() => Stop();

    /// <summary>The ready shuffle for <paramref name="draw"/>, taken (the search for the next one
    /// starts with the next frame); null when none is ready.</summary>
    public (int Number, int[] Order)? Take(int draw, ScoringMode scoring = ScoringMode.Standard)
    {
        if (!HasReady(draw, scoring)) return null;
        var deal = _ready;
        _ready = null;
        return deal;
    }

    private void Start(int draw, ScoringMode scoring)
    {
        Stop();
        var cancel = _search = new CancellationTokenSource();
        _searchingDraw = draw;
        _searchingScoring = scoring;
        int? passes = Scoring.PassLimit(scoring, draw);
        int budgetNow = budget;
        Task.Run(() =>
        {
            var random = new RandomSource();
            var solver = new Solver();
            try
            {
                Search(random, solver);
            }
            finally
            {
                // What the searches grew goes back now, not when the collector finds the solver.
                solver.ReleaseMemory();
            }
        });

        void Search(RandomSource random, Solver solver)
        {
            while (!cancel.IsCancellationRequested)
            {
                int number = DealShuffle.RandomNumber(random);
                var order = DealShuffle.ForNumber(number);
                var result = solver.Solve(SearchTable.FromDeal(order, draw, passes), budgetNow, cancel.Token);
                Interlocked.Increment(ref _tried);
                if (result.Verdict != SolveVerdict.Winnable) continue;
                MainThreadManager.ExecuteOnMainThread.Enqueue(() =>
                {
                    if (cancel.IsCancellationRequested || !ReferenceEquals(_search, cancel)) return;
                    _search = null;
                    _ready = (number, order);
                    _readyDraw = draw;
                    _readyScoring = scoring;
                });
                return;
            }
        }
    }

    private void Stop()
    {
        _search?.Cancel();
        _search = null;
    }
}
