/*
 * Drives the live scoreboard through a simulated scene and checks both its counters and the text
 * its labels show. Each test gets a new harness and the current GameInfo from Board, usually sets
 * counters and starts the clock, then advances time with Run or Step, so nothing waits on real
 * time. The scoreboard and the game-over flag are reached through statics, so a test must build
 * its board before touching either.
 */
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Score;

public class ScoreboardTests
{
    /// <summary>The real scene with the screen controller switched off, so that raising the
    /// game-over flag here does not start the win sequence.</summary>
    private static (GameHarness H, GameInfo Info) Board()
    {
        // The harness comes first: both Instance lookups below rely on the scene it builds.
        var h = new GameHarness();
        Uicontroler.Instance!.Enabled = false;
        return (h, GameInfo.Instance!);
    }

    private static string Score(GameHarness h) => TableKit.Text(h, SceneNames.TextScore);
    private static string Time(GameHarness h) => TableKit.Text(h, SceneNames.TextTime);
    private static string Moves(GameHarness h) => TableKit.Text(h, SceneNames.TextMove);

    [Fact]
    public void A_new_board_reads_zero_and_the_first_tick_comes_one_second_after_the_clock_starts()
    {
        var (h, info) = Board();
        Assert.Equal("Score : 0", Score(h));
        info.StartGame();
        // Stopping one frame short of a second, then stepping that frame, pins the first tick to
        // exactly 1 s.
        h.Run(1f - GameHarness.Frame);
        Assert.Equal(0, info.second);
        h.Step();
        Assert.Equal(1, info.second);
        Assert.Equal("00 : 00 : 01", Time(h));
    }

    [Theory]
    [InlineData(0, 4, 6, "00 : 04 : 07")]
    [InlineData(0, 0, 59, "00 : 01 : 00")]
    [InlineData(0, 59, 59, "01 : 00 : 00")]
    [InlineData(7, 59, 59, "08 : 00 : 00")]
    // A restored count beyond the range is carried only as far as one tick carries it.
    [InlineData(0, 3, 75, "00 : 04 : 00")]
    [InlineData(0, 61, 10, "00 : 61 : 11")]
    public void A_tick_carries_seconds_into_minutes_and_minutes_into_hours(int hour, int minute, int second, string shown)
    {
        var (h, info) = Board();
        info.StartGame();
        (info.hour, info.minute, info.second) = (hour, minute, second);
        // Exactly one tick runs. From 0, 59, 59 the seconds carry into the minutes and those into
        // the hour. Seconds of 75 become 0, not a remainder of 16, and 61 minutes stay because the
        // seconds did not carry.
        h.Run(1f);
        Assert.Equal(shown, Time(h));
    }

    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(3, 5, 0)]
    [InlineData(10, 4, 6)]
    [InlineData(-4, 2, -4)]
    public void Each_tick_takes_a_point_until_the_score_is_zero(int start, int ticks, int left)
    {
        var (h, info) = Board();
        info.score = start;
        info.StartGame();
        // The extra half second keeps the reading clear of a tick boundary. With 3 points and 5
        // ticks the score stops at 0 while the seconds reach 5; a score of -4 is left as it is.
        h.Run(ticks + 0.5f);
        Assert.Equal(left, info.score);
        Assert.Equal(ticks, info.second);
    }

    [Fact]
    public void Ticks_at_zero_leave_the_score_text_alone()
    {
        var (h, info) = Board();
        info.score = 1;
        info.StartGame();
        h.Run(1.5f);
        Assert.Equal("Score : 0", Score(h));
        // The marker text would be overwritten if either of the next two ticks, both at score 0,
        // wrote the label again.
        h.Scene.Find(SceneNames.TextScore)!.GetComponent<Label>()!.Text = "untouched";
        h.Run(2f);
        Assert.Equal("untouched", Score(h));
    }

    [Fact]
    public void An_accepted_move_followed_by_four_ticks_is_one_point_up()
    {
        var (h, info) = Board();
        info.score = 20;
        info.StartGame();
        // Together these two calls count one move and add 5 points, 20 to 25; the four ticks then
        // take it to 21.
        info.UpdateMove();
        info.UpdateTextScore();
        Assert.Equal(("Score : 25", "1"), (Score(h), Moves(h)));
        h.Run(4.5f);
        Assert.Equal(21, info.score);
        Assert.Equal("Score : 21", Score(h));
    }

    [Fact]
    public void Resetting_a_running_board_shows_zero_at_once_and_keeps_one_clock()
    {
        var (h, info) = Board();
        info.StartGame();
        h.Run(2.5f);
        (info.score, info.move) = (40, 9);
        info.ReSet();
        Assert.Equal(("Score : 0", "0", "00 : 00 : 00"), (Score(h), Moves(h), Time(h)));
        // ReSet leaves a clock running without another StartGame. Had the earlier clock survived
        // beside it, more than 3 seconds would be counted here.
        h.Run(3.5f);
        Assert.Equal("00 : 00 : 03", Time(h));
    }

    [Fact]
    public void A_won_game_stops_the_clock_at_the_win_and_keeps_the_counters()
    {
        var (h, info) = Board();
        info.score = 50;
        info.StartGame();
        h.Run(2.5f);
        MyStatic.isGameover = true;
        h.Run(4f);
        // The second the win came in is not counted: the scoreboard keeps what the win dialog
        // shows (it read 00 : 00 : 03 and one point less beside a dialog saying 2 and 48).
        Assert.Equal((2, 48), (info.second, info.score));

        // A clock started after the win ends at once.
        info.StartGame();
        // No frame passes between StartGame and lowering the flag, so the clock must have ended
        // inside the call, not at its first tick.
        MyStatic.isGameover = false;
        h.Run(2f);
        Assert.Equal(2, info.second);
    }

    [Theory]
    [InlineData(1, 2, 3, 40, 17, "1,2,3,40,17")]
    [InlineData(0, 0, 0, 0, 0, "0,0,0,0,0")]
    [InlineData(12, 0, 5, -3, 1234, "12,0,5,-3,1234")]
    public void The_info_string_lists_hour_minute_second_score_and_move(int hour, int minute, int second, int score, int move, string text)
    {
        var (_, info) = Board();
        (info.hour, info.minute, info.second, info.score, info.move) = (hour, minute, second, score, move);
        Assert.Equal(text, info.SaveData());
        // Writing the string must not alter the counters it reads.
        Assert.Equal((hour, minute, second, score, move), (info.hour, info.minute, info.second, info.score, info.move));
    }

    [Theory]
    [InlineData("1,2,3,40,17", 1, 2, 3, 40, 17)]
    [InlineData(" 4 ,0,9, 12 ,3", 4, 0, 9, 12, 3)]
    [InlineData("x,2,3,40,17", 1, 2, 3, 40, 17)]
    [InlineData("1,2,3,40,17,99,100", 1, 2, 3, 40, 17)]
    [InlineData("2,,5,6,7", 2, 1, 5, 6, 7)]
    // Fields the string does not supply stay at 0; an empty string supplies none.
    [InlineData("1,2,3", 1, 2, 3, 0, 0)]
    [InlineData("", 0, 0, 0, 0, 0)]
    public void Loading_the_info_string_reads_fields_in_order_and_anything_else_as_one(string data, int hour, int minute, int second, int score, int move)
    {
        // Every counter starts at 9, so one that loading skipped would show up as 9 instead of 0.
        // An empty field between commas reads as 1, unlike a missing one.
        var (_, info) = Board();
        (info.hour, info.minute, info.second, info.score, info.move) = (9, 9, 9, 9, 9);
        info.LoadData(data);
        Assert.Equal((hour, minute, second, score, move), (info.hour, info.minute, info.second, info.score, info.move));
    }

    [Fact]
    public void A_loaded_board_shows_score_and_moves_at_once_and_the_time_from_its_first_tick()
    {
        var (h, info) = Board();
        info.StartGame();
        h.Run(0.5f);
        info.LoadData("1,2,3,40,17");
        // The time label still shows zeros although SaveData proves the loaded time is in place;
        // only a tick redraws it.
        Assert.Equal(("Score : 40", "17", "00 : 00 : 00"), (Score(h), Moves(h), Time(h)));
        Assert.Equal("1,2,3,40,17", info.SaveData());
        // Loading replaced the clock that ran: one tick a second, counted from the load.
        h.Run(0.9f);
        // The earlier clock was half a second in and would have ticked by now.
        Assert.Equal("00 : 00 : 00", Time(h));
        // This passes 1 s since the load: second 3 becomes 4 and score 40 becomes 39.
        h.Run(0.2f);
        Assert.Equal(("01 : 02 : 04", "Score : 39"), (Time(h), Score(h)));
        h.Run(2f);
        Assert.Equal("01 : 02 : 06", Time(h));
    }
}
