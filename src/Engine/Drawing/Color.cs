/*
 * An immutable value compared component by component, which lets SpriteRenderer.Tint ignore an
 * equal colour.
 */
namespace Engine;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Dividing by 255f maps 255 to exactly 1, and 51 to 0.2.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Replaces alpha rather than multiplying it.
    /// </summary>
    public Color WithAlpha(float a) => new(R, G, B, a);
}
