using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// A card's shadow is left out under the card's opaque middle, so those bands must hold nothing
/// but opaque pixels (or the shadow would be missed through a see-through pixel), and should be
/// as large as the picture allows (or the saving is lost).
/// </summary>
public class OpaqueCrossTests
{
    private static bool AllOpaque(byte[] rgba, int width, (int X, int Y, int W, int H) band)
    {
        for (int y = band.Y; y < band.Y + band.H; y++)
            for (int x = band.X; x < band.X + band.W; x++)
                if (rgba[(y * width + x) * 4 + 3] != 255) return false;
        return true;
    }

    public static TheoryData<string> Pictures() => new() { "face 0", "face 51", "face 25", "back" };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Card_pictures_give_the_largest_bands_that_are_wholly_opaque(string which)
    {
        var art = ArtSources.Default();
        foreach (var (w, h) in new[] { (99, 140), (187, 264) })
        {
            var img = which == "back" ? art.Back(w, h) : art.Face(int.Parse(which[5..]), w, h);
            var cross = OpaqueCross.Of(img.Width, img.Height, img.Rgba);
            Assert.False(cross.IsEmpty, $"{which} at {w} x {h}");
            Assert.Equal((img.Width, img.Height), (cross.Width, cross.Height));
            Assert.True(AllOpaque(img.Rgba, img.Width, cross.Wide), $"wide band of {which} at {w} x {h}");
            Assert.True(AllOpaque(img.Rgba, img.Width, cross.Tall), $"tall band of {which} at {w} x {h}");
            // One inset less on the rounded side lets a corner's see-through pixel in.
            if (cross.Corner > cross.Edge)
            {
                var looser = cross with { Corner = cross.Corner - 1 };
                Assert.False(AllOpaque(img.Rgba, img.Width, looser.Wide) && AllOpaque(img.Rgba, img.Width, looser.Tall), $"{which} at {w} x {h}");
            }
            // Cards are opaque well inside their edge: the bands reach close to it.
            Assert.True(cross.Edge <= 2 && cross.Corner < Math.Min(w, h) / 6, $"{which} at {w} x {h}: edge {cross.Edge}, corner {cross.Corner}");
        }
    }

    [Theory]
    // A translucent pixel one in from the left edge half way down or three up from the bottom in
    // the middle takes an edge inset; one near a corner only the corners' (as a rounded corner
    // does); the bands keep clear of it by the least insets.
    [InlineData(1, 30, 2, 2)]
    [InlineData(20, 57, 3, 3)]
    [InlineData(38, 5, 0, 6)]
    [InlineData(36, 2, 0, 4)]
    public void A_see_through_pixel_is_kept_out_of_the_bands_by_the_least_inset(int px, int py, int edge, int corner)
    {
        const int w = 40, h = 60;
        var rgba = new byte[w * h * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        Assert.Equal(new OpaqueCross(0, 0, w, h), OpaqueCross.Of(w, h, rgba));

        rgba[(py * w + px) * 4 + 3] = 254;
        var cross = OpaqueCross.Of(w, h, rgba);
        Assert.Equal(new OpaqueCross(edge, corner, w, h), cross);
        Assert.True(AllOpaque(rgba, w, cross.Wide) && AllOpaque(rgba, w, cross.Tall));

        // One in the very middle as well: no cross of bands can avoid it.
        rgba[((h / 2) * w + w / 2) * 4 + 3] = 0;
        Assert.True(OpaqueCross.Of(w, h, rgba).IsEmpty);
    }
}
