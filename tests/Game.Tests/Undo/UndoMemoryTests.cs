using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Undo;

/// <summary>A long history: the stock turned round and round, as random play does for minutes.</summary>
public class UndoMemoryTests
{
    // All seven piles dealt, with the rest in the stock: 28 cards on the tableau, 24 to turn.
    private const string Layout =
        "t1=KS; t2=2C | QD; t3=3C 4C | JS; t4=5C 6C 7C | 10H; t5=8C 9C 10C JC | 9S; t6=QC KC AD 2D 3D | 8H; t7=4D 5D 6D 7D 8D 9D | 7S; "
        + "s=10D JD KD AH 2H 3H 4H 5H 6H 7H 9H JH QH KH AS 2S 3S 4S 5S 6S 8S 10S QS AC";

    [Fact]
    public void Stock_turns_are_kept_in_parts_and_every_table_comes_back_whole()
    {
        var t = Table(Layout);
        var tables = new List<string[]> { Piles(t.Table) };
        // Twice round the stock and back to its start, then on: a warm-up that fills the records.
        for (int i = 0; i < 60; i++)
        {
            UndoMoveTests.Make(t, "stock");
            Rest(t.Harness);
            tables.Add(Piles(t.Table));
        }
        long before = History.HeldBytes();
        const int Turns = 150;
        for (int i = 0; i < Turns; i++)
        {
            UndoMoveTests.Make(t, "stock");
            Rest(t.Harness);
        }
        long grown = History.HeldBytes() - before;
        Assert.Equal(tables.Count + Turns, History.Count);
        for (int k = 0; k < History.Count - 1; k++) Assert.True(History.Snapshots[k].IsCompact, $"table {k} of {History.Count} is held whole");

        // Held whole, each table took some 4 kB here; in parts a turn costs the stock's and the
        // waste's lists of records and the scoreboard's text, some 700 bytes.
        Assert.True(grown < Turns * 1500L, $"{grown / Turns} bytes a stock turn");

        // Taken back one by one, each table is the one the history held at its move (those of
        // the first turns were written down as they were played).
        for (int k = History.Count - 2; k >= 0; k--)
        {
            Assert.True(History.Undo(), $"no move back to table {k}");
            Rest(t.Harness);
            if (k < tables.Count) Assert.Equal(tables[k], Piles(t.Table));
        }
        Assert.False(History.Undo());
    }
}
