/*
 * Checks undo over longer play: a bot's game taken back to the deal, the clock and score across an
 * undo, and the tool bar button. Each test builds its own driver or harness and then reads the
 * history and the counters through their static instances. After a move or an undo it waits for
 * the table to rest, since undo refuses while cards are on their way, and then compares pile
 * strings or counters.
 */
using System.Numerics;
using Autoplay;
using Engine;
using Game.Tests.Save;
using Game.Tests.TableChecks;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Undo;

public class UndoPlayedTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_game_played_by_the_bot_and_taken_back_to_the_end_is_the_dealt_game(int seed)
    {
        var d = new Driver(seed);
        d.StartFirstGame();
        d.Step(2);
        var dealt = d.Table.BuildSavedPiles();
        // The dealt table is itself an entry, so a count of one means that there is no move to
        // take back.
        Assert.Equal(1, History.Count);

        new Bot(d, seed).PlayGame(maxActions: 40);
        d.WaitIdle();
        d.Step(2);
        // A won game empties the history, so the seeds must be ones with which forty actions do
        // not finish the game.
        Assert.False(MyStatic.isGameover);
        // One entry is the deal, so more than 20 entries means at least 20 moves for the loop
        // below to take back.
        Assert.True(History.Count > 20, $"only {History.Count - 1} moves were played");

        // Each step back lays out exactly the table written down after the move before.
        while (History.Count > 1)
        {
            // The last snapshot is the table as it stands and the one before it is the undo's
            // target. It is read first because Undo shortens the list.
            var expected = History.Snapshots[^2].Piles;
            Assert.True(History.Undo());
            Assert.True(d.WaitFor(() => History.AtRest(d.Table) && !History.Busy, 5f));
            Assert.Equal(expected, d.Table.BuildSavedPiles());
        }

        Assert.Equal(dealt, d.Table.BuildSavedPiles());
        Assert.Equal(0, GameInfo.Instance!.move);
        Assert.Equal(0, GameInfo.Instance.score);
        Assert.False(History.Undo());
    }

    [Fact]
    public void The_clock_runs_on_and_the_score_loses_only_the_points_of_the_move()
    {
        var h = new GameHarness();
        var at = GameScene.StockPosition;
        var waste = h.Table.WastePosition;
        SavedTable.Restore(h, new[]
        {
            SavedTable.Record(-7.11f, 2.81f, true, 8, 2, 1), // nine of hearts
            SavedTable.Record(-5.8f, 2.81f, true, 49, 2, 2), // jack of spades
            "", "", "", "", "", "", "", "", "",
            SavedTable.Stack(SavedTable.Stock, at, false, 30, 31),
            SavedTable.Stack(SavedTable.Waste, waste, true, 46), // eight of spades
        }, "0,1,10,40,6");
        // The info string gives 0 h 1 min 10 s, 40 points and 6 moves. The time is noted before
        // Rest runs any frames, so that second 13 is due three seconds from here.
        double restored = h.Scene.Clock.TimeExact;
        Rest(h);
        var menu = h.Scene.Find(SceneNames.PanelMenuPlay)!.GetComponent<Animator>()!;
        // This is the menu animator's own history, not the undo history; the equal count at the
        // end shows that the undo set off no menu animation.
        int slides = menu.History.Count;

        // The eight of spades onto the nine of hearts: one move, five points.
        h.Drag(waste, new Vector2(-7.11f, 2.41f));
        Rest(h);
        Assert.Equal((7, 45), PlayHelpers.Counted());
        h.RunUntil(() => GameInfo.Instance!.second == 12);
        // 45 points less one for each of the seconds 11 and 12.
        Assert.Equal(43, GameInfo.Instance!.score);

        Assert.True(History.Undo());
        // Two seconds have worn two points off; the move's five come off as well, the time stays.
        Assert.Equal((6, 38), PlayHelpers.Counted());
        Assert.Equal((0, 1, 12), (GameInfo.Instance.hour, GameInfo.Instance.minute, GameInfo.Instance.second));
        Assert.Equal("Score : 38", h.Scene.Find(SceneNames.TextScore)!.GetComponent<Label>()!.Text);
        Assert.Equal("6", h.Scene.Find(SceneNames.TextMove)!.GetComponent<Label>()!.Text);

        // The clock keeps its beat: the next second comes three seconds after the restore,
        // not one second after the move was taken back.
        h.RunUntil(() => GameInfo.Instance.second == 13);
        // RunUntil notices the new second only after a whole step, so the upper bound allows one
        // frame; 1e-6 absorbs rounding.
        Assert.InRange(h.Scene.Clock.TimeExact - restored, 3.0 - 1e-6, 3.0 + GameHarness.Frame + 1e-6);
        Assert.Equal(slides, menu.History.Count);
    }

    [Fact]
    public void Points_never_go_below_nothing()
    {
        var h = new GameHarness();
        var waste = h.Table.WastePosition;
        // The entries go by position: stock twelfth, waste thirteenth, so the empty strings must
        // stay.
        SavedTable.Restore(h, new[]
        {
            SavedTable.Record(-7.11f, 2.81f, true, 8, 2, 1),
            "", "", "", "", "", "", "", "", "", "",
            SavedTable.Stack(SavedTable.Stock, GameScene.StockPosition, false, 30),
            SavedTable.Stack(SavedTable.Waste, waste, true, 46),
        }, "0,0,0,2,0");
        Rest(h);
        h.Drag(waste, new Vector2(-7.11f, 2.41f));
        Rest(h);
        // The restored 2 points and the move's 5 make 7, and six seconds wear them down to 1.
        h.RunUntil(() => GameInfo.Instance!.second == 6);
        Assert.Equal(1, GameInfo.Instance!.score);
        Assert.True(History.Undo());
        // Taking off the move's five points would give 1 - 5 = -4; the score stops at 0.
        Assert.Equal(0, GameInfo.Instance.score);
    }

    [Fact]
    public void The_tool_bar_button_takes_the_move_back_and_is_dimmed_while_there_is_none()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        Rest(h);
        var button = h.Scene.Find(SceneNames.ButtonUndo)!.GetComponent<Button>()!;
        var dealt = Piles(h.Table);
        Assert.False(button.Interactable);

        h.TapAt(PlayHelpers.StockPoint);
        // The button lights up with the tap itself, before the card has landed; the click waits
        // for rest, or the undo would be refused.
        Assert.True(button.Interactable);
        Rest(h);
        h.Click(SceneNames.ButtonUndo);
        Rest(h);
        Assert.Equal(dealt, Piles(h.Table));
        Assert.False(button.Interactable);
    }
}
