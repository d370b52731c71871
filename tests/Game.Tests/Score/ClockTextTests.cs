/*
 * Pins the time format shared by the game's displays. The theory checks ClockText itself, from
 * separate fields and from total seconds; the other test wins a game at 4 minutes 7 seconds and
 * looks for the same text on the scoreboard, in the win dialog and in its statistics line.
 */
using Engine;
using Game.Tests.Ui;
using Solitaire.Dialogs;

namespace Game.Tests.Score;

public class ClockTextTests
{
    [Theory]
    [InlineData(0, 0, 0, "00 : 00 : 00")]
    [InlineData(0, 4, 7, "00 : 04 : 07")]
    [InlineData(1, 5, 7, "01 : 05 : 07")]
    [InlineData(12, 30, 45, "12 : 30 : 45")]
    [InlineData(123, 0, 9, "123 : 00 : 09")]
    [InlineData(int.MaxValue, 59, 59, "2147483647 : 59 : 59")]
    public void A_clock_reads_two_digits_a_field_between_spaced_colons(int hour, int minute, int second, string expected)
    {
        Assert.Equal(expected, ClockText.Format(hour, minute, second));
        // The same time given in seconds (as the statistics keep it) reads the same.
        if (hour < 1000) Assert.Equal(expected, ClockText.Format(hour * 3600 + minute * 60 + second));
    }

    [Fact]
    public void A_won_games_time_reads_the_same_on_the_scoreboard_in_the_win_dialog_and_in_the_statistics()
    {
        using var doc = new TestDocument();
        var h = new GameHarness(preferences: PreferenceStore.InMemory());
        h.PutMenuAway();
        var info = GameInfo.Instance!;
        (info.hour, info.minute, info.second) = (0, 4, 7);
        info.UpdateTextTime();
        // The fresh in-memory store holds no earlier win, so this game's time is also the best
        // time.
        UiKit.Win(h, move: 90, score: 300, hour: 0, minute: 4, second: 7);
        h.Run(Uicontroler.WinDialogDelay + 1f);

        const string clock = "00 : 04 : 07";
        Assert.Equal(clock, UiKit.Caption(h, SceneNames.TextTime));
        Assert.Equal("Time : " + clock, UiKit.Caption(h, "DialogWinTime"));
        Assert.EndsWith("Best time " + clock, UiKit.Caption(h, SceneNames.DialogWinStatistics));
        Assert.True(DialogWin.Instance!.isShow);
    }
}
