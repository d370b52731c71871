using Autoplay;
using static Game.Tests.Solver.SolverModels;

namespace Game.Tests.Solver;

/// <summary>
/// Positions that differ only in which of two face-up twins carries which cards count as one
/// position for the search; and the rule that a move which only prepares another is followed by
/// its use, which once lost wins.
/// </summary>
public class TwinRuleTests
{
    private const string AllHearts = "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH";
    private const string AllClubs = "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC KC";

    /// <summary>Every card not named, so that a hand-laid table holds all 52.</summary>
    private static string Rest(params string[] named)
    {
        var used = string.Join(' ', named).Replace("|", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(TableFixture.Id).ToHashSet();
        return string.Join(' ', Enumerable.Range(0, 52).Where(id => !used.Contains(id)).Select(TableFixture.Code));
    }

    private static SearchTable Tableau(params string[] piles) => Model(new() { Tableau = piles, Stock = Rest(piles) }, 1);

    /// <summary>Pairs of tableaus (every other card in the stock) and whether the twins' key
    /// takes them for one position.</summary>
    public static TheoryData<string, string[], string[], bool> Pairs => new()
    {
        // The red fives are twins: the four of spades on one or the other.
        { "a card on one twin or on the other", new[] { "9H | 5H 4S", "KS | 5D" }, new[] { "9H | 5H", "KS | 5D 4S" }, true },
        // A run of two goes with its head.
        { "a run on one twin or the other", new[] { "| 6S 5H 4S 3H", "2H | 6C 5D" }, new[] { "| 6S 5H", "2H | 6C 5D 4S 3H" }, true },
        // Both twins carry a card: the two cards change places.
        { "two cards on two twins change places", new[] { "| 8S 7H 6S", "| 8C 7D 6C" }, new[] { "| 8S 7H 6C", "| 8C 7D 6S" }, true },
        // The cards on the red eights change places, and then those on the black sevens.
        { "exchanges at two ranks", new[] { "| 9S 8H 7S 6H", "| 9C 8D 7C" }, new[] { "| 9S 8H 7C 6H", "| 9C 8D 7S" }, true },
        // The same cards above, but the twins lie on other cards: not one position.
        { "what lies under the twins counts", new[] { "9H | 5H 4S", "KS | 5D" }, new[] { "KS | 5H 4S", "9H | 5D" }, false },
        { "which black six lies on which face-down card counts", new[] { "2H | 6C 5H 4S", "3H | 6S 5D" }, new[] { "3H | 6C 5H 4S", "2H | 6S 5D" }, false },
        { "different cards above the same twin", new[] { "| 6S 5H 4S", "| 6C 5D" }, new[] { "| 6S 5H 4C", "| 6C 5D" }, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_twins_key_takes_a_twin_exchange_for_one_position_and_nothing_else(string what, string[] a, string[] b, bool alike)
    {
        var x = Tableau(a);
        var y = Tableau(b);
        Assert.True(alike == (x.ClassKey() == y.ClassKey()), what);
        // The exact key tells any two different tables apart.
        Assert.NotEqual(x.Key(), y.Key());
    }

    /// <summary>Small positions where the twins' rule applies, with their known answers; each also
    /// solved with the rule switched off and with every order of moves, which must agree.</summary>
    public static TheoryData<string, SolverLayout, int, SolveVerdict> Positions => new()
    {
        {
            // The ten of spades lies under the queen of hearts, which carries the jack of spades:
            // the jack must slide over to the other red queen before the queen of hearts can go
            // home and bare the ten. Alike but for the twins, the slide is no new position, yet
            // it is the only way: no black king can come to hand to take a queen.
            "a card must slide onto the twin so that the twin under it can go home",
            new()
            {
                Tableau = new[] { "KC KS KD QS 10S | QH JS", "KH | QD" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD", "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC", "AS 2S 3S 4S 5S 6S 7S 8S 9S" },
            },
            1, SolveVerdict.Winnable
        },
        {
            "the same slide with draw three",
            new()
            {
                Tableau = new[] { "KC KS KD QS 10S | QH JS", "KH | QD" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD", "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC", "AS 2S 3S 4S 5S 6S 7S 8S 9S" },
            },
            3, SolveVerdict.Winnable
        },
        {
            // The bare queen of diamonds must go home at once to bare the ten of spades.
            "the bare twin must go home",
            new()
            {
                Tableau = new[] { "KS | QH JS", "10S | QD" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD", AllClubs, "AS 2S 3S 4S 5S 6S 7S 8S 9S" },
                Stock = "KD KH QS",
            },
            1, SolveVerdict.Winnable
        },
        {
            // The same with the jack on the other queen: the one that must go home carries it.
            "the twin that must go home carries the card",
            new()
            {
                Tableau = new[] { "KC KD KH QS KS | QH", "10S | QD JS" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD", "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC", "AS 2S 3S 4S 5S 6S 7S 8S 9S" },
            },
            1, SolveVerdict.Winnable
        },
        {
            // The jack of diamonds must move on its own onto the queen of clubs to bare the ten
            // of diamonds; the ten of spades on the other red jack can only slide between them.
            "the bare twin must move away on its own to bare a card",
            new()
            {
                Tableau = new[] { "9S | JH 10S", "10D | JD", "| KH QC" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H", "AD 2D 3D 4D 5D 6D 7D 8D 9D", "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC", "AS 2S 3S 4S 5S 6S 7S 8S" },
                Stock = "QH QD KD KC JS QS KS",
            },
            1, SolveVerdict.Winnable
        },
        {
            // Twin kings at the foot of their piles: the bare one must go to an empty pile to bare
            // the queen under it.
            "twin kings at the foot of their piles",
            new()
            {
                Tableau = new[] { "| KH QS", "QD | KD" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD", AllClubs, "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S" },
                Stock = "KS JS",
            },
            1, SolveVerdict.Winnable
        },
        {
            // The jack of spades can slide between the red queens for ever, but nothing else
            // moves: the jack of hearts lies under one queen, the jack of diamonds under the other,
            // the ten of spades under the second, and the kings they could go to lie face down
            // under the queen of spades, who needs one of them. Foundation cards can come down
            // onto the queens and jacks, and nothing comes of it.
            "twins that can only swap a card between them are lost",
            new()
            {
                Tableau = new[] { "JD | QH JS", "JH 10S | QD", "KC KS KH KD | QS" },
                Foundations = new[] { "AH 2H 3H 4H 5H 6H 7H 8H 9H 10H", "AD 2D 3D 4D 5D 6D 7D 8D 9D 10D", "AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC", "AS 2S 3S 4S 5S 6S 7S 8S 9S" },
            },
            1, SolveVerdict.Lost
        },
        {
            // From random play of a dealt game, draw one: the rule that a foundation card brought
            // down, or a talon card sent home, be followed at once by its use called this lost;
            // its win needs two such preparations before one use.
            "two preparations before one use",
            new()
            {
                Tableau = new[] { "| KC", "AD | 5S 4H 3S", "10H AC | 5C", "| 9D 8S 7H 6C", "KD 5H 2H JH | JC 10D 9S 8D", "QD 6D 7S JS | QS JD 10S 9H", "QH 3C 2C 7C | KS" },
                Foundations = new[] { "AS 2S" },
                Stock = "AH 2D 4S 7D 4D 4C 6H 9C 10C QC 5D 8H 3H 8C 6S KH 3D",
            },
            1, SolveVerdict.Winnable
        },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Positions_where_twins_count_alike_get_their_known_answer_with_the_rule_and_without(string what, SolverLayout layout, int draw, SolveVerdict expected)
    {
        var start = Model(layout, draw);
        var solvers = new (string, global::Solver)[]
        {
            ("every rule", new global::Solver()),
            ("twins apart", new global::Solver(new() { TwinsAlike = false })),
            ("every order of moves", global::Solver.EveryOrderOfMoves()),
        };
        foreach (var (name, solver) in solvers)
        {
            var result = solver.Solve(start, 2_000_000);
            Assert.True(expected == result.Verdict, $"{what}, {name}: {result.Verdict} {string.Join(", ", result.Moves)} from\n{start}");
            if (result.Verdict != SolveVerdict.Winnable) continue;
            AssertWinsOnTheModel(start, result.Moves, $"{what}, {name}: ");
        }
    }
}
