using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Rules;

public class DoubleTapTests
{
    /// <summary>Where a double-tapped card goes, if anywhere: the foundation (1-4, 0 for none)
    /// and the drawing order it takes when it lands.</summary>
    public static TheoryData<string, string, int, int> Cases => new()
    {
        // An ace takes the first empty foundation, whatever lies on the others.
        { "f1=AS; f2=AH 2H; t3=AD", "AD", 3, 1 },
        { "t1=9C | AC", "AC", 1, 1 },
        // The next rank of a started suit lands one above the foundation's top.
        { "f1=AS; f2=AC 2C 3C; t4=KH | 4C", "4C", 2, 4 },
        // Wrong rank: the five of clubs while clubs shows the three.
        { "f2=AC 2C 3C; t1=5C", "5C", 0, 0 },
        // Suit not started: nothing, even with empty foundations about.
        { "f1=AS; t1=2H", "2H", 0, 0 },
        { "t1=2H", "2H", 0, 0 },
        // Same rank and colour but another suit does not count.
        { "f1=AD; t1=2H", "2H", 0, 0 },
        // A waste card of the wrong rank.
        { "f1=AC 2C; w=4C", "4C", 0, 0 },
        // The waste's top card goes home.
        { "f1=AH 2H; w=5D 3H", "3H", 1, 3 },
        // A foundation's top card matches its own foundation and fails the rank test.
        { "f1=AH 2H 3H; f2=AS", "3H", 0, 0 },
        // An ace alone on a foundation moves on to the first empty one.
        { "f1=AS; f3=AH", "AH", 2, 1 },
        { "f1=AS", "AS", 2, 1 },
        // With no foundation empty an ace stays.
        { "f1=AS; f2=AH; f3=AD; f4=AC", "AC", 0, 0 },
        // The exposed card of a face-up run.
        { "f1=AH 2H 3H 4H 5H 6H; t2=KS | 8C 7H", "7H", 1, 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_foundation(string layout, string card, int foundation, int landing)
    {
        var t = TableFixture.Started(layout);
        var c = t.Obj(card);
        var q = t.Card(card);
        int pos = q.pos;
        var from = GameHarness.Pos(c);
        var counts = Counts(t);
        int move = GameInfo.Instance!.move, score = GameInfo.Instance.score;

        t.Table.SetDoubleClick(c);

        if (foundation == 0)
        {
            Assert.Equal(counts, Counts(t));
            Assert.Equal(pos, q.pos);
            Assert.False(q.isDoubleClick);
            Assert.Equal(move, GameInfo.Instance.move);
            Assert.Equal(score, GameInfo.Instance.score);
            t.Harness.Run(0.5f);
            Assert.Equal(from, GameHarness.Pos(c));
            return;
        }

        string f = "f" + foundation;
        Assert.Same(c, t.List(f)[^1]);
        Assert.Equal(7 + foundation, q.pos);
        Assert.Equal(pos, q.lastPos);
        Assert.DoesNotContain(c, t.Table.ListForCode(pos) ?? new List<SceneObject>());
        Assert.Null(c.Transform.Parent);
        Assert.True(q.isDoubleClick);
        Assert.Equal(53, t.Order(card));
        Assert.Equal(move + 1, GameInfo.Instance.move);
        // An ace moved on from one foundation to another goes nowhere new: it earns nothing, or
        // double taps on it would pump the score five points at a time.
        Assert.Equal(score + (pos is >= 8 and <= 11 ? 0 : 5), GameInfo.Instance.score);

        t.Harness.RunUntil(() => !q.isDoubleClick, 2f);
        Assert.Equal(GameHarness.Pos(t.Anchor(f)), GameHarness.Pos(c));
        Assert.Equal(landing, t.Order(card));
        Assert.Equal(landing, q.oldLayerSort);
    }

    private static int[] Counts(TableFixture t) =>
        new[] { "t1", "t2", "t3", "t4", "t5", "t6", "t7", "f1", "f2", "f3", "f4", "w", "s" }.Select(p => t.List(p).Count).ToArray();

    [Fact]
    public void The_card_a_sent_card_lay_on_is_touchable_over_its_whole_face_again()
    {
        var t = TableFixture.Started("f1=AH 2H 3H 4H 5H 6H; t2=KS | 8C 7H");
        var under = t.Obj("8C");
        under.RemoveComponent<Body>();
        Assert.Equal(CardGeometry.StripHeight, under.GetComponent<BoxCollider>()!.Size.Y, 3);

        t.Table.SetDoubleClick(t.Obj("7H"));

        var box = under.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector2(1.04f, 1.45f), box.Size);
        Assert.Equal(Vector2.Zero, box.Offset);
        var body = under.GetComponent<Body>();
        Assert.NotNull(body);
        Assert.Equal(0f, body!.GravityScale);
        Assert.True(body.FixedAngle);
        Assert.Equal(0, under.Transform.ChildCount);
        // The eight stays the pile's entry; the king under it is not touched.
        Assert.Equal(new[] { t.Obj("KS"), under }, t.List("t2"));
        Assert.False(t.Card("KS").isRotation);
    }

    [Fact]
    public void Taking_the_lowest_face_up_card_turns_up_the_card_under_it()
    {
        var t = TableFixture.Started("t1=9C | AC");
        t.Table.SetDoubleClick(t.Obj("AC"));
        Assert.Equal(new[] { t.Obj("9C") }, t.List("t1"));
        t.Harness.RunUntil(() => t.Card("9C").isShow && !t.Card("9C").isRotation, 2f);
    }

    [Fact]
    public void Taking_the_waste_top_leaves_the_next_waste_card_touchable()
    {
        var t = TableFixture.Started("f1=AH 2H; w=5D 3H");
        Assert.Null(t.Obj("5D").GetComponent<BoxCollider>());

        t.Table.SetDoubleClick(t.Obj("3H"));

        Assert.Equal(new[] { t.Obj("5D") }, t.List("w"));
        var box = t.Obj("5D").GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box!.IsTrigger);
        Assert.NotNull(t.Obj("5D").GetComponent<Body>());
    }

    [Fact]
    public void A_card_still_flying_is_already_the_top_of_its_foundation()
    {
        var t = TableFixture.Started("f1=AH; t1=2H; w=3H");
        t.Table.SetDoubleClick(t.Obj("2H"));
        Assert.True(t.Card("2H").isDoubleClick);

        t.Table.SetDoubleClick(t.Obj("3H"));

        Assert.Equal(new[] { t.Obj("AH"), t.Obj("2H"), t.Obj("3H") }, t.List("f1"));
        Assert.Equal(2, GameInfo.Instance!.move);
        t.Harness.RunUntil(() => !t.Card("2H").isDoubleClick && !t.Card("3H").isDoubleClick, 2f);
        // The three was judged against the two in flight (order 53), so it lands above it.
        Assert.True(t.Order("3H") > t.Order("2H"));
    }
}
