using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>A fact that needs a display and xdotool (which sends real X events, as a player's
/// mouse does); CI installs both.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!TestDisplay.CanHaveOne) Skip = TestDisplay.SkipReason;
        else if (!Xdotool.Installed) Skip = "needs xdotool (apt-get install xdotool) to send real X events";
    }
}

public static class Xdotool
{
    public static bool Installed => (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':')
        .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool did not finish: " + string.Join(' ', args));
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}

/// <summary>
/// The program in a real window, clicked by xdotool: each click a press and a release sent at
/// once, as remote desktops, accessibility switches and some touchpads send them. Every one must
/// reach the game. Each run starts from a saved game loaded from the start menu, so no deal has
/// to be waited for.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class RealClickTests
{
    /// <summary>Game seconds at which the start menu's Load button is pressed (the loading screen
    /// is over by then).</summary>
    private const double LoadAt = 7.5;

    /// <summary>Seconds after the window appears that the clicks begin: after the load, with room
    /// for a busy machine whose game clock lags the wall clock.</summary>
    private const double ClicksFrom = 12;

    private static Vector2 ScreenOf(Vector2 world)
    {
        // The default window is 1280 x 800, the table's own shape: no bars.
        return new Vector2((world.X + 8f) / 16f * CommandLine.DefaultWidth, (5f - world.Y) / 10f * CommandLine.DefaultHeight);
    }

    /// <summary>Runs the program on a data folder holding the saved game, loads it, clicks with
    /// the xdotool commands, and returns what the table held at the screenshot.</summary>
    private static (ProgramRun Run, TableSummary.Counts Table) PlaySaved(string preferencesFile, double shotAt, Func<string, string[]> clicks)
    {
        using var data = new TempFolder();
        File.Copy(preferencesFile, data.File(PreferenceStore.FileName));
        var shot = Path.Combine(AppContext.BaseDirectory, "window-xdotool.png");
        var display = TestDisplay.Get();
        var pid = new TaskCompletionSource<int>();
        var run = Task.Run(() => DesktopProgram.Run(new[]
        {
            "--data-dir", data.Path, "--seed", "1", "--click", $"{SceneNames.ButtonLoadGame}@{LoadAt}",
            "--screenshot", shot, "--at", shotAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, display, started: pid.SetResult));
        // By process, not by title: other window tests run their own copies of the program on
        // the same display meanwhile, and a window found by its title may be one of theirs.
        Assert.True(pid.Task.Wait(TimeSpan.FromSeconds(30)), "the program did not start");
        var ids = Xdotool.Run(display, "search", "--sync", "--pid", pid.Task.Result.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var seen = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(ClicksFrom));
        Xdotool.Run(display, clicks(ids[^1]));
        // The last click must have gone out well before the screenshot (in game time, which runs
        // with the wall clock or behind it).
        double sent = seen.Elapsed.TotalSeconds;
        var result = run.Result;
        var m = Regex.Match(result.Errors, @"Table: stock (\d+), waste (\d+), foundations (\d+), face up (\d+)");
        Assert.True(m.Success, "no table line in the log:\n" + result.Errors);
        Assert.True(sent < shotAt - 1, $"the clicks took until {sent:0.0} s to send");
        int N(int g) => int.Parse(m.Groups[g].Value);
        return (result, new TableSummary.Counts(N(1), N(2), N(3), N(4)));
    }

    /// <summary>A saved game as the game itself writes it, from a fresh deal of the seed.</summary>
    private static string SaveOfDeal(TempFolder folder, int seed)
    {
        Log.ResetOnce();
        var store = PreferenceStore.Open(folder.Path);
        var scene = GameScene.Build(new GameOptions { Seed = seed, Preferences = store, Host = new LoggingHostBridge(), LoadingScreen = false });
        scene.Camera.Viewport = WindowLayout.TableViewport(1280, 800, scene.Camera.Aspect);
        scene.RunPendingSteps();
        var player = new ScenePlayer(scene);
        player.StartFirstGame();
        player.Table.SaveCards();
        store.Flush();
        return folder.File(PreferenceStore.FileName);
    }

    [XdotoolFact]
    public void Ten_instantaneous_clicks_on_the_stock_turn_ten_cards()
    {
        using var saved = new TempFolder();
        var file = SaveOfDeal(saved, seed: 1);
        var stock = ScreenOf(GameScene.StockPosition);

        // Half a second apart: a second tap of the stock sooner than that is taken as the same tap.
        var (run, table) = PlaySaved(file, shotAt: 21, id => new[]
        {
            "mousemove", "--window", id, $"{(int)stock.X}", $"{(int)stock.Y}", "click", "--repeat", "10", "--delay", "500", "1",
        });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True((table.Stock, table.Waste) == (14, 10), $"stock {table.Stock}, waste {table.Waste}; the program said:\n{run.Errors}");
    }

    [XdotoolFact]
    public void Ten_instantaneous_double_clicks_each_send_a_card_to_its_foundation()
    {
        using var saved = new TempFolder();
        var store = PreferenceStore.Open(saved.Path);
        var piles = Gallery.NearlyWonPiles();
        for (int n = 1; n <= 13; n++) store.SetString(SaveGame.KEY_DATA + n, piles[n] ?? "");
        store.SetString(SaveGame.KEY_INFO, Gallery.NearlyWonInfo);
        store.Flush();
        // The top cards in the order they fit their foundations: 9♠, 10♥, 10♠, J♠, J♦, J♥, Q♥,
        // Q♣, Q♠, Q♦, as (pile, place from the bottom); two clicks 20 ms apart on each.
        var order = new[] { (1, 4), (1, 3), (2, 3), (1, 2), (2, 2), (3, 2), (1, 1), (2, 1), (3, 1), (4, 1) };

        var (run, table) = PlaySaved(saved.File(PreferenceStore.FileName), shotAt: 28, id =>
        {
            var args = new List<string>();
            foreach (var (pile, k) in order)
            {
                var at = ScreenOf(Gallery.RunCardPosition(pile, k));
                args.AddRange(new[] { "mousemove", "--window", id, $"{(int)at.X}", $"{(int)at.Y}", "click", "--repeat", "2", "--delay", "20", "1", "sleep", "1" });
            }
            return args.ToArray();
        });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(table.Foundations == 38 + 10, $"{table.Foundations} cards on the foundations; the program said:\n{run.Errors}");
    }
}

/// <summary>
/// On a desktop that doubles its content, the window is opened at twice the pixels and the cards
/// are painted at that size: a card in the screenshot is the card painter's picture at the doubled
/// size, pixel for pixel, not a smaller picture stretched (which would blur it).
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class HighDensityTests
{
    [DisplayFact]
    public void At_a_scale_of_two_the_cards_are_painted_with_twice_the_pixels_and_drawn_unblurred()
    {
        // The first pile's card after the deal of seed 1, found the way the game deals it.
        Log.ResetOnce();
        var scene = GameScene.Build(new GameOptions { Seed = 1, Preferences = PreferenceStore.InMemory(), Host = new LoggingHostBridge(), LoadingScreen = false });
        // Laid out as the doubled window will be: 800 x 500 desktop units in 1600 x 1000 pixels.
        WindowLayout.Fit(scene, 1600, 1000, 2f);
        scene.RunPendingSteps();
        var player = new ScenePlayer(scene);
        player.StartFirstGame();
        var card = TableCards.Pile(player.Table, 1)[^1];
        var world = TableCards.Pos(card);
        var onScreen = scene.Camera.WorldToScreen(world);
        float ppu = scene.Camera.PixelsPerUnit;

        var (run, png) = DesktopWindowTests.Shoot("scale-2", new[] { "--size", "800x500", "--click", $"{SceneNames.ButtonPlay}@7", "--at", "13" },
            new Dictionary<string, string> { ["SDL_VIDEO_X11_SCALING_FACTOR"] = "2" });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal((1600, 1000), (png!.Width, png.Height));
        var (cw, ch) = ArtScale.CardPixels(ppu);
        Assert.Equal(ArtScale.CardPixels(TableLayout.For(800, 500, TableArrangement.OneRow).UnitsPerWorld).Width * 2, cw, 1f);
        var face = Solitaire.Art.CardArt.Face(card.id, cw, ch);
        int left = (int)MathF.Round(onScreen.X - cw / 2f);
        int top = (int)MathF.Round(onScreen.Y - ch / 2f);
        // Inside the rounded corners every pixel is the painter's own.
        int inset = cw / 8, off = 0, all = 0;
        for (int y = inset; y < ch - inset; y++)
        {
            for (int x = inset; x < cw - inset; x++, all++)
            {
                var want = face[x, y];
                var got = png[left + x, top + y];
                if (Math.Abs(want.R - got.R) > 1 || Math.Abs(want.G - got.G) > 1 || Math.Abs(want.B - got.B) > 1) off++;
            }
        }
        Assert.True(off == 0, $"{off} of {all} pixels of the card differ from its picture at {cw} x {ch}");
    }
}
