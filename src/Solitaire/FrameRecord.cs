using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Solitaire.Art;

namespace Solitaire.Desktop;

/// <summary>
/// Writes down what the painter draws in a frame instead of drawing it, so the frame can be
/// compared with the one before and only the part that differs painted again. A resting table
/// changes a few glyphs of the clock's caption once a second, the loading screen its bar, a deal
/// a card or two at a time; with the software renderer a full repaint of the window for that
/// costs far more than the rest of the loop together.
/// <para>
/// The picture is a function of the drawing calls alone: textures never change once drawn (a big
/// one is given its rows before it is handed out, and never after), so two calls with the same
/// arguments and the same texture paint the same pixels. Calls that differ are found as the run
/// between the longest common start and the longest common end of the two lists; the area they
/// cover in either frame is painted again, every call of the new frame clipped to it, over a
/// cleared background, so what lies above or below the changed calls is repainted too.
/// </para>
/// </summary>
public sealed class FrameRecord : IFrameRenderer
{
    private enum Op : byte
    {
        Clip,
        NoClip,
        Texture,
        Fill,
        Triangles,
        Text,
    }

    private struct Call
    {
        public Op Op;
        public FrameTexture? Texture;
        public RectF Source, Dest;
        public float Angle, Size;
        public bool MirrorX, MirrorY, Smooth, Blend;
        public Rgba Color;
        public Vector2 At;
        public int Start, Count;
        public RectF Bounds;
    }

    /// <summary>One frame's calls, with the vertices and characters they carry.</summary>
    private sealed class Frame
    {
        public Call[] Calls = new Call[256];
        public int Count;
        public Vertex[] Vertices = new Vertex[4096];
        public int VertexCount;
        public char[] Chars = new char[256];
        public int CharCount;

        public void Clear() => Count = VertexCount = CharCount = 0;

        public ref Call Add()
        {
            if (Count == Calls.Length) Array.Resize(ref Calls, Calls.Length * 2);
            ref var c = ref Calls[Count++];
            c = default;
            return ref c;
        }
    }

    /// <summary>Beyond this share of the window a partial repaint saves too little to be worth
    /// the risk of a mistake in the comparison. A quarter lets most frames of a deal or a flight
    /// (a card or two moving, over one bounding rectangle) be painted in part.</summary>
    public const float MaxPartialShare = 1f / 4f;

    /// <summary>Pixels added around a changed area: smooth sampling and edges that are not on
    /// whole pixels reach a little past a call's rectangle.</summary>
    private const float Margin = 2f;

    private IFrameRenderer _target = null!;
    private Frame _current = new(), _previous = new();
    private bool _previousValid;
    private int _previousWidth, _previousHeight;

    /// <summary>The renderer the calls are replayed into.</summary>
    public IFrameRenderer Target => _target;

    public string Name => _target.Name;

    /// <summary>Starts writing down a frame for <paramref name="target"/>.</summary>
    public void Begin(IFrameRenderer target)
    {
        _target = target;
        _current.Clear();
    }

    /// <summary>Forgets the frame before, so the next one is painted in full.</summary>
    public void Forget() => _previousValid = false;

    /// <summary>
    /// Paints the frame written down since <see cref="Begin"/> into the target, and keeps it to
    /// compare the next one with. With <paramref name="mayPaintPart"/> and a frame before of the
    /// same size still on screen, only the area that changed is painted (nothing when nothing
    /// changed); otherwise the whole frame. Returns the area painted, or null for the whole frame.
    /// The frame is not shown: the caller ends it.
    /// </summary>
    public RectF? Paint(Rgba clear, int width, int height, bool mayPaintPart)
    {
        RectF? area = null;
        if (mayPaintPart && _previousValid && width == _previousWidth && height == _previousHeight) area = Changed(width, height);
        if (area is RectF part)
        {
            if (part.Width > 0 && part.Height > 0)
            {
                _target.SetClip(part);
                _target.FillRect(part, clear);
                Replay(part);
                _target.SetClip(null);
            }
        }
        else
        {
            _target.BeginFrame(clear);
            Replay(null);
        }
        (_previous, _current) = (_current, _previous);
        _previousValid = true;
        (_previousWidth, _previousHeight) = (width, height);
        return area;
    }

    /// <summary>The area that differs from the frame before, in whole pixels inside the window;
    /// empty when nothing does; null when the whole frame is to be painted.</summary>
    private RectF? Changed(int width, int height)
    {
        var a = _previous;
        var b = _current;
        int n = Math.Min(a.Count, b.Count);
        int head = 0;
        while (head < n && Same(a, a.Calls[head], b, b.Calls[head])) head++;
        if (head == a.Count && head == b.Count) return new RectF(0, 0, 0, 0);
        // The built-in font is drawn scaled, and a clip under a scale is not where it seems.
        if (b.CharCount > 0 || a.CharCount > 0) return null;
        int tail = 0;
        while (tail < n - head && Same(a, a.Calls[a.Count - 1 - tail], b, b.Calls[b.Count - 1 - tail])) tail++;

        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int pass = 0; pass < 2; pass++)
        {
            var f = pass == 0 ? a : b;
            for (int i = head; i < f.Count - tail; i++)
            {
                ref var c = ref f.Calls[i];
                // A clip that moved changes what every call after it shows.
                if (c.Op is Op.Clip or Op.NoClip) return null;
                var r = c.Bounds;
                if (!(r.Width > 0 && r.Height > 0)) continue;
                if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height)) return null;
                x0 = MathF.Min(x0, r.X);
                y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.Right);
                y1 = MathF.Max(y1, r.Top);
            }
        }
        if (x0 > x1) return new RectF(0, 0, 0, 0);
        x0 = MathF.Max(0, MathF.Floor(x0 - Margin));
        y0 = MathF.Max(0, MathF.Floor(y0 - Margin));
        x1 = MathF.Min(width, MathF.Ceiling(x1 + Margin));
        y1 = MathF.Min(height, MathF.Ceiling(y1 + Margin));
        if (x1 <= x0 || y1 <= y0) return new RectF(0, 0, 0, 0);
        if ((x1 - x0) * (y1 - y0) > MaxPartialShare * width * height) return null;
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Same(Frame fa, in Call a, Frame fb, in Call b)
    {
        if (a.Op != b.Op || !ReferenceEquals(a.Texture, b.Texture) || a.Source != b.Source || a.Dest != b.Dest || a.Angle != b.Angle
            || a.Size != b.Size || a.MirrorX != b.MirrorX || a.MirrorY != b.MirrorY || a.Smooth != b.Smooth || a.Blend != b.Blend
            || a.Color != b.Color || a.At != b.At || a.Count != b.Count) return false;
        return a.Op switch
        {
            Op.Triangles => MemoryMarshal.AsBytes(fa.Vertices.AsSpan(a.Start, a.Count)).SequenceEqual(MemoryMarshal.AsBytes(fb.Vertices.AsSpan(b.Start, b.Count))),
            Op.Text => fa.Chars.AsSpan(a.Start, a.Count).SequenceEqual(fb.Chars.AsSpan(b.Start, b.Count)),
            _ => true,
        };
    }

    /// <summary>The pixels a clip rectangle lets through: from the pixel its corner is in, as
    /// many whole pixels as its size rounded up (as the renderer takes it).</summary>
    public static RectF WholePixels(RectF clip) =>
        new(MathF.Floor(clip.X), MathF.Floor(clip.Y), MathF.Ceiling(clip.Width), MathF.Ceiling(clip.Height));

    private static bool Meets(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    private static RectF? Within(RectF clip, RectF part)
    {
        float x0 = MathF.Max(clip.X, part.X), y0 = MathF.Max(clip.Y, part.Y);
        float x1 = MathF.Min(clip.Right, part.Right), y1 = MathF.Min(clip.Top, part.Top);
        return x1 > x0 && y1 > y0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private void Replay(RectF? part)
    {
        var f = _current;
        var t = _target;
        bool hidden = false;
        for (int i = 0; i < f.Count; i++)
        {
            ref var c = ref f.Calls[i];
            switch (c.Op)
            {
                case Op.Clip:
                    if (part is RectF p)
                    {
                        var inside = Within(WholePixels(c.Dest), p);
                        hidden = inside == null;
                        if (inside != null) t.SetClip(inside);
                    }
                    else t.SetClip(c.Dest);
                    continue;
                case Op.NoClip:
                    hidden = false;
                    t.SetClip(part);
                    continue;
            }
            if (part is RectF q && (hidden || !Meets(c.Bounds, q))) continue;
            switch (c.Op)
            {
                case Op.Texture:
                    t.DrawTexture(c.Texture!, c.Source, c.Dest, c.Angle, c.MirrorX, c.MirrorY, c.Color, c.Smooth, c.Blend);
                    break;
                case Op.Fill:
                    t.FillRect(c.Dest, c.Color);
                    break;
                case Op.Triangles:
                    t.DrawTriangles(f.Vertices.AsSpan(c.Start, c.Count), c.Texture);
                    break;
                case Op.Text:
                    t.DrawBuiltInText(f.Chars.AsSpan(c.Start, c.Count), c.At, c.Size, c.Color);
                    break;
            }
        }
    }

    public FrameTexture? CreateTexture(int width, int height, byte[] rgba) => _target.CreateTexture(width, height, rgba);

    public FrameTexture? CreateEmptyTexture(int width, int height) => _target.CreateEmptyTexture(width, height);

    public bool UpdateRows(FrameTexture texture, int top, int rows, ReadOnlySpan<byte> rgba) => _target.UpdateRows(texture, top, rows, rgba);

    public void BeginFrame(Rgba clear) => throw new InvalidOperationException("A written-down frame is begun and ended by its owner.");

    public void EndFrame() => throw new InvalidOperationException("A written-down frame is begun and ended by its owner.");

    public void SetClip(RectF? clip)
    {
        ref var c = ref _current.Add();
        if (clip is RectF r)
        {
            c.Op = Op.Clip;
            c.Dest = r;
        }
        else c.Op = Op.NoClip;
    }

    public void DrawTexture(FrameTexture texture, RectF source, RectF dest, float angleDegrees, bool mirrorX, bool mirrorY, Rgba tint, bool smooth, bool blend = true)
    {
        ref var c = ref _current.Add();
        c.Op = Op.Texture;
        c.Texture = texture;
        c.Source = source;
        c.Dest = dest;
        c.Angle = angleDegrees;
        c.MirrorX = mirrorX;
        c.MirrorY = mirrorY;
        c.Color = tint;
        c.Smooth = smooth;
        c.Blend = blend;
        if (angleDegrees == 0f)
        {
            c.Bounds = dest;
        }
        else
        {
            // Turned about its centre it stays inside the circle through its corners.
            float h = 0.5f * MathF.Sqrt(dest.Width * dest.Width + dest.Height * dest.Height);
            var m = dest.Center;
            c.Bounds = new RectF(m.X - h, m.Y - h, 2 * h, 2 * h);
        }
    }

    public void FillRect(RectF rect, Rgba color)
    {
        ref var c = ref _current.Add();
        c.Op = Op.Fill;
        c.Dest = rect;
        c.Color = color;
        c.Bounds = rect;
    }

    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, FrameTexture? texture = null)
    {
        var f = _current;
        if (f.VertexCount + vertices.Length > f.Vertices.Length)
            Array.Resize(ref f.Vertices, Math.Max(f.Vertices.Length * 2, f.VertexCount + vertices.Length));
        vertices.CopyTo(f.Vertices.AsSpan(f.VertexCount));
        ref var c = ref f.Add();
        c.Op = Op.Triangles;
        c.Texture = texture;
        c.Start = f.VertexCount;
        c.Count = vertices.Length;
        f.VertexCount += vertices.Length;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X);
            y1 = MathF.Max(y1, v.Position.Y);
        }
        c.Bounds = x0 <= x1 ? new RectF(x0, y0, x1 - x0, y1 - y0) : default;
    }

    public void DrawBuiltInText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Rgba color)
    {
        var f = _current;
        if (f.CharCount + text.Length > f.Chars.Length)
            Array.Resize(ref f.Chars, Math.Max(f.Chars.Length * 2, f.CharCount + text.Length));
        text.CopyTo(f.Chars.AsSpan(f.CharCount));
        ref var c = ref f.Add();
        c.Op = Op.Text;
        c.Start = f.CharCount;
        c.Count = text.Length;
        c.At = topLeft;
        c.Size = pixelSize;
        c.Color = color;
        f.CharCount += text.Length;
        // The built-in font's glyphs are whole multiples of their size; a line is never more
        // than twice the size asked for.
        float w = _target.MeasureBuiltInText(text, pixelSize);
        c.Bounds = new RectF(topLeft.X, topLeft.Y, MathF.Max(w, 0) + pixelSize, 2 * MathF.Max(pixelSize, 8f));
    }

    public float MeasureBuiltInText(ReadOnlySpan<char> text, float pixelSize) => _target.MeasureBuiltInText(text, pixelSize);

    public RgbaImage Capture() => _target.Capture();
}
