using Engine;
using Solitaire.Art;
using Solitaire.Desktop;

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
}
