namespace Solitaire.Art;

/// <summary>
/// A small stroked alphabet for card ranks: the digits, A, J, Q and K. Each glyph is a centre-line
/// skeleton drawn in a box one unit tall (y down, 0 at the top of the capitals); strokes are
/// added with round ends, so the same skeleton works from tiny bold corner indices to big letters.
/// </summary>
public static class Glyphs
{
    private sealed record Glyph(float Width, VectorPath Skeleton);

    private static readonly Dictionary<char, Glyph> Set = Build();

    /// <summary>Gap between letters, in units of the skeleton height.</summary>
    private const float Spacing = 0.16f;

    public static bool Supports(char c) => Set.ContainsKey(c);

    /// <summary>Skeleton width of <paramref name="text"/> in units of the skeleton height.</summary>
    public static float SkeletonWidth(string text)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
            w += Set[text[i]].Width + (i > 0 ? Spacing : 0);
        return w;
    }

    /// <summary>
    /// Draws <paramref name="text"/> horizontally centred on <paramref name="cx"/> with the ink's
    /// top edge at <paramref name="top"/> and total ink height <paramref name="height"/>.
    /// <paramref name="weight"/> is the stroke width as a fraction of the height. If the ink would be
    /// wider than <paramref name="maxWidth"/> the letters are narrowed (not shrunk) to fit.
    /// </summary>
    public static void Draw(Painter painter, string text, float cx, float top, float height, float weight,
        Paint paint, float maxWidth = float.PositiveInfinity)
    {
        float sw = weight * height;
        float skeletonH = height - sw;
        float inkW = SkeletonWidth(text) * skeletonH + sw;
        float squeeze = inkW > maxWidth ? Math.Max(0.3f, (maxWidth - sw) / (inkW - sw)) : 1f;
        var path = new VectorPath();
        float x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            var g = Set[text[i]];
            if (i > 0) x += Spacing;
            path.Add(g.Skeleton.Transformed(System.Numerics.Matrix3x2.CreateTranslation(x, 0)));
            x += g.Width;
        }
        float skelW = x * skeletonH * squeeze;
        painter.Save();
        painter.Translate(cx - skelW / 2f, top + sw / 2f);
        painter.Scale(skeletonH * squeeze, skeletonH);
        // stroke width is in local units; compensate for the squeeze so strokes stay round-ish
        painter.Stroke(path, sw / (skeletonH * MathF.Sqrt(squeeze)), paint);
        painter.Restore();
    }

    private static Dictionary<char, Glyph> Build()
    {
        var d = new Dictionary<char, Glyph>();

        d['A'] = new(0.74f, new VectorPath()
            .MoveTo(0, 1).LineTo(0.37f, 0).LineTo(0.74f, 1)
            .MoveTo(0.135f, 0.64f).LineTo(0.605f, 0.64f));

        d['K'] = new(0.64f, new VectorPath()
            .MoveTo(0, 0).LineTo(0, 1)
            .MoveTo(0.64f, 0).LineTo(0.02f, 0.6f)
            .MoveTo(0.2f, 0.43f).LineTo(0.66f, 1));

        d['Q'] = new(0.76f, new VectorPath()
            .AddEllipse(0.38f, 0.5f, 0.38f, 0.5f)
            .MoveTo(0.46f, 0.7f).LineTo(0.78f, 1.0f));

        d['J'] = new(0.5f, new VectorPath()
            .MoveTo(0.16f, 0).LineTo(0.5f, 0)
            .MoveTo(0.5f, 0).LineTo(0.5f, 0.72f)
            .CubicTo(0.5f, 1.06f, 0.0f, 1.06f, 0.0f, 0.74f));

        d['1'] = new(0.34f, new VectorPath()
            .MoveTo(0, 0.2f).LineTo(0.3f, 0).LineTo(0.3f, 1));

        d['0'] = new(0.56f, new VectorPath().AddEllipse(0.28f, 0.5f, 0.28f, 0.5f));

        d['2'] = new(0.6f, new VectorPath()
            .MoveTo(0.02f, 0.24f)
            .CubicTo(0.04f, -0.05f, 0.58f, -0.08f, 0.58f, 0.27f)
            .CubicTo(0.58f, 0.5f, 0.2f, 0.7f, 0, 1)
            .LineTo(0.6f, 1));

        d['3'] = new(0.58f, new VectorPath()
            .MoveTo(0.03f, 0.16f)
            .CubicTo(0.14f, -0.04f, 0.55f, -0.05f, 0.55f, 0.24f)
            .CubicTo(0.55f, 0.40f, 0.40f, 0.46f, 0.22f, 0.46f)
            .MoveTo(0.22f, 0.46f)
            .CubicTo(0.44f, 0.46f, 0.59f, 0.55f, 0.58f, 0.72f)
            .CubicTo(0.57f, 1.05f, 0.10f, 1.06f, 0.0f, 0.84f));

        d['4'] = new(0.64f, new VectorPath()
            .MoveTo(0.47f, 1).LineTo(0.47f, 0).LineTo(0, 0.7f).LineTo(0.64f, 0.7f));

        d['5'] = new(0.58f, new VectorPath()
            .MoveTo(0.54f, 0).LineTo(0.08f, 0).LineTo(0.04f, 0.45f)
            .CubicTo(0.25f, 0.32f, 0.58f, 0.36f, 0.58f, 0.67f)
            .CubicTo(0.58f, 1.04f, 0.1f, 1.06f, 0, 0.86f));

        d['6'] = new(0.58f, new VectorPath()
            .MoveTo(0.52f, 0.08f)
            .CubicTo(0.25f, -0.1f, 0.0f, 0.12f, 0.0f, 0.66f)
            .AddEllipse(0.29f, 0.69f, 0.29f, 0.31f));

        d['7'] = new(0.58f, new VectorPath()
            .MoveTo(0, 0).LineTo(0.58f, 0)
            .CubicTo(0.38f, 0.3f, 0.24f, 0.6f, 0.2f, 1));

        d['8'] = new(0.58f, new VectorPath()
            .AddEllipse(0.29f, 0.245f, 0.245f, 0.245f)
            .AddEllipse(0.29f, 0.73f, 0.29f, 0.27f));

        d['9'] = new(0.58f, d['6'].Skeleton.Transformed(
            System.Numerics.Matrix3x2.CreateRotation(MathF.PI, new System.Numerics.Vector2(0.29f, 0.5f))));

        return d;
    }
}
