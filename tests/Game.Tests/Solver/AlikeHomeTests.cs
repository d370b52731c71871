using Autoplay;
using static Game.Tests.Solver.SolverModels;

namespace Game.Tests.Solver;

/// <summary>
/// Cards sent home because they play alike there and where they lay: the tableau top on a card it
/// may lie on, a talon card whose lower card at home is never wanted back. Positions from random
/// play of dealt games where a slip in the rule called a winnable game lost.
/// </summary>
public class AlikeHomeTests
{
    public static TheoryData<string, SolverLayout, int, SolveVerdict> Positions => new()
    {
        {
            // Sending the four of clubs home from the talon at once lost this: the win brings the
            // three of clubs down for the two of diamonds while the four waits in the talon, and
            // from home the four would first need a red five to go to.
            "a talon card stays out while the card below it at home may be wanted",
            new()
            {
                Tableau = new[] { "| JS 10H", "8H | KH QS JH 10C", "3D | 4D 3S 2H", "| 7C", "5S 5H 6S AD | JC 10D", "6C AH QD 10S | 8D 7S 6D", "4S KD KS 9D 7H | 2D" },
                Foundations = new[] { "", "", "AC 2C 3C" },
                Waste = "9C 8S QH 8C 5D 7D 2S KC 3H 5C QC JD 6H 4H",
                Stock = "9H 4C 9S AS",
            },
            1, SolveVerdict.Winnable
        },
        {
            // Tableau tops on their parents go home at once; this win needs one of them back
            // down and used before it would go home again.
            "a card brought back down from home is held there for its use",
            new()
            {
                Tableau = new[] { "| KD QS JD 10S 9H 8C 7D 6S 5D 4S", "| 7S", "| KS QD JC 10D", "| QH", "QC | 7H 6C 5H 4C 3D 2S AD", "9C 3S | 10H 9S 8D 7C 6D 5S 4D 3C 2D AC", "JH AS KH 8S | 10C 9D" },
                Foundations = new[] { "AH 2H 3H 4H" },
                Stock = "6H JS 2C KC 8H 5C",
            },
            3, SolveVerdict.Winnable
        },
        {
            // The four of clubs on the five of diamonds and the three of clubs on the four of
            // diamonds all lie on cards they may lie on; sent home, the three is covered by the
            // four of clubs. The win lays the two of hearts on the three: from home that needs
            // three cards brought down in a row, and each card brought down is held for one move
            // only.
            "a tableau top stays while the card below it at home may be wanted",
            new()
            {
                Tableau = new[] { "", "| KS QD JS 10H 9C 8D", "| 10D", "KC | 5D 4C", "9S 7D | QC", "JH AH 8H | KH QS JD 10S 9H 8S 7H 6S 5H", "3H 4H 5C 8C | 6D 5S 4D 3C" },
                Foundations = new[] { "AD 2D 3D", "AC 2C", "AS 2S" },
                Waste = "4S 3S 10C 7S 6C 2H",
                Stock = "JC 7C KD 9D 6H QH",
            },
            3, SolveVerdict.Winnable
        },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Positions_get_their_known_answer_with_the_rule_and_without(string what, SolverLayout layout, int draw, SolveVerdict expected)
    {
        var start = Model(layout, draw);
        var solvers = new (string, global::Solver)[]
        {
            ("every rule", new global::Solver()),
            // The quick first search finds many wins by itself: without it a slip in the full
            // search shows.
            ("the full search alone", new global::Solver(new() { StreamlineShare = 0 })),
            ("cards left where they lie", new global::Solver(new() { HomeWhenAlike = false })),
            ("every order of moves", global::Solver.EveryOrderOfMoves()),
        };
        foreach (var (name, solver) in solvers)
        {
            var result = solver.Solve(start, 2_000_000);
            Assert.True(expected == result.Verdict, $"{what}, {name}: {result.Verdict} from\n{start}");
            if (result.Verdict != SolveVerdict.Winnable) continue;
            AssertWinsOnTheModel(start, result.Moves, $"{what}, {name}: ");
        }
    }
}
