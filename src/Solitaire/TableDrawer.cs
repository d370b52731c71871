using System.Numerics;
using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Engine.Color;

namespace Solitaire.Desktop;

internal static class Paint
{
    public static RlColor Of(Color c, float alpha = 1f) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static RlColor Scale(RlColor c, float k) => new(
        (byte)Math.Clamp((int)(c.R * k), 0, 255), (byte)Math.Clamp((int)(c.G * k), 0, 255), (byte)Math.Clamp((int)(c.B * k), 0, 255), c.A);

    public static RlColor Lighten(RlColor c, float t) => new(
        (byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    public static readonly RlColor Bars = new(14, 16, 18, 255);

    /// <summary>Flat colours of the felts, drawn while their pictures are still being painted.</summary>
    public static RlColor Felt(int index) => index switch
    {
        1 => new RlColor(74, 154, 212, 255),
        2 => new RlColor(214, 126, 162, 255),
        _ => new RlColor(22, 112, 62, 255),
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

    public void Draw(Scene scene, TextureCache textures)
    {
        var cam = scene.Camera;
        var v = cam.Viewport;
        Raylib.BeginScissorMode((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Ceiling(v.Width), (int)MathF.Ceiling(v.Height));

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
            if (r.CastsShadow && _shadowed.Add(((int)MathF.Round(quad.Center.X), (int)MathF.Round(quad.Center.Y), (int)quad.Width, (int)quad.Height, (int)quad.AngleDegrees)))
                DrawShadow(textures, quad, ppu, tint.A);
            DrawSprite(textures, name, quad, Paint.Of(tint));
        }
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Chooses how a texture is sampled for its next draw: pixel for pixel when it lands at its
    /// painted size on whole pixels, which is exact and, on a software renderer, much cheaper;
    /// smoothly when it is stretched, turned or foreshortened.
    /// </summary>
    private static void Sample(Texture2D tex, bool exact)
    {
        var filter = exact ? TextureFilter.Point : TextureFilter.Bilinear;
        if (Filters.TryGetValue(tex.Id, out var current) && current == filter) return;
        Raylib.SetTextureFilter(tex, filter);
        Filters[tex.Id] = filter;
    }

    private static readonly Dictionary<uint, TextureFilter> Filters = new();

    private static void DrawBackground(TextureCache textures, string name, RectF v, Color tint)
    {
        var dest = new Rectangle(v.X, v.Y, v.Width, v.Height);
        if (textures.TryGet(name, out var tex))
        {
            bool exact = MathF.Abs(v.Width - tex.Width) < 0.5f && MathF.Abs(v.Height - tex.Height) < 0.5f;
            if (exact) dest = new Rectangle(MathF.Round(v.X), MathF.Round(v.Y), tex.Width, tex.Height);
            Sample(tex, exact);
            bool opaque = tint.A >= 1f;
            if (opaque)
            {
                // The felt covers the table: nothing behind it needs blending with.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, Paint.Of(tint));
            if (opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        else
        {
            int index = name.Length > 3 ? name[3] - '0' : 0;
            Raylib.DrawRectangleRec(dest, Tinted(Paint.Felt(index), Paint.Of(tint)));
        }
    }

    private static RlColor Tinted(RlColor c, RlColor tint) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    private static void DrawShadow(TextureCache textures, ScreenQuad quad, float ppu, float alpha)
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
        Sample(tex, exact);
        if (exact)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(MathF.Round(c.X - tex.Width / 2f), MathF.Round(c.Y - tex.Height / 2f), tex.Width, tex.Height), Vector2.Zero, 0f,
                new RlColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)(alpha * 255), 0, 255)));
            return;
        }
        var dest = new Rectangle(c.X, c.Y, w, h);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, new Vector2(w / 2f, h / 2f), quad.AngleDegrees,
            new RlColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)(alpha * 255), 0, 255)));
    }

    private static void DrawSprite(TextureCache textures, string name, ScreenQuad quad, RlColor tint)
    {
        if (!textures.TryGet(name, out var tex))
        {
            DrawStandIn(name, quad, tint);
            return;
        }
        var src = new Rectangle(0, 0, quad.MirrorX ? -tex.Width : tex.Width, quad.MirrorY ? -tex.Height : tex.Height);
        float w = quad.Width, h = quad.Height;
        if (quad.AngleDegrees == 0f)
        {
            // Upright: land on whole pixels, at the painted size when it is within half a pixel,
            // so a card is drawn pixel for pixel and stays sharp.
            bool exactW = MathF.Abs(w - tex.Width) < 0.75f, exactH = MathF.Abs(h - tex.Height) < 0.75f;
            if (exactW) w = tex.Width;
            if (exactH) h = tex.Height;
            Sample(tex, exactW && exactH);
            float x = MathF.Round(quad.Center.X - w / 2f), y = MathF.Round(quad.Center.Y - h / 2f);
            Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, w, h), Vector2.Zero, 0f, tint);
            return;
        }
        Sample(tex, exact: false);
        Raylib.DrawTexturePro(tex, src, new Rectangle(quad.Center.X, quad.Center.Y, w, h), new Vector2(w / 2f, h / 2f), quad.AngleDegrees, tint);
    }

    /// <summary>Colour of the veil behind hint ghosts before the sprite's tint: a deep green
    /// that dims the table so the sliding ghosts stand out.</summary>
    private static readonly RlColor Veil = new(6, 24, 14, 200);

    /// <summary>The hint backdrop: a flat veil over the whole table (square, no picture).</summary>
    private static void DrawVeil(RectF v, Color tint) =>
        Raylib.DrawRectangleRec(new Rectangle(v.X, v.Y, v.Width, v.Height), Tinted(Veil, Paint.Of(tint)));

    /// <summary>What is drawn for a picture that is not painted yet: the card's outline shape.</summary>
    private static void DrawStandIn(string name, ScreenQuad quad, RlColor tint)
    {
        var rec = new Rectangle(quad.Center.X - quad.Width / 2f, quad.Center.Y - quad.Height / 2f, quad.Width, quad.Height);
        if (name == SpriteNames.Slot)
        {
            Raylib.DrawRectangleRoundedLinesEx(rec, 0.12f, 6, 1.5f, new RlColor((byte)255, (byte)255, (byte)255, (byte)(70 * tint.A / 255)));
            return;
        }
        var fill = name == SpriteNames.CardBack ? new RlColor(40, 70, 160, 255) : new RlColor(250, 248, 240, 255);
        Raylib.DrawRectangleRounded(rec, 0.12f, 6, Tinted(fill, tint));
    }
}
