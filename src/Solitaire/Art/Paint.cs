using System.Numerics;

namespace Solitaire.Art;

/// <summary>
/// What a fill is coloured with: a solid colour, a linear gradient between two points or a radial
/// gradient around a centre. Geometry is in the painter's local units at the time of drawing.
/// </summary>
public sealed class Paint
{
    internal enum Kind : byte { Solid, Linear, Radial }

    internal Kind Type { get; }
    internal Rgba C0 { get; }
    internal Rgba C1 { get; }
    internal Vector2 P0 { get; }
    internal Vector2 P1 { get; }
    internal float Radius { get; }

    private Paint(Kind type, Rgba c0, Rgba c1, Vector2 p0, Vector2 p1, float radius)
    {
        Type = type;
        C0 = c0;
        C1 = c1;
        P0 = p0;
        P1 = p1;
        Radius = radius;
    }

    public static Paint Solid(Rgba c) => new(Kind.Solid, c, c, default, default, 0);

    /// <summary>Colour c0 at p0 blending to c1 at p1, clamped beyond both ends.</summary>
    public static Paint Linear(Vector2 p0, Rgba c0, Vector2 p1, Rgba c1) => new(Kind.Linear, c0, c1, p0, p1, 0);

    /// <summary>Colour inner at the centre blending to outer at the radius and beyond.</summary>
    public static Paint Radial(Vector2 centre, float radius, Rgba inner, Rgba outer) =>
        new(Kind.Radial, inner, outer, centre, default, radius);

    public static implicit operator Paint(Rgba c) => Solid(c);
}
