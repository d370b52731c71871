// The switches and shares a search runs by, and their names: the one place a rule of the search
// is listed. The command line's flags and usage, the soundness check's rule left out and the
// reference search (every rule off) are all read from SolverSwitches.All.

/// <summary>
/// How a <see cref="Solver"/> searches: which rules that cut the search are on, and what share of
/// the budget its first looks may spend. Each rule is there to make the search quicker and must
/// never change a verdict; each can be switched off by name (see <see cref="SolverSwitches"/>) to
/// be checked or measured. A draw-three search hands the same rules to its draw-one look.
/// </summary>
public sealed record SolverRules
{
    /// <summary>Every rule on, the shares as measured best: what the game searches by.</summary>
    public static SolverRules Default { get; } = new();

    /// <summary>Every rule that cuts the search switched off: every order of moves, no quick
    /// first search, no check for cards shut in. Slow; the reference the rules are checked against.</summary>
    public static SolverRules EveryOrderOfMoves { get; } = SolverSwitches.AllOff(Default);

    /// <summary>Whether a move that only prepares another must be followed by its use (see
    /// Solver.Focus). Off, the search looks at every order of moves: slower, and there to
    /// check that the rule loses no win.</summary>
    public bool OnlyUsedPreparations { get; init; } = true;

    /// <summary>Whether positions that differ only in which of two face-up twins carries which
    /// cards count as one (see <see cref="SearchTable.ClassKey"/>). Off, there to check the rule.
    /// It needs the focus on prepared moves: searched without it, a run slid onto its twin would
    /// be taken for the position it came from.</summary>
    public bool TwinsAlike { get; init; } = true;

    /// <summary>
    /// Whether cards that play alike at home and where they lie are sent home without asking
    /// (see Solver.PlaySafeMoves). Off, there to check the rule; the quick first
    /// search with draw one never brings foundation cards down, so it leaves them where they are.
    /// </summary>
    public bool HomeWhenAlike { get; init; } = true;

    /// <summary>Whether a position with a tableau card that can never leave (see
    /// <see cref="SearchTable.StuckCard"/>) is given up at once instead of searched to its end.</summary>
    public bool DeadEnds { get; init; } = true;

    /// <summary>Which parts of that check are used (all unless told otherwise, to check a part).</summary>
    public StuckRules DeadEndRules { get; init; } = StuckRules.All;

    /// <summary>Whether, with draw three, a table out of its round once seen stands for the same
    /// table with the cursor at its round's start (see <see cref="SearchTable.OffRound"/>). Off,
    /// there to check the rule.</summary>
    public bool OffRoundCovers { get; init; } = true;

    /// <summary>The share of the budget (and of the time limit) the quick first search may
    /// spend (see Solver.Run). Most deals still undecided after it are lost, which only the full search can prove:
    /// over draw-three seeds 1 to 300 with a second each, a tenth left 6.3 % undecided, a half 7.0 %.</summary>
    public double StreamlineShare { get; init; } = 0.1;

    /// <summary>Tries of the quick first search, each on its own share of its budget.</summary>
    public int Restarts { get; init; } = 4;

    /// <summary>With draw three, the share of the budget (and of the time limit) a search of the
    /// same position with draw one may spend first, for a quicker proof of a loss. Over draw-three
    /// seeds 1 to 600 with a second each, 0.4 left 3.50 to 3.67 % undecided against 4.33 % without
    /// it (0.2: 4.67 %), and no deal undecided that was decided without it.</summary>
    public double DrawOneShare { get; init; } = 0.4;

    /// <summary>Whether the table of positions seen is made with room for the whole budget before
    /// the search rather than grown as needed. Grown, it costs a search of a few hundred positions
    /// (the most of a game's) a few hundred kilobytes instead of tens of megabytes, and as it lies
    /// outside the collected heap its growing leaves the collector nothing to stop a frame for.
    /// (It changes what a search costs, never what it finds: it has no name to switch it by.)</summary>
    public bool RoomyTable { get; init; }
}

/// <summary>How a switch is given on the command line.</summary>
public enum SwitchForm
{
    /// <summary>A rule, on unless given as 0: <c>--twins 0</c>.</summary>
    OnOff,

    /// <summary>A share of the budget in percent, 0 leaving its look out: <c>--quick-percent 10</c>.</summary>
    Share,

    /// <summary>A part of the check for cards shut in, named in the list <c>--stuck-rules</c> keeps.</summary>
    StuckPart,
}

/// <summary>One switch of the search by its name: what switching it off, or setting its share,
/// does to a set of rules.</summary>
public sealed class SolverSwitch(string name, SwitchForm form, string flag, Func<SolverRules, double, SolverRules> set, StuckRules part = StuckRules.None)
{
    /// <summary>The name the soundness check leaves it out by (<c>--without NAME</c>).</summary>
    public string Name { get; } = name;

    public SwitchForm Form { get; } = form;

    /// <summary>The flag a solve sets it with: the name itself for a rule, NAME-percent for a share,
    /// <c>stuck-rules</c> for a part of that check.</summary>
    public string Flag { get; } = flag;

    /// <summary>The bit of <see cref="SolverRules.DeadEndRules"/> a part of the check stands for.</summary>
    public StuckRules Part { get; } = part;

    /// <summary>The rules with this one off (a share at 0).</summary>
    public SolverRules Off(SolverRules rules) => set(rules, 0);

    /// <summary>The rules with this share set (a fraction of the budget); rules other than shares refuse.</summary>
    public SolverRules WithShare(SolverRules rules, double share) =>
        Form == SwitchForm.Share ? set(rules, share) : throw new InvalidOperationException($"{Name} is no share");

    internal static SolverSwitch OnOff(string name, Func<SolverRules, SolverRules> off) => new(name, SwitchForm.OnOff, name, (r, _) => off(r));

    internal static SolverSwitch Share(string name, string flag, Func<SolverRules, double, SolverRules> set) => new(name, SwitchForm.Share, flag, set);

    internal static SolverSwitch StuckPart(string name, StuckRules part) =>
        new(name, SwitchForm.StuckPart, "stuck-rules", (r, _) => r with { DeadEndRules = r.DeadEndRules & ~part }, part);
}

/// <summary>The search's switches by name, in the order the usage lists them.</summary>
public static class SolverSwitches
{
    public static IReadOnlyList<SolverSwitch> All { get; } = new[]
    {
        SolverSwitch.OnOff("preparations", r => r with { OnlyUsedPreparations = false }),
        SolverSwitch.OnOff("dead-ends", r => r with { DeadEnds = false }),
        SolverSwitch.OnOff("twins", r => r with { TwinsAlike = false }),
        SolverSwitch.OnOff("alike-home", r => r with { HomeWhenAlike = false }),
        SolverSwitch.OnOff("off-round-covers", r => r with { OffRoundCovers = false }),
        SolverSwitch.Share("quick", "quick-percent", (r, share) => r with { StreamlineShare = share }),
        SolverSwitch.Share("draw-one-first", "draw-one-percent", (r, share) => r with { DrawOneShare = share }),
        SolverSwitch.StuckPart("entering", StuckRules.Entering),
        SolverSwitch.StuckPart("talon-turns", StuckRules.TalonTurns),
        SolverSwitch.StuckPart("kings-need-room", StuckRules.KingsNeedRoom),
    };

    /// <summary>The switch of that name, or null.</summary>
    public static SolverSwitch? Named(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>The rules with every switch off.</summary>
    public static SolverRules AllOff(SolverRules rules) => All.Aggregate(rules, (r, s) => s.Off(r));

    /// <summary>The parts of the check for cards shut in that a list keeps: "all", "none", or
    /// their names joined by commas ("entering,talon-turns,kings-need-room"). Talon turns work
    /// only with entering.</summary>
    public static StuckRules StuckRulesOf(string text)
    {
        if (text == "all") return StuckRules.All;
        var rules = StuckRules.None;
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name == "none") continue;
            var part = Named(name);
            if (part is not { Form: SwitchForm.StuckPart }) throw new ArgumentException($"no such part of the check: {name}");
            rules |= part.Part;
        }
        return rules;
    }
}
