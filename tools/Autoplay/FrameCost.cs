using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Autoplay;

/// <summary>
/// The cost of one frame on a mid-game table with a card being dragged and hints playing:
/// microseconds and bytes allocated per frame.
/// </summary>
public static class FrameCost
{
    public static (double MicrosPerFrame, double BytesPerFrame) Measure(int frames, TableArrangement? layout = null)
    {
        var d = new Driver(7);
        // Laid out for a 1280 x 800 window as the desktop program is; without, the fixed design table.
        if (layout is TableArrangement arrangement) d.Lay(arrangement, 1280, 800);
        d.StartFirstGame();
        // A few turns of the stock and some moves make a mid-game table.
        var stock = d.Table.quanbaiUp.Transform.Position;
        for (int k = 0; k < 6; k++) d.Tap(new Vector2(stock.X, stock.Y));
        d.WaitIdle();

        d.Table.PressHint();
        var card = TableCards.Pile(d.Table, 7)[^1];
        var grip = TableCards.Pos(card);
        d.Scene.Input.PressPointer(d.Screen(grip));
        d.Step();

        // Warm up so the first-time costs (code generation, list growth) are not counted.
        Wiggle(d, grip, 600);

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        long pressBytes = Wiggle(d, grip, frames);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore - pressBytes;
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes / (double)frames);
    }

    /// <summary>Steps the frames with the pointer moving; a hint is asked for again each time
    /// the last one has played. Returns the bytes those hint presses took (the search makes
    /// the ghost cards), which belong to the press, not to the frames.</summary>
    private static readonly bool Probe = Environment.GetEnvironmentVariable("AUTOPLAY_PROBE") == "1";
    private static int _probeLines;

    private static long Wiggle(Driver d, Vector2 grip, int frames)
    {
        var input = d.Scene.Input;
        long pressBytes = 0;
        for (int k = 0; k < frames; k++)
        {
            float a = k * 0.05f;
            input.MovePointer(d.Screen(grip + new Vector2(MathF.Sin(a) * 2f, MathF.Cos(a) * 1.5f - 1.5f)));
            long b0 = Probe ? GC.GetAllocatedBytesForCurrentThread() : 0;
            d.Scene.Step(Driver.Dt);
            if (Probe)
            {
                long delta = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (delta > 0 && _probeLines++ < 60) Console.Error.WriteLine($"frame {k} t {d.Scene.Clock.Time:0.000} allocated {delta}");
            }
            if (k % 300 == 299)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                d.Table.PressHint();
                pressBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        return pressBytes;
    }
}
