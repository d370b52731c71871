/// <summary>What a search found out about a position.</summary>
public enum SolveVerdict
{
    /// <summary>A sequence of moves wins; <see cref="SolveResult.Moves"/> holds it.</summary>
    Winnable,

    /// <summary>Proved: every position reachable from here was searched and none wins.</summary>
    Lost,

    /// <summary>The budget of positions ran out first; nothing is known.</summary>
    Unknown,
}

/// <summary>A verdict, the winning moves (plain table moves, stock turns included) when there are
/// any, and how many distinct positions the search looked at.</summary>
public sealed class SolveResult
{
    public SolveResult(SolveVerdict verdict, IReadOnlyList<SearchMove> moves, int positions)
    {
        Verdict = verdict;
        Moves = moves;
        Positions = positions;
    }

    public SolveVerdict Verdict { get; }

    public IReadOnlyList<SearchMove> Moves { get; }

    public int Positions { get; }
}
