/*
 * Checks that a deal number fixes the cards on the table and that the number survives play,
 * restart, saving and typing. Most tests build a table through DealNumber, which sets draw and
 * scoring, plays the deal and waits for it to come to rest, then compare the text from Dealt with
 * a table written down here or captured earlier. The remaining tests cover the text side: parsing
 * typed numbers, spacing them in threes and reading saved fields. Singletons such as
 * GameInfo.Instance are static, so values of one scene are read before the next harness is built.
 */
using Engine;
using Game.Tests.Save;
using Game.Tests.TableChecks;
using Game.Tests.Ui;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Deals;

public class DealNumberTests
{
    /// <summary>The dealt table, pile by pile: face-down cards with a "?" after them, then the
    /// stock from its top (the next card turned) down.</summary>
    internal static string Dealt(GameManager gm)
    {
        // Valid only for a table no one has played on: it reads the pile lists, and a run built in
        // play hangs from its last list entry as children, which would be left out. Pile 2 of deal
        // 123456 reads "6H? 10D", one covered card and one open.
        var parts = new List<string>();
        for (int k = 1; k <= 7; k++)
        {
            var cards = gm.GetArrayListCard(k).Select(o => o.GetComponent<QuanBai>()!)
                .Select(q => SearchTable.Name(q.id) + (q.isShow ? "" : "?"));
            parts.Add(string.Join(" ", cards));
        }
        // The last entry of listUp is turned next, so the list is reversed to put that card first.
        parts.Add("stock " + string.Join(" ", gm.listUp.AsEnumerable().Reverse().Select(o => SearchTable.Name(o.GetComponent<QuanBai>()!.id))));
        return string.Join(" / ", parts);
    }

    internal static GameHarness DealNumber(int number, int draw = 1, ScoringMode scoring = ScoringMode.Standard, PreferenceStore? store = null)
    {
        // The harness comes first so that the settings below are saved with its scene in place,
        // and they come before PlayDeal because the game takes its draw count and scoring from
        // them. Any draw other than 3 means draw one.
        var h = new GameHarness(preferences: store);
        SaveGame.SaveDrawThree(draw == 3);
        SaveGame.SaveScoring(scoring);
        h.Table.PlayDeal(number);
        Settled(h);
        return h;
    }

    /// <summary>
    /// Waits in three stages: until dealing ends, within 20 seconds of game time, until no card is
    /// busy, and then through Rest. Reading the table earlier could catch cards still on their way.
    /// </summary>
    private static void Settled(GameHarness h)
    {
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        h.RunUntil(() => TableKit.Cards(h).All(c => !c.IsBusy));
        Rest(h);
    }

    /// <summary>What a number deals, written down once: the same number must deal the same cards
    /// in every build and in every mode (the mode changes how the stock is turned, not the deal).</summary>
    private const string Deal123456 = "AD / 6H? 10D / 2H? 6C? 8H / 9D? 4S? KC? JC / 5S? 7H? 9S? 4H? AS / AC? 7D? QC? KD? 10S? 5D / JH? 8C? 9C? 10H? 5H? 9H? AH"
        + " / stock KS 6S 3C 6D 5C JS 4D QD 2D 3H 7S 3D 10C 8D 2C 3S QH 8S KH QS 7C JD 4C 2S";

    /// <summary>
    /// The rows take both ends of the allowed range, 1 and int.MaxValue, and one number between
    /// them.
    /// </summary>
    public static TheoryData<int, string> Tables => new()
    {
        { 1, "KH / 6H? JS / KD? 5H? KS / 2S? 8C? JC? KC / 9C? 2H? 10C? AS? 9H / 10D? 2D? 3D? 10S? 9D? 10H / 6D? 5D? 6C? 4H? 5S? 4S? 4D"
            + " / stock 8H 7S QD 7H JH 5C 3C 7D AD AC 9S QH 8D JD 3H 3S QC QS AH 4C 7C 2C 8S 6S" },
        { 123456, Deal123456 },
        { int.MaxValue, "QC / 4S? 8D / AS? KS? 10D / 2C? KH? QS? 8C / 10H? 2D? 2H? AD? 10S / 3C? JD? 6S? 2S? AH? 9D / 9S? 7C? JS? 3S? 5C? 7S? 4C"
            + " / stock JC KD 7H 5H 6D 4D 10C KC 9H 6H 6C QD 5S QH 3D 3H 9C AC 8S JH 5D 8H 4H 7D" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_deal_number_deals_its_fixed_table_in_every_mode(int number, string table)
    {
        foreach (var (draw, scoring) in new[] { (1, ScoringMode.Standard), (3, ScoringMode.Standard), (1, ScoringMode.Vegas), (3, ScoringMode.Off) })
        {
            // Each mode gets a scene of its own, so nothing carries over from the deal before.
            var h = DealNumber(number, draw, scoring);
            Assert.Equal((number, draw, scoring), (h.Table.DealNumber, h.Table.DrawCount, h.Table.ScoringOfGame));
            Assert.Equal(table, Dealt(h.Table));
        }
    }

    [Fact]
    public void Seed_n_deals_deal_n_first_and_every_later_deal_has_a_number_that_deals_it_again()
    {
        // The seed itself becomes the number of the first deal, so seed 123456 must give the table
        // written down for deal 123456.
        var h = new GameHarness(seed: 123456);
        TableKit.DealAndSettle(h);
        Assert.Equal(123456, h.Table.DealNumber);
        Assert.Equal(Deal123456, Dealt(h.Table));

        TableKit.DealAndSettle(h);
        int second = h.Table.DealNumber;
        // Captured as text before DealNumber builds another scene to deal the same number again.
        var table = Dealt(h.Table);
        Assert.InRange(second, 1, int.MaxValue);
        Assert.NotEqual(123456, second);
        Assert.Equal(table, Dealt(DealNumber(second).Table));
    }

    [Fact]
    public void A_deal_asked_for_at_start_is_dealt_once_the_loading_screen_is_done()
    {
        var h = new GameHarness(loadingScreen: true, deal: 123456);
        // While the loading screen is up the requested deal must wait; it starts within two frames
        // of isLoad going false, and without the play menu showing.
        Assert.False(h.Table.IsDealing);
        h.RunUntil(() => !MyStatic.isLoad, 20f);
        h.Step(2);
        Assert.True(h.Table.IsDealing);
        Assert.False(MyStatic.isShowPanelPlay);
        Settled(h);
        Assert.Equal(Deal123456, Dealt(h.Table));
        Assert.Equal("Deal 123 456", h.Scene.Find(SceneNames.DealLine)!.GetComponent<Label>()!.Text);
        // The next new game is a deal of its own.
        TableKit.DealAndSettle(h);
        Assert.NotEqual(123456, h.Table.DealNumber);
    }

    [Theory]
    [InlineData("123456", 123456, "")]
    [InlineData("123 456", 123456, "")]
    [InlineData("1", 1, "")]
    [InlineData("2147483647", int.MaxValue, "")]
    [InlineData("0", 0, "Deals are numbered from 1 to 2 147 483 647.")]
    [InlineData("2147483648", 0, "Deals are numbered from 1 to 2 147 483 647.")]
    [InlineData("99999999999", 0, "Deals are numbered from 1 to 2 147 483 647.")]
    [InlineData("12a4", 0, "A deal number has digits only.")]
    [InlineData("-5", 0, "A deal number has digits only.")]
    [InlineData("", 0, "Type a deal number.")]
    public void A_typed_deal_number_is_digits_from_one_to_the_largest(string text, int number, string why)
    {
        // An expected number of 0 marks text that must be refused: the parser then returns false,
        // leaves 0 in read and gives the reason. Accepted text gives an empty reason.
        Assert.Equal(number != 0, DealShuffle.TryParseNumber(text, out int read, out var said));
        Assert.Equal((number, why), (read, said));
    }

    [Theory]
    [InlineData(1, "1")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(123456, "123 456")]
    [InlineData(int.MaxValue, "2 147 483 647")]
    public void The_table_writes_a_deal_number_in_groups_of_three(int number, string text) => Assert.Equal(text, DealShuffle.Spaced(number));

    /// <summary>
    /// Restart through the menu's key: over a game with moves it asks (and a no keeps the game),
    /// over an untouched one it deals at once; either way the same cards come back in the game's
    /// own mode and scoring, whatever the settings say now, with a fresh scoreboard.
    /// </summary>
    [Theory]
    [InlineData(ScoringMode.Standard, 1, false)]
    [InlineData(ScoringMode.Standard, 3, true)]
    [InlineData(ScoringMode.Vegas, 1, true)]
    [InlineData(ScoringMode.Off, 3, true)]
    public void Restart_deals_the_same_cards_again_in_the_games_mode(ScoringMode scoring, int draw, bool moved)
    {
        var h = DealNumber(777, draw, scoring);
        var table = Dealt(h.Table);
        if (moved)
        {
            h.Run(0.5f);
            h.TapAt(PlayHelpers.StockPoint);
            Rest(h);
        }
        // Both settings are turned away from the running game's: draw 1 becomes 3 and 3 becomes 1,
        // Standard becomes Vegas and the others Standard. A restart that read the settings would
        // fail the mode check below.
        SaveGame.SaveDrawThree(draw != 3);
        SaveGame.SaveScoring(ScoringMode.Standard == scoring ? ScoringMode.Vegas : ScoringMode.Standard);

        h.PressKey(Key.R);
        var ask = Solitaire.Dialogs.DialogAbandonGame.Instance!;
        Assert.Equal(moved, ask.isShow);
        if (moved)
        {
            Assert.False(h.Table.IsDealing);
            // Lets the dialog's opening animation finish before its caption is read and its button
            // clicked.
            h.Run(Solitaire.Dialogs.DialogExitGame.AnimationTime + 0.05f);
            Assert.Equal("Restart this deal? It counts as a loss.", UiKit.Caption(h, "DialogAbandonTitle"));
            h.Click(SceneNames.DialogAbandonYes);
        }
        Assert.True(h.Table.IsDealing);
        Settled(h);
        Assert.Equal((777, draw, scoring), (h.Table.DealNumber, h.Table.DrawCount, h.Table.ScoringOfGame));
        Assert.Equal(table, Dealt(h.Table));
        var info = GameInfo.Instance!;
        Assert.Equal((0, Scoring.StartScore(scoring)), (info.move, info.score));
    }

    [Fact]
    public void A_game_without_a_number_cannot_be_restarted_and_says_why()
    {
        var h = SavedTable.Build(SavedTable.Record(GameScene.TableauX[0], GameScene.AnchorY, true, 51, 1, 1));
        h.Settle();
        // Number 0 stands for a game without one, and its deal line is empty.
        Assert.Equal(0, h.Table.DealNumber);
        Assert.Equal("", h.Scene.Find(SceneNames.DealLine)!.GetComponent<Label>()!.Text);
        h.PressKey(Key.R);
        h.Step(2);
        Assert.False(h.Table.IsDealing);
        Assert.Contains("no", Notice.Instance!.text!.Text);
    }

    /// <summary>The saved game keeps its number, scoring and passes; a save from before them reads
    /// as no number, Standard and the first pass; a damaged one falls back field by field.</summary>
    [Theory]
    [InlineData("123456", "Vegas", "2", 3, 123456, ScoringMode.Vegas, 2)]
    [InlineData(null, null, null, 1, 0, ScoringMode.Standard, 1)]
    [InlineData("0", "Poker", "-4", 1, 0, ScoringMode.Standard, 1)]
    [InlineData("42", "Vegas", "9", 1, 42, ScoringMode.Vegas, 1)]
    [InlineData("42", "Off", "9", 3, 42, ScoringMode.Off, 9)]
    [InlineData("42W", "Standard", "1", 1, 42, ScoringMode.Standard, 1, true)]
    [InlineData("W", "Standard", "1", 1, 0, ScoringMode.Standard, 1)]
    public void A_saved_game_keeps_its_deal_number_scoring_and_passes(string? deal, string? scoring, string? passes, int draw,
        int number, ScoringMode mode, int passesRead, bool proved = false)
    {
        // The passes depend on the mode: "9" falls back to 1 in Vegas with draw one, but stays 9
        // with scoring off and draw three. A W after the digits marks the deal as proved winnable,
        // so "42W" reads as 42 and proved, while "W" alone gives 0 and not proved.
        var store = PreferenceStore.InMemory();
        store.SetString(SaveGame.KEY_DRAW, draw == 3 ? "3" : "1");
        // A null leaves its key unwritten, as in a save that lacks the field.
        if (deal != null) store.SetString(SaveGame.KEY_DEAL_NUMBER, deal);
        if (scoring != null) store.SetString(SaveGame.KEY_SCORING_OF_GAME, scoring);
        if (passes != null) store.SetString(SaveGame.KEY_PASSES, passes);
        var h = new GameHarness(preferences: store);
        SavedTable.Restore(h, new[] { SavedTable.Record(GameScene.TableauX[0], GameScene.AnchorY, true, 51, 1, 1) }, "0,0,5,7,3");
        h.Settle();
        Assert.Equal((number, proved, mode, passesRead), (h.Table.DealNumber, h.Table.DealProvedWinnable, h.Table.ScoringOfGame, h.Table.Passes));
        h.Step();
        Assert.Equal(DealLine.Text(number, proved, true), h.Scene.Find(SceneNames.DealLine)!.GetComponent<Engine.Label>()!.Text);
    }

    [Fact]
    public void Saving_and_loading_a_game_brings_its_number_scoring_and_passes_back()
    {
        // Both harnesses share this store, which is the only way the saved game reaches the second
        // one.
        var store = PreferenceStore.InMemory();
        var h = DealNumber(31337, 3, ScoringMode.Vegas, store);
        // Through the whole stock and back: the second of three passes.
        while (h.Table.listUp.Count > 0)
        {
            h.Table.StartQuanBaiMo();
            h.Step(2);
        }
        // With the stock empty, this call brings the waste back and starts pass 2.
        h.Table.StartQuanBaiMo();
        Rest(h);
        Assert.Equal(2, h.Table.Passes);
        // Read now, because GameInfo.Instance belongs to the later scene once that is built.
        int money = GameInfo.Instance!.score;
        h.Table.SaveCards();

        var later = new GameHarness(preferences: store);
        later.Table.LoadGame();
        later.Settle();
        later.Step(2);
        // The second harness is given no draw or scoring setting directly, so these values must
        // come out of the store.
        Assert.Equal((31337, ScoringMode.Vegas, 2, 3), (later.Table.DealNumber, later.Table.ScoringOfGame, later.Table.Passes, later.Table.DrawCount));
        Assert.Equal(money, GameInfo.Instance!.score);
        Assert.Equal("Deal 31 337", later.Scene.Find(SceneNames.DealLine)!.GetComponent<Label>()!.Text);
    }
}
