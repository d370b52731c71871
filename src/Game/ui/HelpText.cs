/// <summary>One entry of the help page: a heading, a paragraph, or a pair (a control and what it
/// does, a word of the solver's and what it means).</summary>
public readonly record struct HelpEntry(HelpEntryKind Kind, string Text, string Meaning = "");

public enum HelpEntryKind { Heading, Paragraph, Pair }

/// <summary>One line of the page as it is shown: a heading, a line of a paragraph, or a line of a
/// pair's two columns (the left one only on a pair's first line).</summary>
public readonly record struct HelpLine(HelpEntryKind Kind, string Left, string Right = "");

/// <summary>
/// What the help page says: the rules, the controls of every input device (from the tables the
/// code acts on, <see cref="Controls"/>), the scoring in force (<see cref="Scoring"/>), and what
/// the solver's words mean (the texts the banner and the note show); and how it is cut into lines.
/// </summary>
public static class HelpText
{
    public static IReadOnlyList<HelpEntry> Entries()
    {
        var e = new List<HelpEntry>();
        void H(string t) => e.Add(new HelpEntry(HelpEntryKind.Heading, t));
        void P(string t) => e.Add(new HelpEntry(HelpEntryKind.Paragraph, t));
        void Pair(string a, string b) => e.Add(new HelpEntry(HelpEntryKind.Pair, a, b));

        H("The aim");
        P("Move all 52 cards onto the four foundations at the top right, one pile per suit, from the ace up to the king.");
        H("The rules");
        Pair("Dealing", "Play deals 28 cards to seven tableau piles, one to seven cards with the top card of each face up; "
            + "the other 24 make the stock. A new game over a game with moves asks first: it counts as a loss.");
        Pair("Tableau", "A face-up card goes on a card one rank higher of the other colour (a red 7 on a black 8), with "
            + "every card lying on it. Only a king, with its run, goes on an empty pile. A face-down card that is "
            + "uncovered turns face up.");
        Pair("Foundations", "Each starts with an ace and builds up in one suit: 2, 3, ... king.");
        Pair("Stock and waste", "A click on the stock turns its top card onto the waste (three with draw three, of which "
            + "only the top one plays). The empty stock takes the whole waste back, as often as you like.");
        Pair("Finishing", "When the stock and the waste are empty and every card is face up, the game offers to finish "
            + "by itself. Four full foundations win.");
        Pair("Undo", "Moves can be taken back one by one, back to the deal, and made again until a new move is made.");
        H("Controls");
        foreach (var (title, rows) in Controls.Sections)
        {
            e.Add(new HelpEntry(HelpEntryKind.Paragraph, title + ":"));
            foreach (var r in rows()) Pair(r.Input, r.Does);
        }
        H("Scoring");
        foreach (var line in Scoring.InForce(GameInfo.Mode, GameManager.Instance?.DrawCount ?? 1)) P(line);
        H("What the solver says");
        P("After every move the solver looks at the whole table in the background, face-down cards too: whether a "
            + "table can be won is a property of the cards, not of what has been seen. It only speaks on a proof.");
        Pair(LostBanner.LostText, "No sequence of moves wins from the table as it lies: the game is lost. The banner offers "
            + "to take moves back and a new game.");
        Pair(LostBanner.UndoToWinnable, "Takes moves back to the last table the solver knew could still be won.");
        Pair(SolverNote.NotChecked, "With Winnable deals on, the next proved deal was not found in time, so an ordinary "
            + "shuffle was dealt.");
        Pair("Hint", "Shows the moves the tableau offers; when it offers none, the next move of a solution the solver "
            + "found (a stock turn, a waste card, a foundation move), or that the game is lost.");
        return e;
    }

    /// <summary>Breaks text into lines of at most <paramref name="width"/> characters, between words.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && next.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line);
        return lines;
    }

    /// <summary>The page's lines: paragraphs at <paramref name="textWidth"/> characters, pairs in a
    /// left column of <paramref name="leftWidth"/> and a right one of <paramref name="rightWidth"/>,
    /// with an empty line before each heading but the first.</summary>
    public static List<HelpLine> Lines(IReadOnlyList<HelpEntry> entries, int textWidth, int leftWidth, int rightWidth)
    {
        var lines = new List<HelpLine>();
        foreach (var entry in entries)
        {
            switch (entry.Kind)
            {
                case HelpEntryKind.Heading:
                    if (lines.Count > 0) lines.Add(new HelpLine(HelpEntryKind.Paragraph, ""));
                    lines.Add(new HelpLine(HelpEntryKind.Heading, entry.Text));
                    break;
                case HelpEntryKind.Paragraph:
                    foreach (var l in Wrap(entry.Text, textWidth)) lines.Add(new HelpLine(HelpEntryKind.Paragraph, l));
                    break;
                default:
                    var left = Wrap(entry.Text, leftWidth);
                    var right = Wrap(entry.Meaning, rightWidth);
                    for (int k = 0; k < Math.Max(left.Count, right.Count); k++)
                        lines.Add(new HelpLine(HelpEntryKind.Pair, k < left.Count ? left[k] : "", k < right.Count ? right[k] : ""));
                    break;
            }
        }
        return lines;
    }
}
