/*
 * Taps the stock and checks where cards go, how they are layered and which of them can be touched.
 * A tap moves the last card of listUp to the end of listMo; once the stock is empty, the next tap
 * returns the waste in reverse, which restores the first order. Some tests lay a few cards from a
 * layout text, others run a seeded deal. In pos, lastPos and Describe, code 13 is the waste and 14
 * the stock.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.TableChecks;

public sealed class StockTests
{
    /// <summary>
    /// Written from the bottom up: 6C is the top of the stock and the first card a tap turns.
    /// </summary>
    private const string Five = "2C 3C 4C 5C 6C";

    private static TableFixture Table(string stock, string waste = "") =>
        TableFixture.Build(new GameHarness(), $"s={stock}; w={waste}");

    /// <summary>
    /// The times are seconds counted from the first press, and the last value is how many cards
    /// must turn. The cases place the duplicate window between 0.01 s, which is swallowed, and 0.05
    /// s, which counts.
    /// </summary>
    public static TheoryData<string, float[], int> TapTimings() => new()
    {
        { "clicks 0.3 s apart all count", new[] { 0f, 0.3f, 0.6f, 0.9f, 1.2f }, 5 },
        { "a quick double click turns two", new[] { 0f, 0.12f }, 2 },
        { "a press delivered again at once is one click", new[] { 0f, 0f }, 1 },
        { "the same click twice, then a real second click", new[] { 0f, 0.01f, 0.2f }, 2 },
        { "just past the duplicate window counts", new[] { 0f, 0.05f }, 2 },
    };

    [Theory]
    [MemberData(nameof(TapTimings))]
    public void Every_distinct_click_on_the_stock_turns_a_card(string what, float[] times, int turned)
    {
        var t = Table(Five);
        var h = t.Harness;
        var screen = h.ToScreen(PlayHelpers.StockPoint);
        // Presses given the same time arrive in one frame, as a click delivered twice would.
        float now = 0f;
        // GroupBy keeps the order of first appearance, so the groups stay in time order.
        foreach (var group in times.GroupBy(at => at))
        {
            foreach (var _ in group)
            {
                h.Scene.Input.PressPointer(screen);
                h.Scene.Input.ReleasePointer(screen);
            }
            // Step takes the time since the previous group: 0, 0.01 and 0.2 become steps of 0,
            // 0.01 and 0.19 s.
            h.Scene.Step(group.Key - now);
            now = group.Key;
        }
        Assert.True(turned == t.Table.listMo.Count, $"{what}: {t.Table.listMo.Count} turned");
        Assert.Equal(5 - turned, t.Table.listUp.Count);
    }

    [Fact]
    public void Ten_clicks_at_a_steady_pace_turn_ten_cards()
    {
        var h = new GameHarness(seed: 7);
        TableKit.DealAndSettle(h);
        var (moves, _) = PlayHelpers.Counted();
        for (int k = 0; k < 10; k++) h.TapAfter(0.3f, PlayHelpers.StockPoint);
        Assert.Equal(10, h.Table.listMo.Count);
        Assert.Equal(14, h.Table.listUp.Count);
        // Compared with the count taken before the taps, so the result does not depend on where
        // the counter stood.
        Assert.Equal(moves + 10, PlayHelpers.Counted().Moves);
    }

    [Fact]
    public void Cards_turned_up_in_a_quick_burst_leave_only_the_top_one_touchable()
    {
        var t = Table(Five);
        var h = t.Harness;
        // Three cards reach the waste while the first is still turning face up.
        for (int k = 0; k < 3; k++) h.TapAfter(0.1f, PlayHelpers.StockPoint);
        Assert.Equal(3, t.Table.listMo.Count);
        // Long enough for the turns to finish. A card that comes face up after being covered must
        // not end with a collider.
        h.Run(1.5f);

        var waste = t.Table.listMo;
        Assert.All(waste, c => Assert.True(c.GetComponent<QuanBai>()!.isShow));
        Assert.NotNull(waste[^1].GetComponent<BoxCollider>());
        Assert.All(waste.Take(waste.Count - 1), c => Assert.Null(c.GetComponent<BoxCollider>()));
    }

    [Fact]
    public void A_tap_while_the_loading_screen_is_up_does_nothing()
    {
        var t = Table(Five);
        // A static flag, raised only after the table is built.
        MyStatic.isLoad = true;
        t.Harness.TapAfter(0f, PlayHelpers.StockPoint);
        Assert.Empty(t.Table.listMo);
        // The tap is dropped, not stored: a click left set could turn a card once loading ends.
        Assert.False(t.Table.StockTargetControl().click);
    }

    [Fact]
    public void Three_cards_turned_up_lie_on_one_spot_and_only_the_third_can_be_touched()
    {
        var t = Table(Five);
        var h = t.Harness;
        var (moves, _) = PlayHelpers.Counted();
        for (int i = 0; i < 3; i++)
        {
            h.TapAt(PlayHelpers.StockPoint);
            h.Run(0.5f);
        }
        h.Settle();

        Assert.Equal("6C 5C 4C", t.Describe(13));
        Assert.Equal(moves + 3, PlayHelpers.Counted().Moves);
        var waste = t.Table.WastePosition;
        foreach (var code in new[] { "6C", "5C", "4C" })
        {
            var c = t.Card(code);
            Assert.Equal(waste, t.At(code));
            Assert.True(c.isShow);
            // The pair reads as now on the waste, before that on the stock.
            Assert.Equal((13, 14), (c.pos, c.lastPos));
            Assert.Equal(0f, c.Transform.EulerAngles.Y, 3);
        }
        Assert.Equal(new[] { 1, 2, 3 }, new[] { t.Order("6C"), t.Order("5C"), t.Order("4C") });
        Assert.Empty(t.ColliderFaults());
        // Three cards share this spot, so the hit must go to the one drawn last.
        Assert.Same(t.Obj("4C"), h.Scene.Pointer.TopmostAt(waste));
    }

    [Fact]
    public void A_card_turned_onto_the_waste_draws_one_above_the_top_and_an_empty_waste_uses_layerMo()
    {
        var t = Table(Five, "9H");
        // The counter and the top card disagree on purpose. The result 12 is 11 + 1, so the order
        // comes from the card and layerMo is brought into line with it.
        t.Table.layerMo = 7;
        t.Table.listMo[0].GetComponent<SpriteRenderer>()!.SortingOrder = 11;
        t.Harness.TapAt(PlayHelpers.StockPoint);
        Assert.Equal(12, t.Order("6C"));
        Assert.Equal(12, t.Table.layerMo);

        var empty = Table("2C");
        empty.Table.layerMo = 5;
        empty.Harness.TapAt(PlayHelpers.StockPoint);
        // With no card to build on, layerMo is used as it stands and is not raised.
        Assert.Equal(5, empty.Order("2C"));
        Assert.Equal(5, empty.Table.layerMo);
    }

    [Fact]
    public void Twenty_four_taps_on_a_fresh_deal_empty_the_stock_and_the_next_puts_all_back_in_the_first_order()
    {
        var h = new GameHarness(seed: 7);
        TableKit.DealAndSettle(h);
        var gm = h.Table;
        // A copy, because the taps below empty the live list.
        var before = gm.listUp.ToList();
        Assert.Equal(24, before.Count);
        var (moves, _) = PlayHelpers.Counted();
        int datlai = gm.layerDatlai;

        for (int i = 0; i < 24; i++)
        {
            h.TapAt(PlayHelpers.StockPoint);
            h.Run(0.45f);
        }
        Assert.Empty(gm.listUp);
        Assert.Equal(24, gm.listMo.Count);
        Assert.Equal(moves + 24, PlayHelpers.Counted().Moves);

        // The 25th tap finds the stock empty and recycles. The checks follow without further
        // running time, so the cards are laid back at once rather than flown.
        h.TapAt(PlayHelpers.StockPoint);
        Assert.Equal(before, gm.listUp);
        Assert.Empty(gm.listMo);
        // Turning a card counts as a move; putting the waste back does not.
        Assert.Equal(moves + 24, PlayHelpers.Counted().Moves);
        Assert.Equal(1, gm.layerMo);
        var stockAt = GameHarness.Pos(gm.quanbaiUp);
        for (int i = 0; i < 24; i++)
        {
            var o = gm.listUp[i];
            var c = o.GetComponent<QuanBai>()!;
            Assert.False(c.isShow);
            Assert.Equal((14, 13), (c.pos, c.lastPos));
            Assert.Equal(stockAt, GameHarness.Pos(o));
            Assert.Equal(180f, o.Transform.EulerAngles.Y, 3);
            Assert.Null(o.GetComponent<BoxCollider>());
            // The waste's top went back first, so orders count up from the stock's bottom.
            Assert.Equal(datlai + 1 + i, TableFixture.Order(o));
        }
        Assert.Equal(datlai + 24, gm.layerDatlai);

        // The first card turned up is on top again.
        h.Run(0.45f);
        h.TapAt(PlayHelpers.StockPoint);
        Assert.Same(before[^1], gm.listMo.Single());
    }

    [Fact]
    public void A_tap_during_the_stock_deal_turns_up_the_card_just_dealt_to_it_even_in_flight()
    {
        var h = new GameHarness(seed: 5);
        h.Click(SceneNames.ButtonPlay);
        h.RunUntil(() => h.Table.listUp.Count == 3);
        Assert.True(GameManager.isChiaBai);
        var flying = h.Table.listUp[^1];
        // The card is in listUp from the moment it leaves the deck, so a tap can take it before it
        // lands.
        Assert.True(flying.GetComponent<QuanBai>()!.isStart);

        h.TapAt(PlayHelpers.StockPoint);
        Assert.Same(flying, h.Table.listMo.Single());
        h.RunUntil(() => !GameManager.isChiaBai);
        h.Settle();

        var card = flying.GetComponent<QuanBai>()!;
        Assert.Equal(h.Table.WastePosition, GameHarness.Pos(flying));
        Assert.True(card.isShow);
        Assert.Equal((13, 14), (card.pos, card.lastPos));
        // The deal goes on after the tap and still delivers the remaining cards: 24 dealt less the
        // one turned.
        Assert.Equal(23, h.Table.listUp.Count);
    }

    [Fact]
    public void A_recycle_stops_a_card_that_is_still_turning_up_and_lays_it_face_down_on_the_stock()
    {
        var t = Table("KS");
        var h = t.Harness;
        h.TapAt(PlayHelpers.StockPoint);
        // Short enough that the card is still in motion, yet well clear of the duplicate window,
        // so the next tap counts.
        h.Run(0.45f);
        var card = t.Card("KS");
        Assert.True(card.isRotation || card.isMove, "the card should still be on its way up");

        // The only card is on the waste by now, so this tap recycles instead of turning.
        h.TapAt(PlayHelpers.StockPoint);
        h.Run(1f);
        Assert.Equal("KS", t.Describe(14));
        Assert.False(card.isShow);
        // Motion flags left set would carry the card on toward the waste or turn it face up after
        // it was laid down.
        Assert.False(card.isRotation || card.isMove || card.isThay);
        Assert.Equal(180f, card.Transform.EulerAngles.Y, 3);
        Assert.Equal(GameHarness.Pos(t.Table.quanbaiUp), t.At("KS"));
        Assert.Null(card.Owner.GetComponent<BoxCollider>());
    }

    [Fact]
    public void A_tap_on_an_empty_stock_and_waste_only_resets_layerMo()
    {
        var t = Table("");
        // Moved off 1 so that the reset shows; layerDatlai must stay, since no card goes back.
        t.Table.layerMo = 9;
        int datlai = t.Table.layerDatlai;
        t.Harness.TapAt(PlayHelpers.StockPoint);
        Assert.Equal(1, t.Table.layerMo);
        Assert.Equal(datlai, t.Table.layerDatlai);
        Assert.Empty(t.Table.listUp);
        Assert.Empty(t.Table.listMo);
    }

    [Fact]
    public void RemoveBoxPos13_keeps_only_the_waste_top_touchable()
    {
        var t = Table("", "5D 6D");
        var under = t.Obj("5D");
        // Gives the covered card a body and collider by hand, the state that RemoveBoxPos13 has to
        // clear.
        QuanBai.AddBody(under);
        under.AddComponent<BoxCollider>();
        t.Table.RemoveBoxPos13();
        Assert.Null(under.GetComponent<BoxCollider>());
        Assert.Null(under.GetComponent<Body>());
        Assert.NotNull(t.Obj("6D").GetComponent<BoxCollider>());
    }

    [Fact]
    public void DatlaiBai_flies_the_waste_top_back_and_resets_its_counter_when_the_waste_is_empty()
    {
        var t = Table("", "5D 6D");
        var h = t.Harness;
        t.Table.layerDatlai = 4;
        t.Table.DatlaiBai();
        Assert.Equal("6D", t.Describe(14));
        Assert.Equal("5D", t.Describe(13));
        var six = t.Card("6D");
        Assert.Equal((14, 14), (six.pos, six.lastPos)); // where it came from is left as it was
        // The card takes the counter's value before it is raised: order 4, then layerDatlai 5.
        Assert.Equal(4, t.Order("6D"));
        Assert.Equal(5, t.Table.layerDatlai);
        Assert.True(six.isBack);

        h.Settle();
        Assert.Equal(GameHarness.Pos(t.Table.quanbaiUp), t.At("6D"));
        Assert.False(six.isShow);
        Assert.Equal(180f, six.Transform.EulerAngles.Y, 3);

        // The first repeat, at 0.1 s, sends 5D back. A later one finds the waste empty, resets the
        // counter to 1 and ends the repetition, all within the 0.5 s run.
        t.Table.RepeatCall(nameof(GameManager.DatlaiBai), t.Table.DatlaiBai, 0.1f, 0.1f);
        h.Run(0.5f);
        Assert.Empty(t.Table.listMo);
        Assert.Equal(1, t.Table.layerDatlai);
        Assert.False(t.Table.IsCalling(nameof(GameManager.DatlaiBai)));
    }
}

/// <summary>
/// Gives the tests a way to reach the stock's click state from the table.
/// </summary>
internal static class StockTestExtensions
{
    public static MoBaiControl StockTargetControl(this GameManager gm) =>
        gm.Scene.FindFirst<MoBaiControl>()!;
}
