/*
 * Checks how loading treats saved games that are damaged, and the nearby cases that must still
 * load. The helpers start from one legal table, written as thirteen pile strings, and alter it:
 * With replaces a whole pile, StockWhere edits the stock's records, and Tableau moves stock cards
 * into tableau piles. Each row of Impossible pairs such a builder with the fault expected; its
 * theory restores the legal table first and loads the damaged one over it, so that an unwanted
 * change can be seen. The remaining tests cover what is tolerated: an extra field, fields that
 * contradict the card id, and a bad scoreboard beside a good table.
 */
using System.Numerics;
using Engine;
using Game.Tests.CoreChecks;
using static Game.Tests.Save.SavedTable;

namespace Game.Tests.Save;

/// <summary>
/// A saved game is read whole before the table is touched. One that play could never have left
/// (edited by hand, damaged on the disk, written by something else) is refused with one line
/// naming its first fault, and the table, the scoreboard and the store stay as they were.
/// </summary>
public sealed class ImpossibleSaveTests
{
    private static readonly Vector2 F1 = new(2.59f, 2.81f);
    private static readonly Vector2 Waste13 = new(5.58f, 0.9f);

    /// <summary>A legal table: a face-down 9 of clubs under the 7 of diamonds and the 6 of
    /// spades on pile 1, hearts ace to 3 on the first foundation, three spades on the waste,
    /// everything else in the stock. Pile 1 is index 0.</summary>
    private static string[] Legal() => Complete(new[]
    {
        Pile(Record(-7.11f, 2.81f, false, 34, 1, 1), Run(Record(-7.11f, 2.51f, true, 19, 2, 1), Record(-7.11f, 2.21f, true, 44, 3, 1))),
        "", "", "", "", "", "",
        Stack(Foundation(1), F1, true, 0, 1, 2),
        "", "", "", "",
        Stack(Waste, Waste13, true, 39, 40, 41),
    });

    /// <summary>
    /// Takes the pile number as the saved game counts it, from 1, so pile 13 is index 12. Legal
    /// builds a new array on each call, so a row can change its own without touching another row's.
    /// </summary>
    private static string[] With(int pile, string text)
    {
        var p = Legal();
        p[pile - 1] = text;
        return p;
    }

    /// <summary>The legal table with the stock's records changed one by one.</summary>
    private static string[] StockWhere(Func<string[], string[]> change)
    {
        var p = Legal();
        // The stock holds single cards only, so splitting at '@' gives one record per card. The
        // legal stock has 52 - 9 = 43 records; skipping 10 of them leaves 42 cards in all.
        p[Stock - 1] = Pile(change(p[Stock - 1].Split('@')));
        return p;
    }

    /// <summary>
    /// Tableau piles stand 1.37 apart from x -7.11, so pile 2 lies at -5.74. Face-down cards share
    /// one height and drawing order 1, which is enough where the expected fault is about something
    /// else.
    /// </summary>
    private static string Down(int id, int pile) => Record(-7.11f + (pile - 1) * 1.37f, 2.81f, false, id, 1, pile);
    private static string Up(int id, int pile, float y = 2.51f) => Record(-7.11f + (pile - 1) * 1.37f, y, true, id, 2, pile);

    /// <summary>The legal table with tableau piles laid from the stock's cards: in each, all but
    /// the last card face down, the last face up.</summary>
    private static string[] Tableau(params (int Pile, int[] Ids)[] piles)
    {
        // The ids must be stock cards: 19, 34 and 44 stay on pile 1 and would be saved twice,
        // which is why the rows skip 19. The face-down 34 there also counts, so four piles of
        // seven cards give 4 x 6 + 1 = 25 face-down cards.
        var taken = piles.SelectMany(p => p.Ids).ToHashSet();
        // Field 4 of a record, counted from 0, is the card id. Cards leave the stock before they
        // are laid, which keeps the total at 52.
        var table = StockWhere(s => s.Where(r => !taken.Contains(int.Parse(r.Split(',')[4]))).ToArray());
        foreach (var (pile, ids) in piles)
        {
            // The slice needs at least one id. Ids 3 to 10 give seven face-down cards, 3 to 9,
            // under a face-up 10.
            table[pile - 1] = Pile(ids[..^1].Select(id => Down(id, pile)).Append(Up(ids[^1], pile)).ToArray());
        }
        return table;
    }

    /// <summary>A stock without the given card (which a row puts somewhere else).</summary>
    private static string[] Without(string[] stock, int id) => stock.Where(r => r.Split(',')[4] != id.ToString()).ToArray();

    /// <summary>
    /// A row holds a name, a function that builds the piles and a piece of the expected message.
    /// Ids run by suit in thirteens, hearts from 0, diamonds from 13, clubs from 26 and spades from
    /// 39, so 44 is 39 + 5, the 6 of spades. Messages number records from 1, through '@' and '$'
    /// alike. A row that swaps a card puts the displaced one into the stock, so that the total
    /// stays 52 and the count is not the fault found. Stock records carry pile code 14, though the
    /// stock is saved as pile 12.
    /// </summary>
    public static TheoryData<string, Func<string[]>, string> Impossible => new()
    {
        { "a card twice", () => With(Waste, Stack(Waste, Waste13, true, 39, 40, 41, 1)), "pile 13, record 4: the 2 of hearts is saved twice (also in pile 8)" },
        { "53 cards", () => StockWhere(s => s.Append(s[0]).ToArray()), "is saved twice" },
        { "42 cards", () => StockWhere(s => s.Skip(10).ToArray()), "it holds 42 of the 52 cards" },
        { "a foundation out of order", () => With(Foundation(1), Stack(Foundation(1), F1, true, 0, 2, 1)), "pile 8, record 2: the 3 of hearts cannot be card 2 of a foundation" },
        {
            "a foundation of mixed suits",
            () =>
            {
                // Cards 14 and 1 change places, the 2 of diamonds for the 2 of hearts. The ranks
                // still run ace, 2, 3, so only the suit is wrong.
                var p = StockWhere(s => Without(s, 14).Append(Record(7.06f, 0.9f, false, 1, 30, 14)).ToArray());
                p[Foundation(1) - 1] = Stack(Foundation(1), F1, true, 0, 14, 2);
                return p;
            },
            "pile 8, record 2: the 2 of diamonds is not of the suit of the foundation's ace"
        },
        {
            "a run out of sequence",
            () =>
            {
                // Card 45, the 7 of spades, changes places with 44. Black on red is right, so the
                // row fails on rank alone: a 7 on a 7.
                var p = StockWhere(s => Without(s, 45).Append(Record(7.06f, 0.9f, false, 44, 30, 14)).ToArray());
                p[0] = Pile(Down(34, 1), Run(Up(19, 1), Up(45, 1, 2.21f)));
                return p;
            },
            "pile 1, record 3: the 7 of spades cannot lie on the 7 of diamonds"
        },
        {
            "a run of one colour",
            () =>
            {
                // Card 18 is 13 + 5, the 6 of diamonds: one rank below the 7 as it should be, but
                // red on red.
                var p = StockWhere(s => Without(s, 18).Append(Record(7.06f, 0.9f, false, 44, 30, 14)).ToArray());
                p[0] = Pile(Down(34, 1), Run(Up(19, 1), Up(18, 1, 2.21f)));
                return p;
            },
            "the 6 of diamonds cannot lie on the 7 of diamonds"
        },
        {
            "a face-down card on a face-up one",
            () =>
            {
                // Nothing takes the place of card 20 in the stock, because pile 1 keeps its three
                // cards and gains this one as a fourth.
                var p = StockWhere(s => Without(s, 20).ToArray());
                p[0] = Pile(Down(34, 1), Run(Up(19, 1), Up(44, 1, 2.21f)), Down(20, 1));
                return p;
            },
            "pile 1, record 4: the face-down 8 of diamonds lies on the face-up 6 of spades"
        },
        {
            "a run on a face-down card",
            () => With(1, Pile(Run(Down(34, 1), Up(19, 1), Up(44, 1, 2.21f)))),
            "pile 1, record 2: the 7 of diamonds lies on the face-down 9 of clubs"
        },
        {
            "a second face-up entry",
            () => With(1, Pile(Down(34, 1), Up(19, 1), Up(44, 1, 2.21f))),
            "the 6 of spades lies on the 7 of diamonds without being part of its run"
        },
        {
            "a rank field that contradicts the card id",
            () =>
            {
                // The ten of diamonds written as the four of hearts, on the hearts ace to three.
                var p = StockWhere(s => Without(s, 22).ToArray());
                // Only the written rank and suit change; the id stays 22. Going by the text, a 4
                // of hearts would follow the 3, so the refusal shows that the id decides which
                // card it is.
                p[Foundation(1) - 1] += "@" + Record(F1.X, F1.Y, true, 22, 4, 8).Replace(",10,22,ro,", ",4,22,co,");
                return p;
            },
            "pile 8, record 4: the 10 of diamonds cannot be card 4 of a foundation"
        },
        {
            "a pile field that names another pile",
            () => StockWhere(s => s.Select((r, k) => k == 3 ? r.Replace(",14,", ",13,") : r).ToArray()),
            "pile 12, record 4:"
        },
        // Play builds no pile past 19 cards: the deal leaves at most 6 face down in one pile and
        // 21 in the tableau, and play never turns a card face down again.
        { "a tableau pile of 30 cards", () => Tableau((7, Enumerable.Range(3, 31).Where(id => id != 19).ToArray())), "pile 7 holds 29 face-down cards of 30" },
        { "seven face-down cards in a pile", () => Tableau((7, Enumerable.Range(3, 8).ToArray())), "pile 7 holds 7 face-down cards of 8" },
        {
            "more face-down cards in the tableau than a deal gives",
            () => Tableau((4, new[] { 3, 4, 5, 6, 7, 8, 9 }), (5, new[] { 10, 11, 12, 13, 14, 15, 16 }),
                (6, new[] { 17, 18, 20, 21, 22, 23, 24 }), (7, new[] { 25, 26, 27, 28, 29, 30, 31 })),
            "the tableau holds 25 face-down cards by pile 7, more than the 21 a deal gives it"
        },
        { "a run on the waste", () => With(Waste, Pile(Record(Waste13.X, Waste13.Y, true, 39, 1, 13), Run(Record(Waste13.X, Waste13.Y, true, 40, 2, 13), Record(Waste13.X, Waste13.Y, true, 41, 3, 13)))), "pile 13, record 3: the 3 of spades lies on another card in a pile of single cards" },
        // Fields that do not say what they stand for are damage, not values to guess.
        { "a rank word", () => With(Foundation(1), Stack(Foundation(1), F1, true, 0, 1, 2).Replace(",3,2,co,", ",three,2,co,")), "pile 8, record 3: its rank \"three\" is not a whole number" },
        { "a truth word", () => With(Waste, Stack(Waste, Waste13, true, 39, 40, 41).Replace("True,2,40", "yes,2,40")), "pile 13, record 2: its face \"yes\" is not True or False" },
        { "an empty field", () => With(Waste, Stack(Waste, Waste13, true, 39, 40, 41).Replace(",bich,3,13,", ",bich,,13,")), "pile 13, record 3: its drawing order \"\" is not a whole number" },
        { "a huge order", () => With(Waste, Stack(Waste, Waste13, true, 39, 40, 41).Replace(",bich,1,13,", ",bich,99999999999,13,")), "pile 13, record 1: its drawing order \"99999999999\" is not a whole number" },
        { "a suit that is no suit", () => With(Waste, Stack(Waste, Waste13, true, 39, 40, 41).Replace(",bich,1,13,", ",spades,1,13,")), "its suit \"spades\" is not a suit" },
        { "a colour word", () => With(Waste, Stack(Waste, Waste13, true, 39, 40, 41).Replace(",1,13,False", ",1,13,black")), "its colour \"black\" is not True or False" },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void An_impossible_saved_game_is_refused_and_nothing_changes(string what, Func<string[]> piles, string fault)
    {
        var h = new GameHarness();
        // These counters differ from the ones written with the damaged piles, which are in range
        // themselves, so counters taken from a refused save would show.
        Restore(h, Legal(), "0,1,2,30,4");
        h.Step();
        var table = Snapshot(h.Table);
        // Inactive cards are included, so cards that a refused load created and left hidden would
        // be noticed.
        var cards = h.Scene.FindAll<QuanBai>(includeInactive: true);
        var info = GameInfo.Instance!;
        var counters = (info.hour, info.minute, info.second, info.score, info.move);
        var damaged = piles();
        Write(damaged, "0,9,9,90,9");
        // Opened after the legal restore and the write, so that it collects only what LoadGame
        // logs.
        using var log = new LogLines();

        h.Table.LoadGame();

        AssertSame(table, Snapshot(h.Table));
        Assert.Equal(cards, h.Scene.FindAll<QuanBai>(includeInactive: true));
        Assert.Equal(counters, (info.hour, info.minute, info.second, info.score, info.move));
        Assert.Equal(damaged, Read());
        // A second line fails the test too, so a table with several faults must still be reported
        // once.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("The saved game was not restored: ", line);
        Assert.True(line.Contains(fault, StringComparison.Ordinal), $"{what}: {line}");
    }

    [Fact]
    public void The_legal_table_and_a_record_with_a_tenth_field_restore()
    {
        var h = new GameHarness();
        var piles = Legal();
        // The waste string ends with card 41's record, which has nine fields, so this text becomes
        // its tenth.
        piles[Waste - 1] += ",left by a later version";
        using var log = new LogLines();
        Restore(h, piles);

        Assert.Empty(log.Lines);
        Assert.Equal(52, Snapshot(h.Table).Count);
        Assert.Equal(new[] { 39, 40, 41 }, h.Table.listMo.Select(o => o.GetComponent<QuanBai>()!.id));
    }

    [Fact]
    public void A_rank_suit_or_colour_that_disagrees_with_the_card_id_is_taken_from_the_id_with_one_line()
    {
        var h = new GameHarness();
        var piles = Legal();
        // The seven of diamonds written as a black seven of spades, the six of spades as a red five.
        piles[0] = piles[0].Replace(",7,19,ro,2,1,True", ",7,19,bich,2,1,False").Replace(",6,44,bich,3,1,False", ",5,44,bich,3,1,True");
        using var log = new LogLines();
        Restore(h, piles);

        var seven = h.Table.list1[^1].GetComponent<QuanBai>()!;
        // The six belongs to the seven's run, so it hangs under the seven as a child and is no
        // entry of list1.
        var six = h.Table.list1[^1].Transform.GetChild(0).Owner.GetComponent<QuanBai>()!;
        Assert.Equal((7, "ro", true), (seven.thutu, seven.nameQuanBai, seven.isQuanDo));
        Assert.Equal((6, "bich", false), (six.thutu, six.nameQuanBai, six.isQuanDo));
        // Two cards are corrected but one line is logged, giving their count and the place of the
        // first.
        var line = Assert.Single(log.Lines);
        Assert.Contains("2 card(s)", line);
        Assert.Contains("pile 1, record 2: card 19", line);
    }

    /// <summary>
    /// The fields are hour, minute, second, score and move count. A field may be out of range, not
    /// a number, or missing.
    /// </summary>
    public static TheoryData<string, string> DamagedInfo => new()
    {
        { "-5,0,0,10,3", "its hour -5 is out of range" },
        { "0,60,0,10,3", "its minute 60 is out of range" },
        { "0,0,75,10,3", "its second 75 is out of range" },
        { "0,1,2,-40,3", "its score -40 is out of range" },
        { "0,1,2,40,-3", "its move count -3 is out of range" },
        { "0,1,x,40,3", "its second \"x\" is not a whole number" },
        { "1,2,3", "it has 3 of the 5 fields" },
    };

    [Theory]
    [MemberData(nameof(DamagedInfo))]
    public void A_scoreboard_out_of_range_is_refused_and_the_table_restores_with_counters_at_nothing(string saved, string fault)
    {
        var h = new GameHarness();
        using var log = new LogLines();
        Restore(h, Legal(), saved);

        var info = GameInfo.Instance!;
        Assert.Equal(52, Snapshot(h.Table).Count);
        // One bad field discards all five: from "0,1,2,-40,3" the minute 1 and second 2 are
        // dropped as well.
        Assert.Equal((0, 0, 0, 0, 0), (info.hour, info.minute, info.second, info.score, info.move));
        var line = Assert.Single(log.Lines);
        Assert.Contains(fault, line);
        // The clock must still run from the zeroed counters, and the label must follow it.
        h.Run(1f);
        Assert.Equal((0, 0, 1), (info.hour, info.minute, info.second));
        Assert.Equal("00 : 00 : 01", h.Scene.Find(SceneNames.TextTime)!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_sound_scoreboard_restores_as_saved_with_no_line()
    {
        var h = new GameHarness();
        using var log = new LogLines();
        // Takes minute and second at 59, the last value before the refused 60. No time is run
        // before the comparison, so nothing rolls over.
        Restore(h, Legal(), "1,59,59,40,17");
        var info = GameInfo.Instance!;
        Assert.Equal((1, 59, 59, 40, 17), (info.hour, info.minute, info.second, info.score, info.move));
        Assert.Empty(log.Lines);
    }
}
