using System.Numerics;

namespace Solitaire.Art;

/// <summary>
/// Generates every picture the table needs, at an exact pixel size, so the game ships no image
/// files and stays sharp at any window scale. Cards are 1.04 x 1.45 in world units; pass a pixel
/// size of that aspect for undistorted results (other aspects work but stretch the art).
/// All images use straight alpha (see <see cref="RgbaImage"/>).
/// </summary>
public static class CardArt
{
    /// <summary>Card width / height in world units.</summary>
    public const float CardWorldWidth = 1.04f, CardWorldHeight = 1.45f;

    /// <summary>Corner radius as a fraction of the card width.</summary>
    public const float CornerRadiusFraction = 0.06f;

    /// <summary>
    /// How far down the card (fraction of its height) the top-left corner index reaches: the rank
    /// ends at <see cref="IndexRankBottomFraction"/>, the small suit pip at this value. A fanned
    /// pile showing at least this much of each card shows rank and suit of every card.
    /// </summary>
    public const float IndexBottomFraction = IndexTop + IndexRankHeight + IndexGap + IndexPipHeight;

    /// <summary>Bottom of the rank text of the corner index, as a fraction of card height.</summary>
    public const float IndexRankBottomFraction = IndexTop + IndexRankHeight;

    private const float IndexTop = 0.04f, IndexRankHeight = 0.14f, IndexGap = 0.016f, IndexPipHeight = 0.085f;

    internal static readonly Rgba Red = new(198, 24, 40);
    internal static readonly Rgba Black = new(24, 24, 30);
    internal static readonly Rgba Paper = new(253, 252, 246);
    internal static readonly Rgba PaperShade = new(244, 241, 230);
    internal static readonly Rgba Edge = new(128, 126, 120);

    public static Suit SuitOf(int cardId) => (Suit)(CheckId(cardId) / 13);

    /// <summary>1 = ace ... 11 = jack, 12 = queen, 13 = king.</summary>
    public static int RankOf(int cardId) => CheckId(cardId) % 13 + 1;

    public static bool IsRed(Suit s) => s is Suit.Hearts or Suit.Diamonds;

    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        >= 2 and <= 10 => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(rank)),
    };

    private static int CheckId(int cardId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cardId);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(cardId, 51);
        return cardId;
    }

    /// <summary>
    /// The face of card <paramref name="cardId"/>: hearts 0-12, diamonds 13-25, clubs 26-38,
    /// spades 39-51, ace first within each suit.
    /// </summary>
    public static RgbaImage Face(int cardId, int width, int height)
    {
        var suit = SuitOf(cardId);
        int rank = RankOf(cardId);
        var img = new RgbaImage(width, height);
        img.Clear(Edge with { A = 0 });
        var p = new Painter(img);
        float w = width, h = height;
        DrawBlank(p, w, h);
        var ink = IsRed(suit) ? Red : Black;

        if (rank == 1) DrawAce(p, suit, ink, w, h);
        else if (rank <= 10) DrawPips(p, suit, rank, ink, w, h);
        else CourtArt.Draw(p, suit, rank, w, h);

        // corner indices last, so nothing can cover them
        DrawIndex(p, suit, rank, ink, w, h);
        p.Save();
        p.Rotate(MathF.PI, w / 2, h / 2);
        DrawIndex(p, suit, rank, ink, w, h);
        p.Restore();
        return img;
    }

    /// <summary>The paper: a rounded white card with a thin darker edge.</summary>
    private static void DrawBlank(Painter p, float w, float h)
    {
        float r = CornerRadiusFraction * w;
        float bw = MathF.Max(1f, 0.011f * w);
        p.FillRoundedRect(0, 0, w, h, r, Edge);
        p.FillRoundedRect(bw, bw, w - 2 * bw, h - 2 * bw, r - bw * 0.7f,
            Paint.Linear(new Vector2(0, 0), Paper, new Vector2(0, h), PaperShade));
    }

    private static void DrawIndex(Painter p, Suit suit, int rank, Rgba ink, float w, float h)
    {
        float cx = 0.112f * w;
        float rankH = IndexRankHeight * h;
        // a little heavier at small sizes, where a pixel of stroke matters most
        float weight = h < 110 ? 0.19f : 0.17f;
        Glyphs.Draw(p, RankText(rank), cx, IndexTop * h, rankH, weight, ink, maxWidth: 0.19f * w);
        float pipH = IndexPipHeight * h;
        SuitShapes.Draw(p, suit, cx, (IndexTop + IndexRankHeight + IndexGap) * h + pipH / 2, pipH, ink);
    }

    /// <summary>Pip centres for ranks 2..10 as (column, row): column -1/0/1, row 0 (top) .. 1 (bottom).</summary>
    internal static (int Col, float Row)[] PipLayout(int rank) => rank switch
    {
        2 => [(0, 0), (0, 1)],
        3 => [(0, 0), (0, 0.5f), (0, 1)],
        4 => [(-1, 0), (1, 0), (-1, 1), (1, 1)],
        5 => [(-1, 0), (1, 0), (0, 0.5f), (-1, 1), (1, 1)],
        6 => [(-1, 0), (1, 0), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
        7 => [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
        8 => [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (0, 0.75f), (-1, 1), (1, 1)],
        9 => [(-1, 0), (1, 0), (-1, 1 / 3f), (1, 1 / 3f), (0, 0.5f), (-1, 2 / 3f), (1, 2 / 3f), (-1, 1), (1, 1)],
        10 => [(-1, 0), (1, 0), (0, 1 / 6f), (-1, 1 / 3f), (1, 1 / 3f), (-1, 2 / 3f), (1, 2 / 3f), (0, 5 / 6f), (-1, 1), (1, 1)],
        _ => throw new ArgumentOutOfRangeException(nameof(rank)),
    };

    private static void DrawPips(Painter p, Suit suit, int rank, Rgba ink, float w, float h)
    {
        float colDx = 0.2f * w;
        float top = 0.205f * h, bottom = 0.795f * h;
        float pipH = 0.172f * w;
        foreach (var (col, row) in PipLayout(rank))
        {
            float x = w / 2 + col * colDx;
            float y = top + (bottom - top) * row;
            // pips in the lower half face the other way, as on printed cards
            SuitShapes.Draw(p, suit, x, y, pipH, ink, upsideDown: row > 0.5f);
        }
    }

    private static void DrawAce(Painter p, Suit suit, Rgba ink, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        if (suit == Suit.Spades)
        {
            // the traditional showpiece: a large spade in a thin ring with a fine outline
            float size = 0.56f * w;
            p.Stroke(new VectorPath().AddCircle(cx, cy, 0.36f * w), MathF.Max(0.8f, 0.012f * w), ink.Fade(0.55f));
            p.Stroke(new VectorPath().AddCircle(cx, cy, 0.33f * w), MathF.Max(0.6f, 0.006f * w), ink.Fade(0.4f));
            SuitShapes.Draw(p, suit, cx, cy, size, ink);
            return;
        }
        SuitShapes.Draw(p, suit, cx, cy, 0.42f * w, ink);
    }

    /// <summary>The back: a white-bordered card with a deep blue lattice panel.</summary>
    public static RgbaImage Back(int width, int height)
    {
        var img = new RgbaImage(width, height);
        img.Clear(Edge with { A = 0 });
        var p = new Painter(img);
        float w = width, h = height;
        DrawBlank(p, w, h);

        float m = 0.065f * w;
        float pr = CornerRadiusFraction * w * 0.6f;
        var panel = new VectorPath().AddRoundedRect(m, m, w - 2 * m, h - 2 * m, pr);
        var deep = new Rgba(18, 42, 112);
        var mid = new Rgba(30, 66, 150);
        p.Fill(panel, Paint.Radial(new Vector2(w / 2, h / 2), 0.75f * h, mid, deep));

        p.Save();
        p.ClipTo(panel);
        // diamond lattice: two families of diagonals, with a dot at every crossing
        float cell = (w - 2 * m) / 6.5f;
        float slope = 1.35f; // taller than wide diamonds suit the card's proportions
        float lw = MathF.Max(0.7f, 0.011f * w);
        var line = new Rgba(120, 160, 230, 150);
        var lattice = new VectorPath();
        float cx = w / 2, cy = h / 2;
        // each diagonal runs only across the panel's height (plus a margin); lines that would miss
        // the panel entirely are skipped, which keeps the rasterizer's active edge list short
        float reach = (h / 2 - m + lw) / slope;
        int nLines = (int)((w / 2 + reach) / cell) + 2;
        for (int i = -nLines; i <= nLines; i++)
        {
            float ox = cx + i * cell;
            if (ox + reach < m - lw || ox - reach > w - m + lw) continue;
            lattice.MoveTo(ox - reach, cy - reach * slope).LineTo(ox + reach, cy + reach * slope);
            lattice.MoveTo(ox + reach, cy - reach * slope).LineTo(ox - reach, cy + reach * slope);
        }
        p.Stroke(lattice, lw, line, roundCaps: false);
        var dots = new VectorPath();
        float dotR = MathF.Max(0.9f, 0.022f * w);
        for (int i = -nLines; i <= nLines; i++)
        for (int j = -nLines; j <= nLines; j++)
        {
            // crossings of line i of one family with line j of the other
            float x = cx + (i + j) * cell / 2;
            float y = cy + (j - i) * cell / 2 * slope;
            if (x < m - dotR || x > w - m + dotR || y < m - dotR || y > h - m + dotR) continue;
            dots.AddEllipse(x, y, dotR, dotR * 1.15f);
        }
        p.Fill(dots, new Rgba(200, 220, 255, 210));
        p.Restore();

        // a fine inner line keeps the pattern looking framed and printed
        float im = m + 0.035f * w;
        p.Stroke(new VectorPath().AddRoundedRect(im, im, w - 2 * im, h - 2 * im, pr * 0.7f),
            MathF.Max(0.7f, 0.01f * w), new Rgba(235, 242, 255, 200));
        p.Stroke(panel, MathF.Max(0.6f, 0.008f * w), new Rgba(10, 24, 70, 200));
        return img;
    }

    /// <summary>
    /// Table felt: 0 green, 1 sky blue, 2 pink (other indices wrap). A soft vignette darkens the
    /// edges and a fixed fine grain gives the cloth some texture; the same index and size always
    /// give the same pixels.
    /// </summary>
    public static RgbaImage Background(int index, int width, int height)
    {
        Rgba baseColor = (((index % 3) + 3) % 3) switch
        {
            0 => new Rgba(34, 118, 66),
            1 => new Rgba(78, 152, 212),
            _ => new Rgba(222, 134, 168),
        };
        var img = new RgbaImage(width, height);
        float cx = width / 2f, cy = height / 2f;
        float invR = 1f / MathF.Sqrt(cx * cx + cy * cy);
        uint seed = (uint)(index * 7919 + 17);
        Parallel.For(0, height, y =>
        {
            int o = y * width * 4;
            for (int x = 0; x < width; x++, o += 4)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy) * invR; // 0 centre .. 1 corner
                float vignette = 1.07f - 0.32f * d * d;
                // fine grain plus slightly streaky fibres: cheap hashes, no state, so the image is
                // identical whichever thread renders a row
                float grain = Hash01(seed, x, y) - 0.5f;
                float fibre = Hash01(seed ^ 0x9E3779B9u, x / 3, y) - 0.5f;
                float f = vignette * (1f + 0.05f * grain + 0.035f * fibre);
                img.Pixels[o] = Rgba.ToByte(baseColor.R * f);
                img.Pixels[o + 1] = Rgba.ToByte(baseColor.G * f);
                img.Pixels[o + 2] = Rgba.ToByte(baseColor.B * f);
                img.Pixels[o + 3] = 255;
            }
        });
        return img;
    }

    private static float Hash01(uint seed, int x, int y)
    {
        uint h = seed ^ (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// A soft shadow for a card of <paramref name="width"/> x <paramref name="height"/>: a blurred,
    /// translucent black rounded rectangle in an image <paramref name="blurPx"/> larger on every side.
    /// Draw it at the card's position minus blurPx (plus any offset for the light direction).
    /// </summary>
    public static RgbaImage Shadow(int width, int height, int blurPx)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(blurPx);
        int iw = width + 2 * blurPx, ih = height + 2 * blurPx;
        var img = new RgbaImage(iw, ih);
        var p = new Painter(img);
        // shrink the solid core a little so the blurred edge sits roughly where the card edge is
        float inset = blurPx * 0.25f;
        p.FillRoundedRect(blurPx + inset, blurPx + inset, width - 2 * inset, height - 2 * inset,
            CornerRadiusFraction * width, Rgba.Black);
        var alpha = new float[iw * ih];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = img.Pixels[i * 4 + 3] / 255f;
        // three box blurs approximate a Gaussian whose reach is about blurPx
        int radius = Math.Max(0, blurPx / 3);
        for (int pass = 0; pass < 3 && radius > 0; pass++)
        {
            BoxBlur(alpha, iw, ih, radius, horizontal: true);
            BoxBlur(alpha, iw, ih, radius, horizontal: false);
        }
        const float strength = 0.42f;
        for (int i = 0; i < alpha.Length; i++)
        {
            img.Pixels[i * 4] = img.Pixels[i * 4 + 1] = img.Pixels[i * 4 + 2] = 0;
            img.Pixels[i * 4 + 3] = Rgba.ToByte(alpha[i] * strength * 255f);
        }
        return img;
    }

    private static void BoxBlur(float[] a, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        int step = horizontal ? 1 : w;
        var tmp = new float[len];
        float inv = 1f / (2 * r + 1);
        for (int l = 0; l < lines; l++)
        {
            int start = horizontal ? l * w : l;
            float sum = 0;
            for (int k = -r; k <= r; k++) sum += Sample(k);
            for (int i = 0; i < len; i++)
            {
                tmp[i] = sum * inv;
                sum += Sample(i + r + 1) - Sample(i - r);
            }
            for (int i = 0; i < len; i++) a[start + i * step] = tmp[i];

            float Sample(int i) => i < 0 || i >= len ? 0f : a[start + i * step];
        }
    }

    /// <summary>The outline of an empty foundation: the pile's outline with a large, faint A in
    /// the middle, the card it takes first.</summary>
    public static RgbaImage FoundationSlot(int width, int height)
    {
        var img = SlotOutline(width, height);
        var p = new Painter(img);
        float letter = 0.34f * height;
        Glyphs.Draw(p, "A", width / 2f, (height - letter) / 2f, letter, 0.13f, Rgba.White.WithAlpha(0.4f));
        return img;
    }

    /// <summary>A faint rounded outline with a hint of fill, marking where a pile can go.</summary>
    public static RgbaImage SlotOutline(int width, int height)
    {
        var img = new RgbaImage(width, height);
        img.Clear(Rgba.White with { A = 0 });
        var p = new Painter(img);
        float lw = MathF.Max(1.2f, 0.022f * width);
        float r = CornerRadiusFraction * width;
        var shape = new VectorPath().AddRoundedRect(lw / 2, lw / 2, width - lw, height - lw, r - lw / 2);
        p.Fill(shape, Rgba.White.WithAlpha(0.08f));
        p.Stroke(shape, lw, Rgba.White.WithAlpha(0.45f));
        return img;
    }
}
