using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

/// <summary>
/// One frame of the dealt table with its tool bar and a tooltip, painted by SDL's software
/// renderer into a 1280 x 800 picture in memory (what the window shows under Xvfb, without the
/// X server's copy). The frame must not allocate, and its time is what each frame of the deal costs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PaintBench
{
    private Scene _scene = null!;
    private SdlRenderer _renderer = null!;
    private ScenePainter _painter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false });
        _scene.Camera.Viewport = WindowLayout.TableViewport(1280, 800, _scene.Camera.Aspect);
        _scene.RunPendingSteps();
        new ScenePlayer(_scene).StartFirstGame();
        _renderer = SdlRenderer.Offscreen(1280, 800) ?? throw new InvalidOperationException("no software renderer");
        _painter = new ScenePainter(_renderer, ArtSources.Default());
        _painter.Complete(_scene);
        for (int i = 0; i < 3; i++) PaintFrame();
    }

    [Benchmark]
    public void PaintFrame()
    {
        _renderer.BeginFrame(new Solitaire.Art.Rgba(14, 16, 18));
        _painter.Paint(_scene, _renderer, "Take a move back (Ctrl+Z)", new Vector2(600, 40), 1280, 800);
        _renderer.EndFrame();
        _painter.FrameShown();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _painter.Dispose();
        _renderer.Dispose();
    }
}
