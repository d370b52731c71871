using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Solitaire.Art;

namespace Solitaire.Desktop;

/// <summary>
/// Writes down what the painter draws in a frame instead of drawing it, so the frame can be
/// compared with the one before and only the parts that differ painted again. A resting table
/// changes a few glyphs of the clock's caption once a second, a drag one card, a deal a card or
/// two at a time; with the software renderer a full repaint of the window for that costs far more
/// than the rest of the loop together, and grows with the window where the change does not.
/// <para>
/// The picture is a function of the drawing calls alone: textures never change once drawn (a big
/// one is given its rows before it is handed out, and never after), so two calls with the same
/// arguments and the same texture paint the same pixels. Each call is what a sprite or a piece of
/// the canvas drew, so the calls of the two frames are matched in order, the same call to the same
/// call, and what is left over on either side (a card that moved, turned or changed picture, text
/// that changed, a tooltip or a panel that came or went) is the damage: its bounds in the frame
/// before and in this one. Wherever no left-over call reaches, the same calls paint in the same
/// order, so the pixels there are what they were. A list of triangles that keeps its length (a
/// caption of the same number of glyphs) is compared a triangle at a time, so a clock's tick
/// damages only the digits that changed.
/// </para>
/// <para>
/// The damage is gathered into a few rectangles, each painted again over a cleared background with
/// every call of the new frame that meets it, clipped to it, in the frame's order; where they
/// would cover most of the window the whole frame is painted instead.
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
        // Whole pixels the call paints opaque whatever lies under them (empty: none), inside its clip.
        public RectF HideA, HideB;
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

    /// <summary>Beyond this share of the window the damage is painted as a whole frame: clipping
    /// every call to a few rectangles that cover most of it saves nothing.</summary>
    public const float MaxPartialShare = 1f / 2f;

    /// <summary>At most this many rectangles are painted in part; more are merged, the two whose
    /// union adds least first.</summary>
    public const int MaxRects = 8;

    /// <summary>How far ahead a call of one frame is looked for in the other when the two differ:
    /// a card lifted to the top of the table, or a panel of a few dozen calls that came or went.</summary>
    private const int Lookahead = 48;

    /// <summary>Pixels added around a changed area: smooth sampling and edges that are not on
    /// whole pixels reach a little past a call's rectangle.</summary>
    private const float Margin = 2f;

    private IFrameRenderer _target = null!;
    private Frame _current = new(), _previous = new();
    // The clip the calls being written down are drawn in, in whole pixels.
    private RectF? _recordClip;
    private bool _previousValid;
    private int _previousWidth, _previousHeight;

    // The damage of the frame being compared, merged as it comes in; then the rectangles painted.
    private readonly RectF[] _damage = new RectF[MaxRects + 1];
    private int _damageCount;
    private double _damageArea, _damageLimit;
    private int _width, _height;

    /// <summary>The renderer the calls are replayed into.</summary>
    public IFrameRenderer Target => _target;

    public string Name => _target.Name;

    /// <summary>The rectangles the last <see cref="Paint"/> painted in part (empty after a whole
    /// frame, and after a frame where nothing changed), in whole pixels, none overlapping.</summary>
    public ReadOnlySpan<RectF> Painted => _damage.AsSpan(0, _damageCount);

    /// <summary>Pixels the last <see cref="Paint"/> painted: the rectangles' area, or the window's
    /// for a whole frame.</summary>
    public long PaintedPixels { get; private set; }

    /// <summary>Starts writing down a frame for <paramref name="target"/>.</summary>
    public void Begin(IFrameRenderer target)
    {
        _target = target;
        _current.Clear();
        _recordClip = null;
    }

    /// <summary>Forgets the frame before, so the next one is painted in full.</summary>
    public void Forget() => _previousValid = false;

    /// <summary>
    /// Paints the frame written down since <see cref="Begin"/> into the target, and keeps it to
    /// compare the next one with. With <paramref name="mayPaintPart"/> and a frame before of the
    /// same size still on screen, only the rectangles that changed are painted (nothing when
    /// nothing changed; see <see cref="Painted"/>); otherwise the whole frame. Returns the bounds
    /// of the rectangles painted (empty when none was), or null for the whole frame.
    /// The frame is not shown: the caller ends it.
    /// </summary>
    public RectF? Paint(Rgba clear, int width, int height, bool mayPaintPart)
    {
        bool part = mayPaintPart && _previousValid && width == _previousWidth && height == _previousHeight && Changed(width, height);
        RectF? area = null;
        if (part)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            long pixels = 0;
            for (int k = 0; k < _damageCount; k++)
            {
                var r = _damage[k];
                _target.SetClip(r);
                // Under a felt that covers the rectangle the clearing would be painted over.
                int left = Uncovered(-1, r);
                if (left > 0 && left <= MaxSplit && Worth(Area(r), Area(_left, left)))
                {
                    for (int s = 0; s < left; s++) _target.FillRect(_left[s], clear);
                }
                else if (left != 0) _target.FillRect(r, clear);
                Replay(r);
                pixels += (long)r.Width * (long)r.Height;
                x0 = MathF.Min(x0, r.X);
                y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.Right);
                y1 = MathF.Max(y1, r.Top);
            }
            if (_damageCount > 0) _target.SetClip(null);
            area = _damageCount == 0 ? new RectF(0, 0, 0, 0) : new RectF(x0, y0, x1 - x0, y1 - y0);
            PaintedPixels = pixels;
        }
        else
        {
            _damageCount = 0;
            _target.BeginFrame(clear);
            Replay(null);
            PaintedPixels = (long)width * height;
        }
        _hiderCount = 0;
        (_previous, _current) = (_current, _previous);
        _previousValid = true;
        (_previousWidth, _previousHeight) = (width, height);
        return area;
    }

    /// <summary>Finds the damage between the frame before and this one, into a few rectangles in
    /// whole pixels inside the window (none when nothing changed); false when the whole frame is to
    /// be painted.</summary>
    private bool Changed(int width, int height)
    {
        var a = _previous;
        var b = _current;
        _hiderCount = 0;
        for (int k = 0; k < b.Count; k++)
        {
            if (b.Calls[k].HideA.Width <= 0) continue;
            if (_hiderCount == _hiders.Length) Array.Resize(ref _hiders, _hiders.Length * 2);
            _hiders[_hiderCount++] = k;
        }
        _damageCount = 0;
        _damageArea = 0;
        _damageLimit = MaxPartialShare * (double)width * height;
        (_width, _height) = (width, height);
        // The built-in font is drawn scaled, and a clip under a scale is not where it seems.
        if (b.CharCount > 0 || a.CharCount > 0) return SameCalls(a, b);
        int i = 0, j = 0;
        while (i < a.Count && j < b.Count)
        {
            ref var ca = ref a.Calls[i];
            ref var cb = ref b.Calls[j];
            if (Same(a, ca, b, cb))
            {
                i++;
                j++;
                continue;
            }
            if (ca.Op == Op.Triangles && cb.Op == Op.Triangles && ReferenceEquals(ca.Texture, cb.Texture))
            {
                // The same list drawn again with some triangles changed: a caption's glyphs.
                if (!TrianglesChanged(a, ca, b, cb)) return false;
                i++;
                j++;
                continue;
            }
            int skipA = 0, skipB = 0;
            for (int k = 1; k <= Lookahead; k++)
            {
                if (i + k < a.Count && Same(a, a.Calls[i + k], b, cb)) { skipA = k; break; }
                if (j + k < b.Count && Same(a, ca, b, b.Calls[j + k])) { skipB = k; break; }
            }
            if (skipA > 0)
            {
                // Calls of the frame before that are gone (or went elsewhere in the order).
                for (int k = 0; k < skipA; k++)
                    if (!Damage(a.Calls[i + k])) return false;
                i += skipA;
            }
            else if (skipB > 0)
            {
                // Calls that came in.
                for (int k = 0; k < skipB; k++)
                    if (!Damage(b.Calls[j + k])) return false;
                j += skipB;
            }
            else
            {
                // One call in place of another: a card that moved, turned or changed picture.
                if (!Damage(ca) || !Damage(cb)) return false;
                i++;
                j++;
            }
        }
        for (; i < a.Count; i++)
            if (!Damage(a.Calls[i])) return false;
        for (; j < b.Count; j++)
            if (!Damage(b.Calls[j])) return false;
        return true;
    }

    private static bool SameCalls(Frame a, Frame b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!Same(a, a.Calls[i], b, b.Calls[i])) return false;
        return true;
    }

    /// <summary>Adds a call's bounds to the damage; false when the whole frame must be painted
    /// (a clip that came, went or moved changes what every call after it shows).</summary>
    private bool Damage(in Call c)
    {
        if (c.Op is Op.Clip or Op.NoClip) return false;
        return Damage(c.Bounds);
    }

    private bool Damage(RectF r)
    {
        if (!(r.Width > 0 && r.Height > 0)) return true;
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height)) return false;
        float x0 = MathF.Max(0, MathF.Floor(r.X - Margin));
        float y0 = MathF.Max(0, MathF.Floor(r.Y - Margin));
        float x1 = MathF.Min(_width, MathF.Ceiling(r.Right + Margin));
        float y1 = MathF.Min(_height, MathF.Ceiling(r.Top + Margin));
        if (x1 <= x0 || y1 <= y0) return true;
        var add = new RectF(x0, y0, x1 - x0, y1 - y0);
        // Inside a rectangle already damaged (a card over its own place): nothing new.
        for (int k = 0; k < _damageCount; k++)
            if (Contains(_damage[k], add)) return true;
        _damage[_damageCount++] = add;
        _damageArea += Area(add);
        Settle();
        return _damageArea <= _damageLimit;
    }

    /// <summary>Merges rectangles that overlap (so no pixel is painted twice), then, while there
    /// are too many, the two whose union adds least.</summary>
    private void Settle()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int p = 0; p < _damageCount && !merged; p++)
            for (int q = p + 1; q < _damageCount && !merged; q++)
            {
                if (!Meets(_damage[p], _damage[q])) continue;
                Merge(p, q);
                merged = true;
            }
        }
        while (_damageCount > MaxRects)
        {
            int bp = 0, bq = 1;
            double best = double.MaxValue;
            for (int p = 0; p < _damageCount; p++)
            for (int q = p + 1; q < _damageCount; q++)
            {
                double cost = Area(Union(_damage[p], _damage[q])) - Area(_damage[p]) - Area(_damage[q]);
                if (cost < best) (best, bp, bq) = (cost, p, q);
            }
            Merge(bp, bq);
            // The union may now meet others.
            Settle();
        }
    }

    private void Merge(int p, int q)
    {
        var u = Union(_damage[p], _damage[q]);
        _damageArea += Area(u) - Area(_damage[p]) - Area(_damage[q]);
        _damage[p] = u;
        _damage[q] = _damage[--_damageCount];
        // A union over others that it swallowed whole: they are in it already.
        for (int k = _damageCount - 1; k >= 0; k--)
        {
            if (k == p || !Contains(u, _damage[k])) continue;
            _damageArea -= Area(_damage[k]);
            _damage[k] = _damage[--_damageCount];
            if (p == _damageCount) p = k;
        }
    }

    private static double Area(RectF r) => (double)r.Width * r.Height;

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Top, b.Top) - y0);
    }

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Top <= outer.Top;

    /// <summary>Two lists of triangles drawn with the same texture in the same place of the
    /// order: the triangles that differ (matched from the start and from the end when the
    /// lengths differ) are the damage, in either frame.</summary>
    private bool TrianglesChanged(Frame fa, in Call a, Frame fb, in Call b)
    {
        var va = fa.Vertices.AsSpan(a.Start, a.Count);
        var vb = fb.Vertices.AsSpan(b.Start, b.Count);
        int na = va.Length / 3, nb = vb.Length / 3;
        if (na * 3 != va.Length || nb * 3 != vb.Length) return Damage(a.Bounds) && Damage(b.Bounds);
        int n = Math.Min(na, nb);
        int head = 0;
        while (head < n && SameTriangle(va, head, vb, head)) head++;
        int tail = 0;
        while (tail < n - head && SameTriangle(va, na - 1 - tail, vb, nb - 1 - tail)) tail++;
        for (int t = head; t < na - tail; t++)
        {
            // Of two lists of one length, a triangle that is the same at its index stayed.
            if (na == nb && SameTriangle(va, t, vb, t)) continue;
            if (!Damage(TriangleBounds(va, t))) return false;
            if (na == nb && !Damage(TriangleBounds(vb, t))) return false;
        }
        if (na != nb)
        {
            for (int t = head; t < nb - tail; t++)
                if (!Damage(TriangleBounds(vb, t))) return false;
        }
        return true;
    }

    private static bool SameTriangle(ReadOnlySpan<Vertex> a, int ta, ReadOnlySpan<Vertex> b, int tb) =>
        MemoryMarshal.AsBytes(a.Slice(3 * ta, 3)).SequenceEqual(MemoryMarshal.AsBytes(b.Slice(3 * tb, 3)));

    private static RectF TriangleBounds(ReadOnlySpan<Vertex> v, int t)
    {
        var p = v[3 * t].Position;
        var q = v[3 * t + 1].Position;
        var r = v[3 * t + 2].Position;
        float x0 = MathF.Min(p.X, MathF.Min(q.X, r.X)), y0 = MathF.Min(p.Y, MathF.Min(q.Y, r.Y));
        float x1 = MathF.Max(p.X, MathF.Max(q.X, r.X)), y1 = MathF.Max(p.Y, MathF.Max(q.Y, r.Y));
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

    // The calls of the frame being painted that hide what lies under them, in the frame's order.
    private int[] _hiders = new int[64];
    private int _hiderCount;

    // What is left of an area once the hiding rectangles are taken out of it, and the next step's.
    private RectF[] _left = new RectF[MaxPieces], _cut = new RectF[MaxPieces];

    /// <summary>Beyond this many pieces of an area left uncovered, or this many opaque calls
    /// over it, the search gives up and the call is drawn.</summary>
    private const int MaxPieces = 32, MaxHiders = 6;

    private int FirstHiderAfter(int call)
    {
        int lo = 0, hi = _hiderCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_hiders[mid] <= call) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Whether every pixel of <paramref name="area"/> is painted over, opaque, by calls
    /// after call <paramref name="after"/>: then whatever that call paints there is never seen,
    /// and the frame is the same without it. A call hidden so is left out too, but what it hides
    /// is hidden by the calls that hide it.</summary>
    private bool Hidden(int after, RectF area) => Uncovered(after, area) == 0;

    /// <summary>The pieces of <paramref name="area"/> that the opaque calls after call
    /// <paramref name="after"/> leave showing, into <see cref="_left"/>: their count (0 when all
    /// is hidden), or -1 when there are too many to follow. When the search gives up early the
    /// pieces may show more than is seen, never less.</summary>
    private int Uncovered(int after, RectF area)
    {
        if (!(area.Width > 0 && area.Height > 0)) return 0;
        var calls = _current.Calls;
        int n = 1;
        _left[0] = area;
        int met = 0;
        for (int h = FirstHiderAfter(after); h < _hiderCount; h++)
        {
            ref var c = ref calls[_hiders[h]];
            if (!Meets(area, c.HideA) && !(c.HideB.Width > 0 && Meets(area, c.HideB))) continue;
            // What the next few opaque calls over it leave showing stays so: the rounded
            // corners of a squared-up pile never close, and looking further costs more than it saves.
            if (++met > MaxHiders) return n;
            n = Cut(n, c.HideA);
            if (n > 0 && c.HideB.Width > 0) n = Cut(n, c.HideB);
            if (n <= 0) return n;
        }
        return n;
    }

    /// <summary>Takes <paramref name="hole"/> out of the pieces left; their count after, or -1
    /// when too many.</summary>
    private int Cut(int n, RectF hole)
    {
        int m = 0;
        for (int k = 0; k < n; k++)
        {
            var r = _left[k];
            if (!Meets(r, hole))
            {
                if (m == MaxPieces) return -1;
                _cut[m++] = r;
                continue;
            }
            if (m + 4 > MaxPieces) return -1;
            float l = MathF.Max(r.X, hole.X), t = MathF.Max(r.Y, hole.Y);
            float rr = MathF.Min(r.Right, hole.Right), b = MathF.Min(r.Top, hole.Top);
            if (t > r.Y) _cut[m++] = new RectF(r.X, r.Y, r.Width, t - r.Y);
            if (b < r.Top) _cut[m++] = new RectF(r.X, b, r.Width, r.Top - b);
            if (l > r.X) _cut[m++] = new RectF(r.X, t, l - r.X, b - t);
            if (rr < r.Right) _cut[m++] = new RectF(rr, t, r.Right - rr, b - t);
        }
        (_left, _cut) = (_cut, _left);
        return m;
    }

    /// <summary>The pixels of <paramref name="part"/> a call may change: its rectangle when it
    /// is copied pixel for pixel onto whole pixels (<paramref name="exact"/>: then each pixel it
    /// paints depends on that pixel alone, and the call may be drawn a piece at a time), else
    /// that and the margin round it.</summary>
    private static RectF Touched(in Call c, RectF part, out bool exact)
    {
        var b = c.Bounds;
        exact = IsWhole(b) && (c.Op == Op.Fill
                               || (c.Op == Op.Texture && c.Angle == 0f && !c.MirrorX && !c.MirrorY && c.Source.Width == b.Width && c.Source.Height == b.Height));
        if (!exact)
        {
            float x0 = MathF.Floor(b.X - Margin), y0 = MathF.Floor(b.Y - Margin);
            b = new RectF(x0, y0, MathF.Ceiling(b.Right + Margin) - x0, MathF.Ceiling(b.Top + Margin) - y0);
        }
        return Within(part, b) ?? default;
    }

    private static bool IsWhole(RectF r) =>
        r.X == MathF.Floor(r.X) && r.Y == MathF.Floor(r.Y) && r.Width == MathF.Floor(r.Width) && r.Height == MathF.Floor(r.Height);

    /// <summary>A rectangle a call paints opaque, kept to the call's own rectangle and clip.</summary>
    private RectF HideWithin(in Call c, RectF r)
    {
        if (!IsWhole(r)) return default;
        var inside = Within(c.Bounds, r);
        if (inside is RectF i && _recordClip is RectF clip) inside = Within(clip, i);
        return inside ?? default;
    }

    /// <summary>A call copied pixel for pixel is drawn in at most this many pieces, round what
    /// is hidden of it, when they leave out at least a quarter of it.</summary>
    private const int MaxSplit = 4;

    private const float SplitShare = 0.75f;

    /// <summary>Pixels a piecewise draw must leave out to be worth the calls it adds: each costs
    /// about what copying a few thousand pixels does.</summary>
    private const double MinSplitSaving = 4096;

    private static bool Worth(double whole, double pieces) => pieces <= SplitShare * whole && whole - pieces >= MinSplitSaving;

    private readonly RectF[] _split = new RectF[MaxSplit];

    private void Replay(RectF? part)
    {
        var f = _current;
        var t = _target;
        bool hidden = false;
        // The clip in force, inside the part painted.
        RectF clip = part ?? default;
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
                        if (inside is RectF within)
                        {
                            t.SetClip(within);
                            clip = within;
                        }
                    }
                    else t.SetClip(c.Dest);
                    continue;
                case Op.NoClip:
                    hidden = false;
                    t.SetClip(part);
                    clip = part ?? default;
                    continue;
            }
            if (part is RectF q)
            {
                if (hidden || !Meets(c.Bounds, q)) continue;
                var touched = Touched(c, q, out bool exact);
                int n = Uncovered(i, touched);
                if (n == 0) continue;
                if (exact && n > 0 && n <= MaxSplit && Worth(Area(touched), Area(_left, n)))
                {
                    // The felt round a card that lies over it, say: only what shows of it.
                    _left.AsSpan(0, n).CopyTo(_split);
                    for (int k = 0; k < n; k++)
                    {
                        if (Within(clip, _split[k]) is not RectF piece) continue;
                        t.SetClip(piece);
                        Draw(c);
                    }
                    t.SetClip(clip);
                    continue;
                }
            }
            Draw(c);
        }
    }

    private static double Area(RectF[] pieces, int n)
    {
        double a = 0;
        for (int k = 0; k < n; k++) a += Area(pieces[k]);
        return a;
    }

    private void Draw(in Call c)
    {
        var f = _current;
        var t = _target;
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
            _recordClip = WholePixels(r);
        }
        else
        {
            c.Op = Op.NoClip;
            _recordClip = null;
        }
    }

    public void Hides(RectF wide, RectF tall)
    {
        var f = _current;
        if (f.Count == 0) return;
        ref var c = ref f.Calls[f.Count - 1];
        if (c.Op != Op.Texture || c.Angle != 0f) return;
        c.HideA = HideWithin(c, wide);
        c.HideB = HideWithin(c, tall);
        if (c.HideA.Width <= 0) (c.HideA, c.HideB) = (c.HideB, default);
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
            // Copied, not blended: every pixel of its rectangle is the texture's.
            if (!blend) c.HideA = HideWithin(c, dest);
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
        if (color.A == 255) c.HideA = HideWithin(c, rect);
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
