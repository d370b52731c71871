namespace Game.Tests.Solver;

/// <summary>The table of positions seen: keys kept across its growth, emptied between searches,
/// and a big table handed back when asked.</summary>
public class PositionSetTests
{
    private static (ulong A, ulong B) Key(int i) => ((ulong)i * 0x9E3779B97F4A7C15UL, (ulong)i * 0xC2B2AE3D27D4EB4FUL + 7);

    [Fact]
    public void Keys_survive_growth_and_a_reset_or_a_release_empties_the_table()
    {
        var set = new PositionSet();
        set.Reset(1_000_000);
        long small = set.Bytes;
        // Far past the first table's room: it doubles several times on the way.
        for (int i = 1; i <= 100_000; i++) Assert.True(set.Add(Key(i).A, Key(i).B));
        Assert.Equal(100_000, set.Count);
        Assert.True(set.Bytes > 8 * small, $"{set.Bytes} bytes after growing from {small}");
        for (int i = 1; i <= 100_000; i++)
        {
            Assert.False(set.Add(Key(i).A, Key(i).B));
            Assert.True(set.Contains(Key(i).A, Key(i).B));
        }
        Assert.False(set.Contains(Key(100_001).A, Key(100_001).B));

        // Emptied, it keeps its size for the next search.
        long grown = set.Bytes;
        set.Reset(1_000_000);
        Assert.Equal(0, set.Count);
        Assert.Equal(grown, set.Bytes);
        Assert.False(set.Contains(Key(5).A, Key(5).B));

        // Released, it goes back to the small table and works as before.
        Assert.True(set.Add(Key(5).A, Key(5).B));
        set.Release();
        Assert.Equal(small, set.Bytes);
        Assert.Equal(0, set.Count);
        Assert.False(set.Contains(Key(5).A, Key(5).B));
        Assert.True(set.Add(Key(5).A, Key(5).B));
        Assert.True(set.Contains(Key(5).A, Key(5).B));
        set.Dispose();
    }

    [Fact]
    public void A_solver_gives_back_what_a_big_search_grew()
    {
        // A draw-three deal the search leaves undecided: its table grows far past its first size.
        var solver = new global::Solver();
        long first = solver.TableBytes;
        var result = solver.Solve(SearchTable.FromDeal(DealShuffle.ForSeed(23), 3), 200_000);
        Assert.Equal(SolveVerdict.Unknown, result.Verdict);
        Assert.True(solver.TableBytes > 8 * first, $"{solver.TableBytes} bytes after the search, {first} before");
        solver.ReleaseMemory();
        Assert.True(solver.TableBytes <= 2 * first, $"{solver.TableBytes} bytes after giving back, {first} before");
        // And it searches as before.
        Assert.Equal(result.Positions, solver.Solve(SearchTable.FromDeal(DealShuffle.ForSeed(23), 3), 200_000).Positions);
    }

    [Fact]
    public void A_set_that_may_hold_few_keys_is_full_at_that_count()
    {
        var set = new PositionSet();
        set.Reset(3);
        for (int i = 1; i <= 3; i++)
        {
            Assert.False(set.IsFull);
            set.Add(Key(i).A, Key(i).B);
        }
        Assert.True(set.IsFull);
        set.Dispose();
    }
}
