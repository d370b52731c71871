/*
 * Checks the show button that slides four tool-bar buttons off the screen and back. A press plays
 * an animation on the tool bar; as the slide ends, isFaceRing flips and the arrow's Y scale
 * changes sign, and isFaceRing then settles which way the next press goes. Tests therefore press,
 * run the clock for PanelSlide plus a little, and only then read the end state.
 * ButtonShow.Instance is a static, so the harness has to be built before it is read.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Ui;

public class ShowButtonTests
{
    /// <summary>
    /// The buttons that slide away; ButtonShow is left out because it has to stay pressable.
    /// </summary>
    private static readonly string[] Tucked = { SceneNames.ButtonMenu, SceneNames.ButtonHint, SceneNames.ButtonSettings, SceneNames.ButtonExit };

    /// <summary>
    /// The sign tells which way the arrow faces: a negative Y scale mirrors it upside down.
    /// </summary>
    private static float ArrowY(GameHarness h) => UiKit.Obj(h, "ButtonShowArrow").Transform.LocalScale.Y;

    [Fact]
    public void Presses_alternate_between_tucking_the_tool_bar_away_and_bringing_it_back()
    {
        var h = new GameHarness();
        var show = ButtonShow.Instance!;
        // Taken before the first press, as the return trip is compared with these exact positions
        // and colours.
        var homes = Tucked.ToDictionary(n => n, n => UiKit.Rect(h, n).AnchoredPosition);
        var faces = Tucked.ToDictionary(n => n, n => UiKit.Obj(h, n).GetComponent<Image>()!.Color);
        Assert.True(show.isFaceRing);
        Assert.Equal(ButtonShow.ArrowScale, ArrowY(h));

        h.Click(SceneNames.ButtonShow);
        h.Run(GameScene.PanelSlide / 2f);
        foreach (var n in Tucked)
        {
            Assert.True(UiKit.Obj(h, n).ActiveSelf);
            // One unit is trimmed from both ends, so a button that has not moved or has already
            // arrived fails halfway through the slide.
            Assert.InRange(UiKit.Rect(h, n).AnchoredPosition.Y, homes[n].Y + 1f, homes[n].Y + GameScene.ToolBarRise - 1f);
            Assert.InRange(UiKit.Obj(h, n).GetComponent<Image>()!.Color.A, 0.01f, 0.99f);
        }
        h.Run(GameScene.PanelSlide / 2f + 0.05f);
        Assert.False(show.isFaceRing);
        Assert.Equal(-ButtonShow.ArrowScale, ArrowY(h));
        foreach (var n in Tucked)
        {
            Assert.False(UiKit.Obj(h, n).ActiveSelf, n + " still shows");
            Assert.True(UiKit.Rect(h, n).CanvasRect.Y >= h.Scene.Ui.Size.Y, n + " is still on screen");
        }
        // The show button itself stays where it was, to bring the others back.
        Assert.True(UiKit.Obj(h, SceneNames.ButtonShow).ActiveInHierarchy);

        h.Click(SceneNames.ButtonShow);
        h.Run(GameScene.PanelSlide + 0.05f);
        Assert.True(show.isFaceRing);
        Assert.Equal(ButtonShow.ArrowScale, ArrowY(h));
        var animator = UiKit.Obj(h, SceneNames.ToolBar).GetComponent<Animator>()!;
        Assert.Equal(new[] { ButtonShow.StateIn, ButtonShow.StateOut }, animator.History);
        foreach (var n in Tucked)
        {
            Assert.True(UiKit.Obj(h, n).ActiveInHierarchy);
            Assert.Equal(homes[n], UiKit.Rect(h, n).AnchoredPosition);
            Assert.Equal(faces[n], UiKit.Obj(h, n).GetComponent<Image>()!.Color);
            // Pressable again.
            var at = h.Scene.Ui.CanvasToScreen(UiKit.Rect(h, n).CanvasRect.Center);
            // Hit-testing the centre shows that the button is on top there and takes the press,
            // which being active would not prove.
            Assert.Same(UiKit.Obj(h, n).GetComponent<Button>(), h.Scene.Ui.HitTest(at));
        }
    }

    [Fact]
    public void The_button_is_named_for_what_its_next_press_does()
    {
        var h = new GameHarness();
        var button = UiKit.Obj(h, SceneNames.ButtonShow).GetComponent<Button>()!;
        // Each round checks the caption before pressing, so the three rounds read Hide, Show and
        // Hide across two full slides.
        foreach (var (caption, tip) in new[]
                 {
                     ("Hide", ButtonShow.TooltipHide), ("Show", ButtonShow.TooltipShow), ("Hide", ButtonShow.TooltipHide),
                 })
        {
            Assert.Equal(caption, UiKit.Caption(h, SceneNames.ButtonShow));
            Assert.Equal(tip, button.Tooltip);
            // Once the bar is away its buttons are gone, so the caption must say it brings them back.
            Assert.Equal(caption == "Show", !UiKit.Obj(h, SceneNames.ButtonMenu).ActiveSelf);
            h.Click(SceneNames.ButtonShow);
            h.Run(GameScene.PanelSlide + 0.05f);
        }
    }

    [Fact]
    public void Two_presses_without_the_end_of_the_animation_both_tuck_away()
    {
        var h = new GameHarness();
        var show = ButtonShow.Instance!;
        var animator = UiKit.Obj(h, SceneNames.ToolBar).GetComponent<Animator>()!;
        show.PressShow();
        h.Run(0.1f);
        show.PressShow();
        // StateIn twice: the second press comes at 0.1 s, before the slide has ended and flipped
        // isFaceRing, so it picks the same direction again.
        Assert.Equal(new[] { ButtonShow.StateIn, ButtonShow.StateIn }, animator.History);
        h.Run(GameScene.PanelSlide + 0.05f);
        // One animation ended, so the arrow turned over once.
        Assert.False(show.isFaceRing);
        Assert.Equal(-ButtonShow.ArrowScale, ArrowY(h));
        Assert.All(Tucked, n => Assert.False(UiKit.Obj(h, n).ActiveSelf));
    }

    [Fact]
    public void Set_show_button_turns_the_arrow_over_each_time()
    {
        var h = new GameHarness();
        var show = ButtonShow.Instance!;
        var arrow = UiKit.Obj(h, "ButtonShowArrow").Transform;
        float x = arrow.LocalScale.X;
        // Starting from true, the calls give false, true, false with no clock time run; only the
        // sign of Y may change, X is kept.
        foreach (var (faceRing, y) in new[] { (false, -1.2f), (true, 1.2f), (false, -1.2f) })
        {
            show.SetShowButton();
            Assert.Equal(faceRing, show.isFaceRing);
            Assert.Equal(new Vector3(x, y, 1f), arrow.LocalScale);
        }
    }
}
