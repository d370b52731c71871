using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// Font faces are rasterised by workers and handed to the renderer on the render thread: until a
/// face is uploaded a nearby size stands in (or, before any face of its weight exists, the text
/// is left out), every size asked for arrives in the end, and a picture that is kept (a
/// screenshot) waits for none of it.
/// </summary>
public class FontWorkerTests
{
    /// <summary>Jobs the test runs when it chooses, on its own thread.</summary>
    private sealed class HeldJobs
    {
        private readonly List<Action> _jobs = new();

        public int Count => _jobs.Count;

        public Task Run(Action job)
        {
            _jobs.Add(job);
            return Task.CompletedTask;
        }

        public void RunAll()
        {
            var jobs = _jobs.ToArray();
            _jobs.Clear();
            foreach (var j in jobs) j();
        }
    }

    /// <summary>Turns until every face made is handed over (a turn hands over what fits its
    /// budget); whether any arrived.</summary>
    private static bool Drain(FontCache fonts)
    {
        bool any = false;
        for (int turn = 0; turn < 1000 && fonts.Busy; turn++) any |= fonts.Update();
        return any;
    }

    private static (FontCache Fonts, HeldJobs Jobs) Fonts()
    {
        var regular = FontLocator.Find(bold: false);
        var bold = FontLocator.Find(bold: true);
        Assert.True(regular != null && bold != null, "needs DejaVu Sans (apt-get install fonts-dejavu-core)");
        var jobs = new HeldJobs();
        return (new FontCache(new FakeRenderer(), regular, bold) { Workers = jobs.Run }, jobs);
    }

    [Fact]
    public void A_face_is_drawn_only_once_uploaded_and_a_nearby_size_stands_in_until_then()
    {
        var (fonts, jobs) = Fonts();
        using var _ = fonts;

        // No face of the weight yet: the text is left out, and the frame says so.
        Assert.True(fonts.MayLackText);
        var first = fonts.Get(false, 20, "Score")!;
        Assert.True(first.IsBlank);
        Assert.True(fonts.LacksText);
        Assert.Equal(0f, first.Measure("Score", 20, 0));
        fonts.EndFrame();
        Assert.True(fonts.HasStandIns);
        Assert.True(fonts.Busy);

        // Rasterised but not yet uploaded on the render thread: still not drawn.
        jobs.RunAll();
        Assert.True(fonts.Get(false, 20, "Score")!.IsBlank);
        fonts.EndFrame();
        Assert.True(fonts.Update());
        var small = fonts.Get(false, 20, "Score")!;
        Assert.Equal(FontLocator.LoadSize(20), small.Size);
        Assert.NotNull(small.Atlas);
        Assert.False(fonts.LacksText);
        fonts.EndFrame();
        Assert.False(fonts.HasStandIns);
        Assert.False(fonts.Busy);

        // A new size: the nearest face of the weight stands in, scaled; a bold face is no
        // stand-in for a regular one, so the first bold text is left out.
        Assert.Same(small, fonts.Get(false, 40, "Score"));
        Assert.True(fonts.Get(true, 30, "Menu")!.IsBlank);
        Assert.True(fonts.MayLackText);
        // Asked once however many frames want it.
        fonts.EndFrame();
        Assert.Same(small, fonts.Get(false, 40, "Score"));
        fonts.EndFrame();
        Assert.Equal(2, jobs.Count);
        jobs.RunAll();
        Assert.True(Drain(fonts));
        Assert.Equal(FontLocator.LoadSize(40), fonts.Get(false, 40, "Score")!.Size);
        Assert.Equal(FontLocator.LoadSize(30), fonts.Get(true, 30, "Menu")!.Size);
        Assert.False(fonts.MayLackText);
        fonts.EndFrame();
        Assert.False(fonts.HasStandIns);
        Assert.False(fonts.Busy);
        Assert.False(fonts.Update());
    }

    [Fact]
    public void A_text_with_new_letters_gets_a_face_with_them_and_a_late_older_face_never_replaces_it()
    {
        var (fonts, jobs) = Fonts();
        using var _ = fonts;
        fonts.Get(false, 20, "Score");
        jobs.RunAll();
        fonts.Update();
        var ascii = fonts.Get(false, 20, "Score")!;
        fonts.EndFrame();

        // 'é' is not in the first glyph set: the face without it stands in ('?' in its place).
        Assert.Same(ascii, fonts.Get(false, 20, "Café"));
        fonts.EndFrame();
        // Meanwhile an unhurried frame makes the face with every glyph at once...
        fonts.Unhurried();
        var latin = fonts.Get(false, 20, "Café")!;
        Assert.NotSame(ascii, latin);
        Assert.True(latin.Measure("é", 20, 0) > 0);
        Assert.Equal(latin.Measure("e", 20, 0), latin.Measure("é", 20, 0));
        fonts.EndFrame();
        // ... and the worker's copy of it, arriving later, changes nothing.
        jobs.RunAll();
        Assert.False(fonts.Update());
        Assert.Same(latin, fonts.Get(false, 20, "Café"));
        fonts.EndFrame();
        Assert.False(fonts.Busy);
        Assert.False(fonts.HasStandIns);
    }

    [Fact]
    public void An_unhurried_frame_makes_every_size_it_meets_without_the_workers()
    {
        var (fonts, jobs) = Fonts();
        using var _ = fonts;
        fonts.Unhurried();

        foreach (var px in new[] { 26f, 48f, 91f })
        {
            Assert.Equal(FontLocator.LoadSize(px), fonts.Get(false, px, "Solitaire")!.Size);
            Assert.Equal(FontLocator.LoadSize(px), fonts.Get(true, px, "Solitaire")!.Size);
        }
        Assert.False(fonts.LacksText);
        fonts.EndFrame();
        Assert.False(fonts.HasStandIns);
        Assert.Equal(0, jobs.Count);
        // Unhurried is for one frame only.
        Assert.Equal(FontLocator.LoadSize(48), fonts.Get(false, 60, "a")!.Size);
        fonts.EndFrame();
        Assert.True(fonts.HasStandIns);
        Assert.Equal(1, jobs.Count);
    }

    [Fact]
    public void Faces_made_by_real_workers_all_arrive()
    {
        var regular = FontLocator.Find(bold: false);
        var bold = FontLocator.Find(bold: true);
        Assert.True(regular != null && bold != null, "needs DejaVu Sans (apt-get install fonts-dejavu-core)");
        using var fonts = new FontCache(new FakeRenderer(), regular, bold);
        var sizes = new[] { 12f, 20f, 26f, 48f, 91f };
        foreach (var px in sizes)
        {
            fonts.Get(false, px, "Klondike");
            fonts.Get(true, px, "Solitaire");
        }
        fonts.EndFrame();
        // Two weights on several threads at once, each face read by one at a time.
        fonts.WaitForWorkers();
        Drain(fonts);
        Assert.False(fonts.Busy);
        foreach (var px in sizes)
        {
            Assert.Equal(FontLocator.LoadSize(px), fonts.Get(false, px, "Klondike")!.Size);
            Assert.Equal(FontLocator.LoadSize(px), fonts.Get(true, px, "Solitaire")!.Size);
        }
        fonts.EndFrame();
        Assert.False(fonts.HasStandIns);
    }

    [Fact]
    public void A_big_atlas_goes_over_in_bands_and_its_face_is_drawn_only_when_whole()
    {
        var regular = FontLocator.Find(bold: false);
        var bold = FontLocator.Find(bold: true);
        Assert.True(regular != null && bold != null, "needs DejaVu Sans (apt-get install fonts-dejavu-core)");
        var renderer = new FakeRenderer { TakesBands = true, BandCost = TimeSpan.FromMilliseconds(1) };
        var jobs = new HeldJobs();
        using var fonts = new FontCache(renderer, regular, bold) { Workers = jobs.Run };

        Assert.True(fonts.Get(true, 91, "Solitaire")!.IsBlank);
        fonts.EndFrame();
        jobs.RunAll();
        int turns = 0;
        TextFace face;
        while ((face = fonts.Get(true, 91, "Solitaire")!).IsBlank && turns < 1000)
        {
            fonts.EndFrame();
            fonts.Update();
            turns++;
        }
        var atlas = Assert.IsType<FakeRenderer.Texture>(face.Atlas);
        Assert.True(atlas.Complete);
        Assert.Same(atlas, Assert.Single(renderer.EmptyTextures));
        Assert.True(turns >= 2, $"the atlas went over in {turns} turns");
        fonts.EndFrame();
        Assert.False(fonts.Busy);
    }
}
