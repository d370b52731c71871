/*
 * Drives small scenes of boxes through Scene.Step and checks which contact callbacks the objects
 * hear, and in what order. The first class sets up single situations in which probes append
 * strings such as "card.begin:slot" to one shared list, so the order between objects can be
 * checked as well. The second moves forty boxes at random and compares what each heard with a
 * brute-force model of the overlapping pairs. Contact changes are heard during Step, so a test
 * moves, adds or removes things first and then steps.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class ContactTests
{
    [Fact]
    public void A_contact_begins_stays_and_ends()
    {
        var scene = new Scene();
        var events = new List<string>();
        var card = scene.Box("card", 0, 0);
        card.AddProbe(events);
        var slot = scene.Box("slot", 0.5f, 0, body: false);
        slot.AddProbe(events);

        scene.Step(0.1f);
        scene.Step(0.1f);
        // The slot spans x 0 to 1, and at 3 the card starts at 2.5, so the next step ends the
        // contact. The step after that shows that the end is not repeated.
        card.Transform.Position = new Vector3(3, 0, 0);
        scene.Step(0.1f);
        scene.Step(0.1f);

        // Life-cycle entries land in the same list and are filtered out. Comparing the whole array
        // also pins that the card hears each phase before the slot does.
        Assert.Equal(new[]
        {
            "card.begin:slot", "slot.begin:card",
            "card.stay:slot", "slot.stay:card",
            "card.end:slot", "slot.end:card",
        }, events.Where(e => !e.EndsWith(".create") && !e.EndsWith(".start") && !e.EndsWith(".frame")).ToArray());
    }

    /// <summary>
    /// One body is enough for the pair to count, and then both sides hear it, the bodiless one
    /// included. Two bodiless boxes stay silent although they overlap.
    /// </summary>
    [Theory]
    // Two boxes that overlap: whether each has a body, whether they hear of it.
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Only_pairs_with_a_body_on_one_side_touch(bool firstBody, bool secondBody, bool touching)
    {
        var scene = new Scene();
        var events = new List<string>();
        scene.Box("a", 0, 0, body: firstBody).AddProbe(events);
        scene.Box("b", 0.5f, 0.5f, body: secondBody).AddProbe(events);
        scene.Step(0.1f);
        Assert.Equal(touching, events.Contains("a.begin:b"));
        Assert.Equal(touching, events.Contains("b.begin:a"));
    }

    [Fact]
    public void Boxes_that_only_share_an_edge_do_not_touch()
    {
        var scene = new Scene();
        var events = new List<string>();
        scene.Box("a", 0, 0).AddProbe(events);
        // The boxes are 1 wide, so they meet at x = 0.5 with an overlap of zero width; a contact
        // needs more than that.
        scene.Box("b", 1, 0).AddProbe(events);
        scene.Step(0.1f);
        Assert.DoesNotContain(events, e => e.Contains("begin"));
    }

    [Fact]
    public void The_largest_overlap_is_reported_last()
    {
        var scene = new Scene();
        var events = new List<string>();
        // The card overlaps "small" by 0.1, "large" by 0.8 and "middle" by 0.4 of its width.
        scene.Box("large", 0.2f, 0, body: false);
        scene.Box("small", -0.9f, 0, body: false);
        scene.Box("middle", 0.6f, 0.3f, body: false);
        // As areas the overlaps are 0.1 for small, 0.4 × 0.7 = 0.28 for middle and 0.8 for large.
        // The boxes were created as large, small, middle, so creation order, forwards or
        // backwards, cannot produce the expected result.
        var card = scene.Box("card", 0, 0);
        card.AddProbe(events);

        scene.Step(0.1f);
        Assert.Equal(new[] { "card.begin:small", "card.begin:middle", "card.begin:large" }, events.Where(e => e.Contains("begin")).ToArray());
        events.Clear();
        scene.Step(0.1f);
        Assert.Equal(new[] { "card.stay:small", "card.stay:middle", "card.stay:large" }, events.Where(e => e.Contains("stay")).ToArray());
    }

    /// <summary>
    /// The first two leave the card active with its probe, so it hears the end too; a destroyed or
    /// inactive card hears nothing, and only the slot is told.
    /// </summary>
    public enum Removal { Collider, Body, Object, Deactivate }

    [Theory]
    // How the card stops touching, and whether the card itself still hears the end.
    [InlineData(Removal.Collider, true)]
    [InlineData(Removal.Body, true)]
    [InlineData(Removal.Object, false)]
    [InlineData(Removal.Deactivate, false)]
    public void Taking_a_collider_away_mid_contact_ends_the_contact(Removal how, bool cardHearsEnd)
    {
        var scene = new Scene();
        var events = new List<string>();
        var card = scene.Box("card", 0, 0);
        card.AddProbe(events);
        var slot = scene.Box("slot", 0.5f, 0, body: false);
        slot.AddProbe(events);
        scene.Step(0.1f);
        Assert.Contains("slot.begin:card", events);

        switch (how)
        {
            case Removal.Collider: card.RemoveComponent<BoxCollider>(); break;
            // The slot has no body, so without the card's the pair no longer counts, although both
            // colliders still overlap.
            case Removal.Body: card.RemoveComponent<Body>(); break;
            case Removal.Object: card.Destroy(); break;
            case Removal.Deactivate: card.SetActive(false); break;
        }
        // Clearing after the removal drops whatever it logged itself, so the end has to come from
        // the steps below. The second step would expose a repeated one.
        events.Clear();
        scene.Step(0.1f);
        scene.Step(0.1f);

        var contacts = events.Where(e => e.Contains(':') && !e.Contains("call")).ToList();
        Assert.Single(contacts, "slot.end:card");
        Assert.Equal(cardHearsEnd, contacts.Contains("card.end:slot"));
        Assert.Equal(cardHearsEnd ? 2 : 1, contacts.Count);
    }

    [Fact]
    public void A_collider_added_again_right_after_removal_begins_a_new_contact()
    {
        var scene = new Scene();
        var events = new List<string>();
        var card = scene.Box("card", 0, 0);
        card.AddProbe(events);
        scene.Box("slot", 0.5f, 0, body: false).AddProbe(events);
        scene.Step(0.1f);
        // Removal and adding both fall between two steps and the card does not move, so the
        // object's overlap looks unbroken. The contact belongs to the collider, not the object:
        // the slot must hear the old one end before the new one begins.
        card.RemoveComponent<BoxCollider>();
        Assert.Null(card.GetComponent<BoxCollider>());
        card.AddComponent<BoxCollider>();
        events.Clear();
        scene.Step(0.1f);
        Assert.Contains("slot.end:card", events);
        Assert.Contains("slot.begin:card", events);
        Assert.True(events.IndexOf("slot.end:card") < events.IndexOf("slot.begin:card"));
    }

    [Fact]
    public void An_object_destroyed_by_a_contact_handler_hears_nothing_more_that_step()
    {
        var scene = new Scene();
        var events = new List<string>();
        var card = scene.Box("card", 0, 0);
        var probe = card.AddProbe(events);
        var slot = scene.Box("slot", 0.5f, 0, body: false);
        slot.AddProbe(events);
        scene.Box("other", -0.5f, 0, body: false).AddProbe(events);
        // Destroys the slot from inside the card's own begin callback, before the slot has heard
        // its side. The card must still get its begin for "other" in this step, and the end for
        // the vanished slot in the next.
        probe.WhenContactBegins = (_, other) => { if (other.Owner.Name == "slot") other.Owner.Destroy(); };

        scene.Step(0.1f);
        Assert.DoesNotContain(events, e => e.StartsWith("slot.", StringComparison.Ordinal) && !e.EndsWith("create") && !e.EndsWith("start") && !e.EndsWith("frame"));
        Assert.Contains("card.begin:slot", events);
        Assert.Contains("card.begin:other", events);
        events.Clear();
        scene.Step(0.1f);
        Assert.Contains("card.end:slot", events);
        Assert.DoesNotContain(events, e => e.StartsWith("slot.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collider_takes_the_size_of_its_sprite()
    {
        var scene = new Scene();
        var o = scene.CreateEmpty("card");
        // The sprite is in place before the collider is added, and Size is not assigned here, so
        // the collider has to take it from the sprite.
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite("card", new Vector2(1.04f, 1.45f));
        var c = o.AddComponent<BoxCollider>();
        Assert.Equal(new Vector2(1.04f, 1.45f), c.Size);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        o.Transform.Position = new Vector3(1, 1, 0);
        // World bounds are centred on the position and scaled: the width is 2 × 1.04 = 2.08, so
        // the left edge lies 1.04 left of x = 1, and the height is 2 × 1.45 = 2.9.
        var b = c.WorldBounds;
        Assert.Equal(1 - 1.04f, b.X, 4);
        Assert.Equal(2.08f, b.Width, 4);
        Assert.Equal(2.9f, b.Height, 4);
    }
}

public sealed class ContactSweepTests
{
    /// <summary>Records, per listener, the contacts it heard this step with their overlaps.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<(string other, string phase)> Heard = new();
        protected internal override void OnContactBegin(BoxCollider other) => Heard.Add((other.Owner.Name, "begin"));
        protected internal override void OnContactStay(BoxCollider other) => Heard.Add((other.Owner.Name, "stay"));
        protected internal override void OnContactEnd(BoxCollider other) => Heard.Add((other.Owner.Name, "end"));
    }

    /// <summary>
    /// Area shared by two rectangles, 0 when they are apart or only share an edge. Both sides are
    /// tested by sign because two negative extents, say -2 and -3, would multiply to a positive
    /// area.
    /// </summary>
    private static float Overlap(RectF a, RectF b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Top, b.Top) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    [Fact]
    public void Boxes_moving_about_touch_exactly_when_they_overlap_and_hear_their_largest_last()
    {
        var scene = new Scene();
        // The fixed seed repeats the same sequence of moves on each run with the same runtime, so
        // a failing frame can be replayed.
        var random = new Random(7);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            // Every third box has no body, so the crowd also holds overlapping pairs that must
            // stay silent.
            var o = scene.Box("o" + i, random.NextSingle() * 16 - 8, random.NextSingle() * 10 - 5,
                0.3f + random.NextSingle() * 1.5f, 0.3f + random.NextSingle() * 1.5f, body: i % 3 != 0);
            o.AddComponent<Listener>();
            objects.Add(o);
        }
        // Pairs in contact after the previous step, as indices with the smaller first, so that a
        // pair has one form and the two sets can be compared.
        var touching = new HashSet<(int, int)>();
        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var o in objects) o.GetComponent<Listener>()!.Heard.Clear();
            // Everything drifts; a few jump, so the order along x changes a lot between steps.
            foreach (var o in objects)
            {
                var step = random.Next(10) == 0
                    ? new Vector3(random.NextSingle() * 8 - 4, random.NextSingle() * 4 - 2, 0)
                    : new Vector3(random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 0.4f - 0.2f, 0);
                o.Transform.Position += step;
            }
            // Object 5 has a body and keeps its listener, so at frame 10 it must hear its own
            // contacts end. It stays silent until frame 20, when a larger collider makes it begin
            // anew.
            if (frame == 10) objects[5].RemoveComponent<BoxCollider>();
            if (frame == 20) objects[5].AddComponent<BoxCollider>().Size = new Vector2(3, 3);
            scene.Step(0.1f);

            var now = new HashSet<(int, int)>();
            for (int i = 0; i < objects.Count; i++)
            {
                for (int j = i + 1; j < objects.Count; j++)
                {
                    var a = objects[i].GetComponent<BoxCollider>();
                    var b = objects[j].GetComponent<BoxCollider>();
                    if (a == null || b == null) continue;
                    if (objects[i].GetComponent<Body>() == null && objects[j].GetComponent<Body>() == null) continue;
                    if (Overlap(a.WorldBounds, b.WorldBounds) > 0) now.Add((i, j));
                }
            }
            for (int i = 0; i < objects.Count; i++)
            {
                var heard = objects[i].GetComponent<Listener>()!.Heard;
                var want = new List<(string, string)>();
                // The expected phase follows from the two sets: only in touching means end, in
                // both means stay, only in now means begin.
                foreach (var (x, y) in touching) if ((x == i || y == i) && !now.Contains((x, y))) want.Add(("o" + (x == i ? y : x), "end"));
                foreach (var (x, y) in now) if (x == i || y == i) want.Add(("o" + (x == i ? y : x), touching.Contains((x, y)) ? "stay" : "begin"));
                // Sorted on both sides because this compares only which contacts were heard; their
                // order is checked separately below.
                Assert.Equal(want.OrderBy(w => w).ToList(), heard.OrderBy(h => h).ToList());

                // Ends first, then current contacts by growing overlap.
                var mine = objects[i].GetComponent<BoxCollider>();
                // Between frames 10 and 19 object 5 has no collider, but then it has no current
                // contacts either, so the loop below never uses the null.
                var current = heard.Where(h => h.phase != "end").ToList();
                Assert.All(heard.Take(heard.Count - current.Count), h => Assert.Equal("end", h.phase));
                for (int k = 1; k < current.Count; k++)
                {
                    var prev = Overlap(mine!.WorldBounds, scene.Find(current[k - 1].other)!.GetComponent<BoxCollider>()!.WorldBounds);
                    var next = Overlap(mine.WorldBounds, scene.Find(current[k].other)!.GetComponent<BoxCollider>()!.WorldBounds);
                    // Equal overlaps may come in either order.
                    Assert.True(prev <= next, $"frame {frame}: {objects[i].Name} heard {current[k - 1].other} ({prev}) before {current[k].other} ({next})");
                }
            }
            touching = now;
        }
    }
}
