/*
 * Checks that History.Undo answers false whenever a move may not be taken back, and that the
 * refusal leaves the table as it was. The theory makes one move, enters a state, tries the undo,
 * leaves the state and then sees the same undo succeed. The remaining tests cover a stock turn in
 * flight, a new deal still pending, a history begun afresh by a deal or a restore, and a won game.
 * Several states are static flags or shared dialogs that outlive a table, so what Enter sets,
 * Leave has to clear.
 */
using System.Numerics;
using Engine;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Undo;

public class UndoRefusedTests
{
    /// <summary>States in which nothing may be taken back; each is entered, then left again.</summary>
    public static TheoryData<string> States => new()
    {
        "game over", "win dialog", "ending", "auto-complete", "dealing", "loading screen", "exit dialog", "offer in view",
        "card held", "card flying back",
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Nothing_is_taken_back_while_the_state_lasts(string state)
    {
        // The face-down two on t7 keeps the offer to finish away: it would refuse the undo itself.
        var t = Table("t1=KC | 8D; t2=9S; t3=5H; t4=6C; t7=2D | 3S");
        // One move makes the history two tables long. With only the starting table Undo would
        // answer false anyway, and the refusal would prove nothing about the state.
        UndoMoveTests.Make(t, "carry 8D below 9S");
        Rest(t.Harness);
        var moved = Piles(t.Table);
        var counted = (GameInfo.Instance!.move, GameInfo.Instance.score);

        Enter(t, state);
        Assert.False(History.Undo());
        Leave(t, state);
        // Compared only after Leave, because a held or flying five of hearts must first be back on
        // t3.
        Assert.Equal(moved, Piles(t.Table));
        Assert.Equal(counted, (GameInfo.Instance.move, GameInfo.Instance.score));

        // Once the state is over the same move can be taken back: it was the state that refused.
        Assert.True(History.Undo());
        Rest(t.Harness);
        // The counters were read after the move, so taking it back must bring the move count to
        // one less.
        Assert.Equal(counted.move - 1, GameInfo.Instance.move);
        Assert.NotEqual(moved, Piles(t.Table));
    }

    /// <summary>
    /// Accepts the names listed in States and throws on others, so a new state needs a case here
    /// and in Leave.
    /// </summary>
    private static void Enter(TableFixture t, string state)
    {
        switch (state)
        {
            case "game over": MyStatic.isGameover = true; break;
            case "win dialog": MyStatic.isShowPanelWin = true; break;
            case "ending": GameManager.isLock = true; break;
            case "auto-complete": GameManager.isAutoCompolete = true; break;
            case "dealing": GameManager.isChiaBai = true; break;
            case "loading screen": MyStatic.isLoad = true; break;
            case "exit dialog":
                t.Harness.PutMenuAway();
                Uicontroler.Instance!.ButtonExit();
                Assert.True(DialogExitGame.Instance!.isShow);
                break;
            case "offer in view":
                DialogAutoCompolete.Instance!.AniamtionIn();
                t.Harness.Step();
                break;
            case "card held":
                t.Harness.PressAt(GameHarness.Pos(t.Obj("5H")));
                // The card is dragged but not released, so the hold lasts through the call to
                // Undo.
                t.Harness.DragTo(GameHarness.Pos(t.Obj("5H")) + new Vector2(0.5f, -3f));
                break;
            case "card flying back":
                // A drop that breaks the rules: the five of hearts flies back to its pile.
                t.Harness.Drag(GameHarness.Pos(t.Obj("5H")), GameHarness.Pos(t.Obj("6C")) + new Vector2(0f, 1.5f));
                // The release point is 1.5 above the six's centre, where Below would aim 0.4 under
                // it. The flag shows that the five is still in flight when Undo is called.
                Assert.True(t.Card("5H").isBackPos);
                break;
            default: throw new ArgumentException(state);
        }
    }

    private static void Leave(TableFixture t, string state)
    {
        switch (state)
        {
            case "game over": MyStatic.isGameover = false; break;
            case "win dialog": MyStatic.isShowPanelWin = false; break;
            case "ending": GameManager.isLock = false; break;
            case "auto-complete": GameManager.isAutoCompolete = false; break;
            case "dealing": GameManager.isChiaBai = false; break;
            case "loading screen": MyStatic.isLoad = false; break;
            case "exit dialog":
                t.Harness.Run(0.5f);
                DialogExitGame.Instance!.OnNoClick();
                t.Harness.Run(1f);
                break;
            case "offer in view":
                DialogAutoCompolete.Instance!.OnNoClick();
                t.Harness.Run(1f);
                break;
            case "card held":
                // Let go at the very point where it was held; the piles compared afterwards
                // require that this counts as no move.
                t.Harness.ReleaseAt(GameHarness.Pos(t.Obj("5H")) + new Vector2(0.5f, -3f));
                Rest(t.Harness);
                break;
            case "card flying back":
                Rest(t.Harness);
                break;
        }
    }

    [Fact]
    public void A_move_still_on_its_way_is_not_taken_back_nor_the_one_before_it_until_it_rests()
    {
        var t = Table("t1=KC | 8D; t2=9S; s=5D 6C");
        UndoMoveTests.Make(t, "carry 8D below 9S");
        Rest(t.Harness);
        // The table between the two moves: the undo at the end must stop here and not go on to the
        // start.
        var afterDrop = Piles(t.Table);

        t.Harness.TapAt(PlayHelpers.StockPoint);
        // Makes sure the stock turn is still under way, otherwise the refusal below would be
        // tested on a table at rest.
        Assert.True(t.Card("6C").isMove || t.Card("6C").isRotation);
        Assert.False(History.Undo());
        // The turned card is still in the waste, so the refused call did not touch the last move.
        Assert.Single(t.Table.listMo);

        // At rest the stock turn is the last move, and it is the one taken back.
        Rest(t.Harness);
        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.Equal(afterDrop, Piles(t.Table));
    }

    [Fact]
    public void A_new_deal_asked_for_in_the_same_frame_wins_over_the_old_game()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        h.TapAt(PlayHelpers.StockPoint);
        Rest(h);
        Assert.Equal(2, History.Count);

        // Play clears the table at once and deals a tenth of a second later; taking the old
        // game's move back in between would lay the old table under the new deal.
        h.Table.NewGame();
        Assert.True(h.Table.IsDealPending);
        Assert.False(History.Undo());
        // Ten seconds instead of the usual five, as a whole deal has to play out.
        Rest(h, 10f);
        Assert.Equal(52, TableCards.All(h.Table).Count());
        Assert.Empty(h.Table.listMo);
        // The seven piles take 1 + 2 + ... + 7 = 28 cards, which leaves 52 - 28 = 24 in the stock.
        Assert.Equal(24, h.Table.listUp.Count);
        Assert.Equal(1, History.Count);
    }

    [Fact]
    public void A_new_game_and_a_restore_begin_a_history_of_their_own()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        // Saved before the stock turn, so LoadGame has a table to restore.
        h.Table.SaveCards();
        h.TapAt(PlayHelpers.StockPoint);
        Rest(h);
        Assert.Equal(2, History.Count);

        h.Table.LoadGame();
        Rest(h);
        Assert.Equal(1, History.Count);
        Assert.False(History.Undo());

        h.TapAt(PlayHelpers.StockPoint);
        Rest(h);
        Assert.Equal(2, History.Count);
        TableKit.DealAndSettle(h);
        Rest(h);
        Assert.Equal(1, History.Count);
        Assert.False(History.Undo());
    }

    [Fact]
    public void A_won_game_keeps_no_moves_to_take_back()
    {
        // Three full suits and twelve spades lie on the foundations, so the king of spades is the
        // one card missing and its double tap wins.
        var t = Table($"f1={TableFixture.Suit('H')}; f2={TableFixture.Suit('D')}; f3={TableFixture.Suit('C')}; f4={TableFixture.Suit('S', 12)}; t1=KS");
        t.DoubleTapAt(GameHarness.Pos(t.Obj("KS")));
        t.Harness.RunUntil(() => MyStatic.isGameover);
        t.Harness.Step();
        // Zero and not one: winning drops even the starting table, which a fresh history would
        // hold.
        Assert.Equal(0, History.Count);
        // Back to the menu after the dialog: the won table stays won.
        t.Harness.RunUntil(() => !GameManager.isLock, 10f);
        Uicontroler.Instance!.ButtonMenu();
        t.Harness.Step();
        Assert.False(History.Undo());
    }
}
