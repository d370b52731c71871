/*
 * Lets tests drive the real desktop program in its own process and check what it drew. The test
 * attributes decide up front whether a display or the named programs exist and set Skip if not, so
 * a test that runs can take a display name from TestDisplay.Get and pass it to DesktopProgram.Run.
 * Get settles on one display per test process and keeps it in static fields, so later tests share
 * it. Run hands back the exit code and both output streams. TempFolder gives a test its own place
 * for files, and PngPicture decodes the pictures into pixels without an imaging library.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Solitaire.Tests;

/// <summary>
/// A fact that needs a display: it runs when DISPLAY is set or Xvfb can be started, and is skipped
/// otherwise, with the reason and how to run it.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!TestDisplay.CanHaveOne) Skip = TestDisplay.SkipReason;
    }
}

/// <summary>A fact that needs programs on the PATH (a validator, an X client): it is skipped, naming
/// them and their packages, where one is missing.</summary>
public sealed class ToolsFactAttribute : FactAttribute
{
    /// <summary>
    /// The names come in pairs, program first and then its apt package: "xmllint", "libxml2-utils"
    /// checks for the first and suggests installing the second.
    /// </summary>
    public ToolsFactAttribute(bool display, params string[] toolsAndPackages)
    {
        if (display && !TestDisplay.CanHaveOne)
        {
            Skip = TestDisplay.SkipReason;
            return;
        }
        for (int i = 0; i + 1 < toolsAndPackages.Length; i += 2)
        {
            if (!OnPath(toolsAndPackages[i])) Skip = $"needs {toolsAndPackages[i]} (apt-get install {toolsAndPackages[i + 1]})";
        }
    }

    /// <summary>
    /// Only a file of that name is looked for, not whether it can be run. Empty PATH entries are
    /// passed over, and an unset PATH counts as /usr/bin.
    /// </summary>
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>The theory form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!TestDisplay.CanHaveOne) Skip = TestDisplay.SkipReason;
    }
}

/// <summary>
/// The X display the window tests use: the one in DISPLAY, or an Xvfb server started on a free
/// display number the first time a test asks, and stopped when the test run ends.
/// </summary>
public static class TestDisplay
{
    public const string SkipReason =
        "needs a display: set DISPLAY, or install Xvfb (apt-get install xvfb) so the tests can start one";

    /// <summary>
    /// Guards the choice of display, because test classes may run in parallel and two first callers
    /// would otherwise each start a server.
    /// </summary>
    private static readonly object Gate = new();
    private static string? _display;
    private static Process? _server;

    /// <summary>
    /// Starts nothing, so the attributes can ask it while tests are still being discovered. A
    /// DISPLAY that is set is taken at its word, without a connection being tried.
    /// </summary>
    public static bool CanHaveOne =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null;

    private static string? FindXvfb()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The display name to hand to the program (":57", say).</summary>
    public static string Get()
    {
        // Held for the whole start of the server, so other callers wait and then get the name
        // cached in _display.
        lock (Gate)
        {
            if (_display != null) return _display;
            var env = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(env)) return _display = env;
            var xvfb = FindXvfb() ?? throw new InvalidOperationException(SkipReason);
            // Xvfb picks a free display itself and writes its number to standard output once it
            // accepts connections.
            var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1600x1000x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var server = Process.Start(psi)!;
            // Errors are read and dropped; left unread, they could fill the pipe and block the
            // server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            // The wait is tested first, so Result is not read before the line is there. A server
            // that ends without writing gives a null line, which fails to parse. A line of "57"
            // becomes ":57".
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var n))
            {
                if (!server.HasExited) server.Kill();
                throw new InvalidOperationException("Xvfb did not start");
            }
            // Set only for a server started here, so Stop leaves a display that came from DISPLAY
            // alone. The exit handler is added once, since _display is filled in straight after.
            _server = server;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return _display = $":{n}";
        }
    }

    /// <summary>
    /// Called directly because Process.Kill sends SIGKILL on Unix, which a process cannot catch to
    /// clean up after itself.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void Stop()
    {
        try
        {
            // A polite stop lets the server remove its socket and lock files.
            if (_server is { HasExited: false }) SendSignal(_server.Id, 15);
        }
        catch (InvalidOperationException) { }
    }
}

/// <summary>What one run of the program did.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    /// <summary>
    /// Looks at standard error only, case-sensitively; a line holding the text twice counts once.
    /// </summary>
    public int CountLines(string containing) =>
        Errors.Split('\n').Count(l => l.Contains(containing, StringComparison.Ordinal));
}

/// <summary>Runs the built desktop program as a player would start it.</summary>
public static class DesktopProgram
{
    /// <param name="started">Told the program's process id as soon as it runs (its windows carry it).</param>
    public static ProgramRun Run(IEnumerable<string> args, string? display, IDictionary<string, string>? env = null, int timeoutSeconds = 90, Action<int>? started = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Solitaire.dll");
        var host = Environment.ProcessPath;
        // Uses the same dotnet that runs the tests where there is one; under another host
        // executable it falls back to the dotnet on the PATH.
        if (host == null || !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) host = "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so a null display has to remove DISPLAY
        // for the program to start without one.
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        if (env != null)
        {
            // Applied last, so an entry here wins over the inherited value and over the display
            // set above.
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Runs on this thread before the output is read and before the timeout starts counting, so
        // the callback should return quickly.
        started?.Invoke(p.Id);
        // Both streams are read while the program runs; a full pipe would otherwise stall it until
        // the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Children go too, as one still holding the error pipe open would keep stderr.Result
            // below from completing.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {timeoutSeconds} s; it said: {stderr.Result}");
        }
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A folder that is removed again when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random name keeps parallel tests apart. System.IO is spelled out because this
        // class's own Path and File members hide those types.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "solitaire-desk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; no file is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that is already gone or still in use must not fail a test that has otherwise
        // finished.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
    }
}

/// <summary>Reads the 8-bit RGB and RGBA PNG files the program writes.</summary>
public sealed class PngPicture
{
    private PngPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows run from the top, four bytes a pixel: in a picture 10 wide, (3, 2) starts at
            // byte 92. Keep x below Width, or the index runs into the next row.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngPicture Load(string path)
    {
        var bytes = System.IO.File.ReadAllBytes(path);
        byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (!bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        // A chunk is a four-byte big-endian length, a four-byte type, the body and a four-byte
        // checksum, which is not verified. Types not named here are stepped over.
        while (pos + 8 <= bytes.Length)
        {
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var body = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                height = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                // The decoding below counts on one byte per channel and on rows stored in order.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures are read");
                channels = body[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {body[9]} is not read") };
            }
            else if (type == "IDAT")
            {
                // The bodies are pieces of a single zlib stream that may be cut anywhere, so they
                // are joined before being inflated.
                data.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The 12 is length, type and checksum together: a 13-byte IHDR at 8 puts the next
            // chunk at 33.
            pos += 12 + len;
        }
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var cur = new byte[stride];
        // Starts as zeros, which is what the format prescribes as the row above the first.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is stored as one filter byte followed by stride bytes, hence the stride + 1
            // steps.
            int filter = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above, and above left. The left one
                // is read from cur after decoding, so the loop must run left to right.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 250 plus 10 gives 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngPicture(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c: for 10, 20 and 10 the estimate is 20, so b
        // wins. Ties must go to a, then b, or the decoded bytes differ from those encoded.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Alpha is left out, so pixels differing only in transparency count as one colour; a
        // picture of one flat colour gives 1.
        for (int i = 0; i < Rgba.Length; i += 4) seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return seen.Count;
    }
}
