using System.Numerics;
using Engine;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// The desktop loop over a fake window: events scheduled at moments of the window's clock, many of
/// them between two frames, and what the scene (a small one, or the game itself) did with them.
/// The game's tests share its static state, so they are in this one class and run one at a time.
/// </summary>
[Collection(InProcessCollection.Name)]
public class DesktopLoopTests
{
    /// <summary>Writes down each press and release it takes, and follows the pointer while held.</summary>
    private sealed class Recorder : Behaviour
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

    private static (Scene Scene, Recorder A, Recorder B) TwoTargets()
    {
        Recorder.Heard.Clear();
        var scene = new Scene(1);
        Recorder Make(string name, float x)
        {
            var o = scene.CreateEmpty(name);
            o.Transform.Position = new Vector3(x, 0f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector2(1f, 1.4f);
            return o.AddComponent<Recorder>();
        }
        return (scene, Make("A", -3f), Make("B", 3f));
    }

    private static Vector2 Screen(Scene scene, Vector2 world) => scene.Camera.WorldToScreen(world);

    private static WindowEvent Down(Vector2 at) => new(WindowEventKind.PointerDown, at, Clicks: 1);

    private static WindowEvent Up(Vector2 at) => new(WindowEventKind.PointerUp, at);

    private static WindowEvent Move(Vector2 at) => new(WindowEventKind.PointerMoved, at);

    [Fact]
    public void Presses_and_releases_that_arrive_between_two_frames_each_reach_their_own_target_in_order()
    {
        var (scene, _, _) = TwoTargets();
        var window = new FakeWindow();
        scene.Camera.Viewport = WindowLayout.TableViewport(window.PixelWidth, window.PixelHeight, scene.Camera.Aspect);
        var a = Screen(scene, new Vector2(-3f, 0f));
        var b = Screen(scene, new Vector2(3f, 0f));
        // Three instantaneous clicks, all between one frame and the next.
        foreach (var e in new[] { Down(a), Up(a), Down(b), Up(b), Down(a), Up(a) }) window.At(1.0, e);

        new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: 2);

        Assert.Equal(new[] { "A down", "A up", "B down", "B up", "A down", "A up" }, Recorder.Heard);
    }

    [Fact]
    public void A_drag_whose_motion_and_release_come_in_one_frame_is_dropped_where_the_pointer_last_was()
    {
        var (scene, a, _) = TwoTargets();
        var window = new FakeWindow();
        scene.Camera.Viewport = WindowLayout.TableViewport(window.PixelWidth, window.PixelHeight, scene.Camera.Aspect);
        var start = Screen(scene, new Vector2(-3f, 0f));
        var end = Screen(scene, new Vector2(1f, -2f));
        window.At(1.0, Down(start));
        for (int k = 1; k <= 5; k++) window.At(1.0, Move(Vector2.Lerp(start, end, k / 5f)));
        window.At(1.0, Up(end));

        new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: 2);

        Assert.Equal(new[] { "A down", "A up" }, Recorder.Heard);
        Assert.NotNull(a.DroppedAt);
        Assert.Equal(1f, a.DroppedAt!.Value.X, 3);
        Assert.Equal(-2f, a.DroppedAt.Value.Y, 3);
    }

    private static Scene DealtGame(int seed = 1, PreferenceStore? store = null)
    {
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = seed, Preferences = store ?? PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false });
        scene.Camera.Viewport = WindowLayout.TableViewport(1280, 800, scene.Camera.Aspect);
        scene.RunPendingSteps();
        return scene;
    }

    [Fact]
    public void Ten_instantaneous_clicks_on_the_stock_turn_ten_cards()
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        var table = GameManager.Instance!;
        int stock = TableSummary.Count(table).Stock;
        var window = new FakeWindow();
        var at = Screen(scene, GameScene.StockPosition);
        // Press and release at the same moment, half a second apart (a quicker second tap of the
        // stock is taken as the same tap).
        for (int k = 0; k < 10; k++)
        {
            window.At(0.5 + 0.5 * k, Down(at));
            window.At(0.5 + 0.5 * k, Up(at));
        }

        new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: 8);

        var after = TableSummary.Count(table);
        Assert.Equal((stock - 10, 10), (after.Stock, after.Waste));
        // Each turned card finished turning over: the loop kept stepping while it moved, though
        // nothing was due on the scene's timers.
        var top = TableCards.All(table).Last(q => q.GetPos() == 13);
        Assert.True(top.isShow);
        Assert.Equal("card_" + top.id, top.Owner.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(Quaternion.Dot(top.Transform.Rotation, Quaternion.Identity) is > 0.9999f or < -0.9999f, $"still turning: {top.Transform.Rotation}");
    }

    [Fact]
    public void Clicks_that_waited_out_a_stalled_frame_keep_their_own_rhythm()
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        var table = GameManager.Instance!;
        int stock = TableSummary.Count(table).Stock;
        var window = new FakeWindow();
        var at = Screen(scene, GameScene.StockPosition);
        // The program is busy for four seconds from 0.5 s on, and five taps half a second apart
        // come in meanwhile: taken at the loop's pace, all at once, they would fall inside the
        // stock's guard against a hasty second tap.
        window.Stall(0.5, 4.0);
        for (int k = 0; k < 5; k++)
        {
            window.At(4.5, Down(at), happenedAfter: 1.0 + 0.5 * k);
            window.At(4.5, Up(at), happenedAfter: 1.0 + 0.5 * k);
        }

        new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: 9);

        Assert.Equal((stock - 5, 5), (TableSummary.Count(table).Stock, TableSummary.Count(table).Waste));
    }

    [Fact]
    public void Ten_double_clicks_each_inside_one_frame_send_ten_cards_to_the_foundations()
    {
        var store = PreferenceStore.InMemory();
        var piles = Gallery.NearlyWonPiles();
        for (int n = 1; n <= 13; n++) store.SetString(SaveGame.KEY_DATA + n, piles[n] ?? "");
        store.SetString(SaveGame.KEY_INFO, Gallery.NearlyWonInfo);
        var scene = DealtGame(store: store);
        var player = new ScenePlayer(scene);
        player.WaitFor(() => !MyStatic.isLoad, 10f);
        player.Step(5);
        if (!player.Click(SceneNames.ButtonLoadGame)) player.Table.LoadGame();
        player.WaitIdle();
        var table = GameManager.Instance!;
        int Home() => TableSummary.Count(table).Foundations;
        Assert.Equal(38, Home());

        // The top cards in the order they fit: 9♠, 10♥, 10♠, J♠, J♦, J♥, Q♥, Q♣, Q♠, Q♦, each
        // given as (pile, place in the pile from the bottom).
        var order = new[] { (1, 4), (1, 3), (2, 3), (1, 2), (2, 2), (3, 2), (1, 1), (2, 1), (3, 1), (4, 1) };
        var window = new FakeWindow();
        for (int k = 0; k < order.Length; k++)
        {
            var at = Screen(scene, Gallery.RunCardPosition(order[k].Item1, order[k].Item2));
            foreach (var e in new[] { Down(at), Up(at), Down(at), Up(at) }) window.At(1.0 + 1.0 * k, e);
        }

        new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: 13);

        Assert.Equal(48, Home());
    }

    [Fact]
    public void The_deal_is_painted_once_a_display_frame_and_no_more()
    {
        var scene = DealtGame();
        var player = new ScenePlayer(scene);
        player.WaitFor(() => !MyStatic.isLoad, 10f);
        player.Step(5);
        var play = ScriptedClicks.ScreenPointOf(scene, scene.Find(SceneNames.ButtonPlay)!);
        var window = new FakeWindow();
        window.At(0.5, Down(play));
        window.At(0.5, Up(play));
        var painter = new CountingPainter();
        var loop = new DesktopLoop(window, scene, painter);

        loop.Run(maxSeconds: 3.5);

        // Three seconds of the deal at the window's 60 frames a second (the fake window paints in
        // no time, so only the loop's pacing sets the rate).
        Assert.True(GameManager.isChiaBai || player.AnyCardBusy(), "the deal ended too soon to measure");
        Assert.InRange(painter.Painted, 0.9 * 60 * 3.0, 60 * 3.5 + 5);
    }

    [Fact]
    public void A_resting_game_is_painted_once_a_second_for_its_clock_and_the_loop_sleeps_between()
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        var window = new FakeWindow();
        var painter = new CountingPainter();
        var loop = new DesktopLoop(window, scene, painter);

        loop.Run(maxSeconds: 10);

        // The first frame, then the clock's ten ticks (give or take the one under way at the end).
        Assert.InRange(painter.Painted, 9, 12);
        // It slept until each tick rather than looking every frame.
        Assert.True(window.Waits.Count < 40, $"{window.Waits.Count} waits: {string.Join(", ", window.Waits.Take(40))}");
        Assert.Contains(window.Waits, w => w is null or > 0.5);
    }

    [Fact]
    public void The_close_button_opens_the_exit_dialog_and_a_second_press_leaves()
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        var window = new FakeWindow();
        window.At(0.5, new WindowEvent(WindowEventKind.CloseRequested));
        window.At(2.0, new WindowEvent(WindowEventKind.CloseRequested));
        double start = window.Now;

        int code = new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: 10);

        Assert.Equal(0, code);
        // It left at the second press, not at the time limit; the first only opened the dialog.
        Assert.InRange(window.Now - start, 2.0, 3.0);
        Assert.True(MyStatic.isShowPanelExit);
    }

    [Fact]
    public void Losing_focus_and_minimising_tell_the_game_of_one_pause_and_one_resume()
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        var window = new FakeWindow();
        window.At(0.5, new WindowEvent(WindowEventKind.FocusLost));
        window.At(1.0, new WindowEvent(WindowEventKind.Minimized));
        window.At(2.0, new WindowEvent(WindowEventKind.Restored));
        window.At(2.5, new WindowEvent(WindowEventKind.FocusGained));
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            new DesktopLoop(window, scene, new CountingPainter()).Run(maxSeconds: 3);
        }
        finally
        {
            Log.Sink = old;
        }

        var heard = lines.Where(l => l.Contains("OnApplicationPause", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, heard.Count);
        Assert.EndsWith("True", heard[0]);
        Assert.EndsWith("False", heard[1]);
    }

    [Fact]
    public void Painting_a_frame_of_a_dealt_table_and_its_tool_bar_allocates_nothing()
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        var renderer = new FakeRenderer();
        using var painter = new ScenePainter(renderer, ArtSources.Default());
        painter.Complete(scene);
        // What the background solver says of this deal (the first seed's is lost from the start,
        // which raises the lost banner) is in before the first frames, so they paint it too.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (SolverWatch.Instance!.Current == null && waited.Elapsed.TotalSeconds < 60)
        {
            scene.Step(1f / 30f);
            Thread.Sleep(1);
        }
        Assert.NotNull(SolverWatch.Instance.Current);
        // The first frames rasterise the fonts and fill the drawers' lists; faces a frame asked
        // the workers for are handed over before the next, as the loop does each turn.
        for (int i = 0; i < 3; i++)
        {
            painter.Fonts.WaitForWorkers();
            for (int turn = 0; turn < 1000 && painter.Fonts.Busy; turn++) painter.Update(scene);
            painter.Paint(scene, renderer, "Take a move back (Ctrl+Z)", new Vector2(600, 40), 1280, 800);
            painter.FrameShown();
        }
        Assert.False(painter.Fonts.Busy);
        Assert.False(painter.Fonts.HasStandIns);

        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            // The clock moves on between frames, as at rest, so its caption is new each time.
            for (int k = 0; k < 30; k++) scene.Step(1f / 30f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            painter.Paint(scene, renderer, "Take a move back (Ctrl+Z)", new Vector2(600, 40), 1280, 800);
            painter.FrameShown();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    /// <summary>An element's rectangle in window pixels, as the canvas drawer places it.</summary>
    private static RectF OnScreen(Scene scene, SceneObject o)
    {
        var cr = o.GetComponent<UiRect>()!.CanvasRect;
        var view = scene.Camera.Viewport;
        float k = scene.Ui.Scale;
        return new RectF(view.X + cr.X * k, view.Y + view.Height - (cr.Y + cr.Height) * k, cr.Width * k, cr.Height * k);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Top <= outer.Top;

    /// <summary>A dealt game in the loop over a window whose renderer keeps its frames, at rest
    /// from 8 s on at the latest; <paramref name="events"/> arrive then.</summary>
    private static (Scene Scene, FakeWindow Window, DesktopLoop Loop) RestingTable(double seconds, params (double At, WindowEvent Event)[] events)
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        var window = new FakeWindow();
        window.Frames.KeepsFrame = true;
        foreach (var (at, e) in events) window.At(at, e);
        using var painter = new ScenePainter(window.Frames, ArtSources.Default());
        // Laid out for the window first, as the loop will, so the pictures are painted at its scale.
        WindowLayout.Fit(scene, window.PixelWidth, window.PixelHeight);
        scene.Step(1f / 60f);
        painter.Complete(scene);
        var loop = new DesktopLoop(window, scene, painter);
        loop.Run(maxSeconds: seconds);
        return (scene, window, loop);
    }

    [Fact]
    public void At_rest_the_clock_ticking_repaints_only_the_clock_and_far_fewer_calls_than_a_whole_frame()
    {
        var (scene, window, loop) = RestingTable(14);
        var clock = OnScreen(scene, GameInfo.Instance!.countTime!);
        var near = new RectF(clock.X - 4, clock.Y - 4, clock.Width + 8, clock.Height + 8);
        var rest = window.Frames.Shots.Where(s => s.At >= 8).ToList();
        var whole = window.Frames.Shots.Where(s => s.Whole).ToList();

        // Once a second, and only in part, inside the clock's rectangle.
        Assert.InRange(rest.Count, 5, 7);
        Assert.All(rest, s => Assert.False(s.Whole));
        var part = window.Frames.Shots.Where(s => !s.Whole).ToList();
        Assert.All(rest, s => Assert.True(Inside(s.FirstClip!.Value, near), $"{s.FirstClip} is not inside the clock's {clock}"));
        Assert.Equal(part.Count, loop.PaintedInPart);
        // The first frame is painted whole, and the last whole frame shows what a part saves.
        Assert.NotEmpty(whole);
        Assert.Equal(0.0, whole[0].At);
        Assert.All(rest, s => Assert.True(s.Draws * 4 < whole[^1].Draws, $"{s.Draws} calls of a whole frame's {whole[^1].Draws}"));
    }

    [Fact]
    public void A_tooltip_shows_on_a_resting_pointer_and_stays_away_after_a_click_until_the_pointer_leaves()
    {
        var scene = DealtGame();
        new ScenePlayer(scene).StartFirstGame();
        RectF hint = default, menu = default;
        scene.Ui.ForEachVisible(o =>
        {
            if (o.Name == SceneNames.ButtonHint) hint = OnScreen(scene, o);
            if (o.Name == SceneNames.ButtonMenu) menu = OnScreen(scene, o);
        });
        Assert.NotEqual(default, hint);
        Assert.NotEqual(default, menu);
        var window = new FakeWindow();
        window.At(1.0, Move(hint.Center));
        // An instantaneous click where the pointer rests, the hardest case.
        window.At(2.0, Down(hint.Center));
        window.At(2.0, Up(hint.Center));
        // Off to the next button and back.
        window.At(4.0, Move(menu.Center));
        window.At(5.0, Move(hint.Center));
        var painter = new CountingPainter(() => window.Now - 100.0);

        new DesktopLoop(window, scene, painter).Run(maxSeconds: 6.5);

        string? Shown(double from, double to) => painter.Frames.LastOrDefault(f => f.At >= from && f.At < to).Tooltip;
        bool AnyShown(double from, double to) => painter.Frames.Any(f => f.At >= from && f.At < to && f.Tooltip != null);
        Assert.Null(Shown(1.0, 1.5));
        Assert.StartsWith("Show the moves", Shown(1.0, 2.0));
        Assert.False(AnyShown(2.0, 4.0), "the tooltip came back over the button just clicked");
        Assert.StartsWith("Open or close the play menu", Shown(4.0, 5.0));
        Assert.StartsWith("Show the moves", Shown(5.0, 6.5));
    }

    [Fact]
    public void At_the_first_start_the_play_buttons_tooltip_stands_clear_of_the_button_under_the_resting_pointer()
    {
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false });
        var window = new FakeWindow();
        scene.Camera.Viewport = WindowLayout.TableViewport(window.PixelWidth, window.PixelHeight, scene.Camera.Aspect);
        scene.RunPendingSteps();
        // Where a new window leaves the pointer: its centre, on the play menu's Play button.
        var centre = new Vector2(window.PixelWidth / 2f, window.PixelHeight / 2f);
        scene.Input.MovePointer(centre);
        scene.Step(1f / 60f);

        Assert.Equal("Deal a new game (N)", Assert.IsType<Button>(scene.Pointer.Hovered).Tooltip);
        var play = OnScreen(scene, scene.Find(SceneNames.ButtonPlay)!);
        var owner = ScenePainter.HoveredRect(scene);
        Assert.NotNull(owner);
        Assert.Equal(play.X, owner.Value.X, 1);
        Assert.Equal(play.Y, owner.Value.Y, 1);
        var box = UiDrawer.TooltipBox(new Vector2(180f, 26f), centre, owner, window.PixelWidth, window.PixelHeight);
        Assert.False(Overlap(box, play), $"the tooltip {box} covers the Play button {play}");
        Assert.True(box.Y >= play.Top, "the tooltip is not under the button");
    }

    /// <summary>A control, where the pointer rests on it, and where its tooltip must stand.</summary>
    public static TheoryData<string, float, float, float, float, string> TooltipPlaces => new()
    {
        // Room below: under the control.
        { "middle", 600f, 380f, 120f, 60f, "below" },
        // At the window's foot: over the control.
        { "foot", 600f, 760f, 120f, 36f, "above" },
        // At the window's right edge: pulled back into the window, still under the control.
        { "right edge", 1230f, 20f, 50f, 40f, "below" },
    };

    [Theory]
    [MemberData(nameof(TooltipPlaces))]
    public void A_tooltip_never_covers_the_control_it_speaks_of(string where, float x, float y, float w, float h, string side)
    {
        var control = new RectF(x, y, w, h);
        var size = new Vector2(220f, 26f);
        var box = UiDrawer.TooltipBox(size, control.Center, control, 1280, 800);
        Assert.False(Overlap(box, control), $"{where}: {box} covers {control}");
        Assert.True(box.X >= 0 && box.Right <= 1280 && box.Y >= 0 && box.Top <= 800, $"{where}: {box} leaves the window");
        Assert.Equal(side == "below", box.Y >= control.Top);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    public static TheoryData<string> Disturbances => new() { "hover", "uncovered", "resized", "focus lost" };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void At_rest_the_window_system_repaints_the_whole_window_and_a_hover_only_the_button(string kind)
    {
        var probe = DealtGame();
        new ScenePlayer(probe).StartFirstGame();
        Vector2 onButton = default;
        probe.Ui.ForEachVisible(o =>
        {
            if (onButton == default && o.GetComponent<Button>() is { Interactable: true } && o.GetComponent<UiRect>() != null)
                onButton = OnScreen(probe, o).Center;
        });
        Assert.NotEqual(default, onButton);

        var e = kind switch
        {
            "hover" => new WindowEvent(WindowEventKind.PointerMoved, onButton),
            "uncovered" => new WindowEvent(WindowEventKind.Exposed),
            "resized" => new WindowEvent(WindowEventKind.Resized),
            "focus lost" => new WindowEvent(WindowEventKind.FocusLost),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Half way between two ticks of the clock.
        var (_, window, _) = RestingTable(12, (10.5, e));
        var after = window.Frames.Shots.First(s => s.At >= 10.5 - 1e-6);
        if (kind == "hover")
        {
            // The button lights up under the pointer: what changed is found by comparing the
            // frames, and it is that button's place alone (and its tooltip's, later).
            Assert.False(after.Whole, $"the frame at {after.At:0.000} s was painted whole");
            var near = new RectF(onButton.X - 80, onButton.Y - 80, 160, 160);
            Assert.True(Inside(after.FirstClip!.Value, near), $"{after.FirstClip} is not near the button at {onButton}");
        }
        else Assert.True(after.Whole, $"the frame at {after.At:0.000} s was painted in part, in {after.FirstClip}");
        Assert.Contains(window.Frames.Shots, s => s.At >= 8 && s.At < 10.5 && !s.Whole);
    }

    /// <summary>The game from its loading screen in the loop over a window that keeps its frames,
    /// with font faces rasterised only when <paramref name="finishJobs"/> says so at a wait.</summary>
    private static (FakeWindow Window, DesktopLoop Loop) LoadingScreen(Func<int, bool> finishJobs, double seconds, LoopOptions? options = null,
        bool picturesFirst = false, params (double At, WindowEvent Event)[] events)
    {
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge() });
        var window = new FakeWindow();
        window.Frames.KeepsFrame = true;
        foreach (var (at, e) in events) window.At(at, e);
        using var painter = new ScenePainter(window.Frames, ArtSources.Default());
        if (picturesFirst)
        {
            // Every picture made before the loop, at the window's size: none comes in from its
            // worker while the loop runs, however slow the machine.
            scene.Camera.Viewport = WindowLayout.TableViewport(window.PixelWidth, window.PixelHeight, scene.Camera.Aspect);
            painter.Complete(scene);
        }
        var jobs = new List<Action>();
        painter.Fonts.Workers = job =>
        {
            jobs.Add(job);
            return Task.CompletedTask;
        };
        int waits = 0;
        window.Waiting = () =>
        {
            if (!finishJobs(++waits)) return;
            var now = jobs.ToArray();
            jobs.Clear();
            foreach (var j in now) j();
        };
        var loop = new DesktopLoop(window, scene, painter, options);
        loop.Run(maxSeconds: seconds);
        return (window, loop);
    }

    [Fact]
    public void The_loading_bar_moving_is_painted_in_part_until_the_window_is_uncovered()
    {
        // With the pictures made first: were they still coming in from their workers, each one
        // arriving would paint its frame whole, and on a loaded machine they could come in all
        // through the time looked at.
        var (window, loop) = LoadingScreen(_ => true, seconds: 1.5, picturesFirst: true, events: (1.0, new WindowEvent(WindowEventKind.Exposed)));
        var shots = window.Frames.Shots;
        // The loading screen moves on its own: its frames are painted in part, each far smaller
        // than a whole one, but for those where a new face came in (whole).
        var before = shots.Where(s => s.At > 0.3 && s.At < 1.0).ToList();
        Assert.NotEmpty(before);
        Assert.Contains(before, s => !s.Whole);
        Assert.Equal(shots.Count(s => !s.Whole), loop.PaintedInPart);
        var wholeDraws = shots.Where(s => s.Whole).Max(s => s.Draws);
        Assert.All(before.Where(s => !s.Whole), s => Assert.True(s.Draws * 2 < wholeDraws, $"{s.Draws} calls of a whole frame's {wholeDraws}"));
        // Anything the window system says repaints the whole window (a pointer that moves over
        // nothing that answers may paint nothing: the bar's next frame is then painted in part).
        Assert.True(shots.First(s => s.At >= 1.0 - 1e-6).Whole);
    }

    public static TheoryData<string> FaceArrivals => new() { "a few waits after being asked", "never" };

    [Theory]
    [MemberData(nameof(FaceArrivals))]
    public void The_first_frames_are_held_back_until_their_text_can_be_drawn_but_not_for_ever(string arrival)
    {
        bool never = arrival == "never";
        var (window, loop) = LoadingScreen(wait => !never && wait % 4 == 0, seconds: 1.5);

        // The first frame asks for the first faces, so it cannot have them.
        Assert.True(loop.Held > 0);
        var whole = window.Frames.Shots.Where(s => s.Whole).ToList();
        Assert.NotEmpty(whole);
        if (never)
        {
            // A face that never comes holds the window back for a moment only.
            Assert.InRange(whole[0].At, DesktopLoop.MaxHold - 0.01, DesktopLoop.MaxHold + 0.1);
            Assert.All(whole, s => Assert.Equal(0, s.TexturedTriangles));
            return;
        }
        // Every text of the loading screen, from the first frame shown: as many as when the
        // faces come at once.
        Assert.InRange(whole[0].At, 0.0, 0.1);
        int text = Prompt().Text;
        Assert.True(text >= 3, $"{text} texts on the loading screen");
        Assert.All(whole, s => Assert.Equal(text, s.TexturedTriangles));
    }

    /// <summary>The texts of the loading screen's first whole frame, with faces made at each wait.</summary>
    private static (int Text, double At) Prompt()
    {
        var (window, _) = LoadingScreen(_ => true, seconds: 0.3);
        var first = window.Frames.Shots.First(s => s.Whole);
        return (first.TexturedTriangles, first.At);
    }

    [Fact]
    public void A_screenshot_at_the_start_draws_every_text_without_waiting_for_the_workers()
    {
        var path = Path.Combine(Path.GetTempPath(), $"solitaire-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (window, loop) = LoadingScreen(_ => false, seconds: 5, new LoopOptions(path, ScreenshotAt: 0));
            Assert.True(File.Exists(path));
            Assert.Equal(Prompt().Text, window.Frames.CapturedTexturedTriangles);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Under_the_loading_screen_the_table_is_not_drawn_yet_its_pictures_and_the_menus_faces_are_ready_when_it_goes()
    {
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge() });
        scene.Camera.Viewport = WindowLayout.TableViewport(1280, 800, scene.Camera.Aspect);
        scene.RunPendingSteps();
        var renderer = new FakeRenderer { KeepsFrame = true };
        using var painter = new ScenePainter(renderer, ArtSources.Default());
        void Frame()
        {
            painter.Fonts.WaitForWorkers();
            painter.Update(scene);
            renderer.BeginFrame(default);
            painter.Paint(scene, renderer, null, default, 1280, 800);
            renderer.EndFrame();
            painter.FrameShown();
        }
        var background = scene.Renderers.First(r => r.Sprite != null && SpriteNames.IsBackground(r.Sprite.Name)).Sprite!.Name;

        // Loading: once the pictures painted on the workers are in, a frame draws the loading
        // screen alone, not the table and menu under it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((painter.Busy || !painter.Textures.TryGet(background, out _)) && waited.Elapsed.TotalSeconds < 30)
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.True(MyStatic.isLoad);
        Assert.True(painter.Textures.TryGet(background, out var felt));
        Frame();
        Assert.DoesNotContain(felt!, renderer.LastFrameTextures);

        // The loading screen goes: the first frame of the menu has every picture and face.
        for (int i = 0; i < 2000 && MyStatic.isLoad; i++) scene.Step(1f / 60f);
        Assert.False(MyStatic.isLoad);
        renderer.BeginFrame(default);
        painter.Update(scene);
        painter.Paint(scene, renderer, null, default, 1280, 800);
        Assert.False(painter.Fonts.LacksText);
        renderer.EndFrame();
        painter.FrameShown();
        Assert.False(painter.Fonts.HasStandIns, "the menu's text waited for faces");
        Assert.Contains(felt!, renderer.LastFrameTextures);
    }
}
