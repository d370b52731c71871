using Autoplay;
using static Game.Tests.Solver.SolverModels;

namespace Game.Tests.Solver;

/// <summary>
/// With draw three, a table whose cursor lies out of its round (a card was taken from the middle
/// of the talon) reaches by turns alone the same table at a round's start, so once seen it stands
/// for that table. Only that way round: the table at a round's start cannot bring back the cards
/// the cursor out of its round shows.
/// </summary>
public class OffRoundTests
{
    /// <summary>
    /// Draw-three positions part-way through random play, solved with the rule and without it:
    /// wherever both decide they agree, and every win found with it replays on the model. The rule
    /// must have cut the search in enough of them, lost ones among them, to say something.
    /// </summary>
    [Fact]
    public void Tables_covered_by_their_selves_out_of_round_keep_their_verdict()
    {
        var random = new Random(3301);
        var moves = new List<SearchMove>();
        // The full search alone: the quick one finds many wins before the rule has a say.
        var with = new global::Solver(new() { StreamlineShare = 0, RoomyTable = false });
        var without = new global::Solver(new() { StreamlineShare = 0, OffRoundCovers = false, RoomyTable = false });
        int cut = 0, cutLost = 0;
        for (int game = 0; game < 400 && (cut < 30 || cutLost < 10); game++)
        {
            var t = SearchTable.FromDeal(DealShuffle.ForSeed(random.Next(1, 1_000_000)), 3);
            int steps = random.Next(0, 120);
            for (int k = 0; k < steps; k++)
            {
                if (!t.PlayRandomMove(random, moves)) break;
            }
            var a = with.Solve(t, 60_000);
            var b = without.Solve(t, 60_000);
            if (a.Verdict == SolveVerdict.Unknown || b.Verdict == SolveVerdict.Unknown) continue;
            Assert.True(a.Verdict == b.Verdict, $"game {game}: with the rule {a.Verdict}, without {b.Verdict} on\n{t}");
            if (a.Verdict == SolveVerdict.Winnable) AssertWinsOnTheModel(t, a.Moves, $"game {game}: ");
            if (a.Positions < b.Positions)
            {
                cut++;
                if (a.Verdict == SolveVerdict.Lost) cutLost++;
            }
        }
        Assert.True(cut >= 30 && cutLost >= 10, $"the rule cut {cut} searches, {cutLost} of them lost");
    }
}
