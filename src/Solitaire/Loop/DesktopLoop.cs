using System.Numerics;
using Engine;

namespace Solitaire.Desktop;

/// <summary>What paints the scene into the window: the table's pictures, the table and the canvas.</summary>
public interface IScenePainter
{
    /// <summary>Starts painting and uploads pictures as the scale needs; returns whether any
    /// picture changed (the window must be painted again).</summary>
    bool Update(Scene scene);

    /// <summary>True while pictures are being painted.</summary>
    bool Busy { get; }

    /// <summary>Waits until every picture asked for is ready (before a screenshot).</summary>
    void Complete(Scene scene);

    /// <summary>Draws the scene, and the tooltip when there is one, into the frame begun.</summary>
    void Paint(Scene scene, IFrameRenderer renderer, string? tooltip, Vector2 pointer, int width, int height);

    /// <summary>After a frame was shown.</summary>
    void FrameShown();

    /// <summary>True while a frame painted now might leave text out (no face of its weight is
    /// ready yet).</summary>
    bool MayLackText => false;

    /// <summary>True when the frame just painted left text out.</summary>
    bool LacksText => false;

    /// <summary>After a frame was painted and not shown.</summary>
    void FrameDropped() { }
}

/// <summary>What the loop is asked to do besides playing: a screenshot at a moment of game time,
/// scripted clicks, frame statistics.</summary>
public sealed record LoopOptions(string? ScreenshotPath = null, double ScreenshotAt = 0, IReadOnlyList<ScriptedClick>? Clicks = null, bool Stats = false);

/// <summary>
/// The desktop program's main loop over a window. Each turn, in this order:
/// <list type="number">
/// <item>the window's events are taken in order: input goes to the queue, the close button acts as
/// the back key, size, density, focus and minimising are noted;</item>
/// <item>a new size is taken in and the game hears of pause and resume;</item>
/// <item>the frames a stall swallowed are stepped, the table's viewport is fitted to the window,
/// one step's worth of input is fed (motion, then at most one press, release or key) with the
/// scripted clicks, and the scene steps by the real time that passed;</item>
/// <item>pictures are painted and uploaded, the tooltip is updated, a due screenshot is taken;</item>
/// <item>the window is painted if its picture changed, at most once a display frame unless input
/// changed it;</item>
/// <item>the loop sleeps in the window's wait: not at all while input is queued, a frame while
/// something moves, otherwise until the next due timer or an event.</item>
/// </list>
/// <see cref="Run"/> reads as these steps, one method each; the frame statistics are told of
/// each (<see cref="FrameStats"/>) and cost nothing when they are off.
/// </summary>
public sealed class DesktopLoop
{
    /// <summary>How long the pointer rests on a button before its tooltip shows.</summary>
    public const double TooltipDelay = 0.6;

    private readonly IGameWindow _window;
    private readonly Scene _scene;
    private readonly IScenePainter _painter;
    private readonly LoopOptions _options;
    private readonly ScriptedClicks _script;
    private readonly FramePacer _pacer = new();
    private readonly InputPump _pump = new();
    private readonly PauseTracker _pause = new();
    private bool _focused, _minimized, _sizeChanged, _closing;
    private int _width, _height;
    private string? _tooltip;
    private bool _wasBusy;
    private double _lastPaint = double.NegativeInfinity;
    private double _frame;
    private readonly FrameRecord _record = new();
    private readonly FrameStats _stats;

    // The run: with a limit, when it ends; the moment the scene was last stepped to, and
    // whether the turn before slept until something was due.
    private double _lastStep;
    private double? _runEnd;
    private bool _afterIdle;

    public DesktopLoop(IGameWindow window, Scene scene, IScenePainter painter, LoopOptions? options = null)
    {
        _window = window;
        _scene = scene;
        _painter = painter;
        _options = options ?? new LoopOptions();
        _script = new ScriptedClicks(_options.Clicks ?? Array.Empty<ScriptedClick>());
        _stats = new FrameStats(_options.Stats, window, scene, painter);
        _focused = window.Focused;
        _minimized = window.Minimized;
        (_width, _height) = (window.PixelWidth, window.PixelHeight);
        _frame = window.FrameSeconds;
        _pump.Density = window.PixelDensity;
    }

    /// <summary>Gamepads plugged in now (for tests and the log).</summary>
    public int PadCount => _pump.PadCount;

    /// <summary>The game asked for a full-screen switch that the window has not made yet.</summary>
    private bool _fullScreenWanted;

    /// <summary>The game's full-screen key: the window switches on the next turn. A second
    /// request before then takes the first back.</summary>
    public void RequestFullScreen() => _fullScreenWanted = !_fullScreenWanted;

    /// <summary>Frames painted so far.</summary>
    public int Painted { get; private set; }

    /// <summary>Of the frames painted, those where only the part that changed was painted again.</summary>
    public int PaintedInPart { get; private set; }

    /// <summary>Pixels the last frame painted (its window's, when it was painted whole).</summary>
    public long LastPaintedPixels { get; private set; }

    /// <summary>Turns of the loop so far.</summary>
    public int Steps { get; private set; }

    /// <summary>Runs until the game quits or the window closes; returns the exit code. With
    /// <paramref name="maxSeconds"/> it also stops after that much of the window's time (tests).</summary>
    public int Run(double? maxSeconds = null)
    {
        BeginRun(maxSeconds);
        while (true)
        {
            double now = _window.Now;
            _stats.TurnBegins(now);
            if (now >= _runEnd) break;

            if (!TakeEvents(now)) break;
            bool windowChanged = TrackWindow();
            _stats.Phase(FramePhase.Events);

            bool presses = FeedAndStep(now);
            if (_scene.QuitRequested) break;
            _stats.Stepped(now, _width, _height);
            _stats.Phase(FramePhase.Step);

            bool picturesChanged = UpdatePictures(now);
            if (ScreenshotDue) return Screenshot(_options.ScreenshotPath!);

            var paint = PaintIfDue(now, forced: presses || windowChanged || picturesChanged, mayPaintPart: !windowChanged);
            if (paint == PaintOutcome.Waited) continue;

            WaitForNextTurn(now, painted: paint == PaintOutcome.Painted);
        }
        _scene.NotifyQuit();
        return 0;
    }

    /// <summary>What the painting step of a turn did.</summary>
    private enum PaintOutcome
    {
        /// <summary>Nothing was painted; the turn goes on to its wait.</summary>
        NotPainted,
        /// <summary>A frame was painted and shown; the turn goes on to its wait.</summary>
        Painted,
        /// <summary>The turn is over: it waited for the next display frame or for a face.</summary>
        Waited,
    }

    private void BeginRun(double? maxSeconds)
    {
        double start = _window.Now;
        _lastStep = start;
        _afterIdle = false;
        // The end is kept as a moment, as the last wait's budget is (end - now), so that a budget
        // of nothing always ends the run: "now - start >= limit" can round the other way and
        // leave the loop spinning at its limit without waiting.
        _runEnd = maxSeconds is double limit ? start + limit : null;
        _stats.RunBegins(start);
        PlaceTable();
    }

    /// <summary>Step 3: one step's worth of input is fed and the scene steps by the real time that
    /// passed; returns whether a press, release or key was fed.</summary>
    private bool FeedAndStep(double now)
    {
        // A press that waited in the queue (a frame that took long, a busy machine) is stepped
        // at the moment it happened, so the game's own timing of taps and double taps sees
        // the player's rhythm, not the loop's.
        double stepAt = now;
        if (_pump.NextDiscreteTime is double happened && happened < now) stepAt = Math.Max(happened, _lastStep);
        if (stepAt < now && !_afterIdle)
        {
            // Catching up with queued input: the frames the stall swallowed are stepped first
            // (not painted), so what moved between two presses has moved when the second
            // comes, as it would have on screen.
            for (int guard = 0; stepAt - _lastStep > _frame && guard < 100_000; guard++)
            {
                StepScene((float)_frame);
                _lastStep += _frame;
            }
        }
        float dt = FramePacer.StepDelta(stepAt - _lastStep, _afterIdle || stepAt < now);
        _lastStep = stepAt;
        _afterIdle = false;
        PlaceTable();
        bool presses = _pump.Feed(_scene.Input);
        _script.Feed(_scene);
        StepScene(dt);
        Steps++;
        if (_fullScreenWanted)
        {
            _fullScreenWanted = false;
            _window.ToggleFullScreen();
        }
        return presses;
    }

    /// <summary>Step 4: pictures are painted and uploaded and the tooltip is updated; returns
    /// whether either changed what the window shows.</summary>
    private bool UpdatePictures(double now)
    {
        bool art = _painter.Update(_scene);
        _stats.Phase(FramePhase.Art);
        // Painting leaves megabytes of scratch buffers behind: they are handed back once it is
        // over, rather than kept for the rest of the game (see CollectIfDue).
        if (_wasBusy && !_painter.Busy) _collectDue = true;
        _wasBusy = _painter.Busy;
        bool tip = UpdateTooltip(now);
        return art || tip;
    }

    /// <summary>The game time asked for the screenshot has come.</summary>
    private bool ScreenshotDue => _options.ScreenshotPath != null && _scene.Clock.TimeExact >= _options.ScreenshotAt - FrameClock.Epsilon;

    /// <summary>Step 5: the window is painted if its picture changed, at most once a display frame
    /// unless <paramref name="forced"/> (input, the window, the pictures changed it).</summary>
    private PaintOutcome PaintIfDue(double now, bool forced, bool mayPaintPart)
    {
        if (_minimized || !_pacer.NeedsDraw(_scene.Version, forced)) return PaintOutcome.NotPainted;
        // Animation is painted once a display frame; what the player did, at once.
        double due = _lastPaint + _frame * 0.9;
        if (forced || now >= due)
        {
            // Any frame may be painted in part, the comparison with the frame before finding
            // what changed (a card dragged, a tooltip, a panel that came); only what the window
            // did (a new size, a picture uncovered, the focus) or the game's pause repaints it all.
            if (PaintNow(now, mayPaintPart)) return PaintOutcome.Painted;
            // Held back for want of a face: look again soon, it is on its way.
            Sleep(HoldPoll);
            _stats.AwakeForMotion();
            return PaintOutcome.Waited;
        }
        if (_pump.HasPending) return PaintOutcome.NotPainted;
        CollectIfDue();
        Sleep(due - now);
        _stats.AwakeForMotion();
        return PaintOutcome.Waited;
    }

    /// <summary>Step 6: the loop sleeps in the window's wait: not at all while input is queued, a
    /// frame while something moves, otherwise until the next due timer or an event.</summary>
    private void WaitForNextTurn(double now, bool painted)
    {
        if (_pump.HasPending) return;
        double? sceneDue = _scene.NextWakeTime() is double d ? d - _scene.Clock.TimeExact : null;
        // A picture that changed on this step may be a frame of an animation that only the
        // next step shows to have ended: look again one frame on.
        bool moving = painted || sceneDue is <= 0 || _scene.Input.IsPointerDown || _painter.Busy || _pacer.NeedsDraw(_scene.Version, false);
        _stats.Motion(moving && !_minimized, painted, now);
        if (moving && !_minimized)
        {
            // Something moves: look again at the next frame (or sooner, on input).
            if (!painted) CollectIfDue();
            double next = Math.Max(0, _lastPaint + _frame - _window.Now);
            Sleep(Math.Max(next, 0.001));
            _stats.AwakeForMotion();
            return;
        }
        double? budget = FramePacer.WaitBudget(sceneDue, HostDueIn(now));
        if (_runEnd is double end) budget = Math.Min(budget ?? double.MaxValue, end - now);
        // A minimised game still keeps its timers, but no faster than a few times a second.
        if (_minimized && budget.HasValue) budget = Math.Max(budget.Value, 0.1);
        CollectIfDue();
        if (budget is not <= 0) Sleep(budget);
        _afterIdle = true;
        _stats.Slept();
    }

    /// <summary>Step 1: the window's events are taken in order; returns false when the window
    /// is to close.</summary>
    private bool TakeEvents(double now)
    {
        _pump.Tick(now);
        while (_window.Poll(out var e))
        {
            if (_pump.Add(e, now)) continue;
            switch (e.Kind)
            {
                case WindowEventKind.CloseRequested:
                    // The window's close button acts as the back key: the first press opens the
                    // exit dialog (which saves the game), a press while it is open leaves; when
                    // the back key would be refused the program closes at once, without saving
                    // over the last saved game.
                    if (WindowClose.Request(_scene)) _closing = true;
                    if (_closing) return false;
                    break;
                case WindowEventKind.Resized:
                case WindowEventKind.ScaleChanged:
                case WindowEventKind.Exposed:
                    _sizeChanged = true;
                    break;
                case WindowEventKind.FocusGained:
                    _focused = true;
                    break;
                case WindowEventKind.FocusLost:
                    _focused = false;
                    break;
                case WindowEventKind.Minimized:
                    _minimized = true;
                    break;
                case WindowEventKind.Restored:
                    _minimized = false;
                    _sizeChanged = true;
                    break;
            }
        }
        return !_closing;
    }

    /// <summary>Lays the table out for the window: the felt fills it, the layout works in desktop
    /// units and the camera paints at the window's real pixels.</summary>
    internal void PlaceTable() => WindowLayout.Fit(_scene, _window.PixelWidth, _window.PixelHeight, _window.PixelDensity);

    /// <summary>Step 2: notices size, focus and minimise changes, and tells the game of pause and
    /// resume; returns whether the picture must be redone.</summary>
    private bool TrackWindow()
    {
        bool changed = _sizeChanged;
        _sizeChanged = false;
        int w = _window.PixelWidth, h = _window.PixelHeight;
        if (w != _width || h != _height)
        {
            (_width, _height) = (w, h);
            changed = true;
            if (w < CommandLine.MinWidth / 4 || h < CommandLine.MinHeight / 4)
                Log.Once("window:tiny", $"The window is very small ({w} x {h}); the table is shrunk to fit.");
        }
        bool pauseChanged = _pause.Observe(_focused, _minimized);
        // The clock's own rules: minimised stops it, the focus elsewhere stops it when the
        // player's setting says so (a window never given the focus counts as focused).
        WindowActivity.Report(shown: !_minimized, focused: _minimized || !_pause.Paused);
        if (pauseChanged)
        {
            _scene.NotifyPause(_pause.Paused);
            changed = true;
        }
        if (changed)
        {
            _pacer.Invalidate();
            _record.Forget();
            _pump.Density = _window.PixelDensity;
            // The window may have gone to another display.
            _frame = _window.FrameSeconds;
        }
        return changed;
    }

    /// <summary>
    /// Steps the scene. A fault in one of the game's steps is logged (once per kind and place)
    /// and the game goes on, rather than closing the window on the player.
    /// </summary>
    private void StepScene(float dt)
    {
        try
        {
            _scene.Step(dt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var where = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
            Log.Once("step:" + e.GetType().FullName + where, $"A game step failed: {e.GetType().Name}: {e.Message} {where}");
        }
    }

    /// <summary>Paints and shows a frame; false when it was held back.</summary>
    private bool PaintNow(double now, bool mayPaintPart)
    {
        _stats.PaintBegins();
        if (!DrawFrame(null, mayPaintPart)) return false;
        _stats.PaintEnded();
        _lastPaint = now;
        Painted++;
        return true;
    }

    /// <summary>How long frames that would leave text out may be held back, from the first:
    /// long enough for the biggest face, short enough that a face that never comes shows.</summary>
    public const double MaxHold = 0.5;

    /// <summary>How often the loop looks again while it holds a frame back.</summary>
    private const double HoldPoll = 0.003;

    private double _holdingSince = double.NaN;

    /// <summary>Frames held back so far (for tests).</summary>
    public int Held { get; private set; }

    /// <summary>Paints a frame; with a path, saves it as a PNG picture before it is shown.</summary>
    /// <param name="mayPaintPart">Whether the frame may paint only what changed since the last
    /// (where the renderer keeps its frames); a screenshot is always painted whole.</param>
    /// <returns>False when the frame was held back and the window shows what it showed.</returns>
    internal bool DrawFrame(string? capturePath, bool mayPaintPart = false)
    {
        var r = _window.Renderer;
        int w = _window.PixelWidth, h = _window.PixelHeight;
        bool inPart = false;
        if (capturePath == null && _painter.MayLackText && (double.IsNaN(_holdingSince) || _window.Now - _holdingSince < MaxHold))
        {
            // Before any face of a weight is rasterised (the first frames), a frame is written
            // down first and shown only if it left no text out: the player never sees a screen
            // without its title, and the window keeps the picture it had meanwhile.
            _record.Begin(r);
            _painter.Paint(_scene, _record, _tooltip, _pump.Mouse, w, h);
            if (_painter.LacksText)
            {
                if (double.IsNaN(_holdingSince)) _holdingSince = _window.Now;
                _record.Forget();
                _painter.FrameDropped();
                Held++;
                _stats.Phase(FramePhase.Draw);
                return false;
            }
            _record.Paint(Paint.Bars, w, h, mayPaintPart: false);
        }
        // Writing a frame down costs a little: only frames that may be painted in part are, and
        // the first of them is painted whole to compare the next with.
        else if (r.KeepsFrame && mayPaintPart && capturePath == null)
        {
            _record.Begin(r);
            _painter.Paint(_scene, _record, _tooltip, _pump.Mouse, w, h);
            if (_record.Paint(Paint.Bars, w, h, mayPaintPart: true) != null)
            {
                PaintedInPart++;
                inPart = true;
            }
        }
        else
        {
            _record.Forget();
            r.BeginFrame(Paint.Bars);
            _painter.Paint(_scene, r, _tooltip, _pump.Mouse, w, h);
        }
        long pixels = inPart ? _record.PaintedPixels : (long)w * h;
        LastPaintedPixels = pixels;
        _stats.Pixels(pixels, inPart);
        IOException? failed = null;
        if (capturePath != null)
        {
            try
            {
                FrameFile.Save(r.Capture(), capturePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = new IOException($"The screenshot {capturePath} could not be written: {e.Message}", e);
            }
        }
        _stats.Phase(FramePhase.Draw);
        // Painted in part, only the rectangles painted go to the window system.
        if (inPart) r.EndFrame(_record.Painted);
        else r.EndFrame();
        _painter.FrameShown();
        _pacer.Drawn(_scene.Version);
        _holdingSince = double.NaN;
        _stats.Phase(FramePhase.Show);
        if (failed != null) throw failed;
        return true;
    }

    private int Screenshot(string path)
    {
        // Every picture is painted before the shot, so it shows the real table.
        _painter.Complete(_scene);
        try
        {
            DrawFrame(path);
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        Log.Info($"Screenshot saved to {path} ({_window.PixelWidth} x {_window.PixelHeight}) at {_scene.Clock.TimeExact:0.00} s.");
        if (GameManager.Instance is { } table) Log.Info("Table: " + TableSummary.Of(table));
        _scene.NotifyQuit();
        return 0;
    }

    private bool _collectDue;

    /// <summary>The collection after painting, in a turn that paints nothing and is about to
    /// wait: a full compacting collection takes milliseconds, which on top of a frame's painting
    /// would make that frame late.</summary>
    private void CollectIfDue()
    {
        if (!_collectDue) return;
        _collectDue = false;
        _stats.CollectBegins();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _stats.Collected();
    }

    private void Sleep(double? seconds)
    {
        _stats.WaitBegins();
        _window.Wait(seconds);
        _stats.WaitEnded();
    }

    /// <summary>The host's own next due moment, in seconds from now: a tooltip to show, a
    /// scripted click, a screenshot.</summary>
    private double? HostDueIn(double now)
    {
        double? due = null;
        if (_tooltip == null && HoveredTooltip() != null) due = _pump.LastMoveTime + TooltipDelay - now;
        if (_pump.NextPadRepeat is double repeat) due = due.HasValue ? Math.Min(due.Value, repeat - now) : repeat - now;
        double game = _scene.Clock.TimeExact;
        var s = _script.DueIn(game);
        if (s.HasValue) due = due.HasValue ? Math.Min(due.Value, s.Value) : s;
        if (_options.ScreenshotPath != null)
        {
            double shot = _options.ScreenshotAt - game;
            due = due.HasValue ? Math.Min(due.Value, shot) : shot;
        }
        return due;
    }

    private string? HoveredTooltip()
    {
        var hovered = _scene.Pointer.Hovered;
        if (hovered is Button b && b.Interactable && !b.IsPressed && !string.IsNullOrEmpty(b.Tooltip) && !_scene.Input.IsPointerDown && !ReferenceEquals(hovered, _pressedUnder))
            return b.Tooltip;
        return null;
    }

    // The control under the pointer at its last press: its tooltip stays away until the pointer
    // has left it, as the player knows what it does and what it opened must not be covered.
    private UiElement? _pressedUnder;
    private int _pressesSeen;

    private bool UpdateTooltip(double now)
    {
        if (_pump.Presses != _pressesSeen)
        {
            _pressesSeen = _pump.Presses;
            _pressedUnder = _scene.Pointer.Hovered;
        }
        else if (!ReferenceEquals(_scene.Pointer.Hovered, _pressedUnder)) _pressedUnder = null;
        var text = HoveredTooltip();
        string? show = text != null && now - _pump.LastMoveTime >= TooltipDelay - 1e-3 ? text : null;
        if (show == _tooltip) return false;
        _tooltip = show;
        return true;
    }
}

/// <summary>Saves a frame as a PNG picture, making its folder.</summary>
public static class FrameFile
{
    public static void Save(Solitaire.Art.RgbaImage image, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        image.SavePng(path);
    }
}

/// <summary>A one-line account of the table (for the log after a screenshot, and for tests
/// that drive the window from outside).</summary>
public static class TableSummary
{
    public readonly record struct Counts(int Stock, int Waste, int Foundations, int FaceUp);

    public static Counts Count(GameManager table)
    {
        int foundations = 0, up = 0;
        for (int code = PileCode.FirstFoundation; code <= PileCode.LastFoundation; code++) foundations += TableCards.Pile(table, code).Count;
        foreach (var q in TableCards.All(table))
        {
            if (q.isShow) up++;
        }
        // The waste holds the cards turned from the stock, face up; the stock the rest.
        return new Counts(table.ListForCode(PileCode.Stock)?.Count ?? 0, table.ListForCode(PileCode.Waste)?.Count ?? 0, foundations, up);
    }

    public static string Of(GameManager table)
    {
        var c = Count(table);
        return $"stock {c.Stock}, waste {c.Waste}, foundations {c.Foundations}, face up {c.FaceUp}";
    }
}
