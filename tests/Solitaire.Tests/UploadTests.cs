using System.Numerics;
using Engine;
using Solitaire.Art;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

namespace Solitaire.Tests;

/// <summary>
/// Pictures painted on workers reach the renderer on the render thread a band of rows at a time
/// when they are big, over several turns: a texture is never drawn before its last row is in,
/// and a picture a frame keeps missing while it is on its way is painted once, not again.
/// </summary>
public class UploadTests
{
    [Fact]
    public void A_table_background_goes_over_in_bands_over_several_turns_and_is_painted_once()
    {
        // Each band takes a millisecond, as a copy does: more bands than one turn's budget.
        var renderer = new FakeRenderer { TakesBands = true, BandCost = TimeSpan.FromMilliseconds(1) };
        using var cache = new TextureCache(ArtSources.Default(), renderer);
        var view = new RectF(0, 0, 1280, 800);
        const float ppu = 60f;
        var bg = SpriteNames.Background(0);

        int turnsHalfGiven = 0;
        FrameTexture? got = null;
        for (int turn = 0; turn < 20_000 && got == null; turn++)
        {
            // A frame draws the background whenever it can, and misses it until then.
            if (cache.TryGet(bg, out var t)) got = t;
            else
            {
                cache.Update(ppu, view);
                if (renderer.EmptyTextures.Any(e => !e.Complete)) turnsHalfGiven++;
                Thread.Sleep(1);
            }
        }
        var whole = Assert.IsType<FakeRenderer.Texture>(got);
        Assert.True(whole.Complete);
        Assert.Equal((1280, 800), (whole.Width, whole.Height));
        Assert.True(turnsHalfGiven >= 2, $"the background went over in {turnsHalfGiven + 1} turns");

        cache.Complete(ppu, view);
        // Only big pictures go in bands; the background, asked for at every turn while it was
        // painted, was painted and handed over once.
        Assert.All(renderer.EmptyTextures, e => Assert.True((long)e.Width * e.Height * 4 > BandedUpload.BandBytes));
        Assert.Single(renderer.EmptyTextures, e => e.Width == 1280 && e.Height == 800);
        Assert.False(cache.Busy);
    }

    [Fact]
    public void A_renderer_that_refuses_a_band_leaves_a_plain_shape_and_no_texture_half_made()
    {
        var renderer = new RefusingRenderer();
        using var cache = new TextureCache(ArtSources.Default(), renderer);
        var view = new RectF(0, 0, 1280, 800);
        var bg = SpriteNames.Background(1);
        Assert.False(cache.TryGet(bg, out _));
        cache.Complete(60f, view);
        Assert.False(cache.TryGet(bg, out _));
        Assert.True(renderer.Made.Count > 0);
        Assert.All(renderer.Made, t => Assert.True(t.Disposed));
        // Small pictures still go whole.
        Assert.True(cache.TryGet(SpriteNames.Card(0), out _));
        Assert.False(cache.Busy);
    }

    /// <summary>Makes empty textures and refuses every band.</summary>
    private sealed class RefusingRenderer : IFrameRenderer
    {
        private readonly FakeRenderer _inner = new();
        public readonly List<FakeRenderer.Texture> Made = new();
        public string Name => "refusing";
        public FrameTexture? CreateTexture(int width, int height, byte[] rgba) => _inner.CreateTexture(width, height, rgba);
        public FrameTexture? CreateEmptyTexture(int width, int height)
        {
            var t = new FakeRenderer.Texture(width, height, complete: false);
            Made.Add(t);
            return t;
        }
        public bool UpdateRows(FrameTexture texture, int top, int rows, ReadOnlySpan<byte> rgba) => false;
        public void BeginFrame(Rgba clear) { }
        public void EndFrame() { }
        public void SetClip(RectF? clip) { }
        public void DrawTexture(FrameTexture texture, RectF source, RectF dest, float angleDegrees, bool mirrorX, bool mirrorY, Rgba tint, bool smooth, bool blend = true) { }
        public void FillRect(RectF rect, Rgba color) { }
        public void DrawTriangles(ReadOnlySpan<Vertex> vertices, FrameTexture? texture = null) { }
        public void DrawBuiltInText(ReadOnlySpan<char> text, System.Numerics.Vector2 topLeft, float pixelSize, Rgba color) { }
        public float MeasureBuiltInText(ReadOnlySpan<char> text, float pixelSize) => 0;
        public Solitaire.Art.RgbaImage Capture() => new(1, 1);
    }

    /// <summary>A picture of random colours, opaque, or with see-through pixels from row
    /// <paramref name="clearFrom"/> on.</summary>
    private static byte[] Picture(int w, int h, int clearFrom = int.MaxValue)
    {
        var rgba = new byte[w * h * 4];
        new Random(7).NextBytes(rgba);
        for (int i = 0; i < w * h; i++)
            rgba[4 * i + 3] = i / w >= clearFrom ? (byte)(i % 3 * 100) : (byte)255;
        return rgba;
    }

    /// <summary>The picture given in bands, as a big one goes over.</summary>
    private static FrameTexture Banded(SdlRenderer r, int w, int h, byte[] rgba)
    {
        var t = r.CreateEmptyTexture(w, h)!;
        for (int top = 0; top < h; top += 50)
        {
            int rows = Math.Min(50, h - top);
            Assert.True(r.UpdateRows(t, top, rows, rgba.AsSpan(top * w * 4, rows * w * 4)));
        }
        return t;
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(120)]
    public void A_big_picture_held_in_the_windows_format_paints_what_it_would_with_alpha_every_way_it_is_drawn(int clearFrom)
    {
        // A felt is held without alpha, in the window's own format, while every row is opaque,
        // so its copy is a plain copy; a picture whose later rows are see-through goes over to
        // alpha with the rows before them. Drawn in every way the painters draw, over a busy
        // picture, each must leave the red, green and blue the picture with alpha leaves.
        const int W = 300, H = 200, SW = 400, SH = 300;
        using var a = SdlRenderer.Offscreen(SW, SH)!;
        using var b = SdlRenderer.Offscreen(SW, SH)!;
        var rgba = Picture(W, H, clearFrom);
        var under = Picture(SW, SH);
        var withAlpha = a.CreateTexture(W, H, rgba)!;
        var banded = Banded(b, W, H, rgba);
        Assert.Equal(clearFrom > H, ((SdlTexture)banded).InWindowFormat);
        var uTa = a.CreateTexture(SW, SH, under)!;
        var uTb = b.CreateTexture(SW, SH, under)!;
        var whole = new RectF(0, 0, W, H);
        var white = new Rgba(255, 255, 255, 255);
        var draws = new (string Name, Action<IFrameRenderer, FrameTexture> Draw)[]
        {
            ("copied", (r, t) => r.DrawTexture(t, whole, new RectF(10, 12, W, H), 0f, false, false, white, false, blend: false)),
            ("blended", (r, t) => r.DrawTexture(t, whole, new RectF(10, 12, W, H), 0f, false, false, white, false)),
            ("stretched", (r, t) => r.DrawTexture(t, whole, new RectF(-20.4f, 5.6f, 380.3f, 260), 0f, false, false, white, true, blend: false)),
            ("shrunk and tinted", (r, t) => r.DrawTexture(t, whole, new RectF(10, 12, 250, 180), 0f, false, false, new Rgba(200, 255, 120, 255), true)),
            ("faded", (r, t) => r.DrawTexture(t, whole, new RectF(10, 12, W, H), 0f, false, false, new Rgba(255, 255, 255, 128), false)),
            ("faded and stretched", (r, t) => r.DrawTexture(t, whole, new RectF(3, 2, 390, 290), 0f, false, false, new Rgba(255, 255, 255, 200), true)),
            ("turned", (r, t) => r.DrawTexture(t, whole, new RectF(40, 30, W, H), 13f, false, false, white, true, blend: false)),
            ("mirrored", (r, t) => r.DrawTexture(t, whole, new RectF(40, 30, W, H), 0f, true, false, white, true)),
            ("as triangles", (r, t) => r.DrawTriangles(new[]
            {
                new Vertex(new Vector2(20, 20), Vector4.One, new Vector2(0, 0)), new Vertex(new Vector2(320, 40), Vector4.One, new Vector2(1, 0)),
                new Vertex(new Vector2(60, 260), Vector4.One, new Vector2(0, 1)),
            }, t)),
        };
        foreach (var (name, draw) in draws)
        {
            foreach (var (r, u, t) in new[] { (a, uTa, withAlpha), (b, uTb, banded) })
            {
                r.BeginFrame(new Rgba(0, 0, 0, 255));
                r.DrawTexture(u, new RectF(0, 0, SW, SH), new RectF(0, 0, SW, SH), 0f, false, false, white, false, blend: false);
                r.SetClip(name == "blended" ? new RectF(30, 20, 150, 111) : null);
                draw(r, t);
                r.SetClip(null);
            }
            var pa = a.OffscreenPixels;
            var pb = b.OffscreenPixels;
            int differ = 0;
            for (int i = 0; i < pa.Length; i += 4)
                if (pa[i] != pb[i] || pa[i + 1] != pb[i + 1] || pa[i + 2] != pb[i + 2]) differ++;
            Assert.True(differ == 0, $"{name}: {differ} pixels differ");
        }
    }
}
