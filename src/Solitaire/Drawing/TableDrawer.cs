using System.Numerics;
using Engine;
using Solitaire.Art;
using Color = Engine.Color;

namespace Solitaire.Desktop;

internal static class Paint
{
    public static Rgba Of(Color c, float alpha = 1f) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Rgba Scale(Rgba c, float k) => new(
        (byte)Math.Clamp((int)(c.R * k), 0, 255), (byte)Math.Clamp((int)(c.G * k), 0, 255), (byte)Math.Clamp((int)(c.B * k), 0, 255), c.A);

    public static Rgba Lighten(Rgba c, float t) => new(
        (byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    public static readonly Rgba Bars = new(14, 16, 18, 255);

    /// <summary>Flat colours of the felts, drawn while their pictures are still being painted.</summary>
    public static Rgba Felt(int index) => index switch
    {
        1 => new Rgba(74, 154, 212, 255),
        2 => new Rgba(214, 126, 162, 255),
        _ => new Rgba(22, 112, 62, 255),
    };
}

/// <summary>
/// Draws the table: every sprite renderer of the scene in drawing order (layer, then order, then
/// creation), each card with its soft shadow, inside the letterboxed viewport.
/// </summary>
public sealed class TableDrawer
{
    /// <summary>Where the shadow falls, in world units (light from the upper left).</summary>
    public static readonly Vector2 ShadowOffset = new(0.03f, -0.05f);

    private readonly List<SpriteRenderer> _order = new();
    private readonly HashSet<(int, int, int, int, int)> _shadowed = new();

    private IFrameRenderer _r = null!;
    private readonly ShapeBatch _shapes = new();

    public void Draw(Scene scene, TextureCache textures, IFrameRenderer renderer)
    {
        _r = renderer;
        var cam = scene.Camera;
        var v = cam.Viewport;
        renderer.SetClip(v);

        _order.Clear();
        var all = scene.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsDestroyed || !r.IsAttached || r.Owner.IsDestroyed || !r.Owner.ActiveInHierarchy || r.Sprite == null) continue;
            _order.Add(r);
        }
        _order.Sort(SpriteRenderer.Compare);

        float ppu = cam.PixelsPerUnit;
        _shadowed.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            var r = _order[i];
            var sprite = r.Sprite!;
            var tint = r.Tint;
            if (tint.A <= 0f) continue;
            var name = sprite.Name;
            if (SpriteNames.IsBackground(name))
            {
                DrawBackground(textures, name, v, tint);
                continue;
            }
            if (name == SpriteNames.HintBackdrop)
            {
                DrawVeil(v, tint);
                continue;
            }
            var t = r.Owner.Transform;
            var quad = ScreenQuad.For(cam, t.Position, t.Rotation, t.LossyScale, sprite.Size);
            if (!quad.IsVisible) continue;
            // A squared-up pile (the stock) casts one shadow, not one per card, or it would
            // darken into a hard black edge.
            var paint = Paint.Of(tint);
            var cover = Cover(textures, name, quad, paint);
            if (r.CastsShadow && _shadowed.Add(((int)MathF.Round(quad.Center.X), (int)MathF.Round(quad.Center.Y), (int)quad.Width, (int)quad.Height, (int)quad.AngleDegrees)))
                DrawShadow(textures, quad, ppu, tint.A, cover);
            DrawSprite(textures, name, quad, paint);
            // A card's opaque middle hides the cards and shadows under it: a rectangle painted
            // again in part leaves them out there.
            if (!cover.IsEmpty) _r.Hides(cover.Wide, cover.Tall);
        }
        renderer.SetClip(null);
    }

    /// <summary>Asks for every picture the table would draw, without drawing (the table is
    /// covered), so they are painted by the time it shows.</summary>
    public void Want(Scene scene, TextureCache textures)
    {
        var all = scene.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsDestroyed || !r.IsAttached || r.Owner.IsDestroyed || !r.Owner.ActiveInHierarchy || r.Sprite == null || r.Tint.A <= 0f) continue;
            var name = r.Sprite.Name;
            if (name == SpriteNames.HintBackdrop) continue;
            textures.TryGet(name, out _);
            if (r.CastsShadow) textures.TryGet(TextureCache.ShadowName, out _);
        }
    }

    // Textures are sampled pixel for pixel when they land at their painted size on whole pixels,
    // which is exact and, on a software renderer, much cheaper; smoothly when they are stretched,
    // turned or foreshortened.

    private void DrawBackground(TextureCache textures, string name, RectF v, Color tint)
    {
        var dest = v;
        if (textures.TryGet(name, out var tex))
        {
            bool exact = MathF.Abs(v.Width - tex.Width) < 0.5f && MathF.Abs(v.Height - tex.Height) < 0.5f;
            if (exact) dest = new RectF(MathF.Round(v.X), MathF.Round(v.Y), tex.Width, tex.Height);
            // The felt covers the table: when it is opaque nothing behind it needs blending with.
            _r.DrawTexture(tex, Whole(tex), dest, 0f, false, false, Paint.Of(tint), smooth: !exact, blend: tint.A < 1f);
        }
        else
        {
            int index = name.Length > 3 ? name[3] - '0' : 0;
            _r.FillRect(dest, Tinted(Paint.Felt(index), Paint.Of(tint)));
        }
    }

    private static RectF Whole(FrameTexture tex) => new(0, 0, tex.Width, tex.Height);

    private static Rgba Tinted(Rgba c, Rgba tint) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    /// <summary>The screen pixels the card about to be drawn hides whatever lies under them:
    /// its opaque middle, when it lands upright, unmirrored, untinted and pixel for pixel.</summary>
    private static OpaqueCover Cover(TextureCache textures, string name, ScreenQuad quad, Rgba tint)
    {
        if (tint != new Rgba(255, 255, 255, 255) || quad.AngleDegrees != 0f || quad.MirrorX || quad.MirrorY) return default;
        if (!textures.TryGet(name, out var tex)) return default;
        var cross = textures.OpaqueOf(name);
        if (cross.IsEmpty || cross.Width != tex.Width || cross.Height != tex.Height) return default;
        if (!(MathF.Abs(quad.Width - tex.Width) < 0.75f && MathF.Abs(quad.Height - tex.Height) < 0.75f)) return default;
        float x = MathF.Round(quad.Center.X - tex.Width / 2f), y = MathF.Round(quad.Center.Y - tex.Height / 2f);
        var (ax, ay, aw, ah) = cross.Wide;
        var (bx, by, bw, bh) = cross.Tall;
        return new OpaqueCover(new RectF(x + ax, y + ay, aw, ah), new RectF(x + bx, y + by, bw, bh));
    }

    private readonly record struct OpaqueCover(RectF Wide, RectF Tall)
    {
        public bool IsEmpty => Wide.Width <= 0 || Tall.Width <= 0;
    }

    // Pieces of a shadow left to draw once what the card hides is taken out.
    private readonly RectF[] _pieces = new RectF[16];
    private readonly RectF[] _piecesNext = new RectF[16];

    /// <summary>Writes the parts of <paramref name="r"/> outside <paramref name="hole"/> (at most four) from <paramref name="at"/> on.</summary>
    private static int Subtract(RectF r, RectF hole, RectF[] into, int at)
    {
        float l = MathF.Max(r.X, hole.X), t = MathF.Max(r.Y, hole.Y);
        float rr = MathF.Min(r.Right, hole.Right), b = MathF.Min(r.Top, hole.Top);
        if (l >= rr || t >= b)
        {
            into[at++] = r;
            return at;
        }
        if (t > r.Y) into[at++] = new RectF(r.X, r.Y, r.Width, t - r.Y);
        if (b < r.Top) into[at++] = new RectF(r.X, b, r.Width, r.Top - b);
        if (l > r.X) into[at++] = new RectF(r.X, t, l - r.X, b - t);
        if (rr < r.Right) into[at++] = new RectF(rr, t, r.Right - rr, b - t);
        return at;
    }

    private void DrawShadow(TextureCache textures, ScreenQuad quad, float ppu, float alpha, OpaqueCover cover)
    {
        if (!textures.TryGet(TextureCache.ShadowName, out var tex)) return;
        float painted = textures.PaintedAtFor(TextureCache.ShadowName);
        float k = painted > 0 ? ppu / painted : 1f;
        // The shadow image is the card plus its blur on every side; keep the blur in proportion
        // to the current scale and follow the card's foreshortening.
        float blurW = (tex.Width - ArtScale.CardPixels(painted).Width) / 2f * k;
        float blurH = (tex.Height - ArtScale.CardPixels(painted).Height) / 2f * k;
        var c = quad.Center + new Vector2(ShadowOffset.X, -ShadowOffset.Y) * ppu;
        float w = quad.Width + 2 * blurW, h = quad.Height + 2 * blurH;
        bool exact = quad.AngleDegrees == 0f && MathF.Abs(w - tex.Width) < 0.75f && MathF.Abs(h - tex.Height) < 0.75f;
        var shade = new Rgba(255, 255, 255, (byte)Math.Clamp((int)(alpha * 255), 0, 255));
        if (exact)
        {
            var dest = new RectF(MathF.Round(c.X - tex.Width / 2f), MathF.Round(c.Y - tex.Height / 2f), tex.Width, tex.Height);
            if (cover.IsEmpty)
            {
                _r.DrawTexture(tex, Whole(tex), dest, 0f, false, false, shade, smooth: false);
                return;
            }
            // Blending the shadow is the costly part of a card on a software renderer: where the
            // card's opaque middle goes over it next, it is not drawn at all (the frame is the
            // same pixel for pixel), only the rim that shows round the card.
            int n = Subtract(dest, cover.Wide, _piecesNext, 0);
            int m = 0;
            for (int i = 0; i < n; i++) m = Subtract(_piecesNext[i], cover.Tall, _pieces, m);
            for (int i = 0; i < m; i++)
            {
                var p = _pieces[i];
                _r.DrawTexture(tex, new RectF(p.X - dest.X, p.Y - dest.Y, p.Width, p.Height), p, 0f, false, false, shade, smooth: false);
            }
            return;
        }
        _r.DrawTexture(tex, Whole(tex), new RectF(c.X - w / 2f, c.Y - h / 2f, w, h), quad.AngleDegrees, false, false, shade, smooth: true);
    }

    private void DrawSprite(TextureCache textures, string name, ScreenQuad quad, Rgba tint)
    {
        if (!textures.TryGet(name, out var tex))
        {
            DrawStandIn(name, quad, tint);
            return;
        }
        var src = Whole(tex);
        float w = quad.Width, h = quad.Height;
        if (quad.AngleDegrees == 0f)
        {
            // Upright: land on whole pixels, at the painted size when it is within half a pixel,
            // so a card is drawn pixel for pixel and stays sharp.
            bool exactW = MathF.Abs(w - tex.Width) < 0.75f, exactH = MathF.Abs(h - tex.Height) < 0.75f;
            if (exactW) w = tex.Width;
            if (exactH) h = tex.Height;
            float x = MathF.Round(quad.Center.X - w / 2f), y = MathF.Round(quad.Center.Y - h / 2f);
            _r.DrawTexture(tex, src, new RectF(x, y, w, h), 0f, quad.MirrorX, quad.MirrorY, tint, smooth: !(exactW && exactH));
            return;
        }
        _r.DrawTexture(tex, src, new RectF(quad.Center.X - w / 2f, quad.Center.Y - h / 2f, w, h), quad.AngleDegrees, quad.MirrorX, quad.MirrorY, tint, smooth: true);
    }

    /// <summary>Colour of the veil behind hint ghosts before the sprite's tint: a deep green
    /// that dims the table so the sliding ghosts stand out.</summary>
    private static readonly Rgba Veil = new(6, 24, 14, 200);

    /// <summary>The hint backdrop: a flat veil over the whole table (square, no picture).</summary>
    private void DrawVeil(RectF v, Color tint) => _r.FillRect(v, Tinted(Veil, Paint.Of(tint)));

    /// <summary>What is drawn for a picture that is not painted yet: the card's outline shape.</summary>
    private void DrawStandIn(string name, ScreenQuad quad, Rgba tint)
    {
        var rec = new RectF(quad.Center.X - quad.Width / 2f, quad.Center.Y - quad.Height / 2f, quad.Width, quad.Height);
        float radius = 0.06f * MathF.Min(rec.Width, rec.Height);
        if (name is SpriteNames.Slot or SpriteNames.FoundationSlot)
        {
            _shapes.RoundedOutline(rec, radius, 1.5f, new Rgba(255, 255, 255, (byte)(70 * tint.A / 255)));
        }
        else
        {
            var fill = name == SpriteNames.CardBack ? new Rgba(40, 70, 160, 255) : new Rgba(250, 248, 240, 255);
            _shapes.RoundedRect(rec, radius, Tinted(fill, tint));
        }
        _shapes.Flush(_r);
    }
}
