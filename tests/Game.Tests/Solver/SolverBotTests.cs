using Autoplay;

namespace Game.Tests.Solver;

public class SolverBotTests
{
    /// <summary>
    /// The solver's moves played through the pointer on the real table win every game the solver
    /// calls winnable, through the real ending and win dialog, and after every move the table is the
    /// position the solver's model reached.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_solvers_moves_win_every_winnable_deal_through_the_real_game(int draw)
    {
        var output = new StringWriter();
        int code = SolverBot.Run(games: 4, seed: 2, draw: draw, budget: 100_000, output);
        var summary = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.True(code == 0, output.ToString());
        Assert.Contains("mismatches 0 violations 0", summary);
        var fields = summary.Split(' ');
        int winnable = int.Parse(fields[Array.IndexOf(fields, "solver_winnable") + 1]);
        int won = int.Parse(fields[Array.IndexOf(fields, "won") + 1]);
        Assert.True(winnable >= 1, summary);
        Assert.Equal(winnable, won);
    }
}
