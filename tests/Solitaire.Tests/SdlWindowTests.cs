using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using SDL;
using Solitaire.Art;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

namespace Solitaire.Tests;

/// <summary>Tests that use the game's static state or the window library inside the test process:
/// run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "in-process game and window";
}

/// <summary>
/// The real window on the X server, in the test process: events pushed into the window library's
/// queue come out as the game's window events, in order, at drawable pixels, and the loop over the
/// real window hands every press and release to the scene even when they all arrive at once.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed unsafe class SdlWindowTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>A real window on the test display (the pad tests open theirs here too).</summary>
    internal static SdlWindow OpenWindow(string title = "Solitaire window test")
    {
        // The window library reads the process's own environment, not .NET's copy of it: set both.
        var display = TestDisplay.Get();
        SetNativeEnvironment("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // On a loaded machine the X server now and then refuses a connection for a moment (the
        // other window tests start programs on it beside this one): try again before failing.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return SdlWindow.Open(title, 800, 500, 640, 400, RendererChoice.Software);
            }
            catch (WindowUnavailableException) when (attempt < 4)
            {
                Thread.Sleep(500);
            }
        }
    }

    private static void PushButton(SdlWindow w, bool down, float x, float y, byte clicks, byte button = 1)
    {
        var e = new SDL_Event();
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.windowID = w.Id;
        e.button.button = button;
        e.button.down = down;
        e.button.clicks = clicks;
        e.button.x = x;
        e.button.y = y;
        w.Push(e);
    }

    private static void PushMotion(SdlWindow w, float x, float y)
    {
        var e = new SDL_Event();
        e.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        e.motion.windowID = w.Id;
        e.motion.x = x;
        e.motion.y = y;
        w.Push(e);
    }

    private static void PushKey(SdlWindow w, SDL_Keycode key, SDL_Keymod mod, bool repeat = false)
    {
        var e = new SDL_Event();
        e.key.type = SDL_EventType.SDL_EVENT_KEY_DOWN;
        e.key.windowID = w.Id;
        e.key.key = key;
        e.key.mod = mod;
        e.key.down = true;
        e.key.repeat = repeat;
        w.Push(e);
    }

    /// <summary>Everything the window has for the game now, leaving out what the window system
    /// itself sent on opening (its size, focus, exposure).</summary>
    private static List<WindowEvent> Drain(SdlWindow w)
    {
        var list = new List<WindowEvent>();
        for (int guard = 0; guard < 1000 && w.Poll(out var e); guard++)
        {
            if (e.Kind is WindowEventKind.PointerMoved or WindowEventKind.PointerDown or WindowEventKind.PointerUp or WindowEventKind.KeyDown or WindowEventKind.CloseRequested)
                list.Add(e);
        }
        return list;
    }

    [ToolsFact(true, "xprop", "x11-utils")]
    public void The_window_carries_the_programs_icon()
    {
        using var w = OpenWindow();
        Drain(w);
        long xid = w.X11Window;
        Assert.NotEqual(0, xid);
        var psi = new System.Diagnostics.ProcessStartInfo("xprop", $"-id {xid} _NET_WM_ICON") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = TestDisplay.Get();
        using var p = System.Diagnostics.Process.Start(psi)!;
        var said = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Contains($"Icon ({SdlWindow.IconSize} x {SdlWindow.IconSize})", said);
    }

    [DisplayFact]
    public void A_wheel_turn_comes_out_as_steps_the_pump_hands_to_the_scene_in_the_next_step()
    {
        using var w = OpenWindow();
        Drain(w);
        foreach (var (y, flipped) in new[] { (2f, false), (1f, true) })
        {
            var e = new SDL_Event();
            e.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
            e.wheel.windowID = w.Id;
            e.wheel.y = y;
            e.wheel.direction = flipped ? SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED : SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL;
            w.Push(e);
        }
        var got = new List<WindowEvent>();
        for (int guard = 0; guard < 1000 && w.Poll(out var ev); guard++)
        {
            if (ev.Kind == WindowEventKind.Wheel) got.Add(ev);
        }
        // A flipped wheel (natural scrolling) turns the other way, so the page follows the fingers.
        Assert.Equal(new[] { 2f, -1f }, got.Select(g => g.Scroll));

        var pump = new InputPump();
        foreach (var g in got) Assert.True(pump.Add(g, 0));
        var input = new InputState();
        Assert.True(pump.Feed(input));
        Assert.Equal(1f, input.Scroll);
        Assert.False(pump.Feed(new InputState()));
    }

    [DisplayFact]
    public void Full_screen_fills_the_display_even_without_a_window_manager_and_goes_back_to_the_window()
    {
        using var w = OpenWindow();
        Drain(w);
        SDL_Rect bounds;
        Assert.True(SDL3.SDL_GetDisplayBounds(SDL3.SDL_GetPrimaryDisplay(), &bounds));
        var (width, height) = (w.PixelWidth, w.PixelHeight);
        Assert.True(width < bounds.w && height < bounds.h);

        w.ToggleFullScreen();
        Settle(w);
        Assert.Equal((bounds.w, bounds.h), (w.PixelWidth, w.PixelHeight));

        w.ToggleFullScreen();
        Settle(w);
        Assert.Equal((width, height), (w.PixelWidth, w.PixelHeight));
    }

    /// <summary>Lets the window system's answers to a change of size come in.</summary>
    private static void Settle(SdlWindow w)
    {
        for (int k = 0; k < 20; k++)
        {
            w.Wait(0.02);
            while (w.Poll(out _)) { }
        }
    }

    [DisplayFact]
    public void Queued_window_events_come_out_in_order_with_their_positions_clicks_and_modifiers()
    {
        using var w = OpenWindow();
        Drain(w);
        PushMotion(w, 10, 20);
        PushButton(w, true, 100, 50, 1);
        PushButton(w, false, 100, 50, 1);
        PushButton(w, true, 101, 51, 2);
        PushButton(w, false, 101, 51, 2);
        PushButton(w, true, 300, 300, 1, button: 3);   // the right button plays no part
        PushKey(w, SDL_Keycode.SDLK_Z, SDL_Keymod.SDL_KMOD_LCTRL | SDL_Keymod.SDL_KMOD_LSHIFT);
        PushKey(w, SDL_Keycode.SDLK_Z, SDL_Keymod.SDL_KMOD_LCTRL, repeat: true);   // a held key's repeat
        PushKey(w, SDL_Keycode.SDLK_F5, SDL_Keymod.SDL_KMOD_NONE);                 // not a game key (digits are, for deal numbers)
        PushKey(w, SDL_Keycode.SDLK_HOME, SDL_Keymod.SDL_KMOD_NONE);
        var close = new SDL_Event();
        close.window.type = SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
        close.window.windowID = w.Id;
        w.Push(close);

        var got = Drain(w);

        Assert.Equal(new[]
        {
            WindowEventKind.PointerMoved, WindowEventKind.PointerDown, WindowEventKind.PointerUp, WindowEventKind.PointerDown,
            WindowEventKind.PointerUp, WindowEventKind.KeyDown, WindowEventKind.KeyDown, WindowEventKind.CloseRequested,
        }, got.Select(e => e.Kind));
        // The window is as many pixels as units here, so positions come through unchanged.
        Assert.Equal(new Vector2(10, 20), got[0].Position);
        Assert.Equal((new Vector2(100, 50), 1), (got[1].Position, got[1].Clicks));
        Assert.Equal((new Vector2(101, 51), 2), (got[3].Position, got[3].Clicks));
        Assert.Equal((Key.Z, true, true), (got[5].Key, got[5].Control, got[5].Shift));
        Assert.Equal((Key.Home, false, false), (got[6].Key, got[6].Control, got[6].Shift));
    }

    /// <summary>Writes down each press and release it takes, and follows the pointer while held.</summary>
    private sealed class Target : Behaviour
    {
        public static readonly List<string> Heard = new();
        public Vector2? DroppedAt;

        protected override void OnPointerDown() => Heard.Add(Owner.Name + " down");

        protected override void OnPointerHeld()
        {
            var p = Scene.Camera.ScreenToWorld(Scene.Input.PointerPosition);
            Transform.Position = new Vector3(p, 0f);
        }

        protected override void OnPointerUp()
        {
            Heard.Add(Owner.Name + " up");
            DroppedAt = new Vector2(Transform.Position.X, Transform.Position.Y);
        }
    }

    [DisplayFact]
    public void The_loop_on_the_real_window_gives_every_queued_click_and_a_whole_drag_to_the_scene()
    {
        using var w = OpenWindow();
        Target.Heard.Clear();
        var scene = new Scene(1);
        Target Make(string name, float x)
        {
            var o = scene.CreateEmpty(name);
            o.Transform.Position = new Vector3(x, 0f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector2(1f, 1.4f);
            return o.AddComponent<Target>();
        }
        var a = Make("A", -3f);
        Make("B", 3f);
        scene.Camera.Viewport = WindowLayout.TableViewport(w.PixelWidth, w.PixelHeight, scene.Camera.Aspect);
        var pa = scene.Camera.WorldToScreen(new Vector2(-3f, 0f));
        var pb = scene.Camera.WorldToScreen(new Vector2(3f, 0f));
        var drop = scene.Camera.WorldToScreen(new Vector2(0f, -3f));
        // All of it queued before the loop's first frame: a click on each, a double click on B,
        // then A dragged down to (0, -3) through five motions.
        PushButton(w, true, pa.X, pa.Y, 1);
        PushButton(w, false, pa.X, pa.Y, 1);
        PushButton(w, true, pb.X, pb.Y, 1);
        PushButton(w, false, pb.X, pb.Y, 1);
        PushButton(w, true, pb.X, pb.Y, 2);
        PushButton(w, false, pb.X, pb.Y, 2);
        PushButton(w, true, pa.X, pa.Y, 1);
        for (int k = 1; k <= 5; k++)
        {
            var p = Vector2.Lerp(pa, drop, k / 5f);
            PushMotion(w, p.X, p.Y);
        }
        PushButton(w, false, drop.X, drop.Y, 1);

        new DesktopLoop(w, scene, new CountingPainter()).Run(maxSeconds: 1.0);

        Assert.Equal(new[] { "A down", "A up", "B down", "B up", "B down", "B up", "A down", "A up" }, Target.Heard);
        Assert.Equal(0f, a.DroppedAt!.Value.X, 2);
        Assert.Equal(-3f, a.DroppedAt.Value.Y, 2);
    }

    [DisplayFact]
    public void Painting_a_frame_of_the_dealt_table_through_the_window_library_allocates_nothing()
    {
        using var w = OpenWindow();
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false });
        scene.Camera.Viewport = WindowLayout.TableViewport(w.PixelWidth, w.PixelHeight, scene.Camera.Aspect);
        scene.RunPendingSteps();
        new ScenePlayer(scene).StartFirstGame();
        scene.Camera.Viewport = WindowLayout.TableViewport(w.PixelWidth, w.PixelHeight, scene.Camera.Aspect);
        using var painter = new ScenePainter(w.Renderer, ArtSources.Default());
        painter.Complete(scene);
        void Frame()
        {
            w.Renderer.BeginFrame(new Solitaire.Art.Rgba(14, 16, 18));
            painter.Paint(scene, w.Renderer, "Take a move back (Ctrl+Z)", new Vector2(300, 40), w.PixelWidth, w.PixelHeight);
            w.Renderer.EndFrame();
            painter.FrameShown();
        }
        // What the background solver says of this deal (the first seed's is lost from the start,
        // which raises the lost banner) is in before the first frames, so they paint it too.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (SolverWatch.Instance!.Current == null && waited.Elapsed.TotalSeconds < 60)
        {
            scene.Step(1f / 30f);
            Thread.Sleep(1);
        }
        Assert.NotNull(SolverWatch.Instance.Current);
        // As in the test below: the counted frames are the steady state, after the clock has shown
        // every digit and whatever first appears some seconds into a game has appeared.
        for (int i = 0; i < 3; i++) Frame();
        for (int i = 0; i < 20; i++)
        {
            for (int k = 0; k < 30; k++) scene.Step(1f / 30f);
            Frame();
        }

        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            // The clock moves on between frames, as at rest, so its caption is new each time.
            for (int k = 0; k < 30; k++) scene.Step(1f / 30f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [DisplayFact]
    public void The_clock_painted_in_part_over_the_frame_shown_gives_the_picture_of_a_whole_frame_and_allocates_nothing()
    {
        using var w = OpenWindow();
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false });
        scene.Camera.Viewport = WindowLayout.TableViewport(w.PixelWidth, w.PixelHeight, scene.Camera.Aspect);
        scene.RunPendingSteps();
        new ScenePlayer(scene).StartFirstGame();
        scene.Camera.Viewport = WindowLayout.TableViewport(w.PixelWidth, w.PixelHeight, scene.Camera.Aspect);
        var r = w.Renderer;
        // Under the X server of the tests there is no GPU: the software renderer, which keeps
        // what it showed in the window's own picture.
        Assert.True(r.KeepsFrame, r.Name);
        using var painter = new ScenePainter(r, ArtSources.Default());
        painter.Complete(scene);
        var record = new FrameRecord();
        var bars = new Solitaire.Art.Rgba(14, 16, 18);
        RectF? Paint(bool inPart, bool show = true)
        {
            record.Begin(r);
            painter.Paint(scene, record, "Take a move back (Ctrl+Z)", new Vector2(300, 40), w.PixelWidth, w.PixelHeight);
            var area = record.Paint(bars, w.PixelWidth, w.PixelHeight, inPart);
            if (show)
            {
                r.EndFrame();
                painter.FrameShown();
            }
            return area;
        }
        // The first frames rasterise the fonts and fill the lists. Some 15 s in, one frame
        // allocates about 135 kB whether it is painted whole or in part (something that first
        // shows then), so the frames counted come after it.
        for (int i = 0; i < 3; i++) Paint(false);
        for (int i = 0; i < 20; i++)
        {
            for (int k = 0; k < 30; k++) scene.Step(1f / 30f);
            Paint(true);
        }

        long allocated = 0;
        int inParts = 0;
        for (int i = 0; i < 20; i++)
        {
            for (int k = 0; k < 30; k++) scene.Step(1f / 30f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (Paint(true) is { Width: > 0 }) inParts++;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.True(inParts >= 15, $"{inParts} of 20 ticks painted in part");

        // The frame shown stays in the window's picture: the clock painted over it in part is
        // the same picture, to the pixel, as the whole frame painted afresh.
        int compared = 0;
        for (int i = 0; i < 3; i++)
        {
            for (int k = 0; k < 30; k++) scene.Step(1f / 30f);
            var area = Paint(true, show: false);
            var kept = r.Capture();
            r.EndFrame();
            painter.FrameShown();
            record.Forget();
            Assert.Null(Paint(false, show: false));
            var whole = r.Capture();
            r.EndFrame();
            painter.FrameShown();
            if (area is not { Width: > 0 }) continue;
            compared++;
            Assert.Equal(whole.Width, kept.Width);
            int differ = 0;
            for (int p = 0; p < whole.Pixels.Length; p++)
            {
                if (whole.Pixels[p] != kept.Pixels[p]) differ++;
            }
            Assert.True(differ == 0, $"{differ} bytes differ, the part painted was {area}");
        }
        Assert.True(compared >= 2, $"{compared} of 3 ticks painted in part");
    }

    [DisplayFact]
    public void A_double_click_queued_inside_one_frame_sends_the_card_home()
    {
        // The nearly won game is loaded and its nine of spades double-clicked, both clicks queued
        // before the loop's first frame.
        var store = PreferenceStore.InMemory();
        var piles = Gallery.NearlyWonPiles();
        for (int n = 1; n <= 13; n++) store.SetString(SaveGame.KEY_DATA + n, piles[n] ?? "");
        store.SetString(SaveGame.KEY_INFO, Gallery.NearlyWonInfo);
        Log.ResetOnce();
        using var w = OpenWindow();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = store, Host = new LoggingHostBridge(), LoadingScreen = false });
        scene.Camera.Viewport = WindowLayout.TableViewport(w.PixelWidth, w.PixelHeight, scene.Camera.Aspect);
        scene.RunPendingSteps();
        var player = new ScenePlayer(scene);
        player.WaitFor(() => !MyStatic.isLoad, 10f);
        player.Step(5);
        if (!player.Click(SceneNames.ButtonLoadGame)) player.Table.LoadGame();
        player.WaitIdle();
        Assert.Equal(38, TableSummary.Count(player.Table).Foundations);
        var nine = scene.Camera.WorldToScreen(Gallery.RunCardPosition(1, 4));
        PushButton(w, true, nine.X, nine.Y, 1);
        PushButton(w, false, nine.X, nine.Y, 1);
        PushButton(w, true, nine.X, nine.Y, 2);
        PushButton(w, false, nine.X, nine.Y, 2);

        new DesktopLoop(w, scene, new CountingPainter()).Run(maxSeconds: 2.0);

        Assert.Equal(39, TableSummary.Count(player.Table).Foundations);
    }

    /// <summary>Two letters of a caption repainted in part, as the game drew them: the clip of
    /// the part cuts their feet. The software renderer, asked for both in one call, spoiled the
    /// texture for good (a menu caption at 900 x 700 never showed again); the frame after, drawn
    /// whole, must show them.</summary>
    [Fact]
    public void A_texture_drawn_under_a_clip_that_cuts_its_quads_is_drawn_whole_afterwards()
    {
        using var w = OpenWindow();
        var r = w.Renderer;
        var white = new byte[256 * 95 * 4];
        Array.Fill(white, (byte)255);
        using var tex = r.CreateTexture(256, 95, white)!;
        var c = new Vector4(1, 1, 1, 1);
        Vertex V(float x, float y, float u, float v) => new(new Vector2(x - 100f, y - 300f), c, new Vector2(u, v));
        var letters = new[]
        {
            V(397.01785f, 432.05356f, 0.91015625f, 0.2f), V(408.2143f, 432.05356f, 0.953125f, 0.2f), V(408.2143f, 446.30356f, 0.953125f, 0.34736845f),
            V(397.01785f, 432.05356f, 0.91015625f, 0.2f), V(408.2143f, 446.30356f, 0.953125f, 0.34736845f), V(397.01785f, 446.30356f, 0.91015625f, 0.34736845f),
            V(407.19644f, 435.10715f, 0.6875f, 0.5894737f), V(419.41074f, 435.10715f, 0.734375f, 0.5894737f), V(419.41074f, 447.32144f, 0.734375f, 0.7157895f),
            V(407.19644f, 435.10715f, 0.6875f, 0.5894737f), V(419.41074f, 447.32144f, 0.734375f, 0.7157895f), V(407.19644f, 447.32144f, 0.6875f, 0.7157895f),
        };
        r.BeginFrame(new Rgba(0, 0, 0, 255));
        r.SetClip(new RectF(289f, 119f, 124f, 24f));
        r.DrawTriangles(letters, tex);
        r.SetClip(null);
        var clipped = r.Capture();
        r.EndFrame();
        r.BeginFrame(new Rgba(0, 0, 0, 255));
        r.DrawTriangles(letters, tex);
        var whole = r.Capture();
        r.EndFrame();

        // Inside the clip in the first frame, below it only in the second.
        Assert.Equal(255, clipped.Pixels[(135 * clipped.Width + 302) * 4]);
        Assert.Equal(0, clipped.Pixels[(145 * clipped.Width + 302) * 4]);
        Assert.Equal(255, whole.Pixels[(135 * whole.Width + 302) * 4]);
        Assert.Equal(255, whole.Pixels[(145 * whole.Width + 302) * 4]);
        Assert.Equal(255, whole.Pixels[(140 * whole.Width + 313) * 4]);
    }
}
