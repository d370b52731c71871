using Game.Tests.Save;
using static Game.Tests.Solver.SolverModels;

namespace Game.Tests.Solver;

/// <summary>The solver with the stock's passes limited, on hand-laid tables where the limit
/// decides: the last hearts lie in the waste in the order that needs the stock turned over once
/// more before they can go home.</summary>
public class PassLimitTests
{
    private const string AllDiamonds = "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD";
    private const string AllClubs = "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC KC";
    private const string AllSpades = "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS";

    /// <summary>Hearts home to the ten, the other suits to the queen, and the rest in the waste
    /// in <paramref name="waste"/>'s order (its last card on top). No king is at home, so none can
    /// come down to make room, and the tableau is empty.</summary>
    private static SolverLayout Layout(string waste) => new()
    {
        Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD",
            "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC", "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS" },
        Waste = waste,
    };

    /// <summary>Draw one: the queen of hearts on top waits for the jack at the bottom of the waste,
    /// which only a turn back brings up.</summary>
    private static SolverLayout DrawOne => Layout("JH KH KD KC KS QH");

    /// <summary>Draw three: as above, the turns of three bringing the cards up in an order that goes home.</summary>
    private static SolverLayout DrawThree => Layout("KH KD JH KC KS QH");

    /// <summary>The saved game's piles of a table with only foundations and a waste (its top last).</summary>
    private static string[] SavedPiles(int[] home, int[] waste)
    {
        var piles = Enumerable.Repeat("", 13).ToArray();
        for (int f = 0; f < 4; f++)
        {
            var at = new System.Numerics.Vector2(GameScene.FoundationX[f], GameScene.AnchorY);
            piles[7 + f] = SavedTable.Stack(SavedTable.Foundation(f + 1), at, true, Enumerable.Range(f * 13, home[f]).ToArray());
        }
        var wasteAt = new System.Numerics.Vector2(GameScene.FoundationX[2], GameScene.StockPosition.Y);
        piles[SavedTable.Waste - 1] = SavedTable.Stack(SavedTable.Waste, wasteAt, true, waste);
        return piles;
    }

    /// <summary>Draw, turns back left (none: no limit), and the verdict.</summary>
    public static TheoryData<int, int?, SolveVerdict> Cases => new()
    {
        { 1, null, SolveVerdict.Winnable },
        { 1, 1, SolveVerdict.Winnable },
        { 1, 0, SolveVerdict.Lost },
        { 3, null, SolveVerdict.Winnable },
        { 3, 2, SolveVerdict.Winnable },
        { 3, 1, SolveVerdict.Winnable },
        { 3, 0, SolveVerdict.Lost },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_table_that_needs_one_more_pass_is_lost_without_it(int draw, int? recyclesLeft, SolveVerdict verdict)
    {
        var table = Model(draw == 1 ? DrawOne : DrawThree, draw);
        table.RecyclesLeft = recyclesLeft;
        foreach (var solver in new[] { new global::Solver(), global::Solver.EveryOrderOfMoves() })
        {
            var result = solver.Solve(table, 100_000);
            Assert.True(verdict == result.Verdict, $"{result.Verdict} by {string.Join(", ", result.Moves)} from\n{table}");
            if (verdict != SolveVerdict.Winnable) continue;
            AssertWinsOnTheModel(table, result.Moves);
            Assert.Equal(1, result.Moves.Count(m => m.Kind == SearchMoveKind.Recycle));
        }
    }

    [Fact]
    public void A_talon_step_round_the_stock_spends_a_pass_and_its_undo_gives_it_back()
    {
        var table = Model(DrawOne, 1);
        table.RecyclesLeft = 1;
        var before = table.Key();
        // The jack of hearts, at the bottom of the waste: round the stock once more.
        var m = SearchTable.Of(SearchMoveKind.TalonToFoundation, -1, 0, 1, 10);
        m.TalonIndex = 0;
        Assert.False(table.InThisPass(0));
        table.Apply(ref m);
        Assert.Equal(0, table.RecyclesLeft);
        table.Undo(m);
        Assert.Equal(1, table.RecyclesLeft);
        Assert.Equal(before, table.Key());

        // The passes left are part of the position: the same cards with none left are another.
        table.RecyclesLeft = 0;
        Assert.NotEqual(before, table.Key());
        var moves = new List<SearchMove>();
        table.LegalMoves(moves);
        Assert.DoesNotContain(moves, x => x.Kind == SearchMoveKind.Recycle);
    }

    [Fact]
    public void In_a_vegas_game_with_its_pass_spent_the_lost_banner_comes_up()
    {
        // The same table in a Standard game can be won.
        foreach (var (scoring, lost) in new[] { (ScoringMode.Vegas, true), (ScoringMode.Standard, false) })
        {
            var h = new GameHarness();
            h.Scene.Preferences.SetString(SaveGame.KEY_SCORING_OF_GAME, Scoring.Name(scoring));
            h.Scene.Preferences.SetString(SaveGame.KEY_PASSES, "1");
            SavedTable.Restore(h, SavedPiles(home: new[] { 10, 12, 12, 12 }, waste: new[] { 10, 12, 25, 38, 51, 11 }), "0,0,0,0,30");
            h.Settle();
            var watch = SolverWatch.Instance!;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Current == null && clock.Elapsed.TotalSeconds < 60)
            {
                h.Step();
                Thread.Sleep(1);
            }
            Assert.Equal(lost ? SolveVerdict.Lost : SolveVerdict.Winnable, watch.Current!.Verdict);
            h.Step(2);
            Assert.Equal(lost, watch.banner!.IsShown);
        }
    }
}
