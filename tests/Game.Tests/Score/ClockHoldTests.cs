/*
 * Drives the game clock through a harness and reads the seconds and the score from GameInfo.
 * Running deals, waits for the landing and stops half way through a second, so the window tests
 * can tell a clock that was held from one that starts its current second afresh. The remaining
 * tests follow how counting begins: after a landing, on a move during the deal, and after a
 * restore.
 */
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Score;

/// <summary>
/// When the clock counts: not while the deal is flying out (it starts with the deal's landing or
/// the first move, whichever comes first), and not while the window is minimised or, with the
/// setting on, in the background. The score's second-by-second loss goes with it.
/// </summary>
public sealed class ClockHoldTests
{
    private static void RunUntilLanded(GameHarness h)
    {
        // The first wait covers the dealing out of all 52 cards, the second the cards that are
        // still on their way.
        h.RunUntil(() => !h.Table.IsDealing && h.Table.i == 52);
        h.RunUntil(() => TableKit.Cards(h).All(c => !c.isStart));
    }

    /// <summary>A dealt game whose clock has run 2.5 s, the score at 50 then.</summary>
    private static (GameHarness H, GameInfo Info) Running(PreferenceStore? prefs = null)
    {
        var h = new GameHarness(preferences: prefs);
        h.Click(SceneNames.ButtonPlay);
        RunUntilLanded(h);
        var info = GameInfo.Instance!;
        // One point goes with each second: 52 less 2 is 50, with half a second left over. The
        // score stays far enough above zero to show ten more seconds of loss.
        info.score = 52;
        h.Run(2.5f);
        Assert.Equal((2, 50), (info.second, info.score));
        return (h, info);
    }

    /// <summary>
    /// In these rows a first flag of false to Report means minimised and a second of false means
    /// not in front. Minimised holds the clock whatever the setting; the background holds it only
    /// with the setting on. The last value says whether the clock is held.
    /// </summary>
    public static TheoryData<string, bool, Action, Action, bool> WindowCases() => new()
    {
        { "minimised", true, () => WindowActivity.Report(false, false), () => WindowActivity.Report(true, true), true },
        { "minimised with the setting off", false, () => WindowActivity.Report(false, true), () => WindowActivity.Report(true, true), true },
        { "in the background", true, () => WindowActivity.Report(true, false), () => WindowActivity.Report(true, true), true },
        { "in the background with the setting off", false, () => WindowActivity.Report(true, false), () => WindowActivity.Report(true, true), false },
        { "paused by a host that only says paused", true, () => Scene.Active!.NotifyPause(true), () => Scene.Active!.NotifyPause(false), true },
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void Ten_seconds_away_from_the_window(string what, bool setting, Action away, Action back, bool held)
    {
        var prefs = PreferenceStore.InMemory();
        if (!setting) prefs.SetString(SaveGame.KEY_PAUSE_INACTIVE, "False");
        var (h, info) = Running(prefs);

        away();
        h.Run(10f);
        // A clock that keeps running goes from 2.5 to 12.5 s and reads 12, with the score down ten
        // to 40.
        Assert.True((held ? 2 : 12) == info.second, $"{what}: {info.second} s after ten away");
        Assert.Equal(held ? 50 : 40, info.score);
        back();
        if (!held) return;

        // Half a second of the current second was counted before; the other half comes now.
        h.Run(0.45f);
        // 0.5 + 0.45 = 0.95 s is still short of a second; the next 0.1 makes 1.05, which turns the
        // second over and takes one point.
        Assert.Equal(2, info.second);
        h.Run(0.1f);
        Assert.Equal((3, 49), (info.second, info.score));
        h.Run(1f);
        Assert.Equal(4, info.second);
    }

    [Fact]
    public void The_setting_switched_in_the_panel_reaches_the_clock_and_the_store_at_once()
    {
        var prefs = PreferenceStore.InMemory();
        var (h, info) = Running(prefs);
        var toggle = h.Scene.Find(SceneNames.TogglePauseInactive)!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        WindowActivity.Report(true, false);
        h.Run(2f);
        Assert.Equal(2, info.second);

        toggle.IsOn = false;
        h.Run(2f);
        // The window is still in the background and nothing reports it again: 2.5 + 2 = 4.5 s
        // reads 4, so the toggle alone released the clock.
        Assert.Equal(4, info.second);
        Assert.Equal("False", prefs.GetString(SaveGame.KEY_PAUSE_INACTIVE));
        Assert.False(new GameHarness(preferences: prefs).Scene.Find(SceneNames.TogglePauseInactive)!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void The_clock_waits_for_the_deal_to_land()
    {
        var h = new GameHarness();
        var info = GameInfo.Instance!;
        h.Click(SceneNames.ButtonPlay);
        h.Run(5f);
        Assert.Equal(0, info.second);
        Assert.False(info.IsTicking);
        RunUntilLanded(h);
        h.Step(); // the clock hears of the landing in the frame after it
        Assert.True(info.IsTicking);
        h.Run(0.93f);
        Assert.Equal(0, info.second);
        h.Run(0.1f);
        Assert.Equal("00 : 00 : 01", h.Scene.Find(SceneNames.TextTime)!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_move_made_while_the_deal_still_flies_starts_the_clock()
    {
        var h = new GameHarness();
        var info = GameInfo.Instance!;
        TableKit.DealAndSettle(h);
        TableKit.OpenPlayMenu(h);
        h.Click(SceneNames.ButtonPlay);
        h.RunUntil(() => h.Table.listUp.Count == 5);
        h.Table.StockTargetControl().Tap();
        Assert.Equal(1, info.move);
        Assert.True(info.IsTicking);
        // 1.05 s is enough for one second yet short of the deal's end, as the IsDealing check
        // confirms.
        h.Run(1.05f);
        Assert.True(h.Table.IsDealing);
        Assert.Equal(1, info.second);
    }

    [Fact]
    public void A_restored_game_counts_on_at_once()
    {
        var h = new GameHarness();
        var info = GameInfo.Instance!;
        TableKit.DealAndSettle(h);
        h.Table.StockTargetControl().Tap();
        h.Run(3.5f);
        h.Table.SaveCards();
        h.Table.LoadGame();
        Assert.True(info.IsTicking);
        h.Run(1.05f);
        // The game was saved at 3 s; a clock waiting for a landing or a move would still read 3
        // here.
        Assert.Equal(4, info.second);
    }
}
