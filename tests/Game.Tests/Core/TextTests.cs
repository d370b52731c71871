/*
 * Checks the interface texts that Helper reads from a JSON document, and the language codes that
 * Lang reports for the current UI culture. The constructor clears the statics and registers the
 * game's assembly; a test may then override the document, and must do so before Helper.Init loads
 * it. GetText answers from the loaded document and gives null for a text it cannot find. Overrides
 * and the culture outlive a single call, so Dispose and the finally blocks put them back.
 */
using System.Globalization;
using Core.Model;
using Engine;

namespace Game.Tests.CoreChecks;

public sealed class TextTests : IDisposable
{
    private static readonly string[] Keys = { "win", "score", "move", "best_move", "time", "dialog_pause", "yes", "no", "wonderful", "automatic" };

    public TextTests()
    {
        GameStatics.ResetAll();
        // The packaged document lies in this assembly, and Helper.Init reads it through
        // TextResources.
        TextResources.AddAssembly(typeof(Helper).Assembly);
    }

    public void Dispose()
    {
        // Without this, a damaged document set by one test would still be served to the next.
        TextResources.ClearOverrides();
        GameStatics.ResetAll();
    }

    [Fact]
    public void The_packaged_document_has_english_words_for_every_key()
    {
        Helper.Init();
        foreach (var key in Keys)
        {
            var text = Helper.GetText(key);
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            Assert.Equal(text!.Trim(), text);
        }
        Assert.Equal("Yes", Helper.GetText("yes"));
        Assert.Equal("No", Helper.GetText("no"));
        Assert.Null(Helper.GetText("no_such_key"));
        Assert.Null(Helper.GetText(null!));
    }

    [Fact]
    public void Three_dialogs_starting_load_and_parse_the_document_once()
    {
        // The counter is not assumed to start at zero, so only the difference is checked. Three
        // calls to Init may add one read, and the node must stay the same object.
        int before = TextResources.ReadCount;
        Helper.Init();
        var node = Helper.Node;
        Helper.Init();
        Helper.Init();
        Assert.Equal(before + 1, TextResources.ReadCount);
        Assert.Same(node, Helper.Node);
        Assert.True(Helper.isCreated);
    }

    /// <summary>
    /// A document whose root is an object is accepted in silence, even if "en" is missing or holds
    /// values of the wrong kind; those texts are just null. Broken JSON, a root that is no object,
    /// empty text and no document at all are logged.
    /// </summary>
    [Theory]
    // A document in place of the packaged one; the texts of "wonderful" and "yes" it gives; whether it is logged.
    [InlineData("{\"en\":{\"yes\":\"Yes\",\"no\":\"No\"}}", null, "Yes", false)]
    [InlineData("{\"vi\":{\"wonderful\":\"Tuyệt vời\",\"yes\":\"Có\"}}", null, null, false)]
    [InlineData("{\"en\":{\"wonderful\":7,\"yes\":{\"a\":1}}}", null, null, false)]
    [InlineData("{\"en\":[\"yes\"]}", null, null, false)]
    [InlineData("{\"en\":{\"yes\":\"Yes\"", null, null, true)]
    [InlineData("[\"en\"]", null, null, true)]
    [InlineData("", null, null, true)]
    [InlineData(null, null, null, true)]
    public void A_damaged_or_missing_document_leaves_labels_blank_and_logs_once(string? document, string? wonderful, string? yes, bool logged)
    {
        TextResources.Override(Helper.ResourceName, document);
        using var log = new LogLines();
        Helper.Init();
        // The second call must not log the same failure again, which is why exactly one line is
        // expected below.
        Helper.Init();
        Assert.Equal(wonderful, Helper.GetText("wonderful"));
        Assert.Equal(yes, Helper.GetText("yes"));
        Assert.Equal(logged ? 1 : 0, log.Lines.Count);
        Assert.Equal("en", Helper.lang);
    }

    /// <summary>
    /// Hebrew and Indonesian get the older two-letter codes iw and in, not he and id, while their
    /// three-letter codes are the usual ones. The empty name stands for the invariant culture,
    /// which has to be reported as English.
    /// </summary>
    [Theory]
    // Culture name; two-letter and three-letter codes as reported.
    [InlineData("en-US", "en", "eng")]
    [InlineData("de-DE", "de", "deu")]
    [InlineData("vi-VN", "vi", "vie")]
    [InlineData("he-IL", "iw", "heb")]
    [InlineData("id-ID", "in", "ind")]
    [InlineData("nb-NO", "nb", "nob")]
    [InlineData("", "en", "eng")]
    public void The_desktop_language_is_reported_in_the_legacy_codes(string culture, string two, string three)
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
            Assert.Equal(two, Lang.GetLanguage());
            Assert.Equal(three, Lang.GetISO3Language());
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void A_culture_that_cannot_be_asked_reports_error()
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new BrokenCulture();
            Assert.Equal("Error", Lang.GetLanguage());
            Assert.Equal("Error", Lang.GetISO3Language());
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    /// <summary>
    /// A real culture underneath, so it can be set as the current one, but asking for either code
    /// throws. Lang has to catch that and answer "Error".
    /// </summary>
    private sealed class BrokenCulture() : CultureInfo("fr-FR")
    {
        public override string TwoLetterISOLanguageName => throw new InvalidOperationException("no locale service");
        public override string ThreeLetterISOLanguageName => throw new InvalidOperationException("no locale service");
    }
}
