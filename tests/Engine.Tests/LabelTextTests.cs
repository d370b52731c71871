/*
 * Checks that a UI label takes its text as a string or as a span of characters, and that
 * scene.Version moves when the text differs but not when the same text is set again. Both tests
 * write through SetText and read back through Text; the second also measures what the writes
 * allocate on this thread.
 */
using Engine;

namespace Engine.Tests;

public class LabelTextTests
{
    [Fact]
    public void Text_set_from_characters_reads_back_and_counts_as_a_change_only_when_it_differs()
    {
        var scene = new Scene();
        var label = scene.Ui.CreateElement("clock").AddComponent<Label>();

        long before = scene.Version;
        label.SetText("0 : 0 : 1".AsSpan());
        Assert.True(scene.Version > before);
        Assert.Equal("0 : 0 : 1", label.Text);

        before = scene.Version;
        label.SetText("0 : 0 : 1".AsSpan());
        label.Text = "0 : 0 : 1";
        Assert.Equal(before, scene.Version);

        label.SetText("0 : 0 : 2".AsSpan());
        Assert.Equal("0 : 0 : 2", label.Text);
        label.Text = "Score : 5";
        label.SetText("Score : 5".AsSpan());
        Assert.Equal("Score : 5", label.Text);
    }

    [Fact]
    public void A_text_that_changes_every_frame_allocates_nothing_until_it_is_read()
    {
        var scene = new Scene();
        var label = scene.Ui.CreateElement("clock").AddComponent<Label>();
        Span<char> buffer = stackalloc char[16];
        // One write before measuring keeps one-off costs of the first call out of the count.
        label.SetText("warm".AsSpan());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            i.TryFormat(buffer, out int n);
            label.SetText(buffer[..n]);
        }
        // Taken before Text is read, since that read may build a string.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("999", label.Text);
    }
}
