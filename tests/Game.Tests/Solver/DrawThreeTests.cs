/*
 * Checks stock turns with three cards at a time: what moves to the waste, how the waste fans out,
 * and how recycling and undo restore the stock. Each test builds a table through DrawThree, taps
 * the stock, lets the cards settle and compares the table's lists or card positions. Both lists
 * run from bottom to top, so the last entry is the stock card drawn next or the waste card that
 * can be taken.
 */
using System.Numerics;

namespace Game.Tests.Solver;

public class DrawThreeTests
{
    private static TableFixture DrawThree(string stock, string waste = "")
    {
        // The layout is built first and the draw count set on the finished table, so it must be in
        // place before the first tap.
        var t = TableFixture.Build(new GameHarness(), new SolverLayout { Stock = stock, Waste = waste }.ToString());
        t.Table.DrawCount = 3;
        return t;
    }

    /// <summary>
    /// Keeps the list's own order, so a comparison checks the order of the cards as well as which
    /// ones are there.
    /// </summary>
    private static string Codes(List<Engine.SceneObject> list) =>
        string.Join(' ', list.Select(o => TableFixture.Code(o.GetComponent<QuanBai>()!.id)));

    /// <summary>
    /// Cards leave the stock from its end one by one, which reverses them: 6C goes first and 4C
    /// ends on top. With two cards left, both are turned and it still counts as one move.
    /// </summary>
    [Theory]
    [InlineData("2C 3C 4C 5C 6C", "6C 5C 4C", "2C 3C")]
    [InlineData("2C 3C", "3C 2C", "")]
    public void A_tap_turns_three_cards_or_what_is_left_and_counts_one_move(string stock, string waste, string left)
    {
        var t = DrawThree(stock);
        var h = t.Harness;
        var (moves, _) = PlayHelpers.Counted();
        h.TapAfter(0.02f, PlayHelpers.StockPoint);
        h.Settle();
        Assert.Equal(waste, Codes(t.Table.listMo));
        Assert.Equal(left, Codes(t.Table.listUp));
        Assert.Equal(moves + 1, GameInfo.Instance!.move);
        // Only the top one can be taken; every waste card shows its face.
        Assert.All(t.Table.listMo.Take(t.Table.listMo.Count - 1), o => Assert.False(TableFixture.HasCollider(o)));
        Assert.True(TableFixture.HasCollider(t.Table.listMo[^1]));
        Assert.All(t.Table.listMo, o => Assert.True(o.GetComponent<QuanBai>()!.isShow));
    }

    [Fact]
    public void The_top_three_waste_cards_fan_out_left_of_the_waste_spot_and_close_up_when_the_top_goes()
    {
        // The tap puts 7C, 6C and 5C on the two diamonds, so 5C is the top and 9D the fourth card
        // down.
        var t = DrawThree("2C 3C 4C 5C 6C 7C", waste: "8D 9D");
        var h = t.Harness;
        h.TapAfter(0.02f, PlayHelpers.StockPoint);
        h.Settle();
        h.Step(2);
        var spot = t.Table.WastePosition;
        var step = new Vector2(GameManager.WasteFanStep, 0f);
        // From the top down: on the spot, one step left, two steps left, and the rest under the third.
        PlayHelpers.Near(spot, t.At("5C"));
        PlayHelpers.Near(spot - step, t.At("6C"));
        PlayHelpers.Near(spot - 2 * step, t.At("7C"));
        PlayHelpers.Near(spot - 2 * step, t.At("9D"));
        Assert.True(t.Order("5C") > t.Order("6C") && t.Order("6C") > t.Order("7C"));

        // The top card leaves the waste list (as an accepted drop or double tap takes it off):
        // the next one moves up onto the spot and the one under the fan comes out.
        var moved = t.Obj("5C");
        // The card is taken straight out of the list without any gesture, so the fan has to follow
        // from the list's contents alone.
        t.Table.listMo.Remove(moved);
        h.Step();
        h.Settle();
        PlayHelpers.Near(spot, t.At("6C"));
        PlayHelpers.Near(spot - step, t.At("7C"));
        PlayHelpers.Near(spot - 2 * step, t.At("9D"));
    }

    [Fact]
    public void Recycling_in_draw_three_brings_the_stock_back_in_its_order_and_undo_takes_back_three_cards()
    {
        var t = DrawThree("2C 3C 4C 5C");
        var h = t.Harness;
        // The history begins at the built table, so one undo after the tap has to lead back to
        // this very stock.
        UndoHistory.Instance!.StartOver();
        h.Settle();
        h.Step(2);
        h.TapAfter(0.02f, PlayHelpers.StockPoint);
        h.Settle();
        h.Step(30);
        Assert.Equal("5C 4C 3C", Codes(t.Table.listMo));
        Assert.True(UndoHistory.Instance!.Undo());
        h.Settle();
        Assert.Equal("2C 3C 4C 5C", Codes(t.Table.listUp));
        Assert.Empty(t.Table.listMo);

        // The first tap turns three cards and the second the single one left, which empties the
        // stock. Only the tap after these recycles.
        foreach (var _ in Enumerable.Range(0, 2))
        {
            h.Step(30);
            h.TapAfter(0.02f, PlayHelpers.StockPoint);
            h.Settle();
        }
        Assert.Equal("5C 4C 3C 2C", Codes(t.Table.listMo));
        h.Step(30);
        h.TapAfter(0.02f, PlayHelpers.StockPoint);
        h.Settle();
        // The waste is turned over as a whole, so 5C is again the next card drawn.
        Assert.Equal("2C 3C 4C 5C", Codes(t.Table.listUp));
    }
}
