using System.Diagnostics;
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
/// <item>the table's viewport is fitted to the window and the game hears of pause and resume;</item>
/// <item>one step's worth of input is fed (motion, then at most one press, release or key) with the
/// scripted clicks, and the scene steps by the real time that passed;</item>
/// <item>pictures are painted and uploaded, the tooltip is updated, a due screenshot is taken;</item>
/// <item>the window is painted if its picture changed, at most once a display frame unless input
/// changed it;</item>
/// <item>the loop sleeps in the window's wait: not at all while input is queued, a frame while
/// something moves, otherwise until the next due timer or an event.</item>
/// </list>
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

    // Frame statistics, logged every few seconds when asked for: how often the loop stepped,
    // painted and slept, what painting cost and whether it allocated.
    private int _statSteps, _statDraws, _statPart, _statMoving, _statIdle;
    private double _statSince, _statDrawCpu, _statDrawWall;
    private long _statAllocated;
    private long _statPixels, _statMostPixels;
    // The longest turn of the loop (input, step, art, paint) without its waits: a turn is a
    // frame the player may see stall.
    private double _turnStart = double.NaN, _turnWaited, _statLongestTurn;
    // Where the time of a turn went, to tell a long one's cause: the phases in the order the
    // loop runs them; a turn over LongTurn is logged with them.
    private static readonly string[] PhaseNames = { "events", "step", "art", "collect", "draw", "show" };
    private static readonly double LongTurn = double.TryParse(Environment.GetEnvironmentVariable("SOLITAIRE_LONG_TURN_MS"), System.Globalization.CultureInfo.InvariantCulture, out var ms) ? ms / 1000 : 0.010;
    private readonly double[] _phases = new double[6], _longestPhases = new double[6];
    private double _phaseMark, _runStart;
    private double _motionSince = double.NaN, _motionLastPaint;
    private int _motionFrames;

    public DesktopLoop(IGameWindow window, Scene scene, IScenePainter painter, LoopOptions? options = null)
    {
        _window = window;
        _scene = scene;
        _painter = painter;
        _options = options ?? new LoopOptions();
        _script = new ScriptedClicks(_options.Clicks ?? Array.Empty<ScriptedClick>());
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
        double start = _window.Now;
        double last = start;
        _statSince = start;
        _runStart = start;
        bool afterIdle = false;
        PlaceTable();
        while (true)
        {
            double now = _window.Now;
            if (_options.Stats) NoteTurn(now);
            // Put as the wait's budget below is (start + limit - now), so that a budget of
            // nothing always ends the run: "now - start >= limit" can round the other way and
            // leave the loop spinning at its limit without waiting.
            if (maxSeconds is double limit && now >= start + limit) break;
            TakeEvents(now);
            if (_closing) break;
            bool windowChanged = TrackWindow();
            Phase(0);

            // A press that waited in the queue (a frame that took long, a busy machine) is stepped
            // at the moment it happened, so the game's own timing of taps and double taps sees
            // the player's rhythm, not the loop's.
            double stepAt = now;
            if (_pump.NextDiscreteTime is double happened && happened < now) stepAt = Math.Max(happened, last);
            if (stepAt < now && !afterIdle)
            {
                // Catching up with queued input: the frames the stall swallowed are stepped first
                // (not painted), so what moved between two presses has moved when the second
                // comes, as it would have on screen.
                for (int guard = 0; stepAt - last > _frame && guard < 100_000; guard++)
                {
                    StepScene((float)_frame);
                    last += _frame;
                }
            }
            float dt = FramePacer.StepDelta(stepAt - last, afterIdle || stepAt < now);
            last = stepAt;
            afterIdle = false;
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
            if (_scene.QuitRequested) break;
            if (_options.Stats) Stats(now);
            Phase(1);

            bool art = _painter.Update(_scene);
            Phase(2);
            // Painting leaves megabytes of scratch buffers behind: they are handed back once it is
            // over, rather than kept for the rest of the game (see CollectIfDue).
            if (_wasBusy && !_painter.Busy) _collectDue = true;
            _wasBusy = _painter.Busy;
            bool tip = UpdateTooltip(now);

            if (_options.ScreenshotPath != null && _scene.Clock.TimeExact >= _options.ScreenshotAt - FrameClock.Epsilon)
            {
                return Screenshot(_options.ScreenshotPath);
            }

            bool forced = presses || windowChanged || art || tip;
            bool painted = false;
            if (!_minimized && _pacer.NeedsDraw(_scene.Version, forced))
            {
                // Animation is painted once a display frame; what the player did, at once.
                double due = _lastPaint + _frame * 0.9;
                if (forced || now >= due)
                {
                    // Any frame may be painted in part, the comparison with the frame before
                    // finding what changed (a card dragged, a tooltip, a panel that came); only
                    // what the window did (a new size, a picture uncovered, the focus) or the
                    // game's pause repaints it all.
                    if (!PaintNow(now, !windowChanged))
                    {
                        // Held back for want of a face: look again soon, it is on its way.
                        Sleep(HoldPoll);
                        _statMoving++;
                        continue;
                    }
                    painted = true;
                }
                else if (!_pump.HasPending)
                {
                    CollectIfDue();
                    Sleep(due - now);
                    _statMoving++;
                    continue;
                }
            }
            if (_pump.HasPending) continue;

            double? sceneDue = _scene.NextWakeTime() is double d ? d - _scene.Clock.TimeExact : null;
            // A picture that changed on this step may be a frame of an animation that only the
            // next step shows to have ended: look again one frame on.
            bool moving = painted || sceneDue is <= 0 || _scene.Input.IsPointerDown || _painter.Busy || _pacer.NeedsDraw(_scene.Version, false);
            if (_options.Stats) NoteMotion(moving && !_minimized, painted, now);
            if (moving && !_minimized)
            {
                // Something moves: look again at the next frame (or sooner, on input).
                if (!painted) CollectIfDue();
                double next = Math.Max(0, _lastPaint + _frame - _window.Now);
                Sleep(Math.Max(next, 0.001));
                _statMoving++;
                continue;
            }
            double? budget = FramePacer.WaitBudget(sceneDue, HostDueIn(now));
            if (maxSeconds is double end) budget = Math.Min(budget ?? double.MaxValue, start + end - now);
            // A minimised game still keeps its timers, but no faster than a few times a second.
            if (_minimized && budget.HasValue) budget = Math.Max(budget.Value, 0.1);
            CollectIfDue();
            if (budget is not <= 0) Sleep(budget);
            afterIdle = true;
            _statIdle++;
        }
        _scene.NotifyQuit();
        return 0;
    }

    private void TakeEvents(double now)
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
                    if (_closing) return;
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
    }

    /// <summary>Lays the table out for the window: the felt fills it, the layout works in desktop
    /// units and the camera paints at the window's real pixels.</summary>
    internal void PlaceTable() => WindowLayout.Fit(_scene, _window.PixelWidth, _window.PixelHeight, _window.PixelDensity);

    /// <summary>Notices size, focus and minimise changes; returns whether the picture must be redone.</summary>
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
        var cpu0 = _options.Stats ? Process.GetCurrentProcess().TotalProcessorTime : TimeSpan.Zero;
        double wall0 = _window.Now;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        if (!DrawFrame(null, mayPaintPart)) return false;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        _lastPaint = now;
        Painted++;
        _statDraws++;
        if (_options.Stats)
        {
            _statAllocated += allocated;
            _statDrawWall += (_window.Now - wall0) * 1000;
            _statDrawCpu += (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        }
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
                Phase(4);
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
                _statPart++;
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
        _statPixels += pixels;
        if (pixels > _statMostPixels) _statMostPixels = pixels;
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
        Phase(4);
        // Painted in part, only the rectangles painted go to the window system.
        if (inPart) r.EndFrame(_record.Painted);
        else r.EndFrame();
        _painter.FrameShown();
        _pacer.Drawn(_scene.Version);
        _holdingSince = double.NaN;
        Phase(5);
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

    /// <summary>Times each run of animation (a deal, a flight home) from its first painted frame
    /// to its last, and logs its frame rate when it lasted a second or more.</summary>
    private void NoteMotion(bool moving, bool painted, double now)
    {
        if (moving)
        {
            if (!painted) return;
            if (double.IsNaN(_motionSince)) _motionSince = now;
            _motionFrames++;
            _motionLastPaint = now;
            return;
        }
        if (double.IsNaN(_motionSince)) return;
        double span = _motionLastPaint - _motionSince;
        if (span >= 1.0 && _motionFrames > 1)
            Log.Info($"motion: {_motionFrames} frames painted in {span:0.00} s ({(_motionFrames - 1) / span:0.0} a second)");
        _motionSince = double.NaN;
        _motionFrames = 0;
    }

    private bool _collectDue;

    /// <summary>The collection after painting, in a turn that paints nothing and is about to
    /// wait: a full compacting collection takes milliseconds, which on top of a frame's painting
    /// would make that frame late.</summary>
    private void CollectIfDue()
    {
        if (!_collectDue) return;
        _collectDue = false;
        Phase(2);
        long before = _options.Stats ? GC.GetTotalMemory(false) : 0;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Phase(3);
        if (_options.Stats) Log.Info($"collected after painting at {_window.Now - _runStart:0.000} s: heap {before / 1024} kB to {GC.GetTotalMemory(false) / 1024} kB");
    }

    private void Sleep(double? seconds)
    {
        if (!_options.Stats)
        {
            _window.Wait(seconds);
            return;
        }
        double w0 = _window.Now;
        _window.Wait(seconds);
        _turnWaited += _window.Now - w0;
        _phaseMark = _window.Now;
    }

    /// <summary>Adds the time since the last mark to a phase of this turn (frame statistics only).</summary>
    private void Phase(int index)
    {
        if (!_options.Stats) return;
        double t = _window.Now;
        _phases[index] += t - _phaseMark;
        _phaseMark = t;
    }

    private void NoteTurn(double now)
    {
        if (!double.IsNaN(_turnStart))
        {
            double turn = now - _turnStart - _turnWaited;
            if (turn > _statLongestTurn)
            {
                _statLongestTurn = turn;
                Array.Copy(_phases, _longestPhases, _phases.Length);
            }
            if (turn > LongTurn) Log.Info($"long turn: {turn * 1000:0.0} ms at {_turnStart - _runStart:0.000} s ({Phases(_phases)})");
        }
        Array.Clear(_phases);
        _turnStart = now;
        _phaseMark = now;
        _turnWaited = 0;
    }

    private static string Phases(double[] phases)
    {
        var parts = new List<string>();
        for (int i = 0; i < phases.Length; i++)
        {
            if (phases[i] >= 0.0005) parts.Add($"{PhaseNames[i]} {phases[i] * 1000:0.0}");
        }
        return parts.Count == 0 ? "nothing measurable" : string.Join(", ", parts);
    }

    private void Stats(double now)
    {
        _statSteps++;
        if (now - _statSince < 5.0) return;
        var due = _scene.NextWakeTime();
        double span = now - _statSince;
        Log.Info($"frames: {_statSteps} steps, {_statDraws} painted ({_statDraws / span:0.0} a second, {_statPart} in part), {_statMoving} awake for motion, {_statIdle} slept in {span:0.0} s; " +
                 $"painting took {_statDrawCpu:0} ms of CPU, {_statDrawWall:0} ms of wall time, allocated {_statAllocated} bytes; " +
                 $"painted {(_statDraws == 0 ? 0 : _statPixels / _statDraws)} pixels a frame (most {_statMostPixels}, window {_width * (long)_height}); longest turn {_statLongestTurn * 1000:0} ms ({Phases(_longestPhases)}); " +
                 $"next due in {(due.HasValue ? (due.Value - _scene.Clock.TimeExact).ToString("0.000") : "never")} s, pointer down {_scene.Input.IsPointerDown}, painting {_painter.Busy}");
        _statSteps = _statDraws = _statPart = _statMoving = _statIdle = 0;
        _statDrawCpu = _statDrawWall = 0;
        _statAllocated = 0;
        _statPixels = _statMostPixels = 0;
        _statLongestTurn = 0;
        _statSince = now;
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
        for (int code = 8; code <= 11; code++) foundations += TableCards.Pile(table, code).Count;
        foreach (var q in TableCards.All(table))
        {
            if (q.isShow) up++;
        }
        // The waste holds the cards turned from the stock, face up; the stock the rest.
        return new Counts(table.ListForCode(14)?.Count ?? 0, table.ListForCode(13)?.Count ?? 0, foundations, up);
    }

    public static string Of(GameManager table)
    {
        var c = Count(table);
        return $"stock {c.Stock}, waste {c.Waste}, foundations {c.Foundations}, face up {c.FaceUp}";
    }
}
