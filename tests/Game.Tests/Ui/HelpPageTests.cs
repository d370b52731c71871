/*
 * Checks the help page through a running game: how it opens, closes, scrolls and fits the window,
 * and which words it shows. Tests that look at the live page build a GameHarness, send keys or
 * clicks through it, step a frame, then read the page through the static Page property. Two tests
 * read GameScene.HelpLines directly instead, without opening the page. One test adds to the shared
 * Controls.Sections list and must take its entry out again.
 */
using Engine;
using Game.Tests.TableChecks;
using static Game.Tests.Ui.KeyboardPlayTests;

namespace Game.Tests.Ui;

public class HelpPageTests
{
    /// <summary>
    /// Read only after a GameHarness has been built in the same test; the ! merely silences the
    /// compiler, so an earlier read could hit a null.
    /// </summary>
    private static HelpPage Page => HelpPage.Instance!;

    private static string Shown(GameHarness h, int row)
    {
        // A row has one full-width text and a pair of column texts. Joining all three means
        // leftover text in the part a line does not use would spoil the match with Expected.
        var (full, left, right) = Page.rows[row];
        return (full.Text + left.Text + " " + right.Text).Trim();
    }

    private static string Expected(HelpLine line) => (line.Left + " " + line.Right).Trim();

    /// <summary>
    /// The opening way is compared by name in the test, while a closing way other than "close
    /// button" is passed to Hit as the key itself.
    /// </summary>
    public static TheoryData<string, string> Ways => new()
    {
        { "F1", "F1" }, { "F1", "Escape" }, { "menu", "close button" }, { "menu", "F1" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_page_opens_from_the_menu_and_F1_and_closes_by_Esc_F1_and_its_button(string open, string close)
    {
        var h = new GameHarness();
        if (open == "F1") Hit(h, "F1");
        else h.Click(SceneNames.ButtonHelp);
        h.Step();
        Assert.True(Page.IsShown);
        Assert.Equal("How to play", UiKit.Caption(h, "HelpTitle"));

        // Nothing behind it hears the keys meant for the game, and the table takes no click.
        Hit(h, "N H S M");
        h.TapAt(GameScene.StockPosition);
        // Half a second gives a deal, panel or dialog wrongly started by those inputs time to show
        // before the asserts.
        h.Run(0.5f);
        Assert.Empty(h.Table.listQuanBai);
        Assert.False(Uicontroler.Instance!.isShowPanelSetting);
        Assert.False(Solitaire.Dialogs.DialogExitGame.Instance!.isShow);

        switch (close)
        {
            case "close button": h.Click(SceneNames.HelpClose); break;
            default: Hit(h, close); break;
        }
        h.Step();
        Assert.False(Page.IsShown);
        // Esc closed the page only: the exit dialog did not open behind it.
        Assert.False(Solitaire.Dialogs.DialogExitGame.Instance!.isShow);
        // And the menu's keys reach the game again.
        Hit(h, "N ~0.3");
        // Without this, the empty table above could also mean that N never deals in this set-up.
        Assert.NotEmpty(h.Table.listQuanBai);
    }

    [Fact]
    public void Wheel_and_keys_scroll_the_page_line_by_line_and_page_by_page_within_its_ends()
    {
        var h = new GameHarness();
        Hit(h, "F1");
        h.Step();
        int rows = Page.rows.Count;
        Assert.True(Page.Lines.Count > 3 * rows, "the page is long enough to need scrolling");
        // Each entry starts from where the last one left the page. A page key moves rows - 1
        // lines, keeping one line in view: with 20 rows, PageDown goes from 2 to 21, PageUp
        // returns to 2, and the next PageUp would reach -17 but stops at 0.
        var steps = new (string Do, int Top)[]
        {
            ("Up", 0), ("Down", 1), ("Down", 2), ("wheel -1", 2 + HelpPage.WheelLines), ("wheel 1", 2),
            ("PageDown", 2 + rows - 1), ("PageUp", 2), ("PageUp", 0), ("End", Page.MaxTop), ("Down", Page.MaxTop),
            ("wheel -2", Page.MaxTop), ("Home", 0),
        };
        foreach (var (step, top) in steps)
        {
            if (step.StartsWith("wheel", StringComparison.Ordinal))
            {
                // "wheel " is six characters, so step[6..] leaves the signed number, such as -1; a
                // negative turn scrolls down.
                h.Scene.Input.TurnWheel(float.Parse(step[6..], System.Globalization.CultureInfo.InvariantCulture));
                h.Step();
            }
            else
            {
                Hit(h, step);
                h.Step();
            }
            Assert.Equal(top, Page.Top);
            // The rows show the page's lines from the top one on.
            for (int k = 0; k < rows; k++)
            {
                int i = top + k;
                Assert.Equal(i < Page.Lines.Count ? Expected(Page.Lines[i]) : "", Shown(h, k));
            }
        }
        // The last line can be read: at the end the last row shows it.
        Hit(h, "End");
        h.Step();
        // Together with the check of the rows above, this fixes MaxTop at Lines.Count - rows.
        Assert.Equal(Expected(Page.Lines[^1]), Shown(h, rows - 1));
    }

    [Fact]
    public void The_page_lists_every_control_of_the_tables_the_game_acts_on_the_scoring_in_force_and_the_solvers_words()
    {
        new GameHarness();
        var text = string.Join("\n", GameScene.HelpLines().Select(l => l.Left + " " + l.Right));
        // Turns line breaks and runs of blanks into single blanks, so a phrase wrapped as "takes a
        // point\noff" is still found.
        string Flat(string s) => string.Join(" ", s.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries));
        var flat = Flat(text);
        // Pairs are wrapped in two columns; their words come in the order of the rows, so look for
        // each control's name and the first words of what it does.
        foreach (var c in KeyboardControl.Commands) Assert.Contains(c.Keys, text);
        foreach (var b in PadBindings.All) Assert.Contains(PadBindings.Label(b.Button, PadStyle.Xbox), text);
        foreach (var r in Controls.Mouse.Concat(Controls.WindowKeys).Concat(KeyboardFocus.KeyTable)) Assert.Contains(r.Input, text);
        Assert.Contains($"onto a foundation earns {Scoring.Points(ScoringMode.Standard, MoveKind.ToFoundation)} points", flat);
        Assert.Contains("takes a point off", flat);
        Assert.Contains(Flat(LostBanner.LostText).Split(' ')[0], text);
        Assert.Contains(LostBanner.UndoToWinnable, text);
        Assert.Contains("not checked", flat);
    }

    [Theory]
    [InlineData(ScoringMode.Standard, 1, new[] { "scored Standard", "onto a foundation earns 5 points", "takes a point off", "under 100 moves (100)" })]
    [InlineData(ScoringMode.Vegas, 1, new[] { "scored Vegas", "A deal costs $ 52", "onto a tableau pile earns nothing", "gone through 1 time with draw 1" })]
    [InlineData(ScoringMode.Vegas, 3, new[] { "gone through 3 times with draw 3" })]
    [InlineData(ScoringMode.Off, 1, new[] { "scored Off", "No score is kept" })]
    public void The_page_tells_the_scoring_of_the_game_in_force(ScoringMode mode, int draw, string[] says)
    {
        var h = new GameHarness();
        // HelpLines takes no arguments, so the mode and draw count are set on the table before the
        // page opens.
        h.Table.ScoringOfGame = mode;
        h.Table.DrawCount = draw;
        Hit(h, "F1");
        h.Step();
        // Trimming drops the blank left by an empty column, so a phrase that runs over two lines
        // joins with exactly one blank.
        var flat = string.Join(" ", Page.Lines.Select(l => (l.Left + " " + l.Right).Trim()));
        foreach (var s in says) Assert.Contains(s, flat);
        // No other scoring's words.
        if (mode != ScoringMode.Vegas) Assert.DoesNotContain("$", flat);
        if (mode != ScoringMode.Standard) Assert.DoesNotContain("takes a point off", flat);
    }

    [Fact]
    public void A_device_added_to_the_controls_gets_its_own_section_on_the_page()
    {
        // Held in a variable so that Remove gets an equal tuple, with the same delegate in it.
        var section = ("Drawing tablet", (Func<IReadOnlyList<ControlRow>>)(static () => new[] { new ControlRow("Pen tap", "press the ringed control") }));
        Controls.Sections.Add(section);
        try
        {
            var lines = GameScene.HelpLines();
            Assert.Contains(lines, l => l.Left == "Drawing tablet:");
            Assert.Contains(lines, l => l.Left == "Pen tap" && l.Right.StartsWith("press the ringed", StringComparison.Ordinal));
        }
        finally
        {
            // The list is static: an entry left behind after a failed assert would appear on the
            // help page in later tests.
            Controls.Sections.Remove(section);
        }
    }

    [Theory]
    [InlineData(640, 400)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1200)]
    public void The_page_fits_the_window_and_its_text_stays_readable_at_every_size(int width, int height)
    {
        var h = new GameHarness();
        h.Scene.Camera.Viewport = new RectF(0, 0, width, height);
        Hit(h, "F1");
        h.Step();
        var panel = UiKit.Rect(h, SceneNames.PanelHelp + "Panel").CanvasRect;
        var canvas = h.Scene.Ui.Size;
        // Both sizes are in canvas units, not pixels, and Y grows upward, so Top is the larger
        // edge.
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= canvas.X && panel.Top <= canvas.Y, $"{panel} leaves the canvas {canvas}");
        // The smallest window still draws the page's text at 11 pixels or more.
        Assert.True(GameScene.HelpFont * h.Scene.Ui.Scale >= 11f, $"text at {GameScene.HelpFont * h.Scene.Ui.Scale} px");
        // No line is longer than its column holds, so the drawer never wraps a row over the next.
        foreach (var line in Page.Lines)
        {
            // A pair shares the row with its right column and gets the narrower left limit; other
            // kinds may use the full text width.
            int left = line.Kind == HelpEntryKind.Pair ? GameScene.HelpLeftChars : GameScene.HelpTextChars;
            Assert.True(line.Left.Length <= left, $"'{line.Left}' is over {left} characters");
            Assert.True(line.Right.Length <= GameScene.HelpRightChars, $"'{line.Right}' is over {GameScene.HelpRightChars} characters");
        }
    }
}
