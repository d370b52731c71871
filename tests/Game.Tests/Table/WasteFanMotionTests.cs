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

    private static TableFixture DrawThree()
    {
        var t = TableFixture.Started(Layout);
        t.Table.DrawCount = 3;
        History.StartOver();
        Rest(t.Harness);
        t.Harness.Step(2);
        return t;
    }

    /// <summary>What each short frame reports to while a change is watched.</summary>
    [ThreadStatic] private static Action? _watch;

    private static void StepShort(GameHarness h)
    {
        h.Scene.Step(Fine);
        _watch?.Invoke();
    }

    private static void Tap(GameHarness h, Vector2 world)
    {
        var at = h.ToScreen(world);
        h.Scene.Input.PressPointer(at);
        StepShort(h);
        h.Scene.Input.ReleasePointer(at);
        StepShort(h);
    }

    private static void Drag(GameHarness h, Vector2 from, Vector2 to)
    {
        h.Scene.Input.PressPointer(h.ToScreen(from));
        StepShort(h);
        for (int k = 1; k <= 60; k++)
        {
            h.Scene.Input.MovePointer(h.ToScreen(Vector2.Lerp(from, to, k / 60f)));
            StepShort(h);
        }
        h.Scene.Input.ReleasePointer(h.ToScreen(to));
        StepShort(h);
    }

    private static void Keys(GameHarness h, params Key[] keys)
    {
        foreach (var key in keys)
        {
            h.Scene.Input.PressKey(key);
            StepShort(h);
        }
    }

    private static void Turn(TableFixture t)
    {
        t.Harness.Run(0.5f);
        t.Harness.TapAt(PlayHelpers.StockPoint);
        Rest(t.Harness);
    }

    private static void DealAgain(TableFixture t, bool drawThree)
    {
        SaveGame.SaveDrawThree(drawThree);
        // The hand-laid table goes first, as a game of its own would.
        t.Table.ResetGame();
        t.Table.NewGame();
        Rest(t.Harness, timeout: 15f);
        t.Harness.Step(2);
    }

    private static readonly Vector2 OnThreeOfSpades = new(0f, -CardGeometry.RunStep);

    /// <summary>
    /// Each change: what is done first at the usual frame, the change itself in short frames,
    /// whether the change lays a new table (its cards are then followed from the places they are
    /// laid at, not from the old table's), and the waste and stock it leaves.
    /// </summary>
    private static readonly Dictionary<string, (Action<TableFixture> Before, Action<TableFixture> Change, bool NewTable, int Waste, int Stock)> Changes = new()
    {
        ["a turn of three"] = (_ => { }, t => Tap(t.Harness, PlayHelpers.StockPoint), false, 8, 3),
        ["a second turn while the first three still fly"] = (_ => { }, t =>
        {
            var h = t.Harness;
            Tap(h, PlayHelpers.StockPoint);
            for (int k = 0; k < 24; k++) StepShort(h);
            Assert.Contains(t.Table.listMo, o => o.GetComponent<QuanBai>()!.isMove);
            Tap(h, PlayHelpers.StockPoint);
        }, false, 11, 0),
        ["undo of a turn"] = (Turn, _ => Assert.True(History.Undo()), false, 5, 6),
        ["redo of a turn"] = (t => { Turn(t); Assert.True(History.Undo()); Rest(t.Harness); }, _ => Assert.True(History.Redo()), false, 8, 3),
        ["the top dragged to the tableau"] = (_ => { }, t => Drag(t.Harness, t.At("2H"), t.At("3S") + OnThreeOfSpades), false, 4, 6),
        ["undo of a drag"] = (t => { t.Harness.Drag(t.At("2H"), t.At("3S") + OnThreeOfSpades); Rest(t.Harness); },
            _ => Assert.True(History.Undo()), false, 5, 6),
        ["the top double-clicked home"] = (_ => { }, t => { Tap(t.Harness, t.At("2H")); Tap(t.Harness, t.At("2H")); }, false, 4, 6),
        ["the top sent home by keys"] = (_ => { }, t => Keys(t.Harness, Key.End, Key.F), false, 4, 6),
        ["a recycle"] = (t => { Turn(t); Turn(t); }, t => Tap(t.Harness, PlayHelpers.StockPoint), false, 0, 11),
        ["undo of a recycle"] = (t => { Turn(t); Turn(t); Turn(t); }, _ => Assert.True(History.Undo()), false, 11, 0),
        ["redo of a recycle"] = (t => { Turn(t); Turn(t); Turn(t); Assert.True(History.Undo()); Rest(t.Harness); },
            _ => Assert.True(History.Redo()), false, 0, 11),
        ["the first turn of a draw-three deal after a draw-one game"] = (t =>
        {
            DealAgain(t, drawThree: false);
            Turn(t);
            Assert.Equal(1, t.Table.DrawCount);
            DealAgain(t, drawThree: true);
        }, t => Tap(t.Harness, PlayHelpers.StockPoint), false, 3, 21),
        ["a draw-three save restored over a draw-one game"] = (t =>
        {
            DealAgain(t, drawThree: true);
            Turn(t);
            t.Table.SaveCards();
            SaveGame.SaveDrawThree(false);
            var saved = GameManager.SavedGameText();
            DealAgain(t, drawThree: false);
            Assert.Equal(1, t.Table.DrawCount);
            // The deal wrote its own game; the draw-three one is put back as the store kept it.
            RestoreStore(saved);
        }, t => Assert.True(t.Table.TryLoadGame()), true, 3, 21),
    };

    private static void RestoreStore(string saved)
    {
        var lines = saved.Split('\n');
        for (int n = 1; n <= GameManager.SavedPileCount; n++) SaveGame.SaveData(lines[n - 1], n);
        SaveGame.SaveInfo(lines[GameManager.SavedPileCount]);
        SaveGame.SaveDrawOfGame(3);
    }

    public static TheoryData<string> ChangeNames() => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Every_change_of_the_fan_moves_the_cards_there_and_leaves_each_at_its_place(string change)
    {
        var t = DrawThree();
        var h = t.Harness;
        // The keys reach the table once the play menu that greets the player is away.
        KeyboardPlayTests.Hit(h, "M");
        h.Run(GameScene.MenuSlide + 0.05f);
        var (before, act, newTable, waste, stock) = Changes[change];
        before(t);

        var last = Places(h);
        var worst = new Dictionary<int, (float Step, int Frame)>();
        int frame = 0;
        _watch = () =>
        {
            frame++;
            var held = h.Scene.Pointer.PressedObject;
            foreach (var c in TableCards.All(h.Table))
            {
                var p = Game.Tests.Undo.UndoKit.Pos(c);
                float d = last.TryGetValue(c.id, out var was) ? Vector2.Distance(p, was) : 0f;
                last[c.id] = p;
                // A held card goes where the pointer takes it.
                if (ReferenceEquals(held, c.Owner)) continue;
                if (!worst.TryGetValue(c.id, out var w) || d > w.Step) worst[c.id] = (d, frame);
            }
        };
        try
        {
            act(t);
            if (newTable) last = Places(h);
            for (int k = 0; k < 5 / Fine && !(History.AtRest(h.Table) && !History.Busy); k++) StepShort(h);
            // A few frames more: nothing may start moving once the table is at rest.
            for (int k = 0; k < 30; k++) StepShort(h);
        }
        finally
        {
            _watch = null;
        }

        var jumps = worst.Where(kv => kv.Value.Step > MaxStep)
            .Select(kv => $"{TableFixture.Code(kv.Key)} moved {kv.Value.Step:F3} in frame {kv.Value.Frame}").ToList();
        Assert.True(jumps.Count == 0, change + ": " + string.Join(", ", jumps));

        var gm = t.Table;
        Assert.Equal(3, gm.DrawCount);
        Assert.Equal(waste, gm.listMo.Count);
        Assert.Equal(stock, gm.listUp.Count);
        for (int k = 0; k < gm.listMo.Count; k++) PlayHelpers.Near(gm.WasteSlot(gm.listMo.Count - 1 - k), GameHarness.Pos(gm.listMo[k]));
        var stockAt = GameHarness.Pos(gm.quanbaiUp);
        foreach (var o in gm.listUp) PlayHelpers.Near(stockAt, GameHarness.Pos(o));
        // The fan shows three faces at most, the top one drawn over the rest.
        for (int k = 1; k < gm.listMo.Count; k++) Assert.True(TableFixture.Order(gm.listMo[k]) > TableFixture.Order(gm.listMo[k - 1]));
    }

    /// <summary>Where each card of the table lies, by card id.</summary>
    private static Dictionary<int, Vector2> Places(GameHarness h) =>
        TableCards.All(h.Table).ToDictionary(c => c.id, Game.Tests.Undo.UndoKit.Pos);
}
