using System.Numerics;
using Engine;
using Solitaire.Art;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// A frame written down and compared with the one before: what is painted again, and when the
/// whole frame is. Small frames of flat rectangles over a fake renderer that notes each call.
/// </summary>
public class FrameRecordTests
{
    private static readonly Rgba Bars = new(14, 16, 18, 255);
    private static readonly Rgba Felt = new(0, 100, 0, 255);
    private static readonly Rgba Ink = new(250, 250, 250, 255);

    /// <summary>A felt over the window, a caption and a card; <paramref name="change"/> alters it.</summary>
    private static void Table(IFrameRenderer r, Action<IFrameRenderer>? change, RectF caption)
    {
        r.FillRect(new RectF(0, 0, 640, 400), Felt);
        r.SetClip(new RectF(10, 10, 600, 380));
        r.FillRect(caption, Ink);
        r.FillRect(new RectF(300, 200, 60, 90), Ink);
        r.SetClip(null);
        change?.Invoke(r);
    }

    private static (RectF? Area, FakeRenderer.Shot Shot) Second(Action<IFrameRenderer>? change, RectF? caption = null,
        bool mayPaintPart = true, int width = 640, int height = 400, RectF? firstClip = null)
    {
        var target = new FakeRenderer { KeepsFrame = true };
        var record = new FrameRecord();
        record.Begin(target);
        Table(record, null, new RectF(20, 20, 40, 12));
        record.Paint(Bars, 640, 400, mayPaintPart: true);
        target.EndFrame();

        record.Begin(target);
        if (firstClip is RectF c)
        {
            record.FillRect(new RectF(0, 0, 640, 400), Felt);
            record.SetClip(c);
            record.SetClip(null);
        }
        else Table(record, change, caption ?? new RectF(20, 20, 40, 12));
        var area = record.Paint(Bars, width, height, mayPaintPart);
        target.EndFrame();
        return (area, target.Shots[1]);
    }

    [Fact]
    public void A_small_change_paints_again_only_its_area_and_the_calls_that_meet_it()
    {
        // The caption grows by a glyph: the old and the new caption, with the margin, in whole
        // pixels; the felt under it (and the clear) are painted again, the card far away is not.
        var (area, shot) = Second(null, caption: new RectF(20.5f, 20, 52, 12));
        Assert.Equal(new RectF(18, 18, 57, 16), area);
        Assert.False(shot.Whole);
        Assert.Equal(area, shot.FirstClip);
        Assert.Equal(3, shot.Draws);

        // A call added on top of the card repaints the card under it too.
        (area, shot) = Second(r => r.FillRect(new RectF(310, 210, 10, 10), Felt));
        Assert.Equal(new RectF(308, 208, 14, 14), area);
        Assert.Equal(4, shot.Draws);

        // Nothing changed: nothing is painted.
        (area, shot) = Second(null);
        Assert.Equal(new RectF(0, 0, 0, 0), area);
        Assert.Equal(0, shot.Draws);
    }

    public static TheoryData<string> WholeCases => new() { "clip moved", "large change", "not allowed", "new size", "turned card", "built-in text" };

    [Theory]
    [MemberData(nameof(WholeCases))]
    public void Changes_that_could_be_wrong_in_part_paint_the_whole_frame(string kind)
    {
        var (area, shot) = kind switch
        {
            "clip moved" => Second(null, firstClip: new RectF(11, 10, 600, 380)),
            // More than a sixteenth of the window: not worth the risk.
            "large change" => Second(r => r.FillRect(new RectF(0, 0, 200, 100), Ink)),
            "not allowed" => Second(r => r.FillRect(new RectF(310, 210, 10, 10), Felt), mayPaintPart: false),
            "new size" => Second(r => r.FillRect(new RectF(310, 210, 10, 10), Felt), width: 800, height: 500),
            // A card turned by 45 degrees reaches past its rectangle, to the circle through its
            // corners: 100 x 100 turned covers 142 x 142, more than the share allowed.
            "turned card" => Second(r => r.DrawTexture(r.CreateTexture(1, 1, new byte[4])!, new RectF(0, 0, 1, 1), new RectF(300, 150, 100, 100), 45f, false, false, Ink, true)),
            "built-in text" => Second(r => r.DrawBuiltInText("0:01", new Vector2(30, 30), 8f, Ink)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Null(area);
        Assert.True(shot.Whole);
        Assert.Null(shot.FirstClip);
    }
}
