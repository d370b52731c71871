/*
 * Checks what shows after a hint is asked for: chains of ghost cards that slide, one chain per
 * move, to where the move would put them, above a backdrop. The theory compares the queued chains
 * with a case's expected ones, then steps frame by frame and notes in one Track per chain when it
 * shows, arrives and goes. Those times are compared with the interval and the speed after the
 * loop. A second test follows the spacing of a three-card chain during its slide. Both read the
 * queue right after the press, before the timer takes entries from it.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Hint.HintTable;

namespace Game.Tests.Hint;

public class HintDisplayTests
{
    /// <summary>
    /// Seconds between two hints, and also between the press and the first one.
    /// </summary>
    private const float Interval = 1.6f;
    /// <summary>
    /// Slide speed in world units a second.
    /// </summary>
    private const float Speed = 6f;
    /// <summary>
    /// Height of a pile's first card; a card in the second row lies at Y - 0.3.
    /// </summary>
    private const float Y = 2.81f;

    /// <summary>
    /// Chain lists the faces root first; From and To are the places of the root only, as the other
    /// ghosts hang from it.
    /// </summary>
    public sealed record Shown(string[] Chain, Vector2 From, Vector2 To);

    public sealed record Case(string Name, string[] Piles, Shown[] Expected, string[]? Foundations = null, string? Waste = null)
    {
        /// <summary>
        /// Names the case in the test's output, where the generated record text would show its
        /// arrays only as type names.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Piles count from 1 as in the layout text, while the array counts from 0.
    /// </summary>
    private static float X(int pile) => GameScene.TableauX[pile - 1];

    /// <summary>Hints in the order they are shown (the reverse of the order they are found).</summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("a red six onto a black seven", new[] { "3S", "9C | 6H", "", "", "7C" }, new[]
        {
            new Shown(new[] { "6H" }, new(X(2), Y - 0.3f), new(X(5), Y - 0.3f)),
        }),
        // The red seven is visited first and fits nowhere; the eight takes it along.
        new Case("a run of two onto a red nine", new[] { "", "", "4D | 8C 7D", "", "", "9H" }, new[]
        {
            new Shown(new[] { "8C", "7D" }, new(X(3), Y - 0.3f), new(X(6), Y - 0.3f)),
        }),
        // The run is visited from its top card down, and a card taken from the middle of it
        // brings the cards lying on it.
        new Case("cards from inside a run", new[] { "", "2C | 10H 9S 8D", "", "", "10D", "9C" }, new[]
        {
            new Shown(new[] { "9C" }, new(X(6), Y), new(X(5), Y - 0.3f)),
            new Shown(new[] { "9S", "8D" }, new(X(2), Y - 0.3f - CardGeometry.RunStep), new(X(5), Y - 0.3f)),
            new Shown(new[] { "8D" }, new(X(2), Y - 0.3f - 2 * CardGeometry.RunStep), new(X(6), Y - 0.3f)),
        }),
        new Case("an ace to the first foundation whatever it holds", new[] { "5C", "", "", "AH" }, new[]
        {
            new Shown(new[] { "AH" }, new(X(4), Y), new(2.59f, Y)),
        }, Foundations: new[] { "AS", "AC", "", "" }),
        new Case("a king to the first empty pile", new[] { "5S", "3C | KH", "2D" }, new[]
        {
            new Shown(new[] { "KH" }, new(X(2), Y - 0.3f), new(-3.09f, Y)),
        }),
        new Case("two hints, the one found last shown first", new[] { "6H", "7C", "2H", "10C", "JH" }, new[]
        {
            new Shown(new[] { "10C" }, new(X(4), Y), new(X(5), Y - 0.3f)),
            new Shown(new[] { "6H" }, new(X(1), Y), new(X(2), Y - 0.3f)),
        }),
        // The third hint ends the six of diamonds' search (it would also fit on the seven of
        // spades) but the search goes on to the ten.
        new Case("a full queue ends one card's search only", new[] { "7C", "7S", "6H", "6D", "10C", "JH", "2H" }, new[]
        {
            new Shown(new[] { "10C" }, new(X(5), Y), new(X(6), Y - 0.3f)),
            new Shown(new[] { "6D" }, new(X(4), Y), new(X(1), Y - 0.3f)),
            new Shown(new[] { "6H" }, new(X(3), Y), new(X(2), Y - 0.3f)),
            new Shown(new[] { "6H" }, new(X(3), Y), new(X(1), Y - 0.3f)),
        }),
        // The waste card and the foundation card would both fit on the tableau, but the hint
        // looks at the seven piles only.
        new Case("no move on the tableau", new[] { "5H", "9C | 8D", "QS" }, Array.Empty<Shown>(),
            Foundations: new[] { "4C", "", "", "" }, Waste: "7C"),
    };

    /// <summary>
    /// What the loop has seen of one chain. A null time means the event has not been seen yet, and
    /// ShownWhere means nothing until ShownAt is set.
    /// </summary>
    private sealed class Track
    {
        public required SceneObject Root;
        public double? ShownAt;
        public Vector2 ShownWhere;
        public double? ArrivedAt;
        public double? GoneAt;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hint_slides_from_the_card_to_its_destination_one_every_interval_over_the_backdrop(Case c)
    {
        var h = Build(c.Piles, c.Foundations, c.Waste);
        var backdrop = Backdrop(h);
        Assert.False(backdrop.ActiveSelf);

        double press = PressHint(h);
        int n = c.Expected.Length;

        // Right after the press: one hidden chain per move, each ghost at its card's place.
        var queued = Control.listQuanB.ToList();
        Assert.Equal(n, queued.Count);
        // A card is counted once for each chain it is in: the case from inside a run expects 9C,
        // then 9S with 8D, then 8D alone, which makes four ghosts.
        Assert.Equal(n == 0 ? 0 : c.Expected.Sum(e => e.Chain.Length), Ghosts(h).Count);
        var tracks = new List<Track>();
        for (int k = 0; k < n; k++)
        {
            var e = c.Expected[k];
            // The queue holds hints in the order found and is emptied from its end, so with three
            // hints the first one shown is queued[2].
            var root = queued[n - 1 - k];
            Assert.Equal(e.Chain.Select(Face).ToList(), ChainFaces(root));
            Assert.False(root.ActiveSelf);
            Assert.Equal(e.To, root.GetComponent<QuanBai>()!.targetPosition);
            Assert.Equal(Xy(Card(h, e.Chain[0])), Xy(root));
            AssertGhostsMirrorTheRun(h, root, e.Chain);
            tracks.Add(new Track { Root = root });
        }
        if (n > 0) Assert.Equal(new Color(1f, 1f, 1f, 0.7f), backdrop.GetComponent<SpriteRenderer>()!.Tint);

        int backdropFrames = backdrop.ActiveSelf ? 1 : 0;
        double lastGhostGone = press;
        // Starts from the places at the press, so a chain that moved while still hidden would also
        // be caught as a jump.
        var lastPositions = tracks.ToDictionary(t => t, t => Xy(t.Root));
        // Leaves room for n hints, one more timer call that finds the queue empty, and two seconds
        // for the last slide and fade; three hints give 1.6 * 4 + 2 = 8.4 s.
        double end = press + Interval * (n + 1) + 2.0;
        while (h.Scene.Clock.TimeExact < end)
        {
            // Read before the step, so that a timer going from stopped to running within this
            // frame can be told from one that was running already.
            bool calledBefore = Control.IsCalling(nameof(HintControl.Move));
            h.Step();
            double now = h.Scene.Clock.TimeExact;
            if (backdrop.ActiveSelf) backdropFrames++;

            foreach (var t in tracks)
            {
                if (t.GoneAt.HasValue) continue;
                // Has to come before the component reads below, which need a root that still
                // exists.
                if (t.Root.IsNone())
                {
                    t.GoneAt = now;
                    lastGhostGone = Math.Max(lastGhostGone, now);
                    continue;
                }
                var card = t.Root.GetComponent<QuanBai>()!;
                var at = Xy(t.Root);
                if (t.Root.ActiveSelf && !t.ShownAt.HasValue)
                {
                    t.ShownAt = now;
                    t.ShownWhere = at;
                    Assert.True(card.isHint);
                }
                Assert.True(Vector2.Distance(at, lastPositions[t]) <= Speed * GameHarness.Frame + 1e-4f, "a ghost jumped");
                lastPositions[t] = at;
                // isHint is on during the slide, so the first frame with it off after showing is
                // the arrival. By then the root must be exactly on its target and already playing
                // its fade.
                if (t.ShownAt.HasValue && !t.ArrivedAt.HasValue && !card.isHint)
                {
                    t.ArrivedAt = now;
                    // Tracks were added in the order of Expected, so the index in one is the index
                    // in the other.
                    Assert.Equal(c.Expected[tracks.IndexOf(t)].To, at);
                    Assert.Equal("QuanBaiAnim", t.Root.GetComponent<Animator>()!.CurrentState);
                }
            }

            // The backdrop stays while any ghost is left and goes with the frame after the last.
            if (Ghosts(h).Count > 0) Assert.True(backdrop.ActiveSelf, $"backdrop off at {now - press:0.000} s with a ghost left");
            if (!calledBefore && Control.IsCalling(nameof(HintControl.Move))) Assert.Fail("the timer restarted by itself");
        }

        for (int k = 0; k < n; k++)
        {
            var t = tracks[k];
            var e = c.Expected[k];
            Assert.NotNull(t.ShownAt);
            // Counted from the press and not from the previous hint, so delays cannot add up
            // unseen: the third hint (k = 2) is due 4.8 s after it.
            double due = press + Interval * (k + 1);
            Assert.InRange(t.ShownAt!.Value, due - 1e-6, due + GameHarness.Frame + 1e-6);
            Assert.True(Vector2.Distance(e.From, t.ShownWhere) < 1e-4f, $"hint {k} shown at {t.ShownWhere}, not {e.From}");
            Assert.NotNull(t.ArrivedAt);
            double flight = Vector2.Distance(e.From, e.To) / Speed;
            // Both times are read at the end of a frame, hence the slack of whole frames around
            // the exact flight; a slide of 3 units would take 0.5 s.
            Assert.InRange(t.ArrivedAt!.Value - t.ShownAt.Value, flight - GameHarness.Frame, flight + 2 * GameHarness.Frame);
            Assert.NotNull(t.GoneAt);
        }
        Assert.False(Control.IsCalling(nameof(HintControl.Move)));
        Assert.Empty(Ghosts(h));
        Assert.False(backdrop.ActiveSelf);
        // Without a move the backdrop may be seen once at most, counting the look right after the
        // press.
        if (n == 0) Assert.InRange(backdropFrames, 0, 1);
    }

    /// <summary>Each ghost shows its card's face at its card's place, draws above every real card
    /// and the backdrop, and offers nothing to the pointer.</summary>
    private static void AssertGhostsMirrorTheRun(GameHarness h, SceneObject root, string[] chain)
    {
        // Inactive cards are included, so the ghosts must also draw above real cards that are
        // hidden at the moment.
        var realRenderers = h.Scene.FindAll<QuanBai>(includeInactive: true)
            .Where(q => !IsGhost(q)).Select(q => q.Renderer).ToList();
        var backdrop = Backdrop(h).GetComponent<SpriteRenderer>()!;
        var t = root.Transform;
        // At the last ghost t stays where it is, having no child to go to. The caller has already
        // compared the chain's length and faces.
        for (int i = 0; i < chain.Length; i++, t = t.ChildCount > 0 ? t.GetChild(0) : t)
        {
            var ghost = t.Owner;
            Assert.Equal(i == 0, ghost.Transform.Parent == null);
            Assert.Equal(Xy(Card(h, chain[i])), Xy(ghost));
            // The children's own flags are already on, so the root is the only one left to switch
            // on.
            if (i > 0) Assert.True(ghost.ActiveSelf, "only the chain's root waits inactive");
            var r = ghost.GetComponent<SpriteRenderer>()!;
            Assert.Equal("hint", r.SortingLayer);
            Assert.True(r.DrawsAbove(backdrop));
            Assert.All(realRenderers, real => Assert.True(r.DrawsAbove(real)));
            Assert.Null(ghost.GetComponent<BoxCollider>());
        }
        Assert.All(realRenderers, real => Assert.True(backdrop.DrawsAbove(real)));
    }

    [Fact]
    public void The_ghosts_of_a_run_slide_together()
    {
        var h = Build(new[] { "", "", "4D | 8C 7D 6S", "", "", "9H" });
        PressHint(h);
        // Single also proves that neither the seven nor the six of the run gives a hint of its
        // own.
        var root = Control.listQuanB.Single();
        var second = root.Transform.GetChild(0);
        var third = second.GetChild(0);
        var offsets = (Round(Xy(second.Owner) - Xy(root)), Round(Xy(third.Owner) - Xy(root)));
        // As the real run lies: each card a run step below the one it is on.
        Assert.Equal((Round(Xy(Card(h, "7D")) - Xy(Card(h, "8C"))), Round(Xy(Card(h, "6S")) - Xy(Card(h, "8C")))), offsets);
        // Rules out ghosts stacked on one spot, and a third card that is not below the second.
        Assert.True(offsets.Item1.Y < 0f && offsets.Item2.Y < offsets.Item1.Y);

        var card = root.GetComponent<QuanBai>()!;
        // The chain waits hidden for one interval first; isHint turns on when its slide begins.
        h.RunUntil(() => card.isHint);
        int frames = 0;
        while (card.isHint)
        {
            // Stepping before the comparison includes the frame in which the root arrives and
            // isHint goes off.
            h.Step();
            frames++;
            Assert.Equal(offsets, (Round(Xy(second.Owner) - Xy(root)), Round(Xy(third.Owner) - Xy(root))));
        }
        Assert.True(frames > 10, "the slide should take a while at 6 units a second");
        Assert.Equal(new Vector2(X(6), Y - 0.3f), Xy(root));
    }

    /// <summary>
    /// World places reached through parents carry float noise, which would break the exact
    /// comparison of offsets; four decimals remove it.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
