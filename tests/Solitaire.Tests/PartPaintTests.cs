using System.Numerics;
using Engine;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

namespace Solitaire.Tests;

/// <summary>
/// A frame painted in part over the frame before must be the frame painted whole, pixel for
/// pixel: a rectangle of damage left out leaves a trace of the card that moved, the caption that
/// changed or the panel that went. Scripted games are played through the real scene and painted
/// by SDL's software renderer into a picture in memory; after every frame the part painted is
/// compared with the whole frame painted afresh.
/// </summary>
public class PartPaintTests
{
    private static readonly Solitaire.Art.Rgba Bars = new(14, 16, 18);

    /// <summary>One scripted game in a window of this pixel size and density (pixels per desktop
    /// unit) with the table in this layout; <paramref name="ResizeTo"/> is the pixel size the
    /// window takes half way (none: it keeps its size).</summary>
    public sealed record Case(string Script, int Width, int Height, (int W, int H)? ResizeTo = null,
        TableArrangement Layout = TableArrangement.OneRow, float Density = 1f)
    {
        public override string ToString() => $"{Script}, {Layout}, at {Width} x {Height}" + (Density != 1f ? $" ({Density}x)" : "")
            + (ResizeTo is { } r ? $" then {r.W} x {r.H}" : "");
    }

    // Both layouts at the usual window; a squarer, a wider, a short and a tall one, resized half
    // way; and a high-density screen (twice the pixels of a desktop unit), which lays the table
    // out for half its pixel size and paints it at every pixel.
    public static TheoryData<Case> Cases => new()
    {
        new Case("play", 1280, 800),
        new Case("play", 1280, 800, Layout: TableArrangement.Classic),
        new Case("play", 1000, 760, ResizeTo: (1500, 700)),
        new Case("play", 1600, 450, ResizeTo: (800, 1000), Layout: TableArrangement.Classic),
        new Case("play", 2560, 1600, Density: 2f),
        new Case("play", 2560, 1600, ResizeTo: (1800, 2000), Layout: TableArrangement.Classic, Density: 2f),
        new Case("draw three", 1280, 800),
        new Case("draw three", 900, 900),
        new Case("draw three", 1280, 800, Layout: TableArrangement.Classic),
        new Case("ending", 1280, 800),
        new Case("ending", 1100, 640),
        new Case("ending", 1920, 1080, Layout: TableArrangement.Classic),
    };

    /// <summary>The painting side of the window: an offscreen picture, its painter, the frame
    /// written down.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly SdlRenderer Renderer;
        public readonly ScenePainter Painter;
        public readonly FrameRecord Record = new();
        public readonly int Width, Height;
        public readonly byte[] Kept;

        public Screen(Scene scene, int width, int height, float density)
        {
            (Width, Height) = (width, height);
            Renderer = SdlRenderer.Offscreen(width, height) ?? throw new InvalidOperationException("no software renderer");
            Painter = new ScenePainter(Renderer, ArtSources.Default());
            // As the desktop loop lays the table out for its window.
            WindowLayout.Fit(scene, width, height, density);
            Painter.Complete(scene);
            Kept = new byte[Renderer.OffscreenPixels.Length];
        }

        public void Dispose()
        {
            Painter.Dispose();
            Renderer.Dispose();
        }
    }

    private static void Script(string name, ScenePlayer p, Action halfway)
    {
        switch (name)
        {
            case "play":
            {
                // The loading screen, the menu, the deal; a card dragged about and let go where it
                // cannot lie (it flies back); the stock turned; the exit dialog opened and closed.
                p.StartFirstGame();
                var card = TableCards.Pile(p.Table, 6)[^1];
                var at = TableCards.Pos(card);
                p.Press(at);
                p.MoveTo(at + new Vector2(-2.4f, -2.6f), 12);
                p.MoveTo(at + new Vector2(3.1f, -1.2f), 9);
                p.Release(at + new Vector2(3.1f, -1.2f));
                p.WaitIdle();
                p.Step(20);
                halfway();
                p.Step(5);
                for (int i = 0; i < 3; i++)
                {
                    p.Tap(Gallery.StockSpot(p));
                    p.WaitIdle();
                }
                p.Key(Key.Escape);
                p.Step(40);
                Assert.True(p.Click(SceneNames.DialogExitNo), "the exit dialog's No was not on screen");
                p.Step(40);
                break;
            }
            case "draw three":
                // Three cards turned at a time fan out on the waste, twice over.
                Find("drawthree.png")(p);
                p.Step(20);
                break;
            case "ending":
                // The last card sent home flies, the game offers to finish, the cards fly home one
                // after another and the win dialog comes in.
                Find("win.png")(p);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    private static Action<ScenePlayer> Find(string file) => Array.Find(Gallery.Screens, s => s.File == file).Script;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_frame_of_a_scripted_game_painted_in_part_is_the_frame_painted_whole(Case c)
    {
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = Gallery.DefaultSeed, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge(), Layout = c.Layout });
        var screen = new Screen(scene, c.Width, c.Height, c.Density);
        var keeper = TableLayoutKeeper.Of(scene)!;
        Assert.True(keeper.Layout != null && keeper.Arrangement == c.Layout, "the table was not laid out for the window");
        int frames = 0, inPart = 0, nothing = 0;
        long partPixels = 0;
        try
        {
            var player = new ScenePlayer(scene);
            player.AfterFrame = p =>
            {
                var s = screen;
                s.Painter.Update(scene);
                // Now and then a tooltip, which comes and goes as the pointer rests and moves.
                string? tip = frames % 90 < 30 ? "Take a move back (Ctrl+Z)" : null;
                var pointer = scene.Input.PointerPosition;
                s.Record.Begin(s.Renderer);
                s.Painter.Paint(scene, s.Record, tip, pointer, s.Width, s.Height);
                var area = s.Record.Paint(Bars, s.Width, s.Height, mayPaintPart: true);
                frames++;
                if (area is RectF a)
                {
                    if (a.Width > 0) inPart++;
                    else nothing++;
                    partPixels += s.Record.PaintedPixels;
                    s.Renderer.OffscreenPixels.CopyTo(s.Kept);
                    // The same frame painted whole, over a picture the part painted.
                    s.Record.Forget();
                    s.Record.Begin(s.Renderer);
                    s.Painter.Paint(scene, s.Record, tip, pointer, s.Width, s.Height);
                    Assert.Null(s.Record.Paint(Bars, s.Width, s.Height, mayPaintPart: true));
                    var whole = s.Renderer.OffscreenPixels;
                    if (!whole.SequenceEqual(s.Kept)) Assert.Fail(Difference(s, whole, frames, a));
                }
                s.Painter.FrameShown();
            };
            Script(c.Script, player, () =>
            {
                if (c.ResizeTo is not { } to) return;
                screen.Dispose();
                screen = new Screen(scene, to.W, to.H, c.Density);
            });
        }
        finally
        {
            screen.Dispose();
        }
        // The comparison means something only if most frames were painted in part, and small.
        Assert.True(inPart + nothing > frames * 3 / 4, $"{inPart} of {frames} frames painted in part, {nothing} with nothing to paint");
        Assert.True(partPixels < (long)inPart * screen.Width * screen.Height / 3, $"{partPixels / Math.Max(1, inPart)} pixels a frame painted in part");
    }

    private static string Difference(Screen s, ReadOnlySpan<byte> whole, int frame, RectF area)
    {
        int pitch = s.Renderer.OffscreenPitch;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, count = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            if (whole[i] == s.Kept[i]) continue;
            int x = i % pitch / 4, y = i / pitch;
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            count++;
        }
        return $"frame {frame}: {count} bytes differ between ({x0}, {y0}) and ({x1}, {y1}); the part painted was {area}";
    }
}
