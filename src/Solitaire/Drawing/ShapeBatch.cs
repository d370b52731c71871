using System.Numerics;
using Engine;
using Solitaire.Art;

namespace Solitaire.Desktop;

/// <summary>
/// Rounded rectangles, their outlines and discs as triangles, gathered in one reused buffer and
/// handed to the renderer in one call, so a frame of panels and buttons allocates nothing.
/// </summary>
public sealed class ShapeBatch
{
    private Vertex[] _v = new Vertex[512];
    private int _n;
    private readonly Vector2[] _outer = new Vector2[4 * (MaxArc + 1)];
    private readonly Vector2[] _inner = new Vector2[4 * (MaxArc + 1)];

    /// <summary>Most segments in a quarter circle.</summary>
    private const int MaxArc = 12;

    public int Count => _n;

    public ReadOnlySpan<Vertex> Vertices => _v.AsSpan(0, _n);

    private static Vector4 Of(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private void Reserve(int more)
    {
        if (_n + more <= _v.Length) return;
        Array.Resize(ref _v, Math.Max(_v.Length * 2, _n + more));
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 col)
    {
        _v[_n++] = new Vertex(a, col);
        _v[_n++] = new Vertex(b, col);
        _v[_n++] = new Vertex(c, col);
    }

    /// <summary>Segments for a quarter circle of that radius: enough that the curve looks round.</summary>
    private static int ArcSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 3f), 1, MaxArc);

    /// <summary>The rim of a rounded rectangle, clockwise from the top-left corner's start.</summary>
    private static int Rim(RectF r, float radius, int segs, Vector2[] into)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.X + radius, r.Y + radius),
            new(r.Right - radius, r.Y + radius),
            new(r.Right - radius, r.Top - radius),
            new(r.X + radius, r.Top - radius),
        };
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Screen angles (y down): the top-left corner sweeps from 180 to 270 degrees.
            float start = MathF.PI * (1f + corner * 0.5f);
            for (int k = 0; k <= segs; k++)
            {
                float a = start + k * (MathF.PI / 2f) / segs;
                into[n++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    public void RoundedRect(RectF r, float radius, Rgba color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var col = Of(color);
        if (radius < 0.5f)
        {
            Reserve(6);
            var a = new Vector2(r.X, r.Y);
            var b = new Vector2(r.Right, r.Y);
            var c = new Vector2(r.Right, r.Top);
            var d = new Vector2(r.X, r.Top);
            Triangle(a, b, c, col);
            Triangle(a, c, d, col);
            return;
        }
        int segs = ArcSegments(radius);
        int n = Rim(r, radius, segs, _outer);
        Reserve(3 * n);
        var centre = r.Center;
        for (int i = 0; i < n; i++) Triangle(centre, _outer[i], _outer[(i + 1) % n], col);
    }

    public void RoundedOutline(RectF r, float radius, float thickness, Rgba color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0 || thickness <= 0) return;
        thickness = MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2f);
        radius = MathF.Max(radius, thickness);
        int segs = ArcSegments(radius);
        int n = Rim(r, radius, segs, _outer);
        var inner = new RectF(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        Rim(inner, radius - thickness, segs, _inner);
        var col = Of(color);
        Reserve(6 * n);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Triangle(_outer[i], _outer[j], _inner[j], col);
            Triangle(_outer[i], _inner[j], _inner[i], col);
        }
    }

    public void Disc(Vector2 centre, float radius, Rgba color)
    {
        if (color.A == 0 || radius <= 0) return;
        RoundedRect(new RectF(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), radius, color);
    }

    /// <summary>Draws what was gathered and empties the batch.</summary>
    public void Flush(IFrameRenderer renderer)
    {
        if (_n > 0) renderer.DrawTriangles(_v.AsSpan(0, _n));
        _n = 0;
    }
}
