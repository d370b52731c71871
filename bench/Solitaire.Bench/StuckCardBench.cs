using BenchmarkDotNet.Attributes;

/// <summary>
/// The check for cards shut in on its own: the positions along random play of dealt games (cards
/// sent home half the time they can be), each table asked in turn, as a search asks it of a table
/// it has in hand. The time per operation divided by <see cref="Tables"/> is the time one check
/// takes.
/// </summary>
[MedianColumn]
public class StuckCardBench
{
    public const int Tables = 4_000;

    private readonly List<SearchTable> _tables = new();

    [Params(1, 3)]
    public int Draw;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(Draw);
        var moves = new List<SearchMove>();
        while (_tables.Count < Tables)
        {
            var t = SearchTable.FromDeal(DealShuffle.ForSeed(random.Next(1, 1_000_000)), Draw);
            for (int step = 0; step < 200 && _tables.Count < Tables; step++)
            {
                if (!t.PlayRandomMove(random, moves, homeHalfTheTime: true)) break;
                if (step % 5 == 0) _tables.Add(t.Clone());
            }
        }
    }

    [Benchmark]
    public int Check()
    {
        int found = 0;
        foreach (var t in _tables)
        {
            if (t.StuckCard() >= 0) found++;
        }
        return found;
    }
}
