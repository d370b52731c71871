using System.Numerics;
using Engine;
namespace Game.Tests.CardChecks;

/// <summary>
/// A covered face-up card shows a band above the card lying on it; a press anywhere on that band
/// must pick it up. Every pixel row of the band is tried, at more than one window size, on a run
/// laid by hand (as a restore leaves it) and on one built by a real drop.
/// </summary>
public sealed class StripTests
{
    public static TheoryData<int, int> WindowSizes() => new()
    {
        { 1280, 800 },
        { 800, 500 },
        { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_pixel_row_of_a_covered_strip_picks_that_card(int width, int height)
    {
        var t = TableFixture.Started("t1=9D | KS QH JC; t2=10H");
        // A drop covers the jack the way play does.
        t.Harness.Drag(t.At("10H"), t.At("JC") - new Vector2(0f, CardGeometry.RunStep));
        t.Harness.Settle();
        Assert.Same(t.Obj("JC").Transform, t.Obj("10H").Transform.Parent);

        var scene = t.Harness.Scene;
        scene.Camera.Viewport = Camera.Letterbox(width, height, 1.6f);

        foreach (var (covered, over) in new[] { ("KS", "QH"), ("QH", "JC"), ("JC", "10H") })
        {
            var top = t.At(covered).Y + CardGeometry.Size.Y / 2f;
            var bottomOfBand = t.At(over).Y + CardGeometry.Size.Y / 2f;
            float x = scene.Camera.WorldToScreen(t.At(covered)).X;
            int first = (int)MathF.Ceiling(scene.Camera.WorldToScreen(new Vector2(0f, top)).Y);
            int last = (int)MathF.Floor(scene.Camera.WorldToScreen(new Vector2(0f, bottomOfBand)).Y) - 1;
            Assert.True(last - first >= 10, $"{covered}: band of {last - first + 1} rows at {width}x{height}");

            var missed = new List<int>();
            for (int row = first; row <= last; row++)
            {
                var world = scene.Camera.ScreenToWorld(new Vector2(x, row + 0.5f));
                if (!ReferenceEquals(scene.Pointer.TopmostAt(world), t.Obj(covered))) missed.Add(row);
            }
            Assert.True(missed.Count == 0, $"{covered} at {width}x{height}: rows {string.Join(",", missed)} of {first}..{last} miss it");

            // Just under the band the card lying on it is what is pressed.
            var below = scene.Camera.ScreenToWorld(new Vector2(x, last + 2.5f));
            Assert.Same(t.Obj(over), scene.Pointer.TopmostAt(below));
        }
    }

    [Fact]
    public void A_run_held_by_its_lowest_strip_row_lands_on_a_card_it_barely_touches()
    {
        var t = TableFixture.Started("t1=KS QH JC; t2=KC");
        var queen = t.At("QH");
        // The lowest row of the queen's band, right above the jack.
        var grip = new Vector2(queen.X, t.At("JC").Y + CardGeometry.Size.Y / 2f + 0.01f);
        Assert.Same(t.Obj("QH"), t.Harness.Scene.Pointer.TopmostAt(grip));

        // Let go low, the queen's strip overlaps the king's lower edge by less than it overlaps
        // the jack it carries; only the king counts.
        var place = t.At("KC") - new Vector2(0f, CardGeometry.RunStep + 1.03f);
        t.Harness.Drag(grip, place + (grip - queen));
        t.Harness.Settle();

        Assert.Same(t.Obj("KC").Transform, t.Obj("QH").Transform.Parent);
        Assert.Same(t.Obj("QH").Transform, t.Obj("JC").Transform.Parent);
        Assert.Equal(2, t.Card("QH").pos);
        Assert.Equal(t.At("KC").Y - CardGeometry.RunStep, t.At("QH").Y, 3);
    }
}
