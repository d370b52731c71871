using System.Numerics;
using Engine;
using Solitaire.Art;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// A frame written down and compared with the one before: what is painted again, and when the
/// whole frame is. Small frames of flat rectangles over a fake renderer that notes each call.
/// </summary>
public class FrameRecordTests
{
    private static readonly Rgba Bars = new(14, 16, 18, 255);
    private static readonly Rgba Felt = new(0, 100, 0, 255);
    private static readonly Rgba Ink = new(250, 250, 250, 255);

    /// <summary>A felt over the window, a caption and a card; <paramref name="change"/> alters it.</summary>
    private static void Table(IFrameRenderer r, Action<IFrameRenderer>? change, RectF caption)
    {
        r.FillRect(new RectF(0, 0, 640, 400), Felt);
        r.SetClip(new RectF(10, 10, 600, 380));
        r.FillRect(caption, Ink);
        r.FillRect(new RectF(300, 200, 60, 90), Ink);
        r.SetClip(null);
        change?.Invoke(r);
    }

    private static (RectF? Area, FakeRenderer.Shot Shot) Second(Action<IFrameRenderer>? change, RectF? caption = null,
        bool mayPaintPart = true, int width = 640, int height = 400, RectF? firstClip = null)
    {
        var target = new FakeRenderer { KeepsFrame = true };
        var record = new FrameRecord();
        record.Begin(target);
        Table(record, null, new RectF(20, 20, 40, 12));
        record.Paint(Bars, 640, 400, mayPaintPart: true);
        target.EndFrame();

        record.Begin(target);
        if (firstClip is RectF c)
        {
            record.FillRect(new RectF(0, 0, 640, 400), Felt);
            record.SetClip(c);
            record.SetClip(null);
        }
        else Table(record, change, caption ?? new RectF(20, 20, 40, 12));
        var area = record.Paint(Bars, width, height, mayPaintPart);
        target.EndFrame();
        return (area, target.Shots[1]);
    }

    [Fact]
    public void A_small_change_paints_again_only_its_area_and_the_calls_that_meet_it()
    {
        // The caption grows by a glyph: the old and the new caption, with the margin, in whole
        // pixels; the felt under it is painted again (not the clearing, which the opaque felt
        // paints over), the card far away is not.
        var (area, shot) = Second(null, caption: new RectF(20.5f, 20, 52, 12));
        Assert.Equal(new RectF(18, 18, 57, 16), area);
        Assert.False(shot.Whole);
        Assert.Equal(area, shot.FirstClip);
        Assert.Equal(2, shot.Draws);

        // A call added on top of the card repaints the card under it too (and not the felt,
        // which the opaque card hides there).
        (area, shot) = Second(r => r.FillRect(new RectF(310, 210, 10, 10), Felt));
        Assert.Equal(new RectF(308, 208, 14, 14), area);
        Assert.Equal(2, shot.Draws);

        // A card turned by 45 degrees reaches past its rectangle, to the circle through its
        // corners: 100 x 100 turned covers 142 x 142 (with the margin, 146).
        (area, _) = Second(r => r.DrawTexture(r.CreateTexture(1, 1, new byte[4])!, new RectF(0, 0, 1, 1), new RectF(300, 150, 100, 100), 45f, false, false, Ink, true));
        Assert.Equal(new RectF(277, 127, 146, 146), area);

        // Nothing changed: nothing is painted.
        (area, shot) = Second(null);
        Assert.Equal(new RectF(0, 0, 0, 0), area);
        Assert.Equal(0, shot.Draws);
    }

    /// <summary>The rectangles painted again when a frame of a felt, a row of cards, a caption of
    /// glyphs and a card on top changes as <paramref name="change"/> says.</summary>
    private static RectF[] Damaged(string change)
    {
        var target = new FakeRenderer { KeepsFrame = true };
        var texture = target.CreateTexture(1, 1, new byte[4])!;
        var record = new FrameRecord();
        var ink = new Vector4(1, 1, 1, 1);
        void Frame(bool second)
        {
            record.FillRect(new RectF(0, 0, 640, 400), Felt);
            for (int k = 0; k < 6; k++)
            {
                // The third card is lifted to the top of the order, as a card picked up is.
                if (second && change == "lifted" && k == 2) continue;
                float x = second && change == "two apart" && k == 5 ? 600 : 20 + 60 * k;
                record.DrawTexture(texture, new RectF(0, 0, 1, 1), new RectF(x, 300, 40, 60), 0f, false, false, Ink, true);
            }
            // A caption of four glyphs, one list of triangles; the third glyph changes.
            var tri = new List<Vertex>();
            for (int g = 0; g < 4; g++)
            {
                float x = 400 + 10 * g, h = second && change == "glyph" && g == 2 ? 14 : 12;
                tri.AddRange(new[] { new Vertex(new(x, 20), ink), new Vertex(new(x + 8, 20), ink), new Vertex(new(x + 8, 20 + h), ink) });
                tri.AddRange(new[] { new Vertex(new(x, 20), ink), new Vertex(new(x + 8, 20 + h), ink), new Vertex(new(x, 20 + h), ink) });
            }
            record.DrawTriangles(tri.ToArray(), texture);
            if (second && change == "two apart") record.FillRect(new RectF(10, 10, 20, 20), Ink);
            if (second && change == "lifted")
                record.DrawTexture(texture, new RectF(0, 0, 1, 1), new RectF(150, 200, 40, 60), 0f, false, false, Ink, true);
        }
        record.Begin(target);
        Frame(false);
        record.Paint(Bars, 640, 400, mayPaintPart: true);
        record.Begin(target);
        Frame(true);
        Assert.NotNull(record.Paint(Bars, 640, 400, mayPaintPart: true));
        return record.Painted.ToArray().OrderBy(r => r.X).ToArray();
    }

    [Fact]
    public void Damage_is_the_old_and_new_place_of_what_changed_in_a_few_rectangles_not_the_span_between()
    {
        // Two changes at either end of the window: two rectangles, not the window between them.
        Assert.Equal(new[] { new RectF(8, 8, 24, 24), new RectF(318, 298, 44, 64), new RectF(598, 298, 42, 64) }, Damaged("two apart"));

        // A card lifted from the middle of the row to the top of the order: where it lay and
        // where it is now, not the cards drawn between the two in the order.
        Assert.Equal(new[] { new RectF(138, 298, 44, 64), new RectF(148, 198, 44, 64) }, Damaged("lifted"));

        // One glyph of a caption that changed: that glyph alone, old and new, not the caption.
        Assert.Equal(new[] { new RectF(418, 18, 12, 18) }, Damaged("glyph"));
    }

    public static TheoryData<string> WholeCases => new() { "clip moved", "large change", "not allowed", "new size", "built-in text" };

    [Theory]
    [MemberData(nameof(WholeCases))]
    public void Changes_that_could_be_wrong_in_part_paint_the_whole_frame(string kind)
    {
        var (area, shot) = kind switch
        {
            "clip moved" => Second(null, firstClip: new RectF(11, 10, 600, 380)),
            // More than half the window: clipping every call to it saves nothing.
            "large change" => Second(r => r.FillRect(new RectF(0, 0, 500, 300), Ink)),
            "not allowed" => Second(r => r.FillRect(new RectF(310, 210, 10, 10), Felt), mayPaintPart: false),
            "new size" => Second(r => r.FillRect(new RectF(310, 210, 10, 10), Felt), width: 800, height: 500),
            "built-in text" => Second(r => r.DrawBuiltInText("0:01", new Vector2(30, 30), 8f, Ink)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Null(area);
        Assert.True(shot.Whole);
        Assert.Null(shot.FirstClip);
    }

    /// <summary>A renderer that keeps a picture, as the software one does: flat rectangles, some
    /// blended over what is under them, inside the clip. Textures paint their rectangle in their
    /// tint, triangles their bounding box in the first vertex's colour.</summary>
    private sealed class PixelRenderer(int width, int height) : IFrameRenderer
    {
        public readonly Rgba[] Pixels = new Rgba[width * height];
        private RectF? _clip;

        /// <summary>Where each fill and texture since the frame began was drawn.</summary>
        public readonly List<RectF> Drawn = new();

        public string Name => "pixels";
        public bool KeepsFrame => true;
        public FrameTexture? CreateTexture(int w, int h, byte[] rgba) => new FakeRenderer.Texture(w, h, complete: true);
        public FrameTexture? CreateEmptyTexture(int w, int h) => null;
        public bool UpdateRows(FrameTexture texture, int top, int rows, ReadOnlySpan<byte> rgba) => false;

        public void BeginFrame(Rgba clear)
        {
            _clip = null;
            Array.Fill(Pixels, clear);
        }

        public void EndFrame() { }
        public void SetClip(RectF? clip) => _clip = clip is RectF c ? FrameRecord.WholePixels(c) : null;

        public void FillRect(RectF rect, Rgba color)
        {
            Drawn.Add(rect);
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                if (cx < rect.X || cx >= rect.Right || cy < rect.Y || cy >= rect.Top) continue;
                if (_clip is RectF c && (cx < c.X || cx >= c.Right || cy < c.Y || cy >= c.Top)) continue;
                ref var p = ref Pixels[y * width + x];
                p = color.A == 255 ? color : new Rgba((byte)((p.R + color.R) / 2), (byte)((p.G + color.G) / 2), (byte)((p.B + color.B) / 2), 255);
            }
        }

        public void DrawTexture(FrameTexture texture, RectF source, RectF dest, float angleDegrees, bool mirrorX, bool mirrorY, Rgba tint, bool smooth, bool blend = true) =>
            FillRect(dest, tint);

        public void DrawTriangles(ReadOnlySpan<Vertex> vertices, FrameTexture? texture = null)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in vertices)
            {
                x0 = MathF.Min(x0, v.Position.X);
                y0 = MathF.Min(y0, v.Position.Y);
                x1 = MathF.Max(x1, v.Position.X);
                y1 = MathF.Max(y1, v.Position.Y);
            }
            if (vertices.Length > 0) FillRect(new RectF(x0, y0, x1 - x0, y1 - y0), new Rgba((byte)(vertices[0].Color.X * 255), (byte)(vertices[0].Color.Y * 255), (byte)(vertices[0].Color.Z * 255), (byte)(vertices[0].Color.W * 255)));
        }

        public void DrawBuiltInText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Rgba color) =>
            FillRect(new RectF(topLeft.X, topLeft.Y, text.Length * pixelSize, pixelSize), color);

        public float MeasureBuiltInText(ReadOnlySpan<char> text, float pixelSize) => text.Length * pixelSize;
        public RgbaImage Capture() => throw new NotSupportedException();
    }

    [Fact]
    public void Frames_in_motion_painted_in_part_leave_the_same_picture_as_frames_painted_whole()
    {
        // A card flying across the table under a see-through panel and into a clipped area, a
        // loading bar growing, a caption that changes now and then and a card that leaves: after
        // every frame the kept picture painted in part must equal the frame painted whole, or a
        // stale trace of the frame before would stay on screen.
        const int W = 400, H = 250;
        var kept = new PixelRenderer(W, H);
        var whole = new PixelRenderer(W, H);
        var texture = kept.CreateTexture(1, 1, new byte[4])!;
        var shade = new Rgba(0, 0, 0, 128);
        void Frame(IFrameRenderer r, int i)
        {
            r.FillRect(new RectF(0, 0, W, H), Felt);
            r.FillRect(new RectF(4, 4, 6 + (i / 5) * 3, 10), Ink);
            r.SetClip(new RectF(100, 0, 40, 60));
            r.FillRect(new RectF(95, 10, 30, 30), new Rgba(200, 0, 0, 255));
            if (i < 25) r.FillRect(new RectF(125, 45, 10, 8), new Rgba(0, 0, 200, 255));
            r.SetClip(null);
            r.FillRect(new RectF(30, 20, 30, 30), shade);
            r.DrawTexture(texture, new RectF(0, 0, 1, 1), new RectF(10 + i * 3.7f, 20 + i * 1.3f, 12.5f, 18.25f), 0f, false, false, new Rgba(240, 240, 200, 200), true);
            r.FillRect(new RectF(30, 20, 30, 30), shade);
            r.FillRect(new RectF(20, 90, 1 + i * 0.6f, 4), new Rgba(255, 200, 0, 255));
        }
        var record = new FrameRecord();
        int inPart = 0;
        for (int i = 0; i < 40; i++)
        {
            record.Begin(kept);
            Frame(record, i);
            if (record.Paint(Bars, W, H, mayPaintPart: true) is RectF) inPart++;
            whole.BeginFrame(Bars);
            Frame(whole, i);
            for (int p = 0; p < W * H; p++)
                Assert.True(kept.Pixels[p] == whole.Pixels[p], $"frame {i}: pixel ({p % W}, {p / W}) is {kept.Pixels[p]} painted in part, {whole.Pixels[p]} whole");
        }
        // Each frame after the first moves something, and with the card and the bar apart the
        // change is over a quarter of this small window now and then: many frames, not all, in part.
        Assert.True(inPart >= 10 && inPart < 40, $"{inPart} of 40 frames painted in part");
    }

    [Theory]
    [InlineData(150, false)]
    [InlineData(108, true)]
    public void A_rectangle_painted_again_leaves_out_what_later_opaque_cards_paint_over(int markerY, bool lowerCardShows)
    {
        // Two cards of a pile, the upper one lying lower, each saying where it is opaque (its
        // middle, clear of the rounded corners), over a felt; a small marker moves on top. Deep
        // inside the upper card only it and the marker are painted again: the card under it, the
        // felt and the clearing are hidden there. On the strip of the lower card that shows, that
        // card is painted too. Either way the picture is the frame painted whole.
        const int W = 400, H = 250;
        var kept = new PixelRenderer(W, H);
        var whole = new PixelRenderer(W, H);
        var texture = kept.CreateTexture(1, 1, new byte[4])!;
        var lower = new RectF(100, 100, 60, 90);
        var upper = new RectF(100, 115, 60, 90);
        void Card(IFrameRenderer r, RectF at, Rgba tint)
        {
            r.DrawTexture(texture, new RectF(0, 0, 1, 1), at, 0f, false, false, tint, false);
            r.Hides(new RectF(at.X, at.Y + 4, at.Width, at.Height - 8), new RectF(at.X + 4, at.Y, at.Width - 8, at.Height));
        }
        void Frame(IFrameRenderer r, int x)
        {
            r.FillRect(new RectF(0, 0, W, H), Felt);
            Card(r, lower, new Rgba(200, 30, 30, 255));
            Card(r, upper, new Rgba(30, 30, 200, 255));
            r.FillRect(new RectF(x, markerY, 10, 10), new Rgba(250, 200, 0, 200));
        }
        var record = new FrameRecord();
        for (int i = 0; i < 2; i++)
        {
            kept.Drawn.Clear();
            record.Begin(kept);
            Frame(record, 120 + 2 * i);
            var area = record.Paint(Bars, W, H, mayPaintPart: true);
            whole.BeginFrame(Bars);
            Frame(whole, 120 + 2 * i);
            Assert.True(kept.Pixels.AsSpan().SequenceEqual(whole.Pixels), $"frame {i} painted in part is not the frame painted whole");
            if (i == 0) continue;
            Assert.Equal(new RectF(118, markerY - 2, 16, 14), area);
            var expected = new List<RectF>();
            if (lowerCardShows) expected.Add(lower);
            expected.Add(upper);
            expected.Add(new RectF(122, markerY, 10, 10));
            Assert.Equal(expected, kept.Drawn);
        }
    }
}
