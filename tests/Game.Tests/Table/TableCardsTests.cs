using Engine;

namespace Game.Tests.TableChecks;

public class TableCardsTests
{
    [Fact]
    public void The_walk_gives_every_card_in_pile_order_each_run_after_its_entry()
    {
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
        TableCards.AnyBusy(t.Table);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool busy = TableCards.AnyBusy(t.Table);
        int count = 0;
        foreach (var _ in TableCards.All(t.Table)) count++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(busy);
        Assert.Equal(10, count);
    }

    /// <summary>What each motion makes a card: flying, turning, out of its place. Every flag of
    /// <see cref="CardMotion"/> must have its row, so a new motion cannot be left out of the waits
    /// for rest; <see cref="CardMotion.None"/> is a card only held in a run.</summary>
    private static readonly Dictionary<CardMotion, (string What, bool Flying, bool Turning, bool OutOfPlace)> Expected = new()
    {
        [CardMotion.None] = ("only held in a run", false, false, false),
        [CardMotion.Start] = ("dealt", true, false, true),
        [CardMotion.Move] = ("on its way to the waste", true, false, true),
        [CardMotion.Back] = ("on its way back to the stock", true, false, true),
        [CardMotion.BackPos] = ("sent back from a refused drop or by undo", true, false, true),
        [CardMotion.DoubleClick] = ("sent to a foundation by a double tap", true, false, true),
        [CardMotion.AutoCompolete] = ("sent home by auto-complete", true, false, true),
        [CardMotion.Hint] = ("shown by the hint", true, false, true),
        [CardMotion.Slide] = ("gliding to its new place", true, false, true),
        [CardMotion.Rotation] = ("turning face up", false, true, false),
        [CardMotion.Rotatate] = ("turning face down", false, true, false),
        [CardMotion.MovePath] = ("flown off the table at the win", false, false, true),
    };

    public static TheoryData<CardMotion> Motions() => new(Enum.GetValues<CardMotion>());

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_card_busy_by_itself_keeps_the_table_from_rest(CardMotion motion)
    {
        Assert.True(Expected.TryGetValue(motion, out var e), $"{motion} has no row: say what it makes a card");
        var (what, flying, turning, outOfPlace) = e;
        var t = TableFixture.Build(new GameHarness(), "t1=5S | 10C 9H");
        var card = t.Card("9H");
        // Each motion is set through the design's name for it, which sets its own flag and no other.
        if (motion == CardMotion.None) card.isPress = true;
        else
        {
            var property = typeof(QuanBai).GetProperty("is" + motion);
            Assert.True(property != null, $"{motion} has no property is{motion}");
            property!.SetValue(card, true);
        }
        Assert.Equal(motion, card.Motion);
        Assert.True((card.IsFlying, card.IsTurning, card.IsBusy, card.IsOutOfPlace) == (flying, turning, flying || turning, outOfPlace),
            $"{what}: flying {card.IsFlying}, turning {card.IsTurning}, busy {card.IsBusy}, out of place {card.IsOutOfPlace}");
        Assert.Equal(flying || turning, TableCards.AnyBusy(t.Table));
        // A card riding on a flying card is not to be picked up either.
        var on = t.AddLoose("8S").Card("8S");
        Util.Parent(card.Owner, on.Owner);
        Assert.Equal(flying, on.IsMovingByItself);
    }
}
