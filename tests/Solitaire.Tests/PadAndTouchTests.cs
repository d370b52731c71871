/*
 * Plays scripted input into a real scene through DesktopLoop and checks the result as short text
 * or card counts. A test builds a scene with DealtGame or NearlyWon, lists events with their
 * times, hands them to Run, and then reads the focus ring, the table or the pad strip. Run makes a
 * new window and loop on each call unless given a window, while the scene carries on, so a test
 * can play in several stretches. The scene is reached through static instances and one test swaps
 * the static log sink, so the class sits in a shared collection, whose tests xUnit does not run in
 * parallel.
 */
using System.Numerics;
using Engine;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// The gamepad and the touch screen through the desktop loop over a fake window: pad buttons and
/// stick, and finger sequences, scheduled at moments of the window's clock, and what the game's
/// focus ring and table did with them.
/// </summary>
[Collection(InProcessCollection.Name)]
public class PadAndTouchTests
{
    /// <summary>
    /// Ids that the events carry to tell two pads apart; a release or an unplug acts on the pad
    /// with its own id.
    /// </summary>
    private const uint One = 7, Two = 9;

    private static WindowEvent Plug(uint pad, PadStyle style = PadStyle.Xbox) => new(WindowEventKind.PadAdded, Pad: pad, Name: "Pad " + pad, Style: style);

    private static WindowEvent Unplug(uint pad) => new(WindowEventKind.PadRemoved, Pad: pad);

    private static WindowEvent Down(uint pad, PadButton b) => new(WindowEventKind.PadButtonDown, Pad: pad, Button: b);

    private static WindowEvent Up(uint pad, PadButton b) => new(WindowEventKind.PadButtonUp, Pad: pad, Button: b);

    private static WindowEvent Stick(uint pad, StickAxis axis, float value) => new(WindowEventKind.PadStick, Pad: pad, Stick: axis, Value: value);

    /// <summary>A press and its release at one moment.</summary>
    private static (double, WindowEvent)[] Press(double at, uint pad, PadButton b) => new[] { (at, Down(pad, b)), (at + 0.05, Up(pad, b)) };

    /// <summary>
    /// A fresh deal from the fixed seed 1, so card places are the same in every run. Preferences
    /// live in memory unless a store is passed, and a test that wants a setting must put it in the
    /// store before calling this.
    /// </summary>
    private static Scene DealtGame(PreferenceStore? store = null, Action<float, float>? rumble = null)
    {
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = store ?? PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false, Rumble = rumble });
        // Laid out as the loop lays the table out for its 1280 x 800 window.
        WindowLayout.Fit(scene, 1280, 800);
        scene.RunPendingSteps();
        new ScenePlayer(scene).StartFirstGame();
        return scene;
    }

    private static void Run(Scene scene, IEnumerable<(double At, WindowEvent Event)> events, double seconds, FakeWindow? window = null)
    {
        // With a new window for each call, event times count from the start of that call: 0.2 in a
        // second Run is 0.2 s into that stretch.
        window ??= new FakeWindow();
        foreach (var (at, e) in events) window.At(at, e);
        // The run needs to last past the final event by enough for cards to finish moving, or the
        // checks would catch them on their way.
        new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: seconds);
    }

    /// <summary>
    /// Read afresh on each use because the instance is static and a test's new scene brings its
    /// own; it must not be read before a scene is built.
    /// </summary>
    private static KeyboardFocus Focus => KeyboardFocus.Instance!;

    /// <summary>The ring as the player sees it: hidden, or where it is and what it holds.</summary>
    private static string Ring()
    {
        var f = Focus;
        // The order of these checks matters: a hidden ring still has a place, and a ring in a
        // panel is named by its control, so the pile place is given only when neither applies.
        if (!f.Visible) return "hidden";
        if (f.InPanel) return "on " + f.Control?.Owner.Name;
        return f.Held != null ? $"place {f.Place} holding over {f.Over}" : $"place {f.Place} depth {f.Depth}";
    }

    /// <summary>
    /// The full rows stay here and xUnit is given only their names, which the test uses to look the
    /// row up again. Names must be unique, because Single throws on a duplicate.
    /// </summary>
    private static readonly TheoryData<string, (double, WindowEvent)[], string> RingTable = RingCases();

    public static TheoryData<string> RingCaseNames() => new(RingTable.Select(row => (string)row[0]));

    private static TheoryData<string, (double, WindowEvent)[], string> RingCases()
    {
        // Seq puts the plugging in of pad One at 0.2 s before each script, so the cases list only
        // what follows. Press lets go 0.05 s after it goes down, well before a held direction
        // starts to repeat.
        var plugged = new[] { (0.2, Plug(One)) };
        (double, WindowEvent)[] Seq(params (double, WindowEvent)[][] parts) => plugged.Concat(parts.SelectMany(p => p)).ToArray();
        // The first press only shows the ring at place 0, so three rights and a left end at 1. A
        // direction held from 0.5 s steps at once, then from 0.9 s each 0.1 s: let go at 1.15 s,
        // it has stepped at 0.5, 0.9, 1.0 and 1.1, giving place 4. Pulled out at 0.95 s, it has
        // stepped twice, giving place 2.
        return new()
        {
            { "the first press only brings the ring up where it was", Seq(Press(0.5, One, PadButton.DPadRight)), "place 0 depth 0" },
            { "South with the ring down brings it up and turns nothing", Seq(Press(0.5, One, PadButton.South)), "place 0 depth 0" },
            { "the D-pad walks the piles", Seq(Press(0.5, One, PadButton.DPadRight), Press(0.7, One, PadButton.DPadRight), Press(0.9, One, PadButton.DPadRight), Press(1.1, One, PadButton.DPadLeft)), "place 1 depth 0" },
            { "left from the first pile goes round to the waste", Seq(Press(0.5, One, PadButton.DPadLeft), Press(0.7, One, PadButton.DPadLeft)), "place 12 depth 0" },
            {
                "a stick inside its dead zone presses nothing",
                Seq(new[] { (0.5, Stick(One, StickAxis.X, 0.45f)), (0.8, Stick(One, StickAxis.X, 0.2f)), (1.0, Stick(One, StickAxis.Y, -0.4f)) }), "hidden"
            },
            {
                // Shown by the first lean, then one pile each time it comes back to rest and leans again.
                "each lean of the stick past the dead zone is one press",
                Seq(new[] { (0.5, Stick(One, StickAxis.X, 0.9f)), (0.6, Stick(One, StickAxis.X, 0.1f)), (0.7, Stick(One, StickAxis.X, 0.8f)), (0.8, Stick(One, StickAxis.X, 0f)), (0.9, Stick(One, StickAxis.X, 0.7f)), (1.0, Stick(One, StickAxis.X, 0f)) }),
                "place 2 depth 0"
            },
            {
                // A stick that sags back to 0.35 still holds; only under the release line does it let go.
                "a stick wobbling above its release line stays one press",
                Seq(new[] { (0.5, Stick(One, StickAxis.X, 0.9f)), (0.55, Stick(One, StickAxis.X, 0.35f)), (0.6, Stick(One, StickAxis.X, 0.9f)), (0.65, Stick(One, StickAxis.X, 0f)), (0.7, Stick(One, StickAxis.X, 0.9f)), (0.75, Stick(One, StickAxis.X, 0f)) }),
                "place 1 depth 0"
            },
            {
                // Leaned at 0.5 s and held to 1.45 s: the lean shows the ring, then it repeats at
                // 0.9, 1.0, ..., 1.4 s like a held arrow key.
                "a stick held over repeats as a held arrow does",
                Seq(new[] { (0.5, Stick(One, StickAxis.X, 1f)), (1.45, Stick(One, StickAxis.X, 0f)) }), "place 6 depth 0"
            },
            {
                "a held D-pad repeats, and stops when let go",
                Seq(Press(0.3, One, PadButton.DPadLeft), new[] { (0.5, Down(One, PadButton.DPadRight)), (1.15, Up(One, PadButton.DPadRight)) }), "place 4 depth 0"
            },
            {
                "two pads drive the one ring",
                Seq(new[] { (0.3, Plug(Two, PadStyle.PlayStation)) }, Press(0.5, One, PadButton.DPadRight), Press(0.7, Two, PadButton.DPadRight), Press(0.9, One, PadButton.DPadRight), Press(1.1, Two, PadButton.DPadRight)),
                "place 3 depth 0"
            },
            {
                // One pad's held direction is not let go by the other pad's release of the same button.
                "a release on one pad does not stop the other's repeat",
                Seq(new[] { (0.3, Plug(Two)) }, Press(0.35, One, PadButton.DPadLeft), new[] { (0.5, Down(One, PadButton.DPadRight)), (0.6, Up(Two, PadButton.DPadRight)), (1.15, Up(One, PadButton.DPadRight)) }),
                "place 4 depth 0"
            },
            {
                "a pad pulled out while its direction is held repeats no more",
                Seq(Press(0.3, One, PadButton.DPadLeft), new[] { (0.5, Down(One, PadButton.DPadRight)), (0.95, Unplug(One)) }), "place 2 depth 0"
            },
            { "South lifts the ringed card", Seq(Press(0.5, One, PadButton.DPadRight), Press(0.7, One, PadButton.South)), "place 0 holding over 0" },
            { "East puts a lifted card back", Seq(Press(0.5, One, PadButton.DPadRight), Press(0.7, One, PadButton.South), Press(0.9, One, PadButton.East)), "place 0 depth 0" },
            { "the last pad pulled out with a card lifted puts it back", Seq(Press(0.5, One, PadButton.DPadRight), Press(0.7, One, PadButton.South), new[] { (0.9, Unplug(One)) }), "place 0 depth 0" },
            {
                "with another pad still in, a lifted card stays lifted",
                Seq(new[] { (0.3, Plug(Two)) }, Press(0.5, One, PadButton.DPadRight), Press(0.7, One, PadButton.South), new[] { (0.9, Unplug(One)) }), "place 0 holding over 0"
            },
            { "Start opens the play menu with the ring on its first button", Seq(Press(0.5, One, PadButton.Start)), "on " + SceneNames.ButtonPlay },
            { "East with nothing lifted is the back key: the exit dialog", Seq(Press(0.5, One, PadButton.East)), "on " + SceneNames.DialogExitYes },
            { "Back/View opens the settings", Seq(Press(0.5, One, PadButton.Back)), "on " + SceneNames.ButtonBgGreen },
        };
    }

    [Theory]
    [MemberData(nameof(RingCaseNames))]
    public void Pad_buttons_and_stick_drive_the_focus_ring(string what)
    {
        // TheoryData rows come back as plain object arrays, so the casts below must match the
        // column order in RingCases.
        var row = RingTable.Single(r => (string)r[0] == what);
        var (events, ring) = ((ValueTuple<double, WindowEvent>[])row[1], (string)row[2]);
        var scene = DealtGame();
        // The latest event in the table is at 1.45 s, which leaves about a second for a card to
        // settle.
        Run(scene, events, 2.5);
        Assert.True(ring == Ring(), $"{what}: expected {ring}, got {Ring()}");
    }

    [Fact]
    public void Pad_hint_undo_redo_and_a_move_with_the_ring()
    {
        var scene = DealtGame();
        var table = GameManager.Instance!;
        var events = new List<(double, WindowEvent)> { (0.2, Plug(One)) };
        // Ring up, onto the stock (one left of the waste, which is left of the first pile), turn a card.
        events.AddRange(Press(0.4, One, PadButton.DPadLeft));
        // The first left at 0.4 s only showed the ring at place 0; this one wraps round to the
        // waste and the next reaches the stock.
        events.AddRange(Press(0.5, One, PadButton.DPadLeft));
        events.AddRange(Press(0.6, One, PadButton.DPadLeft));
        events.AddRange(Press(0.7, One, PadButton.South));
        Run(scene, events, 1.6);
        // The ring must also stay on the stock after the turn, so that South can be pressed again
        // for the next card.
        Assert.Equal((KeyboardFocus.StockPlace, 1), (Focus.Place, TableSummary.Count(table).Waste));

        // North takes the turn back, the right shoulder makes it again, the left shoulder takes it back.
        var undo = new List<(double, WindowEvent)>();
        // The pad was plugged in during the first Run only; the later runs send its buttons
        // without a new PadAdded event.
        undo.AddRange(Press(0.2, One, PadButton.North));
        Run(scene, undo, 1.5);
        Assert.Equal(0, TableSummary.Count(table).Waste);
        Run(scene, Press(0.2, One, PadButton.RightShoulder), 1.5);
        Assert.Equal(1, TableSummary.Count(table).Waste);
        Run(scene, Press(0.2, One, PadButton.LeftShoulder), 1.5);
        Assert.Equal(0, TableSummary.Count(table).Waste);

        // West asks for a hint, as H does.
        Run(scene, Press(0.2, One, PadButton.West), 1.0);
        Assert.True(scene.Find(SceneNames.HintBackdrop)!.ActiveSelf, "no hint after West");
    }

    [Fact]
    public void The_strip_shows_the_pads_own_labels_while_it_was_last_used_and_goes_with_the_mouse()
    {
        var scene = DealtGame();
        var strip = scene.Find(SceneNames.PadStrip)!;
        var text = scene.Find(SceneNames.PadStripText)!.GetComponent<Label>()!;
        // No pad has been used yet, so the strip must start hidden.
        Assert.False(strip.ActiveSelf);

        Run(scene, new[] { (0.2, Plug(One, PadStyle.PlayStation)) }.Concat(Press(0.5, One, PadButton.DPadRight)), 1.0);
        Assert.True(strip.ActiveSelf);
        // The labels go South, East, West, North, here cross, circle, square and triangle, each
        // beside what that button does with no card lifted.
        Assert.StartsWith("\u2715 Lift   \u25CB Back   \u25A1 Hint   \u25B3 Undo", text.Text);

        // A second pad of another kind: the strip speaks of the pad used last.
        Run(scene, new[] { (0.2, Plug(Two, PadStyle.Nintendo)) }.Concat(Press(0.5, Two, PadButton.South)), 1.0);
        // The ring was already up from the first run, so this South lifts a card and the wording
        // changes to Drop and Put back. On this pad style South is B and East is A.
        Assert.StartsWith("B Drop   A Put back", text.Text);

        // A mouse nudged by less than its drift keeps the strip; a real move hides it and the ring
        // (the lifted card is first put back by the East button).
        var at = scene.Input.PointerPosition;
        // The move is measured from where the pointer already is: (2, 1) is about 2.2 away and
        // counts as drift, while (60, 40) in the next run is about 72 away and counts as a real
        // move.
        Run(scene, Press(0.2, Two, PadButton.East).Concat(new[] { (0.5, new WindowEvent(WindowEventKind.PointerMoved, at + new Vector2(2f, 1f))) }), 1.0);
        Assert.Equal((true, true), (strip.ActiveSelf, Focus.Visible));
        Run(scene, new[] { (0.2, new WindowEvent(WindowEventKind.PointerMoved, at + new Vector2(60f, 40f))) }, 0.5);
        Assert.Equal((false, false), (strip.ActiveSelf, Focus.Visible));
    }

    [Fact]
    public void A_table_at_rest_with_the_strip_up_allocates_nothing_a_frame()
    {
        var scene = DealtGame();
        // Six seconds leave the table long at rest after the one press, so no card movement falls
        // into the measurement.
        Run(scene, new[] { (0.2, Plug(One, PadStyle.Nintendo)) }.Concat(Press(0.5, One, PadButton.DPadRight)), 6.0);
        Assert.True(scene.Find(SceneNames.PadStrip)!.ActiveSelf);
        var player = new ScenePlayer(scene);
        // A warm-up of 60 steps before the first reading, so that one-time allocations are not
        // counted against the 120 steps that follow.
        player.Step(60);
        // Counts this thread's allocations only, so work on other threads cannot upset the result.
        // ScenePlayer steps the scene directly, which keeps DesktopLoop and the painter out of the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_refused_drop_pulses_the_pads_when_the_setting_is_on_and_a_pad_is_in(bool setting, bool padIn, int pulses)
    {
        var store = PreferenceStore.InMemory();
        // Only the off case writes the setting; with no value stored, the first case shows that
        // rumble is on by default.
        if (!setting) store.SetString(SaveGame.KEY_RUMBLE, "False");
        var asked = new List<(float, float)>();
        // Stands in for the pads' motors: each request is recorded, and the test counts requests
        // without looking at their strengths.
        var scene = DealtGame(store, (s, t) => asked.Add((s, t)));
        var table = GameManager.Instance!;
        // The first pile's card carried to the middle of the table and let go there.
        var card = TableCards.Pile(table, 1)[^1];
        // Pointer events carry screen positions, so both ends of the drag are turned from table
        // coordinates into screen ones.
        var from = scene.Camera.WorldToScreen(TableCards.Pos(card));
        var to = scene.Camera.WorldToScreen(new Vector2(0f, -3.5f));
        var events = new List<(double, WindowEvent)>();
        if (padIn) events.Add((0.2, Plug(One)));
        events.Add((0.5, new WindowEvent(WindowEventKind.PointerDown, from, Clicks: 1)));
        // Five moves from 0.55 to 0.75 s, each a fifth of the way, so the card is already at the
        // drop point when the button goes up at 0.9 s.
        for (int k = 1; k <= 5; k++) events.Add((0.5 + 0.05 * k, new WindowEvent(WindowEventKind.PointerMoved, Vector2.Lerp(from, to, k / 5f))));
        events.Add((0.9, new WindowEvent(WindowEventKind.PointerUp, to)));
        Run(scene, events, 2.0);
        Assert.Equal(pulses, asked.Count);
        // A press let go where it was is no refused drop.
        Run(scene, new[] { (0.2, new WindowEvent(WindowEventKind.PointerDown, from, Clicks: 1)), (0.3, new WindowEvent(WindowEventKind.PointerUp, from)) }, 1.0);
        // The list is never cleared, so an unchanged count means that the plain click added no
        // pulse.
        Assert.Equal(pulses, asked.Count);
    }

    /// <summary>
    /// Each round plugs the pad in, presses a direction and pulls the pad out within 0.06 s. Even
    /// rounds leave right held at the unplug, which is where a repeat could get stuck.
    /// </summary>
    [Fact]
    public void A_pad_plugged_in_and_out_a_hundred_times_mid_game_leaves_one_line_each_and_no_stuck_ring()
    {
        var scene = DealtGame();
        var lines = new List<string>();
        var sink = Log.Sink;
        // The lock guards the list in case a line is logged from another thread; the counting
        // below takes the same lock.
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            var window = new FakeWindow();
            var events = new List<(double, WindowEvent)>();
            for (int k = 0; k < 100; k++)
            {
                // Rounds start 0.1 s apart, the last at 10.1 s with its unplug at 10.16 s, so the
                // 12 s run covers them all.
                double t = 0.2 + 0.1 * k;
                events.Add((t, Plug(One)));
                // Every other time the pad goes with its direction held.
                events.Add((t + 0.02, Down(One, k % 2 == 0 ? PadButton.DPadRight : PadButton.DPadLeft)));
                if (k % 2 == 1) events.Add((t + 0.04, Up(One, PadButton.DPadLeft)));
                events.Add((t + 0.06, Unplug(One)));
            }
            // Built here and not through Run because the loop's pad count is read after it ends.
            var loop = new DesktopLoop(window, scene, new CountingPainter());
            foreach (var (at, e) in events) window.At(at, e);
            loop.Run(maxSeconds: 12);
            Assert.Equal(0, loop.PadCount);
            lock (lines)
            {
                // Exact counts, so both a missed event and a line logged twice fail the test.
                Assert.Equal(100, lines.Count(l => l.Contains("Gamepad connected")));
                Assert.Equal(100, lines.Count(l => l.Contains("Gamepad disconnected")));
            }
            // Right (which first only shows the ring) and left alternate, one step each: the ring
            // ends one left of the first pile, and nothing held went on moving it after its pad went.
            Assert.Equal("place 12 depth 0", Ring());
        }
        finally
        {
            // The sink is static: left in place, it would go on collecting the log lines of later
            // tests.
            Log.Sink = sink;
        }
    }

    // ----- touch -----

    private static WindowEvent Finger(WindowEventKind kind, Vector2 at, ulong finger = 1) => new(kind, at, Finger: finger);

    /// <summary>The table near its end (see the gallery's fixture): 9♠ on the first pile goes home
    /// on a double tap.</summary>
    private static Scene NearlyWon()
    {
        var store = PreferenceStore.InMemory();
        var piles = Gallery.NearlyWonPiles();
        // Piles are numbered from 1 to 13, and an empty one is stored as an empty string so that
        // each key is present.
        for (int n = 1; n <= 13; n++) store.SetString(SaveGame.KEY_DATA + n, piles[n] ?? "");
        store.SetString(SaveGame.KEY_INFO, Gallery.NearlyWonInfo);
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = store, Host = new LoggingHostBridge(), LoadingScreen = false });
        // Laid out as the loop lays the table out for its 1280 x 800 window.
        WindowLayout.Fit(scene, 1280, 800);
        scene.RunPendingSteps();
        var player = new ScenePlayer(scene);
        // Waits up to 10 s for the loading flag to clear before anything is clicked.
        player.WaitFor(() => !MyStatic.isLoad, 10f);
        player.Step(5);
        // The game is loaded through the button when it can be clicked, and otherwise by calling
        // the table directly, so the fixture does not depend on the menu being up.
        if (!player.Click(SceneNames.ButtonLoadGame)) player.Table.LoadGame();
        // Cards must be at rest on return, because the test reads the nine's position at once,
        // both to aim the finger and to judge whether the card moved.
        player.WaitIdle();
        return scene;
    }

    /// <summary>
    /// Chooses both the fixture and the target: Stock plays on a fresh deal, NineOfSpades on the
    /// nearly won table.
    /// </summary>
    public enum TouchOn { NineOfSpades, Stock }

    /// <summary>
    /// The script is a function because screen positions are known only once a scene is built; it
    /// is given the target's position and that of the spades' foundation.
    /// </summary>
    private static readonly TheoryData<string, TouchOn, Func<Vector2, Vector2, (double, WindowEvent)[]>, string> TouchTable = TouchCases();

    public static TheoryData<string> TouchCaseNames() => new(TouchTable.Select(row => (string)row[0]));

    private static TheoryData<string, TouchOn, Func<Vector2, Vector2, (double, WindowEvent)[]>, string> TouchCases()
    {
        var d = WindowEventKind.FingerDown;
        var m = WindowEventKind.FingerMoved;
        var u = WindowEventKind.FingerUp;
        // Outcomes are changes, not totals. Taps that start 0.2 s apart pair up as a double tap,
        // those 0.7 s apart do not. The wobbles run from about 9.8 to 13.6 points from where the
        // finger came down, all beyond the mouse's 6. In the drag, k runs from 0 to 6, so the
        // finger reaches the foundation at 0.68 s and lifts at 0.8 s.
        return new()
        {
            { "a tap on the stock turns one card", TouchOn.Stock, (p, _) => new[] { (0.5, Finger(d, p)), (0.55, Finger(u, p)) }, "home 0 waste 1 moved no" },
            {
                // Taken again, the made-up press would make the one tap a double tap.
                "the mouse events made from a finger are not taken again",
                TouchOn.NineOfSpades,
                (p, _) => new[]
                {
                    (0.5, Finger(d, p)), (0.5, new WindowEvent(WindowEventKind.PointerDown, p, Clicks: 1, FromTouch: true)),
                    (0.55, Finger(u, p)), (0.55, new WindowEvent(WindowEventKind.PointerUp, p, Clicks: 1, FromTouch: true)),
                },
                "home 0 waste 0 moved no"
            },
            {
                "a double tap sends the card home",
                TouchOn.NineOfSpades, (p, _) => new[] { (0.5, Finger(d, p)), (0.55, Finger(u, p)), (0.7, Finger(d, p)), (0.75, Finger(u, p)) }, "home 1 waste 0 moved yes"
            },
            {
                // Within the finger's slop (14 units), larger than the mouse's 6 pixels.
                "a double tap whose taps wobble is still a double tap",
                TouchOn.NineOfSpades,
                (p, _) => new[]
                {
                    (0.5, Finger(d, p)), (0.52, Finger(m, p + new Vector2(9f, 4f))), (0.55, Finger(u, p + new Vector2(10f, 5f))),
                    (0.7, Finger(d, p + new Vector2(3f, -2f))), (0.72, Finger(m, p + new Vector2(-8f, 6f))), (0.75, Finger(u, p + new Vector2(-8f, 6f))),
                },
                "home 1 waste 0 moved yes"
            },
            {
                "a single wobbly tap does not move the card",
                TouchOn.NineOfSpades, (p, _) => new[] { (0.5, Finger(d, p)), (0.52, Finger(m, p + new Vector2(10f, 6f))), (0.55, Finger(u, p + new Vector2(10f, 6f))) }, "home 0 waste 0 moved no"
            },
            {
                "two taps further apart than the double-click time are two single taps",
                TouchOn.NineOfSpades, (p, _) => new[] { (0.5, Finger(d, p)), (0.55, Finger(u, p)), (1.2, Finger(d, p)), (1.25, Finger(u, p)) }, "home 0 waste 0 moved no"
            },
            {
                "a drag carries the card to its foundation",
                TouchOn.NineOfSpades,
                (p, home) => Enumerable.Range(0, 7).Select(k => (0.5 + 0.03 * k, Finger(k == 0 ? d : m, Vector2.Lerp(p, home, k / 6f))))
                    .Append((0.8, Finger(u, home))).ToArray(),
                "home 1 waste 0 moved yes"
            },
            {
                "a second finger is ignored while the first drags",
                TouchOn.NineOfSpades,
                (p, home) => new[] { (0.5, Finger(d, p)), (0.55, Finger(m, Vector2.Lerp(p, home, 0.3f))), (0.6, Finger(d, new Vector2(40f, 40f), finger: 2)),
                    (0.65, Finger(m, new Vector2(60f, 60f), finger: 2)), (0.7, Finger(u, new Vector2(60f, 60f), finger: 2)), (0.75, Finger(m, home)), (0.8, Finger(u, home)) },
                "home 1 waste 0 moved yes"
            },
        };
    }

    [Theory]
    [MemberData(nameof(TouchCaseNames))]
    public void Finger_sequences_play_the_table_as_the_pointer(string what)
    {
        var row = TouchTable.Single(r => (string)r[0] == what);
        var (on, sequence, outcome) = ((TouchOn)row[1], (Func<Vector2, Vector2, (double, WindowEvent)[]>)row[2], (string)row[3]);
        var scene = on == TouchOn.Stock ? DealtGame() : NearlyWon();
        var table = GameManager.Instance!;
        // Counted before the run because the nearly won table already has cards on its
        // foundations.
        int homeBefore = TableSummary.Count(table).Foundations, wasteBefore = TableSummary.Count(table).Waste;
        // The top card of the first pile, which is 9♠ only on the nearly won table. On a fresh
        // deal it is some other card, and the stock case expects it to stay put.
        var nine = TableCards.Pile(table, 1)[^1];
        var nineAt = TableCards.Pos(nine);
        var stock = table.quanbaiUp.Transform.Position;
        var target = on == TouchOn.Stock ? new Vector2(stock.X, stock.Y) : nineAt;
        // The spades' foundation, where a carried 9♠ lands.
        var spades = new Vector2(table.duocXep4.Transform.Position.X, table.duocXep4.Transform.Position.Y);
        var p = scene.Camera.WorldToScreen(target);
        var home = scene.Camera.WorldToScreen(spades);

        // The latest finger event is at 1.25 s, leaving over a second for a card sent home to
        // arrive before positions are compared.
        Run(scene, sequence(p, home), 2.5);

        var after = TableSummary.Count(table);
        // Compared with a small tolerance, so rounding in a card's position does not count as a
        // move.
        bool moved = Vector2.Distance(TableCards.Pos(nine), nineAt) > 0.01f;
        string got = $"home {after.Foundations - homeBefore} waste {after.Waste - wasteBefore} moved {(moved ? "yes" : "no")}";
        Assert.True(outcome == got, $"{what}: expected {outcome}, got {got}");
    }
}
