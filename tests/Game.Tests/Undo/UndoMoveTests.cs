using System.Numerics;
using Engine;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Undo;

public class UndoMoveTests
{
    /// <summary>Each kind of move, the card that flies back when it is taken back, and how the
    /// move is made: "carry CARD below CARD", "carry CARD to PILE", "tap CARD" (a double tap) or
    /// "stock".
    /// A face-down card stays on t7 where the move would turn up the last one, so that the offer
    /// to finish, which holds every undo back while it is in view, does not come.</summary>
    public static TheoryData<string, string, string> Moves => new()
    {
        // A card onto a tableau card, turning up the card it lay on.
        { "t1=KC | 8D; t2=9S; t7=2D | 3S", "carry 8D below 9S", "8D" },
        // A run by its top card onto another pile.
        { "t1=2C | 9H 8S; t2=10C; t7=2D | 3S", "carry 9H below 10C", "9H" },
        // A king onto an empty pile.
        { "t1=3C | KH; t2=; t3=5D; t7=2D | 3S", "carry KH to t2", "KH" },
        // Onto a foundation's top card, and an ace onto an empty foundation.
        { "f1=AH; t1=4C | 2H; t7=2D | 3S", "carry 2H to f1", "2H" },
        { "f1=; t4=JD | AS; t7=2D | 3S", "carry AS to f1", "AS" },
        // The waste's top card onto the tableau.
        { "t1=9S; w=5D 8H", "carry 8H below 9S", "8H" },
        // Double taps from the tableau and from the waste.
        { "f1=AH 2H; t1=4C | 3H; t7=2D | 3S", "tap 3H", "3H" },
        { "f1=AH; w=5D 2H", "tap 2H", "2H" },
        // A stock turn, and the recycle of the waste into the empty stock.
        { "s=5D 6C; w=9H", "stock", "6C" },
        { "w=5D 6C 7S", "stock", "5D" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Taking_a_move_back_gives_the_table_before_it_and_flies_the_card_home(string layout, string move, string flier)
    {
        var t = Table(layout);
        var h = t.Harness;
        var before = Piles(t.Table);
        var counted = (GameInfo.Instance!.move, GameInfo.Instance.score);
        int id = TableFixture.Id(flier);
        var home = Pos(CardById(t.Table, id));

        Make(t, move);
        Rest(h);
        Assert.NotEqual(before, Piles(t.Table));
        Assert.Equal(2, History.Count);
        var moved = Pos(CardById(t.Table, id));

        Assert.True(History.Undo());

        // The card starts where the move left it, above every card at rest, and flies home.
        var flying = CardById(t.Table, id);
        PlayHelpers.Near(moved, Pos(flying));
        Assert.True(flying.isBackPos);
        int top = TableCards.All(t.Table).Where(c => !c.isBackPos && c.Transform.Parent == null).Select(c => c.Renderer.SortingOrder)
            .DefaultIfEmpty(0).Max();
        Assert.True(flying.Renderer.SortingOrder > top, $"drawn at {flying.Renderer.SortingOrder}, a card at rest at {top}");

        Rest(h);
        PlayHelpers.Near(home, Pos(CardById(t.Table, id)));
        Assert.Equal(before, Piles(t.Table));
        Assert.Equal(counted, (GameInfo.Instance.move, GameInfo.Instance.score));
        Assert.Equal(1, History.Count);
        Assert.False(History.Undo());
    }

    [Fact]
    public void Moves_are_taken_back_one_at_a_time_in_the_reverse_order()
    {
        var t = Table("f1=AH; t1=4C | 2H; t2=KC | 8D; t3=9S; s=5D 6C");
        var tables = new List<string[]> { Piles(t.Table) };
        foreach (var move in new[] { "carry 2H to f1", "stock", "carry 8D below 9S", "stock" })
        {
            Make(t, move);
            Rest(t.Harness);
            tables.Add(Piles(t.Table));
        }
        Assert.Equal(tables.Count, History.Count);

        for (int k = tables.Count - 2; k >= 0; k--)
        {
            Assert.True(History.Undo());
            Rest(t.Harness);
            Assert.Equal(tables[k], Piles(t.Table));
        }
        Assert.False(History.Undo());
    }

    [Fact]
    public void A_move_taken_back_can_be_made_again_and_taken_back_again()
    {
        var t = Table("t1=KC | 8D; t2=9S; t3=2C | 9H");
        var start = Piles(t.Table);
        Make(t, "carry 8D below 9S");
        Rest(t.Harness);
        Assert.True(History.Undo());
        Rest(t.Harness);
        // The restored cards are new objects; the fixture's names still find them by id.
        var eight = CardById(t.Table, TableFixture.Id("8D"));
        var nine = CardById(t.Table, TableFixture.Id("9S"));
        t.Harness.Drag(Pos(eight), Pos(nine) + new Vector2(0f, -0.4f));
        Rest(t.Harness);
        Assert.Equal(nine.Owner, eight.Transform.Parent?.Owner);
        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.Equal(start, Piles(t.Table));
    }

    [Fact]
    public void A_refused_drop_is_no_move_to_take_back()
    {
        var t = Table("t1=KC | 8D; t2=9D");
        Make(t, "carry 8D below 9D");
        Rest(t.Harness);
        Assert.Equal(1, History.Count);
        Assert.False(History.Undo());
    }

    [Fact]
    public void A_stock_turn_made_while_the_card_before_still_turns_up_is_a_step_of_its_own()
    {
        var t = Table("s=5D 6C 7S");
        var tables = new List<string[]> { Piles(t.Table) };
        for (int k = 0; k < 2; k++)
        {
            t.Harness.TapAt(PlayHelpers.StockPoint);
            // Past the stock's filter for hasty double taps, with the card still turning.
            t.Harness.Step(26);
            Assert.True(t.Table.listMo[^1].GetComponent<QuanBai>()!.isRotation);
        }
        Rest(t.Harness);
        tables.Add(Piles(t.Table));
        Assert.Equal(3, History.Count);

        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.Single(t.Table.listMo);
        Assert.True(t.Table.listMo[0].GetComponent<QuanBai>()!.isShow);
        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.Equal(tables[0], Piles(t.Table));
    }

    [Fact]
    public void A_table_written_down_while_a_card_turns_up_holds_it_as_it_will_lie()
    {
        var t = Table("t1=KC | 8D; t2=9S; s=5D");
        Make(t, "carry 8D below 9S");
        // The king turns over while the stock is turned.
        Assert.True(t.Card("KC").isRotation);
        t.Harness.TapAt(PlayHelpers.StockPoint);
        Rest(t.Harness);
        Assert.Equal(3, History.Count);
        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.Equal(History.Snapshots[^1].Piles, Piles(t.Table));
        Assert.True(CardById(t.Table, TableFixture.Id("KC")).isShow);
    }

    [Fact]
    public void Moves_made_while_a_card_still_flies_are_taken_back_together()
    {
        // The second double tap comes while the first card is on its way: there is no table at
        // rest between them to go back to.
        var t = Table("f1=AH; f2=AD; t1=9C | 2H; t2=9S | 2D");
        var start = Piles(t.Table);
        t.DoubleTapAt(GameHarness.Pos(t.Obj("2H")));
        Assert.True(t.Card("2H").isDoubleClick);
        t.DoubleTapAt(GameHarness.Pos(t.Obj("2D")));
        Assert.True(t.Card("2H").isDoubleClick);
        Rest(t.Harness);
        Assert.Equal(2, History.Count);
        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.Equal(start, Piles(t.Table));
    }

    /// <summary>Plays one move of the table of cases.</summary>
    internal static void Make(TableFixture t, string move)
    {
        var w = move.Split(' ');
        switch (w[0])
        {
            case "carry" when w[2] == "below":
                Carry(t, w[1], Below(t, w[3]));
                break;
            case "carry":
                Carry(t, w[1], Anchor(t, w[3]));
                break;
            case "tap":
                t.DoubleTapAt(GameHarness.Pos(t.Obj(w[1])));
                break;
            case "stock":
                t.Harness.TapAt(PlayHelpers.StockPoint);
                break;
            default:
                throw new ArgumentException("Unknown move " + move);
        }
    }
}
