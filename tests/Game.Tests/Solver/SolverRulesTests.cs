using Autoplay;

namespace Game.Tests.Solver;

/// <summary>
/// The search's switches by name: each name switches something real, the reference search has
/// every one of them off, and the command line reads its flags, its usage and the rule the
/// soundness check leaves out from that one table.
/// </summary>
public class SolverRulesTests
{
    [Fact]
    public void Each_switch_has_its_own_name_and_really_switches_a_rule_the_reference_has_off()
    {
        var names = SolverSwitches.All.Select(s => s.Name).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
        foreach (var s in SolverSwitches.All)
        {
            Assert.Same(s, SolverSwitches.Named(s.Name));
            Assert.NotEqual(SolverRules.Default, s.Off(SolverRules.Default));
            // Off in the reference already: switching it off there changes nothing.
            Assert.Equal(SolverRules.EveryOrderOfMoves, s.Off(SolverRules.EveryOrderOfMoves));
        }
        Assert.Null(SolverSwitches.Named("all"));
    }

    [Fact]
    public void The_reference_search_cuts_nothing()
    {
        var r = SolverRules.EveryOrderOfMoves;
        Assert.False(r.OnlyUsedPreparations);
        Assert.False(r.TwinsAlike);
        Assert.False(r.HomeWhenAlike);
        Assert.False(r.DeadEnds);
        Assert.False(r.OffRoundCovers);
        Assert.Equal(0, r.StreamlineShare);
        Assert.Equal(0, r.DrawOneShare);
        // What it costs and no more: the table's growth is as it was.
        Assert.Equal(SolverRules.Default.RoomyTable, r.RoomyTable);
        // The default is left as it was.
        Assert.True(SolverRules.Default.TwinsAlike && SolverRules.Default.DeadEndRules == StuckRules.All);
    }

    /// <summary>A solve's flags as the rules they ask for.</summary>
    public static TheoryData<string, bool, SolverRules> Flags => new()
    {
        { "", false, SolverRules.Default },
        { "twins 0", false, SolverRules.Default with { TwinsAlike = false } },
        { "twins 1", false, SolverRules.Default },
        { "dead-ends 0 alike-home 0", false, SolverRules.Default with { DeadEnds = false, HomeWhenAlike = false } },
        { "off-round-covers 0 preparations 0", false, SolverRules.Default with { OffRoundCovers = false, OnlyUsedPreparations = false } },
        { "quick-percent 25", false, SolverRules.Default with { StreamlineShare = 0.25 } },
        { "draw-one-percent 0", false, SolverRules.Default with { DrawOneShare = 0 } },
        { "stuck-rules entering,kings-need-room", false, SolverRules.Default with { DeadEndRules = StuckRules.Entering | StuckRules.KingsNeedRoom } },
        { "stuck-rules none", false, SolverRules.Default with { DeadEndRules = StuckRules.None } },
        { "", true, SolverRules.EveryOrderOfMoves },
        // A share given with plain brings that look back.
        { "quick-percent 10", true, SolverRules.EveryOrderOfMoves with { StreamlineShare = 0.1 } },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_solve_reads_each_switch_from_its_flag(string line, bool plain, SolverRules expected)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var options = new Dictionary<string, string>();
        for (int k = 0; k + 1 < words.Length; k += 2) options[words[k]] = words[k + 1];
        Assert.Equal(expected with { RoomyTable = false }, Solve.RulesOf(options, plain));
    }

    [Fact]
    public void A_stuck_rules_list_naming_no_part_of_the_check_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SolverSwitches.StuckRulesOf("entering,twins"));
        Assert.Throws<ArgumentException>(() => SolverSwitches.StuckRulesOf("kings"));
    }

    [Fact]
    public void The_usage_and_the_options_name_every_switch()
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(2, Program.Main(Array.Empty<string>()));
        }
        finally
        {
            Console.SetError(before);
        }
        string usage = errors.ToString();
        string without = usage[usage.IndexOf("--without ", StringComparison.Ordinal)..];
        foreach (var s in SolverSwitches.All)
        {
            Assert.Contains("--" + s.Flag + " ", usage);
            Assert.Contains(s.Flag, Program.VerbOptions["solve"]);
            if (s.Form == SwitchForm.StuckPart) Assert.Matches($"--stuck-rules [^]]*{s.Name}", usage);
            Assert.Matches($"[|]{s.Name}[]|]", without);
        }
    }

    /// <summary>The kinds of move best first, each with the most its own bonus adds: the face-down
    /// cards a move turns up (six at most, as dealt), or how soon the turns bring a talon card up
    /// (the talon holds 24 at most). A kind added later must say its bonus here.</summary>
    [Fact]
    public void A_moves_bonus_never_lifts_it_to_the_kind_above()
    {
        var kinds = new (MoveOrder Kind, int Bonus)[]
        {
            (MoveOrder.HomeTurningUp, 6),
            (MoveOrder.Home, 0),
            (MoveOrder.TalonHome, 24),
            (MoveOrder.RunTurningUp, 6),
            (MoveOrder.TalonToTableau, 24),
            (MoveOrder.EmptiesPile, 0),
            (MoveOrder.SwapsTwins, 0),
            (MoveOrder.FromHome, 0),
        };
        Assert.Equal(Enum.GetValues<MoveOrder>().OrderByDescending(k => (int)k), kinds.Select(k => k.Kind));
        for (int k = 1; k < kinds.Length; k++)
        {
            Assert.True((int)kinds[k].Kind + kinds[k].Bonus < (int)kinds[k - 1].Kind, $"{kinds[k].Kind} can reach {kinds[k - 1].Kind}");
        }
    }
}
