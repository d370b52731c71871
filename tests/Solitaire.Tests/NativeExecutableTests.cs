using System.Diagnostics;
using System.Text.Json;

namespace Solitaire.Tests;

/// <summary>
/// A fact about the published native executable: it runs when SOLITAIRE_EXECUTABLE names one
/// (CI publishes it and sets the variable) and a display can be had, and is skipped otherwise.
/// </summary>
public sealed class NativeExecutableFactAttribute : FactAttribute
{
    public const string Variable = "SOLITAIRE_EXECUTABLE";

    public NativeExecutableFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"needs a published executable: dotnet publish src/Solitaire -c Release, then set {Variable} to its path";
        else if (!TestDisplay.CanHaveOne)
            Skip = TestDisplay.SkipReason;
    }
}

/// <summary>
/// The native executable does what the JIT build does where trimming and ahead-of-time
/// compilation could quietly break it: painting the table from the packaged art and text, and
/// writing a saved game that a later start reads back.
/// </summary>
public class NativeExecutableTests
{
    private const double AfterLoading = 7;

    private static ProgramRun Run(string dataDir, string shot, params string[] args)
    {
        var exe = Path.GetFullPath(Environment.GetEnvironmentVariable(NativeExecutableFactAttribute.Variable)!);
        Assert.True(File.Exists(exe), $"{exe} does not exist");
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            // Away from the build output, so nothing there can stand in for what publishing left out.
            WorkingDirectory = dataDir,
        };
        foreach (var a in new[] { "--data-dir", dataDir, "--screenshot", shot }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = TestDisplay.Get();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the executable did not finish within 90 s; it said: {stderr.Result}");
        }
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string At(double seconds) => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [NativeExecutableFact]
    public void The_native_executable_deals_a_table_and_reads_back_the_game_it_saved()
    {
        using var saved = new TempFolder();
        using var fresh = new TempFolder();

        // A dealt table of seed 5, saved by opening the exit dialog.
        var leave = Run(saved.Path, saved.File("leave.png"), "--seed", "5",
            "--click", $"{SceneNames.ButtonPlay}@{At(AfterLoading)}",
            "--click", $"{SceneNames.ButtonExit}@{At(AfterLoading + 7)}", "--at", At(AfterLoading + 8));
        Assert.True(leave.ExitCode == 0, leave.Errors);
        using (var doc = JsonDocument.Parse(File.ReadAllText(saved.File("preferences.json"))))
        {
            var root = doc.RootElement;
            for (int n = 1; n <= 13; n++)
            {
                Assert.True(root.TryGetProperty(SaveGame.KEY_DATA + n, out var pile), $"pile {n} was not saved");
                if (n <= 7) Assert.False(string.IsNullOrEmpty(pile.GetString()), $"tableau pile {n} was saved empty");
            }
            Assert.True(root.TryGetProperty(SaveGame.KEY_INFO, out _), "the scoreboard was not saved");
        }

        // Another seed, then Load game: the table must be seed 5's, as a fresh deal of it shows.
        var load = Run(saved.Path, saved.File("load.png"), "--seed", "9",
            "--click", $"{SceneNames.ButtonLoadGame}@{At(AfterLoading)}", "--at", At(AfterLoading + 5));
        var deal = Run(fresh.Path, fresh.File("deal.png"), "--seed", "5",
            "--click", $"{SceneNames.ButtonPlay}@{At(AfterLoading)}", "--at", At(AfterLoading + 7));
        Assert.True(load.ExitCode == 0, load.Errors);
        Assert.True(deal.ExitCode == 0, deal.Errors);

        var dealt = PngPicture.Load(fresh.File("deal.png"));
        var loaded = PngPicture.Load(saved.File("load.png"));
        Assert.True(dealt.DistinctColours() >= 50, $"the dealt table has only {dealt.DistinctColours()} colours");
        Assert.Equal((dealt.Width, dealt.Height), (loaded.Width, loaded.Height));

        // Below the tool bar (whose clock may read differently) the two tables are the same.
        int differ = 0, all = 0;
        for (int y = dealt.Height / 8; y < dealt.Height; y++)
        {
            for (int x = 0; x < dealt.Width; x++, all++)
            {
                var a = dealt[x, y];
                var b = loaded[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) differ++;
            }
        }
        Assert.True(differ < all / 200, $"{differ} of {all} points of the loaded table differ from the dealt one");
    }
}
