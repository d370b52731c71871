/*
 * Plays the game by key presses alone and checks where the cards, the focus and the ring end up.
 * Build turns a text layout into a table and sends the play menu away, Hit turns a string of key
 * names into presses, and the tests then read the piles, KeyboardFocus and the game's static
 * instances, which exist once a harness has been made. In a tableau layout the cards before the
 * bar lie face down and the last card is the top one. Pile codes count from 1 but focus places
 * from 0, so pile 3 is place 2.
 */
using System.Numerics;
using Engine;
using Game.Tests.CardChecks;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;

namespace Game.Tests.Ui;

/// <summary>The game played from the keyboard alone: the focus on the table, lifting, carrying
/// and putting down, and the same rules as the pointer's.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>Presses keys one frame apart: "Home Up Enter Shift+Tab"; "~0.5" lets half a second pass.</summary>
    internal static void Hit(GameHarness h, string keys)
    {
        foreach (var word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word[0] == '~')
            {
                // The invariant culture keeps "~0.5" at half a second on a machine whose decimal
                // sign is a comma.
                h.Run(float.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            bool shift = word.StartsWith("Shift+", StringComparison.Ordinal);
            // "Shift+" is six characters long, so "Shift+Tab" leaves "Tab". The name must match a
            // Key member exactly, capitals included; a misspelt one throws and fails the test
            // instead of being skipped.
            var key = Enum.Parse<Key>(shift ? word[6..] : word);
            // Shift is set before the press so that the game sees both together, and cleared right
            // after it so that the next word does not inherit it.
            h.Scene.Input.Shift = shift;
            h.PressKey(key);
            h.Scene.Input.Shift = false;
        }
    }

    /// <summary>
    /// Looked up at each use and not kept, so a test reads the instance that is current once its
    /// harness is built.
    /// </summary>
    private static KeyboardFocus Focus => KeyboardFocus.Instance!;

    private static TableFixture Build(string layout)
    {
        var h = new GameHarness();
        var t = TableFixture.Build(h, layout);
        // As after a deal: the play menu that greets the player is sent away (in view, it
        // would keep the focus).
        h.Step();
        Hit(h, "M");
        // The extra 0.05 s carries the clock past the end of the slide, and the check below makes
        // a menu that stayed up fail here rather than as a puzzling pile later on.
        h.Run(GameScene.MenuSlide + 0.05f);
        Assert.False(h.Scene.Find(SceneNames.PanelMenuPlay)!.ActiveSelf);
        return t;
    }

    /// <summary>
    /// 1 to 7 are the tableau piles, 8 to 11 the foundations (f1 in a layout is 8), 13 the waste
    /// and 14 the stock. Code 12 is not read, so a sequence's expected piles must not name it.
    /// </summary>
    private static readonly int[] Codes = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 14 };

    /// <summary>
    /// A snapshot as text by pile code; since the values are strings, a later move cannot alter one
    /// taken earlier.
    /// </summary>
    private static Dictionary<int, string> Piles(TableFixture t) => Codes.ToDictionary(c => c, t.Describe);

    /// <summary>A layout, the keys pressed, the piles that must read differently afterwards
    /// (every other pile as it was) and the moves counted.</summary>
    public static TheoryData<string, string, string, Dictionary<int, string>, int> Sequences() => new()
    {
        {
            "a run lifted from the middle of a pile skips the piles that refuse it and lands on the one that takes it",
            "t1=2C | 10S 9D 8C 7H; t3=| 9C; t4=| 9H",
            "Home Up Enter Right Enter",
            new() { [1] = "2C | 10S 9D", [4] = "9H 8C 7H" },
            1
        },
        {
            "Left carries round the ends: from pile 1 back over the foundations to pile 7",
            "t1=| 8C; t7=| 9D",
            "Home Enter Left Enter",
            new() { [1] = "", [7] = "9D 8C" },
            1
        },
        {
            "Escape puts the run back where it was: nothing moves, nothing is counted",
            "t1=2C | 10S 9D 8C 7H; t4=| 9H",
            "Home Up Enter Right Escape",
            new(),
            0
        },
        {
            "Backspace puts it back too",
            "t1=| 8C; t2=| 9H",
            "Home Enter Right Backspace",
            new(),
            0
        },
        {
            "Enter over the card's own place puts it back",
            "t1=| 8C; t2=| 9H",
            "Home Enter Enter",
            new(),
            0
        },
        {
            "F sends the ringed card to its foundation",
            "t1=| 5H 4S; t2=| 3S; f1=AS 2S",
            "Home Right F",
            new() { [2] = "", [8] = "AS 2S 3S" },
            1
        },
        {
            "F leaves a card that has a run on it",
            "t1=| 3S 2H; f1=AS 2S",
            "Home Up F",
            new(),
            0
        },
        {
            "the waste's top card goes onto the tableau; End is the waste, Home the first place that takes it",
            "t2=| KS; w=3D QH",
            "End Enter Home Enter",
            new() { [2] = "KS QH", [13] = "3D" },
            1
        },
        {
            "a king goes to an empty pile, an ace to an empty foundation",
            "t1=4D | KS; t2=| AH",
            "Home Enter Right Enter Home Right Enter End Left Left Left Enter",
            new() { [1] = "4D", [2] = "", [3] = "KS", [8] = "AH" },
            2
        },
        {
            "a foundation's top card comes back onto the tableau",
            "t1=| 3S; f1=AH 2H",
            "Home Right Right Right Right Right Right Right Enter Home Enter",
            new() { [1] = "3S 2H", [8] = "AH" },
            1
        },
        {
            "Enter on the stock turns it as a tap does",
            "s=4C 5C",
            "End Left Enter",
            new() { [13] = "5C", [14] = "4C" },
            1
        },
        {
            "a foundation takes one card, never a run",
            "t1=| 2S AH; f1=AS",
            "Home Up Enter Right Enter",
            new(),
            0
        },
    };

    /// <summary>
    /// Runs one row of Sequences: snapshot, keys, settle, compare. The text in "what" takes no part
    /// in the play and serves to name the row when the piles differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_key_sequence_plays_the_table(string what, string layout, string keys, Dictionary<int, string> changed, int moves)
    {
        var t = Build(layout);
        var h = t.Harness;
        var before = Piles(t);
        var score = GameInfo.Instance!.score;

        Hit(h, keys);
        h.Settle();

        // The snapshot overlaid with the row's changes, so an unnamed pile must read as before.
        // For the row where F sends 3S up, pile 2 becomes "", pile 8 becomes "AS 2S 3S", and the
        // other eleven of the thirteen piles must be untouched.
        var expected = new Dictionary<int, string>(before);
        foreach (var (code, pile) in changed) expected[code] = pile;
        // Both sides are sorted by code because a dictionary promises no order of its own and
        // SequenceEqual compares pair by pair.
        Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(Piles(t).OrderBy(p => p.Key)),
            $"{what}: expected [{string.Join("; ", expected.Select(p => $"{p.Key}: {p.Value}"))}], got [{string.Join("; ", Piles(t).Select(p => $"{p.Key}: {p.Value}"))}]");
        // Compared with the row's number directly, not with a count taken beforehand, so the table
        // must come from Build with no moves counted yet.
        Assert.Equal(moves, GameInfo.Instance!.move);
        // A row's keys must end with the card put down or put back; one still in hand fails here
        // even if the piles read right.
        Assert.Null(Focus.Held);
        Assert.Empty(t.ColliderFaults());
        if (moves == 0)
        {
            // Put back exactly: where it lay and drawn in its old order.
            foreach (var card in t.Scene.FindAll<QuanBai>())
            {
                // A lifted card is drawn at FlightOrder, so a card still there after the settle
                // was put back by position but not by drawing order. The text of the piles would
                // not show that.
                Assert.NotEqual(CardGeometry.FlightOrder, card.Renderer.SortingOrder);
                Assert.Equal(card.oldLayerSort, card.Renderer.SortingOrder);
            }
            Assert.Equal(score, GameInfo.Instance!.score);
        }
    }

    /// <summary>
    /// The 8H with the 7C on it can go to a black nine, and here that is the 9C on pile 3. The red
    /// nines on piles 4 and 5 and the empty pile 2 are there to be skipped.
    /// </summary>
    [Fact]
    public void A_lifted_run_is_drawn_raised_over_each_place_that_takes_it_and_only_those()
    {
        var t = Build("t1=2C | 10D 9S 8H 7C; t3=| 9C; t4=| 9D; t5=| 9H");
        var h = t.Harness;
        var home = t.At("8H");
        // Home goes to pile 1 with its top card, 7C, in focus; Up takes in one card more, so Enter
        // lifts 8H and 7C together.
        Hit(h, "Home Up Enter");
        Assert.Same(t.Card("8H"), Focus.Held);
        Assert.Equal(CardGeometry.FlightOrder, t.Order("8H"));
        Assert.True(t.Order("7C") > CardGeometry.FlightOrder, "the run on it is drawn above it");
        // The lifted card hangs off its resting point by Raise, measured from where it lay and not
        // from the pile's top.
        PlayHelpers.Near(home + KeyboardFocus.Raise, t.At("8H"));

        var seen = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            Hit(h, "Right");
            seen.Add(Focus.Over);
            // Over its own pile the run hangs above where it came from. Over pile 3 it hangs above
            // the spot it would land on, one RunStep below the 9C; subtracting from Y moves down
            // the table.
            var under = Focus.Over == 0 ? home : t.At("9C") - new Vector2(0f, CardGeometry.RunStep);
            PlayHelpers.Near(under + KeyboardFocus.Raise, t.At("8H"));
            // The run comes along.
            PlayHelpers.Near(t.At("8H") - new Vector2(0f, CardGeometry.RunStep), t.At("7C"));
        }
        // Pile 3 (place 2), then back to its own; the empty pile, the red nines, the
        // foundations, the stock and the waste are skipped.
        Assert.Equal(new[] { 2, 0, 2, 0 }, seen);
        // With a run in hand, End and Home go to the last and first place that would have it, not
        // to the waste and pile 1 as such. Home gives 0 here because the run's own pile counts as
        // a place.
        Hit(h, "End");
        Assert.Equal(2, Focus.Over);
        Hit(h, "Home");
        Assert.Equal(0, Focus.Over);
    }

    [Fact]
    public void Up_and_Down_choose_the_run_within_the_face_up_cards_and_the_ring_goes_round_it()
    {
        var t = Build("t1=2C 3C | 10S 9D 8C");
        var h = t.Harness;
        Hit(h, "Home");
        Assert.Same(t.Card("8C"), Focus.FocusedCard);
        // Two presses reach the 10S, the last face-up card; the other two must change nothing,
        // since the 3C above it lies face down.
        Hit(h, "Up Up Up Up");
        Assert.Same(t.Card("10S"), Focus.FocusedCard);
        Hit(h, "Down");
        Assert.Same(t.Card("9D"), Focus.FocusedCard);

        // The ring holds the nine and the eight on it, not the ten above.
        var ring = Ring(h, SceneNames.TableFocusRing);
        // The ring's rectangle is in canvas units, so each world point is converted first. The
        // points lie 0.7 above the centre of the nine and 0.7 below that of the eight, near the
        // two ends of the run; the same distance above the ten must fall outside.
        Assert.True(ring.Contains(CanvasOf(h, t.At("9D") + new Vector2(0f, 0.7f))));
        Assert.True(ring.Contains(CanvasOf(h, t.At("8C") - new Vector2(0f, 0.7f))));
        Assert.False(ring.Contains(CanvasOf(h, t.At("10S") + new Vector2(0f, 0.7f))));
    }

    [Fact]
    public void The_ring_shows_on_a_face_down_card_and_the_first_key_only_shows_it()
    {
        var t = Build("t1=| 8C; s=4C 5C");
        var h = t.Harness;
        var ring = h.Scene.Find(SceneNames.TableFocusRing)!;
        Assert.False(ring.ActiveSelf);
        // Right would lead to place 1 if it also moved the focus; place 0 shows that the press was
        // spent on bringing the ring up.
        Hit(h, "Right");
        Assert.True(ring.ActiveSelf);
        Assert.Equal(0, Focus.Place);
        Hit(h, "End Left");
        Assert.Equal(KeyboardFocus.StockPlace, Focus.Place);
        var framed = Ring(h, SceneNames.TableFocusRing);
        var stock = CanvasOf(h, GameScene.StockPosition);
        // The two points are opposite corners of a 48 by 68 area round the stock's centre. A
        // rectangle that holds both holds all that lies between them.
        Assert.True(framed.Contains(stock + new Vector2(24f, 34f)) && framed.Contains(stock - new Vector2(24f, 34f)),
            "the ring goes round the face-down stock card");
    }

    [Fact]
    public void A_mouse_press_puts_the_held_card_back_first_and_hides_the_ring()
    {
        var t = Build("t1=| 8C; t2=| 9H; t3=| KD");
        var h = t.Harness;
        var home = t.At("8C");
        Hit(h, "Home Enter Right");
        // Where the 8C hangs over pile 2, away from its home on pile 1. The press below goes
        // there, so a card that answered before being put back would be caught by the mouse.
        var hanging = t.At("8C");

        // A press on the held card where it hangs does not pick it up with the mouse.
        h.PressAt(hanging);
        Assert.Null(Focus.Held);
        PlayHelpers.Near(home, t.At("8C"));
        Assert.False(t.Card("8C").isPress);
        Assert.False(h.Scene.Find(SceneNames.TableFocusRing)!.ActiveSelf);
        // The release ends a press that took nothing, so it must not count as a drop: the card
        // stays on pile 1 and the move count stays 0.
        h.ReleaseAt(hanging);
        h.Settle();
        Assert.Equal("8C", t.Describe(1));
        Assert.Equal(0, GameInfo.Instance!.move);

        // A press elsewhere drags what it finds there, as ever.
        Hit(h, "Home Enter");
        // Makes sure a card is in hand again before the drag. Otherwise the checks after it would
        // pass without the keyboard's card having been put back by the mouse.
        Assert.NotNull(Focus.Held);
        DropTests.Drop(t, "KD", new Aim("pile 4"));
        h.Settle();
        Assert.Null(Focus.Held);
        Assert.Equal("8C", t.Describe(1));
        Assert.Equal("", t.Describe(3));
        Assert.Equal("KD", t.Describe(4));
        Assert.Empty(t.ColliderFaults());
    }

    [Fact]
    public void Escape_with_a_card_held_puts_it_back_and_opens_no_exit_dialog()
    {
        var t = Build("t1=| 8C; t2=| 9H");
        var h = t.Harness;
        Hit(h, "Home Enter Right Escape");
        // Gives a dialog time to come up, so that finding none means Escape was used up by the
        // held card.
        h.Run(0.5f);
        Assert.False(DialogExitGame.Instance!.isShow);
        Assert.Equal("8C", t.Describe(1));
        // With nothing held, it is the back key again.
        Hit(h, "Escape");
        Assert.True(DialogExitGame.Instance!.isShow);
    }

    [Fact]
    public void The_window_closing_with_a_card_held_saves_the_card_where_it_lies()
    {
        // Only a whole dealt game is saved: play the first pile's card of a real deal.
        var h = new GameHarness();
        // With a real deal the card's name is not known beforehand, so the test takes the last
        // card of the first pile from the table's own list.
        TableKit.DealAndSettle(h);
        var card = h.Table.list1[^1].GetComponent<QuanBai>()!;
        var home = GameHarness.Pos(card.Owner);
        Hit(h, "Home Enter");
        Assert.Same(card, Focus.Held);
        // The raise has moved the card, so a save taken before putting it back would hold a
        // different position and the comparison below would notice.
        Assert.NotEqual(home, GameHarness.Pos(card.Owner));

        // False means the window may not close yet: the request opens the exit dialog instead, and
        // by then the card must be out of the keyboard's hand.
        Assert.False(WindowClose.Request(h.Scene));
        Assert.True(DialogExitGame.Instance!.isShow);
        Assert.Null(Focus.Held);
        var saved = SaveGame.GetData(1).Split(',');
        // The first two comma-separated values are the X and Y of the pile's first card. They are
        // compared exactly, so the saved text must give back the same floats.
        Assert.Equal(home, new Vector2(float.Parse(saved[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(saved[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(card.oldLayerSort, card.Renderer.SortingOrder);
    }

    [Fact]
    public void Space_and_Enter_leave_the_stock_alone_while_the_mouse_carries_a_card()
    {
        var t = Build("t1=| 8C; s=4C 5C; w=QH");
        var h = t.Harness;
        h.PressAt(t.At("QH"));
        h.DragTo(t.At("QH") + new Vector2(-1f, -1f), 3);
        Hit(h, "Space");
        Hit(h, "End Left Enter");
        // listUp holds the stock, two cards in this layout. Had Space or Enter turned one while
        // the QH was being dragged, one would be left.
        Assert.Equal(2, h.Table.listUp.Count);
        h.ReleaseAt(t.At("QH"));
        h.Settle();
        // Let go where it was picked up, the QH returns to the waste, alone there because no stock
        // card was turned onto it.
        Assert.Equal("QH", t.Describe(13));
        Assert.Empty(t.ColliderFaults());
    }

    [Fact]
    public void While_a_card_is_held_the_other_keys_wait()
    {
        var t = Build("t1=| 8C; t2=| 9H; s=4C");
        var h = t.Harness;
        Hit(h, "Home Enter");
        Hit(h, "H N S M Tab");
        // Hit knows Shift but not Control, so Control is held down by hand round the Z and
        // released afterwards.
        h.Scene.Input.Control = true;
        Hit(h, "Z");
        h.Scene.Input.Control = false;
        // The 8C must still be in hand after all six keys, and the flags and the stock below show
        // that no deal, panel or menu started behind it.
        Assert.Same(t.Card("8C"), Focus.Held);
        Assert.False(h.Table.IsDealing);
        Assert.False(Uicontroler.Instance!.isShowPanelSetting);
        Assert.False(GameManager.isShow);
        Assert.Single(h.Table.listUp);
    }

    [Fact]
    public void A_keyboard_move_scores_counts_and_is_taken_back_like_a_drop()
    {
        // The stock card keeps the offer to finish away: it would hold the undo back.
        var t = Build("t1=3D | 8C; t2=| 9H; s=5S");
        var h = t.Harness;
        var history = UndoHistory.Instance!;
        // Empties the history first, so that HasMoves further down can be true just because of the
        // keyboard's move.
        history.StartOver();
        h.Settle();
        int score = GameInfo.Instance!.score;

        Hit(h, "Home Enter Right Enter");
        h.Settle();
        Assert.Equal("9H 8C", t.Describe(2));
        Assert.Equal(1, GameInfo.Instance!.move);
        Assert.True(GameInfo.Instance!.score > score);
        Assert.True(history.HasMoves);
        // The focus follows the card to where it went.
        Assert.Equal(1, Focus.Place);

        h.Scene.Input.Control = true;
        Hit(h, "Z");
        h.Scene.Input.Control = false;
        h.Settle();
        // Undo has to do more than bring the 8C back: the 3D, uncovered by the move, must lie face
        // down again, which the bar in the text shows.
        Assert.Equal("3D | 8C", t.Describe(1));
        Assert.Equal("9H", t.Describe(2));
        Assert.Equal(0, GameInfo.Instance!.move);
    }

    /// <summary>Moments when cards fly by themselves: no card can be taken then.</summary>
    public static TheoryData<string> Flying => new() { "deal", "double tap", "refused drop" };

    /// <summary>
    /// Each moment starts cards flying in its own way, proves by a flag that they are in the air,
    /// and then tries the keys. The deal needs a harness of its own and returns early, as it has no
    /// layout to compare.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flying))]
    public void Keys_that_take_a_card_are_refused_while_cards_fly(string moment)
    {
        GameHarness h;
        if (moment == "deal")
        {
            h = new GameHarness();
            TableKit.OpenPlayMenu(h);
            h.Click(SceneNames.ButtonPlay);
            h.Run(0.6f);
            Assert.True(h.Table.IsDealing);
            Hit(h, "Home Enter End Left Enter F");
            Assert.Null(Focus.Held);
            h.RunUntil(() => !h.Table.IsDealing, 10f);
            // A full deal puts 1+2+...+7 = 28 cards on the tableau and leaves 52 - 28 = 24. A
            // smaller count would mean that Enter turned the stock during the deal.
            Assert.Equal(24, h.Table.listUp.Count);
            return;
        }
        // A card in the stock, so the table does not offer to finish by itself.
        var t = Build("t1=| 8C; t2=| 9H; t3=| AS; s=4C");
        h = t.Harness;
        if (moment == "double tap")
        {
            // Two steps right of pile 1 is pile 3, whose ace F sends to a foundation;
            // isDoubleClick marks it as on its way.
            Hit(h, "Home Right Right F");
            Assert.True(t.Card("AS").isDoubleClick);
        }
        else
        {
            // No pile lies under the bare table, so the 9H is refused and isBackPos marks its
            // flight home.
            DropTests.Drop(t, "9H", new Aim("table"));
            Assert.True(t.Card("9H").isBackPos);
        }
        Hit(h, "Home Enter");
        Assert.Null(Focus.Held);
        Hit(h, "F");
        h.Settle();
        Assert.Equal("8C", t.Describe(1));
        // At rest again, the same keys take the card.
        Hit(h, "Enter");
        Assert.Same(t.Card("8C"), Focus.Held);
    }

    /// <summary>
    /// The rectangle of a ring, found by name, in canvas units. A hidden ring fails here with its
    /// name, since its rectangle would prove nothing about what the player sees.
    /// </summary>
    internal static RectF Ring(GameHarness h, string name)
    {
        var root = h.Scene.Find(name)!;
        Assert.True(root.ActiveSelf, name + " is not shown");
        return root.GetComponent<UiRect>()!.CanvasRect;
    }

    /// <summary>
    /// From world to screen through the camera, then from screen to canvas, the units in which Ring
    /// gives its rectangle.
    /// </summary>
    private static Vector2 CanvasOf(GameHarness h, Vector2 world) => h.Scene.Ui.ScreenToCanvas(h.Scene.Camera.WorldToScreen(world));
}
