/*
 * Checks what happens to the pile lists and colliders when a card leaves one pile or joins
 * another. Each test builds a table from a short layout text, writes the pile codes on the card by
 * hand and then calls the table directly. The order matters: a leaving card is looked up by
 * lastPos and a joining card by pos, so the code must be set before the call. Describe then gives
 * the pile back as text to compare, and ColliderFaults must come back empty.
 */
using Engine;
using Game.Tests.CardChecks;

namespace Game.Tests.Rules;

/// <summary>The table's list and collider bookkeeping for both families of transfer calls:
/// the drop's (ManagerRemove / ManagerAdd) and the double tap's (RemoveFromList / AddToList).</summary>
public sealed class TransferTests
{
    private static TableFixture Table(string layout) => TableFixture.Build(new GameHarness(), layout);

    /// <summary>
    /// The pile to leave is taken from the card's lastPos, so callers set that first.
    /// </summary>
    private static void Leave(GameManager gm, SceneObject card, bool doubleTapFamily)
    {
        if (doubleTapFamily) gm.RemoveFromList(card);
        else gm.ManagerRemove(card);
    }

    /// <summary>
    /// The pile to join is taken from the card's pos, so callers set that first.
    /// </summary>
    private static void Join(GameManager gm, SceneObject card, bool doubleTapFamily)
    {
        if (doubleTapFamily) gm.AddToList(card);
        else gm.ManagerAdd(card);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the layout, the leaving card, the code of
    /// its pile and the pile as it should read afterwards. The bar parts face-down cards from
    /// face-up ones: "5S 9D | 8H" becomes "5S | 9D" because the nine has turned up.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Leaving()
    {
        var data = new TheoryData<string, string, string, int, string>
        {
            { "the face-down card under a tableau card turns up", "t1=5S 9D | 8H", "8H", 1, "5S | 9D" },
            { "an emptied tableau pile takes a king again", "t1=8H", "8H", 1, "" },
            { "the foundation card below the top becomes touchable", "f1=AH 2H 3H", "3H", 8, "AH 2H" },
            { "an emptied foundation takes an ace again", "f3=AS", "AS", 10, "" },
            { "the next waste card becomes touchable", "w=4D 5D 6D", "6D", 13, "4D 5D" },
            { "the last waste card leaves nothing to change", "w=6D", "6D", 13, "" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_a_pile_uncovers_what_lay_under_the_card(string what, string layout, string code, int pile, string left)
    {
        foreach (bool family in new[] { false, true })
        {
            // Leaving alters the table, so each family gets a new one.
            var t = Table(layout);
            var card = t.Obj(code);
            t.Card(code).lastPos = pile;
            // Code 12 is no pile a card can join, so only lastPos can point to the pile being
            // left.
            t.Card(code).pos = 12;
            Leave(t.Table, card, family);
            // Turning a card up takes several frames, and the pile reads correctly only once the
            // turn is over.
            t.Harness.Settle();
            Assert.True(left == t.Describe(pile), $"{what} ({(family ? "double tap" : "drop")}): {t.Describe(pile)}");
            Assert.Empty(t.ColliderFaults());
        }
    }

    [Fact]
    public void The_new_waste_top_gets_a_trigger_and_a_weightless_body_that_does_not_turn()
    {
        // Nothing is run between the removal and the checks, so the new top must have its collider
        // and body by the time ManagerRemove returns.
        var t = Table("w=4D 5D 6D");
        t.Card("6D").lastPos = 13;
        t.Table.ManagerRemove(t.Obj("6D"));
        var top = t.Obj("5D");
        Assert.True(top.GetComponent<BoxCollider>()!.IsTrigger);
        var body = top.GetComponent<Body>()!;
        // With gravity the body would pull the card down off the waste.
        Assert.Equal(0f, body.GravityScale);
        Assert.True(body.FixedAngle);
        // The four is still covered by the five, so it must stay untouchable.
        Assert.Null(t.Obj("4D").GetComponent<BoxCollider>());
    }

    [Fact]
    public void Three_cards_dropped_on_an_empty_foundation_draw_at_1_2_3_and_only_the_third_is_touchable()
    {
        var t = Table("loose=AD 2D 3D");
        var anchor = t.Table.duocXep2;
        Assert.NotNull(anchor.GetComponent<BoxCollider>());
        foreach (var code in new[] { "AD", "2D", "3D" })
        {
            t.Card(code).pos = 9;
            t.Table.ManagerAdd(t.Obj(code));
            // Checked after each card: the first takes the anchor's collider away and the later
            // ones must not bring it back.
            Assert.Null(anchor.GetComponent<BoxCollider>());
        }
        Assert.Equal("AD 2D 3D", t.Describe(9));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { t.Order("AD"), t.Order("2D"), t.Order("3D") });
        // The remembered order must match the drawn one, which is the card's place in the list
        // counted from one.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { t.Card("AD").oldLayerSort, t.Card("2D").oldLayerSort, t.Card("3D").oldLayerSort });
        Assert.Empty(t.ColliderFaults());
    }

    [Fact]
    public void A_double_tapped_card_joins_a_foundation_but_takes_its_order_only_when_it_lands()
    {
        var t = Table("f1=AC 2C; loose=3C");
        var three = t.Card("3C");
        int before = t.Order("3C");
        three.pos = 8;
        t.Table.AddToList(three.Owner);
        Assert.Equal("AC 2C 3C", t.Describe(8));
        // The landing order is fixed on joining: the list now holds three cards, so it is 3. The
        // renderer keeps its earlier order until the flight ends.
        Assert.Equal(3, three.oldLayerSort);
        Assert.Equal(before, t.Order("3C"));
        Assert.Null(t.Obj("2C").GetComponent<BoxCollider>());
        Assert.Empty(t.ColliderFaults());
    }

    [Fact]
    public void A_king_on_an_empty_tableau_pile_takes_the_anchors_collider_away()
    {
        foreach (bool family in new[] { false, true })
        {
            var t = Table("loose=KH");
            // An empty pile's anchor carries a collider; without this check the last assertion
            // could pass on an anchor that never had one.
            Assert.NotNull(t.Table.pos4.GetComponent<BoxCollider>());
            t.Card("KH").pos = 4;
            Join(t.Table, t.Obj("KH"), family);
            Assert.Equal("KH", t.Describe(4));
            Assert.Null(t.Table.pos4.GetComponent<BoxCollider>());
            Assert.Empty(t.ColliderFaults());
        }
    }

    /// <summary>
    /// Code 14 is the stock, which these calls do not add to; the other codes name no pile.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(-1)]
    public void Codes_outside_the_joinable_piles_change_nothing(int code)
    {
        foreach (bool family in new[] { false, true })
        {
            var t = Table("t1=9S; w=2H; loose=5C");
            var card = t.Card("5C");
            card.pos = code;
            Join(t.Table, card.Owner, family);
            Assert.Empty(t.Table.listUp);
            Assert.Equal("2H", t.Describe(13));
            Assert.Equal("9S", t.Describe(1));
            for (int f = 8; f <= 11; f++) Assert.Equal("", t.Describe(f));
            Assert.Empty(t.ColliderFaults());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(15)]
    public void Leaving_from_no_pile_changes_nothing(int code)
    {
        foreach (bool family in new[] { false, true })
        {
            var t = Table("t1=3H | 9S; loose=5C");
            t.Card("5C").lastPos = code;
            Leave(t.Table, t.Obj("5C"), family);
            t.Harness.Settle();
            // A finished wrong turn would show up here, as the three would read face up; the next
            // check catches one still under way.
            Assert.Equal("3H | 9S", t.Describe(1));
            Assert.False(t.Card("3H").isRotation);
        }
    }

    [Fact]
    public void Removing_a_card_that_is_not_in_its_list_changes_nothing()
    {
        var t = Table("t1=3H | 9S; loose=5C");
        // The code names a real pile, but the card is not in it. A removal that simply took the
        // last entry would lose the nine.
        t.Card("5C").lastPos = 1;
        t.Table.RemoveFromListObj(t.Obj("5C"));
        Assert.Equal("3H | 9S", t.Describe(1));
    }

    [Fact]
    public void RestoreFoundationAnchorColliders_gives_every_foundation_anchor_one_collider()
    {
        var t = Table("f1=AH; f3=AS 2S");
        // Called twice on purpose: the second call finds a collider on every anchor and must not
        // add another.
        t.Table.RestoreFoundationAnchorColliders();
        t.Table.RestoreFoundationAnchorColliders();
        foreach (var anchor in t.Table.FoundationAnchors)
        {
            var boxes = anchor.Components.OfType<BoxCollider>().ToList();
            Assert.Single(boxes);
            Assert.True(boxes[0].IsTrigger);
        }
    }

    [Fact]
    public void After_clearing_a_game_an_ace_can_be_dragged_onto_a_foundation_that_held_cards()
    {
        var t = Table("t1=KC; f1=AH 2H; f2=AS");
        t.Table.ResetGame();
        t.Harness.Step();
        t.AddLoose("AD AC");

        // Foundations 1 and 2 held cards before the reset, so their anchors had lost their
        // colliders. The aces can land only if ResetGame has made both anchors ready again.
        DropTests.Drop(t, "AD", new Aim("foundation 1"));
        DropTests.Drop(t, "AC", new Aim("foundation 2"));
        t.Harness.Settle();

        Assert.Equal("AD", t.Describe(8));
        Assert.Equal("AC", t.Describe(9));
        Assert.Null(t.Table.duocXep1.GetComponent<BoxCollider>());
        Assert.Null(t.Table.duocXep2.GetComponent<BoxCollider>());
    }
}
