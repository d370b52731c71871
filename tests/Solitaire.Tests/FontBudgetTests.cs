using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// Rasterising a font size takes milliseconds, so a frame that meets many new sizes draws some
/// text with a nearby size and shows the real one a frame later; a picture that is kept (a
/// screenshot) waits for every size.
/// </summary>
public class FontBudgetTests
{
    private static FontCache NoBudget()
    {
        var regular = FontLocator.Find(bold: false);
        var bold = FontLocator.Find(bold: true);
        Assert.True(regular != null && bold != null, "needs DejaVu Sans (apt-get install fonts-dejavu-core)");
        // With no time to spare, a frame makes one face; every other new size in it is a
        // stand-in, unless no face of that weight exists yet.
        return new FontCache(new FakeRenderer(), regular, bold) { FrameBudget = TimeSpan.Zero };
    }

    [Fact]
    public void A_size_met_after_the_budget_is_spent_comes_one_frame_later()
    {
        using var fonts = NoBudget();

        var small = fonts.Get(false, 20, "Score")!;
        var large = fonts.Get(false, 40, "Score")!;
        // The first bold face has no bold stand-in, so it is made whatever the budget.
        var boldFirst = fonts.Get(true, 30, "Menu")!;
        Assert.Equal(FontLocator.LoadSize(20), small.Size);
        Assert.Same(small, large);
        Assert.Equal(FontLocator.LoadSize(30), boldFirst.Size);
        fonts.EndFrame();
        Assert.True(fonts.HasStandIns);

        // The next frame makes the size that waited; a frame needing nothing new has no stand-ins.
        Assert.Equal(FontLocator.LoadSize(40), fonts.Get(false, 40, "Score")!.Size);
        fonts.EndFrame();
        Assert.False(fonts.HasStandIns);
        Assert.Same(small, fonts.Get(false, 20, "Score"));
        fonts.EndFrame();
        Assert.False(fonts.HasStandIns);
    }

    [Fact]
    public void An_unhurried_frame_makes_every_size_it_meets()
    {
        using var fonts = NoBudget();
        fonts.Get(false, 20, "a");
        fonts.Unhurried();

        foreach (var px in new[] { 26f, 48f, 91f })
        {
            Assert.Equal(FontLocator.LoadSize(px), fonts.Get(false, px, "Solitaire")!.Size);
            Assert.Equal(FontLocator.LoadSize(px), fonts.Get(true, px, "Solitaire")!.Size);
        }
        fonts.EndFrame();
        Assert.False(fonts.HasStandIns);
        // Unhurried is for one frame only.
        Assert.Equal(FontLocator.LoadSize(60), fonts.Get(false, 60, "a")!.Size);
        Assert.NotEqual(FontLocator.LoadSize(70), fonts.Get(false, 70, "a")!.Size);
        fonts.EndFrame();
        Assert.True(fonts.HasStandIns);
    }
}
