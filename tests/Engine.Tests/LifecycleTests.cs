/*
 * Pins down when a scene runs the creation, start and frame steps of its behaviours, and what
 * stops them: destroying, deactivating, disabling or removing. Tests hang probes on scene objects;
 * a probe appends entries such as "a.create" to a list shared with the test, and hooks such as
 * WhenCreated or EachFrame let a test act from inside a step. The scene is then driven by Step, or
 * by RunPendingSteps where creation and start steps are wanted without a frame, and the order or
 * absence of entries is asserted.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class LifecycleTests
{
    private static bool IsStep(string e) => !e.Contains(':');

    [Fact]
    public void Every_creation_step_of_a_batch_runs_before_any_start_step()
    {
        var scene = new Scene();
        var events = new List<string>();
        var a = scene.CreateEmpty("a").AddProbe(events);
        scene.CreateEmpty("b").AddProbe(events);
        scene.CreateEmpty("c").AddProbe(events);
        // An object made in a creation step forms the next batch, still within this frame.
        a.WhenCreated = self => self.Scene.CreateEmpty("made").AddProbe(events);

        scene.Step(0.1f);

        // "made" is created during a's creation step, yet its own creation step waits until c has
        // started. It still gets its start and frame steps in this same Step call, because frame
        // steps begin once no batch is left.
        Assert.Equal(new[]
        {
            "a.create", "b.create", "c.create", "a.start", "b.start", "c.start",
            "made.create", "made.start",
            "a.frame", "b.frame", "c.frame", "made.frame",
        }, events.ToArray());
    }

    [Fact]
    public void A_start_step_can_read_what_every_creation_step_of_its_batch_set_up()
    {
        var scene = new Scene();
        var events = new List<string>();
        Probe? registered = null;
        // The reader comes first in both passes. If objects were created and started one by one,
        // its start step would run while "registered" is still null.
        var reader = scene.CreateEmpty("reader").AddProbe(events);
        var manager = scene.CreateEmpty("manager").AddProbe(events); // made after its reader
        manager.WhenCreated = self => registered = self;
        Probe? seen = null;
        reader.WhenStarted = _ => seen = registered;
        scene.RunPendingSteps();
        Assert.Same(manager, seen);
    }

    [Fact]
    public void An_object_destroyed_before_its_first_frame_gets_no_step_nor_do_its_children()
    {
        var scene = new Scene();
        var events = new List<string>();
        var o = scene.CreateEmpty("gone");
        o.AddProbe(events);
        var child = scene.CreateEmpty("child", o);
        child.AddProbe(events);
        o.Destroy();
        // Both are none straight after Destroy, before any Step has run.
        Assert.True(o.IsNone());
        Assert.True(child.IsNone());
        scene.Step(0.1f);
        Assert.Empty(events);
        Assert.DoesNotContain(o, scene.Objects);
        Assert.DoesNotContain(child, scene.Objects);
    }

    [Fact]
    public void An_object_destroyed_by_a_creation_step_of_its_batch_gets_no_start_step()
    {
        var scene = new Scene();
        var events = new List<string>();
        var killer = scene.CreateEmpty("killer").AddProbe(events);
        var victim = scene.CreateEmpty("victim");
        victim.AddProbe(events);
        scene.CreateEmpty("child", victim).AddProbe(events);
        // The victim's creation step runs after the killer's, so it never runs either.
        killer.WhenCreated = _ => victim.Destroy();
        scene.Step(0.1f);
        // The exact list also covers the victim's child: it was waiting in the same batch and
        // leaves no entry either.
        Assert.Equal(new[] { "killer.create", "killer.start", "killer.frame" }, events.ToArray());
    }

    [Fact]
    public void A_component_added_to_a_destroyed_object_is_none_and_gets_no_step()
    {
        var scene = new Scene();
        var events = new List<string>();
        var o = scene.Box("card", 0, 0);
        // The slot lies on the same spot as the card, so its probe would report contact if a
        // collider added to the destroyed card took part.
        scene.Box("slot", 0, 0, body: false).AddProbe(events);
        scene.Step(0.1f);
        // Drops the creation entries and the contact of the first frame, so that what follows
        // Destroy is judged alone.
        events.Clear();
        o.Destroy();
        var late = o.AddProbe(events, "late");
        var col = o.AddComponent<BoxCollider>();
        Assert.True(late.IsNone());
        Assert.True(col.IsNone());
        for (int i = 0; i < 3; i++) scene.Step(0.1f);
        Assert.DoesNotContain(events, e => e.StartsWith("late.", StringComparison.Ordinal));
        // An "end" entry is allowed here, as the slot may hear that the card has gone.
        Assert.DoesNotContain(events, e => e.Contains("begin") || e.Contains("stay"));
    }

    [Fact]
    public void A_destroyed_objects_children_go_with_it_and_neither_gets_another_step()
    {
        var scene = new Scene();
        var events = new List<string>();
        var parent = scene.Box("parent", 0, 0);
        var child = scene.Box("child", 0, 0.2f);
        child.Transform.SetParent(parent.Transform);
        var grandchild = scene.CreateEmpty("grandchild", child);
        var probes = new[] { parent.AddProbe(events), child.AddProbe(events), grandchild.AddProbe(events) };
        // Overlaps both parent and child, so it can report the end of each contact after they are
        // destroyed.
        var witness = scene.Box("witness", 0.6f, 0, body: false);
        witness.AddProbe(events);
        // Besides its frame steps, each doomed probe now has a repeating call and an endless
        // routine, so the destroy has to silence several independent sources of entries.
        foreach (var p in probes)
        {
            p.RepeatCall("tick", p.Call("tick"), 0.1f, 0.1f);
            p.StartRoutine(Forever(p, events));
        }

        // The pointer holds the child (it is created later, so it draws above the parent).
        var screen = scene.Camera.WorldToScreen(new Vector2(0, 0.4f));
        scene.Input.PressPointer(screen);
        scene.Step(0.1f);
        // A second frame is needed: the first brings "down", and "held" starts with the next one.
        scene.Step(0.1f);
        Assert.Contains("child.down", events);
        Assert.Contains("child.held", events);
        Assert.Contains("grandchild.call:tick", events);
        Assert.Contains("witness.stay:child", events);

        // Destroyed while the pointer is still pressed on the child, calls are pending and
        // routines are waiting.
        parent.Destroy();
        Assert.True(child.IsNone());
        Assert.True(grandchild.IsNone());
        Assert.All(probes, p => Assert.True(p.IsNone()));
        // Made after the destroy and parented to the doomed child: it goes too.
        var late = scene.Box("late", 0, 0);
        late.Transform.SetParent(child.Transform);
        Assert.True(late.IsNone());

        events.Clear();
        scene.Step(0.1f);
        scene.Input.ReleasePointer(screen);
        scene.Step(0.1f);
        // One long frame of 1 s spans ten intervals of the 0.1 s call, so a call left alive would
        // show up.
        scene.Step(1f);

        // "late" has no probe, so whatever is not the witness's comes from the three doomed
        // objects.
        var fromDoomed = events.Where(e => !e.StartsWith("witness.", StringComparison.Ordinal)).ToList();
        Assert.Empty(fromDoomed);
        Assert.Contains("witness.end:parent", events);
        Assert.Contains("witness.end:child", events);
        Assert.DoesNotContain(parent, scene.Objects);
        Assert.DoesNotContain(child, scene.Objects);
        Assert.DoesNotContain(grandchild, scene.Objects);
        Assert.DoesNotContain(late, scene.Objects);
        Assert.Null(scene.Find("child"));
        // Zero counts show that calls and routines are dropped from their queues, not just skipped
        // when due.
        Assert.Equal(0, scene.Calls.PendingCount);
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    /// <summary>
    /// Never finishes by itself, so the running count can fall back to zero only if the scene drops
    /// the routine.
    /// </summary>
    private static IEnumerator<float> Forever(Probe p, List<string> events)
    {
        while (true)
        {
            yield return 0.05f;
            events.Add(p.Label + ".routine");
        }
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_misses_the_rest_of_that_frame()
    {
        var scene = new Scene();
        var events = new List<string>();
        var first = scene.CreateEmpty("first").AddProbe(events);
        var second = scene.CreateEmpty("second").AddProbe(events);
        // Falls due in the very frame that Step(0.1f) plays. If the destroy took effect at the end
        // of the frame, both "second.frame" and "second.call:due" would be logged.
        second.CallLater("due", second.Call("due"), 0.1f);
        scene.RunPendingSteps();
        // "first" was created earlier, so its frame step runs before the one of "second" and can
        // still prevent it.
        first.EachFrame = _ => second.Owner.Destroy();
        scene.Step(0.1f);
        Assert.Equal(new[] { "first.frame" }, events.Where(e => !e.EndsWith("create") && !e.EndsWith("start")).ToArray());
        // It stays drawable until the end of the frame, then leaves the scene.
        Assert.DoesNotContain(second.Owner, scene.Objects);
    }

    [Fact]
    public void Inactive_and_disabled_behaviours_get_no_frame_step()
    {
        var scene = new Scene();
        var events = new List<string>();
        var parent = scene.CreateEmpty("parent");
        scene.CreateEmpty("child", parent).AddProbe(events);
        var off = scene.CreateEmpty("off").AddProbe(events);
        off.Enabled = false;
        scene.RunPendingSteps();
        // Clears creation and start entries, so the lists below hold what the frames add.
        events.Clear();
        parent.SetActive(false);
        scene.Step(0.1f);
        Assert.Empty(events);
        parent.SetActive(true);
        scene.Step(0.1f);
        // The child resumes without a second creation or start step, while "off" stays silent
        // because its own Enabled is still false.
        Assert.Equal(new[] { "child.frame" }, events.ToArray());
    }

    [Fact]
    public void Removing_a_behaviour_stops_its_calls_and_routines_at_once()
    {
        var scene = new Scene();
        var events = new List<string>();
        var o = scene.CreateEmpty("o");
        var p = o.AddProbe(events);
        // A second probe on the same object shows that removing one component leaves its neighbour
        // running.
        var stays = o.AddProbe(events, "stays");
        p.RepeatCall("tick", p.Call("tick"), 0f, 0.1f);
        p.StartRoutine(Forever(p, events));
        scene.Step(0.1f);
        o.RemoveComponent(p);
        Assert.True(p.IsNone());
        // p was added first, so the lookup returned it until now; after the removal it has to pass
        // over p at once.
        Assert.Same(stays, o.GetComponent<Probe>());
        events.Clear();
        scene.Step(0.1f);
        // Another 0.1 s would have brought p a frame step and a further tick, so the exact list
        // proves both have stopped.
        Assert.Equal(new[] { "stays.frame" }, events.ToArray());
    }
}
