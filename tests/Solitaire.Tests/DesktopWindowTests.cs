using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// The program in a real window under X: it is started as a player would start it, asked for a
/// screenshot, and the picture is looked at. The pictures are left in the test output folder
/// (window-*.png) for a person to look at too.
/// </summary>
public class DesktopWindowTests
{
    private static string ShotPath(string name) => Path.Combine(AppContext.BaseDirectory, "window-" + name + ".png");

    internal static (ProgramRun Run, PngPicture? Picture) Shoot(string name, IEnumerable<string> extra, IDictionary<string, string>? env = null)
    {
        using var data = new TempFolder();
        var shot = ShotPath(name);
        File.Delete(shot);
        var args = new List<string> { "--data-dir", data.Path, "--seed", "1", "--screenshot", shot };
        args.AddRange(extra);
        var run = DesktopProgram.Run(args, TestDisplay.Get(), env);
        return (run, File.Exists(shot) ? PngPicture.Load(shot) : null);
    }

    /// <summary>The colour of the bars around the letterboxed table.</summary>
    private static bool IsBar((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B) == (Paint.Bars.R, Paint.Bars.G, Paint.Bars.B);

    [DisplayFact]
    public void A_screenshot_is_a_picture_of_the_whole_window()
    {
        var (run, png) = Shoot("start", new[] { "--at", "0.5" });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.NotNull(png);
        Assert.Equal((CommandLine.DefaultWidth, CommandLine.DefaultHeight), (png!.Width, png.Height));
        Assert.True(png.DistinctColours() > 20, $"only {png.DistinctColours()} colours");
        Assert.Contains("Screenshot saved", run.Errors);
    }

    [DisplayTheory]
    [InlineData(1000, 800)]   // taller than the old 1.6 : 1 table
    [InlineData(1400, 700)]   // wider
    [InlineData(1600, 450)]   // a short, wide strip
    [InlineData(800, 1000)]   // upright
    public void The_felt_fills_the_window_whatever_its_shape(int w, int h)
    {
        var (run, png) = Shoot($"{w}x{h}", new[] { "--size", $"{w}x{h}", "--at", "0.5" });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.NotNull(png);
        Assert.Equal((w, h), (png!.Width, png.Height));
        // Not one pixel of the bar colour anywhere, the edges and corners included.
        int bars = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (IsBar(png[x, y])) bars++;
            }
        }
        Assert.True(bars == 0, $"{bars} bar-coloured pixels in a {w} x {h} window");
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // name, environment variable=value, the one line the log must have
        { "no-font", FontLocator.OverrideVariable + "=/nonexistent/NoSuchFont.ttf", "No TrueType font was found" },
        { "unwritable", "", "cannot be written" },
    };

    [DisplayTheory]
    [MemberData(nameof(Faults))]
    public void The_game_runs_on_through_a_missing_font_or_an_unwritable_data_folder(string name, string variable, string line)
    {
        using var blocker = new TempFolder();
        var env = new Dictionary<string, string>();
        if (variable.Length > 0) env[variable[..variable.IndexOf('=')]] = variable[(variable.IndexOf('=') + 1)..];
        var extra = new List<string> { "--at", "0.3" };
        if (name == "unwritable")
        {
            // A folder below a plain file can never be made, whoever runs the test.
            var file = blocker.File("plain-file");
            File.WriteAllText(file, "x");
            extra.AddRange(new[] { "--data-dir", Path.Combine(file, "data") });
        }

        var (run, png) = Shoot("fault-" + name, extra, env);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.NotNull(png);
        Assert.Equal(1, run.CountLines(line));
    }

    [DisplayFact]
    public void Without_a_sound_device_the_game_is_silent_and_says_so_at_most_once()
    {
        var (run, png) = Shoot("sound", new[] { "--at", "0.2" });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.NotNull(png);
        Assert.True(run.CountLines("No audio device") <= 1, run.Errors);
        // The sound library's own complaints stay out of the log.
        Assert.DoesNotContain("ALSA lib", run.Errors);
    }
}

/// <summary>
/// The table itself after the loading screen has gone: the felt fills the viewport, and after a
/// click on Play the dealt cards are drawn on it. A class of its own so its long run goes on beside
/// the other window tests.
/// </summary>
public class DesktopTableTests
{
    /// <summary>Game seconds by which the loading screen has uncovered the table.</summary>
    private const double AfterLoading = 7;

    private static bool IsGreenFelt((byte R, byte G, byte B, byte A) c) => c.G > c.R + 30 && c.G > c.B + 20;

    private static bool IsPaper((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G > 200 && c.B > 190;

    [DisplayFact]
    public void The_dealt_cards_are_drawn_on_the_felt()
    {
        var (run, png) = DesktopWindowTests.Shoot("table", new[]
        {
            "--click", $"{SceneNames.ButtonPlay}@{AfterLoading}", "--at", $"{AfterLoading + 5}",
        });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.NotNull(png);
        Assert.True(png!.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
        // Below the piles the felt shows.
        Assert.True(IsGreenFelt(png[640, 700]), $"{png[640, 700]}");
        // The first pile holds one card, face up, so much of its place is the card's paper
        // (where the window's layout puts pile 1, a card as large as the layout makes it).
        var layout = TableLayout.For(1280, 800, TableArrangement.OneRow);
        int cx = (int)MathF.Round(640 + layout.Tableau[0].X * layout.UnitsPerWorld);
        int cy = (int)MathF.Round(400 - layout.Tableau[0].Y * layout.UnitsPerWorld);
        int hw = (int)(layout.CardWidth / 2), hh = (int)(layout.CardHeight / 2);
        int paper = 0, all = 0;
        for (int y = cy - hh + 8; y <= cy + hh - 8; y += 2)
        {
            for (int x = cx - hw + 6; x <= cx + hw - 6; x += 2, all++)
            {
                if (IsPaper(png[x, y])) paper++;
            }
        }
        Assert.True(paper > all / 4, $"{paper} of {all} points are paper");
        // Each card casts a shadow: just below and right of that card the felt is darker.
        var shade = png[cx + hw + 2, cy + hh + 2];
        var open = png[cx + hw + 2, cy + hh + 40];
        Assert.True(shade.G < open.G, $"no shadow: {shade} next to {open}");
    }
}
