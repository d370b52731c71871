using Autoplay;
using static Game.Tests.Solver.SolverModels;

namespace Game.Tests.Solver;

/// <summary>
/// The parts of the check for cards shut in that go beyond "can this card ever be lifted": with
/// draw three a talon card is played only when the turns of three can bring it up, and a king
/// moves only where a pile can be empty. Each must call lost what is lost, and nothing that has a win.
/// </summary>
public class StuckCardTests
{
    private const string AllHearts = "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH";
    private const string AllSpades = "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS";

    // The two red jacks come first in the stock, the ten of clubs third. The nine of hearts can
    // leave only for a black ten (the eight of hearts lies under it, the ten of spades is home
    // with no red jack to come down onto), so only the ten of clubs can free it.
    private static readonly string[] JacksTableau =
    {
        "8H 9C | 9H", "KD | QS", "KH | QC", "KS | QH JC", "KC | QD JS", "10H",
    };

    private static readonly string[] JacksHome =
    {
        "AH 2H 3H 4H 5H 6H 7H", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D", "AC 2C 3C 4C 5C 6C 7C 8C", "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S",
    };

    /// <summary>Hand-laid tables: whether the check with every part finds a card shut in, and
    /// the verdict of a search that uses no check at all.</summary>
    public static TheoryData<string, SolverLayout, int, StuckRules, bool, SolveVerdict> Tables => new()
    {
        {
            // Turned in threes the ten of clubs is always the one on top, and it can go nowhere:
            // home waits for the nine of clubs under the nine of hearts, the tableau for a red
            // jack, and both lie under it in the talon for good.
            "draw three: the ten on top of the turn holds down the two jacks it needs",
            new() { Tableau = JacksTableau, Foundations = JacksHome, Stock = "10C JD JH" },
            3, StuckRules.TalonTurns, true, SolveVerdict.Lost
        },
        {
            // The same cards with the jack of hearts already on the waste: it goes onto the queen
            // of spades, and the ten follows it at the next turn.
            "draw three: the jack of hearts on the waste top instead",
            new() { Tableau = JacksTableau, Foundations = JacksHome, Stock = "10C JD", Waste = "JH" },
            3, StuckRules.TalonTurns, false, SolveVerdict.Winnable
        },
        {
            "draw one: the same stock turns up the jacks one by one",
            new() { Tableau = JacksTableau, Foundations = JacksHome, Stock = "10C JD JH" },
            1, StuckRules.TalonTurns, false, SolveVerdict.Winnable
        },
        {
            // Every pile's lowest card waits on a king: the tens under the kings go home only once
            // their king has moved, the queens at the bottom of the other piles are held down by
            // jacks that need a ten home or a black queen that lies under them or under a king.
            // A king moves only to an empty pile, and no pile can ever be emptied.
            "four kings on the cards they hold down, and no pile to go to",
            new()
            {
                Tableau = new[] { "10H | KS", "QC 10D | KC", "10S | KH", "10C | KD", "QS | JH", "QH | JS", "QD | JC" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H", "AD 2D 3D 4D 5D 6D 7D 8D 9D", "AC 2C 3C 4C 5C 6C 7C 8C 9C", "AS 2S 3S 4S 5S 6S 7S 8S 9S" },
                Stock = "JD",
            },
            1, StuckRules.KingsNeedRoom, true, SolveVerdict.Lost
        },
        {
            // The last pile empty instead, its two cards in the stock: the king of spades moves
            // there and the rest comes undone.
            "the same kings with one pile empty",
            new()
            {
                Tableau = new[] { "10H | KS", "QC 10D | KC", "10S | KH", "10C | KD", "QS | JH", "QH | JS" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H", "AD 2D 3D 4D 5D 6D 7D 8D 9D", "AC 2C 3C 4C 5C 6C 7C 8C 9C", "AS 2S 3S 4S 5S 6S 7S 8S 9S" },
                Stock = "JD QD JC",
            },
            1, StuckRules.KingsNeedRoom, false, SolveVerdict.Winnable
        },
        {
            // The spades in rising order: only every third comes up, and the hearts and diamonds
            // coming down from home to build on are what frees the rest. Nothing is shut in.
            "draw three: a stock that needs foundation cards brought down",
            new() { Foundations = new[] { AllHearts, "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD", "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC KC", "AS" }, Stock = "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S" },
            3, StuckRules.TalonTurns, false, SolveVerdict.Winnable
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_part_of_the_check_calls_lost_only_what_is_lost(string what, SolverLayout layout, int draw, StuckRules part, bool stuck, SolveVerdict verdict)
    {
        var t = Model(layout, draw);
        int card = t.StuckCard();
        Assert.True(stuck == card >= 0, $"{what}: {(card < 0 ? "none" : SearchTable.Name(card))} called stuck in\n{t}");
        // What the part finds, the check without it does not: it is that part that sees it.
        if (stuck) Assert.True(t.StuckCard(StuckRules.All & ~part) < 0, $"{what}: found without {part} as well");
        var plain = new global::Solver(new() { DeadEnds = false }).Solve(t, 200_000);
        Assert.True(verdict == plain.Verdict, $"{what}: the search without the check says {plain.Verdict}");
        Assert.Equal(verdict, new global::Solver().Solve(t, 200_000).Verdict);
    }

    /// <summary>
    /// Positions from random play of dealt games, in both modes: wherever a part of the check
    /// finds a card shut in that the check without it does not, a search that uses no check at
    /// all must find no win. Enough such positions must turn up for that to say something.
    /// </summary>
    [Theory]
    [InlineData(3, StuckRules.TalonTurns)]
    [InlineData(3, StuckRules.KingsNeedRoom)]
    [InlineData(1, StuckRules.KingsNeedRoom)]
    public void Where_a_part_finds_a_card_shut_in_a_full_search_finds_no_win(int draw, StuckRules part)
    {
        var random = new Random(draw * 100 + (int)part);
        var moves = new List<SearchMove>();
        var plain = new global::Solver(new() { DeadEnds = false, RoomyTable = false });
        int proved = 0;
        for (int game = 0; game < 600 && proved < 25; game++)
        {
            var t = SearchTable.FromDeal(DealShuffle.ForSeed(random.Next(1, 1_000_000)), draw);
            for (int step = 0; step < 300; step++)
            {
                if (!t.PlayRandomMove(random, moves, homeHalfTheTime: true)) break;
                if (t.StuckCard(StuckRules.All & ~part) >= 0) break;
                if (t.StuckCard() < 0) continue;
                var result = plain.Solve(t, 200_000);
                Assert.True(result.Verdict != SolveVerdict.Winnable, $"{SearchTable.Name(t.StuckCard())} called stuck by {part}, but this wins:\n{t}");
                if (result.Verdict == SolveVerdict.Lost) proved++;
                break;
            }
        }
        Assert.True(proved >= 25, $"only {proved} positions where {part} cut and a full search proved the loss");
    }
    /// <summary>Every choice of parts, none to all.</summary>
    private static readonly StuckRules[] EveryRules = Enumerable.Range(0, (int)StuckRules.All + 1).Select(r => (StuckRules)r).ToArray();

    /// <summary>Where the quick check and the plain one differ on a table, with any choice of
    /// parts, what each says; null where they agree on all. Counts the tables the plain one finds
    /// a card shut in with every part, and those it finds none in.</summary>
    private static string? Differ(SearchTable t, ref int stuck, ref int free)
    {
        foreach (var rules in EveryRules)
        {
            int quick = t.StuckCard(rules), plain = StuckCardReference.StuckCard(t, rules);
            if (quick != plain) return $"with {rules} the quick check says {SearchTable.Name(quick)}, the plain one {SearchTable.Name(plain)}, in\n{t}";
        }
        if (StuckCardReference.StuckCard(t) >= 0) stuck++;
        else free++;
        return null;
    }

    /// <summary>
    /// Random play of dealt games in both modes, now and then bringing a foundation card down or
    /// turning the stock over again as well: on every position on the way the quick check names
    /// the same card as the plain one (or none), whichever parts are asked. Play runs on past a
    /// card shut in, so tables with many stuck cards come too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_quick_check_says_what_the_plain_one_says_along_random_play(int draw)
    {
        var random = new Random(1800 + draw);
        var moves = new List<SearchMove>();
        int stuck = 0, free = 0;
        for (int game = 0; game < 150; game++)
        {
            var t = SearchTable.FromDeal(DealShuffle.ForSeed(random.Next(1, 1_000_000)), draw);
            for (int step = 0; step < 250; step++)
            {
                var fault = Differ(t, ref stuck, ref free);
                Assert.True(fault == null, $"game {game} step {step}: {fault}");
                if (!t.PlayRandomMove(random, moves, homeHalfTheTime: true)) break;
            }
        }
        // Both answers must turn up often for the comparison to say something.
        Assert.True(stuck >= 1000 && free >= 1000, $"{stuck} tables with a card shut in, {free} without");
    }

    /// <summary>
    /// The positions a search really asks the check of, on deals whose searches meet many cards
    /// shut in and many tables with none: there too the quick check says what the plain one says,
    /// with any choice of parts.
    /// </summary>
    [Theory]
    [InlineData(3, 316)]
    [InlineData(3, 294)]
    [InlineData(3, 56)]
    [InlineData(3, 11)]
    [InlineData(1, 46)]
    [InlineData(1, 39)]
    public void The_quick_check_says_what_the_plain_one_says_where_a_search_asks(int draw, int seed)
    {
        int stuck = 0, free = 0;
        string? fault = null;
        var solver = new global::Solver(new() { RoomyTable = false, DrawOneShare = 0 });
        solver.StuckChecked = t => fault ??= Differ(t, ref stuck, ref free);
        solver.Solve(SearchTable.FromDeal(DealShuffle.ForSeed(seed), draw), 60_000);
        Assert.True(fault == null, fault);
        Assert.True(stuck >= 20 && free >= 1000, $"{stuck} tables with a card shut in, {free} without");
    }
}
