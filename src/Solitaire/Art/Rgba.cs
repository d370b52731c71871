namespace Solitaire.Art;

/// <summary>An 8-bit colour with straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Builds a colour from 0xRRGGBB.</summary>
    public static Rgba Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>The same colour with its alpha scaled by <paramref name="factor"/>.</summary>
    public Rgba Fade(float factor) => this with { A = ToByte(A * factor) };

    /// <summary>The same colour with the given alpha (0..1).</summary>
    public Rgba WithAlpha(float alpha) => this with { A = ToByte(alpha * 255f) };

    /// <summary>Scales the colour channels (not alpha); below 1 darkens, above 1 lightens.</summary>
    public Rgba Shade(float factor) => new(ToByte(R * factor), ToByte(G * factor), ToByte(B * factor), A);

    /// <summary>Interpolates all four channels; t is clamped to 0..1.</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(
            ToByte(a.R + (b.R - a.R) * t),
            ToByte(a.G + (b.G - a.G) * t),
            ToByte(a.B + (b.B - a.B) * t),
            ToByte(a.A + (b.A - a.A) * t));
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
}
