/*
 * Draw copies the scene, the canvas scale and the camera viewport into fields, then has the canvas
 * walk its visible elements through DrawElement. Each element's canvas rectangle is turned into
 * window pixels, and its picture or panel, switch and label are painted in that order, so text
 * ends up on top. Sizes given in canvas units are multiplied by the canvas scale, and mostly by
 * the element's own vertical scale too. DrawTooltip stands apart from the walk but reads the scale
 * that the last Draw stored.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Engine.Color;
using Image = Engine.Image;

namespace Solitaire.Desktop;

/// <summary>
/// Draws the UI canvas over the table: pictures and panels, labels, buttons with their hover and
/// pressed looks, toggles as switches, and a button's tooltip once the pointer has rested on it.
/// A negative scale mirrors an element; a zero scale hides it with its children.
/// </summary>
public sealed class UiDrawer
{
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    /// <summary>
    /// Made once in the constructor, so that Draw does not allocate a new delegate on each call.
    /// </summary>
    private readonly Action<SceneObject> _visit;
    /// <summary>
    /// Scratch list that Wrap refills and DrawLabel reads straight afterwards; its contents last
    /// only until the next label.
    /// </summary>
    private readonly List<string> _lines = new();
    private Scene _scene = null!;
    private float _scale;
    private RectF _view;

    public UiDrawer(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _visit = DrawElement;
    }

    public void Draw(Scene scene)
    {
        // These fields must be set before the walk starts, because DrawElement and ScreenRect read
        // them.
        _scene = scene;
        _scale = scene.Ui.Scale;
        _view = scene.Camera.Viewport;
        scene.Ui.ForEachVisible(_visit);
    }

    /// <summary>The element's rectangle in window pixels (y down), and its mirroring.</summary>
    private bool ScreenRect(UiRect rect, out Rectangle r, out bool mirrorX, out bool mirrorY, out float scaleY)
    {
        var cr = rect.CanvasRect;
        var ws = rect.WorldScale;
        mirrorX = ws.X < 0;
        mirrorY = ws.Y < 0;
        scaleY = MathF.Abs(ws.Y);
        // Canvas y grows upwards from the viewport's bottom, so the top edge is measured back from
        // there. With a viewport 600 high at y 0 and scale 1.5, an element at y 20 and 40 high
        // gets top 600 - 60 * 1.5 = 510 and height 60.
        r = new Rectangle(_view.X + cr.X * _scale, _view.Y + _view.Height - (cr.Y + cr.Height) * _scale, cr.Width * _scale, cr.Height * _scale);
        // Anything under half a pixel is skipped, and a NaN size fails these comparisons as well.
        return r.Width >= 0.5f && r.Height >= 0.5f && float.IsFinite(r.X) && float.IsFinite(r.Y);
    }

    private void DrawElement(SceneObject o)
    {
        if (ReferenceEquals(o, _scene.Ui.Root)) return;
        var rect = o.GetComponent<UiRect>();
        if (rect == null || !ScreenRect(rect, out var r, out bool mx, out bool my, out float sy)) return;

        var image = o.GetComponent<Image>();
        var button = o.GetComponent<Button>();
        var toggle = o.GetComponent<Toggle>();
        var label = o.GetComponent<Label>();
        var hovered = _scene.Pointer.Hovered;

        // A destroyed image counts as absent, so its button falls through to the plain face below.
        if (image != null && !image.IsDestroyed)
        {
            var fill = Paint.Of(image.Color);
            if (button != null) fill = ButtonLook(fill, button, ReferenceEquals(hovered, button));
            DrawImage(image, r, fill, mx, my, sy);
        }
        else if (button != null)
        {
            // A button without a picture still needs to look pressable.
            var fill = ButtonLook(new RlColor(60, 70, 80, 230), button, ReferenceEquals(hovered, button));
            Raylib.DrawRectangleRounded(r, Roundness(r, 8f * _scale * sy), 8, fill);
        }

        if (toggle != null && !toggle.IsDestroyed) DrawSwitch(toggle, r, ReferenceEquals(hovered, toggle));
        if (label != null && !label.IsDestroyed && label.Text.Length > 0) DrawLabel(label, r, mx, my, sy);
    }

    private static RlColor ButtonLook(RlColor c, Button b, bool hovered)
    {
        // The order of the tests ranks the looks: disabled beats pressed, and pressed beats
        // hovered. Disabled halves the alpha (230 becomes 115) and leaves the hue alone.
        if (!b.Interactable) return new RlColor(c.R, c.G, c.B, (byte)(c.A / 2));
        if (b.IsPressed) return Paint.Scale(c, 0.8f);
        if (hovered) return Paint.Lighten(c, 0.14f);
        return c;
    }

    private static float Roundness(Rectangle r, float radiusPx)
    {
        // Raylib takes roundness as a fraction of half the shorter side, not as pixels. A radius
        // of 8 on a 200 by 40 panel gives 16 / 40 = 0.4; the clamp stops at 1, a full half circle.
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0 || radiusPx <= 0) return 0f;
        return Math.Clamp(2f * radiusPx / m, 0f, 1f);
    }

    private void DrawImage(Image image, Rectangle r, RlColor fill, bool mirrorX, bool mirrorY, float sy)
    {
        float radius = image.CornerRadius * _scale * sy;
        float roundness = Roundness(r, radius);
        if (image.Sprite != null && _textures.TryGet(image.Sprite.Name, out var tex))
        {
            // A negative source size makes raylib flip the picture, while the destination
            // rectangle stays positive.
            var src = new Rectangle(0, 0, mirrorX ? -tex.Width : tex.Width, mirrorY ? -tex.Height : tex.Height);
            Raylib.DrawTexturePro(tex, src, r, Vector2.Zero, 0f, fill);
        }
        else if (fill.A > 0)
        {
            // Reached when there is no sprite or its texture is not available. A fully transparent
            // fill skips the panel, yet the outline below can still be drawn.
            if (roundness > 0) Raylib.DrawRectangleRounded(r, roundness, 10, fill);
            else Raylib.DrawRectangleRec(r, fill);
        }
        var outline = image.Outline;
        if (outline.A > 0)
        {
            float thick = MathF.Max(1f, 1.5f * _scale * sy);
            var oc = Paint.Of(outline);
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, thick, oc);
            else Raylib.DrawRectangleLinesEx(r, thick, oc);
        }
    }

    private static void DrawSwitch(Toggle toggle, Rectangle r, bool hovered)
    {
        // A wide rectangle is a settings row: the switch sits at its right end. Otherwise the
        // switch fills the rectangle.
        float h = r.Width >= 2.5f * r.Height ? r.Height * 0.7f : MathF.Min(r.Height, r.Width / 1.8f);
        // A 300 by 40 row gives h = 28 and w = 50.4. In a narrow 36 by 40 rectangle h is min(40,
        // 20) = 20, so w = 36 just fits.
        float w = h * 1.8f;
        float x = r.Width >= 2.5f * r.Height ? r.X + r.Width - w - r.Height * 0.15f : r.X + (r.Width - w) / 2f;
        float y = r.Y + (r.Height - h) / 2f;
        var track = new Rectangle(x, y, w, h);
        var on = new RlColor(67, 170, 90, 255);
        var off = new RlColor(140, 144, 150, 255);
        var c = toggle.IsOn ? on : off;
        if (hovered && toggle.Interactable) c = Paint.Lighten(c, 0.12f);
        // Replacing only the alpha keeps on and off distinguishable; the knob reuses c.A and fades
        // along.
        if (!toggle.Interactable) c = new RlColor(c.R, c.G, c.B, (byte)120);
        Raylib.DrawRectangleRounded(track, 1f, 12, c);
        float knobR = h / 2f - MathF.Max(1.5f, h * 0.1f);
        // The knob's centre lies half a height from the end, which is the centre of the track's
        // rounded cap.
        float kx = toggle.IsOn ? x + w - h / 2f : x + h / 2f;
        Raylib.DrawCircleV(new Vector2(kx, y + h / 2f), knobR, new RlColor((byte)250, (byte)250, (byte)250, c.A));
    }

    private void DrawLabel(Label label, Rectangle r, bool mirrorX, bool mirrorY, float sy)
    {
        float px = label.FontSize * _scale * sy;
        if (px < 1f) return;
        var font = _fonts.Get(label.Bold, px, label.Text);
        // Measuring and drawing must share this spacing, or wrapping and alignment would not match
        // the drawn text.
        float spacing = _fonts.HasTrueType ? 0f : px / 10f;
        float lineHeight = px * 1.15f;
        Wrap(label.Text, font, px, spacing, r.Width);
        // The last line has no gap after it: two lines at 20 px take 46 - 3 = 43. Text taller than
        // the rectangle spills equally above and below.
        float total = _lines.Count * lineHeight - (lineHeight - px);
        float y = r.Y + (r.Height - total) / 2f;

        bool mirrored = mirrorX || mirrorY;
        if (mirrored)
        {
            Raylib_cs.Rlgl.PushMatrix();
            float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
            // The calls apply to points in reverse: move the centre to the origin, flip, move
            // back. A point 10 px right of the centre lands 10 px left of it.
            Raylib_cs.Rlgl.Translatef(cx, cy, 0f);
            Raylib_cs.Rlgl.Scalef(mirrorX ? -1f : 1f, mirrorY ? -1f : 1f, 1f);
            Raylib_cs.Rlgl.Translatef(-cx, -cy, 0f);
        }
        var color = Paint.Of(label.Color);
        // The caption of a button that cannot be pressed fades with the button's face.
        if (label.Owner.Transform.Parent?.Owner.GetComponent<Button>() is { Interactable: false })
            color = new RlColor(color.R, color.G, color.B, (byte)(color.A * 2 / 5));
        foreach (var line in _lines)
        {
            float w = Raylib.MeasureTextEx(font, line, px, spacing).X;
            float x = label.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
            y += lineHeight;
        }
        // Must pair with the push above, or later elements would be drawn mirrored too.
        if (mirrored) Raylib_cs.Rlgl.PopMatrix();
    }

    /// <summary>Splits text into lines at its line breaks, and between words where a line would
    /// be wider than the rectangle.</summary>
    private void Wrap(string text, Font font, float px, float spacing, float width)
    {
        _lines.Clear();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            // A rectangle narrower than two font sizes is not wrapped; the text overflows on one
            // line.
            if (width < px * 2 || Raylib.MeasureTextEx(font, para, px, spacing).X <= width)
            {
                _lines.Add(para);
                continue;
            }
            var words = para.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The length check lets an overlong first word stand alone instead of adding an
                // empty line before it. If "New game" fits but "New game now" does not, "New game"
                // is stored and "now" starts the next line.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, px, spacing).X > width)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            _lines.Add(line);
        }
    }

    /// <summary>Draws a small hint box near the pointer.</summary>
    public void DrawTooltip(string text, Vector2 pointer, int windowWidth, int windowHeight)
    {
        float px = MathF.Max(11f, 13f * _scale);
        var font = _fonts.Get(false, px, text);
        float spacing = _fonts.HasTrueType ? 0f : px / 10f;
        var size = Raylib.MeasureTextEx(font, text, px, spacing);
        float pad = px * 0.45f;
        float w = size.X + 2 * pad, h = px + 2 * pad;
        // The inner Max keeps the upper bound from going below zero when the box is wider than the
        // window, since Math.Clamp throws if its bounds are reversed.
        float x = Math.Clamp(pointer.X + 14f, 0f, MathF.Max(0f, windowWidth - w));
        float y = pointer.Y + 22f;
        // Near the bottom edge the box flips above the pointer instead of sliding up underneath
        // it.
        if (y + h > windowHeight) y = pointer.Y - h - 8f;
        var box = new Rectangle(x, y, w, h);
        Raylib.DrawRectangleRounded(box, Roundness(box, px * 0.4f), 8, new RlColor(30, 32, 36, 235));
        Raylib.DrawRectangleRoundedLinesEx(box, Roundness(box, px * 0.4f), 8, 1f, new RlColor(200, 200, 200, 120));
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x + pad), MathF.Round(y + pad)), px, spacing, new RlColor(240, 240, 240, 255));
    }
}
