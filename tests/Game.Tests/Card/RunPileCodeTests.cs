using Engine;
using Game.Tests.Save;
using Game.Tests.Undo;

namespace Game.Tests.CardChecks;

/// <summary>
/// Every card records the pile it lies in, the cards riding on a moved run included: the saved
/// game writes that record, and a card dropped on a run card takes its pile from it.
/// </summary>
public sealed class RunPileCodeTests
{
    /// <summary>The cards whose pile code is not the pile they lie in, as "8C in pile 2 says 1".</summary>
    private static List<string> Misfiled(GameManager table) =>
        SavedTable.Snapshot(table)
            .Where(c => c.Code != PileCode.FromSaved(c.Pile))
            .Select(c => $"{TableFixture.Code(c.Id)} in pile {c.Pile} says {c.Code}")
            .ToList();

    private static void Drops(TableFixture t, string moves)
    {
        foreach (var move in moves.Split(';', StringSplitOptions.TrimEntries))
        {
            var (card, target) = (move.Split('>')[0].Trim(), move.Split('>')[1].Trim());
            DropTests.Drop(t, card, new Aim(target));
            t.Harness.Settle();
        }
    }

    private const string Piles = "t1=4C | 9D 8C 7H; t2=10S; t3=5H | 9H; t5=6S | KS QH JC; t6=3H | QD; w=2D 6C";

    public static TheoryData<string, string, Dictionary<int, string>> Moves() => new()
    {
        { "a run onto a tableau card", "9D > 10S", new() { [1] = "4C", [2] = "10S 9D 8C 7H" } },
        { "a king with its run onto an empty pile", "KS > pile 4", new() { [4] = "KS QH JC", [5] = "6S" } },
        {
            "part of a moved run carried on, then a card dropped on what rode along",
            "9D > 10S; 8C > 9H; 6C > 7H",
            new() { [2] = "10S 9D", [3] = "5H | 9H 8C 7H 6C", [13] = "2D" }
        },
        { "a card taken off a moved king's run", "KS > pile 4; JC > QD", new() { [4] = "KS QH", [5] = "6S", [6] = "3H | QD JC" } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moved_runs_name_their_new_pile_in_play_in_the_save_and_after_its_restore(
        string what, string moves, Dictionary<int, string> expected)
    {
        _ = what;
        var t = TableFixture.Build(new GameHarness(), Piles);
        t.Harness.Settle();
        Drops(t, moves);

        foreach (var (code, pile) in expected) Assert.Equal(pile, t.Describe(code));
        Assert.Empty(Misfiled(t.Table));

        // The saved game of this table, read back the way a restore reads it.
        t.Table.SaveCards();
        var saved = SavedTable.Read();
        // (the fixture lays out only the cards it needs; the rest of the deck waits in the stock)
        Assert.Null(SavedTableCheck.FirstFaultOfOwnSave(SavedTable.Complete(saved).Prepend("").ToArray()));
        var h = new GameHarness();
        SavedTable.Restore(h, saved);
        Assert.Equal(SavedTable.Snapshot(t.Table).Select(c => (c.Pile, c.Id, c.FaceUp)),
            SavedTable.Snapshot(h.Table).Select(c => (c.Pile, c.Id, c.FaceUp)));
        Assert.Empty(Misfiled(h.Table));
    }

    [Fact]
    public void A_move_taken_back_returns_the_run_cards_to_their_pile_and_its_code()
    {
        var t = TableFixture.Build(new GameHarness(), Piles);
        var h = t.Harness;
        UndoKit.History.StartOver();
        UndoKit.Rest(h);
        h.Step();
        Drops(t, "9D > 10S");
        UndoKit.Rest(h);
        h.Step();
        Drops(t, "8C > 9H");
        UndoKit.Rest(h);
        h.Step();

        Assert.True(UndoKit.History.Undo());
        UndoKit.Rest(h);

        Assert.Equal("10S 9D 8C 7H", t.Describe(2));
        Assert.Equal("5H | 9H", t.Describe(3));
        Assert.Empty(Misfiled(h.Table));
    }

    /// <summary>Games saved before run cards learnt their new pile hold the code of the pile a
    /// run began in; they are still the player's games and must come back, filed right.</summary>
    [Fact]
    public void A_save_whose_run_cards_name_the_pile_their_run_left_restores_with_each_card_in_its_own_pile()
    {
        // Pile 2: the ten of spades (its own code 2) carrying the nine of diamonds and the
        // eight of clubs, both still saying pile 1.
        var pile2 = SavedTable.Run(
            SavedTable.Record(-5.8f, 2.81f, true, TableFixture.Id("10S"), 3, 2),
            SavedTable.Record(-5.8f, 2.41f, true, TableFixture.Id("9D"), 4, 1),
            SavedTable.Record(-5.8f, 2.01f, true, TableFixture.Id("8C"), 5, 1));
        var legacy = SavedTable.Complete(new[] { "", pile2 });
        Assert.Equal("pile 2, record 2: the 9 of diamonds is marked as lying in pile code 1",
            SavedTableCheck.FirstFaultOfOwnSave(legacy.Prepend("").ToArray()));
        var h = SavedTable.Build("", pile2);

        Assert.True(GameManager.isStartGame);
        Assert.Equal(new[] { "10S", "9D", "8C" },
            SavedTable.Snapshot(h.Table).Where(c => c.Pile == 2).Select(c => TableFixture.Code(c.Id)));
        Assert.Empty(Misfiled(h.Table));
        Assert.Null(SavedTableCheck.FirstFaultOfOwnSave(h.Table.BuildSavedPiles()));
    }
}
