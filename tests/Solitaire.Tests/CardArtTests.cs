/*
 * Checks the generated card pictures by rendering them through CardArt and reading the pixels
 * back, with no reference images. IsInk and IsRedInk turn a pixel into a yes or no, and InkBlobs
 * builds on IsInk to find separate pips with their centres and extents. The layout and orientation
 * tests reason about those blobs, while the others compare hashes, count colours or sample single
 * points. Each test renders its own images, so the tests share constants and helpers but no state.
 */
using System.Security.Cryptography;
using Solitaire.Art;

namespace Solitaire.Tests;

public class CardArtTests
{
    /// <summary>
    /// The picture size for the shadow and pip tests. InkBlobs' minimum of 6 pixels and the 6 pixel
    /// row buckets are absolute counts, so a new size here means checking those numbers again.
    /// </summary>
    private const int W = 110, H = 153;

    /// <summary>Printed ink: clearly darker or more saturated than the card's paper.</summary>
    private static bool IsInk(Rgba c) => c.A > 200 && Math.Min(c.R, Math.Min(c.G, c.B)) < 110;

    /// <summary>
    /// Stricter than IsInk: anything that passes here also passes there, since G below 90 already
    /// puts the lowest channel under 110. A count of red pixels can therefore never exceed the
    /// count of ink pixels.
    /// </summary>
    private static bool IsRedInk(Rgba c) => c.A > 200 && c.R > 150 && c.G < 90 && c.B < 100;

    [Fact]
    public void All_faces_are_distinct_and_differ_from_the_back()
    {
        var seen = new Dictionary<string, string>();
        // Looks the hash up before storing it, so a failure names both the new picture and the
        // earlier one it equals.
        void Add(string name, RgbaImage img)
        {
            // The hash covers the pixels and not the width or height. That is enough here because
            // all the pictures are made at 60x84.
            string hash = Convert.ToHexString(SHA256.HashData(img.Pixels));
            Assert.False(seen.TryGetValue(hash, out var other), $"{name} looks exactly like {other}");
            seen[hash] = name;
        }
        for (int id = 0; id < 52; id++) Add($"card {id}", CardArt.Face(id, 60, 84));
        Add("back", CardArt.Back(60, 84));
    }

    /// <summary>
    /// The first column selects the arm of the switch in the test below. "slot" has no arm of its
    /// own and takes the default, so a misspelt kind would be tested as a slot outline.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "face", 60, 84 }, { "face", 110, 153 }, { "face", 23, 31 }, { "face", 301, 419 },
        { "back", 60, 84 }, { "back", 157, 219 },
        { "felt0", 800, 500 }, { "felt1", 33, 77 }, { "felt2", 1280, 800 },
        { "shadow", 110, 153 }, { "slot", 60, 84 }, { "slot", 110, 153 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Images_have_the_requested_size_and_real_content(string kind, int w, int h)
    {
        const int blur = 7;
        var img = kind switch
        {
            "face" => CardArt.Face(50, w, h),
            "back" => CardArt.Back(w, h),
            "felt0" => CardArt.Background(0, w, h),
            "felt1" => CardArt.Background(1, w, h),
            "felt2" => CardArt.Background(2, w, h),
            "shadow" => CardArt.Shadow(w, h, blur),
            _ => CardArt.SlotOutline(w, h),
        };
        // The shadow picture is larger than the card by the blur on each side: 110x153 with a blur
        // of 7 must come out as 124x167.
        int pad = kind == "shadow" ? 2 * blur : 0;
        Assert.Equal(w + pad, img.Width);
        Assert.Equal(h + pad, img.Height);
        Assert.Equal(img.Width * img.Height * 4, img.Pixels.Length);
        var colours = new HashSet<Rgba>();
        for (int y = 0; y < img.Height; y++)
        for (int x = 0; x < img.Width; x++)
            colours.Add(img[x, y]);
        // More than 8 different colours rules out a blank or flatly filled picture, which would
        // pass the size checks.
        Assert.True(colours.Count > 8, $"{kind} has only {colours.Count} colours");

        // (below ~50 px wide the corner radius is under a pixel and corners are only partly clear)
        bool cardShaped = kind is "face" or "back" or "slot" && w >= 50;
        // The "or" pattern is matched as a whole before the width test, so the limit applies to
        // all three kinds: the 23x31 face skips these checks and the 60x84 face gets them.
        if (cardShaped)
        {
            // rounded corners are see-through; the middle of a card is solid paper
            Assert.Equal(0, img[0, 0].A);
            Assert.Equal(0, img[w - 1, h - 1].A);
            // A slot is left out because it is an outline, whose middle need not be solid.
            if (kind != "slot") Assert.Equal(255, img[w / 2, h / 2].A);
        }
        if (kind.StartsWith("felt", StringComparison.Ordinal))
            Assert.Equal(255, img[w / 2, h / 2].A);
    }

    [Fact]
    public void Backgrounds_have_their_own_colours_and_darker_edges()
    {
        // At 320x200 the point (160, 100) sampled below is the centre, where the vignette should
        // weigh least.
        var felts = Enumerable.Range(0, 3).Select(i => CardArt.Background(i, 320, 200)).ToArray();
        var green = felts[0][160, 100];
        var sky = felts[1][160, 100];
        var pink = felts[2][160, 100];
        Assert.True(green.G > green.R + 40 && green.G > green.B + 30, $"green felt is {green}");
        Assert.True(sky.B > sky.R + 60 && sky.B > sky.G, $"blue felt is {sky}");
        Assert.True(pink.R > pink.G + 50 && pink.B > pink.G, $"pink felt is {pink}");
        foreach (var f in felts)
        {
            Assert.True(Luma(f[2, 2]) < Luma(f[160, 100]) - 10, "the vignette should darken corners");
            // Drawing the same background again must give the same bytes, so any random texture in
            // it has to be repeatable.
            Assert.Equal(f.Pixels, CardArt.Background(Array.IndexOf(felts, f), 320, 200).Pixels);
        }

        // Integer brightness with weights 3, 6 and 1 out of 10: (40, 120, 60) gives (120 + 720 +
        // 60) / 10 = 90.
        static int Luma(Rgba c) => (c.R * 3 + c.G * 6 + c.B) / 10;
    }

    [Fact]
    public void Shadow_is_soft_translucent_black_fading_out_at_the_border()
    {
        const int blur = 9;
        var s = CardArt.Shadow(W, H, blur);
        var centre = s[s.Width / 2, s.Height / 2];
        Assert.Equal((0, 0, 0), (centre.R, centre.G, centre.B));
        Assert.InRange(centre.A, 60, 160);
        Assert.True(s[0, s.Height / 2].A < 4, "shadow must fade to nothing at the image edge");
        // a soft edge: alpha climbs over several pixels instead of jumping
        int distinct = Enumerable.Range(0, blur * 2).Select(x => s[x, s.Height / 2].A).Distinct().Count();
        // The samples are the first 18 pixels of the middle row, twice the blur of 9. At least 9
        // different alphas among them means a ramp; a hard edge would give about two.
        Assert.True(distinct >= blur, $"only {distinct} alpha steps across the edge");
    }

    /// <summary>Connected blobs of ink (8-neighbour) with their centroid and vertical extent.</summary>
    private static List<(float Cx, float Cy, float Top, float Bottom)> InkBlobs(RgbaImage img, int x0, int x1)
    {
        // Shared by all the fills of one call, so a pixel that belongs to one blob can never start
        // another.
        var seen = new bool[img.Width, img.Height];
        var blobs = new List<(float, float, float, float)>();
        var stack = new Stack<(int, int)>();
        // stay clear of the card's grey edge line
        int y0 = (int)(0.03f * img.Height), y1 = img.Height - y0;
        // Scans row by row and flood-fills from each ink pixel not yet seen. At a height of 153
        // the rows run from 4 to 148. Columns run from x0 up to but not including x1, and ink
        // outside that window is neither counted nor followed.
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            if (seen[x, y] || !IsInk(img[x, y])) continue;
            float sx = 0, sy = 0, n = 0, top = y, bottom = y;
            stack.Push((x, y));
            // Marked when pushed, not when popped. Otherwise several neighbours could push the
            // same pixel, and it would be counted more than once in n and the sums.
            seen[x, y] = true;
            while (stack.Count > 0)
            {
                var (px, py) = stack.Pop();
                sx += px; sy += py; n++;
                top = Math.Min(top, py); bottom = Math.Max(bottom, py);
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = px + dx, ny = py + dy;
                    // The bounds come first because the array and image reads after them rely on
                    // short-circuiting. The pixel itself is part of the 3x3 loop, but it is
                    // already marked as seen and drops out here.
                    if (nx < x0 || nx >= x1 || ny < y0 || ny >= y1 || seen[nx, ny] || !IsInk(img[nx, ny])) continue;
                    seen[nx, ny] = true;
                    stack.Push((nx, ny));
                }
            }
            // Blobs under 6 pixels are dropped as specks, so that they don't upset the pip count.
            // The centroid is the mean pixel position, while top and bottom are the outermost
            // rows.
            if (n >= 6) blobs.Add((sx / n, sy / n, top, bottom));
        }
        return blobs;
    }

    // Rows of the centre pips from top to bottom: L/C/R for the left, centre and right column.
    public static TheoryData<int, string> PipRows => new()
    {
        { 1, "C" },
        { 2, "C C" },
        { 3, "C C C" },
        { 4, "LR LR" },
        { 5, "LR C LR" },
        { 6, "LR LR LR" },
        { 7, "LR C LR LR" },
        { 8, "LR C LR C LR" },
        { 9, "LR LR C LR LR" },
        { 10, "LR C LR LR C LR" },
    };

    [Theory]
    [MemberData(nameof(PipRows))]
    public void Pips_are_laid_out_as_on_printed_cards(int rank, string rows)
    {
        // Suits are numbered as in the card ids, 13 cards each: suit 2 with rank 5 is id 2 * 13 +
        // 5 - 1 = 30.
        foreach (var suit in new[] { 0, 1, 2, 3 })
        {
            if (rank == 1 && suit == 3) continue; // the ace of spades has a decorative ring

            var img = CardArt.Face(suit * 13 + rank - 1, W, H);
            // the band between the corner indices holds only the centre pips
            var blobs = InkBlobs(img, (int)(0.215f * W), (int)(0.785f * W));
            // Two pips that touch would merge into one blob and fail here, so this also checks
            // that the pips are kept apart.
            Assert.Equal(rank, blobs.Count);
            var found = new List<string>();
            // Centroids are sorted into buckets of 6 pixels to form rows: heights of 40.1 and 40.4
            // both round to bucket 7. Ordering by bucket gives the rows from top to bottom.
            foreach (var row in blobs.GroupBy(b => (int)MathF.Round(b.Cy / 6f)).OrderBy(g => g.Key))
            {
                // With W = 110 a centroid left of 44 is L, right of 66 is R, and anything between
                // is C. Sorting by Cx first makes a pair read "LR".
                found.Add(string.Concat(row.OrderBy(b => b.Cx).Select(b =>
                    b.Cx < W * 0.4f ? 'L' : b.Cx > W * 0.6f ? 'R' : 'C')));
            }
            Assert.Equal(rows, string.Join(' ', found));
        }
    }

    [Fact]
    public void Lower_pips_are_upside_down()
    {
        // a heart's mass sits in its lobes, so an upright heart is heavier at the top
        for (int rank = 2; rank <= 10; rank++)
        {
            var blobs = InkBlobs(CardArt.Face(rank - 1, W, H), (int)(0.215f * W), (int)(0.785f * W));
            foreach (var b in blobs)
            {
                // Compares the centre of mass with the middle of the blob's extent; y grows
                // downwards. A blob from row 30 to 50 with its centroid at 38 lies above the
                // midpoint 40, so it is heavy at the top.
                bool heavyTop = b.Cy < (b.Top + b.Bottom) / 2f;
                // Pips within 3 pixels of the card's middle line, 76.5, are judged by neither
                // check, because a centre pip belongs to neither half.
                if (b.Cy < H / 2f - 3) Assert.True(heavyTop, $"{rank} of hearts: upper pip at y={b.Cy} is upside down");
                if (b.Cy > H / 2f + 3) Assert.False(heavyTop, $"{rank} of hearts: lower pip at y={b.Cy} is upright");
            }
        }
    }

    [Fact]
    public void Ink_colour_follows_the_suit()
    {
        for (int id = 0; id < 52; id++)
        {
            if (CardArt.RankOf(id) > 10) continue; // court figures wear red in every suit
            var img = CardArt.Face(id, 60, 84);
            int red = 0, ink = 0;
            for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                if (IsRedInk(img[x, y])) red++;
                if (IsInk(img[x, y])) ink++;
            }
            bool redSuit = id < 26;
            // Red suits need over 60 % of their ink to pass the red test, which leaves room for
            // blended edge pixels that count as ink but miss the stricter limits. Black suits may
            // not have a single red pixel.
            if (redSuit) Assert.True(red > ink * 0.6, $"card {id}: {red} red of {ink} ink pixels");
            else Assert.Equal(0, red);
        }
    }

    [Theory]
    [InlineData(60, 84)]
    [InlineData(110, 153)]
    public void Bottom_index_is_the_top_index_turned_round(int w, int h)
    {
        // The corner box that holds the index. At 60 wide it is 13 pixels across, and its height
        // comes from the art's own constant, rounded up plus one row, so it follows a change
        // there.
        int bw = (int)(0.22f * w), bh = (int)MathF.Ceiling(CardArt.IndexBottomFraction * h) + 1;
        for (int id = 0; id < 52; id++)
        {
            var img = CardArt.Face(id, w, h);
            int mismatched = 0, inked = 0;
            for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                bool top = IsInk(img[x, y]);
                // The same pixel after a half turn of the card: (0, 0) pairs with (59, 83) on a
                // 60x84 face.
                bool bottom = IsInk(img[w - 1 - x, h - 1 - y]);
                if (top) inked++;
                if (top != bottom) mismatched++;
            }
            // Without this floor of a twelfth of the box, two blank corners would match perfectly
            // and pass.
            Assert.True(inked > bw * bh / 12, $"card {id}: corner index is nearly empty ({inked} px)");
            // Allows one differing pixel for each 20 inked ones, rounded down: 75 inked pixels
            // permit 3.
            Assert.True(mismatched <= inked / 20, $"card {id}: {mismatched} of {inked} index pixels differ");
        }
    }

    /// <summary>
    /// Pins the numbering that the other tests compute with: id = suit * 13 + rank - 1, in the
    /// order hearts, diamonds, clubs, spades. Id 36 is 2 * 13 + 10, the jack of clubs.
    /// </summary>
    [Fact]
    public void Card_ids_map_to_suits_and_ranks()
    {
        Assert.Equal((Suit.Hearts, 1), (CardArt.SuitOf(0), CardArt.RankOf(0)));
        Assert.Equal((Suit.Hearts, 13), (CardArt.SuitOf(12), CardArt.RankOf(12)));
        Assert.Equal((Suit.Diamonds, 1), (CardArt.SuitOf(13), CardArt.RankOf(13)));
        Assert.Equal((Suit.Clubs, 11), (CardArt.SuitOf(36), CardArt.RankOf(36)));
        Assert.Equal((Suit.Spades, 13), (CardArt.SuitOf(51), CardArt.RankOf(51)));
        // The ids just outside 0 to 51 must throw, not wrap round to another card.
        Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.Face(52, 60, 84));
        Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.Face(-1, 60, 84));
    }
}
