using System.Runtime.CompilerServices;
namespace Solitaire.Art;

/// <summary>
/// A CPU-side picture: <see cref="Width"/> x <see cref="Height"/> pixels, row-major, four bytes per
/// pixel in R, G, B, A order with straight (non-premultiplied) alpha. That is the byte order of the
/// renderer's textures, so <see cref="Pixels"/> can be handed to a texture upload as is.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public Rgba this[int x, int y]
    {
        get
        {
            int i = Index(x, y);
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            int i = Index(x, y);
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
            Pixels[i + 3] = value.A;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    /// <summary>
    /// Fills every pixel with <paramref name="c"/>. Clearing to a colour with zero alpha is useful:
    /// a texture filter that blends a transparent pixel with its neighbours then picks up that colour
    /// rather than black, so edges do not grow dark fringes when scaled.
    /// </summary>
    public void Clear(Rgba c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
        }
    }

    /// <summary>Composites <paramref name="src"/> over this image with its top-left at (dx, dy).</summary>
    public void DrawImage(RgbaImage src, int dx, int dy, float opacity = 1f)
    {
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(Width, dx + src.Width), y1 = Math.Min(Height, dy + src.Height);
        for (int y = y0; y < y1; y++)
        {
            int si = ((y - dy) * src.Width + (x0 - dx)) * 4;
            int di = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, si += 4, di += 4)
            {
                float a = src.Pixels[si + 3] * (opacity / 255f);
                if (a > 0f)
                    BlendOver(Pixels, di, src.Pixels[si], src.Pixels[si + 1], src.Pixels[si + 2], a);
            }
        }
    }

    /// <summary>Source-over blend of a straight-alpha colour with coverage-scaled alpha a (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BlendOver(byte[] dst, int i, float r, float g, float b, float a)
    {
        if (a >= 0.999f)
        {
            dst[i] = (byte)r;
            dst[i + 1] = (byte)g;
            dst[i + 2] = (byte)b;
            dst[i + 3] = 255;
            return;
        }
        float da = dst[i + 3] * (1f / 255f);
        float keep = da * (1f - a);
        float oa = a + keep;
        if (oa <= 0f) return;
        float inv = 1f / oa;
        dst[i] = (byte)((r * a + dst[i] * keep) * inv + 0.5f);
        dst[i + 1] = (byte)((g * a + dst[i + 1] * keep) * inv + 0.5f);
        dst[i + 2] = (byte)((b * a + dst[i + 2] * keep) * inv + 0.5f);
        dst[i + 3] = (byte)(oa * 255f + 0.5f);
    }

    /// <summary>
    /// Area-averaging resize to a smaller size (used for thumbnails); colour is weighted by alpha
    /// so transparent pixels do not darken the result.
    /// </summary>
    public RgbaImage Downscale(int width, int height)
    {
        var dst = new RgbaImage(width, height);
        double sx = (double)Width / width, sy = (double)Height / height;
        for (int y = 0; y < height; y++)
        {
            double fy0 = y * sy, fy1 = fy0 + sy;
            for (int x = 0; x < width; x++)
            {
                double fx0 = x * sx, fx1 = fx0 + sx;
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int yy = (int)fy0; yy < Math.Min(Height, (int)Math.Ceiling(fy1)); yy++)
                {
                    double wy = Math.Min(fy1, yy + 1) - Math.Max(fy0, yy);
                    for (int xx = (int)fx0; xx < Math.Min(Width, (int)Math.Ceiling(fx1)); xx++)
                    {
                        double w = wy * (Math.Min(fx1, xx + 1) - Math.Max(fx0, xx));
                        int i = (yy * Width + xx) * 4;
                        double pa = Pixels[i + 3] * w;
                        r += Pixels[i] * pa;
                        g += Pixels[i + 1] * pa;
                        b += Pixels[i + 2] * pa;
                        a += pa;
                        area += w;
                    }
                }
                if (a > 0)
                    dst[x, y] = new Rgba((byte)Math.Round(r / a), (byte)Math.Round(g / a),
                        (byte)Math.Round(b / a), (byte)Math.Round(a / area));
            }
        }
        return dst;
    }

    /// <summary>Encodes the image as an RGBA PNG.</summary>
    public byte[] EncodePng() => Png.Encode(this);

    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());
}
