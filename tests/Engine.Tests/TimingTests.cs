namespace Engine.Tests;

public sealed class TimedCallTests
{
    // Frame lengths stepped, first delay, interval, and how many calls each frame must see.
    public static TheoryData<float[], float, float, int[]> RepeatCases => new()
    {
        // Due times land exactly on frames: 0.5, 1.0, 1.5, 2.0.
        { Frames(0.25f, 8), 0.5f, 0.5f, new[] { 0, 1, 0, 1, 0, 1, 0, 1 } },
        // Frames of a sixtieth: every sixth frame, never the fifth or the seventh.
        { Frames(1f / 60f, 18), 0.1f, 0.1f, new[] { 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1 } },
        // Frames longer than the interval: 0.2 at 0.3; 0.4 and 0.6 at 0.6; 0.8 at 0.9; 1.0 and 1.2 at 1.2.
        { Frames(0.3f, 4), 0.2f, 0.2f, new[] { 1, 2, 1, 2 } },
        // One long frame spans four due times (0.1, 0.35, 0.6, 0.85), then 1.1 and 1.35 on time.
        { new[] { 1f, 0.1f, 0.1f, 0.15f }, 0.1f, 0.25f, new[] { 4, 1, 0, 1 } },
        // No first delay: due at once, so on the very first frame; then at 0.2 and 0.4.
        { Frames(0.1f, 5), 0f, 0.2f, new[] { 1, 1, 0, 1, 0 } },
    };

    private static float[] Frames(float length, int count) => Enumerable.Repeat(length, count).ToArray();

    [Theory]
    [MemberData(nameof(RepeatCases))]
    public void A_repeating_call_fires_on_the_first_frame_at_or_after_each_due_time(float[] frames, float first, float interval, int[] expected)
    {
        var scene = new Scene();
        var owner = scene.CreateEmpty("owner").AddProbe(new List<string>());
        var times = new List<double>();
        owner.RepeatCall("tick", () => times.Add(scene.Clock.TimeExact), first, interval);

        var perFrame = new int[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            int before = times.Count;
            scene.Step(frames[i]);
            perFrame[i] = times.Count - before;
        }

        Assert.Equal(expected, perFrame);
        // Never early: the k-th call happens at or after its due time.
        for (int k = 0; k < times.Count; k++)
        {
            Assert.True(times[k] >= first + k * (double)interval - FrameClock.Epsilon, $"call {k} at {times[k]}");
        }
    }

    [Fact]
    public void A_call_made_during_a_frame_counts_its_delay_from_that_frame()
    {
        var scene = new Scene();
        var events = new List<string>();
        var p = scene.CreateEmpty("p").AddProbe(events);
        bool armed = false;
        p.EachFrame = self =>
        {
            if (armed || self.Scene.FrameCount != 3) return;
            armed = true;
            self.CallLater("later", self.Call("later"), 0.2f);
        };
        var calledAt = new List<long>();
        for (int i = 0; i < 10; i++)
        {
            scene.Step(0.1f);
            if (events.Contains("p.call:later") && calledAt.Count == 0) calledAt.Add(scene.FrameCount);
        }
        // Made at 0.3, due at 0.5: frame 5, and only once.
        Assert.Equal(new long[] { 5 }, calledAt);
        Assert.Single(events, e => e == "p.call:later");
    }

    [Fact]
    public void Calls_caught_up_in_a_long_frame_run_by_due_time_then_by_making_order()
    {
        var scene = new Scene();
        var order = new List<string>();
        var a = scene.CreateEmpty("a").AddProbe(new List<string>());
        var b = scene.CreateEmpty("b").AddProbe(new List<string>());
        // Exact binary fractions, so equal due times are really equal.
        a.RepeatCall("a", () => order.Add("a@" + scene.Clock.Time), 0.375f, 0.375f);
        b.RepeatCall("b", () => order.Add("b"), 0.25f, 0.25f);
        b.CallLater("c", () => order.Add("c"), 0.75f);
        scene.Step(1f);
        // Due: b .25, a .375, b .5, a .75 (made first), b .75, c .75, b 1.
        Assert.Equal(new[] { "b", "a@1", "b", "a@1", "b", "c", "b" }, order);
    }

    [Fact]
    public void Cancel_all_stops_every_call_of_that_behaviour_and_no_other()
    {
        var scene = new Scene();
        var events = new List<string>();
        var a = scene.CreateEmpty("a").AddProbe(events);
        var a2 = a.Owner.AddProbe(events, "a2"); // a second behaviour on the same object keeps its own calls
        var b = scene.CreateEmpty("b").AddProbe(events);
        a.RepeatCall("one", a.Call("one"), 0.1f, 0.1f);
        a.RepeatCall("two", a.Call("two"), 0.05f, 0.3f);
        a.CallLater("once", a.Call("once"), 0.4f);
        a2.RepeatCall("one", a2.Call("one"), 0.1f, 0.1f);
        b.RepeatCall("one", b.Call("one"), 0.1f, 0.1f);

        scene.Step(0.1f);
        Assert.Contains("a.call:one", events);
        a.CancelCalls();
        Assert.False(a.IsCalling("one"));
        Assert.False(a.IsCalling("once"));
        events.Clear();
        for (int i = 0; i < 6; i++) scene.Step(0.1f);

        Assert.DoesNotContain(events, e => e.StartsWith("a.call:", StringComparison.Ordinal));
        Assert.Equal(6, events.Count(e => e == "b.call:one"));
        Assert.Equal(6, events.Count(e => e == "a2.call:one"));
    }

    [Fact]
    public void Cancelling_from_inside_a_call_stops_the_catch_up_of_a_long_frame()
    {
        var scene = new Scene();
        var events = new List<string>();
        var a = scene.CreateEmpty("a").AddProbe(events);
        int n = 0;
        a.RepeatCall("tick", () =>
        {
            events.Add("tick");
            if (++n == 2) a.CancelCalls();
        }, 0.1f, 0.1f);
        scene.Step(1f); // ten due times in one frame
        scene.Step(1f);
        Assert.Equal(2, events.Count(e => e == "tick"));
        Assert.Equal(0, scene.Calls.PendingCount);
    }

    [Fact]
    public void Cancel_by_name_leaves_the_other_operations_running()
    {
        var scene = new Scene();
        var events = new List<string>();
        var a = scene.CreateEmpty("a").AddProbe(events);
        a.RepeatCall("one", a.Call("one"), 0.1f, 0.1f);
        a.RepeatCall("two", a.Call("two"), 0.1f, 0.1f);
        a.CancelCalls("one");
        scene.Step(0.1f);
        Assert.Equal(new[] { "a.call:two" }, events.Where(e => e.Contains("call")).ToArray());
        Assert.True(a.IsCalling("two"));
    }
}

public sealed class RoutineTests
{
    private static IEnumerator<float> Waits(List<double> at, Scene scene, params float[] waits)
    {
        at.Add(scene.Clock.TimeExact);
        foreach (var w in waits)
        {
            yield return w;
            at.Add(scene.Clock.TimeExact);
        }
    }

    [Theory]
    // frame length, the waits, the clock at each part (the first runs at once, at 0)
    [InlineData(0.1f, new[] { 0.5f }, new[] { 0, 0.5 })]
    [InlineData(0.25f, new[] { 0.3f, 0.3f }, new[] { 0, 0.5, 0.75 })] // the second wait counts from 0.3, not from 0.5
    [InlineData(0.1f, new[] { 0f, 0f, 0.2f }, new[] { 0, 0.1, 0.2, 0.4 })] // 0 waits for the next frame
    [InlineData(1f, new[] { 0.2f, 0.2f, 0.2f }, new[] { 0.0, 1, 1, 1 })] // a long frame catches up
    public void A_routine_waits_its_seconds(float frame, float[] waits, double[] expected)
    {
        var scene = new Scene();
        var p = scene.CreateEmpty("p").AddProbe(new List<string>());
        var at = new List<double>();
        var r = p.StartRoutine(Waits(at, scene, waits));
        Assert.Single(at); // the first part ran at once
        for (int i = 0; i < 12 && !r.IsDone; i++) scene.Step(frame);
        Assert.True(r.IsDone);
        Assert.Equal(expected.Length, at.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], at[i], 1e-5);
    }

    [Fact]
    public void Many_short_waits_keep_time()
    {
        var scene = new Scene();
        var p = scene.CreateEmpty("p").AddProbe(new List<string>());
        var at = new List<double>();
        var r = p.StartRoutine(Waits(at, scene, Enumerable.Repeat(0.04f, 470).ToArray()));
        while (!r.IsDone) scene.Step(1f / 60f);
        double end = at[^1];
        Assert.InRange(end, 18.8 - 1e-4, 18.8 + 1f / 60f + 1e-4);
        // Every part runs on the first frame at or after its own due time.
        for (int k = 1; k < at.Count; k++) Assert.InRange(at[k] - k * 0.04, -1e-4, 1f / 60f + 1e-4);
    }

    [Fact]
    public void Stopping_a_behaviours_routines_ends_them()
    {
        var scene = new Scene();
        var p = scene.CreateEmpty("p").AddProbe(new List<string>());
        var other = scene.CreateEmpty("q").AddProbe(new List<string>());
        var at = new List<double>();
        var theirs = new List<double>();
        var r = p.StartRoutine(Waits(at, scene, 0.1f, 0.1f, 0.1f));
        var r2 = other.StartRoutine(Waits(theirs, scene, 0.1f, 0.1f, 0.1f));
        scene.Step(0.1f);
        p.StopRoutines();
        for (int i = 0; i < 5; i++) scene.Step(0.1f);
        Assert.Equal(2, at.Count);
        Assert.True(r.IsDone);
        Assert.True(r2.IsDone);
        Assert.Equal(4, theirs.Count);
    }
}
