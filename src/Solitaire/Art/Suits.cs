namespace Solitaire.Art;

public enum Suit { Hearts = 0, Diamonds = 1, Clubs = 2, Spades = 3 }

/// <summary>
/// Suit symbols as outlines, each centred on the origin and one unit tall (y grows downwards),
/// so a caller scales them to the pip height it wants.
/// </summary>
public static class SuitShapes
{
    /// <summary>Width of the symbol relative to its height, for layout.</summary>
    public static float Aspect(Suit suit) => suit switch
    {
        Suit.Diamonds => 0.78f,
        Suit.Hearts => 1.0f,
        _ => 0.96f,
    };

    public static VectorPath Path(Suit suit) => suit switch
    {
        Suit.Hearts => Heart(),
        Suit.Diamonds => Diamond(),
        Suit.Clubs => Club(),
        _ => Spade(),
    };

    private static VectorPath Heart()
    {
        // Two lobes meeting in a dip at the top, sides sweeping into a point at the bottom.
        var p = new VectorPath();
        p.MoveTo(0, 0.5f);
        p.CubicTo(-0.16f, 0.30f, -0.5f, 0.10f, -0.5f, -0.19f);
        p.CubicTo(-0.5f, -0.38f, -0.37f, -0.5f, -0.245f, -0.5f);
        p.CubicTo(-0.11f, -0.5f, -0.03f, -0.41f, 0, -0.30f);
        p.CubicTo(0.03f, -0.41f, 0.11f, -0.5f, 0.245f, -0.5f);
        p.CubicTo(0.37f, -0.5f, 0.5f, -0.38f, 0.5f, -0.19f);
        p.CubicTo(0.5f, 0.10f, 0.16f, 0.30f, 0, 0.5f);
        return p.Close();
    }

    private static VectorPath Diamond()
    {
        // Slightly hollow sides read as a playing-card lozenge rather than a plain square.
        const float w = 0.39f;
        var p = new VectorPath();
        p.MoveTo(0, -0.5f);
        p.QuadTo(0.16f, -0.2f, w, 0);
        p.QuadTo(0.16f, 0.2f, 0, 0.5f);
        p.QuadTo(-0.16f, 0.2f, -w, 0);
        p.QuadTo(-0.16f, -0.2f, 0, -0.5f);
        return p.Close();
    }

    private static VectorPath Stem(float top)
    {
        // Narrow at the join, flaring into a wide foot.
        var p = new VectorPath();
        p.MoveTo(-0.045f, top);
        p.LineTo(0.045f, top);
        p.QuadTo(0.06f, 0.40f, 0.24f, 0.5f);
        p.LineTo(-0.24f, 0.5f);
        p.QuadTo(-0.06f, 0.40f, -0.045f, top);
        return p.Close();
    }

    private static VectorPath Club()
    {
        const float r = 0.225f;
        var p = new VectorPath();
        p.AddCircle(0, -0.275f, r);
        p.AddCircle(-0.255f, 0.07f, r);
        p.AddCircle(0.255f, 0.07f, r);
        // fills the gap between the three leaves; wound the same way as the circles
        p.AddPolygon(new(0, -0.2f), new(0.2f, 0.12f), new(-0.2f, 0.12f));
        p.Add(Stem(0.0f));
        return p;
    }

    private static VectorPath Spade()
    {
        // An upside-down heart, slightly squat, above the same flared stem as the club. Turning
        // the heart by 180 degrees (rather than mirroring it) keeps its winding direction the same
        // as the stem's, so the non-zero fill merges the two instead of cancelling the overlap.
        const float squat = 0.78f;
        var body = Heart().Transformed(
            System.Numerics.Matrix3x2.CreateRotation(MathF.PI) *
            System.Numerics.Matrix3x2.CreateScale(1f, squat) *
            System.Numerics.Matrix3x2.CreateTranslation(0, -0.5f + squat / 2));
        return body.Add(Stem(0.12f));
    }

    /// <summary>Draws the symbol centred at (cx, cy), <paramref name="height"/> tall, optionally upside down.</summary>
    public static void Draw(Painter painter, Suit suit, float cx, float cy, float height, Paint paint, bool upsideDown = false)
    {
        painter.Save();
        painter.Translate(cx, cy);
        if (upsideDown) painter.Rotate(MathF.PI);
        painter.Scale(height);
        painter.Fill(Path(suit), paint);
        painter.Restore();
    }
}
