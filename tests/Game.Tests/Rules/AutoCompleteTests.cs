using Engine;
using Xunit;

namespace Game.Tests.Rules;

public class AutoCompleteTests
{
    [Theory]
    [InlineData("", "1111111")]
    [InlineData("t1=KC | 9D; t3=8S; t7=2H 3H | 4C", "0111110")]
    [InlineData("t2=KH QS JH; t4=5C |; t6=9D", "1110111")]
    public void A_pile_counts_as_done_when_nothing_in_it_lies_face_down(string layout, string expected)
    {
        var t = TableFixture.Started(layout);
        var gm = t.Table;
        var got = new[] { gm.IsCheckList1(), gm.IsCheckList2(), gm.IsCheckList3(), gm.IsCheckList4(), gm.IsCheckList5(), gm.IsCheckList6(), gm.IsCheckList7() };
        Assert.Equal(expected, string.Concat(got.Select(b => b ? '1' : '0')));
    }

    [Theory]
    [InlineData("t1=KH QS; t2=5C", true)]
    [InlineData("t1=KH QS; s=5C", false)]
    [InlineData("t1=KH QS; w=5C", false)]
    [InlineData("t1=KH QS; t5=7D | 5C", false)]
    [InlineData("f1=AH; t7=2H |", false)]
    public void The_offer_needs_an_empty_stock_and_waste_and_no_face_down_card(string layout, bool offered)
    {
        var t = TableFixture.Started(layout);
        t.Table.CheckAutoCompolete();
        Assert.Equal(offered, t.Table.isShowAutoComplate);
    }

    public static TheoryData<string, string, string> LastTurnUps => new()
    {
        // A double click home, a drop on a tableau pile, a drop on a foundation: each uncovers the
        // last face-down card, and the offer comes when that card has turned, with no further move.
        { "f1=AH 2H 3H 4H 5H 6H 7H; f2=AS; t1=8H | 2S; t2=3S", "double 2S", "8H" },
        { "f1=AS; t1=9C | 8H; t2=9S", "drop 8H 9S", "9C" },
        { "f1=AH 2H 3H 4H 5H 6H 7H; f2=AS; t1=8H | 2S; t2=3S", "drop 2S AS", "8H" },
    };

    [Theory]
    [MemberData(nameof(LastTurnUps))]
    public void The_move_that_uncovers_the_last_face_down_card_offers_once_it_has_turned(string layout, string move, string uncovered)
    {
        var t = TableFixture.Started(layout);
        var step = move.Split(' ');
        if (step[0] == "double") t.Table.SetDoubleClick(t.Obj(step[1]));
        else t.Harness.Drag(t.At(step[1]), t.At(step[2]));
        // While it turns over it counts as face down: no offer over a card still showing its back.
        t.Harness.RunUntil(() => t.Card(uncovered).isRotation, 2f);
        Assert.False(t.Table.isShowAutoComplate);
        t.Harness.RunUntil(() => t.Card(uncovered).isShow && !t.Card(uncovered).isRotation, 2f);
        Assert.True(t.Table.isShowAutoComplate);
        Assert.True(t.Scene.Find(SceneNames.DialogAuto)!.ActiveSelf);
    }

    /// <summary>Each case lists the cards in the order they leave, with the foundation each joins
    /// and the step (0.15 s apart, counted from the acceptance) at which it leaves.</summary>
    public static TheoryData<string, string[]> Steps => new()
    {
        // The three piles are looked at in turn, one card per step.
        { "f1=AH 2H; f2=AS; t1=3H; t2=2S; t3=AD", new[] { "3H f1 1", "2S f2 2", "AD f3 3" } },
        // A card that fits nowhere is passed over and looked at again seven steps later.
        { "t1=2D; t2=AD", new[] { "AD f1 2", "2D f1 8" } },
        // A run gives up its exposed card first; the pile's entry goes last.
        { "f1=AS; t1=4S 3S 2S", new[] { "2S f1 1", "3S f1 8", "4S f1 15" } },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Steps_send_one_card_at_a_time_in_pile_order(string layout, string[] expected)
    {
        var t = TableFixture.Started(layout);
        int move = GameInfo.Instance!.move, score = GameInfo.Instance.score;
        var cards = expected.Select(e => e.Split(' ')).ToArray();
        var left = new Dictionary<string, double>();
        double start = t.Harness.Scene.Clock.TimeExact;

        t.Table.SetAutoCompolete();
        Assert.True(GameManager.isAutoCompolete);
        t.Harness.RunUntil(() =>
        {
            foreach (var c in cards)
            {
                if (!left.ContainsKey(c[0]) && t.List(c[1]).Contains(t.Obj(c[0]))) left[c[0]] = t.Harness.Scene.Clock.TimeExact - start;
            }
            return !GameManager.isAutoCompolete;
        }, 5f);

        Assert.Equal(cards.Select(c => c[0]), left.OrderBy(kv => kv.Value).Select(kv => kv.Key));
        foreach (var c in cards)
        {
            double due = int.Parse(c[2]) * 0.15;
            Assert.InRange(left[c[0]], due - 1e-6, due + GameHarness.Frame + 1e-6);
        }
        for (int p = 1; p <= 7; p++) Assert.Empty(t.List("t" + p));
        Assert.False(t.Table.IsCalling("AutoCompolete"));
        Assert.Equal(move, GameInfo.Instance.move);
        Assert.Equal(score, GameInfo.Instance.score);

        // Every card lands on its foundation's anchor.
        t.Harness.RunUntil(() => cards.All(c => !t.Card(c[0]).isAutoCompolete), 3f);
        foreach (var c in cards) Assert.Equal(GameHarness.Pos(t.Anchor(c[1])), GameHarness.Pos(t.Obj(c[0])));
        // Each names the foundation it lies on, as a dropped card does.
        foreach (var c in cards) Assert.Equal((c[0], TableFixture.CodeOf(c[1])), (c[0], t.Card(c[0]).pos));
    }

    [Fact]
    public void A_step_sends_a_card_off_above_the_table_to_land_on_its_foundation()
    {
        var t = TableFixture.Started("f1=AH 2H; t1=3H; t2=AD");
        t.Table.SetAutoCompolete();
        t.Harness.RunUntil(() => t.List("f1").Count == 3, 1f);
        var q = t.Card("3H");
        Assert.True(q.isAutoCompolete);
        Assert.Equal(63, t.Order("3H"));
        Assert.Equal(3, q.layerAutoCompolete);
        t.Harness.RunUntil(() => t.List("f2").Count == 1, 1f);
        Assert.Equal(1, t.Card("AD").layerAutoCompolete);
    }
}
