using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>A label's text broken into lines that fit its width, whatever the text holds.</summary>
public class TextWrapTests
{
    // Every character 10 units wide: the widths below are counted in characters.
    private static float Width(ReadOnlySpan<char> text) => text.Length * 10f;

    [Theory]
    // What the exit dialog used to say on a full disk: the temporary file's path is one word
    // wider than the dialog, which ran off the window.
    [InlineData("Leave the game? It cannot be saved here: the last save did not reach the disk (No space left on device : '/home/someone/.local/share/solitaire/preferences.json.27868-32a41b11.tmp').", 360f)]
    [InlineData("Leave the game? It cannot be saved here: another copy of the game is using the data folder.", 360f)]
    [InlineData("preferences.json.20270104-080000-001.corrupt", 100f)]
    [InlineData("a\nvery-long-word-on-its-own-line\nb", 80f)]
    [InlineData("emoji 😀😀😀😀😀😀 in a word", 30f)]
    public void Every_line_fits_and_no_character_is_lost(string text, float width)
    {
        var lines = new List<string>();
        UiDrawer.WrapInto(lines, text, width, Width);

        Assert.All(lines, line => Assert.True(Width(line) <= width, $"\"{line}\" is wider than {width}"));
        Assert.All(lines, line => Assert.False(line.Length > 0 && char.IsLowSurrogate(line[0]), $"\"{line}\" begins inside a character"));
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void Words_are_kept_whole_where_they_fit_and_a_line_too_narrow_to_wrap_in_stays_one()
    {
        var lines = new List<string>();
        UiDrawer.WrapInto(lines, "It cannot be saved here: the disk is full.", 120f, Width);
        Assert.Equal(new[] { "It cannot be", "saved here:", "the disk is", "full." }, lines);

        UiDrawer.WrapInto(lines, "It cannot be saved here.", 15f, Width, narrowest: 20f);
        Assert.Equal(new[] { "It cannot be saved here." }, lines);
    }
}
