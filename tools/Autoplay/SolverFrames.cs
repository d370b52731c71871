using System.Diagnostics;
using System.Globalization;

namespace Autoplay;

/// <summary>
/// Frame times while the solver works in the background: a dealt game whose stock is turned every
/// half second, so every few frames the table comes to rest at a new position and a new search
/// starts (the one before is dropped). Each frame is timed on its own; the longest and the 99th
/// percentile are what a player would feel.
/// </summary>
public static class SolverFrames
{
    public static int Run(int frames, int draw, TextWriter output)
    {
        var d = new Driver(7);
        d.WaitFor(() => !MyStatic.isLoad, 12f);
        SaveGame.SaveDrawThree(draw == 3);
        d.StartFirstGame();
        var watch = SolverWatch.Instance!;
        int finishedBefore = watch.Service.Finished;
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        int busyFrames = 0;
        for (int k = 0; k < frames; k++)
        {
            if (k % 30 == 0) d.Scene.Input.PressPointer(d.Screen(GameScene.StockPosition));
            if (k % 30 == 1) d.Scene.Input.ReleasePointer(d.Screen(GameScene.StockPosition));
            bool searching = watch.Service.Running;
            clock.Restart();
            d.Step();
            clock.Stop();
            if (!searching) continue;
            busyFrames++;
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        double max = times.Count > 0 ? times[^1] : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {frames} with_search_running {busyFrames} searches_ended {watch.Service.Finished - finishedBefore} median_ms {Solve.Percentile(times, 0.5):0.000} p99_ms {Solve.Percentile(times, 0.99):0.000} max_ms {max:0.000}"));
        return 0;
    }
}
