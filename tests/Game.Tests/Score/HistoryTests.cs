/*
 * Tests the list of finished games, kept as text lines in the preference store, oldest first. Some
 * tests fill the store with Line before building a harness, others make a game with Play, and the
 * results are read back through GameHistory, Statistics or the statistics page. In these tests a
 * played game is written when the next deal replaces it, which is why DealAndSettle is called
 * again after Play.
 */
using Engine;
using Game.Tests.TableChecks;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Score;

/// <summary>The history of finished games behind the statistics page: what each game leaves,
/// its limit of 1,000, a store damaged in one entry, and the page that shows it.</summary>
public class HistoryTests
{
    /// <summary>
    /// Builds one stored line: deal, draw, scoring, won, moves, seconds, score and time of
    /// finishing. For k = 3 that gives 13 moves, 63 seconds, score 3 and day 4. The modulo keeps
    /// the day within 1 to 28, which is valid in any month.
    /// </summary>
    private static string Line(int k, bool won = false, int draw = 1, string scoring = "Standard") =>
        $"{k},{draw},{scoring},{(won ? 1 : 0)},{k % 90 + 10},{k % 600 + 60},{k % 300},2026-12-{k % 28 + 1:00}T10:00:00Z";

    /// <summary>
    /// Starts a deal of its own, so a caller need not deal first. Each tap on the stock counts as
    /// one move.
    /// </summary>
    private static void Play(GameHarness h, int moves)
    {
        TableKit.DealAndSettle(h);
        for (int k = 0; k < moves; k++)
        {
            h.Run(0.5f);
            h.TapAt(PlayHelpers.StockPoint);
            Rest(h);
        }
    }

    [Fact]
    public void A_game_left_after_a_move_is_written_down_lost_with_its_deal_and_counters()
    {
        var store = PreferenceStore.InMemory();
        var h = new GameHarness(seed: 4242, preferences: store);
        // A fixed time lets the whole record be compared exactly.
        Statistics.Now = () => new DateTime(2027, 1, 4, 8, 30, 0, DateTimeKind.Utc);
        Play(h, 2);
        h.Run(2.2f);
        var info = GameInfo.Instance!;
        int seconds = info.hour * 3600 + info.minute * 60 + info.second;
        // Untouched deals leave nothing.
        TableKit.DealAndSettle(h);
        // The deal before this one ended the played game and wrote it; this one ends an untouched
        // deal, so a single record remains.
        TableKit.DealAndSettle(h);
        var game = Assert.Single(GameHistory.Read(store).Games);
        Assert.Equal(new GameRecord(4242, 1, ScoringMode.Standard, false, 2, game.Seconds, game.Score, Statistics.Now()), game);
        // The clock ran on while the menu was opened for the next deal.
        Assert.InRange(game.Seconds, seconds, seconds + 3);
        // Stock turns earn nothing: the score is the nothing the clock left.
        Assert.Equal(0, game.Score);
    }

    [Fact]
    public void The_history_keeps_the_last_thousand_games()
    {
        var store = PreferenceStore.InMemory();
        store.SetString(GameHistory.KEY_HISTORY, string.Join("\n", Enumerable.Range(1, 1005).Select(k => Line(k))));
        var h = new GameHarness(seed: 99, preferences: store);
        Assert.Equal(GameHistory.Limit, Statistics.History.Games.Count);
        // 1,005 lines are five over the limit, so deals 1 to 5 are dropped and 6 comes first.
        Assert.Equal(6, Statistics.History.Games[0].Deal);

        Play(h, 1);
        TableKit.DealAndSettle(h);
        var games = GameHistory.Read(store).Games;
        Assert.Equal(GameHistory.Limit, games.Count);
        // One more game pushes out deal 6, and the new one, numbered 99 after the seed, stands
        // last.
        Assert.Equal((7, 99), (games[0].Deal, games[^1].Deal));
    }

    [Fact]
    public void A_damaged_entry_is_left_out_with_one_line_and_the_others_are_kept()
    {
        var store = PreferenceStore.InMemory();
        var lines = Enumerable.Range(1, 6).Select(k => Line(k)).ToList();
        // The won field here is neither 0 nor 1, and the other damaged line has only three fields.
        // Entries 3 and 5 are left out, and the one message counts both but names the first.
        lines[2] = "3,1,Standard,maybe,12,70,3,2026-12-04T10:00:00Z";
        lines[4] = "5,2,Standard";
        store.SetString(GameHistory.KEY_HISTORY, string.Join("\n", lines));
        var log = new List<string>();
        var sink = Log.Sink;
        // The sink is static, so the finally block puts the old one back even when an assertion
        // throws.
        Log.Sink = log.Add;
        try
        {
            var history = GameHistory.Read(store);
            Assert.Equal(new[] { 1, 2, 4, 6 }, history.Games.Select(g => g.Deal));
            var line = Assert.Single(log);
            Assert.Contains("2 games of the statistics' history could not be read", line);
            Assert.Contains("line 3", line);
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>Lines a history might hold and whether they are a game (the others are left out).</summary>
    [Theory]
    [InlineData("12,3,Vegas,1,80,300,208,2027-01-01T00:00:00Z", true)]
    [InlineData("0,1,Off,0,0,0,0,2027-01-01T00:00:00Z", true)]
    [InlineData("12,3,Vegas,1,80,300,-52,2027-01-01T00:00:00Z", true)]
    [InlineData("12,2,Vegas,1,80,300,208,2027-01-01T00:00:00Z", false)]
    [InlineData("12,3,Poker,1,80,300,208,2027-01-01T00:00:00Z", false)]
    [InlineData("12,3,Vegas,1,-1,300,208,2027-01-01T00:00:00Z", false)]
    [InlineData("12,3,Vegas,1,80,300,208,yesterday", false)]
    [InlineData("12,3,Vegas,1,80,300,208", false)]
    [InlineData("x,3,Vegas,1,80,300,208,2027-01-01T00:00:00Z", false)]
    public void A_history_line_is_read_only_when_every_field_is_sound(string line, bool read)
    {
        // A negative score and deal 0 are accepted; draw 2, an unknown scoring, negative moves, an
        // unreadable time or a missing field are refused. The reason is empty exactly when the
        // line is read, and an accepted line must be written back unchanged.
        Assert.Equal(read, GameRecord.TryParse(line, out var game, out var why));
        Assert.Equal(read, why.Length == 0);
        if (read) Assert.Equal(line, game.ToLine());
    }

    [Fact]
    public void The_statistics_page_shows_the_figures_and_the_last_fifty_games_of_the_mode()
    {
        var store = PreferenceStore.InMemory();
        var lines = Enumerable.Range(1, 70).Select(k => Line(k, won: k % 3 == 0)).Concat(Enumerable.Range(1, 5).Select(k => Line(500 + k, true, 3, "Vegas")));
        store.SetString(GameHistory.KEY_HISTORY, string.Join("\n", lines));
        store.SetInt(Statistics.KEY_PLAYED, 70);
        store.SetInt(Statistics.KEY_WON, 23);
        store.SetInt(Statistics.KEY_BEST_TIME, 247);
        store.SetInt(Statistics.KEY_FEWEST_MOVES, 61);
        store.SetInt(Statistics.KEY_BEST_SCORE, 655);
        var h = new GameHarness(preferences: store);
        h.Step();

        h.PressKey(Key.T);
        h.Run(0.5f);
        var page = StatisticsPage.Instance!;
        Assert.True(page.isShow);
        // 23 of 70 is 32.86 %, shown rounded down. These figures come from the counters set above,
        // while the bars come from the history lines.
        Assert.Equal("Games played:  70\nGames won:  23 (32 %)\nCurrent streak:  0\nLongest streak:  0", page.figuresLeft!.Text);
        Assert.Equal($"Best time:  {Statistics.Clock(247)}\nFewest moves:  61\nHighest score:  655", page.figuresRight!.Text);
        var shown = page.bars.Where(b => b.Owner.ActiveSelf).ToList();
        Assert.Equal(StatisticsPage.ChartGames, shown.Count);
        // The last fifty: games 21 to 70, oldest on the left, a win gold.
        Assert.Equal(Enumerable.Range(21, 50).Select(k => k % 3 == 0), shown.Select(b => b.Color == PanelKit.Gold));
        var heights = shown.Select(b => b.Owner.GetComponent<UiRect>()!.Size.Y).ToList();
        Assert.Equal(GameScene.ChartSize.Y, heights.Max(), 3);
        Assert.True(heights.Min() >= 4f);

        // Another mode: draw three with Vegas has five games, the money and the running total.
        h.Click(SceneNames.StatisticsDraw);
        h.Click(SceneNames.StatisticsScoring);
        h.Step();
        Assert.Equal(new StatMode(3, ScoringMode.Vegas), page.Shown);
        Assert.Equal(5, page.bars.Count(b => b.Owner.ActiveSelf));
        Assert.True(page.cumulativeRow!.ActiveSelf);

        // Reset asks, then clears only the mode shown.
        h.Click(SceneNames.StatisticsReset);
        h.Run(0.5f);
        Assert.True(Solitaire.Dialogs.DialogAbandonGame.Instance!.isShow);
        h.Click(SceneNames.DialogAbandonYes);
        h.Step(2);
        Assert.Equal(0, page.bars.Count(b => b.Owner.ActiveSelf));
        // The history held 75 lines; without the five Vegas ones 70 are left.
        Assert.Equal(70, Statistics.History.Games.Count);
        Assert.Equal(70, store.GetInt(Statistics.KEY_PLAYED));

        // T closes it as it opened it; Esc does too.
        h.Run(0.5f);
        h.PressKey(Key.T);
        h.Run(0.5f);
        Assert.False(page.isShow);
        h.PressKey(Key.T);
        h.Run(0.5f);
        h.PressKey(Key.Escape);
        h.Run(0.5f);
        Assert.False(page.isShow);
        // One press of Esc closes the page and must not open the exit dialog as well.
        Assert.False(Solitaire.Dialogs.DialogExitGame.Instance!.isShow);
    }

    [Fact]
    public void A_vegas_game_left_adds_its_money_to_the_running_total()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(Statistics.KEY_MONEY + "_VEGAS", 30);
        var h = new GameHarness(seed: 5, preferences: store);
        SaveGame.SaveScoring(ScoringMode.Vegas);
        Play(h, 1);
        // A Vegas deal costs 52, so the running total of 30 becomes 30 - 52 = -22; the one stock
        // turn changes nothing.
        Assert.Equal("-$ 22", h.Scene.Find(SceneNames.TextScore)!.GetComponent<Label>()!.Text);
        TableKit.DealAndSettle(h);
        Assert.Equal(-22, Statistics.Money(1));
        // The first game's -22 is now the stored total, and the new deal shows -22 - 52 = -74.
        // That cost is only displayed: leaving the deal untouched keeps the total at -22.
        Assert.Equal("-$ 74", h.Scene.Find(SceneNames.TextScore)!.GetComponent<Label>()!.Text);
        // An untouched deal costs nothing in the end.
        TableKit.DealAndSettle(h);
        Assert.Equal(-22, Statistics.Money(1));
    }
}
