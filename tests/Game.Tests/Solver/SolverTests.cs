using Autoplay;
using static Game.Tests.Solver.SolverModels;

namespace Game.Tests.Solver;

/// <summary>A hand-laid table pile by pile, written out in the table fixture's one-line form.</summary>
public sealed class SolverLayout
{
    public string[] Tableau { get; init; } = Array.Empty<string>();

    public string[] Foundations { get; init; } = Array.Empty<string>();

    public string Stock { get; init; } = "";

    public string Waste { get; init; } = "";

    public override string ToString()
    {
        var parts = new List<string>();
        for (int k = 0; k < Tableau.Length; k++) if (Tableau[k].Length > 0) parts.Add($"t{k + 1}={Tableau[k]}");
        for (int k = 0; k < Foundations.Length; k++) if (Foundations[k].Length > 0) parts.Add($"f{k + 1}={Foundations[k]}");
        if (Stock.Length > 0) parts.Add("s=" + Stock);
        if (Waste.Length > 0) parts.Add("w=" + Waste);
        return string.Join("; ", parts);
    }
}

/// <summary>What the solver tests share: a hand-laid table read as the solver reads the game's,
/// and a winning line played out on the model.</summary>
public static class SolverModels
{
    /// <summary>The search table of a hand-laid table, read through the saved game's pile strings
    /// as the game hands them over.</summary>
    public static SearchTable Model(SolverLayout layout, int draw)
    {
        var t = TableFixture.Build(new GameHarness(), layout.ToString());
        var model = SearchTable.FromSavedPiles(t.Table.BuildSavedPiles(), draw, out var why);
        Assert.True(model != null, why);
        return model!;
    }

    /// <summary>Plays the moves on a copy of <paramref name="start"/>, each legal when it comes,
    /// and asserts they win; <paramref name="what"/> starts each failure's text.</summary>
    public static void AssertWinsOnTheModel(SearchTable start, IReadOnlyList<SearchMove> moves, string what = "")
    {
        var t = start.Clone();
        foreach (var move in moves)
        {
            Assert.True(t.IsLegal(move), $"{what}{move} is not legal in\n{t}");
            var m = move;
            t.Apply(ref m);
        }
        Assert.True(t.IsWon, $"{what}the moves end in\n{t}");
    }
}

public class SolverTests
{
    private const string AllHearts = "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH";
    private const string AllDiamonds = "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD";
    private const string AllClubs = "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC KC";

    public static TheoryData<string, SolverLayout, int, SolveVerdict, string?> Positions => new()
    {
        {
            // Only a stock turn stands between the table and the win.
            "one turn and one move from a win",
            new() { Foundations = new[] { AllHearts, AllDiamonds, AllClubs, "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS" }, Stock = "KS" },
            1, SolveVerdict.Winnable, "stock, KS waste->home"
        },
        {
            // The queen of hearts lies on both black kings and on the jack it would follow home:
            // it can go nowhere, so neither can anything under it.
            "a proved loss: two kings buried under a queen that needs them",
            new()
            {
                Tableau = new[] { "KS KC JH | QH" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H", AllDiamonds, "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC", "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS" },
                Stock = "KH",
            },
            1, SolveVerdict.Lost, null
        },
        {
            // The two of spades lies at the bottom of the waste, the king on top.
            "the card needed lies under the whole waste: a recycle",
            new() { Foundations = new[] { AllHearts, AllDiamonds, AllClubs, "AS" }, Waste = "2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS" },
            1, SolveVerdict.Winnable, null
        },
        {
            // Turned in threes the spades come up two, three, four, then five, six, seven...
            "draw three: every turn of three shows the next spade",
            new() { Foundations = new[] { AllHearts, AllDiamonds, AllClubs, "AS" }, Stock = "JS QS KS 8S 9S 10S 5S 6S 7S 2S 3S 4S" },
            3, SolveVerdict.Winnable, null
        },
        {
            // ...but in rising order only the fourth, seventh, tenth and king ever show: the
            // spades can only be had by bringing hearts and diamonds down from their foundations
            // to build on.
            "draw three: the same spades in rising order need cards back from the foundations",
            new() { Foundations = new[] { AllHearts, AllDiamonds, AllClubs, "AS" }, Stock = "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S" },
            3, SolveVerdict.Winnable, "+home->pile"
        },
        {
            // With draw one any order of the stock comes out by turning alone.
            "draw one: the rising order is no obstacle",
            new() { Foundations = new[] { AllHearts, AllDiamonds, AllClubs, "AS" }, Stock = "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S" },
            1, SolveVerdict.Winnable, "-home->pile"
        },
        {
            // The five of clubs must leave before the four under it can go home; the red six
            // it fits on is turned up only by moving the black seven... onto the eight of hearts.
            "a tableau that needs a run moved to turn up the card underneath",
            new()
            {
                Tableau = new[] { "4C 6H | 7C", "8H", "5C" },
                Foundations = new[] { "AH 2H 3H 4H 5H", AllDiamonds, "AC 2C 3C", "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS" },
                Stock = "KH QH JH 10H 9H KC QC JC 10C 9C 8C 7H 6C",
            },
            1, SolveVerdict.Winnable, null
        },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Small_positions_get_their_known_answer(string what, SolverLayout layout, int draw, SolveVerdict expected, string? moves)
    {
        var start = Model(layout, draw);
        var result = new global::Solver().Solve(start);
        Assert.True(expected == result.Verdict, $"{what}: {result.Verdict} {string.Join(", ", result.Moves)}");
        if (expected == SolveVerdict.Winnable)
        {
            AssertWinsOnTheModel(start, result.Moves);
            var said = string.Join(", ", result.Moves);
            // "+text" / "-text": the solution must / must not hold a move with that text.
            if (moves?.StartsWith('+') == true) Assert.Contains(moves[1..], said);
            else if (moves?.StartsWith('-') == true) Assert.DoesNotContain(moves[1..], said);
            else if (moves != null) Assert.Equal(moves, said);
        }
        else
        {
            Assert.Empty(result.Moves);
        }
    }

    [Fact]
    public void A_budget_too_small_to_decide_says_unknown_never_lost()
    {
        var start = Model(new()
        {
            Tableau = new[] { "KS KC JH | QH" },
            Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H", AllDiamonds, "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC", "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS" },
            Stock = "KH",
        }, 1);
        // Without the check for cards shut in, which settles this table at a glance, the loss is
        // proved only by searching every position.
        // Only the full search here: the quick tries before it spend a share of the budget
        // that depends on the budget, so one short of the whole would not be one short for it.
        var full = new global::Solver(new() { DeadEnds = false, StreamlineShare = 0 }).Solve(start);
        Assert.Equal(SolveVerdict.Lost, full.Verdict);
        Assert.True(full.Positions > 1);
        var cut = new global::Solver(new() { DeadEnds = false, StreamlineShare = 0 }).Solve(start, budget: full.Positions - 1);
        Assert.Equal(SolveVerdict.Unknown, cut.Verdict);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Solutions_of_dealt_games_replay_move_by_move_to_four_full_foundations(int draw)
    {
        var solver = new global::Solver();
        int won = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            var start = SearchTable.FromDeal(DealShuffle.ForSeed(seed), draw);
            var result = solver.Solve(start, 200_000);
            if (result.Verdict != SolveVerdict.Winnable) continue;
            won++;
            AssertWinsOnTheModel(start, result.Moves);
        }
        Assert.True(won >= 6, $"only {won} of 12 deals solved");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void The_shuffle_for_a_seed_is_the_deal_the_table_makes(int seed)
    {
        var d = new Driver(seed);
        d.StartFirstGame();
        var dealt = SearchTable.FromSavedPiles(d.Table.BuildSavedPiles(), 1, out var why);
        Assert.True(dealt != null, why);
        var expected = SearchTable.FromDeal(DealShuffle.ForSeed(seed), 1);
        Assert.Equal(expected.ToString(), dealt!.ToString());
        Assert.Equal(expected.Key(), dealt.Key());
    }

    [Fact]
    public void The_position_key_ignores_the_order_of_the_piles_but_not_a_card_turned_up()
    {
        var a = Model(new() { Tableau = new[] { "5S | 9H", "", "KD QC" }, Foundations = new[] { AllClubs.Replace(" QC KC", "") }, Stock = string.Join(' ', Rest("5S 9H KD QC " + AllClubs.Replace(" QC KC", ""))) }, 3);
        var b = Model(new() { Tableau = new[] { "KD QC", "5S | 9H" }, Foundations = new[] { AllClubs.Replace(" QC KC", "") }, Stock = string.Join(' ', Rest("5S 9H KD QC " + AllClubs.Replace(" QC KC", ""))) }, 3);
        Assert.Equal(a.Key(), b.Key());
        var c = Model(new() { Tableau = new[] { "KD QC", "| 5S 9H" }, Foundations = new[] { AllClubs.Replace(" QC KC", "") }, Stock = string.Join(' ', Rest("5S 9H KD QC " + AllClubs.Replace(" QC KC", ""))) }, 3);
        Assert.NotEqual(a.Key(), c.Key());
    }

    /// <summary>Hand-laid tableaus (every other card in the stock) and the card the check names
    /// first (the lowest card of the first pile it finds shut in), or none.</summary>
    public static TheoryData<string, string[], string?> Shut => new()
    {
        // The queen needs a black king or the jack of hearts home: all three lie under her.
        { "a queen on both kings she could go to and the jack she follows home", new[] { "KS KC JH | QH" }, "KS" },
        // Neither nine can go home (a two of its suit lies under the other) nor onto a ten (the
        // four tens lie under the other nine): each waits for the other.
        { "two nines, each on what the other needs", new[] { "2H 10S 10C | 9S", "2S 10H 10D | 9H" }, "2H" },
        // The eight of hearts cannot leave alone (the ace of hearts and the other black nine lie
        // under it), but it can ride on the nine of spades, which goes to a red ten from the stock.
        { "a card that leaves riding on a run", new[] { "9C AH | 9S 8H" }, null },
        // The same with the two red tens under the nine as well: nothing gets out.
        { "the run has nowhere to go either", new[] { "10H 10D 9C AH | 9S 8H" }, "10H" },
        // The ten of spades can go only to the jack of hearts (a lower spade lies under it), but
        // the jack of hearts, in the stock, could only come down onto a black queen, and both lie
        // face down under the jack of diamonds that the ten holds down.
        { "a card whose only place is a stock card that can never come onto the tableau", new[] { "QC QS 9S | JD 10S" }, "QC" },
        // A king needs no card: it can always wait for an empty pile.
        { "a king over the queen of its own suit", new[] { "QH | KH" }, null },
    };

    [Theory]
    [MemberData(nameof(Shut))]
    public void A_card_shut_in_for_good_is_found_and_one_that_can_get_out_is_not(string what, string[] tableau, string? stuck)
    {
        var named = string.Join(' ', tableau).Replace("|", " ");
        var t = Model(new() { Tableau = tableau, Stock = string.Join(' ', Rest(named)) }, 1);
        int card = t.StuckCard();
        Assert.True((stuck == null ? -1 : TableFixture.Id(stuck)) == card, $"{what}: {(card < 0 ? "none" : SearchTable.Name(card))}");
        if (stuck != null) Assert.Equal(SolveVerdict.Lost, new global::Solver().Solve(t).Verdict);
    }

    /// <summary>Whatever the check calls stuck must be stuck: along the winning lines of dealt
    /// games, found by a search that does not use it, it never finds a card shut in.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void No_card_is_called_shut_in_anywhere_along_a_winning_line(int draw)
    {
        int lines = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            var start = SearchTable.FromDeal(DealShuffle.ForSeed(seed), draw);
            var result = new global::Solver(new() { DeadEnds = false }).Solve(start, 100_000);
            if (result.Verdict != SolveVerdict.Winnable) continue;
            lines++;
            var t = start.Clone();
            foreach (var move in result.Moves)
            {
                int stuck = t.StuckCard();
                Assert.True(stuck < 0, $"seed {seed}: {SearchTable.Name(stuck)} called stuck before {move} in\n{t}");
                var m = move;
                t.Apply(ref m);
            }
        }
        Assert.True(lines >= 20, $"only {lines} winning lines");
    }

    /// <summary>Every card not named, so that a hand-laid table holds all 52.</summary>
    private static IEnumerable<string> Rest(string named)
    {
        var used = named.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(TableFixture.Id).ToHashSet();
        return Enumerable.Range(0, 52).Where(id => !used.Contains(id)).Select(TableFixture.Code);
    }

    [Fact]
    public void Legal_moves_follow_the_table_rules_and_taking_one_back_restores_the_position()
    {
        var start = Model(new()
        {
            Tableau = new[] { "4D | 8H 7C", "9S", "", "JD | 6D" },
            Foundations = new[] { "AH", "", "AC 2C 3C 4C 5C" },
            Waste = "KS",
            Stock = string.Join(' ', Rest("4D 8H 7C 9S JD 6D AH AC 2C 3C 4C 5C KS")),
        }, 1);
        var moves = new List<SearchMove>();
        start.LegalMoves(moves);
        var text = moves.Select(m => m.ToString()).ToHashSet();
        Assert.Contains("8H pile 1->pile 2 (2)", text);      // a run onto the other colour
        Assert.Contains("KS waste->pile 3", text);            // a king onto the empty pile
        Assert.Contains("stock", text);
        Assert.DoesNotContain("7C pile 1->pile 3 (1)", text); // only a king fills an empty pile
        Assert.Contains("5C home->pile 4", text);             // a foundation top comes back down
        Assert.Contains("6D pile 4->pile 1 (1)", text);       // a lone card off the top
        Assert.DoesNotContain("6D pile 4->pile 2 (1)", text); // 6D on 9S is not one rank down
        Assert.DoesNotContain("7C pile 1->pile 2 (1)", text); // 7C on 9S: same colour and two down
        Assert.Equal(1 + 4 + 1 + 1 + 1, text.Count);          // the run, KS to each empty pile, 5C, 6D, the stock
        var key = start.Key();
        var text0 = start.ToString();
        foreach (var move in moves)
        {
            var t = start.Clone();
            var m = move;
            Assert.True(t.IsLegal(m), move.ToString());
            t.Apply(ref m);
            Assert.NotEqual(text0, t.ToString());
            t.Undo(m);
            Assert.Equal(text0, t.ToString());
            Assert.Equal(key, t.Key());
        }
        // Moving the run off the four of diamonds turns it up.
        var run = moves.First(m => m.ToString() == "8H pile 1->pile 2 (2)");
        var after = start.Clone();
        after.Apply(ref run);
        Assert.Equal(0, after.FaceDown(0));
        Assert.Equal(TableFixture.Id("4D"), after.PileCard(0, 0));
    }
}

public class SearchTableKeptKeyTests
{
    /// <summary>
    /// The keys' parts (and the face-up cards and heights move generation reads) are kept up to date
    /// move by move instead of walking every card; they must always equal those made from scratch.
    /// Random play (every kind of plain move, talon steps from the middle of the talon, and moves taken back) along dealt games in each mode, with a copy made
    /// part-way to check that it carries the kept parts along.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_kept_keys_equal_those_made_from_scratch_after_every_move_and_undo(int draw)
    {
        var random = new Random(draw * 31 + 5);
        var moves = new List<SearchMove>();
        var reach = new int[52];
        int checks = 0;
        for (int game = 0; game < 30; game++)
        {
            var t = SearchTable.FromDeal(DealShuffle.ForSeed(random.Next(1, 100_000)), draw);
            var done = new Stack<SearchMove>();
            for (int step = 0; step < 200; step++)
            {
                Assert.Equal(t.ClassKeyFromScratch(), t.ClassKey());
                Assert.Null(t.KeptCardsFault());
                var fresh = t.Refreshed();
                Assert.Equal(fresh.Key(), t.Key());
                Assert.Equal(fresh.ClassKey(), t.ClassKey());
                checks++;
                if (done.Count > 0 && random.Next(4) == 0)
                {
                    t.Undo(done.Pop());
                    continue;
                }
                t.LegalMoves(moves);
                // A talon step, as the solver plays it, now and then.
                int r = t.ReachableTalon(reach);
                for (int i = 0; i < r; i++)
                {
                    int card = t.TalonCard(reach[i]);
                    for (int q = 0; q < SearchTable.Piles; q++)
                    {
                        if (!t.FitsTableau(card, q)) continue;
                        var talon = SearchTable.Of(SearchMoveKind.TalonToTableau, -1, q, 1, card);
                        talon.TalonIndex = (byte)reach[i];
                        moves.Add(talon);
                    }
                }
                if (moves.Count == 0) break;
                var m = moves[random.Next(moves.Count)];
                t.Apply(ref m);
                done.Push(m);
                if (step == 100) t = t.Clone();
            }
        }
        Assert.True(checks > 3000, $"only {checks} positions checked");
    }
}

public class SolverRulesCheckTests
{
    /// <summary>
    /// The rules that make the search quick (safe moves home without branching, moves that only
    /// prepare another followed by their use, the narrower first search) must never change a
    /// verdict. Positions part-way through random play of dealt games, some lost, some won, are
    /// solved both ways; wherever both searches decide, they agree.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_quick_search_agrees_with_the_search_of_every_order_of_moves(int draw)
    {
        var random = new Random(draw * 1000 + 7);
        var moves = new List<SearchMove>();
        int compared = 0, lost = 0;
        for (int game = 0; game < 40; game++)
        {
            var t = SearchTable.FromDeal(DealShuffle.ForSeed(500 + game), draw);
            int steps = random.Next(40, 160);
            for (int k = 0; k < steps; k++)
            {
                if (!t.PlayRandomMove(random, moves)) break;
            }
            // Without the narrower first search, whose wins could hide a slip in the full search.
            var quick = new global::Solver(new() { StreamlineShare = 0 }).Solve(t, 60_000);
            var plain = global::Solver.EveryOrderOfMoves().Solve(t, 60_000);
            if (quick.Verdict == SolveVerdict.Unknown || plain.Verdict == SolveVerdict.Unknown) continue;
            compared++;
            if (plain.Verdict == SolveVerdict.Lost) lost++;
            Assert.True(quick.Verdict == plain.Verdict, $"game {game}: quick {quick.Verdict}, plain {plain.Verdict} on\n{t}");
        }
        // The check means something only if both kinds of answer were compared.
        Assert.True(compared >= 10 && lost >= 2, $"compared {compared}, of them lost {lost}");
    }

    /// <summary>The draw-one look of a draw-three search must search by the same rules, or a rule
    /// switched off to be checked would still cut there: every setting but the time limit and
    /// the look's own share is handed on, a setting added later included, and rules changed
    /// between searches reach the look too.</summary>
    [Fact]
    public void The_draw_one_look_gets_every_rule_of_the_search()
    {
        // A setting of the solver itself, beside its rules, would not be handed on.
        var own = typeof(global::Solver).GetProperties().Where(p => p.CanWrite && p.SetMethod!.IsPublic).Select(p => p.Name).Order();
        Assert.Equal(new[] { nameof(global::Solver.Rules), nameof(global::Solver.TimeLimit) }, own);

        var settings = typeof(SolverRules).GetProperties().Where(p => p.CanWrite).ToList();
        Assert.NotEmpty(settings);
        // A lost deal: no quick search wins it, so the draw-one look always runs.
        var start = SearchTable.FromDeal(DealShuffle.ForSeed(1), 3);
        var solver = new global::Solver();
        solver.Solve(start, 2_000);
        Assert.Equal(SolverRules.Default with { DrawOneShare = 0 }, solver.DrawOneLookRules);

        // Every setting away from its default, so that one left out shows (a copy: the default stays).
        var changed = SolverRules.Default with { };
        foreach (var p in settings)
        {
            object other = p.GetValue(changed) switch
            {
                bool b => !b,
                int n => n + 3,
                double d => d / 2 + 0.01,
                StuckRules r => r ^ StuckRules.KingsNeedRoom,
                var v => throw new InvalidOperationException($"{p.Name}: a setting of type {v?.GetType()} this test does not know"),
            };
            p.SetValue(changed, other);
        }
        Assert.True(changed.DrawOneShare > 0);
        solver.Rules = changed;
        solver.Solve(start, 2_000);
        var look = solver.DrawOneLookRules!;
        foreach (var p in settings.Where(p => p.Name != nameof(SolverRules.DrawOneShare)))
        {
            Assert.True(Equals(p.GetValue(changed), p.GetValue(look)), $"{p.Name} is not handed on");
        }
        Assert.Equal(0, look.DrawOneShare);
    }
}
