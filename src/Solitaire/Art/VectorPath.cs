using System.Runtime.CompilerServices;
using System.Numerics;

namespace Solitaire.Art;

/// <summary>How overlapping parts of a filled path combine.</summary>
public enum FillRule
{
    /// <summary>Inside where the winding number is not zero: same-direction overlaps merge.</summary>
    NonZero,
    /// <summary>Inside where an odd number of edges lie to one side: overlaps cut holes.</summary>
    EvenOdd,
}

/// <summary>
/// A resolution-independent outline made of sub-paths of lines and quadratic/cubic Bezier curves.
/// Coordinates are in whatever local units the <see cref="Painter"/> transform maps to pixels;
/// curves are flattened only when drawn, at a tolerance suited to the final pixel size.
/// Every sub-path is implicitly closed when filled; when stroked, only those ended with
/// <see cref="Close"/> (and the ready-made shapes) are closed.
/// </summary>
public sealed class VectorPath
{
    internal enum Kind : byte { Move, Line, Quad, Cubic, Close }

    internal readonly record struct Cmd(Kind Kind, Vector2 A, Vector2 B, Vector2 C);

    internal readonly List<Cmd> Commands = [];
    private Vector2 _current;
    private bool _hasCurrent;

    private const float Kappa = 0.5522848f; // cubic control distance for a quarter circle

    public bool IsEmpty => Commands.Count == 0;

    public VectorPath MoveTo(float x, float y)
    {
        _current = new Vector2(x, y);
        _hasCurrent = true;
        Commands.Add(new Cmd(Kind.Move, _current, default, default));
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        EnsureStarted();
        _current = new Vector2(x, y);
        Commands.Add(new Cmd(Kind.Line, _current, default, default));
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        EnsureStarted();
        _current = new Vector2(x, y);
        Commands.Add(new Cmd(Kind.Quad, new Vector2(cx, cy), _current, default));
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        EnsureStarted();
        _current = new Vector2(x, y);
        Commands.Add(new Cmd(Kind.Cubic, new Vector2(c1x, c1y), new Vector2(c2x, c2y), _current));
        return this;
    }

    public VectorPath Close()
    {
        if (_hasCurrent) Commands.Add(new Cmd(Kind.Close, default, default, default));
        _hasCurrent = false;
        return this;
    }

    private void EnsureStarted()
    {
        if (!_hasCurrent) throw new InvalidOperationException("Start a sub-path with MoveTo first.");
    }

    /// <summary>Appends all sub-paths of another path.</summary>
    public VectorPath Add(VectorPath other)
    {
        Commands.AddRange(other.Commands);
        _hasCurrent = false;
        return this;
    }

    public VectorPath AddPolygon(params ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 2) return this;
        MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) LineTo(points[i].X, points[i].Y);
        return Close();
    }

    public VectorPath AddRect(float x, float y, float w, float h) =>
        MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    public VectorPath AddRoundedRect(float x, float y, float w, float h, float r)
    {
        r = Math.Clamp(r, 0f, Math.Min(w, h) / 2f);
        if (r <= 0f) return AddRect(x, y, w, h);
        float k = r * (1f - Kappa);
        float x1 = x + w, y1 = y + h;
        MoveTo(x + r, y);
        LineTo(x1 - r, y);
        CubicTo(x1 - k, y, x1, y + k, x1, y + r);
        LineTo(x1, y1 - r);
        CubicTo(x1, y1 - k, x1 - k, y1, x1 - r, y1);
        LineTo(x + r, y1);
        CubicTo(x + k, y1, x, y1 - k, x, y1 - r);
        LineTo(x, y + r);
        CubicTo(x, y + k, x + k, y, x + r, y);
        return Close();
    }

    public VectorPath AddEllipse(float cx, float cy, float rx, float ry)
    {
        float kx = rx * Kappa, ky = ry * Kappa;
        MoveTo(cx + rx, cy);
        CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry);
        CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy);
        CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry);
        CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy);
        return Close();
    }

    public VectorPath AddCircle(float cx, float cy, float r) => AddEllipse(cx, cy, r, r);

    /// <summary>A copy with every point mapped through <paramref name="m"/>.</summary>
    public VectorPath Transformed(Matrix3x2 m)
    {
        var p = new VectorPath();
        foreach (var c in Commands)
            p.Commands.Add(new Cmd(c.Kind, Vector2.Transform(c.A, m), Vector2.Transform(c.B, m), Vector2.Transform(c.C, m)));
        return p;
    }

    /// <summary>
    /// Converts the path into polylines. <paramref name="maxSegment"/> is the longest chord a curve
    /// may be cut into, in the path's own units.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal List<(List<Vector2> Points, bool Closed)> Flatten(float maxSegment)
    {
        var result = new List<(List<Vector2>, bool)>();
        List<Vector2>? pts = null;
        Vector2 cur = default;
        foreach (var c in Commands)
        {
            switch (c.Kind)
            {
                case Kind.Move:
                    if (pts is { Count: > 1 }) result.Add((pts, false));
                    pts = [c.A];
                    cur = c.A;
                    break;
                case Kind.Line:
                    pts!.Add(c.A);
                    cur = c.A;
                    break;
                case Kind.Quad:
                {
                    int n = Segments(Vector2.Distance(cur, c.A) + Vector2.Distance(c.A, c.B), maxSegment);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = (float)i / n, u = 1 - t;
                        pts!.Add(u * u * cur + 2 * u * t * c.A + t * t * c.B);
                    }
                    cur = c.B;
                    break;
                }
                case Kind.Cubic:
                {
                    float len = Vector2.Distance(cur, c.A) + Vector2.Distance(c.A, c.B) + Vector2.Distance(c.B, c.C);
                    int n = Segments(len, maxSegment);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = (float)i / n, u = 1 - t;
                        pts!.Add(u * u * u * cur + 3 * u * u * t * c.A + 3 * u * t * t * c.B + t * t * t * c.C);
                    }
                    cur = c.C;
                    break;
                }
                case Kind.Close:
                    if (pts is { Count: > 1 })
                    {
                        if (pts[^1] == pts[0]) pts.RemoveAt(pts.Count - 1);
                        result.Add((pts, true));
                    }
                    pts = null;
                    break;
            }
        }
        if (pts is { Count: > 1 }) result.Add((pts, false));
        return result;
    }

    private static int Segments(float length, float maxSegment) =>
        Math.Clamp((int)MathF.Ceiling(length / maxSegment), 2, 128);
}
