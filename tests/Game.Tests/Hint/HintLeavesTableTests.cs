using System.Numerics;
using Engine;
using Game.Tests.Save;
using static Game.Tests.Hint.HintTable;

namespace Game.Tests.Hint;

public class HintLeavesTableTests
{
    public sealed record Start(string Name, Func<GameHarness> Make, int AtLeastHints, bool ClockRuns)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Start> Starts => new()
    {
        // Five moves: a single card, a run of two, a card onto a card that is itself a hint, a
        // full queue, and a king to the empty pile found after the queue was full.
        new Start("a laid-out table with stock, waste and foundations", () =>
        {
            var h = Fixture(
                new[] { "4S | 6C", "9C | 8S 7D", "5D | 9H", "QS | 10C", "JH", "3C | KD", "" },
                foundations: new[] { "AS 2S", "AH" }, waste: "3H 5C", stock: "JD QD").Harness;
            GameInfo.Instance!.score = 35;
            GameInfo.Instance.move = 7;
            return h;
        }, 5, ClockRuns: false),
        // This deal offers four moves on its first table.
        new Start("a dealt table", () =>
        {
            var h = new GameHarness(seed: 6);
            h.RunUntil(() => !MyStatic.isLoad);
            h.Click(SceneNames.ButtonPlay);
            h.RunUntil(() => !GameManager.isChiaBai && h.Table.i == 52);
            h.RunUntil(() => h.Scene.FindAll<QuanBai>().All(c => !c.IsBusy));
            return h;
        }, 4, ClockRuns: true),
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Hints_leave_every_real_card_list_and_counter_as_they_were(Start start)
    {
        var h = start.Make();
        var gm = h.Table;
        var cards = SavedTable.Snapshot(gm);
        var looks = RealCards(h).Select(c => (c.id, c.Renderer.SortingLayer, c.Renderer.Tint, c.Owner.ActiveSelf)).ToList();
        var lists = Enumerable.Range(1, 13).Select(p => SavedTable.PileList(gm, p).ToList()).ToList();
        var anchors = SavedTable.AnchorsOpen(gm);
        int objects = h.Scene.Objects.Count;
        int moves = GameInfo.Instance!.move;
        int score = GameInfo.Instance.score;

        PressHint(h);
        int hints = Control.listQuanB.Count;
        Assert.True(hints >= start.AtLeastHints, $"only {hints} hints found");
        Assert.True(Ghosts(h).Count >= hints);
        h.RunUntil(() => Ghosts(h).Count == 0 && !Backdrop(h).ActiveSelf && !Control.IsCalling(nameof(HintControl.Move)),
            timeoutSeconds: 1.6f * (hints + 1) + 5f);
        h.Step();

        SavedTable.AssertSame(cards, SavedTable.Snapshot(gm));
        Assert.Equal(looks, RealCards(h).Select(c => (c.id, c.Renderer.SortingLayer, c.Renderer.Tint, c.Owner.ActiveSelf)).ToList());
        for (int p = 1; p <= 13; p++) Assert.Equal(lists[p - 1], SavedTable.PileList(gm, p));
        Assert.Equal(anchors, SavedTable.AnchorsOpen(gm));
        Assert.Equal(objects, h.Scene.Objects.Count);
        Assert.Equal(moves, GameInfo.Instance.move);
        // A dealt game's clock wears the score down by itself; only the laid-out table holds still.
        if (!start.ClockRuns) Assert.Equal(score, GameInfo.Instance.score);
    }

    private static List<QuanBai> RealCards(GameHarness h) =>
        h.Scene.FindAll<QuanBai>(includeInactive: true).Where(c => !IsGhost(c)).OrderBy(c => c.id).ToList();
}
