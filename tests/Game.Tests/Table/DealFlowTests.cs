/*
 * Runs whole deals in a GameHarness and checks their pace, the finished layout, and what is
 * refused, postponed or still playable while cards are going out. A test presses Play, advances
 * the scene clock, then reads the table's lists, the static GameManager flags and the GameInfo
 * counters. DealAndSettle is the short way to a finished table; RunUntilLanded serves the tests
 * that measure time from the moment the cards land. Old and new deals are told apart by copying
 * the card objects or the deck before the second request.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.TableChecks;

/// <summary>Whole deals through the Play button, and what waits for them.</summary>
public class DealFlowTests
{
    [Fact]
    public void Cards_leave_every_tenth_of_a_second_and_the_busy_flags_fall_with_the_last_stock_card()
    {
        var h = new GameHarness();
        h.Click(SceneNames.ButtonPlay);
        double start = h.Scene.Clock.TimeExact;
        Assert.False(GameManager.isChiaBai);
        Assert.True(h.Table.IsDealPending);

        // Both lists gain an entry in the frame in which i advances, so index k describes the k +
        // 1st card and the flags as that card left.
        var leftAt = new List<double>();
        var busyAfter = new List<(bool Deal, bool Create)>();
        while (leftAt.Count < 52)
        {
            h.Step();
            // A frame that released two cards would leave one of them without a time of its own,
            // and the indexes below would no longer match.
            Assert.True(h.Table.i - leftAt.Count <= 1, "two cards left in one frame");
            if (h.Table.i > leftAt.Count)
            {
                leftAt.Add(h.Scene.Clock.TimeExact - start);
                busyAfter.Add((GameManager.isChiaBai, GameManager.isNewCreateGame));
            }
            else if (leftAt.Count == 0)
            {
                // The deal is already pending after the click, yet isChiaBai stays down until the
                // first card has left.
                Assert.False(GameManager.isChiaBai);
            }
            // Stops a stalled deal from looping forever: 52 cards at 0.1 s need 5.2 s, so 6 s
            // leaves room for late frames.
            Assert.True(h.Scene.Clock.TimeExact - start < 6, "the deal did not finish");
        }

        for (int k = 0; k < 52; k++)
        {
            double due = 0.1 * (k + 1);
            // A card leaves on the first frame at or after its due time: the first at 0.1 s, the
            // last at 5.2 s. The lower bound forgives rounding by 1e-5, while the upper one
            // rejects a card that is a whole frame late.
            Assert.InRange(leftAt[k], due - 1e-5, due + GameHarness.Frame - 1e-5);
            bool last = k == 51;
            Assert.Equal((!last, !last), busyAfter[k]);
        }
        Assert.False(h.Table.IsDealPending);
        Assert.True(GameManager.isStartGame);
        // Nothing may stay scheduled, so the repeating deal has to end itself with the last card.
        Assert.Equal(0, h.Scene.Calls.PendingCount);
    }

    [Fact]
    public void A_complete_deal_fills_the_lists_and_counters()
    {
        var h = new GameHarness();
        // Read before the deal, because pY moves down from here as the rows are laid.
        float y0 = h.Table.pos1.Transform.Position.Y;
        TableKit.DealAndSettle(h);
        var t = h.Table;

        // The piles take 1 + 2 + ... + 7 = 28 cards, which leaves 52 - 28 = 24 for the stock.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, Enumerable.Range(1, 7).Select(p => t.GetArrayListCard(p).Count));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { t.count1, t.count2, t.count3, t.count4, t.count5, t.count6, t.count7 });
        Assert.Equal(24, t.listUp.Count);
        Assert.Empty(t.listMo);
        Assert.All(Enumerable.Range(1, 4), f => Assert.Empty(t.GetArraylistDich(f)));
        Assert.Equal(52, t.i);
        Assert.Equal(8, t.countChia);
        Assert.Empty(t.listQuanBai);
        // Rows are 0.3 apart, so 2.1 is seven steps: pY ends one step below the seventh row, which
        // lies at y0 - 1.8.
        Assert.Equal(y0 - 2.1f, t.pY, 4);

        var all = TableKit.Cards(h);
        Assert.Equal(52, all.Count);
        // Sorted ids equal to 0 to 51 rule out both a missing card and a duplicate.
        Assert.Equal(Enumerable.Range(0, 52), all.Select(c => c.id).OrderBy(x => x));
        // The last id handed out stays behind; it is the last card dealt to the stock.
        Assert.Equal(new object[] { TableKit.Card(t.listUp[^1]).id }, t.listKey.ToArray());
        Assert.All(all, c => Assert.Equal(1, c.listSound[0]!.PlayCount));
        Assert.All(all, c => Assert.Equal(0f, c.Transform.Position.Z));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Tableau_piles_rest_row_by_row_with_only_their_last_card_face_up(int pile)
    {
        // The pile number doubles as the seed, so the cases run on different seeds.
        var h = new GameHarness(seed: pile);
        float y0 = h.Table.pos1.Transform.Position.Y;
        TableKit.DealAndSettle(h);
        var list = h.Table.GetArrayListCard(pile);
        float x = GameScene.TableauX[pile - 1];
        for (int row = 1; row <= pile; row++)
        {
            var o = list[row - 1];
            var card = TableKit.Card(o);
            bool top = row == pile;
            // Rows count from 1 and the list from 0. In pile 3 the last card is row 3, so it rests
            // at y0 - 0.6 with sorting order 5, above the covered cards at 3 and 4.
            TableKit.Near(new Vector2(x, y0 - 0.3f * (row - 1)), TableKit.Xy(o));
            Assert.Equal(row + 2, TableKit.Sprite(o).SortingOrder);
            Assert.Equal((pile, pile), (card.pos, card.lastPos));
            Assert.Equal(top, card.isShow);
            Assert.Equal(top ? 0f : 180f, o.Transform.EulerAngles.Y, 3);
            Assert.Equal(top ? card.listSpr[0] : card.listSpr[1], TableKit.Sprite(o).Sprite);
            // The collider and body belong to the face-up card alone; a covered card that had them
            // could be hit by the pointer.
            Assert.Equal(top, o.GetComponent<BoxCollider>() != null);
            Assert.Equal(top, o.GetComponent<Body>() != null);
        }
    }

    [Fact]
    public void Stock_cards_rest_face_down_on_the_stock_in_dealing_order()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        var stock = new Vector2(h.Table.quanbaiUp.Transform.Position.X, h.Table.quanbaiUp.Transform.Position.Y);
        Assert.All(h.Table.listUp, o =>
        {
            var card = TableKit.Card(o);
            // Compared without a tolerance: the flight must end exactly on the stock's anchor.
            Assert.Equal(stock, TableKit.Xy(o));
            Assert.Equal(1, TableKit.Sprite(o).SortingOrder);
            Assert.False(card.isShow);
            // Code 14 is the stock. Both fields hold it because a dealt stock card has not been in
            // another pile yet.
            Assert.Equal((14, 14), (card.pos, card.lastPos));
            Assert.Null(o.GetComponent<BoxCollider>());
        });
    }

    /// <summary>
    /// Crosses the three ways of asking for a deal with the two starting states, an empty table and
    /// a finished one.
    /// </summary>
    public static TheoryData<bool, string> SecondRequests => new()
    {
        { true, "button" }, { true, "new" }, { true, "restart" },
        { false, "button" }, { false, "new" }, { false, "restart" },
    };

    [Theory]
    [MemberData(nameof(SecondRequests))]
    public void A_second_request_while_a_deal_is_pending_is_refused(bool firstDeal, string request)
    {
        var h = new GameHarness();
        if (!firstDeal) TableKit.DealAndSettle(h);
        // On a first deal this is empty, so the destroyed check below has work to do only when an
        // earlier table was laid.
        var before = TableKit.Cards(h).Select(c => c.Owner).ToList();

        TableKit.OpenPlayMenu(h);
        h.Click(SceneNames.ButtonPlay);
        double start = h.Scene.Clock.TimeExact;
        // Copied, since dealing takes cards out of the live list.
        var deck = h.Table.listQuanBai.ToList();
        Assert.True(h.Table.IsDealPending);
        switch (request)
        {
            case "button": h.Click(SceneNames.ButtonPlay); break;
            case "new": h.Table.NewGame(); break;
            default: h.Table.ReStartGame(); break;
        }
        h.Step();

        // The same objects in the same order mean that the refused request built no new deck and
        // that no card has left yet.
        Assert.Equal(deck, h.Table.listQuanBai);
        Assert.Equal(52, TableKit.Cards(h).Count);
        Assert.All(before, o => Assert.True(o.IsDestroyed));

        // The deck is dealt at the usual pace and one clock runs, from the deal's landing on.
        h.RunUntil(() => h.Table.i == 28);
        // Card 28 is due at 28 * 0.1 = 2.8 s. Two deals running side by side would reach it
        // sooner.
        Assert.InRange(h.Scene.Clock.TimeExact - start, 2.8 - 1e-5, 2.8 + GameHarness.Frame);
        RunUntilLanded(h);
        h.Run(3.5f);
        // After 3.5 s a single clock shows 3 whole seconds; a second one counting alongside would
        // show more.
        Assert.Equal(3, GameInfo.Instance!.second);
        Assert.Equal(52, TableKit.Cards(h).Count);
    }

    private static void RunUntilLanded(GameHarness h)
    {
        // Waits first for the last card to be sent off, then for the cards in flight to land.
        // Unlike DealAndSettle it does not wait for cards that are still turning, so the caller
        // resumes close to the landing.
        h.RunUntil(() => !h.Table.IsDealing && h.Table.i == 52);
        h.RunUntil(() => TableKit.Cards(h).All(c => !c.isStart));
    }

    [Fact]
    public void Every_deal_clears_the_scoreboard_and_its_clock_counts_from_the_landing()
    {
        var h = new GameHarness();
        var info = GameInfo.Instance!;
        h.Click(SceneNames.ButtonPlay);
        RunUntilLanded(h);
        Assert.Equal((0, 0), (info.second, info.score));
        // Half a second past the tick keeps the expected count clear of the boundary.
        h.Run(2.5f);
        Assert.Equal(2, info.second);
        // A score set by hand makes the reset by the next deal visible.
        info.score = 30;
        TableKit.OpenPlayMenu(h);
        h.Click(SceneNames.ButtonPlay);
        RunUntilLanded(h);
        Assert.Equal((0, 0, 0), (info.second, info.score, info.move));
        h.Run(5.5f);
        Assert.Equal(5, info.second);
    }

    [Fact]
    public void A_restart_deals_a_fresh_deck_and_leaves_the_play_menu_alone()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        var old = TableKit.Cards(h).Select(c => c.Owner).ToList();
        // Raised beforehand, so that a restart which touched the menu state would be noticed.
        GameManager.isShow = true;
        var anim = h.Scene.Find(SceneNames.PanelMenuPlay)!.GetComponent<Animator>()!;
        int played = anim.History.Count;

        // Both values are put out of their starting state to show that the restart resets them.
        h.Table.isShowAutoComplate = true;
        GameManager.CountCards = 52;
        h.Table.ReStartGame();

        // No frame is stepped after the call: the old cards are gone and the new deck of 52 stands
        // ready by the time ReStartGame returns.
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Equal(52, h.Table.listQuanBai.Count);
        Assert.Equal((0, false), (GameManager.CountCards, h.Table.isShowAutoComplate));
        Assert.True(GameManager.isShow);
        Assert.Equal(played, anim.History.Count);
        h.RunUntil(() => h.Table.i == 52);
        Assert.Equal(24, h.Table.listUp.Count);
    }

    [Fact]
    public void The_back_key_waits_for_a_pending_deal_before_it_saves_the_table()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        TableKit.OpenPlayMenu(h);
        h.Click(SceneNames.ButtonPlay);
        Assert.True(h.Table.IsDealPending);
        h.PressKey(Key.Escape);
        // While the deal is pending, Escape neither sets isExit nor reaches the host.
        Assert.False(Uicontroler.Instance!.isExit);
        Assert.Empty(h.Host.Calls);
    }
}

/// <summary>
/// Plays a landed card while later ones are still going out, to show that a drag and the running
/// deal leave each other's lists intact.
/// </summary>
public sealed class DealPressTests
{
    [Fact]
    public void A_pile_can_be_played_as_soon_as_its_cards_have_landed_while_the_rest_is_dealt()
    {
        var h = new GameHarness(seed: 5);
        h.Click(SceneNames.ButtonPlay);
        var first = h.Table.list1;
        // The count is tested first, because the live list is empty until the first card leaves
        // and first[0] would throw.
        h.RunUntil(() => first.Count == 1 && !TableKit.Card(first[0]).isStart);
        Assert.True(h.Table.IsDealing);
        var card = TableKit.Card(first[0]);
        var home = TableKit.Xy(first[0]);

        // The seventh pile's last card is still on its way: a press there is not taken.
        h.RunUntil(() => h.Table.list7.Count == 7);
        // A card joins its pile's list on departure, not on landing, so the last entry here is
        // still flying.
        var flying = TableKit.Card(h.Table.list7[^1]);
        Assert.True(flying.isStart);
        h.PressAt(TableKit.Xy(flying.Owner));
        Assert.False(flying.isPress);
        h.ReleaseAt(TableKit.Xy(flying.Owner));

        // The first pile's card is taken, carried and, dropped on nothing, flies back.
        h.PressAt(home);
        Assert.True(card.isPress);
        h.DragTo(new System.Numerics.Vector2(-4f, -3.5f));
        h.ReleaseAt(new System.Numerics.Vector2(-4f, -3.5f));
        Assert.True(h.Table.IsDealing);
        h.RunUntil(() => !h.Table.IsDealing && TableKit.Cards(h).All(c => !c.isStart && !c.isBackPos));

        // The flight back ends exactly where the card was picked up, and the counts below add up
        // to 28 + 24 = 52.
        Assert.Equal(home, TableKit.Xy(first[0]));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 24 },
            new[] { h.Table.list1, h.Table.list2, h.Table.list3, h.Table.list4, h.Table.list5, h.Table.list6, h.Table.list7, h.Table.listUp }
                .Select(l => l.Count));
        Assert.Equal(52, TableKit.Cards(h).Count);
    }
}
