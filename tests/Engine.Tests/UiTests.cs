/*
 * Checks canvas layout, hit testing and toggles on a new scene in each test, with no state shared
 * between them. The layout tests set the camera's viewport, build elements through the scene's
 * canvas, then compare each computed rectangle with one worked out by hand. Canvas rectangles are
 * given by their lower-left corner with y running up, while window pixels run down, so hit tests
 * need points converted first. The two assertion helpers at the end allow for float rounding.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class UiTests
{
    [Theory]
    // Window viewport (x, y, width, height in pixels): the canvas keeps 800 units across.
    [InlineData(0f, 0f, 1280f, 800f, 1.6f)]
    [InlineData(40f, 30f, 640f, 400f, 0.8f)]
    public void Layout_and_hit_tests_follow_the_viewport(float vx, float vy, float vw, float vh, float scale)
    {
        var scene = new Scene();
        scene.Camera.Viewport = new RectF(vx, vy, vw, vh);
        Assert.Equal(scale, scene.Ui.Scale, 4);
        // Both rows are 16:10, so 1280 / 1.6 and 640 / 0.8 each give 800 units across and 500 up.
        Assert.Equal(new Vector2(800, 500), scene.Ui.Size);

        // A panel in the top-right corner, 10 units in, pivot on its own top-right corner.
        var panel = scene.Ui.CreateElement("panel");
        var pr = panel.GetComponent<UiRect>()!;
        pr.Anchor = new Vector2(1, 1);
        pr.Pivot = new Vector2(1, 1);
        pr.AnchoredPosition = new Vector2(-10, -10);
        pr.Size = new Vector2(200, 100);
        panel.AddComponent<Image>();
        // The anchor is the canvas corner (800, 500); 10 units in puts the pivot at (790, 490),
        // and taking off the size gives (590, 390).
        AssertRect(new RectF(590, 390, 200, 100), pr.CanvasRect);

        // A button at the panel's lower left, the panel scaled by 2 about its pivot.
        var button = scene.Ui.CreateElement("button", panel);
        var br = button.GetComponent<UiRect>()!;
        br.Anchor = Vector2.Zero;
        br.Pivot = Vector2.Zero;
        br.AnchoredPosition = new Vector2(5, 5);
        br.Size = new Vector2(40, 20);
        var b = button.AddComponent<Button>();
        AssertRect(new RectF(595, 395, 40, 20), br.CanvasRect);
        pr.LocalScale = new Vector2(2, 2);
        AssertRect(new RectF(390, 290, 400, 200), pr.CanvasRect);
        // The pivot stays at (790, 490) while the panel doubles, so its corner moves to (390,
        // 290). The button's offset of 5 doubles as well, giving 400 and 300.
        AssertRect(new RectF(400, 300, 80, 40), br.CanvasRect);

        // Window pixels: y runs down from the viewport's top edge.
        var inside = new Vector2(vx + 410 * scale, vy + vh - 310 * scale);
        Assert.Same(b, scene.Ui.HitTest(inside));
        // Canvas x 500 is past the button's right edge at 480 but within the panel, which spans
        // 390 to 790; 380 below is left of both.
        var besideButton = new Vector2(vx + 500 * scale, vy + vh - 310 * scale);
        Assert.IsType<Image>(scene.Ui.HitTest(besideButton));
        var offPanel = new Vector2(vx + 380 * scale, vy + vh - 310 * scale);
        Assert.Null(scene.Ui.HitTest(offPanel));
        AssertNear(inside, scene.Ui.CanvasToScreen(new Vector2(410, 310)));
        AssertNear(new Vector2(410, 310), scene.Ui.ScreenToCanvas(inside));

        panel.SetActive(false);
        // This point hit the button a moment ago, so switching off the parent must take its
        // children out of hit testing too.
        Assert.Null(scene.Ui.HitTest(inside));
    }

    [Fact]
    public void A_canvas_on_a_taller_window_grows_in_height_and_anchors_follow()
    {
        var scene = new Scene();
        scene.Camera.Viewport = new RectF(0, 0, 800, 800);
        Assert.Equal(new Vector2(800, 800), scene.Ui.Size);
        var top = scene.Ui.CreateElement("top").GetComponent<UiRect>()!;
        top.Anchor = new Vector2(0.5f, 1);
        top.Pivot = new Vector2(0.5f, 1);
        top.Size = new Vector2(100, 50);
        // At scale 1 the canvas is 800 units high, so the top middle is (400, 800); half the width
        // and the full height come off.
        AssertRect(new RectF(350, 750, 100, 50), top.CanvasRect);
    }

    [Theory]
    // What changes after the rectangle of a grandchild was read once, and where it must be then.
    [InlineData("outer moved", 315f, 205f, 40f, 20f)]
    [InlineData("middle resized", 355f, 205f, 40f, 20f)]
    [InlineData("outer scaled", 210f, 160f, 80f, 40f)]
    [InlineData("window taller", 305f, 267.5f, 40f, 20f)]
    [InlineData("moved to another parent", 5f, 5f, 40f, 20f)]
    public void A_rectangle_read_before_its_parents_or_the_window_change_follows_them(string change, float x, float y, float w, float h)
    {
        var scene = new Scene();
        scene.Camera.Viewport = new RectF(0, 0, 1280, 800);
        var outer = scene.Ui.CreateElement("outer");
        var or = outer.GetComponent<UiRect>()!;
        or.Size = new Vector2(200, 100);
        var middle = scene.Ui.CreateElement("middle", outer);
        var mr = middle.GetComponent<UiRect>()!;
        mr.Size = new Vector2(200, 100);
        var inner = scene.Ui.CreateElement("inner", middle).GetComponent<UiRect>()!;
        inner.Anchor = Vector2.Zero;
        inner.Pivot = Vector2.Zero;
        inner.AnchoredPosition = new Vector2(5, 5);
        inner.Size = new Vector2(40, 20);
        var other = scene.Ui.CreateElement("other").GetComponent<UiRect>()!;
        other.Anchor = other.Pivot = Vector2.Zero;
        // This first read must come before the change: without it, a rectangle kept from an
        // earlier layout could go stale unnoticed.
        AssertRect(new RectF(305, 205, 40, 20), inner.CanvasRect);
        AssertRect(new RectF(0, 0, 100, 100), other.CanvasRect);

        switch (change)
        {
            case "outer moved": or.AnchoredPosition = new Vector2(10, 0); break;
            case "middle resized": mr.Size = new Vector2(100, 100); break;
            case "outer scaled": or.LocalScale = new Vector2(2, 2); break;
            // The scale stays 1.6, so the height becomes 625 and the centre 312.5; less 50, plus
            // 5, gives 267.5.
            case "window taller": scene.Camera.Viewport = new RectF(0, 0, 1280, 1000); break;
            // With keepWorld false the offset of (5, 5) is kept and now counts from the new
            // parent's corner at the origin.
            case "moved to another parent": inner.Transform.SetParent(other.Transform, keepWorld: false); break;
        }
        AssertRect(new RectF(x, y, w, h), inner.CanvasRect);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners()
    {
        var scene = new Scene();
        var t = scene.Ui.CreateElement("t").AddComponent<Toggle>();
        var heard = new List<bool>();
        t.Changed.AddListener(heard.Add);
        t.SimulateClick();
        t.SimulateClick();
        t.SetWithoutNotify(true);
        // The toggle starts off, so two clicks report true then false; the silent set changes the
        // state but adds no third entry.
        Assert.Equal(new[] { true, false }, heard);
        Assert.True(t.IsOn);
    }

    private static void AssertRect(RectF want, RectF got)
    {
        Assert.True(MathF.Abs(want.X - got.X) < 1e-3f && MathF.Abs(want.Y - got.Y) < 1e-3f
            && MathF.Abs(want.Width - got.Width) < 1e-3f && MathF.Abs(want.Height - got.Height) < 1e-3f,
            $"expected {want}, got {got}");
    }

    private static void AssertNear(Vector2 want, Vector2 got) =>
        Assert.True(Vector2.Distance(want, got) < 1e-3f, $"expected {want}, got {got}");
}
