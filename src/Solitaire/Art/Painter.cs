using System.Runtime.CompilerServices;
using System.Numerics;

namespace Solitaire.Art;

/// <summary>
/// Draws anti-aliased vector shapes into an <see cref="RgbaImage"/> with source-over blending.
/// Keeps a current transform (local units to pixels) and a coverage clip, both of which can be
/// pushed with <see cref="Save"/> and popped with <see cref="Restore"/>.
/// </summary>
public sealed class Painter
{
    private readonly RgbaImage _target;
    private readonly Rasterizer _raster = new();
    private readonly Stack<(Matrix3x2 Transform, float[]? Clip)> _saved = new();
    private readonly Rasterizer.RowSink _compositeSink;
    private readonly Rasterizer.RowSink _clipSink;
    private float[]? _clip;

    // state of the fill in progress, read by the row sinks
    private Paint.Kind _kind;
    private float _r0, _g0, _b0, _a0, _r1, _g1, _b1, _a1;
    private Vector2 _gradOrigin, _gradAxis;
    private float _gradRadius, _opacity;
    private float[]? _newClip;

    /// <summary>Maximum chord length, in pixels, when curves are turned into straight edges.</summary>
    private const float FlattenPx = 1.25f;

    public Painter(RgbaImage target)
    {
        _target = target;
        _compositeSink = CompositeRow;
        _clipSink = ClipRow;
    }

    public RgbaImage Target => _target;

    /// <summary>Maps local coordinates to pixel coordinates (row-vector convention of System.Numerics).</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>How many pixels one local unit spans (geometric mean of the two axes).</summary>
    public float PixelsPerUnit => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    public void Save() => _saved.Push((Transform, _clip));

    public void Restore() => (Transform, _clip) = _saved.Pop();

    /// <summary>Subsequent local coordinates are shifted by (dx, dy) local units.</summary>
    public void Translate(float dx, float dy) => Transform = Matrix3x2.CreateTranslation(dx, dy) * Transform;

    public void Scale(float sx, float sy) => Transform = Matrix3x2.CreateScale(sx, sy) * Transform;

    public void Scale(float s) => Scale(s, s);

    /// <summary>Rotates subsequent drawing by <paramref name="radians"/> about local point (cx, cy).</summary>
    public void Rotate(float radians, float cx = 0, float cy = 0) =>
        Transform = Matrix3x2.CreateRotation(radians, new Vector2(cx, cy)) * Transform;

    public void Fill(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero, float opacity = 1f)
    {
        if (path.IsEmpty || opacity <= 0f) return;
        _raster.Reset();
        var m = Transform;
        foreach (var (pts, _) in path.Flatten(FlattenPx / PixelsPerUnit))
        {
            for (int i = 0; i < pts.Count; i++) pts[i] = Vector2.Transform(pts[i], m);
            _raster.AddPolygon(pts);
        }
        Composite(paint, rule, opacity);
    }

    /// <summary>
    /// Strokes the path's centre lines with the given width (local units), with round joins and,
    /// unless <paramref name="roundCaps"/> is false, round ends.
    /// </summary>
    public void Stroke(VectorPath path, float width, Paint paint, bool roundCaps = true, float opacity = 1f)
    {
        if (path.IsEmpty || width <= 0f || opacity <= 0f) return;
        _raster.Reset();
        var m = Transform;
        float ppu = PixelsPerUnit;
        foreach (var poly in StrokeGeometry.Build(path, width / 2f, ppu, roundCaps))
        {
            for (int i = 0; i < poly.Count; i++) poly[i] = Vector2.Transform(poly[i], m);
            _raster.AddPolygon(poly);
        }
        Composite(paint, FillRule.NonZero, opacity);
    }

    /// <summary>Restricts later drawing to the inside of <paramref name="path"/> (intersected with any current clip).</summary>
    public void ClipTo(VectorPath path, FillRule rule = FillRule.NonZero)
    {
        _raster.Reset();
        var m = Transform;
        foreach (var (pts, _) in path.Flatten(FlattenPx / PixelsPerUnit))
        {
            for (int i = 0; i < pts.Count; i++) pts[i] = Vector2.Transform(pts[i], m);
            _raster.AddPolygon(pts);
        }
        _newClip = new float[_target.Width * _target.Height];
        _raster.Rasterize(_target.Width, _target.Height, rule, _clipSink);
        _clip = _newClip;
        _newClip = null;
    }

    public void FillRect(float x, float y, float w, float h, Paint paint) =>
        Fill(new VectorPath().AddRect(x, y, w, h), paint);

    public void FillRoundedRect(float x, float y, float w, float h, float r, Paint paint) =>
        Fill(new VectorPath().AddRoundedRect(x, y, w, h, r), paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) =>
        Fill(new VectorPath().AddEllipse(cx, cy, rx, ry), paint);

    public void FillCircle(float cx, float cy, float r, Paint paint) => FillEllipse(cx, cy, r, r, paint);

    public void FillPolygon(Paint paint, FillRule rule, params ReadOnlySpan<Vector2> points) =>
        Fill(new VectorPath().AddPolygon(points), paint, rule);

    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint, bool roundCaps = true) =>
        Stroke(new VectorPath().MoveTo(x0, y0).LineTo(x1, y1), width, paint, roundCaps);

    private void Composite(Paint paint, FillRule rule, float opacity)
    {
        _kind = paint.Type;
        _opacity = opacity;
        (_r0, _g0, _b0, _a0) = (paint.C0.R, paint.C0.G, paint.C0.B, paint.C0.A / 255f);
        (_r1, _g1, _b1, _a1) = (paint.C1.R, paint.C1.G, paint.C1.B, paint.C1.A / 255f);
        var m = Transform;
        if (_kind == Paint.Kind.Linear)
        {
            _gradOrigin = Vector2.Transform(paint.P0, m);
            var axis = Vector2.Transform(paint.P1, m) - _gradOrigin;
            float len2 = axis.LengthSquared();
            _gradAxis = len2 > 1e-12f ? axis / len2 : Vector2.Zero;
        }
        else if (_kind == Paint.Kind.Radial)
        {
            _gradOrigin = Vector2.Transform(paint.P0, m);
            _gradRadius = MathF.Max(1e-6f, paint.Radius * PixelsPerUnit);
        }
        _raster.Rasterize(_target.Width, _target.Height, rule, _compositeSink);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CompositeRow(int y, int x0, ReadOnlySpan<float> coverage)
    {
        byte[] px = _target.Pixels;
        int w = _target.Width;
        float py = y + 0.5f;
        for (int i = 0; i < coverage.Length; i++)
        {
            int x = x0 + i;
            float a = coverage[i] * _opacity;
            if (_clip != null) a *= _clip[y * w + x];
            if (a <= 0f) continue;
            int o = (y * w + x) * 4;
            if (_kind == Paint.Kind.Solid)
            {
                Blend(px, o, _r0, _g0, _b0, a * _a0);
                continue;
            }
            float t;
            var d = new Vector2(x + 0.5f, py) - _gradOrigin;
            if (_kind == Paint.Kind.Linear) t = Vector2.Dot(d, _gradAxis);
            else t = d.Length() / _gradRadius;
            t = Math.Clamp(t, 0f, 1f);
            Blend(px, o,
                _r0 + (_r1 - _r0) * t, _g0 + (_g1 - _g0) * t, _b0 + (_b1 - _b0) * t,
                a * (_a0 + (_a1 - _a0) * t));
        }
    }

    private static void Blend(byte[] px, int o, float r, float g, float b, float a)
    {
        if (a > 0f) RgbaImage.BlendOver(px, o, r, g, b, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ClipRow(int y, int x0, ReadOnlySpan<float> coverage)
    {
        int w = _target.Width;
        for (int i = 0; i < coverage.Length; i++)
        {
            int k = y * w + x0 + i;
            _newClip![k] = coverage[i] * (_clip?[k] ?? 1f);
        }
    }
}
