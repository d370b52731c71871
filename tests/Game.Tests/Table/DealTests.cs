/*
 * Checks the parts a deal is built from: cards waiting on the deck, lookups by pile number, the
 * table before a deal and the making of a shuffled deck. One test presses Play and stops at the
 * first card; the others call the table's methods directly or read its starting state.
 * CreateListKey must run before CreateQuanBai, which uses up the ids it lays out.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.TableChecks;

public class DealTests
{
    [Fact]
    public void Cards_fly_above_the_table_and_wait_on_the_deck_until_their_turn()
    {
        var h = new GameHarness();
        h.Click(SceneNames.ButtonPlay);
        var deck = h.Table.listQuanBai.ToList();
        var start = new Vector2(GameScene.DeckStart.X, GameScene.DeckStart.Y);
        Assert.All(deck, o => Assert.Equal(start, TableKit.Xy(o)));
        Assert.All(deck, o => Assert.False(TableKit.Card(o).isShow));

        h.RunUntil(() => h.Table.i == 1);
        var first = deck[0];
        Assert.Equal(CardGeometry.FlightOrder, TableKit.Sprite(first).SortingOrder);
        Assert.True(TableKit.Card(first).isStart);
        // Pile 1 is complete with its one card, so it turns over on the way.
        Assert.True(TableKit.Card(first).isRotation);
        // The second card has not moved, so cards leave the deck one by one.
        Assert.Equal(start, TableKit.Xy(deck[1]));
    }

    [Fact]
    public void Lookups_outside_their_range_fall_back_to_the_first_pile()
    {
        var h = new GameHarness();
        var t = h.Table;
        var p1 = TableKit.Xy(t.pos1);
        // Piles run from 1 to 7; the values just outside, 0 and 8, land on the first anchor
        // instead of throwing.
        Assert.All(new[] { 0, 8, -1, 14 }, v => Assert.Equal(p1, t.GetTarget(v)));
        t.pY = 1.25f;
        // The x comes from the pile and the y from pY, the row being dealt: pile 5 gives
        // TableauX[4] and 1.25.
        Assert.Equal(new Vector2(GameScene.TableauX[4], 1.25f), t.GetTarget(5));
        Assert.Same(t.list1, t.GetArrayListCard(9));
        Assert.Same(t.list6, t.GetArrayListCard(6));
        Assert.Same(t.listDuocXep1, t.GetArraylistDich(0));
        Assert.Same(t.listDuocXep3, t.GetArraylistDich(3));
        Assert.Same(t.listSpr[52], t.GetSprite(52));
        // GetSprite answers null outside its range, unlike the pile lookups with their fallback.
        Assert.Null(t.GetSprite(58));
        Assert.Null(t.GetSprite(-1));
    }

    [Fact]
    public void The_table_starts_empty_with_the_first_row_at_the_first_anchor()
    {
        // Set before the harness is built, so the false below shows that starting the table clears
        // it.
        MyStatic.isGameover = true;
        var h = new GameHarness();
        Assert.Equal(h.Table.pos1.Transform.Position.Y, h.Table.pY);
        Assert.Equal(1.6f, h.Scene.Camera.Aspect);
        Assert.False(MyStatic.isGameover);
        Assert.Same(PanelMenuControl.Instance, h.Table.panelMenuControl);
        Assert.NotNull(h.Table.panelMenuControl);
        Assert.Empty(TableKit.Cards(h));
        // A code without a list gives null, which counts as empty here.
        Assert.All(Enumerable.Range(1, 14), code => Assert.Empty(h.Table.ListForCode(code) ?? new List<SceneObject>()));
    }

    [Fact]
    public void A_fresh_deck_holds_every_card_once_and_leaves_the_last_id_in_the_keys()
    {
        var h = new GameHarness(seed: 7);
        h.Table.CreateListKey();
        Assert.Equal(Enumerable.Range(0, 52).Cast<object>(), h.Table.listKey);
        h.Table.CreateQuanBai();
        var ids = h.Table.listQuanBai.Select(o => TableKit.Card(o).id).ToList();
        Assert.Equal(Enumerable.Range(0, 52), ids.OrderBy(x => x));
        Assert.Equal(new object[] { ids[^1] }, h.Table.listKey.ToArray());
        // The fixed seed makes the shuffle repeatable, so this cannot fail by chance.
        Assert.NotEqual(Enumerable.Range(0, 52), ids);
        var c38 = h.Table.listQuanBai.Select(TableKit.Card).Single(c => c.id == 38);
        Assert.Equal((13, "nhep", false, false), (c38.thutu, c38.nameQuanBai, c38.isQuanDo, c38.isShow));
        Assert.Equal(180f, c38.Transform.EulerAngles.Y, 3);
        Assert.Same(h.Table.listSpr[52], TableKit.Sprite(c38.Owner).Sprite);
    }
}
