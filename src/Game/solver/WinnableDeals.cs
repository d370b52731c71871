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

    private int[]? _ready;
    private int _readyDraw;
    private int _searchingDraw;
    private CancellationTokenSource? _search;

    /// <summary>Shuffles searched so far (for tests and figures).</summary>
    public int Tried => Volatile.Read(ref _tried);

    private int _tried;

    public bool HasReady(int draw) => _ready != null && _readyDraw == draw;

    protected override void OnFrame()
    {
        if (!SaveGame.IsWinnableOnly())
        {
            Stop();
            return;
        }
        int draw = SaveGame.IsDrawThree() ? 3 : 1;
        if (HasReady(draw)) return;
        if (_search != null && _searchingDraw == draw) return;
        Start(draw);
    }

    protected override void OnDetached() => Stop();

    /// <summary>The ready shuffle for <paramref name="draw"/>, taken (the search for the next one
    /// starts with the next frame); null when none is ready.</summary>
    public int[]? Take(int draw)
    {
        if (!HasReady(draw)) return null;
        var order = _ready;
        _ready = null;
        return order;
    }

    private void Start(int draw)
    {
        Stop();
        var cancel = _search = new CancellationTokenSource();
        _searchingDraw = draw;
        int budgetNow = budget;
        Task.Run(() =>
        {
            var random = new RandomSource();
            var solver = new Solver();
            while (!cancel.IsCancellationRequested)
            {
                var order = DealShuffle.Order(random);
                var result = solver.Solve(SearchTable.FromDeal(order, draw), budgetNow, cancel.Token);
                Interlocked.Increment(ref _tried);
                if (result.Verdict != SolveVerdict.Winnable) continue;
                MainThreadManager.ExecuteOnMainThread.Enqueue(() =>
                {
                    if (cancel.IsCancellationRequested || !ReferenceEquals(_search, cancel)) return;
                    _search = null;
                    _ready = order;
                    _readyDraw = draw;
                });
                return;
            }
        });
    }

    private void Stop()
    {
        _search?.Cancel();
        _search = null;
    }
}
