/*
 * Plays short hands with pointer input and checks where the cards go, how many moves count, and
 * when the offer to finish the game appears. Each test lays out a table from a text, sends taps,
 * drags or button clicks through the harness, then runs the clock until a flight, slide or ending
 * is over before it reads positions. The game's state is partly static (GameInfo.Instance,
 * GameManager.isLock, MyStatic.isGameover), so the asserts read it there and not from the fixture.
 * The later tests start one or a few spades short of a win.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Rules;

/// <summary>The same rules reached the way a player reaches them: taps and drags on the table.</summary>
public class PlayedTests
{
    /// <summary>
    /// Three full suits plus the first cards of spades: 12 leaves only the king to play, 10 leaves
    /// jack, queen and king.
    /// </summary>
    private static string Foundations(int spades) =>
        $"f1={TableFixture.Suit('H')}; f2={TableFixture.Suit('D')}; f3={TableFixture.Suit('C')}; f4={TableFixture.Suit('S', spades)}";

    /// <summary>
    /// Columns are the case's name, the system setting in seconds (null for none), the gap and
    /// whether the ace goes home. From press to press it takes the gap plus 0.08 s and a frame, so
    /// a gap of 0.7 s makes about 0.8 s, which fits a setting of 0.9 s but not the 0.5 s default.
    /// </summary>
    public static TheoryData<string, float?, float, bool> ClickPaces() => new()
    {
        { "ordinary pace, no system setting", null, 0.3f, true },
        { "unhurried, no system setting", null, 0.4f, true },
        { "too slow for the 0.5 s default", null, 0.5f, false },
        { "inside a system setting of 0.4 s", 0.4f, 0.25f, true },
        { "outside a system setting of 0.4 s", 0.4f, 0.4f, false },
        { "a long system setting of 0.9 s", 0.9f, 0.7f, true },
        { "a setting of 0 means none", 0f, 0.3f, true },
        { "a setting that is no number means none", float.NaN, 0.3f, true },
    };

    /// <summary>Two clicks of 80 ms each with a gap between them, as a hand makes them.</summary>
    [Theory]
    [MemberData(nameof(ClickPaces))]
    public void A_double_click_counts_within_the_desktops_double_click_time(string what, float? system, float gap, bool home)
    {
        var t = TableFixture.Started("t1=9D | AC", doubleClickSeconds: system);
        var h = t.Harness;
        var at = h.ToScreen(t.At("AC"));
        var input = h.Scene.Input;
        for (int k = 0; k < 2; k++)
        {
            // The gap runs from the first release to the second press, so it comes before the
            // second click only.
            if (k == 1) h.Run(gap);
            input.PressPointer(at);
            h.Run(0.08f);
            input.ReleasePointer(at);
            h.Step();
        }
        // Pile code 8 is foundation 1, the first empty one. Comparing with home checks both
        // outcomes, so a slow pair must leave the ace where it was.
        Assert.True(home == (t.Card("AC").pos == 8), $"{what}: the ace is at {t.Card("AC").pos}");
        Assert.Equal(home ? 1 : 0, GameInfo.Instance!.move);
    }

    /// <summary>
    /// With strip set, the tap goes to the part of the card left uncovered, since the seven hides
    /// the eight's middle. A foundation of 0 means the card must stay.
    /// </summary>
    [Theory]
    // An ace with nothing on it flies home.
    [InlineData("t1=9D | AC", "AC", false, null, 1)]
    [InlineData("f1=AH 2H; w=5D 3H", "3H", false, null, 1)]
    // The eight fits, but the seven lies on it: a run never goes by double tap.
    [InlineData("f1=AC 2C 3C 4C 5C 6C 7C; t2=8C 7H", "8C", true, null, 0)]
    // With the one-tap setting off nothing goes.
    [InlineData("t1=9D | AC", "AC", false, "False", 0)]
    public void A_double_tap_sends_a_card_home(string layout, string card, bool strip, string? setting, int foundation)
    {
        // The setting is stored before the table starts; null leaves the key unset, so the default
        // applies.
        var prefs = PreferenceStore.InMemory();
        if (setting != null) prefs.SetString("DOUBLE_CLICK", setting);
        var t = TableFixture.Started(layout, prefs);
        var q = t.Card(card);
        int pos = q.pos;
        var from = GameHarness.Pos(t.Obj(card));

        t.DoubleTapAt(strip ? t.Strip(card) : from);

        if (foundation == 0)
        {
            Assert.Equal(pos, q.pos);
            Assert.False(q.isPress);
            // Half a second gives a flight time to show, so the position check would catch a card
            // that moved although its pile code did not change.
            t.Harness.Run(0.5f);
            Assert.Equal(from, GameHarness.Pos(t.Obj(card)));
            Assert.Equal(0, GameInfo.Instance!.move);
            return;
        }
        // The pile code changes when the card is sent, but the card reaches the anchor only when
        // isDoubleClick clears, hence the wait before comparing positions.
        Assert.Equal(7 + foundation, q.pos);
        t.Harness.RunUntil(() => !q.isDoubleClick, 2f);
        Assert.Equal(GameHarness.Pos(t.Anchor("f" + foundation)), GameHarness.Pos(t.Obj(card)));
        Assert.Equal(1, GameInfo.Instance!.move);
    }

    [Fact]
    public void Moving_the_last_waste_card_to_the_tableau_makes_the_offer_at_once()
    {
        var t = TableFixture.Started("t1=KH QS; t2=9C; w=JD");
        // The drop point is 0.4 below the queen's centre, still on her card, which reaches 0.725
        // down.
        t.Harness.Drag(t.Table.WastePosition, GameHarness.Pos(t.Obj("QS")) - new Vector2(0f, 0.4f));
        Assert.Same(t.Obj("QS"), t.Obj("JD").Transform.Parent?.Owner);
        Assert.True(t.Table.isShowAutoComplate);
    }

    [Fact]
    public void Turning_a_stock_card_makes_no_offer()
    {
        var t = TableFixture.Started("t1=KH QS; s=JD");
        t.Harness.TapAt(GameScene.StockPosition);
        // The turned card leaves the stock empty but lies on the waste, which rules the offer out.
        // Waiting for the turn to end also covers an offer made at that moment.
        t.Harness.RunUntil(() => t.List("s").Count == 0 && t.Card("JD").isShow && !t.Card("JD").isRotation, 2f);
        Assert.Single(t.List("w"));
        Assert.False(t.Table.isShowAutoComplate);
    }

    private static UiRect Dialog(TableFixture t) => t.Harness.Scene.Find(SceneNames.DialogAuto)!.GetComponent<UiRect>()!;

    /// <summary>
    /// The height must be exactly 0, the dialog's resting place, so one that is active but still
    /// sliding is not in view.
    /// </summary>
    private static bool InView(TableFixture t) => Dialog(t).Owner.ActiveInHierarchy && Dialog(t).AnchoredPosition.Y == 0f;

    [Fact]
    public void Declining_the_offer_slides_it_away_for_the_rest_of_the_game()
    {
        var t = TableFixture.Started("f1=AH 2H 3H; t1=4H; t2=KS; t3=5H");
        Assert.False(InView(t));

        t.DoubleTapAt(GameHarness.Pos(t.Obj("4H")));
        t.Harness.Run(0.35f);
        Assert.True(InView(t));

        t.Harness.Click(SceneNames.DialogAutoNo);
        t.Harness.Run(0.35f);
        Assert.False(InView(t));
        Assert.False(GameManager.isAutoCompolete);

        // The four must land before the five is tapped. The second move again leaves no stock,
        // waste or face-down card, so only the earlier refusal keeps the offer away.
        t.Harness.RunUntil(() => !t.Card("4H").isDoubleClick, 2f);
        t.DoubleTapAt(GameHarness.Pos(t.Obj("5H")));
        t.Harness.Run(0.5f);
        Assert.Equal(5, t.List("f1").Count);
        Assert.False(InView(t));
        Assert.False(GameManager.isAutoCompolete);
    }

    [Fact]
    public void Accepting_the_offer_finishes_the_game_once_the_dialog_is_away()
    {
        var t = TableFixture.Started(Foundations(10) + "; t1=JS; t2=KS QS");
        t.DoubleTapAt(GameHarness.Pos(t.Obj("JS")));
        t.Harness.Run(0.35f);
        Assert.True(InView(t));

        t.Harness.Click(SceneNames.DialogAutoYes);
        double pressed = t.Harness.Scene.Clock.TimeExact;
        t.Harness.RunUntil(() => GameManager.isAutoCompolete, 1f);
        // Auto-complete starts 0.3 s after the press, give or take two frames, and the dialog must
        // be out of view by then.
        Assert.InRange(t.Harness.Scene.Clock.TimeExact - pressed, 0.3 - 2 * GameHarness.Frame, 0.3 + 2 * GameHarness.Frame);
        Assert.False(InView(t));

        // The queen leaves first, as the exposed card of pile 2, at step 2 (0.3 s); the king
        // follows seven steps later, at step 9 (1.35 s). Only the jack's double tap counts as a
        // move.
        t.Harness.RunUntil(() => MyStatic.isGameover, 3f);
        Assert.Equal(13, t.List("f4").Count);
        Assert.Equal(1, GameInfo.Instance!.move);
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("double tap")]
    public void A_game_won_by_hand_is_not_offered_to_be_finished(string how)
    {
        // The winning move leaves stock, waste and tableau empty, which alone would make the offer.
        var t = TableFixture.Started(Foundations(12) + "; t1=KS");
        var king = GameHarness.Pos(t.Obj("KS"));
        if (how == "drop") t.Harness.Drag(king, GameHarness.Pos(t.Anchor("f4")));
        else t.DoubleTapAt(king);
        // The wait is longer than the dialog's slide, so an offer made late would show as well.
        t.Harness.Run(0.6f);

        Assert.True(MyStatic.isGameover);
        Assert.False(t.Table.isShowAutoComplate);
        Assert.False(Dialog(t).Owner.ActiveInHierarchy);
    }

    /// <summary>The ways a last card can reach its foundation.</summary>
    public static TheoryData<string> Wins => new() { "drop", "double tap", "auto-complete" };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_last_card_wins_and_the_ending_plays_out(string how)
    {
        var t = TableFixture.Started(Foundations(12) + "; t1=KS");
        var king = GameHarness.Pos(t.Obj("KS"));
        switch (how)
        {
            case "drop":
                t.Harness.Drag(king, GameHarness.Pos(t.Anchor("f4")));
                break;
            case "double tap":
                t.DoubleTapAt(king);
                break;
            default:
                t.Table.SetAutoCompolete();
                // This way skips the dialog. Pile 1 is looked at in the first step, after 0.15 s,
                // so 1 s is ample.
                t.Harness.RunUntil(() => t.List("t1").Count == 0, 1f);
                break;
        }
        Assert.Equal(13, t.List("f4").Count);
        Assert.True(MyStatic.isGameover);
        Assert.Equal(how == "auto-complete" ? 0 : 1, GameInfo.Instance!.move);

        // The screen controller starts the ending within a frame of the win.
        t.Harness.Step();
        Assert.True(GameManager.isLock);
        double start = t.Harness.Scene.Clock.TimeExact;
        t.Harness.RunUntil(() => t.Harness.Host.Count("showFullAdsNormal") > 0, 6f);
        // The ending takes 3.9 s from the lock to the ad request, and the lock is released by the
        // time that request is seen.
        Assert.InRange(t.Harness.Scene.Clock.TimeExact - start, 3.9 - 2 * GameHarness.Frame, 3.9 + 2 * GameHarness.Frame);
        Assert.False(GameManager.isLock);
        Assert.Equal(52, GameManager.CountCards);
        // Every card has left the table along its foundation's path.
        var paths = new[] { t.Table.path1, t.Table.path2, t.Table.path3, t.Table.path4 };
        for (int f = 1; f <= 4; f++)
        {
            var end = paths[f - 1][^1].Position;
            Assert.All(t.List("f" + f), c => Assert.Equal(new Vector2(end.X, end.Y), GameHarness.Pos(c)));
        }
        // One more second shows that the request is not repeated after the ending.
        t.Harness.Run(1f);
        Assert.Equal(1, t.Harness.Host.Count("showFullAdsNormal"));
    }

    [Fact]
    public void During_the_ending_the_cards_ignore_the_pointer()
    {
        var t = TableFixture.Started(Foundations(12) + "; t1=KS");
        t.Table.SetDoubleClick(t.Obj("KS"));
        t.Harness.Step();
        Assert.True(GameManager.isLock);

        // The king of hearts has only just set off and is still under the pointer.
        var king = t.Card("KH");
        var at = GameHarness.Pos(t.Obj("KH"));
        // The king of hearts has to be touchable and topmost here; otherwise the input would miss
        // it and the test would pass without proving that the lock works.
        Assert.NotNull(t.Obj("KH").GetComponent<BoxCollider>());
        Assert.Same(t.Obj("KH"), t.Harness.Scene.Pointer.TopmostAt(at));
        t.Harness.PressAt(at);
        t.Harness.DragTo(at + new Vector2(0f, -3f));
        t.Harness.ReleaseAt(at + new Vector2(0f, -3f));
        // The position is read again because the card has moved on since the drag.
        t.DoubleTapAt(GameHarness.Pos(t.Obj("KH")));

        Assert.False(king.isPress);
        Assert.False(king.click);
        Assert.Equal(13, t.List("f1").Count);
        // The one move is the king of spades that won the game.
        Assert.Equal(1, GameInfo.Instance!.move);
    }
}
