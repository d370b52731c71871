using System.Numerics;
using Engine;
using Game.Tests.Save;
using Game.Tests.TableChecks;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Score;

public class StatisticsTests
{
    /// <summary>
    /// A run of the player's doings and the figures it leaves: games played, won, the current
    /// and the longest run of wins. Steps: "deal" (Play), "move" (a stock turn), "undo", "win"
    /// (a saved game one card short of won is restored and finished), "restore" (a saved game
    /// with moves made), "restart" (the menu's restart, abandoning when asked), "quit" (the
    /// program ends and starts again). The player comes with a run of three wins.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Runs => new()
    {
        // A deal counts at its first move: a won game, then an untouched deal, is one game.
        { "deal win deal", 1, 1, 4, 4 },
        { "deal win deal win", 2, 2, 5, 5 },
        // A game given up after a move ends the run; the longest run is kept.
        { "deal move deal", 1, 0, 0, 3 },
        { "deal move deal win", 1, 1, 1, 3 },
        { "deal move deal move", 2, 0, 0, 3 },
        // A game given up untouched, or with its moves all taken back, counts nothing.
        { "deal deal", 0, 0, 3, 3 },
        { "deal move undo deal", 0, 0, 3, 3 },
        // Taken back and made again, the move counts the game once.
        { "deal move undo move deal", 1, 0, 0, 3 },
        // A restart of a played game loses it; the same cards dealt again count at their first move.
        { "deal move restart", 1, 0, 0, 3 },
        { "deal move restart move", 2, 0, 0, 3 },
        { "deal restart", 0, 0, 3, 3 },
        { "deal restart move restart", 1, 0, 0, 3 },
        // A restored game is the saved game going on: no game played, and giving it up counts.
        { "restore", 0, 0, 3, 3 },
        { "restore deal", 0, 0, 0, 3 },
        { "deal restore win deal", 1, 1, 4, 4 },
        // A saved game whose counters are damaged (here a move count below nothing) restores
        // without them; its table tells whether it was played, and so whether giving it up counts.
        { "restore-lost deal", 0, 0, 0, 3 },
        { "restore-lost-dealt deal", 0, 0, 3, 3 },
        // A saved game from before the figures were kept, won: a win never outnumbers the games.
        { "win", 1, 1, 4, 4 },
        // A won game is finished: the game saved before the win is gone, and a won table is never
        // saved, so Load cannot bring it back to be won again, in this run or the next.
        { "win load finish", 1, 1, 4, 4 },
        { "win save load finish", 1, 1, 4, 4 },
        { "win quit load finish", 1, 1, 4, 4 },
        // Leaving the program does not save a game from being given up by the next deal.
        { "deal move quit deal", 1, 0, 0, 3 },
        { "deal move save quit deal", 1, 0, 0, 3 },
        { "deal quit deal", 0, 0, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_figures_after_a_run_of_games(string steps, int played, int won, int streak, int bestStreak)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(Statistics.KEY_STREAK, 3);
        store.SetInt(Statistics.KEY_BEST_STREAK, 3);
        var h = new GameHarness(preferences: store);
        foreach (var step in steps.Split(' ')) h = Do(h, step, store);

        Assert.Equal((played, won, streak, bestStreak),
            (Statistics.Played, Statistics.Won, Statistics.Streak, Statistics.BestStreak));
    }

    [Theory]
    [InlineData("")]
    [InlineData("_DRAW3")]
    public void A_store_from_before_the_open_game_was_written_down_still_loses_the_game_left(string mode)
    {
        // Such a store knows only that a game of the mode was left with a move.
        var store = PreferenceStore.InMemory();
        store.SetInt(Statistics.KEY_STREAK + mode, 5);
        store.SetInt(Statistics.KEY_BEST_STREAK + mode, 5);
        store.SetInt(Statistics.KEY_PLAYED + mode, 9);
        store.SetInt(Statistics.KEY_OPEN + mode, 1);
        var h = new GameHarness(preferences: store);
        TableKit.DealAndSettle(h);
        Assert.Equal((0, 5, 9, 0), (store.GetInt(Statistics.KEY_STREAK + mode), store.GetInt(Statistics.KEY_BEST_STREAK + mode),
            store.GetInt(Statistics.KEY_PLAYED + mode), store.GetInt(Statistics.KEY_OPEN + mode)));
        // Nothing is made up for its history: what it was is not known.
        Assert.Empty(Statistics.History.Games);
    }

    [Theory]
    // No best time yet: the first win's time is it.
    [InlineData(0, "0,2,5,10,30", 125)]
    // A quicker win replaces it, a slower one does not.
    [InlineData(300, "0,2,5,10,30", 125)]
    [InlineData(100, "0,2,5,10,30", 100)]
    [InlineData(4000, "1,0,0,10,30", 3600)]
    public void The_best_time_is_the_quickest_win(int before, string info, int after)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(Statistics.KEY_BEST_TIME, before);
        var h = new GameHarness(preferences: store);
        Win(h, info);
        Assert.Equal(after, Statistics.BestTime);
    }

    [Theory]
    // A figure written as text by hand is read as its number and counts on.
    [InlineData("40", 41)]
    [InlineData(" 7", 8)]
    // A counter at its largest stays there instead of wrapping to a negative count.
    [InlineData("2147483647", int.MaxValue)]
    public void A_first_move_counts_on_from_what_is_stored(string stored, int played)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(Statistics.KEY_PLAYED, stored);
        var h = new GameHarness(preferences: store);
        TableKit.DealAndSettle(h);
        h.Run(0.5f);
        h.TapAt(PlayHelpers.StockPoint);
        Rest(h);
        Assert.Equal(played, Statistics.Played);
        Assert.Equal(played, store.GetInt(Statistics.KEY_PLAYED));
    }

    [Fact]
    public void A_win_with_every_counter_at_its_largest_leaves_them_there()
    {
        var store = PreferenceStore.InMemory();
        foreach (var key in new[] { Statistics.KEY_PLAYED, Statistics.KEY_WON, Statistics.KEY_STREAK, Statistics.KEY_BEST_STREAK })
            store.SetInt(key, int.MaxValue);
        var h = new GameHarness(preferences: store);
        TableKit.DealAndSettle(h);
        Win(h, "0,2,5,10,30");
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
            (Statistics.Played, Statistics.Won, Statistics.Streak, Statistics.BestStreak));
    }

    [Fact]
    public void Every_change_is_on_the_disk_at_once()
    {
        var folder = Directory.CreateTempSubdirectory("stats").FullName;
        try
        {
            var h = new GameHarness(preferences: PreferenceStore.Open(folder));
            TableKit.DealAndSettle(h);
            Assert.Equal(0, PreferenceStore.Open(folder).GetInt(Statistics.KEY_PLAYED));
            h.TapAt(PlayHelpers.StockPoint);
            h.Step();
            Assert.Equal(1, PreferenceStore.Open(folder).GetInt(Statistics.KEY_PLAYED));
            Assert.Equal(1, PreferenceStore.Open(folder).GetInt(Statistics.KEY_OPEN));
            Win(h, "0,2,5,10,30");
            var disk = PreferenceStore.Open(folder);
            Assert.Equal((1, 1, 125, 0), (disk.GetInt(Statistics.KEY_WON), disk.GetInt(Statistics.KEY_STREAK),
                disk.GetInt(Statistics.KEY_BEST_TIME), disk.GetInt(Statistics.KEY_OPEN)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_win_dialog_and_the_settings_panel_show_the_figures()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(Statistics.KEY_PLAYED, 3);
        store.SetInt(Statistics.KEY_WON, 1);
        store.SetInt(Statistics.KEY_BEST_STREAK, 2);
        var h = new GameHarness(preferences: store);
        var line = h.Scene.Find(SceneNames.DialogWinStatistics)!.GetComponent<Label>()!;
        var settings = h.Scene.Find(SceneNames.SettingStatistics)!.GetComponent<Label>()!;
        h.Step();
        Assert.Equal("Won 1 of 3 (33 %)   Streak 0, best 2", line.Text);

        TableKit.DealAndSettle(h);
        Win(h, "0,4,7,10,30");
        h.RunUntil(() => MyStatic.isShowPanelWin, 5f);
        // The deal before the restored game was never touched: it is no game played.
        Assert.Equal("Won 2 of 3 (66 %)   Streak 1, best 2   Best time 00 : 04 : 07", line.Text);

        // Once the ending is over, back to the table and into the settings.
        h.RunUntil(() => !GameManager.isLock, 10f);
        h.Click(SceneNames.DialogWinMenu);
        h.Run(1f);
        h.Click(SceneNames.ButtonSettings);
        h.Run(GameScene.PanelSlide + 0.1f);
        Assert.True(settings.Owner.ActiveInHierarchy);
        Assert.Equal(line.Text, settings.Text);
    }

    [Theory]
    [InlineData(0, "00 : 00 : 00")]
    [InlineData(247, "00 : 04 : 07")]
    [InlineData(3600, "01 : 00 : 00")]
    [InlineData(36061, "10 : 01 : 01")]
    [InlineData(360000, "100 : 00 : 00")]
    public void Times_read_as_hours_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, Statistics.Clock(seconds));

    private static GameHarness Do(GameHarness h, string step, PreferenceStore store)
    {
        switch (step)
        {
            case "deal":
                TableKit.DealAndSettle(h);
                Rest(h);
                break;
            case "move":
                h.Run(0.5f);
                h.TapAt(PlayHelpers.StockPoint);
                Rest(h);
                break;
            case "restart":
                h.PressKey(Key.R);
                h.Run(Solitaire.Dialogs.DialogExitGame.AnimationTime + 0.05f);
                if (Solitaire.Dialogs.DialogAbandonGame.Instance!.isShow) h.Click(SceneNames.DialogAbandonYes);
                Assert.True(h.Table.IsDealing, "the restart deals");
                h.RunUntil(() => !h.Table.IsDealing, 20f);
                Rest(h);
                break;
            case "undo":
                Assert.True(History.Undo());
                Rest(h);
                break;
            case "win":
                Win(h, "0,2,5,10,30");
                // Back to the table for what comes next.
                h.RunUntil(() => MyStatic.isShowPanelWin && !GameManager.isLock, 10f);
                h.Run(0.5f);
                h.Click(SceneNames.DialogWinMenu);
                h.Run(1f);
                break;
            case "restore":
                SavedTable.Restore(h, new[]
                {
                    SavedTable.Record(-7.11f, 2.81f, true, 8, 2, 1),
                    "", "", "", "", "", "", "", "", "", "",
                    SavedTable.Stack(SavedTable.Stock, GameScene.StockPosition, false, 30, 31),
                    "",
                }, "0,0,40,20,5");
                Rest(h);
                break;
            case "restore-lost":
                SavedTable.Restore(h, new[]
                {
                    SavedTable.Record(-7.11f, 2.81f, true, 8, 2, 1),
                    "", "", "", "", "", "", "", "", "", "",
                    SavedTable.Stack(SavedTable.Stock, GameScene.StockPosition, false, 30, 31),
                    "",
                }, "0,0,40,20,-5");
                Rest(h);
                break;
            case "restore-lost-dealt":
                SavedTable.Restore(h, AsDealt(), "0,0,0,0,-1");
                Rest(h);
                break;
            case "save":
                // The exit dialog saves the table as it opens; the player stays.
                h.PressKey(Key.Escape);
                h.Run(1f);
                h.Click(SceneNames.DialogExitNo);
                h.Run(1f);
                break;
            case "load":
                h.PressKey(Key.L);
                h.Run(0.5f);
                break;
            case "finish":
                // Whatever king lies on the first pile is sent home, as after the "win" step.
                var king = new Vector2(GameScene.TableauX[0], GameScene.AnchorY);
                h.TapAt(king);
                h.TapAt(king);
                h.Run(3f);
                if (MyStatic.isGameover) Do(h, "menu", store);
                break;
            case "menu":
                h.RunUntil(() => MyStatic.isShowPanelWin && !GameManager.isLock, 10f);
                h.Run(0.5f);
                h.Click(SceneNames.DialogWinMenu);
                h.Run(1f);
                break;
            case "quit":
                h.Scene.NotifyQuit();
                return new GameHarness(preferences: store);
            default:
                throw new ArgumentException(step);
        }
        return h;
    }

    /// <summary>A table as a deal leaves it: pile k holds k cards, only the last face up, and the
    /// other 24 lie in the stock.</summary>
    private static string[] AsDealt()
    {
        var piles = new string[13];
        int id = 0;
        for (int k = 1; k <= 7; k++)
        {
            var records = new List<string>();
            for (int c = 0; c < k; c++, id++)
            {
                records.Add(SavedTable.Record(GameScene.TableauX[k - 1], GameScene.AnchorY - 0.3f * c, c == k - 1, id, c + 2, k));
            }
            piles[k - 1] = SavedTable.Pile(records.ToArray());
        }
        for (int n = 7; n < 13; n++) piles[n] = "";
        piles[SavedTable.Stock - 1] = SavedTable.Stack(SavedTable.Stock, GameScene.StockPosition, false, Enumerable.Range(id, 52 - id).ToArray());
        return piles;
    }

    [Fact]
    public void After_a_win_no_game_is_left_saved_even_when_the_exit_dialog_opens_over_the_won_table()
    {
        var store = PreferenceStore.InMemory();
        var h = new GameHarness(preferences: store);
        h = Do(h, "win", store);
        Assert.All(SavedTable.Read(), pile => Assert.Equal("", pile));
        Assert.Equal("", SaveGame.GetInfo());

        // The exit dialog opens over the won table, which is when a game is saved.
        h.PressKey(Key.Escape);
        Assert.True(Solitaire.Dialogs.DialogExitGame.Instance!.isShow);
        Assert.Equal(52, h.Table.listDuocXep1.Count + h.Table.listDuocXep2.Count + h.Table.listDuocXep3.Count + h.Table.listDuocXep4.Count);
        h.Run(1f);
        h.Click(SceneNames.DialogExitNo);
        h.Run(1f);
        Assert.All(SavedTable.Read(), pile => Assert.Equal("", pile));
        Assert.Equal("", SaveGame.GetInfo());

        // A later game is saved as ever.
        h = Do(h, "deal", store);
        h = Do(h, "save", store);
        Assert.Equal(24, SavedTable.Read()[11].Split('@').Length);
    }

    /// <summary>Restores a game one king short of won, with the given scoreboard, and sends the
    /// king home with a double tap.</summary>
    private static void Win(GameHarness h, string info)
    {
        var piles = new string[13];
        for (int f = 1; f <= 4; f++)
        {
            var at = new Vector2(GameScene.FoundationX[f - 1], GameScene.AnchorY);
            int cards = f == 4 ? 12 : 13;
            piles[SavedTable.Foundation(f) - 1] = SavedTable.Stack(SavedTable.Foundation(f), at, true,
                Enumerable.Range((f - 1) * 13, cards).ToArray());
        }
        var king = new Vector2(GameScene.TableauX[0], GameScene.AnchorY);
        piles[0] = SavedTable.Record(king.X, king.Y, true, TableFixture.Id("KS"), 2, 1);
        for (int n = 0; n < piles.Length; n++) piles[n] ??= "";
        SavedTable.Restore(h, piles, info);
        h.Step();
        h.TapAt(king);
        h.TapAt(king);
        h.RunUntil(() => MyStatic.isGameover, 3f);
        h.Step();
    }
}
