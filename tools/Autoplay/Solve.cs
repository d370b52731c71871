using System.Diagnostics;
using System.Globalization;

namespace Autoplay;

/// <summary>
/// Solves the first deal of each seed in a range, one after another on one thread, and prints
/// one line per deal and a summary: the shares of winnable, lost and unknown deals and the
/// median and 99th percentile of the time to decide a deal.
/// </summary>
public static class Solve
{
    public static int Run(int draw, int from, int to, int budget, TextWriter output, bool plain = false, bool deadEnds = true, int timeLimitMs = 0, bool twins = true, double quickShare = -1, bool alikeHome = true, StuckRules rules = StuckRules.All, double drawOneShare = -1, bool offRoundCovers = true, int? passes = null)
    {
        // A time cap besides the budget of positions, when asked for: what the figures need on a busy machine.
        // Plain: every order of moves and no quick first search, the check on the faster search's losses.
        var solver = plain ? Solver.EveryOrderOfMoves() : new Solver();
        solver.TimeLimit = timeLimitMs > 0 ? TimeSpan.FromMilliseconds(timeLimitMs) : null;
        solver.RoomyTable = false;
        // Without the check for cards shut in, a loss it finds must come from searching everything.
        if (!deadEnds) solver.DeadEnds = false;
        if (!twins) solver.TwinsAlike = false;
        if (!alikeHome) solver.HomeWhenAlike = false;
        if (!offRoundCovers) solver.OffRoundCovers = false;
        if (!plain) solver.DeadEndRules = rules;
        if (quickShare >= 0) solver.StreamlineShare = quickShare;
        if (drawOneShare >= 0) solver.DrawOneShare = drawOneShare;
        var times = new List<double>();
        int winnable = 0, lost = 0, unknown = 0;
        // The first searches pay for compiling the solver; one throwaway deal keeps that out of the figures.
        solver.Solve(SearchTable.FromDeal(DealShuffle.ForSeed(from), draw, passes), Math.Min(budget, 20_000));
        for (int seed = from; seed <= to; seed++)
        {
            var table = SearchTable.FromDeal(DealShuffle.ForSeed(seed), draw, passes);
            var clock = Stopwatch.StartNew();
            var result = solver.Solve(table, budget);
            double ms = clock.Elapsed.TotalMilliseconds;
            times.Add(ms);
            switch (result.Verdict)
            {
                case SolveVerdict.Winnable: winnable++; break;
                case SolveVerdict.Lost: lost++; break;
                default: unknown++; break;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {seed} result {result.Verdict.ToString().ToLowerInvariant()} positions {result.Positions} ms {ms:0.0}"));
        }
        int n = times.Count;
        times.Sort();
        double Pct(int k) => 100.0 * k / Math.Max(1, n);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"deals {n} winnable {Pct(winnable):0.00}% lost {Pct(lost):0.00}% unknown {Pct(unknown):0.00}% median_ms {Percentile(times, 0.5):0.0} p99_ms {Percentile(times, 0.99):0.0}"));
        return 0;
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>"A..B" or a single seed "A".</summary>
    public static bool TryRange(string text, out int from, out int to)
    {
        var parts = text.Split("..");
        from = to = 0;
        if (parts.Length > 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out from)) return false;
        if (parts.Length == 1) { to = from; return true; }
        return int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out to) && to >= from;
    }
}

/// <summary>
/// The soundness check of the search's cutting rules outside the test suite: positions part-way
/// through random play of dealt games (as the suite's check makes them, many more of them), each
/// solved with every rule and again with one switched off (or all of them: every order of moves);
/// wherever both decide they must agree. Prints each disagreement and a summary line.
/// </summary>
public static class SolveCheck
{
    public static int Run(int draw, int games, int seed, int budget, string without, TextWriter output)
    {
        var random = new Random(seed);
        var moves = new List<SearchMove>();
        // The quick first search only ever finds wins, each replayed move by move, so it can
        // make no false claim; left in, it would find many wins the full search's rules might
        // have lost and hide the slip. So the rules are checked on the full search alone.
        var quick = new Solver { StreamlineShare = 0 };
        var other = without switch
        {
            "twins" => new Solver { TwinsAlike = false },
            "dead-ends" => new Solver { DeadEnds = false },
            "alike-home" => new Solver { HomeWhenAlike = false },
            // One part of the check for cards shut in left out, the rest kept.
            "talon-turns" => new Solver { DeadEndRules = StuckRules.All & ~StuckRules.TalonTurns },
            "kings-need-room" => new Solver { DeadEndRules = StuckRules.All & ~StuckRules.KingsNeedRoom },
            "draw-one-first" => new Solver { DrawOneShare = 0 },
            "off-round-covers" => new Solver { OffRoundCovers = false },
            _ => Solver.EveryOrderOfMoves(),
        };
        int compared = 0, lost = 0, won = 0, differ = 0, undecided = 0;
        for (int game = 0; game < games; game++)
        {
            var t = SearchTable.FromDeal(DealShuffle.ForSeed(random.Next(1, 1_000_000)), draw);
            int steps = random.Next(0, 160);
            for (int k = 0; k < steps; k++)
            {
                if (!t.PlayRandomMove(random, moves)) break;
            }
            var a = quick.Solve(t, budget);
            var b = other.Solve(t, budget);
            if (a.Verdict == SolveVerdict.Unknown || b.Verdict == SolveVerdict.Unknown)
            {
                undecided++;
                continue;
            }
            compared++;
            if (b.Verdict == SolveVerdict.Lost) lost++; else won++;
            if (a.Verdict != b.Verdict)
            {
                differ++;
                output.WriteLine($"game {game}: with every rule {a.Verdict}, without {without} {b.Verdict} on\n{t}");
            }
        }
        output.WriteLine($"positions {games} compared {compared} (lost {lost}, winnable {won}) undecided {undecided} disagreements {differ}");
        return differ == 0 ? 0 : 1;
    }
}
