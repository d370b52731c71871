/*
 * Checks where the play menu stands, how it slides out and in, and that the scoreboard and toolbar
 * stay clear of the cards. The tests start a slide by a button or by the table's own toggle, then
 * either look at it part way or hand it to Slide, which steps the game to the end of the animation
 * and judges the motion frame by frame. Slide needs the animation to be running already when it is
 * called.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Ui;

public class PlayMenuTests
{
    private static (SceneObject Panel, UiRect Rect, Animator Anim) Menu(GameHarness h)
    {
        var panel = h.Scene.Find(SceneNames.PanelMenuPlay)!;
        return (panel, panel.GetComponent<UiRect>()!, panel.GetComponent<Animator>()!);
    }

    /// <summary>Steps until the slide ends, checking that every frame moves the panel further
    /// the same way (no jumps back, no frame standing still until it arrives).</summary>
    private static void Slide(GameHarness h, UiRect rect, Animator anim, Vector2 to)
    {
        // Progress is measured as the distance left to the target, so one test serves both
        // directions: it has to shrink with every frame, and may repeat only at zero.
        float last = Vector2.Distance(rect.AnchoredPosition, to);
        int frames = 0;
        while (anim.IsPlaying)
        {
            h.Step();
            frames++;
            float now = Vector2.Distance(rect.AnchoredPosition, to);
            Assert.True(now < last || now == 0f, $"frame {frames}: {now} after {last}");
            last = now;
        }
        // Counts frames at 60 a second with one to spare either way: a slide of 0.25 s would have
        // to take 14 to 16. A slide that never began gives 0 frames and fails here.
        Assert.InRange(frames, (int)(GameScene.MenuSlide * 60) - 1, (int)(GameScene.MenuSlide * 60) + 1);
        Assert.Equal(to, rect.AnchoredPosition);
    }

    [Fact]
    public void The_play_menu_is_up_at_start_and_slides_away_with_the_deal()
    {
        var h = new GameHarness();
        var (panel, rect, anim) = Menu(h);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(GameScene.MenuShown, rect.AnchoredPosition);

        h.Click(SceneNames.ButtonPlay);
        Assert.Equal(PanelMenuControl.StateOut, anim.CurrentState);
        h.Step();
        Assert.True(rect.AnchoredPosition.X < GameScene.MenuShown.X);
    }

    [Fact]
    public void The_menu_button_slides_the_play_menu_away_and_back()
    {
        var h = new GameHarness();
        var (panel, rect, anim) = Menu(h);
        // The menu starts up, and the toggle says so: the first press sends it away.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(GameScene.MenuShown, rect.AnchoredPosition);
        h.Click(SceneNames.ButtonMenu);
        Assert.Equal(PanelMenuControl.StateOut, anim.CurrentState);
        Slide(h, rect, anim, GameScene.MenuHidden);
        // Away, it takes no presses, not even in the margins beside the table.
        Assert.False(panel.ActiveSelf);
        // The right edge lies left of the canvas, so the whole panel is out of view.
        Assert.True(rect.CanvasRect.Right < 0f);

        h.Click(SceneNames.ButtonMenu);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(PanelMenuControl.StateIn, anim.CurrentState);
        Slide(h, rect, anim, GameScene.MenuShown);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void A_slide_turned_back_halfway_starts_from_where_the_panel_is()
    {
        var h = new GameHarness();
        var (_, rect, anim) = Menu(h);
        h.Table.ShowPanlMenuPlay();
        // Eight frames leave the panel strictly between its two resting places, which the check
        // below confirms before the slide is turned.
        h.Step(8);
        var halfway = rect.AnchoredPosition;
        Assert.True(halfway.X < GameScene.MenuShown.X && halfway.X > GameScene.MenuHidden.X);

        h.Table.ShowPanlMenuPlay();
        // No frame runs between the second call and this check, so the turn itself must not move
        // the panel.
        Assert.Equal(halfway, rect.AnchoredPosition);
        // Slide expects the usual number of frames here too: the way back is shorter but takes the
        // full slide time.
        Slide(h, rect, anim, GameScene.MenuShown);
    }

    [Fact]
    public void The_scoreboard_texts_sit_in_the_strip_above_the_cards()
    {
        var h = new GameHarness();
        var info = GameInfo.Instance!;
        // The names come first, so that the rectangles measured below are known to belong to the
        // score, time and move texts.
        Assert.Equal(SceneNames.TextScore, info.scoreObj!.Name);
        Assert.Equal(SceneNames.TextTime, info.countTime!.Name);
        Assert.Equal(SceneNames.TextMove, info.countMove!.Name);
        // The top of a tableau card, in canvas units (50 a world unit, y up from the bottom).
        float cardTop = (GameScene.AnchorY + GameScene.CardSize.Y / 2f + 5f) * 50f;
        foreach (var o in new[] { info.scoreObj, info.countTime, info.countMove })
        {
            var r = o.GetComponent<UiRect>()!.CanvasRect;
            // Y is the lower edge and Top the upper one. The limit of 500 is 10 world units at 50
            // canvas units each.
            Assert.True(r.Y > cardTop && r.Top <= 500f, $"{o.Name} at {r}");
        }
        Assert.True(h.Scene.Find(SceneNames.ToolBar)!.GetComponent<UiRect>()!.CanvasRect.Y > cardTop);
    }
}
