using Game.Tests.Undo;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Score;

/// <summary>What each kind of move earns in each scoring, how the stock's passes go, and that
/// taking the move back gives the points and the pass back exactly.</summary>
public class ScoringTests
{
    private static TableFixture Game(string layout, ScoringMode scoring, int draw = 1, int passes = 1)
    {
        var t = Table(layout);
        t.Table.ScoringOfGame = scoring;
        t.Table.DrawCount = draw;
        t.Table.Passes = passes;
        // Points in hand (money in Vegas), so a cost shows; with no scoring there is none.
        GameInfo.Instance!.score = scoring switch { ScoringMode.Standard => 40, ScoringMode.Vegas => -27, _ => 0 };
        History.StartOver();
        Rest(t.Harness);
        t.Harness.Step();
        return t;
    }

    /// <summary>Layout, move, and for Standard, Vegas and Off the points it earns, with the moves it counts.</summary>
    public static TheoryData<string, string, string, int, int, int, int> Moves => new()
    {
        // The face-down two on t7 keeps the offer to finish away where the move turns up the last
        // other face-down card: the offer holds undo back.
        { "a card onto a tableau card", "t1=8H; t2=2S | 7C; t7=2D | 3S", "carry 7C below 8H", 5, 0, 0, 1 },
        { "the waste's top onto the tableau", "t1=9S; w=5D 8H", "carry 8H below 9S", 5, 0, 0, 1 },
        { "a card dropped home", "f1=AH; t1=4C | 2H; t7=2D | 3S", "carry 2H to f1", 5, 5, 0, 1 },
        { "a card sent home by a double click", "f1=AH; w=5D 2H", "tap 2H", 5, 5, 0, 1 },
        // A face-down card keeps the offer to finish away, which would hold undo and redo back.
        { "a card taken back off a foundation", "t1=8H; t3=3D | 9S; f2=AC 2C 3C 4C 5C 6C 7C", "carry 7C below 8H", -5, -5, 0, 1 },
        { "an ace moved on to another foundation", "f1=AS", "tap AS", 0, 0, 0, 1 },
        { "a stock turn", "s=5D 6C; w=9H", "stock", 0, 0, 0, 1 },
        { "a recycle of the waste", "w=5D 6C 7S", "stock", 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_move_earns_by_the_scoring_and_undo_gives_the_points_back(string what, string layout, string move,
        int standard, int vegas, int off, int counted)
    {
        foreach (var (scoring, points) in new[] { (ScoringMode.Standard, standard), (ScoringMode.Vegas, vegas), (ScoringMode.Off, off) })
        {
            // Draw three: the recycle is allowed in Vegas too (three passes).
            var t = Game(layout, scoring, draw: 3);
            var info = GameInfo.Instance!;
            var before = (info.move, info.score, t.Table.Passes);
            var table = Piles(t.Table);

            UndoMoveTests.Make(t, move);
            Rest(t.Harness);
            Assert.NotEqual(table, Piles(t.Table));
            Assert.True((before.move + counted, before.score + points) == (info.move, info.score),
                $"{what}, {scoring}: moves {info.move} and score {info.score} after {before.move} and {before.score}");

            Assert.True(History.Undo(), $"{what}, {scoring}: nothing to take back");
            Rest(t.Harness);
            Assert.Equal(table, Piles(t.Table));
            Assert.Equal(before, (info.move, info.score, t.Table.Passes));

            Assert.True(History.Redo());
            Rest(t.Harness);
            Assert.Equal((before.move + counted, before.score + points), (info.move, info.score));
        }
    }

    [Theory]
    [InlineData(ScoringMode.Standard)]
    [InlineData(ScoringMode.Vegas)]
    public void A_card_sent_home_and_taken_back_again_and_again_earns_nothing(ScoringMode scoring)
    {
        var t = Game("t1=8H; t2=2S | 7C; f2=AC 2C 3C 4C 5C 6C", scoring);
        var info = GameInfo.Instance!;
        int score = info.score, moves = info.move;
        for (int k = 0; k < 6; k++)
        {
            UndoMoveTests.Make(t, "carry 7C to f2");
            Rest(t.Harness);
            Assert.Equal("AC 2C 3C 4C 5C 6C 7C", t.Describe(9));
            UndoMoveTests.Make(t, "carry 7C below 8H");
            Rest(t.Harness);
            Assert.Equal("8H 7C", t.Describe(1));
        }
        Assert.Equal((moves + 12, score), (info.move, info.score));
        // The last trip home still earns its points, once.
        UndoMoveTests.Make(t, "carry 7C to f2");
        Rest(t.Harness);
        Assert.Equal(score + 5, info.score);
    }

    /// <summary>Scoring, cards a tap turns, passes begun, and whether the empty stock takes the
    /// waste back: Vegas allows draw one one pass and draw three three, the others no limit.</summary>
    [Theory]
    [InlineData(ScoringMode.Standard, 1, 1, true)]
    [InlineData(ScoringMode.Standard, 3, 9, true)]
    [InlineData(ScoringMode.Off, 1, 4, true)]
    [InlineData(ScoringMode.Vegas, 1, 1, false)]
    [InlineData(ScoringMode.Vegas, 3, 1, true)]
    [InlineData(ScoringMode.Vegas, 3, 2, true)]
    [InlineData(ScoringMode.Vegas, 3, 3, false)]
    public void An_empty_stock_turns_the_waste_back_while_a_pass_is_left(ScoringMode scoring, int draw, int passes, bool recycles)
    {
        var t = Game("w=5D 6C 7S", scoring, draw, passes);
        var table = Piles(t.Table);
        t.Harness.Step();
        var mark = t.Harness.Scene.Find(SceneNames.StockRecycle)!;
        var count = t.Harness.Scene.Find(SceneNames.StockCount)!;
        Assert.Equal(recycles, mark.ActiveSelf);
        int? left = Scoring.PassLimit(scoring, draw) - passes;
        Assert.Equal(left != null, count.ActiveSelf);
        if (left != null) Assert.Equal(StockCount.PassesText(left.Value), count.GetComponent<Engine.Label>()!.Text);

        t.Harness.TapAt(PlayHelpers.StockPoint);
        Rest(t.Harness);
        Assert.Equal(recycles ? 3 : 0, t.Table.listUp.Count);
        Assert.Equal(recycles ? passes + 1 : passes, t.Table.Passes);
        if (!recycles)
        {
            Assert.Equal(table, Piles(t.Table));
            Assert.Equal("No pass left", count.GetComponent<Engine.Label>()!.Text);
            return;
        }
        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.Equal(table, Piles(t.Table));
        Assert.Equal(passes, t.Table.Passes);
    }

    [Fact]
    public void Vegas_deals_cost_52_the_clock_takes_nothing_and_the_total_is_carried()
    {
        var store = Engine.PreferenceStore.InMemory();
        store.SetInt(Statistics.KEY_MONEY + "_VEGAS", -100);
        var h = Deals.DealNumberTests.DealNumber(123456, 1, ScoringMode.Vegas, store);
        var info = GameInfo.Instance!;
        var text = h.Scene.Find(SceneNames.TextScore)!.GetComponent<Engine.Label>()!;
        Assert.Equal(-52, info.score);
        // With "Cumulative" on (it is by default) the scoreboard shows the running total.
        Assert.Equal("-$ 152", text.Text);
        h.Run(3f);
        Assert.Equal(-52, info.score);

        SaveGame.SaveVegasCumulative(false);
        info.ShowCarried();
        Assert.Equal("-$ 52", text.Text);
    }

    [Fact]
    public void With_scoring_off_nothing_is_shown_and_the_clock_takes_nothing()
    {
        var h = Deals.DealNumberTests.DealNumber(123456, 1, ScoringMode.Off);
        h.Run(3f);
        Assert.Equal(0, GameInfo.Instance!.score);
        Assert.True(GameInfo.Instance.second >= 2);
        Assert.Equal("", h.Scene.Find(SceneNames.TextScore)!.GetComponent<Engine.Label>()!.Text);
    }
}
