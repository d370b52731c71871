/*
 * Runs the solver inside the game scene and checks what the player gets from it: the lost banner,
 * the hint, the note on unchecked deals, the deal line and the statistics. A test builds a
 * harness, deals a game or restores a hand-laid one from saved piles, then steps frames until the
 * answer of the background search shows. The watch, banner, history and deal store are reached
 * through static instances, so they are read only after the harness is built. Settings such as
 * draw count, scoring and search budget are set before the deal they are meant for.
 */
using System.Diagnostics;
using Game.Tests.Save;

namespace Game.Tests.Solver;

public class SolverInGameTests
{
    /// <summary>Steps frames until the condition holds; the answer comes from another thread, so
    /// the wait is in real time (generous: the machine is shared), and is no measure of speed.</summary>
    private static void WaitForAnswer(GameHarness h, Func<bool> done, double seconds = 60)
    {
        // The condition is tested before the first frame, so an answer already there costs no
        // step; past the limit the wait throws instead of hanging the run.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("no answer from the solver");
            h.Step();
            // Frames here take almost no real time; the pause leaves the processor to the
            // searching thread instead of spinning through frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// A card's number is its suit's offset plus its rank counted from zero: H + 10 is 10, the jack
    /// of hearts, and S + 12 is 51, the king of spades.
    /// </summary>
    private const int H = 0, D = 13, C = 26, S = 39;

    /// <summary>The queen of hearts on both black kings and the jack of hearts: a proved loss.</summary>
    private static string[] BuriedKings()
    {
        // The queen of hearts can leave only for a black king or for the foundation after the
        // jack. Both black kings and the jack lie under her, so nothing in this pile ever comes
        // free, however much room the empty piles give.
        var x = GameScene.TableauX[0];
        var y = GameScene.AnchorY;
        // Records run from the bottom card up, each 0.3 lower on the table than the one before,
        // and only the last lies face up.
        var pile1 = SavedTable.Pile(
            SavedTable.Record(x, y, false, S + 12, 1, 1),
            SavedTable.Record(x, y - 0.3f, false, C + 12, 2, 1),
            SavedTable.Record(x, y - 0.6f, false, H + 10, 3, 1),
            SavedTable.Record(x, y - 0.9f, true, H + 11, 4, 1));
        // The king of hearts in the stock completes the deck: 47 cards at home, four in the pile
        // and this one.
        return Piles(pile1, home: new[] { 10, 13, 12, 12 }, stock: new[] { H + 12 });
    }

    /// <summary>Everything home but the queen and king of spades, which lie in the waste, king
    /// under queen: the queen goes home, then the king.</summary>
    private static string[] QueenOnTheWaste() => Piles("", home: new[] { 13, 13, 13, 11 }, waste: new[] { S + 12, S + 11 });

    /// <summary>
    /// Builds the thirteen saved piles: the tableau in 0 to 6, of which only the first may hold
    /// cards, the foundations in 7 to 10, and the stock and waste at their own numbers less one.
    /// The caller must place each card exactly once; nothing here checks it.
    /// </summary>
    private static string[] Piles(string pile1, int[] home, int[]? stock = null, int[]? waste = null)
    {
        var piles = new string[13];
        for (int k = 0; k < 13; k++) piles[k] = "";
        piles[0] = pile1;
        for (int f = 0; f < 4; f++)
        {
            var at = new System.Numerics.Vector2(GameScene.FoundationX[f], GameScene.AnchorY);
            // The entry in home is a count from the ace, with suits in the order of the offsets
            // above: 11 for spades gives 39 to 49, ace to jack, and 13 is a full suit.
            piles[7 + f] = SavedTable.Stack(SavedTable.Foundation(f + 1), at, true, Enumerable.Range(f * 13, home[f]).ToArray());
        }
        piles[SavedTable.Stock - 1] = SavedTable.Stack(SavedTable.Stock, GameScene.StockPosition, false, stock ?? Array.Empty<int>());
        var wasteAt = new System.Numerics.Vector2(GameScene.FoundationX[2], GameScene.StockPosition.Y);
        // The last card in the array is the top of the waste, so the king then the queen of spades
        // leaves the queen to play first.
        piles[SavedTable.Waste - 1] = SavedTable.Stack(SavedTable.Waste, wasteAt, true, waste ?? Array.Empty<int>());
        return piles;
    }

    private static GameHarness Restored(string[] piles)
    {
        var h = new GameHarness();
        SavedTable.Restore(h, piles);
        h.Settle();
        return h;
    }

    [Fact]
    public void A_proved_loss_raises_the_banner_and_its_new_game_deals()
    {
        var h = Restored(BuriedKings());
        var banner = SolverWatch.Instance!.banner!;
        WaitForAnswer(h, () => banner.IsShown);
        Assert.Equal(SolveVerdict.Lost, SolverWatch.Instance.Current!.Verdict);
        h.Click(SceneNames.LostBannerNewGame);
        h.Step();
        Assert.True(h.Table.IsDealing);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void An_unknown_answer_says_nothing()
    {
        // The second seed deals a game that can be won, though not in one position.
        var h = new GameHarness(seed: 2);
        // Set before the deal, so that the search started for the dealt table already runs out
        // after one position.
        SolverWatch.Instance!.budget = 1;
        Game.Tests.TableChecks.TableKit.DealAndSettle(h);
        WaitForAnswer(h, () => SolverWatch.Instance.Current != null);
        Assert.Equal(SolveVerdict.Unknown, SolverWatch.Instance.Current!.Verdict);
        // The answer is in by now; the extra frames give a banner raised late the time to show
        // itself.
        h.Step(10);
        Assert.False(SolverWatch.Instance.banner!.IsShown);
    }

    [Fact]
    public void With_nothing_to_hint_on_the_tableau_the_hint_shows_the_solvers_next_move()
    {
        var h = Restored(QueenOnTheWaste());
        // The hint has no tableau move to offer here and takes the solver's, so the answer must be
        // in before the button is clicked.
        WaitForAnswer(h, () => SolverWatch.Instance!.Current != null);
        h.Click(SceneNames.ButtonHint);
        h.Run(HintControl.Interval + 0.05f);
        var ghost = HintControl.Instance!.objMoveHint;
        Assert.NotNull(ghost);
        var card = ghost!.GetComponent<QuanBai>()!;
        Assert.True(card.isHint);
        // The queen of spades slides from the waste to the spade foundation (the fourth).
        PlayHelpers.Near(h.Table.WastePosition, GameHarness.Pos(ghost), 0.5f);
        PlayHelpers.Near(GameHarness.Pos(h.Table.duocXep4), card.targetPosition);
        // The real cards stay where they are.
        Assert.Equal(2, h.Table.listMo.Count);
    }

    /// <summary>
    /// Every request carries a check of whether its table still stands, and its callback may run
    /// only if that check holds and no later request has replaced it.
    /// </summary>
    [Fact]
    public void An_answer_for_a_table_that_has_changed_is_dropped()
    {
        var h = new GameHarness();
        var service = new SolverService();
        var piles = SavedPilesOf(QueenOnTheWaste(), h);
        var answers = new List<string>();
        // The first request is overtaken by the second; the third no longer fits the table.
        service.Request(piles, 1, () => true, r => answers.Add("first"));
        service.Request(piles, 1, () => true, r => answers.Add("second " + r.Verdict));
        // Waits for the callback as well as the count, so that the third request cannot overtake
        // the second before its answer is delivered.
        WaitForAnswer(h, () => service.Finished >= 2 && answers.Count > 0);
        service.Request(piles, 1, () => false, r => answers.Add("third"));
        // The third callback must not run, so the count of finished searches is the only sign that
        // its turn has passed; the frames after it would bring out a wrong delivery.
        WaitForAnswer(h, () => service.Finished >= 3);
        h.Step(3);
        Assert.Equal(new[] { "second Winnable" }, answers);
    }

    /// <summary>
    /// Restores the piles and reads them back from the table, so the service gets them in the form
    /// the game itself writes.
    /// </summary>
    private static string[] SavedPilesOf(string[] piles, GameHarness h)
    {
        SavedTable.Restore(h, piles);
        h.Settle();
        return h.Table.BuildSavedPiles();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saved_game_restored_in_its_mode_gets_the_same_answer_as_before_saving(bool drawThree)
    {
        var h = new GameHarness(seed: 5);
        // The mode is taken from the setting when a game is dealt, so it has to be saved before
        // NewGame.
        SaveGame.SaveDrawThree(drawThree);
        h.Table.NewGame();
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        h.Settle();
        int draw = drawThree ? 3 : 1;
        Assert.Equal(draw, h.Table.DrawCount);
        var before = new global::Solver().Solve(SearchTable.FromSavedPiles(h.Table.BuildSavedPiles(), draw, out _)!, 100_000);
        h.Table.SaveCards();

        // A new scene on the same store, with the setting turned the other way: the saved game keeps its mode.
        var store = h.Scene.Preferences;
        // Another seed, so that the same table can come only from the store and not from an equal
        // shuffle.
        var again = new GameHarness(seed: 9, preferences: store);
        SaveGame.SaveDrawThree(!drawThree);
        again.Table.LoadGame();
        again.Settle();
        Assert.Equal(draw, again.Table.DrawCount);
        var after = new global::Solver().Solve(SearchTable.FromSavedPiles(again.Table.BuildSavedPiles(), again.Table.DrawCount, out _)!, 100_000);
        Assert.Equal(before.Verdict, after.Verdict);
        // Equal moves ask more than an equal verdict: the piles must come back with the same cards
        // in the same order for the search to take the same path.
        Assert.Equal(string.Join(", ", before.Moves), string.Join(", ", after.Moves));
    }

    [Fact]
    public void A_game_saved_before_the_mode_was_kept_is_draw_one()
    {
        var h = new GameHarness();
        // Both the running table and the setting say three, so the one found below can only come
        // from the restore.
        h.Table.DrawCount = 3;
        SaveGame.SaveDrawThree(true);
        SavedTable.Restore(h, QueenOnTheWaste());
        Assert.Equal(1, h.Table.DrawCount);
    }

    [Fact]
    public void Statistics_are_kept_per_mode_and_draw_one_keeps_the_old_keys()
    {
        var h = new GameHarness(seed: 3);
        h.Table.NewGame();
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        h.Step(2);
        // Each game counts at its first move.
        h.Table.StartQuanBaiMo();
        h.Step(2);
        SaveGame.SaveDrawThree(true);
        h.Table.NewGame();
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        h.Step(2);
        h.Table.StartQuanBaiMo();
        h.Step(2);
        var store = h.Scene.Preferences;
        // Draw one still stands at one after the second game: a game counts only under its own
        // mode, draw three under the same key with a suffix.
        Assert.Equal(1, store.GetInt(Statistics.KEY_PLAYED));
        Assert.Equal(1, store.GetInt(Statistics.KEY_PLAYED + "_DRAW3"));
        Assert.StartsWith("Draw three: Won 0 of 1", Statistics.Summary());
    }

    [Fact]
    public void Winnable_deals_deal_the_shuffle_proved_in_the_background_or_say_it_is_not_checked()
    {
        var h = new GameHarness(seed: 2);
        SaveGame.SaveWinnableOnly(true);
        // The first deal comes before any search could end.
        h.Table.NewGame();
        h.Step();
        Assert.True(SolverNote.Instance!.IsShown);
        Assert.Contains("not checked", SolverNote.Instance.Text);
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        h.Step();
        var line = h.Scene.Find(SceneNames.DealLine)!.GetComponent<Engine.Label>()!;
        Assert.DoesNotContain("winnable", line.Text);

        var deals = WinnableDeals.Instance!;
        WaitForAnswer(h, () => deals.HasReady(1));
        // Lets the first deal's note run out, so that a note seen after the next deal could only
        // belong to that deal.
        h.Run(SolverNote.ShowFor);
        Assert.False(SolverNote.Instance.IsShown);
        h.Table.NewGame();
        h.Step();
        Assert.False(SolverNote.Instance.IsShown);
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        h.Settle();
        var dealt = SearchTable.FromSavedPiles(h.Table.BuildSavedPiles(), 1, out var why);
        Assert.True(dealt != null, why);
        Assert.Equal(SolveVerdict.Winnable, new global::Solver().Solve(dealt!).Verdict);
        // It is a deal like any other, with a number that deals it again, and the table says it is proved.
        Assert.Equal(SearchTable.FromDeal(DealShuffle.ForNumber(h.Table.DealNumber), 1).ToString(), dealt!.ToString());
        Assert.Equal("Deal " + DealShuffle.Spaced(h.Table.DealNumber) + "   winnable", line.Text);
    }

    [Fact]
    public void A_winnable_deal_for_vegas_is_proved_with_its_pass_limit()
    {
        var h = new GameHarness(seed: 2);
        SaveGame.SaveWinnableOnly(true);
        SaveGame.SaveScoring(ScoringMode.Vegas);
        var deals = WinnableDeals.Instance!;
        WaitForAnswer(h, () => deals.HasReady(1, ScoringMode.Vegas));
        // Proved with one pass, it is no proof for a game without limit, and the other way round.
        Assert.True(deals.HasReady(1, ScoringMode.Vegas));
        Assert.False(deals.HasReady(1, ScoringMode.Standard));
        h.Table.NewGame();
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        h.Settle();
        Assert.True(h.Table.DealProvedWinnable);
        // The pass limit is part of the position, so the deal is rebuilt with it; solved without
        // it, a win that turns the stock over again would pass as proof.
        var dealt = SearchTable.FromDeal(DealShuffle.ForNumber(h.Table.DealNumber), 1, passes: 1);
        Assert.Equal(SolveVerdict.Winnable, new global::Solver().Solve(dealt).Verdict);
    }

    [Fact]
    public void The_banners_undo_goes_back_to_the_last_table_known_to_be_winnable()
    {
        var h = new GameHarness();
        var watch = SolverWatch.Instance!;
        // The searches themselves answer nothing here; the history of answers is set by hand.
        watch.budget = 1;
        // Spades are home to the eight and the nine to the king lie in the stock. Each tap below
        // turns one card and adds a snapshot, making three with the restored table's own.
        SavedTable.Restore(h, Piles("", home: new[] { 13, 13, 13, 8 }, stock: new[] { S + 8, S + 9, S + 10, S + 11, S + 12 }));
        h.Settle();
        var undo = UndoHistory.Instance!;
        h.RunUntil(() => undo.Count == 1);
        foreach (var _ in Enumerable.Range(0, 2))
        {
            h.Run(0.5f);
            h.TapAfter(0.02f, PlayHelpers.StockPoint);
            h.Settle();
            h.Step(2);
        }
        Assert.Equal(3, undo.Count);
        var none = Array.Empty<SearchMove>();
        // Oldest to newest the answers are winnable, unknown, lost. The lost one raises the
        // banner, and its undo must pass over the unknown table and go back two steps, not one.
        watch.Remember(undo.Snapshots[0], new SolveResult(SolveVerdict.Winnable, none, 1));
        watch.Remember(undo.Snapshots[1], new SolveResult(SolveVerdict.Unknown, none, 1));
        watch.Remember(undo.Snapshots[2], new SolveResult(SolveVerdict.Lost, none, 1));
        var banner = watch.banner!;
        Assert.True(banner.IsShown);
        Assert.Equal("Undo to winnable", banner.undoCaption!.Text);

        h.Click(SceneNames.LostBannerUndo);
        h.RunUntil(() => undo.Count == 1, 10f);
        h.Settle();
        // All five cards back in the stock and none in the waste show that both turns were undone.
        Assert.Equal(5, h.Table.listUp.Count);
        Assert.Empty(h.Table.listMo);
        Assert.False(banner.IsShown);
    }
}
