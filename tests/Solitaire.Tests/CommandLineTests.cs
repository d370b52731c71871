/*
 * Pins what CommandLine.Parse accepts and refuses, and how DesktopProgram.Run reports a fault at
 * start. Most tests cut a line into arguments with Split, parse it, and check either the options
 * or the beginning of the error. The tests of the whole program pass no display, so they run
 * without a window and look at the exit code and the error text.
 */
using Solitaire.Desktop;

namespace Solitaire.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The columns are the line, then the expected seed, data folder, screenshot path, screenshot
    /// time, width and height. The first row fixes the defaults when nothing is given. The others
    /// show that a value may follow a space or an equals sign, that the size takes a capital X, and
    /// that --at may come before --screenshot. That last order means the two can only be checked
    /// against each other once the whole line is read.
    /// </summary>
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

        // The parser's error is passed as the message, so a failing row shows why its line was
        // refused.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(seed, o.Seed);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(at, o.ScreenshotAt);
        Assert.Equal((w, h), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.ShowHelp);
    }

    /// <summary>
    /// Each row gives the beginning of the expected error. Several sit just past a limit:
    /// 2147483648 is one more than the largest int, and 7681 is one pixel too wide although 4000 is
    /// an allowed height. In "--deal -3" the -3 is taken as the value and refused for its range,
    /// not read as another option. NaN has a row of its own because it is a valid double that
    /// compares false with every number, so a plain "less than zero" test would let it through.
    /// </summary>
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
    [InlineData("--deal 0", "--deal needs a deal number from 1 to 2147483647, not '0'")]
    [InlineData("--deal 2147483648", "--deal needs a deal number")]
    [InlineData("--deal -3", "--deal needs a deal number")]
    [InlineData("--deal seven", "--deal needs a deal number")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--at 2", "--at only goes with --screenshot")]
    [InlineData("--screenshot a.png --at -1", "--at needs seconds")]
    [InlineData("--screenshot a.png --at NaN", "--at needs seconds")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT of at least 640x400")]
    [InlineData("--size 800", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 16384x16384", "--size needs WIDTHxHEIGHT of at least 640x400 and at most 7680x4320")]
    [InlineData("--size 7681x4000", "--size needs WIDTHxHEIGHT")]
    [InlineData("--screenshot x.txt", "--screenshot writes PNG pictures: the file name must end in .png, not 'x.txt'")]
    [InlineData("--screenshot shot", "--screenshot writes PNG pictures")]
    [InlineData("--renderer fast", "--renderer needs auto, software or gpu, not 'fast'")]
    [InlineData("--layout wide", "--layout needs one-row or classic, not 'wide'")]
    [InlineData("--layout", "--layout needs a value")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--click ButtonPlay", "--click needs NAME@SECONDS")]
    public void Refused_command_lines_say_what_is_wrong(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));

        Assert.False(r.Ok);
        // A refused line carries no options at all, so callers have to look at Ok before they use
        // Options.
        Assert.Null(r.Options);
        Assert.StartsWith(expected, r.Error);
    }

    /// <summary>
    /// The largest int is still a valid deal number, and a seed given beside it does not displace
    /// it. A seed alone leaves Deal null.
    /// </summary>
    [Theory]
    [InlineData("--deal 123456", 123456)]
    [InlineData("--deal=2147483647 --seed 5", int.MaxValue)]
    [InlineData("--seed 5", null)]
    public void A_deal_number_to_start_on(string line, int? deal)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        Assert.Equal(deal, r.Options!.Deal);
    }

    [Fact]
    public void Scripted_clicks_are_kept_in_time_order()
    {
        // Given in the order 3, 1.5, 0 and expected as 0, 1.5, 3. The name "a@b" shows that the
        // time is cut off at the last @, so a name may contain the sign itself.
        var r = CommandLine.Parse(Split("--click ButtonPlay@3 --click a@b@1.5 --click ButtonHint@0"));

        Assert.True(r.Ok, r.Error);
        Assert.Equal(new[] { new ScriptedClick("ButtonHint", 0), new ScriptedClick("a@b", 1.5), new ScriptedClick("ButtonPlay", 3) }, r.Options!.Clicks);
    }

    [Fact]
    public void Help_is_an_option_of_its_own()
    {
        var r = CommandLine.Parse(new[] { "--help" });
        Assert.True(r.Ok);
        // Asking for help is a successful parse with a flag set, not an error.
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

    /// <summary>
    /// Without the option the choice is Auto. The last row also accepts 7680x4320, the largest size
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("", RendererChoice.Auto)]
    [InlineData("--renderer software", RendererChoice.Software)]
    [InlineData("--renderer=gpu", RendererChoice.Gpu)]
    [InlineData("--renderer auto --size 7680x4320", RendererChoice.Auto)]
    public void The_renderer_can_be_chosen(string line, RendererChoice expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, r.Options!.Renderer);
    }

    /// <summary>
    /// Without the option Layout is null, so "not chosen" can be told from either arrangement.
    /// "Classic" with a capital shows that case does not matter here.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--layout classic", TableArrangement.Classic)]
    [InlineData("--layout=one-row", TableArrangement.OneRow)]
    [InlineData("--layout Classic --seed 3", TableArrangement.Classic)]
    public void The_arrangement_of_the_piles_can_be_chosen(string line, TableArrangement? expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, r.Options!.Layout);
    }

    /// <summary>
    /// Code 2 marks a line the parser refuses, code 1 a line that parses but cannot be carried out.
    /// So "{dir}/x.png/" gives 2, because with the slash at its end it no longer ends in .png,
    /// while "{file}/x.png" is well formed and fails only when the plain file turns out to stand
    /// where a folder is needed.
    /// </summary>
    public static TheoryData<string, int, string> StartFaults => new()
    {
        // what is given ({file} an existing file, {dir} an existing folder), exit code, the line
        { "--gallery {file}", 1, "The gallery cannot be made in '{file}': it is a file, not a folder." },
        { "--gallery {file}/pictures", 1, "is a file, not a folder." },
        { "--screenshot {file}/x.png", 1, "The screenshot cannot be written to '{file}/x.png': '{file}' is a file, not a folder." },
        { "--screenshot {dir}/x.png/", 2, "--screenshot writes PNG pictures" },
        { "--screenshot x.txt", 2, "--screenshot writes PNG pictures: the file name must end in .png" },
        { "--size 16384x16384", 2, "at most 7680x4320" },
        // No display at all: the machine's fault, said in one line.
        { "--screenshot {dir}/shot.png", 1, "No window can be opened: there is no display" },
    };

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void A_fault_at_start_is_one_line_and_an_exit_code_never_a_trace(string line, int code, string expected)
    {
        using var dir = new TempFolder();
        var file = dir.File("plain-file");
        File.WriteAllText(file, "x");
        // Used on the line and on the expected text alike, so both name the same temporary paths.
        string Fill(string s) => s.Replace("{file}", file).Replace("{dir}", dir.Path);
        var args = new List<string> { "--data-dir", dir.File("data") };
        args.AddRange(Split(Fill(line)));

        // With no display the file and folder rows must still get their own message, so those
        // faults have to be found before a window is tried.
        var run = DesktopProgram.Run(args, display: null);

        Assert.Equal(code, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line has to contain the text, which lets a row give just a fragment such as "is a
        // file, not a folder."
        Assert.Contains(lines, l => l.Contains(Fill(expected), StringComparison.Ordinal));
        // The reason, and for a command line the usage after it: nothing else, no stack trace.
        Assert.True(lines.Length <= 2, run.Errors);
        // Lines of a .NET stack trace begin with this indented "at".
        Assert.DoesNotContain("   at ", run.Errors);
    }

    /// <summary>
    /// Cuts at spaces and drops empty pieces, so an empty line gives no arguments instead of one
    /// empty argument. Quotes mean nothing here: a value with a space in it would become two
    /// arguments.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_gallery_takes_a_folder()
    {
        // The seed after the folder shows that --gallery takes exactly one value and leaves the
        // next option alone.
        var r = CommandLine.Parse(new[] { "--gallery", "shots", "--seed", "4" });
        Assert.True(r.Ok, r.Error);
        Assert.Equal(("shots", 4), (r.Options!.GalleryDir, r.Options.Seed));
    }
}
