/*
 * Checks what a drop does to the table: an accepted one moves the card with its run and counts one
 * move, a refused one leaves the table as it was. Each test lays a table from a short text, has
 * Drop work the harness's pointer, calls Settle so that moving cards come to rest, and reads the
 * table back. Place turns an Aim into the point for the held card's centre, which serves both the
 * drag and the position expected afterwards.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.CardChecks;

/// <summary>Where a drop aims: a card ("8H"), an empty tableau pile ("pile 3") or an empty
/// foundation ("foundation 2"), with the held card's centre shifted by (Dx, Dy) from the place
/// the move would lay it.</summary>
public sealed record Aim(string Target, float Dx = 0f, float Dy = 0f)
{
    public override string ToString() => Dx == 0f && Dy == 0f ? Target : $"{Target} {Dx:+0.##;-0.##;0},{Dy:+0.##;-0.##;0}";
}

/// <summary>Drops made the way a player makes them: press on the card, carry it over several
/// frames, let go; then the table is read back.</summary>
public sealed class DropTests
{
    /// <summary>Drags the card by a point of it that can be touched (the top strip when cards lie on it).</summary>
    internal static void Drop(TableFixture t, string code, Aim aim, int frames = 8)
    {
        // Ends at the release without settling, so a caller can look at the card in between and
        // must call Settle before reading the resting table.
        var h = t.Harness;
        var card = t.Obj(code);
        var centre = t.At(code);
        // A card lying on this one is 0.4 lower, and half of a 1.45 high box is 0.725, so its
        // upper edge is 0.325 above this centre. A grip at 0.5 falls between that edge and the
        // card's own at 0.725.
        var grip = card.Transform.ChildCount > 0 ? centre + new Vector2(0f, 0.5f) : centre;
        var to = Place(t, aim) + new Vector2(aim.Dx, aim.Dy);
        // The pointer keeps the grip's offset, so that the card's centre and not the grip ends at
        // the aim: gripped 0.5 high and aimed at y = 2, it is let go at y = 2.5.
        var pointer = to + (grip - centre);
        h.PressAt(grip);
        h.DragTo(pointer, frames);
        h.ReleaseAt(pointer);
    }

    /// <summary>Where an accepted drop on the target lays the held card.</summary>
    internal static Vector2 Place(TableFixture t, Aim aim)
    {
        var parts = aim.Target.Split(' ');
        if (parts[0] == "pile") return GameHarness.Pos(t.Table.TableauAnchors[int.Parse(parts[1]) - 1]);
        if (parts[0] == "foundation") return GameHarness.Pos(t.Table.FoundationAnchors[int.Parse(parts[1]) - 1]);
        if (parts[0] == "table") return new Vector2(-4f, -3.5f);
        var target = t.Card(parts[0]);
        var at = t.At(parts[0]);
        // Tableau cards have pos 1 to 7 and take the next card one RunStep lower; on a foundation
        // top the held card lies exactly over it.
        return target.pos is >= 1 and <= 7 ? at - new Vector2(0f, CardGeometry.RunStep) : at;
    }

    /// <summary>
    /// Reads tableau piles 1 to 7, foundations 8 to 11, the waste (13) and 14 as text, so two
    /// snapshots compare entry by entry.
    /// </summary>
    private static string[] Piles(TableFixture t) =>
        new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 14 }.Select(t.Describe).ToArray();

    /// <summary>
    /// In a tableau layout the cards before the bar lie face down, and without a bar all are face
    /// up: once the king leaves "3D | KS QH JC", the rest reads "3D", turned over. The last two
    /// columns are the moved card's draw order and the change in score. The order is 1 on an empty
    /// pile, one more than the cards already there on a foundation, and 4 on the tableau cards used
    /// here.
    /// </summary>
    public static TheoryData<string, string, string, Aim, Dictionary<int, string>, int, int> Accepted() => new()
    {
        {
            "a king with its run onto an empty pile",
            "t1=3D | KS QH JC", "KS", new("pile 2"),
            new() { [1] = "3D", [2] = "KS QH JC" },
            1, 5
        },
        {
            "a lone king leaves its pile empty",
            "t3=KD", "KD", new("pile 6"),
            new() { [3] = "", [6] = "KD" },
            1, 5
        },
        {
            "an ace onto an empty foundation",
            "t1=AH", "AH", new("foundation 1"),
            new() { [1] = "", [8] = "AH" },
            1, 5
        },
        {
            "same suit one up onto a foundation top",
            "t1=9C | 6H; f1=AH 2H 3H 4H 5H", "6H", new("5H"),
            new() { [1] = "9C", [8] = "AH 2H 3H 4H 5H 6H" },
            6, 5
        },
        {
            "other colour one down onto a tableau card",
            "t1=8H; t2=2S | 7C", "7C", new("8H"),
            new() { [1] = "8H 7C", [2] = "2S" },
            4, 5
        },
        {
            "a foundation top back onto the tableau",
            "t1=8H; f2=AC 2C 3C 4C 5C 6C 7C", "7C", new("8H"),
            new() { [1] = "8H 7C", [9] = "AC 2C 3C 4C 5C 6C" },
            4, -5
        },
        {
            "the waste top onto a tableau card",
            "t1=8H; w=4D 7C", "7C", new("8H"),
            new() { [1] = "8H 7C", [13] = "4D" },
            4, 5
        },
        {
            "the waste top onto a foundation top",
            "f1=AH; w=9S 2H", "2H", new("AH"),
            new() { [8] = "AH 2H", [13] = "9S" },
            2, 5
        },
        {
            "the waste's last card onto an empty foundation",
            "w=AS", "AS", new("foundation 4"),
            new() { [11] = "AS", [13] = "" },
            1, 5
        },
        {
            "a run from the middle of a pile onto another pile",
            "t1=5S | 10C 9H 8S 7D; t2=10S", "9H", new("10S"),
            new() { [1] = "5S | 10C", [2] = "10S 9H 8S 7D" },
            4, 5
        },
        {
            "a card off the end of a run",
            "t1=JD 10C 9H; t3=10S", "9H", new("10S"),
            new() { [1] = "JD 10C", [3] = "10S 9H" },
            4, 5
        },
        {
            "a lowest face-up card with its run uncovers the face-down card under it",
            "t1=4C 4H | 9D 8C; t2=10S", "9D", new("10S"),
            new() { [1] = "4C | 4H", [2] = "10S 9D 8C" },
            4, 5
        },
    };

    /// <summary>
    /// Only the piles named in the row are read back, so a row has to list those the move touches.
    /// Score and moves are compared as differences from the values before the drop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void An_accepted_drop_moves_the_card_with_its_run_and_counts_one_move(string what, string layout, string code, Aim aim, Dictionary<int, string> after, int order,
        int points)
    {
        var t = TableFixture.Build(new GameHarness(), layout);
        // Points in hand, so a card taken back off a foundation shows what it costs.
        GameInfo.Instance!.score = 40;
        var (moves, score) = PlayHelpers.Counted();
        var expectedAt = Place(t, aim);

        Drop(t, code, aim);
        t.Harness.Settle();

        foreach (var (pile, text) in after) Assert.True(text == t.Describe(pile), $"{what}: pile {pile} reads \"{t.Describe(pile)}\"");
        PlayHelpers.Near(expectedAt, t.At(code));
        Assert.Equal((moves + 1, score + points), PlayHelpers.Counted());
        Assert.Empty(t.ColliderFaults());
        Assert.False(t.Card(code).isBackPos);

        Assert.Equal(order, t.Order(code));
        Assert.Equal(order, t.Card(code).oldLayerSort);
        // The run draws upwards one by one from the moved card.
        for (var c = t.Obj(code).Transform; c.ChildCount > 0; c = c.GetChild(0))
        {
            // Here order still holds the parent's value, so 9H 8S 7D laid down at 4 must read 4,
            // 5, 6.
            Assert.Equal(order + 1, TableFixture.Order(c.GetChild(0).Owner));
            order++;
        }
    }

    /// <summary>
    /// The strip row is shifted by 1.6; less the step of 0.4, the seven's centre is 1.2 above the
    /// eight's. Its lower edge is then at 0.475, clear of the 7S whose upper edge is at 0.325, so
    /// it touches only the eight, which fits but is already covered.
    /// </summary>
    public static TheoryData<string, string, string, Aim> Refused() => new()
    {
        { "a queen onto an empty pile", "t1=QH", "QH", new("pile 2") },
        { "a two onto an empty foundation", "t1=2H", "2H", new("foundation 1") },
        { "another suit of the same colour onto a foundation", "t1=6D; f1=AH 2H 3H 4H 5H", "6D", new("5H") },
        { "a run onto a foundation", "t1=6H 5C; f1=AH 2H 3H 4H 5H", "6H", new("5H") },
        { "two ranks up onto a foundation", "t1=4H; f1=AH 2H", "4H", new("2H") },
        { "the same colour onto a tableau card", "t1=8S; t2=7C", "7C", new("8S") },
        { "two ranks down onto a tableau card", "t1=9H; t2=7C", "7C", new("9H") },
        { "one rank up onto a tableau card", "t1=6H; t2=7C", "7C", new("6H") },
        { "onto the waste top, although rank and colour fit", "t1=7C; w=8H", "7C", new("8H") },
        { "onto the top strip of a card that has a card on it", "t1=8H 7S; t2=7C", "7C", new("8H", 0f, 1.6f) },
        { "over the empty table", "t1=7C", "7C", new("table") },
        { "a king onto a pile that is not empty", "t1=KH; t2=9S", "KH", new("9S") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_drop_flies_back_and_changes_nothing(string what, string layout, string code, Aim aim)
    {
        var t = TableFixture.Build(new GameHarness(), layout);
        var piles = Piles(t);
        var (moves, score) = PlayHelpers.Counted();
        var run = new List<(SceneObject Card, Vector2 At, int Order)>();
        for (var c = t.Obj(code).Transform; ; c = c.GetChild(0))
        {
            // Recorded before the test for children, so a card carrying nothing is noted too.
            run.Add((c.Owner, GameHarness.Pos(c.Owner), TableFixture.Order(c.Owner)));
            if (c.ChildCount == 0) break;
        }

        Drop(t, code, aim);
        // Has to be read before Settle, while the refused card is still on its way back.
        Assert.True(t.Card(code).isBackPos, what);
        t.Harness.Settle();

        Assert.Equal(piles, Piles(t));
        Assert.Equal((moves, score), PlayHelpers.Counted());
        foreach (var (card, at, order) in run)
        {
            PlayHelpers.Near(at, GameHarness.Pos(card));
            Assert.Equal(order, TableFixture.Order(card));
        }
        Assert.Empty(t.ColliderFaults());
    }

    /// <summary>
    /// Both red eights take the black seven, so overlap alone decides: a lean of -0.2 from the
    /// midpoint favours pile 1, and 0.2 favours pile 2.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 1)]
    [InlineData(0.2f, 2)]
    public void Over_two_fitting_cards_the_drop_goes_to_the_one_it_overlaps_most(float lean, int pile)
    {
        var t = TableFixture.Build(new GameHarness(), "t1=8H; t2=8D; t4=7C");
        var left = t.At("8H");
        var right = t.At("8D");
        float midX = (left.X + right.X) / 2f - left.X;
        var aim = new Aim("8H", midX + lean, 0f);

        Drop(t, "7C", aim);
        t.Harness.Settle();

        Assert.Equal(pile, t.Card("7C").pos);
        Assert.Equal(pile == 1 ? "8H 7C" : "8D 7C", t.Describe(pile));
        Assert.Equal(pile == 1 ? "8D" : "8H", t.Describe(3 - pile));
        Assert.Empty(t.ColliderFaults());
    }

    [Fact]
    public void A_run_moved_out_of_the_middle_gives_the_card_it_lay_on_its_full_face_back()
    {
        var t = TableFixture.Build(new GameHarness(), "t1=5S | 10C 9H 8S 7D; t2=10S");
        // Fetched before the drop, so the later size checks show that this same box grew back from
        // its strip.
        var ten = t.Obj("10C").GetComponent<BoxCollider>()!;
        Assert.Equal(CardGeometry.StripHeight, ten.Size.Y, 4);

        Drop(t, "9H", new Aim("10S"));
        t.Harness.Settle();

        Assert.Equal(new Vector2(1.06f, 1.45f), ten.Size);
        Assert.Equal(Vector2.Zero, ten.Offset);
        Assert.Equal(0, t.Obj("10C").Transform.ChildCount);
        Assert.Same(t.Obj("10S").Transform, t.Obj("9H").Transform.Parent);
        var tenS = t.At("10S");
        PlayHelpers.Near(tenS - new Vector2(0f, 0.4f), t.At("9H"));
        PlayHelpers.Near(tenS - new Vector2(0f, 0.8f), t.At("8S"));
        PlayHelpers.Near(tenS - new Vector2(0f, 1.2f), t.At("7D"));
        Assert.Equal(new[] { 4, 5, 6 }, new[] { t.Order("9H"), t.Order("8S"), t.Order("7D") });
        Assert.Equal((2, 1), (t.Card("9H").pos, t.Card("9H").lastPos));
        // The nine's upper edge lay 0.325 above the ten's centre, so this point was under the run
        // before the move; a press there must now find the ten.
        Assert.Same(t.Obj("10C"), t.Harness.Scene.Pointer.TopmostAt(t.At("10C")));
    }

    [Fact]
    public void A_king_that_lay_on_a_card_frees_it_at_the_narrower_width()
    {
        // Play never puts a king on a card, but a hand-made table can; the freed card still
        // gets its face back, at the width this kind of drop uses.
        var t = TableFixture.Build(new GameHarness(), "t1=5S | QD KH");
        Drop(t, "KH", new Aim("pile 2"));
        t.Harness.Settle();
        var box = t.Obj("QD").GetComponent<BoxCollider>()!;
        // This path gives a width of 1.04, against 1.06 when a run leaves for another card, and
        // the comparison is exact.
        Assert.Equal(new Vector2(1.04f, 1.45f), box.Size);
        Assert.Equal(Vector2.Zero, box.Offset);
        Assert.Equal("5S | QD", t.Describe(1));
        Assert.Equal("KH", t.Describe(2));
    }
}
