using System.Numerics;
using Engine;
using Game.Tests.Save;
using static Game.Tests.Hint.HintTable;

namespace Game.Tests.Hint;

public class HintQueueTests
{
    private const float Interval = 1.6f;

    /// <summary>Steps until <paramref name="until"/>, noting the clock at which each of the given
    /// ghost chains first shows, and where.</summary>
    private static void RecordShows(GameHarness h, List<SceneObject> all, double until, Dictionary<SceneObject, (double At, Vector2 Where)> shown)
    {
        while (h.Scene.Clock.TimeExact < until)
        {
            h.Step();
            foreach (var r in all)
            {
                if (!shown.ContainsKey(r) && r.Exists() && r.ActiveSelf) shown[r] = (h.Scene.Clock.TimeExact, Xy(r));
            }
        }
    }

    [Fact]
    public void A_second_press_searches_the_table_as_it_is_now_and_shares_the_queue()
    {
        // Every pile is taken, so the king has nowhere to go until the six leaves pile 1.
        var f = Fixture(new[] { "6H", "7C", "9S | KH", "10C", "JH", "2D", "3D" });
        var h = f.Harness;
        var sixWasAt = f.At("6H");
        double first = PressHint(h);
        var found = Control.listQuanB.ToList();
        Assert.Equal(new[] { new[] { Face("6H") }, new[] { Face("10C") } }, found.Select(ChainFaces).Select(c => c.ToArray()));

        h.Drag(f.At("6H"), f.At("7C") + new Vector2(0f, -0.4f));
        h.Run(0.3f);
        Assert.Empty(h.Table.list1);
        Assert.Equal("7C 6H", f.Describe(2));
        Assert.True(h.Scene.Clock.TimeExact - first < Interval - 0.5, "the second press must come before the first hint");

        double second = PressHint(h);
        var queue = Control.listQuanB.ToList();
        Assert.Equal(found, queue.Take(2));
        Assert.Equal(new[] { Face("KH"), Face("10C") }, queue.Skip(2).Select(r => ChainFaces(r).Single()));
        // The emptied pile counts as empty; the six, now on the seven, has nowhere else to go.
        Assert.Equal(new Vector2(GameScene.TableauX[0], GameScene.AnchorY), queue[2].GetComponent<QuanBai>()!.targetPosition);

        var shown = new Dictionary<SceneObject, (double At, Vector2 Where)>();
        RecordShows(h, queue, first + 3 * Interval - 0.05, shown);
        Assert.True(Control.IsCalling(nameof(HintControl.Move)), "both calls still wait for the empty queue");
        RecordShows(h, queue, first + 3 * Interval + 0.05, shown);

        // Both repeating calls take the newest entry, turn about; the first to find the queue
        // empty stops them both.
        var expected = new (SceneObject Root, double At)[]
        {
            (queue[3], first + Interval), (queue[2], second + Interval),
            (queue[1], first + 2 * Interval), (queue[0], second + 2 * Interval),
        };
        foreach (var (root, at) in expected)
        {
            Assert.True(shown.ContainsKey(root), ChainFaces(root)[0] + " never showed");
            Assert.InRange(shown[root].At, at - 1e-6, at + GameHarness.Frame + 1e-6);
        }
        Assert.False(Control.IsCalling(nameof(HintControl.Move)));

        // The first hint still starts where the six lay when it was found.
        Assert.True(Vector2.Distance(sixWasAt, shown[queue[0]].Where) < 1e-4f, $"shown at {shown[queue[0]].Where}");
    }
}
