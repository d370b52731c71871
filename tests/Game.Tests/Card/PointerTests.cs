/*
 * Checks how a card answers the pointer by playing presses, drags and releases through the game
 * harness. Each test lays out a table from a short text, drives the pointer, then reads the card's
 * flags, position, drawing order or sound count, or the text of a pile. Some locks are flags on a
 * card, others are static fields shared by the whole game, and the tests set both kinds after the
 * table is built. The later tests space presses in time to tell a drag from the second half of a
 * double click.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.CardChecks;

/// <summary>How a card answers the pointer: what a press takes hold of, how the held run moves
/// and draws, and when a press is ignored.</summary>
public sealed class PointerTests
{
    private static TableFixture Table(string layout) => TableFixture.Build(new GameHarness(), layout);

    [Fact]
    public void A_held_run_stays_under_the_pointer_where_it_was_picked_up_and_draws_above_everything()
    {
        var t = Table("t1=5S | 10C 9H 8S 7D; t2=10S; w=2H 3H 4H");
        var h = t.Harness;
        // The eight lies 0.4 lower on the nine, so a grip half a unit above the nine's centre is
        // on the strip left uncovered.
        var grip = t.At("9H") + new Vector2(0.3f, 0.5f);
        var start = new Dictionary<string, Vector2> { ["9H"] = t.At("9H"), ["8S"] = t.At("8S"), ["7D"] = t.At("7D") };

        h.PressAt(grip);
        var card = t.Card("9H");
        Assert.True(card.isPress);
        // The offset runs from the pointer to the card's centre, here (-0.3, -0.5). Added to the
        // pointer on each move, it keeps the card from jumping to centre itself under the pointer.
        PlayHelpers.Near(start["9H"] - grip, card.offset);
        // The press also stores where the card lay, which is where a refused drop sends it back
        // to.
        Assert.Equal(start["9H"], card.targetPosition);

        var shift = new Vector2(2.5f, -1.75f);
        h.DragTo(grip + shift, frames: 5);
        foreach (var (code, at) in start) PlayHelpers.Near(at + shift, t.At(code));
        // The held cards rise from 5, 6 and 7 to 53, 54 and 55, keeping their order among
        // themselves, while the ten below them stays at 4.
        Assert.Equal(new[] { 53, 54, 55 }, new[] { t.Order("9H"), t.Order("8S"), t.Order("7D") });
        Assert.Equal(4, t.Order("10C"));
        Assert.Equal(0f, t.Obj("9H").Transform.Position.Z);
        // Nothing on the table draws above the held run.
        Assert.All(h.Scene.Renderers.Where(r => r.Owner.GetComponent<QuanBai>() != null && !start.ContainsKey(TableFixture.Code(r.Owner.GetComponent<QuanBai>()!.id))),
            r => Assert.True(r.SortingOrder < 53));

        h.ReleaseAt(grip + shift);
        Assert.False(card.isPress);
        // No pile takes the run here, so the release starts a flight home. Positions and drawing
        // orders are compared only after Settle has let that flight end.
        Assert.True(card.isBackPos);
        h.Settle();
        foreach (var (code, at) in start) PlayHelpers.Near(at, t.At(code));
        Assert.Equal(new[] { 5, 6, 7 }, new[] { t.Order("9H"), t.Order("8S"), t.Order("7D") });
    }

    [Fact]
    public void A_press_and_release_in_place_plays_the_move_sound_and_puts_the_card_back_as_it_was()
    {
        var t = Table("t1=2D 3D | 9S");
        var h = t.Harness;
        var sound = t.Card("9S").listSound[1]!;
        // The count is read before the press, so only a sound played by this press and release can
        // make the difference of one.
        int played = sound.PlayCount;
        var at = t.At("9S");
        int order = t.Order("9S");

        h.PressAt(at);
        h.Step(3);
        Assert.Equal(53, t.Order("9S"));
        h.ReleaseAt(at);
        h.Settle();

        Assert.Equal(played + 1, sound.PlayCount);
        Assert.Equal(at, t.At("9S"));
        Assert.Equal(order, t.Order("9S"));
        Assert.Equal("2D 3D | 9S", t.Describe(1));
    }

    [Fact]
    public void With_the_sound_off_a_release_is_silent()
    {
        var t = Table("t1=9S");
        // Muting comes after the table is built, and the count must be exactly zero, so neither
        // the layout nor the tap may have played this sound.
        MyStatic.isMute = true;
        var sound = t.Card("9S").listSound[1]!;
        t.Harness.TapAt(t.At("9S"));
        Assert.Equal(0, sound.PlayCount);
    }

    /// <summary>
    /// Each row pairs a description with an action that sets one lock on a freshly built table. The
    /// deal rows need two flags, the static one for the deal and isStart on a card. The rows that
    /// lock the 10H show that a card is also held back by the state of the card it rides on.
    /// </summary>
    public static TheoryData<string, Action<TableFixture>> Locks() => new()
    {
        { "the card still flies out in the deal", t => { GameManager.isNewCreateGame = true; t.Card("9S").isStart = true; } },
        { "a card under it still flies out in the deal", t => { GameManager.isNewCreateGame = true; t.Card("10H").isStart = true; } },
        { "auto-complete runs", _ => GameManager.isAutoCompolete = true },
        { "the game is won", _ => MyStatic.isGameover = true },
        { "the card flies back from a refused drop", t => t.Card("9S").isBackPos = true },
        { "the card flies back to the stock", t => t.Card("9S").isBack = true },
        { "the card flies to the waste", t => t.Card("9S").isMove = true },
        { "the card flies after a double tap", t => t.Card("9S").isDoubleClick = true },
        { "the card flies in auto-complete", t => t.Card("9S").isAutoCompolete = true },
        { "the card shows a hint", t => t.Card("9S").isHint = true },
        { "the card under it flies back", t => t.Card("10H").isBackPos = true },
        { "the card is face down", t => t.Card("9S").isShow = false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_press_is_ignored_while(string what, Action<TableFixture> lockIt)
    {
        var t = Table("t1=10H 9S");
        var card = t.Card("9S");
        // Both targets are set to where the cards already lie, so a flight started by a lock does
        // not carry the nine away from the point that is pressed.
        card.targetPosition = t.At("9S");
        t.Card("10H").targetPosition = t.At("10H");
        lockIt(t);

        // The press is routed before the cards' frame steps, so it meets the lock even when the
        // movement ends later in the same frame.
        t.Harness.PressAt(t.At("9S"));
        Assert.False(card.isPress, what);
        Assert.False(card.click, what);
    }

    [Theory]
    [InlineData("the game is won")]
    [InlineData("auto-complete runs")]
    public void A_card_already_held_stops_following_and_is_not_dropped_once_input_locks(string what)
    {
        var t = Table("t1=8H; t2=7C");
        var h = t.Harness;
        var start = t.At("7C");
        h.PressAt(start);
        h.DragTo(start + new Vector2(0.5f, 0.5f), 2);
        // This is the last place reached before the lock. The next drag heads for the red eight,
        // which would accept the black seven, so following the pointer or dropping would both show
        // up in the checks.
        var held = t.At("7C");
        if (what == "the game is won") MyStatic.isGameover = true;
        else GameManager.isAutoCompolete = true;

        h.DragTo(DropTests.Place(t, new Aim("8H")), 4);
        Assert.Equal(held, t.At("7C"));
        h.ReleaseAt(DropTests.Place(t, new Aim("8H")));
        // The release is ignored as well, so the card still counts as pressed and no flight back
        // begins.
        Assert.True(t.Card("7C").isPress);
        Assert.False(t.Card("7C").isBackPos);
        Assert.Equal("8H", t.Describe(1));
    }

    [Fact]
    public void A_deal_under_way_does_not_stop_a_drag_already_started()
    {
        var t = Table("t1=8H; t2=7C");
        var h = t.Harness;
        h.PressAt(t.At("7C"));
        // The deal flag goes up only after the press, and the test sets no card's isStart, so the
        // drag and the drop both still go through.
        GameManager.isNewCreateGame = true;
        var to = DropTests.Place(t, new Aim("8H"));
        h.DragTo(to);
        h.ReleaseAt(to);
        Assert.Equal("8H 7C", t.Describe(1));
    }

    [Fact]
    public void Nothing_can_be_picked_up_while_it_is_still_flying_back()
    {
        var t = Table("t1=10H 9S; t2=8C");
        var h = t.Harness;
        var home = t.At("10H");
        DropFar(t, "10H");
        Assert.True(t.Card("10H").isBackPos);

        // Mid-flight, both the flying card and the card riding on it ignore presses.
        h.Step();
        // At 60 frames a second a flight of 50 units a second covers about 0.83 units a frame, so
        // one step leaves the ten short of home.
        Assert.True(t.Card("10H").isBackPos);
        var riding = t.At("9S");
        h.PressAt(riding);
        h.DragTo(riding + new Vector2(1f, 1f), 2);
        Assert.False(t.Card("9S").isPress);
        h.ReleaseAt(riding + new Vector2(1f, 1f));
        h.Settle();
        PlayHelpers.Near(home, t.At("10H"));
        // The nine comes home as the ten's child, one run step of 0.4 below it, and the ignored
        // press has not parted them.
        PlayHelpers.Near(home - new Vector2(0f, 0.4f), t.At("9S"));
        Assert.Same(t.Obj("10H").Transform, t.Obj("9S").Transform.Parent);
    }

    /// <summary>
    /// The times are seconds counted from the first press, and the flag says whether the last press
    /// drags. In the last row 0.6 is too late to pair with 0, so it opens a new pair, and 0.9
    /// closes that pair 0.3 s later.
    /// </summary>
    public static TheoryData<string, float[], bool> PressTimings() => new()
    {
        { "0.3 s apart: a double click", new[] { 0f, 0.3f }, false },
        { "0.5 s apart: still a double click", new[] { 0f, 0.5f }, false },
        { "0.52 s apart: two single presses", new[] { 0f, 0.52f }, true },
        { "a third quick press starts a new pair", new[] { 0f, 0.1f, 0.2f }, true },
        { "a late press is the new first tap", new[] { 0f, 0.6f, 0.9f }, false },
    };

    [Theory]
    [MemberData(nameof(PressTimings))]
    public void The_second_press_of_a_double_tap_neither_drags_nor_drops(string what, float[] times, bool lastDrags)
    {
        var t = Table("t1=8H; t2=7C");
        // With the setting stored as False, a double tap leaves the card lying, so pile 1 can
        // change only through the drag that follows the last press.
        SaveGame.SaveDoubleClick("False");
        var h = t.Harness;
        var at = t.At("7C");
        var (moves, _) = PlayHelpers.Counted();
        float now = 0f;
        for (int i = 0; i < times.Length - 1; i++)
        {
            // The harness takes a wait, not a moment, so each time is turned into the gap since
            // the press before: 0, 0.6, 0.9 becomes 0, 0.6, 0.3.
            h.TapAfter(times[i] - now, at);
            now = times[i];
        }
        h.PressAfter(times[^1] - now, at);
        var to = DropTests.Place(t, new Aim("8H"));
        h.DragTo(to);
        h.ReleaseAt(to);
        h.Settle();

        // Both sides are truth values that must agree: the seven lies on the eight exactly when
        // the last press was free to drag.
        Assert.True(lastDrags == (t.Describe(1) == "8H 7C"), $"{what}: pile 1 reads {t.Describe(1)}");
        Assert.Equal(moves + (lastDrags ? 1 : 0), PlayHelpers.Counted().Moves);
        if (!lastDrags) Assert.Equal(at, t.At("7C"));
        Assert.False(t.Card("7C").isPress);
    }

    public static TheoryData<string, float, bool> AfterARelease() => new()
    {
        // Let go where it was pressed: a click, and a second press soon after is a double click.
        { "a click", 0f, true },
        { "a click that slipped a few pixels", 0.05f, true },
        // Carried to a place and dropped: a drag, and the next press picks the card up again.
        { "a drag", 2.5f, false },
    };

    [Theory]
    [MemberData(nameof(AfterARelease))]
    public void Only_a_press_let_go_where_it_went_down_makes_the_first_half_of_a_double_click(string what, float carried, bool doubleClick)
    {
        var t = Table("t1=8H; t2=7C; t5=6D");
        var h = t.Harness;
        var from = t.At("7C");
        // The seven is let go on the eight when it travels, or where it lay when it does not.
        var to = carried > 1f ? DropTests.Place(t, new Aim("8H")) : from + new Vector2(carried, 0f);
        h.PressAt(from);
        h.DragTo(to, 3);
        h.ReleaseAt(to);
        h.Settle(1f);
        var seven = t.Card("7C");
        // Without this guard a slow settle would let the drag row pass merely because the presses
        // were too far apart to pair.
        Assert.True(h.Time - seven.clickTime < 0.5f, $"{what}: the second press must come within the double-click time");

        h.PressAt(t.At("7C"));
        Assert.True(doubleClick != seven.isPress, $"{what}: picked up {seven.isPress}");
        h.ReleaseAt(t.At("7C"));
    }

    [Fact]
    public void A_double_tap_on_a_card_with_a_card_on_it_does_nothing_at_all()
    {
        // The nine of hearts would fit on the black ten and also on the hearts pile, which ends at
        // the eight. Only the 8S lying on it can be why nothing happens.
        var t = Table("t1=9H 8S; t2=10C; f1=AH 2H 3H 4H 5H 6H 7H 8H");
        var h = t.Harness;
        // The setting has to be on, or the double tap would be refused for another reason.
        Assert.True(SaveGame.IsCheckDoubleClick());
        var grip = t.At("9H") + new Vector2(0f, 0.5f);
        var home = t.At("9H");

        h.TapAfter(0f, grip);
        h.PressAfter(0.2f, grip);
        var card = t.Card("9H");
        Assert.False(card.isPress);
        Assert.False(card.click);
        // The target is raised by the same 0.5 as the grip, so a card that did follow would arrive
        // exactly where the ten takes it.
        h.DragTo(DropTests.Place(t, new Aim("10C")) + new Vector2(0f, 0.5f));
        h.ReleaseAt(DropTests.Place(t, new Aim("10C")) + new Vector2(0f, 0.5f));
        h.Settle();

        Assert.Equal(home, t.At("9H"));
        Assert.Equal("9H 8S", t.Describe(1));
        Assert.Equal("10C", t.Describe(2));
        Assert.Equal("AH 2H 3H 4H 5H 6H 7H 8H", t.Describe(8));
        Assert.False(card.isDoubleClick);
    }

    /// <summary>Drops a card far from anything, so its flight back at 50 units a second takes several frames.</summary>
    private static void DropFar(TableFixture t, string code)
    {
        var h = t.Harness;
        // A card with others riding on it can be gripped only by its top strip, a bare one at its
        // centre.
        var at = t.At(code) + new Vector2(0f, t.Obj(code).Transform.ChildCount > 0 ? 0.5f : 0f);
        h.PressAt(at);
        h.DragTo(new Vector2(-1f, -4f), 4);
        h.ReleaseAt(new Vector2(-1f, -4f));
    }
}
