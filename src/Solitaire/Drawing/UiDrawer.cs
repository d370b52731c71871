using System.Numerics;
using Engine;
using Solitaire.Art;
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
    private readonly Action<SceneObject> _visit, _noteText;
    private readonly List<string> _lines = new();
    private readonly ShapeBatch _shapes = new();
    private Vertex[] _glyphs = new Vertex[6 * 64];
    private Scene _scene = null!;
    private IFrameRenderer _r = null!;
    private float _scale;
    private RectF _view;

    public UiDrawer(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _visit = DrawElement;
        _noteText = NoteText;
    }

    // The last element in drawing order that paints the whole table opaque (a loading screen):
    // what lies under it is not drawn, only asked for, so its pictures and faces are ready when
    // it goes. -1 when there is none.
    private int _coverIndex = -1, _visitIndex;
    private RectF _cover;

    /// <summary>Looks at the canvas before the frame is drawn; true when an opaque element
    /// covers every pixel of the table, which then need not be drawn.</summary>
    public bool Prepare(Scene scene)
    {
        _scene = scene;
        _scale = scene.Ui.Scale;
        _view = scene.Camera.Viewport;
        _coverIndex = -1;
        _visitIndex = 0;
        // Every letter on screen first: a text that brings new letters changes the glyph set
        // before any face is asked for, not halfway through the frame, which would leave the
        // faces asked for before it out of date and make them twice.
        scene.Ui.ForEachVisible(_noteText);
        return _coverIndex >= 0 && Inside(FrameRecord.WholePixels(_view), _cover);
    }

    /// <summary>Draws the canvas; <see cref="Prepare"/> comes first.</summary>
    public void Draw(Scene scene, IFrameRenderer renderer)
    {
        _r = renderer;
        _visitIndex = 0;
        scene.Ui.ForEachVisible(_visit);
    }

    private void NoteText(SceneObject o)
    {
        int index = _visitIndex++;
        var label = o.GetComponent<Label>();
        if (label != null && !label.IsDestroyed) _fonts.NoteText(label.TextSpan);
        if (ReferenceEquals(o, _scene.Ui.Root)) return;
        // Painted as one opaque rectangle on whole pixels: a plain panel with no picture, no
        // rounding and nothing that changes its look.
        var image = o.GetComponent<Image>();
        if (image == null || image.IsDestroyed || image.Sprite != null || image.CornerRadius > 0 || Paint.Of(image.Color).A != 255) return;
        if (o.GetComponent<Button>() != null || o.GetComponent<Toggle>() != null) return;
        var rect = o.GetComponent<UiRect>();
        if (rect == null || !ScreenRect(rect, out var r, out _, out _, out _)) return;
        if (r.X != MathF.Floor(r.X) || r.Y != MathF.Floor(r.Y) || r.Width != MathF.Floor(r.Width) || r.Height != MathF.Floor(r.Height)) return;
        if (!Inside(FrameRecord.WholePixels(_view), r)) return;
        _coverIndex = index;
        _cover = r;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Top <= outer.Top;

    /// <summary>Whether an element drawn before the cover lies wholly under it, with room for
    /// outlines and text that runs past its rectangle.</summary>
    private bool UnderCover(int index, RectF r)
    {
        if (index >= _coverIndex) return false;
        float m = MathF.Max(8f, r.Height);
        return Inside(new RectF(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m), _cover);
    }

    /// <summary>The element's rectangle in window pixels (y down), and its mirroring.</summary>
    private bool ScreenRect(UiRect rect, out RectF r, out bool mirrorX, out bool mirrorY, out float scaleY)
    {
        var cr = rect.CanvasRect;
        var ws = rect.WorldScale;
        mirrorX = ws.X < 0;
        mirrorY = ws.Y < 0;
        scaleY = MathF.Abs(ws.Y);
        r = new RectF(_view.X + cr.X * _scale, _view.Y + _view.Height - (cr.Y + cr.Height) * _scale, cr.Width * _scale, cr.Height * _scale);
        return r.Width >= 0.5f && r.Height >= 0.5f && float.IsFinite(r.X) && float.IsFinite(r.Y);
    }

    private void DrawElement(SceneObject o)
    {
        int index = _visitIndex++;
        if (ReferenceEquals(o, _scene.Ui.Root)) return;
        var rect = o.GetComponent<UiRect>();
        if (rect == null || !ScreenRect(rect, out var r, out bool mx, out bool my, out float sy)) return;

        var image = o.GetComponent<Image>();
        var button = o.GetComponent<Button>();
        var toggle = o.GetComponent<Toggle>();
        var label = o.GetComponent<Label>();
        var hovered = _scene.Pointer.Hovered;

        if (UnderCover(index, r))
        {
            // Not seen, but asked for, so nothing is missing when the cover goes.
            if (image is { IsDestroyed: false, Sprite: { } sprite }) _textures.TryGet(sprite.Name, out _);
            if (label != null && !label.IsDestroyed && label.TextSpan.Length > 0 && label.FontSize * _scale * sy >= 1f)
                _fonts.Get(label.Bold, label.FontSize * _scale * sy, label.TextSpan);
            return;
        }

        if (image != null && !image.IsDestroyed)
        {
            var fill = Paint.Of(image.Color);
            if (button != null) fill = ButtonLook(fill, button, ReferenceEquals(hovered, button));
            DrawImage(image, r, fill, mx, my, sy);
        }
        else if (button != null)
        {
            // A button without a picture still needs to look pressable.
            var fill = ButtonLook(new Rgba(60, 70, 80, 230), button, ReferenceEquals(hovered, button));
            _shapes.RoundedRect(r, Radius(r, 8f * _scale * sy), fill);
            _shapes.Flush(_r);
        }

        if (toggle != null && !toggle.IsDestroyed) DrawSwitch(toggle, r, ReferenceEquals(hovered, toggle));
        if (label != null && !label.IsDestroyed && label.TextSpan.Length > 0) DrawLabel(label, r, mx, my, sy);
    }

    private static Rgba ButtonLook(Rgba c, Button b, bool hovered)
    {
        if (!b.Interactable) return new Rgba(c.R, c.G, c.B, (byte)(c.A / 2));
        if (b.IsPressed) return Paint.Scale(c, 0.8f);
        if (hovered) return Paint.Lighten(c, 0.14f);
        return c;
    }

    /// <summary>A corner radius that fits the rectangle.</summary>
    private static float Radius(RectF r, float radiusPx)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0 || radiusPx <= 0) return 0f;
        return MathF.Min(radiusPx, m / 2f);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private void DrawImage(Image image, RectF r, Rgba fill, bool mirrorX, bool mirrorY, float sy)
    {
        float radius = Radius(r, image.CornerRadius * _scale * sy);
        if (image.Sprite != null && _textures.TryGet(image.Sprite.Name, out var tex))
        {
            _r.DrawTexture(tex, new RectF(0, 0, tex.Width, tex.Height), r, 0f, mirrorX, mirrorY, fill, smooth: true);
        }
        else if (fill.A > 0)
        {
            if (radius > 0) _shapes.RoundedRect(r, radius, fill);
            else _r.FillRect(r, fill);
        }
        var outline = image.Outline;
        if (outline.A > 0)
        {
            float thick = MathF.Max(1f, 1.5f * _scale * sy);
            var oc = Paint.Of(outline);
            // A rounded outline lies around the panel, a square one inside it.
            if (radius > 0) _shapes.RoundedOutline(Grow(r, thick), radius + thick, thick, oc);
            else
            {
                _r.FillRect(new RectF(r.X, r.Y, r.Width, thick), oc);
                _r.FillRect(new RectF(r.X, r.Top - thick, r.Width, thick), oc);
                _r.FillRect(new RectF(r.X, r.Y + thick, thick, r.Height - 2 * thick), oc);
                _r.FillRect(new RectF(r.Right - thick, r.Y + thick, thick, r.Height - 2 * thick), oc);
            }
        }
        _shapes.Flush(_r);
    }

    private void DrawSwitch(Toggle toggle, RectF r, bool hovered)
    {
        // A wide rectangle is a settings row: the switch sits at its right end. Otherwise the
        // switch fills the rectangle.
        float h = r.Width >= 2.5f * r.Height ? r.Height * 0.7f : MathF.Min(r.Height, r.Width / 1.8f);
        float w = h * 1.8f;
        float x = r.Width >= 2.5f * r.Height ? r.X + r.Width - w - r.Height * 0.15f : r.X + (r.Width - w) / 2f;
        float y = r.Y + (r.Height - h) / 2f;
        var track = new RectF(x, y, w, h);
        var on = new Rgba(67, 170, 90, 255);
        var off = new Rgba(140, 144, 150, 255);
        var c = toggle.IsOn ? on : off;
        if (hovered && toggle.Interactable) c = Paint.Lighten(c, 0.12f);
        if (!toggle.Interactable) c = new Rgba(c.R, c.G, c.B, (byte)120);
        _shapes.RoundedRect(track, h / 2f, c);
        float knobR = h / 2f - MathF.Max(1.5f, h * 0.1f);
        float kx = toggle.IsOn ? x + w - h / 2f : x + h / 2f;
        _shapes.Disc(new Vector2(kx, y + h / 2f), knobR, new Rgba(250, 250, 250, c.A));
        _shapes.Flush(_r);
    }

    private void DrawLabel(Label label, RectF r, bool mirrorX, bool mirrorY, float sy)
    {
        float px = label.FontSize * _scale * sy;
        if (px < 1f) return;
        var text = label.TextSpan;
        var face = _fonts.Get(label.Bold, px, text);
        float spacing = face != null ? 0f : px / 10f;
        float lineHeight = px * 1.15f;

        var color = Paint.Of(label.Color);
        // The caption of a button that cannot be pressed fades with the button's face.
        if (label.Owner.Transform.Parent?.Owner.GetComponent<Button>() is { Interactable: false })
            color = new Rgba(color.R, color.G, color.B, (byte)(color.A * 2 / 5));
        // A mirrored label turns about its rectangle's centre.
        var mirror = new Mirror(mirrorX, mirrorY, r.Center);
        if (text.IndexOf('\n') < 0 && (r.Width < px * 2 || Measure(face, text, px, spacing) <= r.Width))
        {
            // The common case, a caption that fits on one line: drawn from its characters, so a
            // clock that changes every second costs no string.
            DrawLine(label, face, text, r, r.Y + (r.Height - px) / 2f, px, spacing, color, mirror);
            return;
        }
        Wrap(label.Text, face, px, spacing, r.Width);
        float total = _lines.Count * lineHeight - (lineHeight - px);
        float y = r.Y + (r.Height - total) / 2f;
        foreach (var line in _lines)
        {
            DrawLine(label, face, line, r, y, px, spacing, color, mirror);
            y += lineHeight;
        }
    }

    private void DrawLine(Label label, TextFace? face, ReadOnlySpan<char> line, RectF r, float y, float px, float spacing, Rgba color, Mirror mirror)
    {
        float w = Measure(face, line, px, spacing);
        float x = label.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - w,
            _ => r.X + (r.Width - w) / 2f,
        };
        DrawText(face, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color, mirror);
    }

    private readonly record struct Mirror(bool X, bool Y, Vector2 About)
    {
        public Vector2 Apply(Vector2 p) => new(X ? 2 * About.X - p.X : p.X, Y ? 2 * About.Y - p.Y : p.Y);
    }

    private float Measure(TextFace? face, ReadOnlySpan<char> text, float px, float spacing) =>
        face != null ? face.Measure(text, px, spacing) : _r.MeasureBuiltInText(text, px);

    /// <summary>Draws a line of text with its top left at <paramref name="at"/>: each glyph a
    /// quad cut from the face's atlas, all of them in one call.</summary>
    private void DrawText(TextFace? face, ReadOnlySpan<char> text, Vector2 at, float px, float spacing, Rgba color, Mirror mirror = default)
    {
        // Its face is still being rasterised and nothing can stand in yet.
        if (face is { IsBlank: true }) return;
        if (face?.Atlas == null)
        {
            _r.DrawBuiltInText(text, at, px, color);
            return;
        }
        float k = px / face.Size;
        var col = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        float iw = 1f / face.AtlasWidth, ih = 1f / face.AtlasHeight;
        if (_glyphs.Length < text.Length * 6) _glyphs = new Vertex[text.Length * 6 * 2];
        int n = 0;
        float x = at.X;
        for (int i = 0; i < text.Length; i++)
        {
            int c = TextFace.NextCodepoint(text, ref i);
            if (c < 32) continue;
            var g = face.For(c);
            if (g.Width > 0 && g.Height > 0)
            {
                float x0 = x + g.OffsetX * k, y0 = at.Y + g.OffsetY * k;
                float x1 = x0 + g.Width * k, y1 = y0 + g.Height * k;
                float u0 = g.U * iw, v0 = g.V * ih, u1 = (g.U + g.Width) * iw, v1 = (g.V + g.Height) * ih;
                var a = new Vertex(mirror.Apply(new Vector2(x0, y0)), col, new Vector2(u0, v0));
                var b = new Vertex(mirror.Apply(new Vector2(x1, y0)), col, new Vector2(u1, v0));
                var cc = new Vertex(mirror.Apply(new Vector2(x1, y1)), col, new Vector2(u1, v1));
                var d = new Vertex(mirror.Apply(new Vector2(x0, y1)), col, new Vector2(u0, v1));
                _glyphs[n++] = a; _glyphs[n++] = b; _glyphs[n++] = cc;
                _glyphs[n++] = a; _glyphs[n++] = cc; _glyphs[n++] = d;
            }
            x += g.Advance * k + spacing;
        }
        if (n > 0) _r.DrawTriangles(_glyphs.AsSpan(0, n), face.Atlas);
    }

    /// <summary>Splits text into lines at its line breaks, and between words where a line would
    /// be wider than the rectangle.</summary>
    private void Wrap(string text, TextFace? face, float px, float spacing, float width) =>
        WrapInto(_lines, text, width, line => Measure(face, line, px, spacing), px * 2);

    internal delegate float Measurer(ReadOnlySpan<char> text);

    /// <summary>
    /// The lines of <paramref name="text"/> in a width: broken at its line breaks, between words
    /// where a line would be wider, and inside a word that is wider than the whole line by itself
    /// (a long name would otherwise run off its dialog). A width under
    /// <paramref name="narrowest"/> is too narrow to wrap in, and each paragraph stays whole.
    /// </summary>
    internal static void WrapInto(List<string> lines, string text, float width, Measurer measure, float narrowest = 0f)
    {
        lines.Clear();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (width < narrowest || measure(para) <= width)
            {
                lines.Add(para);
                continue;
            }
            var line = "";
            foreach (var whole in para.Split(' '))
            {
                var word = whole;
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                // A word too wide for a line of its own goes in pieces, as many characters to a
                // line as fit (at least one, never half of a surrogate pair).
                while (measure(word) > width)
                {
                    int cut = 1;
                    while (cut < word.Length)
                    {
                        int next = cut + (char.IsHighSurrogate(word[cut]) && cut + 1 < word.Length ? 2 : 1);
                        if (measure(word.AsSpan(0, next)) > width) break;
                        cut = next;
                    }
                    if (cut < word.Length && char.IsLowSurrogate(word[cut])) cut++;
                    if (cut >= word.Length) break;
                    lines.Add(word[..cut]);
                    word = word[cut..];
                }
                line = word;
            }
            lines.Add(line);
        }
    }

    /// <summary>Draws a small hint box near the pointer, clear of the control it speaks of
    /// (<paramref name="owner"/>, in window pixels, when known).</summary>
    public void DrawTooltip(IFrameRenderer renderer, string text, Vector2 pointer, int windowWidth, int windowHeight, RectF? owner = null)
    {
        _r = renderer;
        float px = MathF.Max(11f, 13f * _scale);
        var face = _fonts.Get(false, px, text);
        float spacing = face != null ? 0f : px / 10f;
        float tw = Measure(face, text, px, spacing);
        float pad = px * 0.45f;
        var box = TooltipBox(new Vector2(tw + 2 * pad, px + 2 * pad), pointer, owner, windowWidth, windowHeight);
        float radius = Radius(box, px * 0.4f);
        _shapes.RoundedRect(box, radius, new Rgba(30, 32, 36, 235));
        _shapes.RoundedOutline(Grow(box, 1f), radius + 1f, 1f, new Rgba(200, 200, 200, 120));
        _shapes.Flush(_r);
        DrawText(face, text, new Vector2(MathF.Round(box.X + pad), MathF.Round(box.Y + pad)), px, spacing, new Rgba(240, 240, 240, 255));
    }

    /// <summary>Gap between a tooltip and the control it speaks of, in window pixels.</summary>
    public const float TooltipGap = 6f;

    /// <summary>
    /// Where a tooltip of <paramref name="size"/> goes, in window pixels (y down): beside the
    /// pointer across, and under the control it speaks of, or over it where the window ends
    /// below, never on it: at the first start the pointer rests at the window's centre, on the
    /// play button, and a box under the pointer covered the button's word. Without the control,
    /// under the pointer (over it at the window's foot).
    /// </summary>
    public static RectF TooltipBox(Vector2 size, Vector2 pointer, RectF? owner, int windowWidth, int windowHeight)
    {
        float x = Math.Clamp(pointer.X + 14f, 0f, MathF.Max(0f, windowWidth - size.X));
        float y;
        if (owner is RectF o)
        {
            y = o.Y + o.Height + TooltipGap;
            if (y + size.Y > windowHeight) y = o.Y - TooltipGap - size.Y;
            if (y < 0f) y = Math.Clamp(pointer.Y + 22f, 0f, MathF.Max(0f, windowHeight - size.Y));
        }
        else
        {
            y = pointer.Y + 22f;
            if (y + size.Y > windowHeight) y = pointer.Y - size.Y - 8f;
        }
        return new RectF(x, y, size.X, size.Y);
    }
}
