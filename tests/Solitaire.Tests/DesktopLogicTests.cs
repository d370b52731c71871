/*
 * Calls the desktop program's helpers directly with chosen numbers and compares the answers with
 * values worked out by hand or by a separate formula. Tests that need a scene build a small one
 * with its own camera and drive it themselves: set the viewport, hand over pointer input, then
 * call Step and look at the result. Larger sets of cases come from static TheoryData properties,
 * small ones from inline rows. The failure cases at the end use temporary paths, and one of them
 * swaps the process-wide Log.Sink, which it must put back for other tests.
 */
using System.Numerics;
using Engine;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>The parts of the desktop program that need no window: layout, frame rhythm, input.</summary>
// Builds scenes; a game scene built by a test running beside these would hang its class-wide
// helpers on whichever scene was built last.
[Collection(InProcessCollection.Name)]
public class DesktopLogicTests
{
    /// <summary>
    /// Serves two tests: with a collider beside it, it shows whether a press reached the card; on a
    /// bare object, it is only something to hang a timer on.
    /// </summary>
    private sealed class PressCounter : Behaviour
    {
        public int Downs;

        protected override void OnPointerDown() => Downs++;
    }

    /// <summary>Where a world point must appear in a window, worked out from the letterbox rule
    /// itself: the largest 16:10 rectangle that fits, centred.</summary>
    private static Vector2 ExpectedScreen(Vector2 world, int w, int h)
    {
        // The table is 16 by 10 units, centred on the world's origin. At 1000 x 800, vw is
        // min(1000, 1280) = 1000 and vh is 625, which leaves bars of oy = 87.5 above and below.
        // World y grows upwards and screen y downwards, hence 5 - y against x + 8. Keep this
        // formula apart from WindowLayout and Camera: calling them here would make the test
        // compare the code with itself.
        float vw = Math.Min(w, h * 1.6f), vh = vw / 1.6f;
        float ox = (w - vw) / 2f, oy = (h - vh) / 2f;
        return new Vector2(ox + (world.X + 8f) / 16f * vw, oy + (5f - world.Y) / 10f * vh);
    }

    public static TheoryData<int, int, int, int> WindowPairs => new()
    {
        { 1280, 800, 1000, 800 },   // bars above and below in the second
        { 1280, 800, 1400, 700 },   // bars left and right in the second
        { 640, 400, 1920, 1200 },
    };

    [Theory]
    [MemberData(nameof(WindowPairs))]
    public void The_letterbox_maps_a_screen_point_to_the_same_world_point_at_two_window_sizes(int w1, int h1, int w2, int h2)
    {
        var scene = new Scene(1);
        var card = scene.CreateEmpty("card");
        card.Transform.Position = new Vector3(-4.46f, 2.81f, 0f);
        card.AddComponent<BoxCollider>().Size = GameScene.CardSize;
        var counter = card.AddComponent<PressCounter>();
        scene.RunPendingSteps();
        // Half a unit inside the table's bottom right corner: far from the centre, a wrong scale
        // or a wrong bar offset shows up most.
        var corner = new Vector2(7.5f, -4.5f);

        foreach (var (w, h) in new[] { (w1, h1), (w2, h2) })
        {
            // The same scene and card are kept for both sizes and only the viewport changes, so
            // the second pass also shows that hit testing follows a resize.
            scene.Camera.Viewport = WindowLayout.TableViewport(w, h, scene.Camera.Aspect);
            var atCard = ExpectedScreen(new Vector2(-4.46f, 2.81f), w, h);
            var atCorner = ExpectedScreen(corner, w, h);

            var world = scene.Camera.ScreenToWorld(atCorner);
            Assert.Equal(corner.X, world.X, 3);
            Assert.Equal(corner.Y, world.Y, 3);

            // The counter runs on over both window sizes, so each pass measures from its own
            // starting value.
            int before = counter.Downs;
            // Each half of the click gets a step of its own. The release must be taken before the
            // next pass, or the pointer would still be held when the second size presses it.
            scene.Input.PressPointer(atCard);
            scene.Step(0.02f);
            scene.Input.ReleasePointer(atCard);
            scene.Step(0.02f);
            Assert.Equal(before + 1, counter.Downs);
        }
    }

    [Theory]
    [InlineData(1000, 800, 500, 40)]   // in the bar above the table
    [InlineData(1000, 800, 500, 770)]  // in the bar below
    [InlineData(1400, 700, 60, 350)]   // in the bar on the left
    public void A_point_in_a_letterbox_bar_lies_off_the_table(int w, int h, float x, float y)
    {
        var cam = new Camera { Viewport = WindowLayout.TableViewport(w, h, 1.6f) };
        var world = cam.ScreenToWorld(new Vector2(x, y));
        // Beyond one edge is enough. For (500, 40) at 1000 x 800 the table starts at y = 87.5 with
        // 62.5 pixels to a unit, so world y is 5 + 47.5 / 62.5 = 5.76, above the top edge at 5.
        Assert.True(MathF.Abs(world.X) > 8f || MathF.Abs(world.Y) > 5f, $"({x}, {y}) maps to {world}, on the table");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 300)]
    [InlineData(1, 1)]
    [InlineData(3, 2000)]
    public void A_window_too_small_to_show_anything_still_gives_a_usable_viewport(int w, int h)
    {
        var v = WindowLayout.TableViewport(w, h, 1.6f);
        // At 1 x 1 the plain 16:10 fit would be only 0.625 high, and at 0 or -5 wide it would be
        // empty or negative, so a floor of one pixel has to hold on both sides.
        Assert.True(v.Width >= 1f && v.Height >= 1f);
        var cam = new Camera { Viewport = v };
        Assert.True(float.IsFinite(cam.PixelsPerUnit) && cam.PixelsPerUnit > 0f);
        var p = cam.ScreenToWorld(new Vector2(0, 0));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    /// <summary>
    /// The factors are the absolute cosine of the turn: 60 and 120 degrees both give 0.5, one
    /// showing the front and the other the back. Screen angles run clockwise because screen y
    /// points down, so +30 on the table is -30 here. Only a negative scale sets the mirrored flag;
    /// a turn to the back does not.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, float, bool> Quads => new()
    {
        // euler degrees, scale, width factor, height factor, screen angle, mirrored
        { new(0, 0, 0), Vector3.One, 1f, 1f, 0f, false },
        { new(0, 60, 0), Vector3.One, 0.5f, 1f, 0f, false },
        { new(0, 120, 0), Vector3.One, 0.5f, 1f, 0f, false },
        { new(0, 180, 0), Vector3.One, 1f, 1f, 0f, false },       // face down, not upside down
        { new(0, 0, 30), Vector3.One, 1f, 1f, -30f, false },      // turned anticlockwise on the table
        { new(0, 180, 30), Vector3.One, 1f, 1f, 30f, false },      // turned over, the tilt is seen mirrored
        { new(60, 0, 0), Vector3.One, 1f, 0.5f, 0f, false },
        { new(0, 0, 0), new(-1, 1, 1), 1f, 1f, 0f, true },
        { new(0, 0, 0), new(0.5f, 2f, 1), 0.5f, 2f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_sprite_is_foreshortened_by_its_turn_and_scaled(Vector3 euler, Vector3 scale, float fx, float fy, float angle, bool mirrored)
    {
        var cam = new Camera { Viewport = new RectF(0, 0, 1280, 800) };   // 80 pixels per unit
        var q = ScreenQuad.For(cam, new Vector3(1f, -2f, 0f), Euler.ToQuaternion(euler), scale, GameScene.CardSize);

        // The card is 1.04 by 1.45 units, so facing the camera it measures 83.2 by 116 pixels
        // before the factors apply.
        Assert.Equal(1.04f * 80f * fx, q.Width, 2);
        Assert.Equal(1.45f * 80f * fy, q.Height, 2);
        Assert.Equal(angle, q.AngleDegrees, 2);
        Assert.Equal(mirrored, q.MirrorX);
        // World (1, -2) lies 80 pixels right of and 160 below the window's centre at (640, 400).
        // Turn and scale must not move it, so every row expects the same point.
        Assert.Equal(new Vector2(720f, 560f), q.Center);
        Assert.True(q.IsVisible);
    }

    [Theory]
    [InlineData(0f, 90f, 1f)]
    [InlineData(0f, 270f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void An_edge_on_or_flattened_sprite_is_not_drawn(float x, float y, float scale)
    {
        // Two ways to lose all width: a quarter turn either way about y, where the cosine may come
        // out tiny instead of exactly zero, and a zero x scale.
        var cam = new Camera { Viewport = new RectF(0, 0, 1280, 800) };
        var q = ScreenQuad.For(cam, Vector3.Zero, Euler.ToQuaternion(new Vector3(x, y, 0)), new Vector3(scale, 1, 1), GameScene.CardSize);
        Assert.False(q.IsVisible);
    }

    [Theory]
    [InlineData(0.016, false, 0.016f)]
    [InlineData(0.5, false, 0.1f)]      // a stall while things move is capped
    [InlineData(0.5, true, 0.5f)]       // a sleep counts in full, the clock keeps real time
    [InlineData(12.0, true, 12f)]
    [InlineData(-0.2, false, 0f)]
    [InlineData(double.NaN, true, 0f)]
    public void A_step_is_the_real_time_passed_capped_unless_the_loop_slept(double elapsed, bool afterIdle, float expected)
    {
        // The 0.1 s cap depends on the flag alone: 0.5 s becomes 0.1 while running but stays 0.5
        // after a sleep. Negative and NaN times give 0, so a step can't run the clock backwards or
        // poison it.
        Assert.Equal(expected, FramePacer.StepDelta(elapsed, afterIdle), 5);
    }

    [Fact]
    public void The_window_is_painted_again_only_when_the_scene_changed_or_something_forces_it()
    {
        // The number stands for the scene's state: Drawn records the one just painted, and
        // NeedsDraw compares against it. Asking changes nothing, so the questions after Drawn(5)
        // can follow one another.
        var pacer = new FramePacer();
        Assert.True(pacer.NeedsDraw(5, forced: false));       // nothing painted yet
        pacer.Drawn(5);
        Assert.False(pacer.NeedsDraw(5, forced: false));
        Assert.True(pacer.NeedsDraw(5, forced: true));
        Assert.True(pacer.NeedsDraw(6, forced: false));
        pacer.Drawn(6);
        // Forgets the painted state, so the same number 6 that was just drawn asks for a paint
        // again.
        pacer.Invalidate();
        Assert.True(pacer.NeedsDraw(6, forced: false));
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(0.8, null, 0.8)]
    [InlineData(null, 0.3, 0.3)]
    [InlineData(0.8, 0.3, 0.3)]
    [InlineData(-0.1, 2.0, -0.1)]
    public void The_loop_sleeps_until_the_sooner_of_the_scene_and_host_timers(double? scene, double? host, double? expected)
    {
        // Null means no timer on that side, and null from both means no time limit on the wait. An
        // overdue timer comes back as it is, -0.1 and not 0, so the caller must cope with a
        // negative budget.
        Assert.Equal(expected, FramePacer.WaitBudget(scene, host));
    }

    [Fact]
    public void A_resting_scene_asks_for_no_wake_and_a_timer_for_its_due_time()
    {
        // What the loop sleeps on: a scene with nothing pending has no wake time at all.
        var scene = new Scene(1);
        var o = scene.CreateEmpty("timer");
        var b = o.AddComponent<PressCounter>();
        scene.Step(0.01f);
        Assert.Null(scene.NextWakeTime());
        b.CallLater("tick", () => { }, 0.8f);
        var due = scene.NextWakeTime();
        Assert.NotNull(due);
        // NextWakeTime is a moment on the scene's clock, while WaitBudget takes time remaining, so
        // the clock is subtracted: about 0.81 - 0.01 = 0.8.
        Assert.Equal(0.8, FramePacer.WaitBudget(due - scene.Clock.TimeExact, null)!.Value, 3);
    }

    [Theory]
    // Each step: focused, minimised -> what the game hears ('-' nothing, 'P' paused, 'R' resumed).
    [InlineData("FN FN fN FN", "- - P R")]
    [InlineData("fN fN FN fN", "- - - P")]      // never focused at first (no window manager): no pause
    [InlineData("FN FM fM FN", "- P - R")]      // minimised, then back
    [InlineData("fN fM fN", "- P R")]           // minimising pauses even without focus
    [InlineData("FN fN fM FM FN", "- P - - R")] // one pause for losing focus and then minimising
    public void Focus_and_minimising_pause_and_resume_the_game_once_each(string steps, string expected)
    {
        var tracker = new PauseTracker();
        var heard = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            // Observe returns true only when the paused state flips, and Paused then tells which
            // way. Lack of focus counts only once focus has been seen: "fN fM fN" resumes at its
            // last step though still unfocused, while "FN fN" pauses.
            bool changed = tracker.Observe(focused: step[0] == 'F', minimized: step[1] == 'M');
            heard.Add(!changed ? "-" : tracker.Paused ? "P" : "R");
        }
        Assert.Equal(expected, string.Join(' ', heard));
    }

    [Theory]
    [InlineData(80f, 80f, false)]
    [InlineData(80f, 91f, false)]
    [InlineData(80f, 93f, true)]
    [InlineData(80f, 70f, false)]
    [InlineData(80f, 69f, true)]
    [InlineData(0f, 80f, true)]     // nothing painted yet
    [InlineData(80f, 0f, false)]    // a minimised window is no reason to paint again
    public void Pictures_are_painted_again_only_when_the_scale_moved_enough_to_blur(float madeAt, float now, bool redo)
    {
        // The change is judged as a ratio, not a difference: from 80, 11 up to 91 (1.14 times) is
        // kept, but 11 down to 69 (80 / 69 = 1.16) is redone. The two zero rows are opposites:
        // zero for the old scale forces a paint, zero for the new one prevents it.
        Assert.Equal(redo, ArtScale.NeedsRedo(madeAt, now));
    }

    [Fact]
    public void A_card_picture_is_the_card_size_at_the_window_scale()
    {
        // 1.04 x 80 = 83.2 comes to 83 whole pixels, and 1.45 x 80 is 116.
        Assert.Equal((83, 116), ArtScale.CardPixels(80f));
        // A scale near zero would give a picture of no pixels; a small card-shaped minimum comes
        // back instead.
        Assert.Equal((8, 11), ArtScale.CardPixels(0.001f));
    }

    [Fact]
    public void Fonts_are_loaded_at_few_sizes_that_stay_close_to_the_size_drawn()
    {
        var loads = new HashSet<int>();
        int previous = 0;
        // Quarter steps are exact in a float, so the sweep really ends at 120 and tries 457 sizes.
        // It must run upwards for the check against the previous size to mean anything.
        for (float px = 6f; px <= 120f; px += 0.25f)
        {
            int size = FontLocator.LoadSize(px);
            loads.Add(size);
            Assert.True(size >= previous, $"load size went down at {px}");
            // Within half a pixel (whole-pixel loads) or 5 %, whichever is more.
            Assert.True(MathF.Abs(size - px) <= MathF.Max(0.5f, 0.05f * px), $"{px} px is drawn from a {size} px font");
            previous = size;
        }
        // Every size up to 20 px, then one per 5 % step.
        int steps = (int)Math.Ceiling(Math.Log(120 / 20.0) / Math.Log(1.05));
        // 15 counts the whole sizes from 6 to 20, steps is ln 6 / ln 1.05 = 36.7 rounded up to 37,
        // and one more is allowed for the ends: at most 53 loads for the 457 sizes drawn.
        Assert.True(loads.Count <= 15 + steps + 1, $"{loads.Count} sizes");
    }

    [Fact]
    public void The_first_font_file_that_exists_is_used()
    {
        using var dir = new TempFolder();
        var present = dir.File("present.ttf");
        // A single byte is no font, so the search can only be going by whether the file exists,
        // not by what it holds.
        File.WriteAllBytes(present, new byte[] { 0 });

        Assert.Null(FontLocator.FirstExisting(new[] { dir.File("missing.ttf") }));
        // The missing name is passed over and the search ends at the next one. The system font
        // comes last, so the result is the same whether or not the machine has it.
        Assert.Equal(present, FontLocator.FirstExisting(new[] { dir.File("missing.ttf"), present, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }));
    }

    /// <summary>
    /// A null key means the press is dropped. Several window keys may share one game key, as Return
    /// and the keypad's Enter do, so the mapping can't be turned round.
    /// </summary>
    public static TheoryData<SDL.SDL_Keycode, Key?> WindowKeys => new()
    {
        { SDL.SDL_Keycode.SDLK_ESCAPE, Key.Escape },
        { SDL.SDL_Keycode.SDLK_SPACE, Key.Space },
        { SDL.SDL_Keycode.SDLK_RETURN, Key.Enter },
        { SDL.SDL_Keycode.SDLK_KP_ENTER, Key.Enter },
        { SDL.SDL_Keycode.SDLK_A, Key.A },
        { SDL.SDL_Keycode.SDLK_H, Key.H },
        { SDL.SDL_Keycode.SDLK_Z, Key.Z },
        { SDL.SDL_Keycode.SDLK_F11, Key.F11 },
        { SDL.SDL_Keycode.SDLK_LEFT, Key.Left },
        { SDL.SDL_Keycode.SDLK_RIGHT, Key.Right },
        { SDL.SDL_Keycode.SDLK_UP, Key.Up },
        { SDL.SDL_Keycode.SDLK_DOWN, Key.Down },
        { SDL.SDL_Keycode.SDLK_TAB, Key.Tab },
        { SDL.SDL_Keycode.SDLK_HOME, Key.Home },
        { SDL.SDL_Keycode.SDLK_END, Key.End },
        { SDL.SDL_Keycode.SDLK_BACKSPACE, Key.Backspace },
        { SDL.SDL_Keycode.SDLK_DELETE, Key.Delete },
        { SDL.SDL_Keycode.SDLK_F1, Key.F1 },
        { SDL.SDL_Keycode.SDLK_PAGEUP, Key.PageUp },
        { SDL.SDL_Keycode.SDLK_PAGEDOWN, Key.PageDown },
        // Modifiers are read with the key they change, not as presses of their own.
        { SDL.SDL_Keycode.SDLK_LCTRL, null },
        { SDL.SDL_Keycode.SDLK_LSHIFT, null },
        // Digits, for the deal number: the main row's and the keypad's alike.
        { SDL.SDL_Keycode.SDLK_0, Key.D0 },
        { SDL.SDL_Keycode.SDLK_9, Key.D9 },
        { SDL.SDL_Keycode.SDLK_KP_0, Key.D0 },
        { SDL.SDL_Keycode.SDLK_KP_7, Key.D7 },
        { SDL.SDL_Keycode.SDLK_F2, null },
        { SDL.SDL_Keycode.SDLK_UNKNOWN, null },
    };

    [Theory]
    [MemberData(nameof(WindowKeys))]
    public void Window_keys_become_the_game_keys_and_others_are_dropped(SDL.SDL_Keycode code, Key? key)
    {
        Assert.Equal(key, Solitaire.Desktop.Platform.SdlKeys.Map(code));
    }

    [Fact]
    public void A_scripted_click_presses_and_releases_on_the_named_button_through_the_pointer()
    {
        var scene = new Scene(1);
        scene.Camera.Viewport = WindowLayout.TableViewport(1000, 800, 1.6f);
        var go = scene.Ui.CreateElement("Go");
        var rect = go.GetComponent<UiRect>()!;
        rect.Anchor = new Vector2(0.9f, 0.1f);
        rect.Size = new Vector2(60, 30);
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        // The first click names a button that isn't in the scene, to show that it neither stops
        // the script nor holds up the click due after it.
        var script = new ScriptedClicks(new[] { new ScriptedClick("Nobody", 0.05), new ScriptedClick("Go", 0.2) });

        var pressedAtSteps = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // Feed comes before Step so that the input it hands over is taken in that same step.
            // Ten steps of 0.05 s reach 0.5 s, which leaves time for the release after the click
            // due at 0.2 s.
            script.Feed(scene);
            scene.Step(0.05f);
            if (button.IsPressed) pressedAtSteps.Add(i);
        }

        Assert.Equal(1, clicks);
        // Found pressed after exactly one step, so the release came with the following one and the
        // button was held for a whole frame between them.
        Assert.Single(pressedAtSteps);
        // Null says nothing is left to wait for, the click on the missing button included.
        Assert.Null(script.DueIn(scene.Clock.TimeExact));
    }

    [Fact]
    public void An_unwritable_data_folder_gives_a_store_that_says_it_cannot_save()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating the data folder fails
        // whatever rights the test runs with.
        var file = dir.File("not-a-folder");
        File.WriteAllText(file, "x");
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is shared by the whole process and other threads may write to it during this
        // test, hence the lock around the list.
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            var store = DataFolder.OpenPreferences(Path.Combine(file, "data"));
            store.SetString("KEY_SOUND", "False");
            store.Flush();
            // Flushed twice on purpose: opening and both flushes together may log only one line
            // about this path, which the last assertion counts.
            store.Flush();
            Assert.False(store.CanSave);
            Assert.False(string.IsNullOrWhiteSpace(store.CannotSaveReason));
            // The value is still served from memory, so settings work for the session though
            // nothing reaches the disk and FlushCount stays at 0.
            Assert.Equal("False", store.GetString("KEY_SOUND"));
            Assert.Equal(0, store.FlushCount);
        }
        finally
        {
            // In a finally because a failed assertion above throws, and the sink would otherwise
            // keep feeding this test's list.
            Log.Sink = old;
        }
        Assert.Equal("x", File.ReadAllText(file));
        // Scenes built by tests running beside this one log through the same sink.
        Assert.Single(lines, l => l.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_path_that_cannot_be_used_gives_an_unsaved_store_with_its_reason()
    {
        // .NET accepts no null character in a path, so here the path itself is refused before any
        // folder is tried. That too must end in a store with a reason, not an exception, and with
        // no file path to show.
        var store = DataFolder.OpenPreferences("bad\0path");
        Assert.False(store.CanSave);
        Assert.NotNull(store.CannotSaveReason);
        Assert.Null(store.FilePath);
    }
}
