/*
 * Checks the walk over a table's cards and the motion flags that tell whether a card is busy. The
 * walk is tested for its order and for allocating nothing. The rows of Motions serve twice: one
 * test sets each motion on a card and compares the answers of the card and the table, and another
 * makes sure that no CardMotion value lacks a row.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.TableChecks;

public class TableCardsTests
{
    [Fact]
    public void The_walk_gives_every_card_in_pile_order_each_run_after_its_entry()
    {
        // Expected order: tableau, foundation, waste, stock. Pile 2 is not named in the layout, so
        // its walk must be empty.
        var t = TableFixture.Build(new GameHarness(), "t1=5S | 10C 9H; t3=KD; f1=AH 2H; w=4D 6D; s=7C 8C");
        Assert.Equal(new[] { "5S", "10C", "9H", "KD", "AH", "2H", "4D", "6D", "7C", "8C" },
            TableCards.All(t.Table).Select(c => TableFixture.Code(c.id)));
        Assert.Equal(new[] { "5S", "10C", "9H" }, TableCards.Pile(t.Table, 1).Select(c => TableFixture.Code(c.id)));
        Assert.Empty(TableCards.Pile(t.Table, 2));
    }

    [Fact]
    public void Walking_the_table_allocates_nothing()
    {
        var t = TableFixture.Build(new GameHarness(), "t1=5S | 10C 9H; t3=KD; f1=AH 2H; w=4D 6D; s=7C 8C");
        // A first call before the measurement keeps one-time costs, such as compiling the method,
        // out of the count.
        TableCards.AnyBusy(t.Table);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool busy = TableCards.AnyBusy(t.Table);
        int count = 0;
        // Counted by a plain foreach, since LINQ's Count could box the enumerator and allocate by
        // itself.
        foreach (var _ in TableCards.All(t.Table)) count++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(busy);
        Assert.Equal(10, count);
    }

    /// <summary>
    /// Each row gives a name, the action that sets the motion, and whether the card then counts as
    /// flying and as turning. A new CardMotion flag needs a row here.
    /// </summary>
    public static TheoryData<string, Action<QuanBai>, bool, bool> Motions() => new()
    {
        { "dealt", c => c.isStart = true, true, false },
        { "on its way to the waste", c => c.isMove = true, true, false },
        { "on its way back to the stock", c => c.isBack = true, true, false },
        { "sent back from a refused drop or by undo", c => c.isBackPos = true, true, false },
        { "sent to a foundation by a double tap", c => c.isDoubleClick = true, true, false },
        { "sent home by auto-complete", c => c.isAutoCompolete = true, true, false },
        { "shown by the hint", c => c.isHint = true, true, false },
        { "gliding to its new place", c => c.isSlide = true, true, false },
        { "flown off the table at the win (lying at no pile's place, but still)", c => c.isMovePath = true, false, false },
        { "turning face up", c => c.isRotation = true, false, true },
        { "turning face down", c => c.isRotatate = true, false, true },
        { "only held in a run", c => c.isPress = true, false, false },
    };

    /// <summary>
    /// Busy is expected to be flying or turning, for the card and for the whole table alike; the
    /// rows with false twice must leave the table at rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Motions))]
    public void A_card_busy_by_itself_keeps_the_table_from_rest(string what, Action<QuanBai> start, bool flying, bool turning)
    {
        var t = TableFixture.Build(new GameHarness(), "t1=5S | 10C 9H");
        var card = t.Card("9H");
        start(card);
        // The design's name sets its own flag of the card's one motion field, and no other.
        Assert.True(card.Motion == CardMotion.None || BitOperations.IsPow2((uint)card.Motion), $"{what}: {card.Motion}");
        Assert.True((card.IsFlying, card.IsTurning, card.IsBusy) == (flying, turning, flying || turning),
            $"{what}: flying {card.IsFlying}, turning {card.IsTurning}, busy {card.IsBusy}");
        Assert.Equal(flying || turning, TableCards.AnyBusy(t.Table));
        // A card riding on a flying card is not to be picked up either.
        var on = t.AddLoose("8S").Card("8S");
        // The card laid on top has no motion of its own, so its answer comes from the card
        // beneath. Only flight carries over: on a turning card it must still answer no.
        Util.Parent(card.Owner, on.Owner);
        Assert.Equal(flying, on.IsMovingByItself);
    }

    [Fact]
    public void Every_motion_flag_of_a_card_has_its_row_among_the_motions()
    {
        var h = new GameHarness();
        var rows = new HashSet<CardMotion>();
        foreach (var row in Motions())
        {
            // A new card for each row keeps flags from adding up in the one motion field, where a
            // combined value would match no single flag.
            var card = TableKit.NewCard(h, 0, Vector2.Zero);
            ((Action<QuanBai>)row[1])(card);
            rows.Add(card.Motion);
        }
        // None is left out because it is the absence of motion, not a flag to be covered.
        var missing = Enum.GetValues<CardMotion>().Where(f => f != CardMotion.None && !rows.Contains(f));
        Assert.Empty(missing);
    }
}
