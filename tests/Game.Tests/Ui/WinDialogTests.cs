/*
 * Checks the win dialog: the bonuses it adds, the text it shows, its growing and shrinking, and
 * the requests its two buttons leave. SetInfo stores the result and works out the total,
 * UpdateTextView then writes the labels and starts the count, and Show animates the panel. A
 * button press sets isNewGame or isMenu and closes the dialog, and the request is carried out once
 * the dialog has shrunk away. The dialog's own lock and flags in MyStatic and GameManager can
 * refuse a press. Tests that compare words create TestDocument before GameHarness, because it
 * reaches only scenes built while it is in place.
 */
using System.Numerics;
using Engine;
using Solitaire.Dialogs;

namespace Game.Tests.Ui;

public class WinDialogTests
{
    /// <summary>
    /// The total is the score plus 20 for hour 0, 50 for a minute field under 50 and 100 for fewer
    /// than 100 moves. The fourth row gives 0 + 20 + 100 = 120, the fifth -40 + 20 + 50 = 30.
    /// </summary>
    [Theory]
    [InlineData(80, 300, 0, 12, 470)]   // every bonus: 20 + 50 + 100
    [InlineData(150, 300, 1, 55, 300)]  // none
    [InlineData(150, 300, 1, 10, 350)]  // only the minute field is tested, not the whole time
    [InlineData(99, 0, 0, 50, 120)]     // 50 minutes is not under 50; 99 moves is under 100
    [InlineData(100, -40, 0, 49, 30)]   // 100 moves is not under 100; a negative score still gets its bonuses
    public void Set_info_adds_each_bonus_on_its_own(int move, int score, int hour, int minute, int expected)
    {
        // Built for its effect alone: it sets up the scene whose dialog DialogWin.Instance then
        // returns.
        new GameHarness();
        var dialog = DialogWin.Instance!;
        dialog.SetInfo(move, score, hour, minute, 33);
        Assert.Equal(expected, dialog.score);
        Assert.Equal((move, hour, minute, 33), (dialog.move, dialog.hour, dialog.minute, dialog.second));
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(45, "45")]
    [InlineData(123, "123")]
    public void Clock_fields_have_two_digits(int field, string expected)
    {
        new GameHarness();
        Assert.Equal(expected, DialogWin.Instance!.ToString(field));
    }

    [Theory]
    [InlineData(1, 5, 7, "Time : 01 : 05 : 07")]
    [InlineData(12, 30, 45, "Time : 12 : 30 : 45")]
    [InlineData(0, 0, 0, "Time : 00 : 00 : 00")]
    public void The_time_line_shows_the_clock_of_the_won_game(int hour, int minute, int second, string expected)
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        dialog.SetInfo(50, 10, hour, minute, second);
        dialog.UpdateTextView();
        Assert.Equal(expected, UiKit.Caption(h, "DialogWinTime"));
        Assert.Equal("Moves : 50", UiKit.Caption(h, "DialogWinMove"));
    }

    [Fact]
    public void The_best_move_count_is_the_lowest_of_all_won_games()
    {
        using var doc = new TestDocument();
        var store = PreferenceStore.InMemory();
        var h = new GameHarness(preferences: store);
        var dialog = DialogWin.Instance!;
        // Pairs of moves and the best expected after them: the first win sets 120 although nothing
        // is stored yet, 90 lowers it, and 130 leaves it at 90.
        var expected = new[] { (120, 120), (90, 90), (130, 90) };
        foreach (var (moves, best) in expected)
        {
            dialog.SetInfo(moves, 500, 0, 5, 0);
            dialog.UpdateTextView();
            Assert.Equal(best, store.GetInt(SaveGame.KEY_MOVE));
            Assert.Equal("Best : " + best, UiKit.Caption(h, "DialogWinBestMove"));
        }

        // A later run reads the best back from the store.
        var later = new GameHarness(preferences: store);
        // Instance now belongs to the second harness. A run that ignored the store would show 95
        // here, its own first win.
        DialogWin.Instance!.SetInfo(95, 500, 0, 5, 0);
        DialogWin.Instance!.UpdateTextView();
        Assert.Equal("Best : 90", UiKit.Caption(later, "DialogWinBestMove"));
    }

    [Fact]
    public void The_score_counts_up_one_point_every_four_hundredths_of_a_second()
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        dialog.SetInfo(80, 300, 0, 12, 0);
        Assert.Equal(470, dialog.score);
        double start = h.Scene.Clock.TimeExact;
        dialog.UpdateTextView();
        Assert.Equal("Score : ", UiKit.Caption(h, "DialogWinScore"));

        var seen = new List<int>();
        // Notes the number after the prefix when it differs from the last one noted, so a value
        // held over several frames enters the list once. int.Parse throws on an empty number,
        // which is why the first call waits until a second has been counted.
        void Record()
        {
            var text = UiKit.Caption(h, "DialogWinScore");
            int n = int.Parse(text["Score : ".Length..]);
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
        }

        UiKit.RunTo(h, start, 1.0);
        Record();
        // 1.0 s at 0.04 s a point is 25 points; the clock may stop a hair before the 25th lands,
        // so 24 passes too.
        Assert.InRange(seen[0], 24, 25);

        // The last point lands 18.8 s after the start, not before.
        while (h.Scene.Clock.TimeExact < start + 18.8 - GameHarness.Frame)
        {
            // The loop's limit lies one frame before 18.8 s (470 times 0.04), so the last step
            // taken still ends short of it and the steps after the loop reach it.
            h.Step();
            Record();
        }
        Assert.True(seen[^1] < 470, $"reached {seen[^1]} before 18.8 s");
        h.Step(2);
        Record();
        Assert.Equal(470, seen[^1]);
        // Point by point: no number is skipped or shown twice, and it stops at the score.
        Assert.Equal(Enumerable.Range(seen[0], 470 - seen[0] + 1), seen);
        h.Run(1f);
        Assert.Equal("Score : 470", UiKit.Caption(h, "DialogWinScore"));
    }

    [Fact]
    public void A_second_win_stops_the_first_count_and_shows_no_stale_total()
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        dialog.SetInfo(80, 300, 0, 12, 0);
        dialog.UpdateTextView();
        h.Run(2f);

        // No bonus and a negative score: nothing to count, and the first total does not stay.
        dialog.SetInfo(150, -200, 1, 55, 0);
        dialog.UpdateTextView();
        Assert.Equal("Score : ", UiKit.Caption(h, "DialogWinScore"));
        // A first count still alive would write numbers during these 3 s.
        h.Run(3f);
        Assert.Equal("Score : ", UiKit.Caption(h, "DialogWinScore"));
    }

    [Fact]
    public void The_dialog_rests_hidden_and_grows_in_three_tenths_of_a_second()
    {
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        Assert.Equal(Vector3.Zero, UiKit.Scale(h, SceneNames.DialogWin));
        Assert.False(dialog.isShow);

        double start = h.Scene.Clock.TimeExact;
        dialog.Show(true);
        Assert.True(dialog.isShow && dialog.isLock && MyStatic.isShowPanelWin);
        // Stops up to a frame short of the end, where the panel is nearly full size but still
        // locked.
        UiKit.RunTo(h, start, 0.3 - GameHarness.Frame);
        Assert.True(dialog.isLock);
        Assert.InRange(UiKit.Scale(h, SceneNames.DialogWin).X, 0.5f, 0.999f);
        h.Step(2);
        Assert.False(dialog.isLock);
        Assert.Equal(Vector3.One, UiKit.Scale(h, SceneNames.DialogWin));

        dialog.Show(true);   // already shown: no new animation
        Assert.False(dialog.isLock);
    }

    public static TheoryData<string> Buttons => new() { SceneNames.DialogWinNewGame, SceneNames.DialogWinMenu };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Buttons_do_nothing_while_the_dialog_grows_or_shrinks(string button)
    {
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        dialog.Show(true);
        // Half of the 0.3 s growth, so the click meets a locked dialog.
        h.Run(0.15f);
        h.Click(button);
        Assert.True(dialog.isShow);
        Assert.False(dialog.isNewGame || dialog.isMenu);

        // Shrinking: pressing again is ignored too, whichever button it is.
        h.Run(0.3f);
        // Hidden by a direct call, not by a button, so neither request is set beforehand and the
        // flags can show whether the click was refused.
        dialog.Show(false);
        h.Step(3);
        Assert.True(dialog.isLock);
        h.Click(button);
        Assert.False(dialog.isNewGame || dialog.isMenu);
    }

    /// <summary>
    /// Menu is refused under all four flags, New game under the first three only: auto-complete
    /// does not hold it back. The handlers are called directly on the hidden dialog, so a refusal
    /// comes from the flag and not from the dialog's own animation lock.
    /// </summary>
    [Theory]
    [InlineData("isLoad", true, true)]
    [InlineData("isChiaBai", true, true)]
    [InlineData("isLock", true, true)]
    [InlineData("isAutoCompolete", false, true)]
    public void Buttons_wait_while_the_game_is_busy(string flag, bool newGameRefused, bool menuRefused)
    {
        new GameHarness();
        var dialog = DialogWin.Instance!;
        switch (flag)
        {
            case "isLoad": MyStatic.isLoad = true; break;
            case "isChiaBai": GameManager.isChiaBai = true; break;
            case "isLock": GameManager.isLock = true; break;
            case "isAutoCompolete": GameManager.isAutoCompolete = true; break;
        }
        dialog.OnNewGameClick();
        dialog.OnMenuClick();
        Assert.Equal(!newGameRefused, dialog.isNewGame);
        Assert.Equal(!menuRefused, dialog.isMenu);
    }

    [Fact]
    public void A_won_game_shows_its_result_and_new_game_waits_for_the_ending_then_deals_once_the_dialog_has_gone()
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        UiKit.Win(h, move: 80, score: 300, hour: 0, minute: 12, second: 5);
        double won = h.Scene.Clock.TimeExact;
        h.Step();
        // 300 from the table plus 20, 50 and 100. The step before this is needed because the
        // controller fills the dialog a frame after the win.
        Assert.Equal(470, dialog.score);
        Assert.Equal("You win!", UiKit.Caption(h, "DialogWinTitle"));
        Assert.Equal("Time : 00 : 12 : 05", UiKit.Caption(h, "DialogWinTime"));

        // Shown 3 s after the win, fully grown 0.3 s later, while the last cards still fly.
        UiKit.RunTo(h, won, 2.9);
        Assert.False(dialog.isShow);
        UiKit.RunTo(h, won, 3.35);
        Assert.True(dialog.isShow);
        Assert.Equal(Vector3.One, UiKit.Scale(h, SceneNames.DialogWin));
        Assert.True(GameManager.isLock);
        // The dialog is fully grown, but the table is still locked while the cards fly, so this
        // click has to leave no request behind.
        h.Click(SceneNames.DialogWinNewGame);
        Assert.False(dialog.isNewGame);
        Assert.True(dialog.isShow);

        h.RunUntil(() => !GameManager.isLock, 5f);
        h.Click(SceneNames.DialogWinNewGame);
        Assert.True(dialog.isNewGame);
        Assert.False(dialog.isShow);
        // The new game waits for the dialog to shrink away.
        Assert.False(h.Table.IsDealing);
        // A little over the 0.3 s shrink; the deal starts and the win flags are cleared at its
        // end, not at the click.
        h.Run(0.32f);
        Assert.Equal(Vector3.Zero, UiKit.Scale(h, SceneNames.DialogWin));
        Assert.False(dialog.isNewGame);
        Assert.False(MyStatic.isShowPanelWin);
        Assert.False(MyStatic.isGameover);
        Assert.True(h.Table.IsDealing);
    }

    [Fact]
    public void Menu_closes_the_dialog_and_then_ends_the_won_game()
    {
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        var ui = Uicontroler.Instance!;
        UiKit.Win(h, move: 120, score: 100, hour: 0, minute: 3, second: 0);
        h.Run(3.4f);
        h.RunUntil(() => !GameManager.isLock, 5f);

        h.Click(SceneNames.DialogWinMenu);
        Assert.True(dialog.isMenu);
        // The win stays in force while the dialog shrinks; it is cleared together with the request
        // when the dialog has gone.
        Assert.True(MyStatic.isGameover);
        h.Run(0.32f);
        Assert.False(dialog.isMenu);
        Assert.False(MyStatic.isGameover);
        Assert.False(ui.isShowWin);
        Assert.False(MyStatic.isShowPanelWin);
        Assert.False(h.Table.IsDealing);
    }

    [Fact]
    public void A_request_made_while_the_dialog_is_hidden_is_carried_out_at_the_next_hide()
    {
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        // The dialog is hidden, so no shrink follows that could carry the request out, and it
        // stays pending.
        dialog.OnMenuClick();
        Assert.True(dialog.isMenu);
        // As after a win sequence: the controller has seen the win.
        (Uicontroler.Instance!.isShowWin, MyStatic.isGameover) = (true, true);
        dialog.Show(true);
        h.Run(0.32f);
        // No button was pressed this time: the hide picks up the request left over from before.
        dialog.Show(false);
        h.Run(0.32f);
        Assert.False(dialog.isMenu);
        Assert.False(MyStatic.isGameover);
        Assert.False(Uicontroler.Instance!.isShowWin);
    }
    /// <summary>
    /// Joins a result line's reason and its points; a line not in use reads " | " because both
    /// labels are empty.
    /// </summary>
    private static string Line(GameHarness h, int k) => UiKit.Caption(h, "DialogWinLine" + k) + " | " + UiKit.Caption(h, "DialogWinLine" + k + "Points");

    /// <summary>
    /// The parts are 30 + 20 + 50 + 100 = 200 points, counted one after another at CountStep each.
    /// </summary>
    [Fact]
    public void The_score_is_shown_made_up_line_by_line_the_table_first_then_each_bonus_then_the_total()
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        dialog.SetInfo(80, 30, 0, 12, 0);
        double start = h.Scene.Clock.TimeExact;
        dialog.UpdateTextView();

        // The table's score counts first, its line shown alone; the bonus lines wait their turn.
        UiKit.RunTo(h, start, 29 * DialogWin.CountStep + 0.01);
        Assert.Equal("Score on the table | 29", Line(h, 0));
        Assert.Equal(" | ", Line(h, 1));
        Assert.Equal("Score : 29", UiKit.Caption(h, "DialogWinScore"));
        // Then each bonus with its reason, counting up while the total follows it.
        UiKit.RunTo(h, start, 40 * DialogWin.CountStep + 0.01);
        // After 40 steps the table's 30 are done and 10 of the 20 for the first bonus have been
        // counted.
        Assert.Equal("Time bonus, under an hour | +10", Line(h, 1));
        Assert.Equal("Score : 40", UiKit.Caption(h, "DialogWinScore"));
        UiKit.RunTo(h, start, 200 * DialogWin.CountStep + 0.5);
        Assert.Equal(new[]
        {
            "Score on the table | 30", "Time bonus, under an hour | +20", "Time bonus, under 50 minutes | +50", "Move bonus, under 100 moves | +100",
        }, Enumerable.Range(0, 4).Select(k => Line(h, k)));
        // The total is the table's score and the bonuses, and nothing else.
        Assert.Equal("Score : 200", UiKit.Caption(h, "DialogWinScore"));
    }

    [Fact]
    public void Without_bonuses_only_the_tables_score_is_shown_and_an_hour_long_game_gets_the_minutes_bonus_alone()
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        // Hour 1 loses the 20, 150 moves lose the 100, and minute 10 earns the 50: 12 + 50 = 62,
        // which 3 s is enough to count.
        dialog.SetInfo(150, 12, 1, 10, 0);
        dialog.UpdateTextView();
        h.Run(3f);
        Assert.Equal("Score on the table | 12", Line(h, 0));
        Assert.Equal("Time bonus, under 50 minutes past the hour | +50", Line(h, 1));
        Assert.Equal(" | ", Line(h, 2));
        Assert.Equal("Score : 62", UiKit.Caption(h, "DialogWinScore"));
    }

    [Fact]
    public void A_vegas_win_shows_its_money_and_a_win_with_no_score_shows_none()
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var dialog = DialogWin.Instance!;
        h.Table.ScoringOfGame = ScoringMode.Vegas;
        // 208 is 260 for the cards less 52 for the deal. In the other tests' scoring, 80 moves in
        // 12 minutes would add 170, but under Vegas the score stays as given.
        dialog.SetInfo(80, 208, 0, 12, 0);
        Assert.Equal(208, dialog.score);
        dialog.UpdateTextView();
        h.Run(1f);
        Assert.Equal("Cards sent home | $ 260", Line(h, 0));
        Assert.Equal("Cost of the deal | -$ 52", Line(h, 1));
        Assert.StartsWith("Running total | ", Line(h, 2));
        Assert.Equal("This game : $ 208", UiKit.Caption(h, "DialogWinScore"));

        // The same dialog is used again, so the Vegas lines have to be cleared, and even the
        // prefix of the score label goes.
        h.Table.ScoringOfGame = ScoringMode.Off;
        dialog.SetInfo(80, 0, 0, 12, 0);
        dialog.UpdateTextView();
        h.Run(1f);
        Assert.Equal(" | ", Line(h, 0));
        Assert.Equal("", UiKit.Caption(h, "DialogWinScore"));
        Assert.Equal("Time : 00 : 12 : 00", UiKit.Caption(h, "DialogWinTime"));
    }
}
