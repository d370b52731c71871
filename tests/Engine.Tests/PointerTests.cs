using System.Numerics;

namespace Engine.Tests;

public sealed class PointerTests
{
    private static SceneObject Drawn(Scene scene, string name, string layer, int order, List<string> events, float x = 0)
    {
        var o = scene.Box(name, x, 0, body: false);
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingLayer = layer;
        r.SortingOrder = order;
        o.AddProbe(events);
        return o;
    }

    [Theory]
    // Three boxes on one spot, made in this order; the press goes to the one drawn on top.
    [InlineData("default", 1, "default", 5, "default", 3, "b")] // higher order in one layer
    [InlineData("hint", 0, "default", 9, "day", 9, "a")] // a later layer beats any order
    [InlineData("day", 2, "day", 2, "default", 7, "b")] // a tie goes to the later object
    public void The_press_goes_to_the_collider_drawn_on_top(string la, int oa, string lb, int ob, string lc, int oc, string expected)
    {
        var scene = new Scene();
        scene.SortingLayers.Set("background", "default", "day", "hint");
        var events = new List<string>();
        Drawn(scene, "a", la, oa, events);
        Drawn(scene, "b", lb, ob, events);
        Drawn(scene, "c", lc, oc, events);
        scene.RunPendingSteps();

        scene.Input.PressPointer(scene.Camera.WorldToScreen(new Vector2(0.1f, 0.1f)));
        scene.Step(0.1f);

        Assert.Equal(new[] { expected + ".down" }, events.Where(e => e.EndsWith(".down")).ToArray());
        Assert.Same(scene.Find(expected), scene.Pointer.PressedObject);
    }

    /// <summary>A misspelt layer would silently draw a card under the felt: a debug build stops
    /// at the first look-up of it, with the name and the scene's layers; a release build keeps
    /// drawing it on the first layer, as a player's game must not stop for it.</summary>
    [Fact]
    public void A_layer_the_scene_has_not_declared_fails_in_a_debug_build_and_draws_on_the_first_in_a_release_build()
    {
        var scene = new Scene();
        scene.SortingLayers.Set("background", "default", "day", "hint");
        var events = new List<string>();
        Drawn(scene, "a", "nosuch", 0, events);
        Drawn(scene, "b", "background", 1, events);
        Drawn(scene, "c", "background", 0, events);
        scene.RunPendingSteps();
        scene.Input.PressPointer(scene.Camera.WorldToScreen(new Vector2(0.1f, 0.1f)));

#if DEBUG
        var fault = Assert.Throws<InvalidOperationException>(() => scene.Step(0.1f));
        Assert.Equal("No sorting layer is named \"nosuch\"; the scene's layers are background, default, day, hint.", fault.Message);
        Assert.Throws<InvalidOperationException>(() => new Scene().SortingLayers.IndexOf("background"));
#else
        scene.Step(0.1f);
        Assert.Same(scene.Find("b"), scene.Pointer.PressedObject);
        Assert.Equal(0, new Scene().SortingLayers.IndexOf("background"));
#endif
        // Every declared name is found where it was declared, the default one in a fresh scene too.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { "background", "default", "day", "hint" }.Select(scene.SortingLayers.IndexOf).ToArray());
        Assert.Equal(0, new Scene().SortingLayers.IndexOf(SortingLayers.Default));
    }

    [Fact]
    public void An_object_without_a_picture_ranks_below_every_picture()
    {
        var scene = new Scene();
        var events = new List<string>();
        Drawn(scene, "pictured", "default", 0, events);
        scene.Box("bare", 0, 0, body: false).AddProbe(events); // made later, draws nothing
        scene.Input.PressPointer(scene.Camera.WorldToScreen(Vector2.Zero));
        scene.Step(0.1f);
        Assert.Contains("pictured.down", events);
        Assert.DoesNotContain("bare.down", events);
    }

    [Fact]
    public void Whoever_listens_for_a_press_settles_the_scene_before_the_press_is_routed()
    {
        var scene = new Scene();
        var events = new List<string>();
        var lifted = Drawn(scene, "lifted", "default", 9, events);
        Drawn(scene, "under", "default", 0, events, x: 3f);
        scene.RunPendingSteps();
        // Something held over "under" goes home the moment a press starts.
        lifted.Transform.Position = new Vector3(3f, 0f, 0f);
        int heard = 0;
        scene.Pointer.PressStarting += () =>
        {
            heard++;
            lifted.Transform.Position = Vector3.Zero;
        };
        var at = scene.Camera.WorldToScreen(new Vector2(3f, 0f));
        scene.Input.PressPointer(at);
        scene.Input.ReleasePointer(at);
        scene.Input.PressPointer(at);
        scene.Step(0.1f);
        Assert.Equal(2, heard);
        Assert.Equal(new[] { "under.down", "under.down" }, events.Where(e => e.EndsWith(".down")).ToArray());
    }

    [Fact]
    public void The_pressed_object_hears_held_every_frame_and_up_on_release()
    {
        var scene = new Scene();
        var events = new List<string>();
        Drawn(scene, "card", "default", 0, events);
        var at = scene.Camera.WorldToScreen(Vector2.Zero);
        scene.Input.PressPointer(at);
        scene.Step(0.1f);
        // Moving off the card keeps it the pressed object: a drag goes on.
        scene.Input.MovePointer(scene.Camera.WorldToScreen(new Vector2(4, 4)));
        scene.Step(0.1f);
        scene.Step(0.1f);
        scene.Input.ReleasePointer(scene.Camera.WorldToScreen(new Vector2(4, 4)));
        scene.Step(0.1f);
        Assert.Equal(new[] { "card.down", "card.held", "card.held", "card.up" }, events.Where(e => e is "card.down" or "card.held" or "card.up").ToArray());
        Assert.Null(scene.Pointer.PressedObject);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_are_both_heard()
    {
        var scene = new Scene();
        var events = new List<string>();
        Drawn(scene, "card", "default", 0, events);
        var at = scene.Camera.WorldToScreen(Vector2.Zero);
        scene.Input.PressPointer(at);
        scene.Input.ReleasePointer(at);
        scene.Step(0.1f);
        Assert.Equal(new[] { "card.down", "card.up" }, events.Where(e => e is "card.down" or "card.held" or "card.up").ToArray());
    }

    private static (Scene scene, Button button, List<string> events, Vector2 inside, Vector2 outside) ButtonOverCard()
    {
        var scene = new Scene();
        var events = new List<string>();
        // A wide card: under the button and beside it.
        Drawn(scene, "card", "default", 0, events).GetComponent<BoxCollider>()!.Size = new Vector2(6, 1);
        var ui = scene.Ui.CreateElement("button");
        var rect = ui.GetComponent<UiRect>()!;
        rect.Size = new Vector2(200, 200);
        var button = ui.AddComponent<Button>();
        button.Clicked.AddListener(() => events.Add("clicked"));
        // The button sits over the middle of the table, where the card lies.
        var inside = scene.Ui.CanvasToScreen(rect.CanvasRect.Center);
        var outside = scene.Ui.CanvasToScreen(new Vector2(rect.CanvasRect.Right + 5, rect.CanvasRect.Center.Y));
        return (scene, button, events, inside, outside);
    }

    [Theory]
    // Where the press and the release happen; whether the button clicks; whether the card is pressed.
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, true)]
    public void A_button_clicks_only_on_press_and_release_over_it(bool pressInside, bool releaseInside, bool clicks, bool cardPressed)
    {
        var (scene, _, events, inside, outside) = ButtonOverCard();
        scene.Input.PressPointer(pressInside ? inside : outside);
        scene.Step(0.1f);
        scene.Input.ReleasePointer(releaseInside ? inside : outside);
        scene.Step(0.1f);
        Assert.Equal(clicks, events.Contains("clicked"));
        Assert.Equal(cardPressed, events.Contains("card.down"));
    }

    [Fact]
    public void A_ui_control_over_the_point_keeps_the_press_from_the_table()
    {
        var (scene, button, events, inside, _) = ButtonOverCard();
        scene.Input.PressPointer(inside);
        scene.Step(0.1f);
        Assert.DoesNotContain("card.down", events);
        Assert.Same(button, scene.Pointer.PressedControl);
        Assert.True(button.IsPressed);

        // Hidden, the button no longer covers the card.
        scene.Input.ReleasePointer(inside);
        scene.Step(0.1f);
        button.Owner.SetActive(false);
        scene.Input.PressPointer(inside);
        scene.Step(0.1f);
        Assert.Contains("card.down", events);
    }

    [Fact]
    public void A_label_does_not_take_the_pointer_but_a_backdrop_image_does()
    {
        var scene = new Scene();
        var events = new List<string>();
        Drawn(scene, "card", "default", 0, events);
        var label = scene.Ui.CreateElement("label");
        label.GetComponent<UiRect>()!.Size = new Vector2(800, 500);
        label.AddComponent<Label>().Text = "hello";
        var centre = scene.Camera.WorldToScreen(Vector2.Zero);
        scene.Input.PressPointer(centre);
        scene.Input.ReleasePointer(centre);
        scene.Step(0.1f);
        Assert.Contains("card.down", events);

        events.Clear();
        var backdrop = scene.Ui.CreateElement("backdrop");
        backdrop.GetComponent<UiRect>()!.Size = new Vector2(800, 500);
        backdrop.AddComponent<Image>();
        scene.Input.PressPointer(centre);
        scene.Step(0.1f);
        Assert.DoesNotContain("card.down", events);
    }

    [Fact]
    public void A_pressed_object_destroyed_while_held_hears_nothing_more()
    {
        var scene = new Scene();
        var events = new List<string>();
        var card = Drawn(scene, "card", "default", 0, events);
        var at = scene.Camera.WorldToScreen(Vector2.Zero);
        scene.Input.PressPointer(at);
        scene.Step(0.1f);
        card.Destroy();
        scene.Step(0.1f);
        scene.Input.ReleasePointer(at);
        scene.Step(0.1f);
        Assert.Equal(new[] { "card.down" }, events.Where(e => e is "card.down" or "card.held" or "card.up").ToArray());
    }
}

public sealed class HoverTests
{
    [Fact]
    public void The_hovered_control_follows_the_pointer_the_ui_and_the_window()
    {
        var scene = new Scene();
        var o = scene.Ui.CreateElement("button");
        var rect = o.GetComponent<UiRect>()!;
        rect.Size = new Vector2(100, 100);
        var button = o.AddComponent<Button>();
        var centre = scene.Ui.CanvasToScreen(new Vector2(400, 250));
        scene.Input.MovePointer(centre);
        scene.Step(0.1f);
        Assert.Same(button, scene.Pointer.Hovered);

        scene.Step(0.1f);
        Assert.Same(button, scene.Pointer.Hovered);

        // The button slides away under a still pointer.
        rect.AnchoredPosition = new Vector2(300, 0);
        scene.Step(0.1f);
        Assert.Null(scene.Pointer.Hovered);

        // The pointer follows it.
        scene.Input.MovePointer(scene.Ui.CanvasToScreen(new Vector2(700, 250)));
        scene.Step(0.1f);
        Assert.Same(button, scene.Pointer.Hovered);

        // The window shrinks: the same pixel is now off the canvas.
        scene.Camera.Viewport = new RectF(0, 0, 640, 400);
        scene.Step(0.1f);
        Assert.Null(scene.Pointer.Hovered);
    }

    [Fact]
    public void No_control_lights_up_under_a_card_being_carried()
    {
        var scene = new Scene();
        var o = scene.Ui.CreateElement("button");
        o.GetComponent<UiRect>()!.Size = new Vector2(100, 100);
        var button = o.AddComponent<Button>();
        var card = scene.CreateEmpty("card");
        card.Transform.Position = new Vector3(5f, -3f, 0f);
        card.AddComponent<BoxCollider>();

        scene.Input.PressPointer(scene.Camera.WorldToScreen(new Vector2(5f, -3f)));
        scene.Step(0.1f);
        Assert.Same(card, scene.Pointer.PressedObject);
        scene.Input.MovePointer(scene.Ui.CanvasToScreen(new Vector2(400, 250)));
        scene.Step(0.1f);
        Assert.Null(scene.Pointer.Hovered);

        scene.Input.ReleasePointer(scene.Ui.CanvasToScreen(new Vector2(400, 250)));
        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Same(button, scene.Pointer.Hovered);
    }
}
