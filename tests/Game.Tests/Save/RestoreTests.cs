/*
 * Checks what a restore builds from saved pile text: the card objects with their parents,
 * colliders, bodies and sprites, the anchors of empty piles, the scoreboard and the flags of a
 * running game. The tests write piles with the SavedTable helpers, load them through Build or
 * Restore, and then inspect the table's lists; the last test saves and loads through keys and
 * buttons instead. Part of the state is static, in GameManager, GameInfo and Notice, so it is set
 * or read only once a harness exists.
 */
using System.Numerics;
using Engine;
using Game.Tests.TableChecks;
using static Game.Tests.Save.SavedTable;

namespace Game.Tests.Save;

public sealed class RestoreTests
{
    /// <summary>
    /// Three records of nine fields: x, y, face up, rank, id, suit, drawing order, pile and red.
    /// '@' starts a new entry of the pile, while '$' hangs the next card on the one before it, so
    /// the 6 of spades (44) is carried by the 7 of diamonds (19).
    /// </summary>
    private const string Example =
        "-7.11,2.81,False,9,34,nhep,3,1,False@-7.11,2.51,True,7,19,ro,4,1,True$-7.11,2.21,True,6,44,bich,5,1,False";

    private static readonly Vector2 FullBox = new(1.06f, 1.45f);
    private static readonly Vector2 StripBox = CardGeometry.StripBox;

    private static QuanBai Card(SceneObject o) => o.GetComponent<QuanBai>()!;

    [Fact]
    public void The_example_pile_comes_back_as_a_face_down_card_and_a_face_up_card_carrying_one()
    {
        var h = Build(Example);
        var list = h.Table.list1;

        // Three records give two entries, because the carried six is reached only through the
        // seven.
        Assert.Equal(2, list.Count);
        var down = list[0];
        Assert.Equal((34, false), (Card(down).id, Card(down).isShow));
        // A face-down card gets neither collider nor body, so it cannot be picked up.
        Assert.Null(down.GetComponent<BoxCollider>());
        Assert.Null(down.GetComponent<Body>());
        Assert.Equal(0, down.Transform.ChildCount);

        var up = list[1];
        Assert.Equal((19, true), (Card(up).id, Card(up).isShow));
        // A covered card gets the strip box with its own offset, while the six on top of it gets
        // the full box, centred.
        var strip = up.GetComponent<BoxCollider>()!;
        Assert.Equal((StripBox, CardGeometry.StripOffset, true), (strip.Size, strip.Offset, strip.IsTrigger));
        Assert.Equal(1, up.Transform.ChildCount);

        var six = up.Transform.GetChild(0).Owner;
        Assert.Equal((44, true, 1), (Card(six).id, Card(six).isShow, Card(six).pos));
        var full = six.GetComponent<BoxCollider>()!;
        Assert.Equal((FullBox, Vector2.Zero, true), (full.Size, full.Offset, full.IsTrigger));
        Assert.Equal((0f, true), (six.GetComponent<Body>()!.GravityScale, six.GetComponent<Body>()!.FixedAngle));
        // The saved position is where the card stands on the table, not an offset from its parent:
        // the six is at y 2.21 although it is a child of the seven at 2.51.
        Assert.Equal(new Vector3(-7.11f, 2.21f, 0f), six.Transform.Position);
        Assert.DoesNotContain(six, list);
        // The example names three cards; the helper supplies the other 49, since a table without
        // all 52 is refused.
        Assert.Equal(52, h.Scene.FindAll<QuanBai>().Count);
    }

    [Fact]
    public void Each_card_shows_its_saved_side_turned_the_right_way_at_its_saved_sorting_order()
    {
        var h = Build(Example);
        var down = h.Table.list1[0];
        var up = h.Table.list1[1];
        var six = up.Transform.GetChild(0).Owner;

        // Face down means both the back picture and a half turn about the vertical axis; face up
        // means the card's own picture and no turn.
        Assert.Equal(("card_back", 180f, 3), (Sprite(down).Sprite!.Name, Turn(down), Sprite(down).SortingOrder));
        Assert.Equal(("card_19", 0f, 4), (Sprite(up).Sprite!.Name, Turn(up), Sprite(up).SortingOrder));
        Assert.Equal(("card_44", 0f, 5), (Sprite(six).Sprite!.Name, Turn(six), Sprite(six).SortingOrder));
        foreach (var o in new[] { down, up, six })
        {
            var c = Card(o);
            // The table's sprite list is indexed by card id, 0 to 51, with the back at 52. Each
            // card holds its own face first and the back second.
            Assert.Equal(h.Table.listSpr[c.id], c.listSpr[0]);
            Assert.Equal(h.Table.listSpr[52], c.listSpr[1]);
            Assert.Equal(c.oldLayerSort, Sprite(o).SortingOrder);
            // The target must equal the restored place, as must the remembered sorting order.
            Assert.Equal(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), c.targetPosition);
        }
    }

    private static SpriteRenderer Sprite(SceneObject o) => o.GetComponent<SpriteRenderer>()!;

    /// <summary>The turn about the vertical axis, to the hundredth of a degree (the engine keeps
    /// rotations as quaternions, so 180 comes back a few millionths off).</summary>
    private static float Turn(SceneObject o) => MathF.Round(o.Transform.EulerAngles.Y, 2);

    [Fact]
    public void Foundations_stock_and_waste_come_back_with_only_their_top_cards_takeable()
    {
        var piles = new string[13];
        piles[Foundation(2) - 1] = Stack(Foundation(2), new(4.07f, 2.81f), true, 13, 14, 15, 16, 17);
        piles[Stock - 1] = Stack(Stock, new(7.06f, 0.9f), false, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        piles[Waste - 1] = Stack(Waste, new(5.58f, 0.9f), true, 39, 40, 41);
        piles[Foundation(3) - 1] = Stack(Foundation(3), new(5.58f, 2.81f), true, Enumerable.Range(26, 13).ToArray());
        var h = new GameHarness();
        // The piles above use 5 + 10 + 3 + 13 = 31 cards. The other 21 are padded into the
        // tableau, so that the stock keeps the ten cards counted below.
        Restore(h, piles, padPile: Tableau);
        var t = h.Table;

        Assert.Equal(new[] { 13, 14, 15, 16, 17 }, t.listDuocXep2.Select(o => Card(o).id));
        Assert.Equal(new[] { false, false, false, false, true }, t.listDuocXep2.Select(o => o.GetComponent<BoxCollider>() != null));
        Assert.Equal(FullBox, t.listDuocXep2[^1].GetComponent<BoxCollider>()!.Size);
        Assert.NotNull(t.listDuocXep2[^1].GetComponent<Body>());
        // The anchor under a filled foundation has no collider, so a drop meets the top card and
        // not the place beneath it.
        Assert.Null(t.duocXep2.GetComponent<BoxCollider>());

        Assert.Equal(10, t.listUp.Count);
        Assert.All(t.listUp, o =>
        {
            Assert.Null(o.GetComponent<BoxCollider>());
            Assert.Equal(("card_back", 180f), (Sprite(o).Sprite!.Name, Turn(o)));
        });

        Assert.Equal(new[] { 39, 40, 41 }, t.listMo.Select(o => Card(o).id));
        Assert.Equal(new[] { false, false, true }, t.listMo.Select(o => o.GetComponent<BoxCollider>() != null));
        Assert.True(t.listMo[^1].GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(t.listMo[^1].GetComponent<Body>());
    }

    [Fact]
    public void Every_empty_pile_can_take_its_first_card_and_no_filled_pile_can_be_dropped_on_by_its_anchor()
    {
        var h = new GameHarness();
        // The game before left the first foundation bare and the tableau anchors open.
        h.Table.duocXep1.RemoveComponent<BoxCollider>();
        h.Table.pos3.AddComponent<BoxCollider>();
        // Entries left null are empty piles. Only piles 1 and 4 and the third foundation are
        // filled.
        var piles = new string[13];
        piles[0] = Example;
        piles[3] = Stack(4, new(-3.09f, 2.81f), true, 51);
        piles[Foundation(3) - 1] = Stack(Foundation(3), new(5.58f, 2.81f), true, 26);
        Restore(h, piles);

        // Seven tableau anchors come first, then the four foundations, so the closed ones are at
        // indexes 0, 3 and 7 + 2 = 9.
        Assert.Equal(
            new[] { false, true, true, false, true, true, true, true, true, false, true },
            AnchorsOpen(h.Table));
        Assert.All(h.Table.TableauAnchors.Concat(h.Table.FoundationAnchors), a =>
        {
            var box = a.GetComponent<BoxCollider>();
            if (box != null) Assert.True(box.IsTrigger);
        });
    }

    [Fact]
    public void With_nothing_saved_the_restore_is_refused_and_says_so()
    {
        var h = Build(Example);
        var table = Snapshot(h.Table);
        var info = GameInfo.Instance!;
        // A mark that would be lost if the refused load reset the scoreboard.
        info.move = 9;
        h.Scene.Preferences.DeleteAll();
        using var log = new CoreChecks.LogLines();

        h.Table.LoadGame();
        h.Step();

        AssertSame(table, Snapshot(h.Table));
        Assert.Equal(9, info.move);
        Assert.Equal("There is no saved game to load.", Assert.Single(log.Lines));
        Assert.Equal(Notice.NoSavedGame, Notice.Instance!.Current);
    }

    [Fact]
    public void Restoring_sets_the_game_running_with_the_play_menu_out()
    {
        var h = new GameHarness();
        // The flags and the count start from values opposite to those expected, so the checks pass
        // only if the restore sets them.
        h.Table.isShowAutoComplate = true;
        GameManager.isShow = true;
        GameManager.CountCards = 30;
        var menu = h.Scene.Find(SceneNames.PanelMenuPlay)!.GetComponent<Animator>()!;

        Restore(h, new[] { Example });

        Assert.True(GameManager.isStartGame);
        Assert.False(GameManager.isShow);
        Assert.False(h.Table.isShowAutoComplate);
        Assert.Equal(0, GameManager.CountCards);
        Assert.Equal(PanelMenuControl.StateOut, menu.CurrentState);
    }

    [Fact]
    public void The_scoreboard_takes_its_counters_from_the_saved_game_and_its_clock_runs_once()
    {
        var h = new GameHarness();
        Restore(h, new[] { "", "", "", "", "", "", "", "", "", "", "", Stack(Stock, new(7.06f, 0.9f), false, 5) }, "1,2,3,40,17");
        var info = GameInfo.Instance!;

        Assert.Equal((1, 2, 3, 40, 17), (info.hour, info.minute, info.second, info.score, info.move));
        h.Run(1f);
        // One second of play moves the clock from 3 to 4 and takes the score from 40 to 39. A
        // clock started twice would count further.
        Assert.Equal((1, 2, 4, 39), (info.hour, info.minute, info.second, info.score));
    }

    [Fact]
    public void A_king_can_be_dragged_onto_a_pile_that_was_empty_when_the_game_was_saved()
    {
        var piles = new string[13];
        // Card 51 is 39 + 12, the king of spades. It lies on pile 2 over a face-down card, and
        // pile 1 stays empty.
        piles[1] = Pile(Record(-5.8f, 2.81f, false, 3, 1, 2), Record(-5.8f, 2.51f, true, 51, 2, 2));
        var h = Build(piles);
        var king = h.Table.list2[^1];
        h.Step();

        // The drop point is the bare anchor of pile 1, so the move works only if the restore gave
        // that anchor a collider.
        h.Drag(new Vector2(-5.8f, 2.51f), new Vector2(-7.11f, 2.81f));
        // Waits until the king has finished moving, for at most five seconds, before its list and
        // place are read.
        h.RunUntil(() => !Card(king).isBack && !Card(king).isStart, 5f);

        Assert.Contains(king, h.Table.list1);
        Assert.DoesNotContain(king, h.Table.list2);
        Assert.Equal(-7.11f, king.Transform.Position.X, 3);
    }


    [Fact]
    public void The_load_button_restores_the_game_saved_when_the_exit_dialog_opened()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        var dealt = Snapshot(h.Table);
        var info = GameInfo.Instance!;
        (info.hour, info.minute, info.second, info.score, info.move) = (0, 5, 6, 70, 12);

        h.PressKey(Key.Escape);
        h.PressKey(Key.Escape);
        h.Run(1f);
        h.Click(SceneNames.ButtonMenu);
        h.Run(1f);
        TableKit.DealAndSettle(h);
        // The second deal must differ from the first, otherwise the comparison after loading would
        // pass even if the button did nothing.
        Assert.NotEqual(dealt.Select(c => c.Id), Snapshot(h.Table).Select(c => c.Id));

        h.Click(SceneNames.ButtonMenu);
        h.Run(1f);
        h.Click(SceneNames.ButtonLoadGame);
        var restored = Snapshot(h.Table);

        // In play a face-up card's collider is the picture's size; the restore gives every
        // takeable card the same slightly wider box, so only where colliders are is compared.
        static CardState Seen(CardState c) => c with { BoxSize = null, BoxOffset = null };
        AssertSame(dealt.Select(Seen).ToList(), restored.Select(Seen).ToList());
        // Seen blanks the boxes, so whether each card has one is compared here, card by card in
        // the same order.
        Assert.Equal(dealt.Select(c => c.BoxSize.HasValue), restored.Select(c => c.BoxSize.HasValue));
        Assert.Equal((0, 5, 6, 70, 12), (info.hour, info.minute, info.second, info.score, info.move));
    }
}
