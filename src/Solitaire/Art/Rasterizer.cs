/*
 * Accumulates polygon edges and turns them into antialiased coverage, one pixel row at a time. The
 * order of calls is Reset, then AddLine or AddPolygon for each outline, then Rasterize, which
 * sorts the edges by top, sweeps down the rows with a list of active edges and passes covered rows
 * to the sink. Edges and bounds stay until Reset, so outlines added together are combined under
 * one fill rule. The scratch arrays grow on demand and are reused between calls.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Solitaire.Art;

/// <summary>
/// Scanline polygon coverage. Each pixel row is sampled on <see cref="SubRows"/> horizontal
/// sub-scanlines; along each sub-scanline the covered span is accumulated with exact fractional
/// coverage of the end pixels. That gives near-analytic anti-aliasing on steep edges and
/// SubRows levels on shallow ones, at a cost proportional to the outline rather than its area.
/// Not thread-safe: each painter owns one.
/// </summary>
internal sealed class Rasterizer
{
    public const int SubRows = 8;

    private struct Edge
    {
        /// <summary>
        /// Y0 is always the smaller y, X0 is the x at Y0, and DxDy is the change in x per unit of
        /// y. Dir keeps the direction lost by that reordering: 1 if the line was added with y
        /// increasing, -1 otherwise.
        /// </summary>
        public float X0, Y0, Y1, DxDy;
        public int Dir;
    }

    private Edge[] _edges = new Edge[256];
    private int _count;
    /// <summary>
    /// The bounds start inverted so the first edge replaces them.
    /// </summary>
    private float _minX = float.MaxValue, _minY = float.MaxValue, _maxX = float.MinValue, _maxY = float.MinValue;
    private float[] _acc = [], _diff = [], _cov = [];
    private int[] _active = new int[64];
    private float[] _crossX = new float[64];
    private int[] _crossDir = new int[64];

    /// <summary>Receives one row of coverage (0..1) for pixels x0 .. x0 + coverage.Length - 1.</summary>
    public delegate void RowSink(int y, int x0, ReadOnlySpan<float> coverage);

    public void Reset()
    {
        _count = 0;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    /// <summary>
    /// The modulo joins the last point back to the first, so callers need not repeat it.
    /// </summary>
    public void AddPolygon(List<Vector2> pts)
    {
        for (int i = 0; i < pts.Count; i++)
            AddLine(pts[i], pts[(i + 1) % pts.Count]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddLine(Vector2 a, Vector2 b)
    {
        // A NaN or infinite coordinate would spread into the bounds and the crossing positions.
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y)) return;
        _minX = MathF.Min(_minX, MathF.Min(a.X, b.X));
        _maxX = MathF.Max(_maxX, MathF.Max(a.X, b.X));
        if (a.Y == b.Y) return; // horizontal edges never cross a sub-scanline
        _minY = MathF.Min(_minY, MathF.Min(a.Y, b.Y));
        _maxY = MathF.Max(_maxY, MathF.Max(a.Y, b.Y));
        int dir = 1;
        if (a.Y > b.Y)
        {
            (a, b) = (b, a);
            dir = -1;
        }
        if (_count == _edges.Length) Array.Resize(ref _edges, _count * 2);
        _edges[_count++] = new Edge { X0 = a.X, Y0 = a.Y, Y1 = b.Y, DxDy = (b.X - a.X) / (b.Y - a.Y), Dir = dir };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rasterize(int clipW, int clipH, FillRule rule, RowSink sink)
    {
        if (_count == 0) return;
        int y0 = Math.Max(0, (int)MathF.Floor(_minY));
        // y1 and x1 are exclusive, and the bounds are cut to the clip size so that work is spent
        // only on visible pixels.
        int y1 = Math.Min(clipH, (int)MathF.Ceiling(_maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(_minX));
        int x1 = Math.Min(clipW, (int)MathF.Ceiling(_maxX));
        if (y0 >= y1 || x0 >= x1) return;
        int bw = x1 - x0;
        // A span reaching the right limit has ib equal to bw, so writes can land one slot past the
        // last pixel.
        if (_acc.Length < bw + 2)
        {
            _acc = new float[bw + 2];
            _diff = new float[bw + 2];
            _cov = new float[bw + 2];
        }

        Array.Sort(_edges, 0, _count, EdgeTopComparer.Instance);
        int next = 0, activeCount = 0;
        const float w = 1f / SubRows;

        for (int py = y0; py < y1; py++)
        {
            Array.Clear(_acc, 0, bw + 2);
            Array.Clear(_diff, 0, bw + 2);
            bool any = false;
            for (int s = 0; s < SubRows; s++)
            {
                // Samples sit at the middle of each sub-row: py + 0.0625, py + 0.1875, up to py +
                // 0.9375.
                float sy = py + (s + 0.5f) * w;
                // An edge counts while Y0 <= sy < Y1. This half-open range makes two edges that
                // share a vertex on the sample line count once there, not twice.
                while (next < _count && _edges[next].Y0 <= sy)
                {
                    if (activeCount == _active.Length) Array.Resize(ref _active, activeCount * 2);
                    _active[activeCount++] = next++;
                }
                int n = 0;
                for (int i = 0; i < activeCount;)
                {
                    ref Edge e = ref _edges[_active[i]];
                    if (e.Y1 <= sy)
                    {
                        // The last active edge moves into the freed place and i stays put, so that
                        // edge is tested next. The lost order is harmless because the crossings
                        // are sorted afterwards.
                        _active[i] = _active[--activeCount];
                        continue;
                    }
                    if (n == _crossX.Length)
                    {
                        Array.Resize(ref _crossX, n * 2);
                        Array.Resize(ref _crossDir, n * 2);
                    }
                    _crossX[n] = e.X0 + (sy - e.Y0) * e.DxDy;
                    _crossDir[n++] = e.Dir;
                    i++;
                }
                SortCrossings(n);
                int winding = 0;
                for (int i = 0; i < n - 1; i++)
                {
                    winding += _crossDir[i];
                    // Each crossing changes winding by 1 either way, so its lowest bit is also the
                    // parity of the crossings passed, negative values included.
                    bool inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    if (!inside) continue;
                    // Clips the span and makes it relative to x0; a span wholly outside ends up
                    // with xb <= xa and is skipped.
                    float xa = MathF.Max(_crossX[i], x0) - x0;
                    float xb = MathF.Min(_crossX[i + 1], x1) - x0;
                    if (xb <= xa) continue;
                    any = true;
                    int ia = (int)xa, ib = (int)xb;
                    if (ia == ib)
                    {
                        _acc[ia] += (xb - xa) * w;
                    }
                    else
                    {
                        // End pixels get their exact fraction, and the full pixels between are
                        // marked only by a start and a stop in _diff. For xa = 1.25 and xb = 4.5,
                        // pixel 1 gains 0.75w, pixels 2 and 3 gain w each through _diff, and pixel
                        // 4 gains 0.5w.
                        _acc[ia] += (ia + 1 - xa) * w;
                        _diff[ia + 1] += w;
                        _diff[ib] -= w;
                        _acc[ib] += (xb - ib) * w;
                    }
                }
            }
            if (!any) continue;
            float run = 0f;
            int first = -1, last = -1;
            for (int i = 0; i < bw; i++)
            {
                // The running sum turns the start and stop marks back into full-pixel coverage.
                run += _diff[i];
                float c = _acc[i] + run;
                c = c > 1f ? 1f : c;
                _cov[i] = c;
                if (c > 1e-4f)
                {
                    // Only the range from first to last is sent, so gaps inside it arrive as
                    // near-zero values. The span views _cov, which the next row overwrites, so the
                    // sink must use it during the call.
                    if (first < 0) first = i;
                    last = i;
                }
            }
            if (first >= 0)
                sink(py, x0 + first, new ReadOnlySpan<float>(_cov, first, last - first + 1));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortCrossings(int n)
    {
        // Both paths move directions along with positions. The order of equal positions does not
        // matter, since the span between them has no width.
        if (n > 24)
        {
            Array.Sort(_crossX, _crossDir, 0, n);
            return;
        }
        // insertion sort: typical shapes cross a sub-scanline only a handful of times
        for (int i = 1; i < n; i++)
        {
            float x = _crossX[i];
            int d = _crossDir[i], j = i;
            while (j > 0 && _crossX[j - 1] > x)
            {
                _crossX[j] = _crossX[j - 1];
                _crossDir[j] = _crossDir[j - 1];
                j--;
            }
            _crossX[j] = x;
            _crossDir[j] = d;
        }
    }

    private sealed class EdgeTopComparer : IComparer<Edge>
    {
        public static readonly EdgeTopComparer Instance = new();
        public int Compare(Edge a, Edge b) => a.Y0.CompareTo(b.Y0);
    }
}
