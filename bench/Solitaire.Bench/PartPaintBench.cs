using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

/// <summary>
/// One frame of a drag as the desktop program paints it: the sixth pile's face-up card held and
/// moved a step round a circle of 150 pixels, the scene stepped, the frame written down and only
/// what changed painted again by SDL's software renderer into a picture in memory, in the layout
/// that fills the window. What such a frame costs should follow the card, not the window.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PartPaintBench
{
    private Scene _scene = null!;
    private ScenePlayer _player = null!;
    private SdlRenderer _renderer = null!;
    private ScenePainter _painter = null!;
    private readonly FrameRecord _record = new();
    private Vector2 _centre;
    private int _step;

    [Params("1280x800", "3840x2160")]
    public string Size = "1280x800";

    private int _w, _h;

    [GlobalSetup]
    public void Setup()
    {
        var wh = Size.Split('x');
        (_w, _h) = (int.Parse(wh[0]), int.Parse(wh[1]));
        _scene = GameScene.Build(new GameOptions { Seed = 11, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge() });
        _renderer = SdlRenderer.Offscreen(_w, _h) ?? throw new InvalidOperationException("no software renderer");
        _painter = new ScenePainter(_renderer, ArtSources.Default());
        WindowLayout.Fit(_scene, _w, _h);
        _player = new ScenePlayer(_scene);
        _player.StartFirstGame();
        _player.WaitIdle();
        _painter.Complete(_scene);
        var card = TableCards.Pile(_player.Table, 6)[^1];
        var at = _player.Screen(TableCards.Pos(card));
        _scene.Input.PressPointer(at);
        _centre = at - new Vector2(150, 0);
        long pixels = 0;
        for (int i = 0; i < 120; i++)
        {
            Frame();
            pixels += _record.PaintedPixels;
        }
        // A frame of the drag paints the card's old and new place, and no more.
        if (pixels / 120 < 1000 || pixels / 120 > (long)_w * _h / 4) throw new InvalidOperationException($"{pixels / 120} pixels painted a frame: the card is not being dragged");
        Console.WriteLine($"// {pixels / 120} pixels painted a frame");
    }

    [Benchmark]
    public void Frame()
    {
        float a = 2 * MathF.PI * (++_step % 60) / 60f;
        _scene.Input.MovePointer(_centre + 150 * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        _player.Step();
        _painter.Update(_scene);
        _record.Begin(_renderer);
        _painter.Paint(_scene, _record, null, _scene.Input.PointerPosition, _w, _h);
        _record.Paint(new Solitaire.Art.Rgba(14, 16, 18), _w, _h, mayPaintPart: true);
        // Showing runs the renderer's queue of calls.
        _renderer.EndFrame(_record.Painted);
        _painter.FrameShown();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _painter.Dispose();
        _renderer.Dispose();
    }
}

/// <summary>
/// A whole deal as the desktop program paints it: a new game from the dealt table, every frame
/// until the last card lies still stepped and painted in part (the cards fly from the stock, the
/// last of each pile turning over as it goes) by SDL's software renderer into a picture in memory.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DealPaintBench
{
    private Scene _scene = null!;
    private ScenePlayer _player = null!;
    private SdlRenderer _renderer = null!;
    private ScenePainter _painter = null!;
    private readonly FrameRecord _record = new();

    [Params("1280x800", "3840x2160")]
    public string Size = "1280x800";

    private int _w, _h;

    [GlobalSetup]
    public void Setup()
    {
        var wh = Size.Split('x');
        (_w, _h) = (int.Parse(wh[0]), int.Parse(wh[1]));
        _scene = GameScene.Build(new GameOptions { Seed = 11, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge() });
        _renderer = SdlRenderer.Offscreen(_w, _h) ?? throw new InvalidOperationException("no software renderer");
        _painter = new ScenePainter(_renderer, ArtSources.Default());
        WindowLayout.Fit(_scene, _w, _h);
        _player = new ScenePlayer(_scene);
        _player.StartFirstGame();
        _painter.Complete(_scene);
        int frames = Deal();
        Console.WriteLine($"// {frames} frames a deal");
    }

    [Benchmark]
    public int Deal()
    {
        _player.Table.NewGame();
        int frames = 0;
        do
        {
            _player.Step();
            _painter.Update(_scene);
            _record.Begin(_renderer);
            _painter.Paint(_scene, _record, null, _scene.Input.PointerPosition, _w, _h);
            _record.Paint(new Solitaire.Art.Rgba(14, 16, 18), _w, _h, mayPaintPart: true);
            _renderer.EndFrame(_record.Painted);
            _painter.FrameShown();
            frames++;
        } while (frames < 1200 && (frames < 10 || GameManager.isChiaBai || _player.AnyCardBusy()));
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _painter.Dispose();
        _renderer.Dispose();
    }
}
