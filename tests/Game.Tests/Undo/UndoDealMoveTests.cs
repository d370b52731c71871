using System.Numerics;
using Engine;
using Game.Tests.TableChecks;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Undo;

/// <summary>Moves made on piles that have landed while the rest of the deal is still flying.</summary>
public class UndoDealMoveTests
{
    // Pile 1 gets the ace of hearts, pile 2's face-up card is the two of hearts and pile 3's
    // the three of clubs: both moves are open as soon as those piles have landed.
    private static readonly int Ace = TableFixture.Id("AH"), Two = TableFixture.Id("2H"), Three = TableFixture.Id("3C");

    private static int[] Order()
    {
        var order = new int[52];
        var rest = new Queue<int>(Enumerable.Range(0, 52).Where(id => id != Ace && id != Two && id != Three));
        for (int k = 0; k < 52; k++) order[k] = k switch { 0 => Ace, 7 => Two, 13 => Three, _ => rest.Dequeue() };
        return order;
    }

    private static GameHarness Deal()
    {
        var h = new GameHarness(seed: 5);
        h.Table.NextDeal = Order();
        h.Click(SceneNames.ButtonPlay);
        return h;
    }

    /// <summary>Steps past the deal's last card and until the table is at rest.</summary>
    private static void Finish(GameHarness h)
    {
        h.RunUntil(() => !h.Table.IsDealing && h.Table.i == 52);
        Rest(h);
        h.Step(2);
    }

    private static bool Landed(List<SceneObject> pile, int count) => pile.Count == count && pile.All(o => !TableKit.Card(o).isStart);

    private static QuanBai Card(GameHarness h, int id) => CardById(h.Table, id);

    private static bool Settled(QuanBai c) => !c.IsFlying && !c.IsTurning;

    /// <summary>The table a deal of the same order leaves when nobody touches it.</summary>
    private static string[] Untouched()
    {
        var h = Deal();
        Finish(h);
        return Piles(h.Table);
    }

    [Fact]
    public void Moves_made_while_the_deal_runs_are_taken_back_one_by_one_to_the_dealt_table_and_made_again()
    {
        var dealt = Untouched();
        var h = Deal();
        var gm = h.Table;

        // The ace goes up as soon as pile 1 has landed, long before the deal is done.
        h.RunUntil(() => Landed(gm.list1, 1));
        h.Drag(TableKit.Xy(gm.list1[0]), GameHarness.Pos(gm.FoundationAnchors[0]));
        h.RunUntil(() => gm.listDuocXep1.Count == 1 && Settled(Card(h, Ace)));
        Assert.True(gm.IsDealing);
        // The exit dialog writes no half-dealt table.
        Assert.False(gm.HasGameInProgress);

        // The two goes onto the three once piles 2 and 3 have landed.
        h.RunUntil(() => Landed(gm.list2, 2) && Landed(gm.list3, 3));
        var three = Card(h, Three).Owner;
        h.Drag(TableKit.Xy(Card(h, Two).Owner), TableKit.Xy(three) + new Vector2(0f, -0.4f));
        h.RunUntil(() => gm.list2.Count == 1 && Settled(Card(h, Two)));
        Assert.True(gm.IsDealing);
        Assert.Same(three, Card(h, Two).Transform.Parent?.Owner);

        Finish(h);
        var played = Piles(gm);
        Assert.Equal(2, GameInfo.Instance!.move);
        Assert.Equal(3, History.Count);

        // First back: the two is home on pile 2 again, the ace still up.
        Assert.True(History.Undo());
        Rest(h);
        Assert.Equal((2, 0, 1, 1), (gm.list2.Count, Card(h, Three).Transform.ChildCount, gm.listDuocXep1.Count, GameInfo.Instance.move));
        Assert.False(TableKit.Card(gm.list2[0]).isShow);

        // Then the ace: exactly the table the deal left, every card in its place.
        Assert.True(History.Undo());
        Rest(h);
        Assert.Equal(dealt, Piles(gm));
        Assert.Equal(0, GameInfo.Instance.move);
        Assert.False(History.Undo());
        Assert.Equal(52, TableKit.Cards(h).Count);

        Assert.True(History.Redo());
        Rest(h);
        Assert.True(History.Redo());
        Rest(h);
        Assert.Equal(played, Piles(gm));
        Assert.Equal(2, GameInfo.Instance.move);
    }

    [Fact]
    public void A_move_made_while_the_last_card_of_the_deal_still_flies_is_a_step_of_its_own()
    {
        var dealt = Untouched();
        var h = Deal();
        var gm = h.Table;
        h.RunUntil(() => !gm.IsDealing && gm.i == 52);
        Assert.Contains(TableKit.Cards(h), c => c.isStart);
        h.Drag(TableKit.Xy(gm.list1[0]), GameHarness.Pos(gm.FoundationAnchors[0]), frames: 2);
        Finish(h);
        Assert.Equal((1, 1), (gm.listDuocXep1.Count, GameInfo.Instance!.move));
        Assert.Equal(2, History.Count);

        Assert.True(History.Undo());
        Rest(h);
        Assert.Equal(dealt, Piles(gm));
    }

    [Fact]
    public void Stock_turns_made_while_the_deal_still_fills_the_stock_are_taken_back_to_the_dealt_table()
    {
        var dealt = Untouched();
        var h = Deal();
        var gm = h.Table;
        var stock = gm.StockTargetControl();
        // One turn with the card just dealt still in flight, one a little later, one as the last flies.
        h.RunUntil(() => gm.listUp.Count == 3);
        stock.Tap();
        h.RunUntil(() => gm.listUp.Count == 8);
        stock.Tap();
        h.RunUntil(() => !gm.IsDealing && gm.i == 52);
        Assert.Contains(TableKit.Cards(h), c => c.isStart);
        stock.Tap();
        Finish(h);
        var played = Piles(gm);
        Assert.Equal((3, 21, 3), (gm.listMo.Count, gm.listUp.Count, GameInfo.Instance!.move));
        Assert.Equal(4, History.Count);

        for (int back = 2; back >= 0; back--)
        {
            Assert.True(History.Undo());
            Rest(h);
            Assert.Equal((back, 24 - back, back), (gm.listMo.Count, gm.listUp.Count, GameInfo.Instance.move));
            Assert.Equal(52, TableKit.Cards(h).Count);
        }
        Assert.Equal(dealt, Piles(gm));

        while (History.Redo()) Rest(h);
        Assert.Equal(played, Piles(gm));
    }

    [Fact]
    public void A_recycle_made_while_the_deal_still_fills_the_stock_is_taken_back_like_any_other_step()
    {
        var dealt = Untouched();
        var h = Deal();
        var gm = h.Table;
        var stock = gm.StockTargetControl();
        // The first card the deal sent to the stock is turned; once it lies on the waste, the
        // stock, empty for a moment, is turned back over before the deal's next card arrives.
        for (int k = 0; k < 3; k++)
        {
            h.RunUntil(() => gm.listUp.Count == 1);
            stock.Tap();
            Assert.Empty(gm.listUp);
        }
        Assert.Equal(3, gm.listMo.Count);
        stock.Tap();
        Assert.Equal((0, 3), (gm.listMo.Count, gm.listUp.Count));
        h.Run(0.3f);
        Assert.True(gm.IsDealing);
        Finish(h);
        var played = Piles(gm);
        Assert.Equal((0, 24, 3), (gm.listMo.Count, gm.listUp.Count, GameInfo.Instance!.move));
        // Cards turned back while the deal still flew them in lie in the stock, not where they were steered.
        var spot = GameHarness.Pos(gm.quanbaiUp);
        Assert.All(gm.listUp, o => PlayHelpers.Near(spot, GameHarness.Pos(o)));
        // The moves are steps above the dealt table, not folded into a bottom that cannot be left.
        int steps = History.Count - 1;
        Assert.True(steps >= 2, $"{steps} step(s) above the dealt table");

        for (int back = 0; back < steps; back++)
        {
            Assert.True(History.Undo());
            Rest(h);
            Assert.Equal(52, TableKit.Cards(h).Count);
            Assert.Equal(24, gm.listMo.Count + gm.listUp.Count);
        }
        Assert.False(History.Undo());
        Assert.Equal(dealt, Piles(gm));
        Assert.Equal(0, GameInfo.Instance.move);

        while (History.Redo()) Rest(h);
        Assert.Equal(played, Piles(gm));
    }

    [Fact]
    public void The_game_saved_right_after_the_deal_with_an_early_move_restores_as_played()
    {
        var h = Deal();
        var gm = h.Table;
        h.RunUntil(() => Landed(gm.list1, 1));
        h.Drag(TableKit.Xy(gm.list1[0]), GameHarness.Pos(gm.FoundationAnchors[0]));
        // Saved in the very frame the deal's last card lands, then once the table is at rest.
        h.RunUntil(() => !gm.IsDealing && TableKit.Cards(h).All(c => !c.isStart));
        Assert.True(gm.HasGameInProgress);
        gm.SaveCards();
        var early = SaveCheckKit.Lines(h);
        Finish(h);
        var played = Piles(gm);
        Assert.Equal(2, History.Count);

        Assert.True(History.Undo());
        Rest(h);
        Assert.NotEqual(played, Piles(gm));
        Assert.True(gm.TryLoadGame());
        Rest(h);
        h.Step(2);
        Assert.Equal(played, Piles(gm));
        Assert.Equal(1, GameInfo.Instance!.move);
        Assert.Equal(52, TableKit.Cards(h).Count);
        // The restore is the new bottom: the move made during the deal is part of it now.
        Assert.Equal(1, History.Count);
        Assert.False(History.Undo());
        Assert.Equal(early, SaveCheckKit.Lines(h));
    }
}

internal static class SaveCheckKit
{
    /// <summary>The thirteen pile strings and the info string the store holds.</summary>
    public static string[] Lines(GameHarness h)
    {
        var lines = new string[14];
        for (int n = 1; n <= 13; n++) lines[n - 1] = SaveGame.GetData(n);
        lines[13] = SaveGame.GetInfo();
        return lines;
    }
}
