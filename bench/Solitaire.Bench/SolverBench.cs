using BenchmarkDotNet.Attributes;

/// <summary>
/// The solver's cost per position: a dealt game whose search neither wins nor runs dry within the
/// budget (draw three seed 23, draw one seed 41), so every operation looks at exactly
/// <see cref="Budget"/> positions and the time per operation divided by it is the time a position
/// takes. The first search, in the setup, grows the table of positions, so growing it is not timed.
/// </summary>
[MedianColumn]
public class SolverBench
{
    public const int Budget = 200_000;

    private SearchTable _table = null!;
    private readonly Solver _solver = new(new() { StreamlineShare = 0 });

    [Params(1, 3)]
    public int Draw;

    [GlobalSetup]
    public void Setup()
    {
        _table = SearchTable.FromDeal(DealShuffle.ForSeed(Draw == 3 ? 23 : 41), Draw);
        var first = _solver.Solve(_table, Budget);
        if (first.Verdict != SolveVerdict.Unknown) throw new InvalidOperationException($"the deal was decided ({first.Verdict}): pick another");
    }

    [Benchmark]
    public int Search() => _solver.Solve(_table, Budget).Positions;
}
