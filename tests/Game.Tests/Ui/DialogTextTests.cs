/*
 * Checks the words that the win, exit and auto-complete dialogs take from the text document, and
 * that they survive a document that is missing, partial or damaged. A TestDocument puts other text
 * in place and has to be created before the harness, because the labels are written when the game
 * starts. Captions are then read by object name; the win lines keep their separator even without a
 * word.
 */
using Engine;

namespace Game.Tests.Ui;

public class DialogTextTests
{
    /// <summary>Every text the three dialogs write when they start, by object name.</summary>
    private static readonly string[] Labels =
    {
        "DialogWinTitle", "DialogWinScore", "DialogWinMove", "DialogWinBestMove", "DialogWinTime",
        "DialogExitTitle", SceneNames.DialogExitYes, SceneNames.DialogExitNo,
        "DialogAutoTitle", "DialogAutoInfo", SceneNames.DialogAutoYes, SceneNames.DialogAutoNo,
    };

    /// <summary>
    /// These lines join a word, " : " and a value, so without a word the separator is what remains.
    /// </summary>
    private static readonly string[] WinLines = { "DialogWinScore", "DialogWinMove", "DialogWinBestMove", "DialogWinTime" };

    [Fact]
    public void Three_dialogs_read_the_packaged_document_once()
    {
        // Overrides are cleared so that the packaged document is read. The counter is shared, so
        // only its growth is compared.
        TextResources.ClearOverrides();
        int before = TextResources.ReadCount;
        var h = new GameHarness();
        Assert.Equal(1, TextResources.ReadCount - before);
        // Its words reach all three dialogs.
        foreach (var name in Labels.Except(WinLines)) Assert.NotEqual("", UiKit.Caption(h, name));
        foreach (var name in WinLines) Assert.EndsWith(" : ", UiKit.Caption(h, name));
        // The separator is three characters long, so anything longer has a word before it.
        Assert.True(UiKit.Caption(h, "DialogWinScore").Length > 3);
    }

    [Fact]
    public void A_document_without_english_leaves_every_label_blank_but_the_separators()
    {
        // The Vietnamese words must not be used as a substitute for the absent English ones.
        using var doc = new TestDocument("""{ "vi": { "win": "Thắng", "yes": "Có", "no": "Không", "score": "Điểm" } }""");
        var h = new GameHarness();
        foreach (var name in Labels)
        {
            Assert.Equal(WinLines.Contains(name) ? " : " : "", UiKit.Caption(h, name));
        }
    }

    [Fact]
    public void A_missing_key_blanks_only_its_own_label()
    {
        // Replace has to match the key, value, comma and space exactly; if it finds nothing, the
        // document stays whole and the first check fails.
        using var doc = new TestDocument(TestDocument.English.Replace("\"wonderful\": \"Wonderful!\", ", ""));
        var h = new GameHarness();
        Assert.Equal("", UiKit.Caption(h, "DialogAutoTitle"));
        Assert.Equal("Finish by itself?", UiKit.Caption(h, "DialogAutoInfo"));
        Assert.Equal("Yes", UiKit.Caption(h, SceneNames.DialogAutoYes));
        Assert.Equal("You win!", UiKit.Caption(h, "DialogWinTitle"));
    }

    /// <summary>
    /// The cases are no document, one cut off, a list at the root, a list in place of the English
    /// section, and values that are not text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"en\": { \"yes\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"en\": [\"yes\"] }")]
    [InlineData("{ \"en\": { \"yes\": 3, \"no\": null } }")]
    public void A_missing_or_damaged_document_leaves_the_dialogs_blank_and_working(string? text)
    {
        using var doc = new TestDocument(text);
        var h = new GameHarness();
        foreach (var name in Labels)
        {
            Assert.Equal(WinLines.Contains(name) ? " : " : "", UiKit.Caption(h, name));
        }
        // The dialogs still work without their words.
        var win = Solitaire.Dialogs.DialogWin.Instance!;
        win.SetInfo(10, 5, 0, 1, 2);
        win.UpdateTextView();
        Assert.Equal(" : 00 : 01 : 02", UiKit.Caption(h, "DialogWinTime"));
        // The score is complete at once, while its label counts up to it over time.
        Assert.Equal(175, win.score);
        // At 0.04 seconds a point, 175 points take 7 seconds; the extra tenth covers the last
        // step.
        h.Run(175 * 0.04f + 0.1f);
        Assert.Equal(" : 175", UiKit.Caption(h, "DialogWinScore"));
    }
}
