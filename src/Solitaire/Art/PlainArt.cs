/*
 * Builds card pictures pixel by pixel on the CPU, with no vector drawing, as row-major buffers of
 * four bytes per pixel: red, green, blue, alpha. Face and Back both start from RoundedCard, and
 * Face then stamps the rank over it through DrawGlyph, which writes straight into the finished
 * image's buffer. The other pictures fill a new buffer in a single pass. Calls share only the two
 * static lookup tables, which the methods just read, so they can come in any order.
 */
namespace Solitaire.Desktop;

/// <summary>
/// Plain pictures: rounded cards in their suit's colour with the rank in block digits, flat
/// felt, a soft shadow. Used when the full card painter fails, so the game stays playable.
/// </summary>
public sealed class PlainArt : IArtSource
{
    // 3 x 5 block glyphs for the ranks, one string per row ('#' = ink).
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { "###", "#.#", "###", "#.#", "#.#" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" },
        ['3'] = new[] { "###", "..#", "###", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" },
        ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" },
        ['7'] = new[] { "###", "..#", "..#", "..#", "..#" },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" },
        ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
        ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['J'] = new[] { "..#", "..#", "..#", "#.#", "###" },
        ['Q'] = new[] { "###", "#.#", "#.#", "###", "..#" },
        ['K'] = new[] { "#.#", "##.", "#..", "##.", "#.#" },
    };

    private static readonly (byte R, byte G, byte B)[] Felt = { (20, 110, 60), (70, 150, 210), (215, 120, 160) };

    public ArtImage Face(int cardId, int width, int height)
    {
        // Ids run in blocks of 13 per suit, with the first two blocks red: id 22 gives 22 % 13 + 1
        // = 10, a red ten. Ids must not be negative, since the remainder would then fall outside
        // the ranks.
        int rank = cardId % 13 + 1;
        bool red = cardId < 26;
        var img = RoundedCard(width, height, (252, 250, 244));
        string text = rank switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var ink = red ? ((byte)200, (byte)30, (byte)40) : ((byte)25, (byte)25, (byte)30);
        int cell = Math.Max(1, width / 14);
        int x = Math.Max(1, width / 12), y = Math.Max(1, height / 14);
        foreach (char c in text)
        {
            DrawGlyph(img, Glyphs[c], x, y, cell, ink);
            // Three columns of ink plus one blank column. At width 140 the cell is 10, so the
            // digits of "10" start at x = 11 and x = 51.
            x += cell * 4;
        }
        return img;
    }

    public ArtImage Back(int width, int height) => RoundedCard(width, height, (40, 70, 160));

    public ArtImage Background(int index, int width, int height)
    {
        // The second remainder brings negative indices into range: -1 becomes -1, then 2, the last
        // felt.
        var (r, g, b) = Felt[((index % Felt.Length) + Felt.Length) % Felt.Length];
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        return new ArtImage(width, height, px);
    }

    public ArtImage Shadow(int width, int height, int blur)
    {
        // The image is larger than the card by blur on each side, so it must be drawn at the
        // card's position minus blur.
        int w = width + 2 * blur, h = height + 2 * blur;
        var px = new byte[w * h * 4];
        // At least 1, so that a blur of 0 doesn't divide zero by zero below.
        float radius = Math.Max(1, blur);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Zero across the card's own columns, growing outside them; dy does the same for
                // rows.
                float dx = Math.Max(0, Math.Max(blur - x, x - (blur + width - 1)));
                float dy = Math.Max(0, Math.Max(blur - y, y - (blur + height - 1)));
                float d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Only alpha is written, leaving the colour black. Squaring softens the falloff:
                // with blur 4, a pixel 2 out gets 0.25 * 110, stored as 27.
                px[(y * w + x) * 4 + 3] = (byte)(a * a * 110);
            }
        }
        return new ArtImage(w, h, px);
    }

    public ArtImage SlotOutline(int width, int height)
    {
        var px = new byte[width * height * 4];
        int t = Math.Max(1, width / 40);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = x < t || y < t || x >= width - t || y >= height - t;
                int i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(edge ? 90 : 20);
            }
        }
        return new ArtImage(width, height, px);
    }

    private static ArtImage RoundedCard(int width, int height, (byte R, byte G, byte B) fill)
    {
        var px = new byte[width * height * 4];
        // Math.Clamp below throws if its minimum exceeds its maximum, so both sides must be at
        // least 2 * r.
        float r = Math.Max(1f, width * 0.08f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Distance past the rounded corner, for a one-pixel soft edge.
                float cx = Math.Clamp(x + 0.5f, r, width - r), cy = Math.Clamp(y + 0.5f, r, height - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                int i = (y * width + x) * 4;
                // On straight sides the outermost pixel centre has d = r - 0.5, which gives a grey
                // line about one pixel wide that also follows the corners.
                bool border = d > r - 1.5f || x == 0 || y == 0 || x == width - 1 || y == height - 1;
                px[i] = border ? (byte)120 : fill.R;
                px[i + 1] = border ? (byte)120 : fill.G;
                px[i + 2] = border ? (byte)120 : fill.B;
                px[i + 3] = (byte)(a * 255);
            }
        }
        return new ArtImage(width, height, px);
    }

    private static void DrawGlyph(ArtImage img, string[] rows, int left, int top, int cell, (byte R, byte G, byte B) ink)
    {
        for (int gy = 0; gy < rows.Length; gy++)
        {
            for (int gx = 0; gx < rows[gy].Length; gx++)
            {
                if (rows[gy][gx] != '#') continue;
                // Ink is cut off at the bottom and right edges only, so left and top must not be
                // negative.
                for (int y = top + gy * cell; y < top + (gy + 1) * cell && y < img.Height; y++)
                {
                    for (int x = left + gx * cell; x < left + (gx + 1) * cell && x < img.Width; x++)
                    {
                        int i = (y * img.Width + x) * 4;
                        img.Rgba[i] = ink.R; img.Rgba[i + 1] = ink.G; img.Rgba[i + 2] = ink.B; img.Rgba[i + 3] = 255;
                    }
                }
            }
        }
    }
}
