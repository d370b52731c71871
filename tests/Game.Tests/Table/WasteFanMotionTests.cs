using System.Numerics;
using Engine;
using Game.Tests.Ui;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.TableChecks;

/// <summary>
/// The draw-three waste fan moves the way a player follows it: whatever changes the waste, the
/// cards get to their new places by moving, never by a jump, and each comes to rest at the place
/// its depth under the top calls for. The frames are much shorter than a real one, so a card in
/// motion covers little ground per frame while a card put somewhere at once still jumps the whole way.
/// </summary>
public sealed class WasteFanMotionTests
{
    private const float Fine = 1f / 600f;

    /// <summary>The most a card may move in one short frame: the fastest flight of the game (the
    /// deal's) covers under a tenth of a unit in one, while a fan step is a third.</summary>
    private const float MaxStep = 0.1f;

    private const string Layout = "t1=| 3S; f1=AH; s=9C 8C 7C 6C 5C 4C; w=3D 10C JD QH 2H";

    private static TableFixture DrawThree(string layout = Layout)
    {
        var t = TableFixture.Started(layout);
        t.Table.DrawCount = 3;
        History.StartOver();
        Rest(t.Harness);
        t.Harness.Step(2);
        return t;
    }

    [ThreadStatic] private static Action? _watch;

    private static void Fine1(GameHarness h)
    {
        h.Scene.Step(Fine);
        _watch?.Invoke();
    }

    private static void Tap(GameHarness h, Vector2 world)
    {
        var at = h.ToScreen(world);
        h.Scene.Input.PressPointer(at);
        Fine1(h);
        h.Scene.Input.ReleasePointer(at);
        Fine1(h);
    }

    private static void Drag(GameHarness h, Vector2 from, Vector2 to)
    {
        h.Scene.Input.PressPointer(h.ToScreen(from));
        Fine1(h);
        for (int k = 1; k <= 60; k++)
        {
            h.Scene.Input.MovePointer(h.ToScreen(Vector2.Lerp(from, to, k / 60f)));
            Fine1(h);
        }
        h.Scene.Input.ReleasePointer(h.ToScreen(to));
        Fine1(h);
    }

    private static void Keys(GameHarness h, params Key[] keys)
    {
        foreach (var key in keys)
        {
            h.Scene.Input.PressKey(key);
            Fine1(h);
        }
    }

    /// <summary>What each case does before the change (at the usual frame) and the change itself (in short frames).</summary>
    private static readonly Dictionary<string, (Action<TableFixture> Before, Action<TableFixture> Change)> Changes = new()
    {
        ["a turn of three"] = (_ => { }, t => Tap(t.Harness, PlayHelpers.StockPoint)),
        ["undo of a turn"] = (t => { t.Harness.TapAt(PlayHelpers.StockPoint); Rest(t.Harness); }, _ => Assert.True(History.Undo())),
        ["redo of a turn"] = (t =>
        {
            t.Harness.TapAt(PlayHelpers.StockPoint);
            Rest(t.Harness);
            Assert.True(History.Undo());
            Rest(t.Harness);
        }, _ => Assert.True(History.Redo())),
        ["the top dragged to the tableau"] = (_ => { }, t => Drag(t.Harness, t.At("2H"), t.At("3S") + new Vector2(0f, -0.4f))),
        ["undo of a drag"] = (t => { t.Harness.Drag(t.At("2H"), t.At("3S") + new Vector2(0f, -0.4f)); Rest(t.Harness); }, _ => Assert.True(History.Undo())),
        ["the top double-clicked home"] = (_ => { }, t => { Tap(t.Harness, t.At("2H")); Tap(t.Harness, t.At("2H")); }),
        ["the top sent home by keys"] = (_ => { }, t => Keys(t.Harness, Key.End, Key.F)),
        ["a recycle"] = (t =>
        {
            t.Harness.TapAt(PlayHelpers.StockPoint);
            t.Harness.Run(0.5f);
            t.Harness.TapAt(PlayHelpers.StockPoint);
            Rest(t.Harness);
        }, t => Tap(t.Harness, PlayHelpers.StockPoint)),
        ["undo of a recycle"] = (t =>
        {
            t.Harness.TapAt(PlayHelpers.StockPoint);
            t.Harness.Run(0.5f);
            t.Harness.TapAt(PlayHelpers.StockPoint);
            Rest(t.Harness);
            t.Harness.Run(0.5f);
            t.Harness.TapAt(PlayHelpers.StockPoint);
            Rest(t.Harness);
        }, _ => Assert.True(History.Undo())),
    };

    public static TheoryData<string> ChangeNames() => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Probe(string change)
    {
        var t = DrawThree();
        var h = t.Harness;
        KeyboardPlayTests.Hit(h, "M");
        h.Run(GameScene.MenuSlide + 0.05f);
        var (before, act) = Changes[change];
        before(t);
        var last = h.Scene.FindAll<QuanBai>().ToDictionary(c => c.id, Game.Tests.Undo.UndoKit.Pos);
        var worst = new Dictionary<int, (float Step, int Frame)>();
        int frame = 0;
        void Watch()
        {
            frame++;
            foreach (var c in h.Scene.FindAll<QuanBai>())
            {
                if (c.IsDestroyed) continue;
                var p = Game.Tests.Undo.UndoKit.Pos(c);
                float d = Vector2.Distance(p, last[c.id]);
                last[c.id] = p;
                if (ReferenceEquals(h.Scene.Pointer.PressedObject, c.Owner)) continue;
                if (!worst.TryGetValue(c.id, out var w) || d > w.Step) worst[c.id] = (d, frame);
            }
        }
        _watch = Watch;
        act(t);
        for (int k = 0; k < 3000; k++) Fine1(h);
        _watch = null;
        var lines = worst.Where(kv => kv.Value.Step > 0.0001f).Select(kv => $"{TableFixture.Code(kv.Key)} {kv.Value.Step:F3}@{kv.Value.Frame}");
        var gm = t.Table;
        var ends = gm.listMo.Select((o, k) => $"{TableFixture.Code(o.GetComponent<QuanBai>()!.id)}:{Vector2.Distance(GameHarness.Pos(o), gm.WasteSlot(gm.listMo.Count - 1 - k)):F3}");
        Assert.Fail(change + ": " + string.Join(", ", lines) + " | ends " + string.Join(" ", ends));
    }
}
