using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// The loop's frame statistics over a fake window, whose clock moves only in waits (and in a
/// stall the test places), so what they log follows from the script: a drag of a second and a
/// half, one turn that stalls, eleven seconds in all.
/// </summary>
[Collection(InProcessCollection.Name)]
public class FrameStatsTests
{
    /// <summary>Follows the pointer while held, so the scene's picture changes each step of a drag.</summary>
    private sealed class Follower : Behaviour
    {
        protected override void OnPointerHeld()
        {
            var p = Scene.Camera.ScreenToWorld(Scene.Input.PointerPosition);
            Transform.Position = new Vector3(p, 0f);
        }
    }

    private sealed record Outcome(List<string> Lines, List<double?> Waits, int Painted, int Steps);

    private static Outcome Play(bool stats)
    {
        var scene = new Scene(1);
        var o = scene.CreateEmpty("card");
        o.AddComponent<BoxCollider>().Size = new Vector2(1f, 1.4f);
        o.AddComponent<Follower>();
        var window = new FakeWindow();
        scene.Camera.Viewport = WindowLayout.TableViewport(window.PixelWidth, window.PixelHeight, scene.Camera.Aspect);
        var from = scene.Camera.WorldToScreen(Vector2.Zero);
        var to = scene.Camera.WorldToScreen(new Vector2(4f, -2f));
        window.At(1.0, new WindowEvent(WindowEventKind.PointerDown, from, Clicks: 1));
        for (int k = 1; k <= 90; k++) window.At(1.0 + k / 60.0, new WindowEvent(WindowEventKind.PointerMoved, Vector2.Lerp(from, to, k / 90f)));
        window.At(2.6, new WindowEvent(WindowEventKind.PointerUp, to));
        // Then the pointer wanders off the card four times a second, waking the loop (with nothing
        // due it would sleep to the end in one wait).
        var away = scene.Camera.WorldToScreen(new Vector2(-4f, 3f));
        for (int k = 1; k <= 33; k++) window.At(2.75 + k / 4.0, new WindowEvent(WindowEventKind.PointerMoved, away + new Vector2(k, 0f)));
        // One look at the queue 50 ms late: a turn of the loop that took that long.
        window.Stall(7.0, 0.05);
        var painter = new CountingPainter();
        var loop = new DesktopLoop(window, scene, painter, new LoopOptions(Stats: stats));
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            loop.Run(maxSeconds: 11);
        }
        finally
        {
            Log.Sink = old;
        }
        return new Outcome(lines, window.Waits, painter.Painted, loop.Steps);
    }

    private static readonly Regex Summary = new(
        @"^frames: (?<steps>\d+) steps, (?<painted>\d+) painted \([\d.]+ a second, (?<part>\d+) in part\), (?<moving>\d+) awake for motion, (?<idle>\d+) slept in [\d.]+ s; " +
        @"painting took \d+ ms of CPU, \d+ ms of wall time, allocated -?\d+ bytes; " +
        @"painted (?<pixels>\d+) pixels a frame \(most (?<most>\d+), window (?<window>\d+)\); longest turn (?<longest>\d+) ms \((?<phases>[^)]*)\); " +
        @"next due in \S+ s, pointer down (True|False), painting (True|False)$");

    private static bool IsStats(string line) =>
        line.StartsWith("frames: ", StringComparison.Ordinal) || line.StartsWith("long turn: ", StringComparison.Ordinal) ||
        line.StartsWith("motion: ", StringComparison.Ordinal) || line.StartsWith("collected after painting", StringComparison.Ordinal);

    [Fact]
    public void Statistics_log_the_loops_frames_its_long_turn_and_its_motion_and_change_nothing_it_does()
    {
        var off = Play(stats: false);
        var on = Play(stats: true);

        // Off, nothing is logged; on, the loop waits, paints and steps exactly as it does off.
        Assert.DoesNotContain(off.Lines, IsStats);
        Assert.Equal(off.Waits, on.Waits);
        Assert.Equal(off.Painted, on.Painted);
        Assert.Equal(off.Steps, on.Steps);

        // A summary every five seconds: two in eleven.
        var summaries = on.Lines.Where(l => l.StartsWith("frames: ", StringComparison.Ordinal)).Select(l => Summary.Match(l)).ToList();
        Assert.Equal(2, summaries.Count);
        Assert.All(summaries, m => Assert.True(m.Success, m.Value));
        int N(Match m, string group) => int.Parse(m.Groups[group].Value);
        foreach (var m in summaries)
        {
            // The fake window paints every frame whole (when it paints at all).
            string whole = N(m, "painted") == 0 ? "0" : "1024000";
            Assert.Equal(0, N(m, "part"));
            Assert.Equal("1024000", m.Groups["window"].Value);
            Assert.Equal(whole, m.Groups["pixels"].Value);
            Assert.Equal(whole, m.Groups["most"].Value);
            // Each turn counted ends in at most one wait, and paints at most once.
            Assert.InRange(N(m, "moving") + N(m, "idle"), 1, N(m, "steps"));
            Assert.InRange(N(m, "painted"), 0, N(m, "steps"));
        }
        Assert.InRange(summaries.Sum(m => N(m, "steps")), 1, on.Steps);
        Assert.InRange(summaries.Sum(m => N(m, "painted")), 1, on.Painted);
        // The drag paints a frame each display frame, awake for its motion, and is in the first
        // summary; in the second the table rests, each turn painting nothing and sleeping.
        Assert.True(N(summaries[0], "painted") >= 80, summaries[0].Value);
        Assert.True(N(summaries[0], "moving") >= 80, summaries[0].Value);
        Assert.Equal((0, 0), (N(summaries[1], "painted"), N(summaries[1], "moving")));
        Assert.Equal(N(summaries[1], "steps"), N(summaries[1], "idle"));

        // The stalled turn is the one long turn, its time all in the events (the queue it looked
        // at late), and the longest of the second summary; the waits around it are not its own.
        var longTurns = on.Lines.Where(l => l.StartsWith("long turn: ", StringComparison.Ordinal)).ToList();
        var longTurn = Assert.Single(longTurns);
        Assert.Matches(@"^long turn: 50\.0 ms at 7\.0\d\d s \(events 50\.0\)$", longTurn);
        Assert.Equal("0", summaries[0].Groups["longest"].Value);
        Assert.Equal("nothing measurable", summaries[0].Groups["phases"].Value);
        Assert.Equal("50", summaries[1].Groups["longest"].Value);
        Assert.Equal("events 50.0", summaries[1].Groups["phases"].Value);

        // The drag is one run of motion, from its first painted frame to its last.
        var motion = Assert.Single(on.Lines, l => l.StartsWith("motion: ", StringComparison.Ordinal));
        var run = Regex.Match(motion, @"^motion: (\d+) frames painted in ([\d.]+) s \(([\d.]+) a second\)$");
        Assert.True(run.Success, motion);
        Assert.InRange(double.Parse(run.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 1.5, 1.7);
        Assert.InRange(double.Parse(run.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), 54, 61);
    }
}
