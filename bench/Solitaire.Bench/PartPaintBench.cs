using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

/// <summary>
/// The dealt table of seed 11 laid out for a window of <see cref="Size"/> pixels, as the desktop
/// program lays it out, and painted by SDL's software renderer into a picture in memory, each frame
/// written down and only what changed painted again.
/// </summary>
public abstract class PartPaintFixture
{
    protected Scene Scene = null!;
    protected ScenePlayer Player = null!;
    protected FrameRecord Record { get; } = new();
    private SdlRenderer _renderer = null!;
    private ScenePainter _painter = null!;
    protected int W, H;

    [Params("1280x800", "3840x2160")]
    public string Size = "1280x800";

    protected void Open()
    {
        var wh = Size.Split('x');
        (W, H) = (int.Parse(wh[0]), int.Parse(wh[1]));
        Scene = GameScene.Build(new GameOptions { Seed = 11, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge() });
        _renderer = SdlRenderer.Offscreen(W, H) ?? throw new InvalidOperationException("no software renderer");
        _painter = new ScenePainter(_renderer, ArtSources.Default());
        WindowLayout.Fit(Scene, W, H);
        Player = new ScenePlayer(Scene);
        Player.StartFirstGame();
        _painter.Complete(Scene);
    }

    /// <summary>Steps the scene a frame and paints what changed, as the desktop loop does.</summary>
    protected void Frame()
    {
        Player.Step();
        _painter.Update(Scene);
        Record.Begin(_renderer);
        _painter.Paint(Scene, Record, null, Scene.Input.PointerPosition, W, H);
        Record.Paint(new Solitaire.Art.Rgba(14, 16, 18), W, H, mayPaintPart: true);
        // Showing runs the renderer's queue of calls.
        _renderer.EndFrame(Record.Painted);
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
/// One frame of a drag: the sixth pile's face-up card held and moved a step round a circle of 150
/// pixels. What such a frame costs should follow the card, not the window.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PartPaintBench : PartPaintFixture
{
    private Vector2 _centre;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        Open();
        var at = Player.Screen(TableCards.Pos(TableCards.Pile(Player.Table, 6)[^1]));
        Scene.Input.PressPointer(at);
        _centre = at - new Vector2(150, 0);
        long pixels = 0;
        for (int i = 0; i < 120; i++)
        {
            DragFrame();
            pixels += Record.PaintedPixels;
        }
        // A frame of the drag paints the card's old and new place, and no more.
        if (pixels / 120 < 1000 || pixels / 120 > (long)W * H / 4) throw new InvalidOperationException($"{pixels / 120} pixels painted a frame: the card is not being dragged");
        Console.WriteLine($"// {pixels / 120} pixels painted a frame");
    }

    [Benchmark]
    public void DragFrame()
    {
        float a = 2 * MathF.PI * (++_step % 60) / 60f;
        Scene.Input.MovePointer(_centre + 150 * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        Frame();
    }
}

/// <summary>
/// A whole deal: a new game from the dealt table, every frame until the last card lies still
/// (the cards fly from the stock, the last of each pile turning over as it goes).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DealPaintBench : PartPaintFixture
{
    [GlobalSetup]
    public void Setup()
    {
        Open();
        Console.WriteLine($"// {Deal()} frames a deal");
    }

    [Benchmark]
    public int Deal()
    {
        Player.Table.NewGame();
        int frames = 0;
        do
        {
            Frame();
            frames++;
        } while (frames < 1200 && (frames < 10 || GameManager.isChiaBai || Player.AnyCardBusy()));
        return frames;
    }
}
