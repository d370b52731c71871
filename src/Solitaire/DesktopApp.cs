using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace Solitaire.Desktop;

/// <summary>
/// The desktop program: one resizable window showing the game scene letterboxed to the table's
/// aspect, fed with the window's pointer and keys, with sound on the audio device. The loop
/// paints only when the picture changed and otherwise sleeps until input or the next due timer.
/// </summary>
public sealed partial class DesktopApp : IDisposable
{
    public const string Title = "Solitaire";

    /// <summary>How long the pointer rests on a button before its tooltip shows.</summary>
    public const double TooltipDelay = 0.6;

    private readonly DesktopOptions _options;
    private readonly FramePacer _pacer = new();
    private readonly InputPump _pump = new();
    private readonly TableDrawer _table = new();
    private readonly ScriptedClicks _script;
    private Scene _scene = null!;
    private TextureCache _textures = null!;
    private FontCache _fonts = null!;
    private UiDrawer _ui = null!;
    private DeviceSound _sound = null!;
    private bool _polled;
    private int _windowW, _windowH;
    private readonly PauseTracker _pause = new();
    private bool _focused, _minimized, _closeSeen;
    private string? _tooltip;
    private bool _closing;
    private bool _painting;

    // Frame statistics, logged every few seconds when SOLITAIRE_FRAME_STATS is set: how often the
    // loop stepped, painted and slept, and why it stayed awake.
    private readonly bool _stats = Environment.GetEnvironmentVariable("SOLITAIRE_FRAME_STATS") is { Length: > 0 };
    private int _statSteps, _statDraws, _statMoving, _statIdle;
    private double _statSince, _statDrawCpu, _statDrawWall;

    private readonly Func<GameOptions, Scene> _build;

    /// <summary>The game asked for a full-screen switch that the window has not made yet.</summary>
    private bool _fullScreenWanted;

    /// <summary>A program for the options; <paramref name="build"/> makes the scene (the game's
    /// by default; tools may show another).</summary>
    public DesktopApp(DesktopOptions options, Func<GameOptions, Scene>? build = null)
    {
        _options = options;
        _build = build ?? GameScene.Build;
        _script = new ScriptedClicks(options.Clicks);
    }

    public static int Run(DesktopOptions options, Func<GameOptions, Scene>? build = null)
    {
        using var app = new DesktopApp(options, build);
        return app.RunLoop();
    }

    private static double SinceProcessStart()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    private int RunLoop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return 1;
        }
        Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
        // Everything is flat; a mirrored element turns its triangles round and must not be culled.
        Rlgl.DisableBackfaceCulling();
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(hz is >= 30 and <= 240 ? hz : 60);
        (_windowW, _windowH) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // Something on screen at once, before the scene and the pictures are ready.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Paint.Bars);
        var first = WindowLayout.TableViewport(_windowW, _windowH, 1.6f);
        Raylib.DrawRectangle((int)first.X, (int)first.Y, (int)first.Width, (int)first.Height, Paint.Felt(0));
        Raylib.EndDrawing();
        _polled = true;
        Log.Info($"Window open {SinceProcessStart():0} ms after start.");

        _textures = new TextureCache(ArtSources.Default());
        _fonts = new FontCache(FontLocator.Find(bold: false), FontLocator.Find(bold: true));
        _ui = new UiDrawer(_textures, _fonts);
        _sound = DeviceSound.Open(SoundBanks.Default());
        if (_options.GalleryDir != null) return RunGallery(_options.GalleryDir);
        _scene = _build(new GameOptions
        {
            Seed = _options.Seed,
            Preferences = DataFolder.OpenPreferences(_options.DataDir),
            Host = new LoggingHostBridge(),
            Sound = _sound,
            // A second request before the window has answered takes the first back.
            ToggleFullScreen = () => _fullScreenWanted = !_fullScreenWanted,
        });
        PlaceTable();
        return Loop();
    }

    /// <summary>Puts the table's viewport in the letterbox of the current window size.</summary>
    private void PlaceTable() =>
        _scene.Camera.Viewport = WindowLayout.TableViewport(_windowW, _windowH, _scene.Camera.Aspect);

    private int Loop()
    {
        double last = Raylib.GetTime();
        bool afterIdle = false;
        while (true)
        {
            double now = Raylib.GetTime();
            CollectInput(now);
            // Each press of the close button is one request (the flag may stay raised a while).
            bool closeFlag = Raylib.WindowShouldClose();
            if (closeFlag && !_closeSeen) OnWindowCloseRequested();
            _closeSeen = closeFlag;
            if (_closing) break;
            bool windowChanged = TrackWindow();

            float dt = FramePacer.StepDelta(now - last, afterIdle);
            last = now;
            afterIdle = false;
            PlaceTable();
            bool presses = _pump.Feed(_scene.Input);
            _script.Feed(_scene);
            StepScene(dt);
            if (_fullScreenWanted)
            {
                _fullScreenWanted = false;
                Raylib.ToggleBorderlessWindowed();
            }
            if (_scene.QuitRequested) break;
            if (_stats) Stats(now);

            bool art = _textures.Update(_scene.Camera.PixelsPerUnit, _scene.Camera.Viewport);
            if (_painting && !_textures.Busy)
            {
                // Painting leaves megabytes of scratch buffers behind; hand them back now rather
                // than keep them for the rest of the game.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            _painting = _textures.Busy;
            bool tip = UpdateTooltip(now);

            if (_options.ScreenshotPath != null && _scene.Clock.TimeExact >= _options.ScreenshotAt - FrameClock.Epsilon)
            {
                return Screenshot(_options.ScreenshotPath);
            }

            if (!_minimized && _pacer.NeedsDraw(_scene.Version, presses || windowChanged || art || tip))
            {
                var cpu0 = _stats ? Process.GetCurrentProcess().TotalProcessorTime : TimeSpan.Zero;
                double wall0 = Raylib.GetTime();
                DrawFrame(null);
                _statDraws++;
                if (_stats)
                {
                    _statDrawCpu += (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
                    _statDrawWall += (Raylib.GetTime() - wall0) * 1000;
                }
                continue;
            }

            double? sceneDue = _scene.NextWakeTime() is double due ? due - _scene.Clock.TimeExact : null;
            bool moving = sceneDue is <= 0 || _scene.Input.IsPointerDown || _textures.Busy;
            if (moving && !_minimized)
            {
                // Something moves without changing the picture this step: look again next frame.
                Wait(FramePacer.FrameInterval);
                _statMoving++;
                continue;
            }
            Wait(FramePacer.WaitBudget(_minimized ? Math.Max(sceneDue ?? 0, FramePacer.PollInterval) : sceneDue, HostDueIn(now)));
            afterIdle = true;
            _statIdle++;
        }
        _scene.NotifyQuit();
        return 0;
    }

    /// <summary>
    /// Steps the scene. A fault in one of the game's steps is logged (once per kind and place)
    /// and the game goes on, as the engine the game was written for does, rather than closing the
    /// window on the player.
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

    private void Stats(double now)
    {
        _statSteps++;
        if (now - _statSince < 5.0) return;
        var due = _scene.NextWakeTime();
        Log.Info($"frames: {_statSteps} steps, {_statDraws} painted, {_statMoving} awake for motion, {_statIdle} slept in {now - _statSince:0.0} s; painting took {_statDrawCpu:0} ms of CPU, {_statDrawWall:0} ms of wall time; " +
                 $"next due in {(due.HasValue ? (due.Value - _scene.Clock.TimeExact).ToString("0.000") : "never")} s, pointer down {_scene.Input.IsPointerDown}, painting {_textures.Busy}");
        _statSteps = _statDraws = _statMoving = _statIdle = 0;
        _statDrawCpu = _statDrawWall = 0;
        _statSince = now;
    }

    /// <summary>
    /// The window's close button acts as the back key: the first press opens the exit dialog
    /// (which saves the game), a press while it is open leaves; when the back key would be
    /// refused the program closes at once, without saving over the last saved game.
    /// </summary>
    private void OnWindowCloseRequested()
    {
        if (WindowClose.Request(_scene)) _closing = true;
    }

    private void CollectInput(double now)
    {
        if (!_polled) return;
        _polled = false;
        _pump.Collect(now);
    }

    /// <summary>Notices size, focus and minimise changes; returns whether the picture must be redone.</summary>
    private bool TrackWindow()
    {
        bool changed = false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != _windowW || h != _windowH)
        {
            (_windowW, _windowH) = (w, h);
            changed = true;
            if (w < CommandLine.MinWidth / 4 || h < CommandLine.MinHeight / 4)
                Log.Once("window:tiny", $"The window is very small ({w} x {h}); the table is shrunk to fit.");
        }
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        _focused = focused;
        if (minimized != _minimized)
        {
            _minimized = minimized;
            changed = true;
        }
        if (_pause.Observe(focused, minimized))
        {
            _scene.NotifyPause(_pause.Paused);
            changed = true;
        }
        if (changed) _pacer.Invalidate();
        return changed;
    }

    private bool WindowStateMoved() =>
        Raylib.GetScreenWidth() != _windowW || Raylib.GetScreenHeight() != _windowH
        || Raylib.IsWindowMinimized() != _minimized || Raylib.IsWindowFocused() != _focused;

    /// <summary>The host's own next due moment, in seconds from now: a tooltip to show, a
    /// scripted click, a screenshot.</summary>
    private double? HostDueIn(double now)
    {
        double? due = null;
        if (_tooltip == null && HoveredTooltip() != null) due = _pump.LastMoveTime + TooltipDelay - now;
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
        if (_scene.Pointer.Hovered is Button b && b.Interactable && !b.IsPressed && !string.IsNullOrEmpty(b.Tooltip) && !_scene.Input.IsPointerDown)
            return b.Tooltip;
        return null;
    }

    private bool UpdateTooltip(double now)
    {
        var text = HoveredTooltip();
        string? show = text != null && now - _pump.LastMoveTime >= TooltipDelay - 1e-3 ? text : null;
        if (show == _tooltip) return false;
        _tooltip = show;
        return true;
    }

    /// <summary>Sleeps in short slices, polling input, until the budget is spent or something
    /// arrives. A null budget waits for input alone.</summary>
    private void Wait(double? budget)
    {
        double start = Raylib.GetTime();
        while (true)
        {
            double? remaining = budget.HasValue ? budget.Value - (Raylib.GetTime() - start) : null;
            if (remaining is <= 0) return;
            int ms = (int)Math.Ceiling(FramePacer.SliceOf(remaining) * 1000.0);
            if (ms > 0) Thread.Sleep(ms);
            Raylib.PollInputEvents();
            _polled = true;
            bool arrived = _pump.Collect(Raylib.GetTime());
            _polled = false;
            if (arrived || Raylib.WindowShouldClose() || WindowStateMoved()) return;
        }
    }

    private void DrawFrame(string? capturePath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Paint.Bars);
        _table.Draw(_scene, _textures);
        _ui.Draw(_scene);
        if (_tooltip != null) _ui.DrawTooltip(_tooltip, _pump.Mouse, _windowW, _windowH);
        bool captured = capturePath == null || Capture(capturePath);
        Raylib.EndDrawing();
        _polled = true;
        _fonts.EndFrame();
        _pacer.Drawn(_scene.Version);
        if (!captured) throw new IOException($"The screenshot {capturePath} could not be written.");
    }

    private static bool Capture(string path)
    {
        // Read the frame before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private int Screenshot(string path)
    {
        // Every picture is painted before the shot, so it shows the real table.
        _textures.Complete(_scene.Camera.PixelsPerUnit, _scene.Camera.Viewport);
        try
        {
            DrawFrame(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return 1;
        }
        Log.Info($"Screenshot saved to {path} ({_windowW} x {_windowH}) at {_scene.Clock.TimeExact:0.00} s.");
        _scene.NotifyQuit();
        return 0;
    }

    public void Dispose()
    {
        _textures?.Dispose();
        _fonts?.Dispose();
        _sound?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
