using Solitaire.Desktop;

namespace Solitaire.Tests;

public class CommandLineTests
{
    public static TheoryData<string, int?, string?, string?, double, int, int> Accepted => new()
    {
        { "", null, null, null, CommandLine.DefaultScreenshotAt, 1280, 800 },
        { "--seed 42", 42, null, null, CommandLine.DefaultScreenshotAt, 1280, 800 },
        { "--seed=-7", -7, null, null, CommandLine.DefaultScreenshotAt, 1280, 800 },
        { "--data-dir /tmp/x --seed 3", 3, "/tmp/x", null, CommandLine.DefaultScreenshotAt, 1280, 800 },
        { "--screenshot out.png", null, null, "out.png", CommandLine.DefaultScreenshotAt, 1280, 800 },
        { "--screenshot out.png --at 2.5", null, null, "out.png", 2.5, 1280, 800 },
        { "--at=0 --screenshot=a.png", null, null, "a.png", 0, 1280, 800 },
        { "--size 1000x640", null, null, null, CommandLine.DefaultScreenshotAt, 1000, 640 },
        { "--size 640X400 --data-dir=d", null, "d", null, CommandLine.DefaultScreenshotAt, 640, 400 },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_command_lines_give_their_options(string line, int? seed, string? dataDir, string? shot, double at, int w, int h)
    {
        var r = CommandLine.Parse(Split(line));

        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(seed, o.Seed);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(at, o.ScreenshotAt);
        Assert.Equal((w, h), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.ShowHelp);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-s 4", "unknown option '-s'")]
    [InlineData("play", "unknown option 'play'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--gallery", "--gallery needs a value")]
    [InlineData("--gallery g --screenshot a.png", "--gallery and --screenshot")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--at 2", "--at only goes with --screenshot")]
    [InlineData("--screenshot a.png --at -1", "--at needs seconds")]
    [InlineData("--screenshot a.png --at NaN", "--at needs seconds")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT of at least 640x400")]
    [InlineData("--size 800", "--size needs WIDTHxHEIGHT")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--click ButtonPlay", "--click needs NAME@SECONDS")]
    public void Refused_command_lines_say_what_is_wrong(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));

        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.StartsWith(expected, r.Error);
    }

    [Fact]
    public void Scripted_clicks_are_kept_in_time_order()
    {
        var r = CommandLine.Parse(Split("--click ButtonPlay@3 --click a@b@1.5 --click ButtonHint@0"));

        Assert.True(r.Ok, r.Error);
        Assert.Equal(new[] { new ScriptedClick("ButtonHint", 0), new ScriptedClick("a@b", 1.5), new ScriptedClick("ButtonPlay", 3) }, r.Options!.Clicks);
    }

    [Fact]
    public void Help_is_an_option_of_its_own()
    {
        var r = CommandLine.Parse(new[] { "--help" });
        Assert.True(r.Ok);
        Assert.True(r.Options!.ShowHelp);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    public void The_program_prints_the_usage_and_exits_2_on_a_bad_command_line(string arg)
    {
        // The command line is read before any window opens, so this runs without a display.
        var run = DesktopProgram.Run(new[] { arg }, display: null);

        Assert.Equal(CommandLine.UsageExitCode, run.ExitCode);
        Assert.Contains(CommandLine.Usage, run.Errors);
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_gallery_takes_a_folder()
    {
        var r = CommandLine.Parse(new[] { "--gallery", "shots", "--seed", "4" });
        Assert.True(r.Ok, r.Error);
        Assert.Equal(("shots", 4), (r.Options!.GalleryDir, r.Options.Seed));
    }
}
