using System.Globalization;

namespace Solitaire.Desktop;

/// <summary>A click the program makes by itself at a moment of game time (for screenshots of a
/// game in progress): the pointer goes down and up on the named object.</summary>
public readonly record struct ScriptedClick(string ObjectName, double AtSeconds);

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public int? Seed { get; init; }

    /// <summary>The deal number to start on, straight after the loading screen.</summary>
    public int? Deal { get; init; }

    /// <summary>The folder of the preference store; null means the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Where to save a picture of the window, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds to run before the screenshot is taken.</summary>
    public double ScreenshotAt { get; init; } = CommandLine.DefaultScreenshotAt;

    public int WindowWidth { get; init; } = CommandLine.DefaultWidth;

    public int WindowHeight { get; init; } = CommandLine.DefaultHeight;

    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = Array.Empty<ScriptedClick>();

    /// <summary>Where to render the picture gallery of every screen, then quit.</summary>
    public string? GalleryDir { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Install the program for this user as a desktop program, or remove it, then quit.</summary>
    public bool Install { get; init; }

    public bool Uninstall { get; init; }

    /// <summary>Which 2D renderer draws the window.</summary>
    public RendererChoice Renderer { get; init; } = RendererChoice.Auto;

    /// <summary>How the piles are arranged for this run; null keeps the stored setting.</summary>
    public TableArrangement? Layout { get; init; }
}

/// <summary>The parser's answer: options, or a message saying what was wrong.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}

/// <summary>
/// Reads the command line. Kept apart from the window so it can be checked on its own.
/// Values may follow their option as the next word or after an equals sign (--seed=7).
/// </summary>
public static class CommandLine
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;
    public const int MinWidth = 640;
    public const int MinHeight = 400;

    /// <summary>The largest window asked for: an 8K screen. Beyond it the frame alone would take
    /// gigabytes.</summary>
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;
    public const double DefaultScreenshotAt = 0.5;

    /// <summary>Exit code for a command line that could not be understood.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Exit code for a fault of the machine: no display, a path that cannot be written.</summary>
    public const int EnvironmentExitCode = 1;

    public const string Usage =
        "usage: Solitaire [--seed N] [--deal N] [--data-dir DIR] [--size WIDTHxHEIGHT] [--screenshot FILE.png [--at SECONDS]] [--gallery DIR] [--renderer auto|software|gpu] [--layout one-row|classic] [--install | --uninstall]";

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        int? seed = null;
        int? deal = null;
        string? dataDir = null, shot = null, gallery = null;
        double? at = null;
        int width = DefaultWidth, height = DefaultHeight;
        var clicks = new List<ScriptedClick>();
        bool help = false, install = false, uninstall = false;
        var renderer = RendererChoice.Auto;
        TableArrangement? layout = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help":
                case "-h":
                    if (inline != null) return Fail($"{name} takes no value");
                    help = true;
                    continue;
                case "--install":
                case "--uninstall":
                    if (inline != null) return Fail($"{name} takes no value");
                    if (name == "--install") install = true;
                    else uninstall = true;
                    if (install && uninstall) return Fail("--install and --uninstall cannot go together");
                    continue;
                case "--seed":
                case "--deal":
                case "--data-dir":
                case "--screenshot":
                case "--at":
                case "--size":
                case "--click":
                case "--gallery":
                case "--renderer":
                case "--layout":
                    break;
                default:
                    return Fail($"unknown option '{arg}'");
            }

            string? value = inline;
            if (value == null)
            {
                if (i + 1 >= args.Count) return Fail($"{name} needs a value");
                value = args[++i];
            }

            switch (name)
            {
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        return Fail($"--seed needs a whole number, not '{value}'");
                    seed = s;
                    break;
                case "--deal":
                    if (!DealShuffle.TryParseNumber(value, out var d, out _))
                        return Fail($"--deal needs a deal number from {DealShuffle.FirstNumber} to {DealShuffle.LastNumber}, not '{value}'");
                    deal = d;
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--data-dir needs a folder");
                    dataDir = value;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--screenshot needs a file name");
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot writes PNG pictures: the file name must end in .png, not '{value}'");
                    shot = value;
                    break;
                case "--at":
                    if (!TryParseSeconds(value, out var t)) return Fail($"--at needs seconds (0 or more), not '{value}'");
                    at = t;
                    break;
                case "--size":
                    if (!TryParseSize(value, out width, out height))
                        return Fail($"--size needs WIDTHxHEIGHT of at least {MinWidth}x{MinHeight} and at most {MaxWidth}x{MaxHeight}, not '{value}'");
                    break;
                case "--gallery":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--gallery needs a folder");
                    gallery = value;
                    break;
                case "--renderer":
                    switch (value)
                    {
                        case "auto": renderer = RendererChoice.Auto; break;
                        case "software": renderer = RendererChoice.Software; break;
                        case "gpu": renderer = RendererChoice.Gpu; break;
                        default: return Fail($"--renderer needs auto, software or gpu, not '{value}'");
                    }
                    break;
                case "--layout":
                    switch (value.Trim().ToLowerInvariant())
                    {
                        case "one-row": layout = TableArrangement.OneRow; break;
                        case "classic": layout = TableArrangement.Classic; break;
                        default: return Fail($"--layout needs one-row or classic, not '{value}'");
                    }
                    break;
                case "--click":
                    // NAME@SECONDS: used to script a game for screenshots; not in the usage line.
                    int atSign = value.LastIndexOf('@');
                    if (atSign <= 0 || !TryParseSeconds(value[(atSign + 1)..], out var when))
                        return Fail($"--click needs NAME@SECONDS, not '{value}'");
                    clicks.Add(new ScriptedClick(value[..atSign], when));
                    break;
            }
        }

        if (at.HasValue && shot == null) return Fail("--at only goes with --screenshot");
        if (gallery != null && shot != null) return Fail("--gallery and --screenshot each make their own pictures; give one");

        clicks.Sort((a, b) => a.AtSeconds.CompareTo(b.AtSeconds));
        return new ParseResult(new DesktopOptions
        {
            Seed = seed,
            Deal = deal,
            DataDir = dataDir,
            ScreenshotPath = shot,
            ScreenshotAt = at ?? DefaultScreenshotAt,
            WindowWidth = width,
            WindowHeight = height,
            Clicks = clicks,
            GalleryDir = gallery,
            ShowHelp = help,
            Renderer = renderer,
            Layout = layout,
            Install = install,
            Uninstall = uninstall,
        }, null);
    }

    private static ParseResult Fail(string why) => new(null, why);

    /// <summary>
    /// Looks at the paths the options name before any window opens: a screenshot into a folder
    /// that cannot be made, a gallery onto a file. Returns the one line saying what is wrong, or
    /// null when the paths can be used.
    /// </summary>
    public static string? CheckPaths(DesktopOptions o)
    {
        if (o.ScreenshotPath is string shot)
        {
            var why = CheckPath(shot, $"The screenshot cannot be written to '{shot}'", isFolder: false);
            if (why != null) return why;
        }
        return o.GalleryDir is string gallery ? CheckPath(gallery, $"The gallery cannot be made in '{gallery}'", isFolder: true) : null;
    }

    /// <summary>Why <paramref name="path"/> cannot be the file (or, with <paramref name="isFolder"/>,
    /// the folder) an option names, after <paramref name="lead"/>; null when it can.</summary>
    private static string? CheckPath(string path, string lead, bool isFolder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{lead}: {e.Message}";
        }
        if (isFolder && File.Exists(full)) return $"{lead}: it is a file, not a folder.";
        if (!isFolder && Directory.Exists(full)) return $"{lead}: it is a folder.";
        var blocker = FileOnTheWay(Path.GetDirectoryName(full));
        return blocker != null ? $"{lead}: '{blocker}' is a file, not a folder." : null;
    }

    /// <summary>The first part of a folder path that exists as a file, if any.</summary>
    private static string? FileOnTheWay(string? folder)
    {
        for (var d = folder; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) return null;
            if (File.Exists(d)) return d;
        }
        return null;
    }

    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds >= 0;

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= MinWidth && height >= MinHeight && width <= MaxWidth && height <= MaxHeight;
    }
}
