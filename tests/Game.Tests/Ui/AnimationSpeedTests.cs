/*
 * Measures the game's animations on the scene clock, once at the normal pace and once at the fast
 * one, and checks how the setting is read and stored. Harness writes the preference before it
 * builds the game, since the pace is read at start. DealTime starts a deal and returns its length;
 * the turn test also uses it to reach a settled table. The ending test sets up its own nearly won
 * table.
 */
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Ui;

/// <summary>The Animation speed setting: Normal keeps the game's timings, Fast runs the deal,
/// the flights and the ending at four times the pace.</summary>
public sealed class AnimationSpeedTests
{
    /// <summary>
    /// A null leaves the key unwritten, which is the case of a player who never chose a pace. The
    /// fixed seed gives both paces the same deal to run.
    /// </summary>
    private static GameHarness Harness(string? stored)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored != null) prefs.SetString(SaveGame.KEY_ANIMATION_SPEED, stored);
        var h = new GameHarness(seed: 3, preferences: prefs);
        h.Step();
        return h;
    }

    /// <summary>
    /// Returns scene seconds from the click until the cards are at rest. The first wait ends when
    /// the last of the 52 cards has been sent out, the second when no card is still starting or
    /// turning over.
    /// </summary>
    private static double DealTime(GameHarness h)
    {
        double start = h.Scene.Clock.TimeExact;
        h.Click(SceneNames.ButtonPlay);
        h.RunUntil(() => !h.Table.IsDealing && h.Table.i == 52);
        h.RunUntil(() => TableKit.Cards(h).All(c => !c.isStart && !c.isRotation));
        return h.Scene.Clock.TimeExact - start;
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, so " fast " counts as Fast, while an unknown word
    /// such as "Quick" falls back to Normal.
    /// </summary>
    public static TheoryData<string?, bool> Stored() => new()
    {
        { null, false },
        { "Normal", false },
        { "Fast", true },
        { " fast ", true },
        { "Quick", false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_stored_pace_is_read_at_start(string? stored, bool fast)
    {
        var h = Harness(stored);
        Assert.Equal(fast, AnimationSpeed.IsFast);
        Assert.Equal(fast, h.Scene.Find(SceneNames.ToggleFastAnimations)!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Fast_deals_four_times_as_fast()
    {
        double normal = DealTime(Harness(null));
        double fast = DealTime(Harness("Fast"));
        // The deal sends out a card every tenth of a second, so Normal takes over five seconds.
        Assert.InRange(normal, 5.2, 6.5);
        Assert.InRange(normal / fast, 3.6, 4.4);
    }

    [Fact]
    public void Fast_flies_a_turned_card_four_times_as_fast()
    {
        foreach (var (stored, factor) in new[] { ((string?)null, 1.0), ("Fast", 4.0) })
        {
            var h = Harness(stored);
            DealTime(h);
            // The card is picked before the tap, while it still lies on top of the stock list.
            var top = h.Table.listUp[^1].GetComponent<QuanBai>()!;
            double start = h.Scene.Clock.TimeExact;
            h.TapAt(PlayHelpers.StockPoint);
            h.RunUntil(() => !top.isMove && !top.isRotation);
            // The flight alone takes 1.48 / 18, about 0.08 seconds, so most of the time measured
            // is the turn. Multiplying by the factor puts both paces in one range: at Fast the
            // real time must lie between 0.075 and 0.19 seconds.
            double turn = h.Scene.Clock.TimeExact - start;
            // The waste lies 1.48 units from the stock, flown at 18 a second, then the card turns.
            Assert.InRange(turn * factor, 0.3, 0.75);
        }
    }

    [Theory]
    [InlineData(null, 1.0)]
    [InlineData("Fast", 4.0)]
    public void The_ending_and_its_dialog_come_at_the_pace(string? stored, double factor)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored != null) prefs.SetString(SaveGame.KEY_ANIMATION_SPEED, stored);
        var R = TableFixture.Suit;
        // Three suits are complete and the fourth lacks its king, so the double tap on KS is the
        // winning move.
        var t = TableFixture.Started($"f1={R('H', 13)}; f2={R('D', 13)}; f3={R('C', 13)}; f4={R('S', 12)}; t1=KS", prefs);
        var h = t.Harness;
        t.DoubleTapAt(t.At("KS"));
        h.RunUntil(() => MyStatic.isGameover, 3f);
        double won = h.Scene.Clock.TimeExact;
        h.RunUntil(() => Solitaire.Dialogs.DialogWin.Instance!.isShow, 5f);
        double dialog = h.Scene.Clock.TimeExact - won;
        // At Fast this allows 0.725 to 0.825 real seconds between the win and the dialog.
        Assert.InRange(dialog * factor, 2.9, 3.3);
        // Every card has flown off by the time the dialog has grown.
        h.RunUntil(() => GameManager.CountCards >= 52, (float)(3.5 / factor));
        Assert.InRange((h.Scene.Clock.TimeExact - won) * factor, 3.5, 4.3);
    }

    [Fact]
    public void The_switch_stores_the_pace_and_changes_it_at_once()
    {
        var h = Harness(null);
        var toggle = h.Scene.Find(SceneNames.ToggleFastAnimations)!.GetComponent<Toggle>()!;
        toggle.IsOn = true;
        Assert.True(AnimationSpeed.IsFast);
        Assert.Equal("Fast", h.Scene.Preferences.GetString(SaveGame.KEY_ANIMATION_SPEED));
        toggle.IsOn = false;
        Assert.False(AnimationSpeed.IsFast);
        Assert.Equal("Normal", h.Scene.Preferences.GetString(SaveGame.KEY_ANIMATION_SPEED));
    }
}
