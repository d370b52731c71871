/*
 * Draws small shapes into in-memory images and reads single pixels back, checking fills, strokes,
 * blending, gradients, clipping, glyph placement and downscaling. The expected numbers come from
 * geometry: pixel (x, y) is the square from x to x + 1 and y to y + 1, y grows downwards, and with
 * opaque paint on an empty image its alpha is the covered fraction times 255. Ranges stand where
 * rounding or curve approximation may shift a value; exact values stand for pixels wholly inside
 * or outside a shape. The tests build their own images, so their order does not matter.
 */
using System.Numerics;
using Solitaire.Art;

namespace Solitaire.Tests;

public class PainterTests
{
    /// <summary>
    /// Covered area in pixels, for opaque paint on an empty image. Pixels holds four bytes per
    /// pixel with alpha last, hence the start at 3 and the step of 4.
    /// </summary>
    private static float AlphaSum(RgbaImage img)
    {
        float s = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) s += img.Pixels[i] / 255f;
        return s;
    }

    [Fact]
    public void Fill_coverage_matches_the_shape_area_and_partial_pixels()
    {
        var img = new RgbaImage(12, 12);
        // The rectangle spans x 2.25 to 7.75 and y 3.5 to 6.5, an area of 16.5. Column 2 is
        // covered 0.75 (alpha about 191), row 3 is covered 0.5 (about 128), and the corner 0.375
        // (about 96).
        new Painter(img).FillRect(2.25f, 3.5f, 5.5f, 3f, Rgba.White);
        Assert.InRange(AlphaSum(img), 16.5f * 0.995f, 16.5f * 1.005f);
        Assert.Equal(255, img[4, 4].A);            // fully inside
        Assert.InRange(img[2, 4].A, 185, 198);     // 3/4 covered horizontally
        Assert.InRange(img[4, 3].A, 122, 133);     // 1/2 covered vertically
        Assert.InRange(img[7, 3].A, 90, 102);      // corner: 3/4 x 1/2
        Assert.Equal(0, img[1, 4].A);
        Assert.Equal(0, img[4, 7].A);

        var disc = new RgbaImage(64, 64);
        // The centre is off the pixel grid, so the rim cuts pixels at many different fractions;
        // their sum must still come to pi x 20².
        new Painter(disc).FillCircle(31.3f, 32.6f, 20f, Rgba.White);
        Assert.InRange(AlphaSum(disc), MathF.PI * 400 * 0.995f, MathF.PI * 400 * 1.005f);
    }

    // A five-pointed star drawn in one stroke crosses itself: its pentagon centre has winding 2.
    public static TheoryData<FillRule, bool> StarCases => new()
    {
        { FillRule.NonZero, true },
        { FillRule.EvenOdd, false },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Self_intersecting_star_centre_follows_the_fill_rule(FillRule rule, bool centreFilled)
    {
        var img = new RgbaImage(100, 100);
        var pts = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Steps of two fifths of a turn join every second corner, which makes the outline
            // cross itself. Starting at minus a quarter turn puts the first point at the top, (50,
            // 5).
            float a = -MathF.PI / 2 + i * 2 * (MathF.Tau / 5);
            pts[i] = new Vector2(50 + 45 * MathF.Cos(a), 50 + 45 * MathF.Sin(a));
        }
        new Painter(img).FillPolygon(Rgba.White, rule, pts);
        Assert.Equal(centreFilled ? 255 : 0, img[50, 52].A);
        Assert.Equal(255, img[50, 15].A); // inside the top point with either rule
        Assert.Equal(0, img[5, 95].A);
    }

    [Fact]
    public void Concave_polygon_leaves_its_notch_empty()
    {
        var img = new RgbaImage(40, 40);
        // a U shape: two uprights joined at the bottom
        new Painter(img).FillPolygon(Rgba.White, FillRule.NonZero,
            new(5, 5), new(15, 5), new(15, 25), new(25, 25), new(25, 5), new(35, 5), new(35, 35), new(5, 35));
        // The notch is x 15 to 25 above y 25; the samples after it lie in the two uprights and the
        // joining bar.
        Assert.Equal(0, img[20, 15].A);
        Assert.Equal(255, img[10, 15].A);
        Assert.Equal(255, img[30, 15].A);
        Assert.Equal(255, img[20, 30].A);
    }

    [Fact]
    public void Strokes_have_their_width_caps_and_no_gaps_where_pieces_overlap()
    {
        var img = new RgbaImage(60, 40);
        var p = new Painter(img);
        // Width 8 centred on y = 20 covers y 16 to 24, so rows 16 to 23 are solid and rows 15 and
        // 24 stay untouched.
        p.Line(10, 20, 50, 20, 8, Rgba.White, roundCaps: false);
        for (int y = 16; y < 24; y++) Assert.Equal(255, img[30, y].A);
        Assert.Equal(0, img[30, 15].A);
        Assert.Equal(0, img[30, 24].A);
        Assert.Equal(255, img[10, 20].A);
        Assert.Equal(0, img[9, 20].A);              // butt end stops at the end point

        var round = new RgbaImage(60, 40);
        // Caps are round by default here: a radius of 4 about (10, 20) ends at x = 6, so pixel 7
        // is solid and pixel 4 is empty.
        new Painter(round).Line(10, 20, 50, 20, 8, Rgba.White);
        Assert.Equal(255, round[7, 19].A);          // round cap reaches half the width beyond
        Assert.Equal(0, round[4, 19].A);

        // a sharp V and a tight zigzag: every overlap of segment and joint pieces must stay solid
        var v = new RgbaImage(60, 60);
        var path = new VectorPath().MoveTo(5, 5).LineTo(30, 50).LineTo(55, 5).LineTo(40, 40).LineTo(20, 8);
        new Painter(v).Stroke(path, 6, Rgba.White);
        // The first three samples sit beside the joints at (30, 50), (55, 5) and (40, 40), where a
        // seam or a cancelled overlap would lower the alpha.
        Assert.Equal(255, v[30, 49].A);
        Assert.Equal(255, v[55, 6].A);
        Assert.Equal(255, v[40, 39].A);
        Assert.Equal(255, v[30, 24].A);            // where two legs cross
    }

    [Fact]
    public void Blending_is_source_over_with_straight_alpha()
    {
        var img = new RgbaImage(2, 1);
        img[0, 0] = Rgba.Black;
        var p = new Painter(img);
        // One fill covers both cases: pixel 0 is opaque black, pixel 1 still transparent.
        p.FillRect(0, 0, 2, 1, new Rgba(255, 255, 255, 128));
        var overBlack = img[0, 0];
        Assert.Equal(255, overBlack.A);
        Assert.InRange(overBlack.R, 126, 130);
        // over transparent the colour stays pure white; only alpha carries the translucency
        Assert.Equal(new Rgba(255, 255, 255, 128), img[1, 0]);

        // Straight alpha divides the mixed colour by the resulting alpha: green is 255 x 0.25 /
        // 0.75, about 85.
        p.FillRect(0, 0, 2, 1, new Rgba(255, 0, 0, 128));
        var twice = img[1, 0];
        Assert.InRange(twice.A, 190, 194);         // 1 - (1-0.5)^2 = 0.75
        Assert.InRange(twice.G, 83, 87);           // white weighted 0.25 of 0.75
    }

    [Fact]
    public void Linear_gradient_runs_between_its_end_points_and_clamps_beyond()
    {
        var img = new RgbaImage(101, 1);
        // Pixels 2 and 98 lie outside the 10 to 90 span and take the end colours unchanged. Pixel
        // 50 is about halfway, giving roughly (100, 50, 0).
        var paint = Paint.Linear(new Vector2(10, 0), Rgba.Black, new Vector2(90, 0), new Rgba(200, 100, 0));
        new Painter(img).FillRect(0, 0, 101, 1, paint);
        Assert.Equal(new Rgba(0, 0, 0), img[2, 0]);
        Assert.Equal(new Rgba(200, 100, 0), img[98, 0]);
        var mid = img[50, 0];
        Assert.InRange(mid.R, 98, 104);
        Assert.InRange(mid.G, 49, 52);
    }

    [Fact]
    public void Clip_limits_drawing_until_restored_and_transforms_apply()
    {
        var img = new RgbaImage(40, 40);
        var p = new Painter(img);
        p.Save();
        p.ClipTo(new VectorPath().AddRect(0, 0, 20, 40));
        p.FillRect(0, 0, 40, 10, Rgba.White);
        p.Restore();
        Assert.Equal(255, img[10, 5].A);
        Assert.Equal(0, img[30, 5].A);

        p.Save();
        // The turn must precede the fill it affects. About (20, 20) the bar comes to cover x 18 to
        // 22, so pixel (20, 35) would also be lost if the earlier clip, ending at x = 20, were
        // still active.
        p.Rotate(MathF.PI / 2, 20, 20);            // a wide bar becomes a tall one
        p.FillRect(0, 18, 40, 4, Rgba.White);
        p.Restore();
        Assert.Equal(255, img[20, 35].A);
        Assert.Equal(0, img[35, 30].A);
        p.FillRect(30, 30, 4, 4, Rgba.White);      // restored: no clip and no rotation
        Assert.Equal(255, img[32, 32].A);
    }

    public static TheoryData<string> RankTexts => new() { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };

    [Theory]
    [MemberData(nameof(RankTexts))]
    public void Glyphs_fill_exactly_the_requested_box(string text)
    {
        var img = new RgbaImage(80, 80);
        Glyphs.Draw(new Painter(img), text, cx: 40, top: 20, height: 40, weight: 0.16f, Rgba.Black, maxWidth: 36);
        // The limits start reversed so the first solid pixel sets them; if nothing is drawn, minY
        // stays at its maximum and the range check fails.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < 80; y++)
        for (int x = 0; x < 80; x++)
        {
            // Faint edge pixels, less than about half covered, do not count towards the box.
            if (img[x, y].A < 128) continue;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        // a few glyphs (the round ones) may sit a hair inside the box
        Assert.InRange(minY, 20, 22);
        // Top 20 plus height 40 makes row 59 the last one allowed.
        Assert.InRange(maxY, 57, 59);
        Assert.True(maxX - minX + 1 <= 37, $"{text} is {maxX - minX + 1}px wide");
        Assert.InRange((minX + maxX) / 2f, 37.5f, 42.5f);
    }

    [Fact]
    public void Downscale_averages_colour_by_alpha()
    {
        var img = new RgbaImage(4, 2);
        for (int x = 0; x < 2; x++) { img[x, 0] = new Rgba(255, 0, 0); img[x, 1] = new Rgba(255, 0, 0); }
        // the right half is transparent black: it must thin the alpha, not darken the red
        var small = img.Downscale(1, 1);
        // Four of the eight pixels are opaque, so alpha is 127.5, rounded to 128. Weighting by
        // alpha keeps red at 255, where a plain average would halve it.
        Assert.Equal(new Rgba(255, 0, 0, 128), small[0, 0]);
    }
}
