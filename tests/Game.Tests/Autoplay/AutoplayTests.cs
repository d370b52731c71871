using Autoplay;
using Engine;

namespace Game.Tests.AutoplayChecks;

public class AutoplayTests
{
    [Fact]
    public void A_few_bot_games_run_through_the_real_input_without_faults()
    {
        var output = new StringWriter();
        var r = Program.PlayGames(4, 3, output);
        Assert.True(r.Exceptions == 0, output.ToString());
        Assert.True(r.Violations == 0, output.ToString());
        Assert.Equal(4, r.Games);
        Assert.True(r.Moves > 40, $"the bot made only {r.Moves} moves:\n{output}");
        Assert.Contains("games 4 won", output.ToString());
    }

    [Fact]
    public void The_bot_plays_as_well_with_the_keys_alone_as_with_the_pointer()
    {
        var pointer = new StringWriter();
        var keys = new StringWriter();
        // Seed 6 wins three of its first four deals: the offer to finish, the ending and the win
        // dialog's new game are all played from the keys too.
        var byPointer = Program.PlayGames(4, 6, pointer);
        var byKeys = Program.PlayGames(4, 6, keys, keys: true);

        // Faults are ruled out first, so that a mismatch between the two logs further down points
        // to different play and not to a crash.
        Assert.True(byKeys.Exceptions == 0 && byKeys.Violations == 0, keys.ToString());
        Assert.Equal(4, byKeys.Games);
        Assert.True(byKeys.Won >= 1, keys.ToString());
        Assert.DoesNotContain("keys:", keys.ToString());
        // The same choices made the other way give the same games: each one won or lost alike,
        // with as many moves.
        static IEnumerable<string> Games(StringWriter w) =>
            w.ToString().Split('\n').Where(l => l.StartsWith("game ")).Select(l => l[..l.IndexOf(" frames", StringComparison.Ordinal)]);
        // Only lines starting with "game " count, which leaves out the closing "games 4 won" line.
        // Each is cut before " frames", because the two kinds of input may need different numbers
        // of frames for the same moves.
        Assert.Equal(Games(pointer), Games(keys));
        Assert.Equal(byPointer.Won, byKeys.Won);
        Assert.True(byKeys.Moves > 60, $"the bot made only {byKeys.Moves} moves:\n{keys}");
    }

    [Theory]
    [InlineData(TableArrangement.OneRow, 1280, 800)]
    [InlineData(TableArrangement.Classic, 1280, 800)]
    [InlineData(TableArrangement.Classic, 1600, 450)]
    public void The_bot_plays_a_table_laid_out_for_the_window_by_pointer_and_by_keys_alike(TableArrangement layout, int w, int h)
    {
        var pointer = new StringWriter();
        var keys = new StringWriter();
        var byPointer = Program.PlayGames(4, 6, pointer, layout: layout, width: w, height: h);
        var byKeys = Program.PlayGames(4, 6, keys, keys: true, layout: layout, width: w, height: h);

        Assert.True(byPointer.Exceptions == 0 && byPointer.Violations == 0, pointer.ToString());
        Assert.True(byKeys.Exceptions == 0 && byKeys.Violations == 0, keys.ToString());
        Assert.DoesNotContain("keys:", keys.ToString());
        // Every gesture finds its card where the layout draws it: the same games either way.
        static IEnumerable<string> Games(StringWriter o) =>
            o.ToString().Split('\n').Where(l => l.StartsWith("game ")).Select(l => l[..l.IndexOf(" frames", StringComparison.Ordinal)]);
        Assert.Equal(Games(pointer), Games(keys));
        Assert.True(byPointer.Won >= 1 && byPointer.Moves > 60, pointer.ToString());
    }

    [Fact]
    public void Random_play_keeps_the_table_whole()
    {
        var output = new StringWriter();
        var r = Monkey.Run(3000, 5, output);
        Assert.True(r.Exceptions == 0, output.ToString());
        Assert.True(r.Violations == 0, output.ToString());
        Assert.Equal(3000, r.Events);
        Assert.True(r.Frames > 3000);
    }

    [Fact]
    public void Random_input_after_a_won_game_keeps_the_table_whole()
    {
        // Seed 5: the bot wins its fourth game (auto-complete sends the last cards up), and the
        // random input soon takes the win dialog back to the menu over the won table.
        var output = new StringWriter();
        var r = Monkey.Run(400, 5, output, afterWin: true);
        Assert.Contains("won game", output.ToString());
        Assert.True(r.Exceptions == 0, output.ToString());
        Assert.True(r.Violations == 0, output.ToString());
    }

    [Fact]
    public void A_won_table_back_at_the_menu_is_held_to_its_cards_lying_off_the_screen()
    {
        var harness = new GameHarness();
        var fixture = TableFixture.Build(harness, "f1=AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH; f2=AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD; f3=AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC KC; f4=AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS");
        var gm = fixture.Table;
        // As the auto-complete leaves them: each card sent up kept the box it had as the top card.
        foreach (var o in gm.listDuocXep1.Concat(gm.listDuocXep4)) o.AddComponent<BoxCollider>();
        gm.CheckGameOver();
        Assert.True(gm.isGameWon && MyStatic.isGameover);
        gm.GameEnd();
        harness.Run(5f);
        Assert.False(GameManager.isLock);
        MyStatic.isGameover = false; // the win dialog's menu, which works once the ending has played

        Assert.Empty(Invariants.Check(gm));

        // A card that stayed where a press could reach it is what the rule is there for.
        var queen = gm.listDuocXep1[^2];
        queen.Transform.Position = new System.Numerics.Vector3(7.8f, -4.9f, 0f);
        var found = Invariants.Check(gm);
        Assert.Equal("card of a won game on the screen", Assert.Single(found).Rule);
    }

    [Fact]
    public void Every_game_the_bot_saves_through_the_exit_dialog_restores_card_for_card()
    {
        var output = new StringWriter();
        var r = Program.PlayGames(4, 3, output, saveEvery: 5);
        var saves = r.SaveCheck!;
        Assert.True(r.Exceptions == 0 && r.Violations == 0, output.ToString());
        // Some saves catch cards on their way: those are the ones a restore has to settle.
        Assert.True(saves.Distinct >= 20, saves.Summary());
        Assert.True(saves.Failed == 0, output.ToString());
        Assert.Equal(saves.Distinct, saves.Restored);
    }

    [Fact]
    public void Every_game_random_play_saves_restores_card_for_card()
    {
        var output = new StringWriter();
        var r = Monkey.Run(8000, 11, output, checkSaves: true);
        Assert.True(r.Exceptions == 0 && r.Violations == 0, output.ToString());
        Assert.True(r.Saves >= 10, output.ToString());
        Assert.True(r.SavesFailed == 0, output.ToString());
        // Here it is enough that some saves were restored and none failed; unlike in the bot's
        // test, the number restored is not held against the number made.
        Assert.True(r.SavesRestored > 0, output.ToString());
    }

    /// <summary>
    /// Each row holds a description, the exact text of the rule that must be reported, and the
    /// action that breaks the table. The actions rely on the layout built in the test below: pile 1
    /// holds only the face-up KH, and pile 3 starts with a face-down 3D.
    /// </summary>
    public static TheoryData<string, string, Action<GameManager>> BrokenTables => new()
    {
        {
            "a card in two lists", "card not exactly once",
            gm => gm.list2.Add(gm.list1[^1])
        },
        {
            "a run on a face-down card", "run hangs from a face-down card",
            gm =>
            {
                var faceDown = gm.list3[0];
                // The card must be fetched before it is removed, because it is the pile's only one
                // and the list is empty afterwards.
                var moved = gm.list1[^1];
                gm.list1.Remove(moved);
                moved.Transform.SetParent(faceDown.Transform);
            }
        },
        {
            "a face-down card that can be touched", "face-down card touchable",
            gm => gm.list3[0].AddComponent<BoxCollider>()
        },
        {
            "an anchor that takes drops on a pile with cards", "anchor touchable only when its pile is empty",
            gm => gm.pos1.AddComponent<BoxCollider>()
        },
        {
            "an exposed card touchable only by its top strip", "exposed card not a full face",
            gm => gm.list1[^1].GetComponent<BoxCollider>()!.Size = new System.Numerics.Vector2(1.06f, 0.3f)
        },
        {
            "a lost card", "card count",
            gm => gm.listUp.RemoveAt(0)
        },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_invariant_check_catches_a_table_broken_on_purpose(string what, string rule, Action<GameManager> breakIt)
    {
        var harness = new GameHarness();
        // The layout is a full deck: 7 cards on the piles and the first foundation, 23 in s and 22
        // in w. A card missing or doubled here would already fail the check before the break.
        var fixture = TableFixture.Build(harness, "t1=| KH; t2=2C | 9S; t3=3D 4D | 5C; f1=AS; s=6H 7H 8H 9H 10H JH QH AH 2H 3H 4H 5H 6D 7D 8D 9D 10D JD QD KD AD 2D 5D; w=AC 3C 4C 5S 6C 7C 8C 9C 10C JC QC KC 2S 3S 4S 6S 7S 8S 10S JS QS KS");
        Assert.Empty(Invariants.Check(fixture.Table));

        breakIt(fixture.Table);

        var found = Invariants.Check(fixture.Table);
        // One break may trip several rules, so it is enough that the expected one is among those
        // found.
        Assert.True(found.Any(v => v.Rule == rule), $"{what}: expected \"{rule}\", got [{string.Join("; ", found)}]");
    }

    [Fact]
    public void The_violation_report_draws_each_pile_with_its_runs()
    {
        var t = TableFixture.Build(new GameHarness(), "t1=5S | 10C 9H; t2=KD; f1=AH 2H; w=4D; s=7C");
        var lines = Invariants.Describe(t.Table).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // A question mark follows a face-down card, and ">" joins a card to the one hanging from
        // it.
        Assert.Equal("pile 1: 5s? 10c>9h", lines[0]);
        Assert.Equal("pile 2: Kd", lines[1]);
        // Index 7 holds the first foundation only because the empty piles 3 to 7 print a line too.
        Assert.Equal("found 1: Ah 2h", lines[7]);
        Assert.Equal(new[] { "waste: 4d", "stock: 7c?" }, lines[^2..]);
    }

    /// <summary>The pad bot goes through SDL's gamepad API with a virtual pad (no display needed)
    /// and makes the keyboard bot's moves, game for game; pulled out and back in as it plays, it
    /// says so once each time.</summary>
    [Fact]
    public void The_bot_on_a_virtual_gamepad_plays_the_games_the_keyboard_bot_plays()
    {
        var keys = new StringWriter();
        var byKeys = Program.PlayGames(2, 3, keys, keys: true);
        var pad = new StringWriter();
        var byPad = Program.PlayGames(2, 3, pad, pad: true, replugs: 5);
        Assert.True(byPad.Exceptions == 0 && byPad.Violations == 0, pad.ToString());
        Assert.Equal((byKeys.Games, byKeys.Won, byKeys.Moves), (byPad.Games, byPad.Won, byPad.Moves));
        Assert.Contains("replugged 5 times, 6 lines of connected and 5 of disconnected, 1 plugged in at the end", pad.ToString());
    }

    /// <summary>A misspelt option must not quietly run something else: every verb refuses what
    /// it does not take, with the usage, before doing anything.</summary>
    [Theory]
    [InlineData("deal --seed 3 --games 2", "deal does not take --games")]
    [InlineData("play --games 1 --bogus", "play does not take --bogus")]
    [InlineData("play --games 1 --seed 2 --key", "play does not take --key")]
    [InlineData("monkey --events 10 --keys", "monkey does not take --keys")]
    [InlineData("frames --frames 10 --games 3", "frames does not take --games")]
    [InlineData("restore --dir /nowhere", "restore does not take --dir")]
    [InlineData("solve --draw 1 --seed 4", "solve does not take --seed")]
    [InlineData("solve-check --games 1 --seeds 1..2", "solve-check does not take --seeds")]
    [InlineData("solve-check --games 1 --without twin", "no rule of the search is called twin")]
    [InlineData("shuffle --seed 1", "unknown command: shuffle")]
    public void Every_verb_refuses_an_option_it_does_not_know_with_the_usage(string line, string said)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            code = Program.Main(line.Split(' '));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(2, code);
        Assert.Contains(said, errors.ToString());
        Assert.Contains("usage: Autoplay", errors.ToString());
    }

    [Fact]
    public void A_verb_given_only_its_own_options_runs()
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        var output = new StringWriter();
        var outBefore = Console.Out;
        Console.SetOut(output);
        try
        {
            code = Program.Main(new[] { "deal", "--seed", "3" });
        }
        finally
        {
            Console.SetError(before);
            Console.SetOut(outBefore);
        }
        Assert.True(code == 0, errors.ToString());
        Assert.NotEmpty(output.ToString());
    }
}
