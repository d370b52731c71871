using System.Diagnostics;
using System.Numerics;
using Engine;
using Solitaire.Desktop.Platform;

namespace Solitaire.Desktop;

/// <summary>Paints the scene with the table drawer and the canvas drawer, over the texture and
/// font caches of one renderer.</summary>
public sealed class ScenePainter : IScenePainter, IDisposable
{
    private readonly TableDrawer _table = new();
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly UiDrawer _ui;

    public ScenePainter(IFrameRenderer renderer, IArtSource art)
    {
        _textures = new TextureCache(art, renderer);
        _fonts = new FontCache(renderer, FontLocator.Find(bold: false), FontLocator.Find(bold: true));
        _ui = new UiDrawer(_textures, _fonts);
    }

    public TextureCache Textures => _textures;

    internal FontCache Fonts => _fonts;

    public bool Busy => _textures.Busy || _fonts.Busy || _fonts.HasStandIns;

    private bool _paintedOnce;

    /// <summary>Whether what the scene shows is painted and nothing is still being made: a frame
    /// has been painted (which asks for every picture it needs) and no picture or face is on its way.</summary>
    public bool Ready => _paintedOnce && !Busy;

    public bool Update(Scene scene) =>
        _textures.Update(scene.Camera.PixelsPerUnit, scene.Camera.Viewport) | _fonts.Update();

    public bool MayLackText => _fonts.MayLackText;

    public bool LacksText => _fonts.LacksText;

    public void FrameDropped() => _fonts.FrameDropped();

    public void Complete(Scene scene)
    {
        _textures.Complete(scene.Camera.PixelsPerUnit, scene.Camera.Viewport);
        _fonts.Unhurried();
    }

    public void Paint(Scene scene, IFrameRenderer renderer, string? tooltip, Vector2 pointer, int width, int height)
    {
        // A loading screen covers the whole table: drawing the table and the menu under it was
        // most of such a frame's cost with the software renderer.
        if (_ui.Prepare(scene)) _table.Want(scene, _textures);
        else _table.Draw(scene, _textures, renderer);
        _ui.Draw(scene, renderer);
        _paintedOnce = true;
        if (tooltip != null) _ui.DrawTooltip(renderer, tooltip, pointer, width, height, HoveredRect(scene));
    }

    /// <summary>The control under the pointer, in window pixels (y down), for its tooltip to keep clear of.</summary>
    internal static RectF? HoveredRect(Scene scene)
    {
        var rect = scene.Pointer.Hovered?.Owner.GetComponent<UiRect>();
        if (rect == null) return null;
        var c = rect.CanvasRect;
        var a = scene.Ui.CanvasToScreen(new Vector2(c.X, c.Top));
        var b = scene.Ui.CanvasToScreen(new Vector2(c.Right, c.Y));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    public void FrameShown() => _fonts.EndFrame();

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }
}

/// <summary>
/// The desktop program: one resizable window showing the game scene letterboxed to the table's
/// aspect, fed with the window's events, with sound on the audio device. The loop itself is
/// <see cref="DesktopLoop"/>; this opens and closes what it runs on.
/// </summary>
public sealed partial class DesktopApp : IDisposable
{
    public const string Title = "Solitaire";

    /// <summary>How long the pointer rests on a button before its tooltip shows.</summary>
    public const double TooltipDelay = DesktopLoop.TooltipDelay;

    private readonly DesktopOptions _options;
    private readonly Func<GameOptions, Scene> _build;
    private IGameWindow? _window;
    private ScenePainter? _painter;
    private DeviceSound? _sound;

    /// <summary>A program for the options; <paramref name="build"/> makes the scene (the game's
    /// by default; tools may show another).</summary>
    public DesktopApp(DesktopOptions options, Func<GameOptions, Scene>? build = null)
    {
        _options = options;
        _build = build ?? GameScene.Build;
    }

    public static int Run(DesktopOptions options, Func<GameOptions, Scene>? build = null)
    {
        using var app = new DesktopApp(options, build);
        return app.RunProgram();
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

    private int RunProgram()
    {
        _window = Backend.OpenWindow(Title, _options, CommandLine.MinWidth, CommandLine.MinHeight, out var startLine, out var fault);
        if (_window == null)
        {
            Log.Error(fault ?? "No window can be opened.");
            return CommandLine.EnvironmentExitCode;
        }

        // Something on screen at once, before the scene and the pictures are ready.
        var r = _window.Renderer;
        r.BeginFrame(Paint.Bars);
        r.FillRect(new RectF(0, 0, _window.PixelWidth, _window.PixelHeight), Paint.Felt(0));
        r.EndFrame();
        Log.Info($"Window open {SinceProcessStart():0} ms after start.");
        Log.Info(startLine);

        _painter = new ScenePainter(r, ArtSources.Default());
        if (_options.GalleryDir != null) return RunGallery(_options.GalleryDir);
        _sound = DeviceSound.Open(SoundBanks.Default());
        DesktopLoop? loop = null;
        var scene = _build(new GameOptions
        {
            Seed = _options.Seed,
            Deal = _options.Deal,
            Preferences = DataFolder.OpenPreferences(_options.DataDir),
            Host = new LoggingHostBridge(),
            Sound = _sound,
            ToggleFullScreen = () => loop?.RequestFullScreen(),
            Rumble = RumbleOf(_window),
            DoubleClickSeconds = (float)_window.DoubleClickSeconds,
            Layout = _options.Layout,
            PicturesReady = () => _painter.Ready,
        });
        loop = new DesktopLoop(_window, scene, _painter, new LoopOptions(
            _options.ScreenshotPath, _options.ScreenshotAt, _options.Clicks,
            Stats: Environment.GetEnvironmentVariable("SOLITAIRE_FRAME_STATS") is { Length: > 0 }));
        return loop.Run();
    }

    private static Action<float, float> RumbleOf(IGameWindow window) => (strength, seconds) => window.Rumble(strength, seconds);

    public void Dispose()
    {
        _painter?.Dispose();
        _sound?.Dispose();
        _window?.Dispose();
    }
}
