/*
 * Builds the pieces of a stroke as separate polygons that overlap freely. Build flattens the path,
 * removes repeated points, emits a rectangle for each segment, and then covers each joint with a
 * circle or a pair of thin triangles, with circles at open ends if round caps are wanted. Every
 * piece has positive signed area, so the result must be filled with the non-zero rule; even-odd
 * would cut holes where pieces overlap.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Solitaire.Art;

/// <summary>
/// Turns centre lines into fillable outlines: one rectangle per segment plus round pieces at the
/// joints and ends. All pieces get the same orientation, so a non-zero fill merges them into one
/// solid stroke without seams where they overlap.
/// </summary>
internal static class StrokeGeometry
{
    /// <summary>Turns sharper than this (radians) get a full round join; gentler ones a wedge.</summary>
    private const float RoundJoinAngle = 0.35f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<List<Vector2>> Build(VectorPath path, float halfWidth, float pixelsPerUnit, bool roundCaps)
    {
        var polys = new List<List<Vector2>>();
        float maxSeg = 1.25f / pixelsPerUnit;
        // Aims at circle sides of about 1.2 pixels: a radius of 10 pixels gives 62.8 / 1.2,
        // rounded up to 53 sides. Tiny circles still get 8.
        int circleSegs = Math.Clamp((int)MathF.Ceiling(MathF.Tau * halfWidth * pixelsPerUnit / 1.2f), 8, 96);
        foreach (var (raw, closed) in path.Flatten(maxSeg))
        {
            var pts = Dedupe(raw);
            // A sub-path that shrinks to one point has no direction, so it can only show as a
            // round dot.
            if (pts.Count == 1)
            {
                if (roundCaps) polys.Add(Circle(pts[0], halfWidth, circleSegs));
                continue;
            }
            // A closed outline has one more segment, from the last point back to the first.
            int segCount = closed ? pts.Count : pts.Count - 1;
            for (int i = 0; i < segCount; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                var n = Normal(a, b) * halfWidth;
                AddPositive(polys, [a + n, b + n, b - n, a - n]);
            }
            for (int i = 0; i < pts.Count; i++)
            {
                bool end = !closed && (i == 0 || i == pts.Count - 1);
                if (end)
                {
                    if (roundCaps) polys.Add(Circle(pts[i], halfWidth, circleSegs));
                    continue;
                }
                var prev = pts[(i - 1 + pts.Count) % pts.Count];
                var cur = pts[i];
                var next = pts[(i + 1) % pts.Count];
                var d1 = Vector2.Normalize(cur - prev);
                var d2 = Vector2.Normalize(next - cur);
                // Rounding can push the dot product of unit vectors just past 1, where Acos
                // returns NaN.
                float turn = MathF.Acos(Math.Clamp(Vector2.Dot(d1, d2), -1f, 1f));
                if (turn > RoundJoinAngle)
                {
                    polys.Add(Circle(cur, halfWidth, circleSegs));
                }
                else
                {
                    // One triangle fills the gap on the outer side of the bend and the other falls
                    // on the inner side, so the turn direction need not be tested. On a straight
                    // joint both have no area and AddPositive drops them.
                    var n1 = Normal(prev, cur) * halfWidth;
                    var n2 = Normal(cur, next) * halfWidth;
                    AddPositive(polys, [cur, cur + n1, cur + n2]);
                    AddPositive(polys, [cur, cur - n2, cur - n1]);
                }
            }
        }
        return polys;
    }

    /// <summary>
    /// Drops points within 1e-6 units of the last one kept, because a zero-length step would make
    /// Vector2.Normalize in Build return NaN.
    /// </summary>
    private static List<Vector2> Dedupe(List<Vector2> pts)
    {
        var r = new List<Vector2>(pts.Count);
        foreach (var p in pts)
            if (r.Count == 0 || Vector2.DistanceSquared(r[^1], p) > 1e-12f) r.Add(p);
        return r;
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len > 0 ? new Vector2(-d.Y / len, d.X / len) : Vector2.Zero;
    }

    /// <summary>
    /// Reverses the list in place and stores it, so the caller must hand over a fresh one.
    /// </summary>
    private static void AddPositive(List<List<Vector2>> polys, List<Vector2> poly)
    {
        float area = SignedArea(poly);
        if (MathF.Abs(area) < 1e-12f) return;
        if (area < 0) poly.Reverse();
        polys.Add(poly);
    }

    /// <summary>
    /// Shoelace formula: (0,0), (1,0), (1,1), (0,1) gives +1, and the reverse order gives -1.
    /// </summary>
    internal static float SignedArea(List<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s / 2;
    }

    private static List<Vector2> Circle(Vector2 c, float r, int segs)
    {
        var p = new List<Vector2>(segs);
        for (int i = 0; i < segs; i++)
        {
            float t = MathF.Tau * i / segs;
            p.Add(c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r);
        }
        return p; // angle increasing gives positive signed area with the formula above
    }
}
