using Core.Model;

/// <summary>
/// Runs the solver away from the main thread. A request names a position in the saved game's
/// form; the answer comes back through the main-thread queue, so the one who asked reads it in
/// a frame like any other event, and the frame never waits for a search. A newer request cancels
/// the one before; an answer whose request has been overtaken, or which the asker says no longer
/// fits the table, is dropped there and then.
/// </summary>
public sealed class SolverService
{
    /// <summary>Positions one background search may look at: under a second of one core (0.4 to 1.1 s
    /// measured for searches that spend it all).</summary>
    public const int BackgroundBudget = 300_000;

    private readonly object _gate = new();

    // The solvers are kept and lent out, one per search, with their small tables and lists ready;
    // what a big search grew is given back when it ends.
    private readonly System.Collections.Concurrent.ConcurrentBag<Solver> _solvers = new();
    private CancellationTokenSource? _running;
    private int _generation;

    /// <summary>Whether a search is under way on a worker thread.</summary>
    public bool Running => Volatile.Read(ref _searches) > 0;

    private int _searches;

    /// <summary>Search runs that have ended (answered or dropped), for tests and figures.</summary>
    public int Finished => Volatile.Read(ref _finished);

    private int _finished;

    /// <summary>
    /// Solves <paramref name="piles"/> with <paramref name="draw"/> on a worker thread, then queues
    /// <paramref name="answer"/> for the main thread, but only if no newer request came in the
    /// meantime and <paramref name="stillCurrent"/> (asked on the main thread) agrees the table is
    /// the one asked about. A position the model cannot read answers nothing.
    /// </summary>
    /// <param name="recyclesLeft">Turns back of the waste the game still allows, or null for no limit.</param>
    public void Request(string[] piles, int draw, Func<bool> stillCurrent, Action<SolveResult> answer, int budget = BackgroundBudget,
        int? recyclesLeft = null)
    {
        CancellationTokenSource cancel;
        int generation;
        lock (_gate)
        {
            _running?.Cancel();
            _running = cancel = new CancellationTokenSource();
            generation = ++_generation;
        }
        Interlocked.Increment(ref _searches);
        Task.Run(() =>
        {
            // Counted as running until its answer is queued or dropped, so a caller that waits
            // for the service to fall quiet never finds an answer arriving afterwards.
            try { Search(piles, draw, recyclesLeft, stillCurrent, answer, budget, cancel, generation); }
            finally { Interlocked.Decrement(ref _searches); }
        });
    }

    private void Search(string[] piles, int draw, int? recyclesLeft, Func<bool> stillCurrent, Action<SolveResult> answer, int budget,
        CancellationTokenSource cancel, int generation)
    {
        SolveResult result;
        if (!_solvers.TryTake(out var solver)) solver = new Solver();
        try
        {
            // Read here rather than on the main thread: the strings never change once written.
            var table = SearchTable.FromSavedPiles(piles, draw, out var why);
            if (table == null)
            {
                Engine.Log.Info($"The solver cannot read this table: {why}.");
                return;
            }
            table.RecyclesLeft = recyclesLeft;
            result = solver.Solve(table, budget, cancel.Token);
        }
        catch (Exception e)
        {
            Engine.Log.Error("The solver failed: " + e.Message);
            return;
        }
        finally
        {
            // The table rests between moves: a big search's memory goes back now rather than
            // staying with the solver until the game ends.
            solver.ReleaseMemory();
            _solvers.Add(solver);
            Interlocked.Increment(ref _finished);
        }
        if (cancel.IsCancellationRequested) return;
        MainThreadManager.ExecuteOnMainThread.Enqueue(() =>
        {
            if (generation != Volatile.Read(ref _generation) || !stillCurrent()) return;
            answer(result);
        });
    }

    /// <summary>Drops whatever is being searched: its answer will not be delivered.</summary>
    public void CancelAll()
    {
        lock (_gate)
        {
            _running?.Cancel();
            _running = null;
            _generation++;
        }
    }
}
