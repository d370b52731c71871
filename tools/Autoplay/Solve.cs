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
    public static int Run(int draw, int from, int to, int budget, TextWriter output, SolverRules rules, int timeLimitMs = 0, int? passes = null)
    {
        // A time cap besides the budget of positions, when asked for: what the figures need on a busy machine.
        var solver = new Solver(rules) { TimeLimit = timeLimitMs > 0 ? TimeSpan.FromMilliseconds(timeLimitMs) : null };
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

    /// <summary>The rules a solve's flags ask for, each switch by its name (see <see cref="SolverSwitches"/>):
    /// a rule given as anything but 1 is off, a share is given in percent, and the stuck-rules list
    /// names the parts of that check to keep. Plain: every order of moves and no quick first
    /// search, the check on the faster search's losses; the flags still apply on top of it.</summary>
    public static SolverRules RulesOf(Dictionary<string, string> options, bool plain)
    {
        // The table grown as the search needs it, as in the game, whatever the default.
        var rules = (plain ? SolverRules.EveryOrderOfMoves : SolverRules.Default) with { RoomyTable = false };
        foreach (var s in SolverSwitches.All)
        {
            switch (s.Form)
            {
                case SwitchForm.OnOff when Program.Int(options, s.Flag, 1) != 1:
                    rules = s.Off(rules);
                    break;
                case SwitchForm.Share when Program.Int(options, s.Flag, -1) is int percent && percent >= 0:
                    rules = s.WithShare(rules, percent / 100.0);
                    break;
            }
        }
        if (options.TryGetValue("stuck-rules", out var parts)) rules = rules with { DeadEndRules = SolverSwitches.StuckRulesOf(parts) };
        return rules;
    }

    /// <summary>The solve flags of the usage text, one for each switch.</summary>
    public static string SwitchUsage()
    {
        var flags = SolverSwitches.All.Where(s => s.Form != SwitchForm.StuckPart)
            .Select(s => s.Form == SwitchForm.Share ? $"[--{s.Flag} P]" : $"[--{s.Flag} 0]");
        var parts = SolverSwitches.All.Where(s => s.Form == SwitchForm.StuckPart).Select(s => s.Name);
        return string.Join(' ', flags) + $" [--stuck-rules all|none|{string.Join(',', parts)}]";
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
        var quick = new Solver(SolverRules.Default with { StreamlineShare = 0 });
        // Without one rule (or all of them: every order of moves), the rest as they are.
        var other = new Solver(without == "all" ? SolverRules.EveryOrderOfMoves
            : SolverSwitches.Named(without)?.Off(SolverRules.Default) ?? throw new ArgumentException($"no rule of the search is called {without}"));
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
