/*
 * Checks the path from SDL's gamepad and touch events to the game's own window events, and the pad
 * button tables behind it. The window tests open a real SdlWindow, cause input through a virtual
 * pad or pushed SDL events, then poll the window and compare what comes out. One test goes further
 * and runs the whole game loop, with a wrapper around the window that plays timed pad steps while
 * the loop polls. The window library, the log sink and the game's singletons are shared by the
 * process, so the class belongs to the collection that is not run in parallel. The last two tests
 * open no window and compare mappings only.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using SDL;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

namespace Solitaire.Tests;

/// <summary>
/// Gamepads and fingers through the real window: a pad made with SDL's virtual joystick API is
/// mapped by SDL as a player's pad is, and its presses come out as the game's window events.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed unsafe class SdlPadTests
{
    /// <summary>
    /// The shared opener sets the display and makes up to four attempts, half a second apart,
    /// before its exception gets through.
    /// </summary>
    private static SdlWindow OpenWindow() => SdlWindowTests.OpenWindow("Solitaire pad test");

    /// <summary>The pad events the window has now, after SDL has read the pads.</summary>
    private static List<WindowEvent> PadEvents(SdlWindow w)
    {
        VirtualPad.Update();
        var list = new List<WindowEvent>();
        // Events of other kinds are taken off the queue and dropped, so a call also serves to
        // empty the window before a test begins. The guard ends the loop after 1000 events even if
        // more keep arriving.
        for (int guard = 0; guard < 1000 && w.Poll(out var e); guard++)
        {
            if (e.Kind is WindowEventKind.PadAdded or WindowEventKind.PadRemoved or WindowEventKind.PadButtonDown or WindowEventKind.PadButtonUp or WindowEventKind.PadStick)
                list.Add(e);
        }
        return list;
    }

    [DisplayTheory]
    [InlineData(PadStyle.Xbox)]
    [InlineData(PadStyle.PlayStation)]
    [InlineData(PadStyle.Nintendo)]
    public void A_virtual_pad_is_mapped_by_place_and_named_by_its_kind(PadStyle style)
    {
        using var w = OpenWindow();
        // Clears what opening the window queued, so that the later lists hold only what the
        // virtual pad caused.
        PadEvents(w);
        var pad = VirtualPad.Attach(style, "Test pad", out var why);
        Assert.True(pad != null, why);
        try
        {
            var added = PadEvents(w);
            Assert.Contains(added, e => e.Kind == WindowEventKind.PadAdded && e.Style == style);
            Assert.Equal(1, w.PadCount);
            pad!.Set(PadButton.South, true);
            // The window is read between press and release, so each list must hold exactly one
            // event. The comparison covers the whole sequence, and a doubled or stray pad event
            // fails it.
            var down = PadEvents(w);
            pad.Set(PadButton.South, false);
            var up = PadEvents(w);
            Assert.Equal(new[] { (WindowEventKind.PadButtonDown, PadButton.South, style) }, down.Select(e => (e.Kind, e.Button, e.Style)));
            Assert.Equal(new[] { (WindowEventKind.PadButtonUp, PadButton.South) }, up.Select(e => (e.Kind, e.Button)));
            // The window's pulse reaches the pad's motors.
            int rumbles = VirtualPad.Rumbles;
            // The counter is static and may already stand above zero, so the test looks for a rise
            // of one and not for a fixed value.
            w.Rumble(0.4f, 0.1);
            Assert.Equal(rumbles + 1, VirtualPad.Rumbles);
        }
        finally
        {
            // Detaching happens even when an assertion fails, so the pad does not stay attached
            // for later tests. On the normal path it also causes the removal event checked next.
            pad?.Dispose();
        }
        Assert.Contains(PadEvents(w), e => e.Kind == WindowEventKind.PadRemoved);
        Assert.Equal(0, w.PadCount);
    }

    /// <summary>The real window with things done to the virtual pad at moments of its clock, as
    /// the loop looks at its events.</summary>
    private sealed class PadScript(SdlWindow window, IEnumerable<(double At, Action Do)> steps) : IGameWindow
    {
        /// <summary>
        /// Due looks only at the head of the queue, so the steps must be in time order. The sort is
        /// stable: steps with equal times keep the order they were added in.
        /// </summary>
        private readonly Queue<(double At, Action Do)> _steps = new(steps.OrderBy(s => s.At));
        /// <summary>
        /// Step times count from the making of this wrapper, not from the start of the loop's run.
        /// </summary>
        private readonly double _start = window.Now;

        /// <summary>
        /// Runs every step whose time has come, in order, so a slow frame catches up on several at
        /// once and skips none.
        /// </summary>
        private void Due()
        {
            while (_steps.Count > 0 && window.Now - _start >= _steps.Peek().At) _steps.Dequeue().Do();
        }

        public double Now => window.Now;
        public int PixelWidth => window.PixelWidth;
        public int PixelHeight => window.PixelHeight;
        public float PixelDensity => window.PixelDensity;
        public bool Focused => window.Focused;
        public bool Minimized => window.Minimized;
        public double FrameSeconds => window.FrameSeconds;
        public double DoubleClickSeconds => window.DoubleClickSeconds;
        public IFrameRenderer Renderer => window.Renderer;

        public bool Poll(out WindowEvent e)
        {
            // Steps run before the real poll, on the loop's own thread.
            Due();
            return window.Poll(out e);
        }

        // Waits in short slices, so each step is done on time.
        public bool Wait(double? timeoutSeconds) => window.Wait(Math.Min(timeoutSeconds ?? 0.02, 0.02));

        /// <summary>
        /// Does nothing, so the loop cannot change the window's size through this wrapper during
        /// the script.
        /// </summary>
        public void ToggleFullScreen() { }

        public void Rumble(float strength, double seconds) => window.Rumble(strength, seconds);

        /// <summary>
        /// The wrapper does not own the window; the test that opened it disposes it.
        /// </summary>
        public void Dispose() { }
    }

    [DisplayFact]
    public void A_game_played_with_a_virtual_pad_through_the_real_window()
    {
        using var w = OpenWindow();
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false });
        scene.Camera.Viewport = WindowLayout.TableViewport(w.PixelWidth, w.PixelHeight, scene.Camera.Aspect);
        scene.RunPendingSteps();
        new ScenePlayer(scene).StartFirstGame();
        var table = GameManager.Instance!;
        // Taken before the loop runs, as the base for the later check that exactly one card was
        // turned.
        int waste = TableSummary.Count(table).Waste;
        var focus = KeyboardFocus.Instance!;
        var strip = scene.Find(SceneNames.PadStrip)!;
        // Filled in by the step at 0.2 s. Until then, or if attaching fails, the null-conditional
        // calls in the other steps do nothing, and the reason in why is reported after the run.
        VirtualPad? pad = null;
        string? why = null;
        bool stripShown = false, held = false;
        string stripText = "";
        var steps = new List<(double, Action)> { (0.2, () => pad = VirtualPad.Attach(PadStyle.PlayStation, "Test pad", out why)) };
        // Queues a press and its release 0.08 s later: a tap at 0.5 goes down at 0.5 and up at
        // 0.58, well before the next at 0.7.
        void Tap(double at, PadButton b)
        {
            steps.Add((at, () => pad?.Set(b, true)));
            steps.Add((at + 0.08, () => pad?.Set(b, false)));
        }
        // Ring up, left twice to the stock, turn a card; right to the waste, lift its card, put it back.
        Tap(0.5, PadButton.DPadLeft);
        Tap(0.7, PadButton.DPadLeft);
        Tap(0.9, PadButton.DPadLeft);
        Tap(1.1, PadButton.South);
        Tap(1.8, PadButton.DPadRight);
        Tap(2.0, PadButton.South);
        // The lifted card and its strip text exist only between South at 2.0 and East at 2.4, so
        // they are recorded here and asserted after the loop has ended.
        steps.Add((2.3, () =>
        {
            held = focus.Held != null;
            stripShown = strip.ActiveSelf;
            stripText = scene.Find(SceneNames.PadStripText)!.GetComponent<Label>()!.Text;
        }));
        Tap(2.4, PadButton.East);
        // Detached while the loop still has 0.6 s of its 3.6 to run, so the loop itself sees the
        // pad go and logs it.
        steps.Add((3.0, () => pad?.Dispose()));
        var loop = new DesktopLoop(new PadScript(w, steps), scene, new CountingPainter());
        var lines = new List<string>();
        var sink = Log.Sink;
        // The sink is static, so the old one is put back in the finally block. The lock allows
        // lines to arrive from more than one thread.
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            loop.Run(maxSeconds: 3.6);
        }
        finally
        {
            Log.Sink = sink;
        }

        Assert.True(why == null, why);
        Assert.Equal(waste + 1, TableSummary.Count(table).Waste);
        Assert.True(held, "South on the waste lifted nothing");
        Assert.True(stripShown);
        // On the PlayStation style South is labelled with the cross and East with the circle, so
        // this also shows that the strip follows the attached pad's style.
        Assert.StartsWith("\u2715 Drop   \u25CB Put back", stripText);
        Assert.Equal((KeyboardFocus.WastePlace, false), (focus.Place, focus.Held != null));
        Assert.Equal(0, loop.PadCount);
        Assert.Equal(1, lines.Count(l => l.StartsWith("Gamepad connected: Test pad (PlayStation)")));
        Assert.Equal(1, lines.Count(l => l.StartsWith("Gamepad disconnected: Test pad")));
    }

    [DisplayFact]
    public void Fingers_come_out_at_drawable_pixels_and_the_mouse_events_made_from_them_are_marked()
    {
        using var w = OpenWindow();
        PadEvents(w);
        // Finger positions are fractions of the window, not pixels: 0.25 must come out as a
        // quarter of the drawable width or height.
        void Finger(SDL_EventType type, float x, float y, ulong id, SDL_WindowID window)
        {
            var e = new SDL_Event();
            e.tfinger.type = type;
            e.tfinger.windowID = window;
            e.tfinger.fingerID = (SDL_FingerID)id;
            e.tfinger.x = x;
            e.tfinger.y = y;
            w.Push(e);
        }
        var made = new SDL_Event();
        made.button.type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
        made.button.windowID = w.Id;
        // This mouse id is how SDL marks a mouse event made from a touch, and it is what FromTouch
        // must reflect. The position 200, 125 is a quarter of the 800 by 500 window, the same
        // place as the finger.
        made.button.which = SDL3.SDL_TOUCH_MOUSEID;
        made.button.button = 1;
        made.button.down = true;
        made.button.x = 200;
        made.button.y = 125;
        Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 0.25f, 0.25f, 5, w.Id);
        w.Push(made);
        Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, 0.5f, 0.5f, 5, w.Id);
        // If this event were let through, the list below would hold a second FingerUp and the
        // comparison would fail.
        Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 0.5f, 0.5f, 5, (SDL_WindowID)9999);   // another window's
        // A cancelled touch has no kind of its own here: it must come out as FingerUp, so the
        // finger is still seen to end.
        Finger(SDL_EventType.SDL_EVENT_FINGER_CANCELED, 0.5f, 0.5f, 5, w.Id);

        var got = new List<WindowEvent>();
        for (int guard = 0; guard < 1000 && w.Poll(out var e); guard++)
        {
            if (e.Kind is WindowEventKind.FingerDown or WindowEventKind.FingerMoved or WindowEventKind.FingerUp or WindowEventKind.PointerDown) got.Add(e);
        }

        Assert.Equal(new[] { WindowEventKind.FingerDown, WindowEventKind.PointerDown, WindowEventKind.FingerMoved, WindowEventKind.FingerUp }, got.Select(e => e.Kind));
        Assert.Equal((new Vector2(w.PixelWidth * 0.25f, w.PixelHeight * 0.25f), 5ul), (got[0].Position, got[0].Finger));
        Assert.True(got[1].FromTouch);
        Assert.Equal(new Vector2(w.PixelWidth * 0.5f, w.PixelHeight * 0.5f), got[3].Position);
    }

    /// <summary>The strip and the help name the face buttons as SDL says each kind of pad labels
    /// them: a Nintendo pad's lower button is B, where an Xbox pad has A.</summary>
    [Theory]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, PadStyle.Xbox)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, PadStyle.PlayStation)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO, PadStyle.Nintendo)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD, PadStyle.Generic)]
    public void The_face_labels_are_those_SDL_gives_each_kind_of_pad(SDL_GamepadType type, PadStyle style)
    {
        Assert.Equal(style, SdlPads.StyleOf(type));
        // Holds the labels the four types can give; a label outside it throws at the lookup and so
        // fails the test.
        var glyphs = new Dictionary<SDL_GamepadButtonLabel, string>
        {
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A] = "A",
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B] = "B",
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_X] = "X",
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_Y] = "Y",
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS] = "\u2715",
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CIRCLE] = "\u25CB",
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_SQUARE] = "\u25A1",
            [SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_TRIANGLE] = "\u25B3",
        };
        foreach (var b in new[] { PadButton.South, PadButton.East, PadButton.West, PadButton.North })
        {
            // The expected label comes from SDL for the exact pad type, while the game's comes
            // from the style alone. For the PS5 type, East gives the circle on both sides.
            var label = SDL3.SDL_GetGamepadButtonLabelForType(type, SdlPads.SdlButton(b));
            Assert.Equal(glyphs[label], PadBindings.Label(b, style));
        }
    }

    [Fact]
    public void Every_pad_button_of_the_game_is_bound_once_and_goes_to_SDL_and_back()
    {
        // Walks the enum itself, so a newly added button fails here until it has a binding and a
        // mapping both ways.
        foreach (var b in Enum.GetValues<PadButton>())
        {
            // Fails on no binding as well as on two.
            Assert.Single(PadBindings.All, x => x.Button == b);
            Assert.Equal(b, SdlPads.ButtonOf(SdlPads.SdlButton(b)));
        }
    }
}
