/*
 * Checks redo against a short scripted game. Played makes four moves on a fixed layout and records
 * piles, move count and score after each, and the tests then go back and forth with History and
 * compare the table with those records. Rest is called after each move, undo or redo, so that the
 * piles are read with the table settled. The button's state is read as well, since it has to
 * follow HasRedo.
 */
using Engine;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Undo;

/// <summary>Moves taken back are made again, last first, until a new move is made.</summary>
public class RedoTests
{
    /// <summary>
    /// The cards are laid so that each move of the line is possible in turn: 2H goes on the ace, 8D
    /// on the black nine, and the two stock cards serve the two stock moves.
    /// </summary>
    private const string Layout = "f1=AH; t1=4C | 2H; t2=KC | 8D; t3=9S; s=5D 6C";
    private static readonly string[] Line = { "carry 2H to f1", "stock", "carry 8D below 9S", "stock" };

    /// <summary>The table after each move of the line, the start first.</summary>
    private static (TableFixture T, List<(string[] Piles, int Move, int Score)> States) Played()
    {
        var t = Table(Layout);
        var info = GameInfo.Instance!;
        var states = new List<(string[], int, int)> { (Piles(t.Table), info.move, info.score) };
        foreach (var move in Line)
        {
            UndoMoveTests.Make(t, move);
            Rest(t.Harness);
            states.Add((Piles(t.Table), info.move, info.score));
        }
        return (t, states);
    }

    /// <summary>
    /// Only the direct call reports what Redo returned. Keys and button give true whatever happens,
    /// so the caller has to compare the piles to learn whether the move was made.
    /// </summary>
    private static bool Press(TableFixture t, string how)
    {
        var h = t.Harness;
        var input = h.Scene.Input;
        switch (how)
        {
            case "Ctrl+Y":
                input.Control = true;
                h.PressKey(Key.Y);
                break;
            case "Ctrl+Shift+Z":
                input.Control = true;
                input.Shift = true;
                h.PressKey(Key.Z);
                break;
            case "button":
                h.Click(SceneNames.ButtonRedo);
                break;
            default:
                return History.Redo();
        }
        // The modifiers stay down until they are released here; otherwise they would colour the
        // next key press.
        input.Control = false;
        input.Shift = false;
        return true;
    }

    [Theory]
    [InlineData("call")]
    [InlineData("Ctrl+Y")]
    [InlineData("Ctrl+Shift+Z")]
    [InlineData("button")]
    public void Every_move_taken_back_comes_again_in_order(string how)
    {
        var (t, states) = Played();
        var info = GameInfo.Instance!;
        // A hand-built table runs no clock, so the score is the moves' points alone.
        for (int k = 0; k < Line.Length; k++)
        {
            Assert.True(History.Undo());
            Rest(t.Harness);
        }
        Assert.Equal(states[0].Piles, Piles(t.Table));
        // Starts at 1 because states[0] is the table before any move: after the k-th redo the
        // table must equal states[k].
        for (int k = 1; k <= Line.Length; k++)
        {
            Assert.True(Press(t, how));
            Rest(t.Harness);
            Assert.Equal(states[k].Piles, Piles(t.Table));
            Assert.Equal(states[k].Move, info.move);
        }
        Assert.Equal(states[^1].Score, info.score);
        Assert.False(History.HasRedo);
        Assert.False(History.Redo());
        // And the moves made again can be taken back again.
        Assert.True(History.Undo());
        Rest(t.Harness);
        // With all four moves made again, one undo leads back to the table after the third,
        // states[3].
        Assert.Equal(states[^2].Piles, Piles(t.Table));
    }

    [Fact]
    public void A_new_move_ends_the_moves_that_could_be_made_again()
    {
        var (t, states) = Played();
        Assert.True(History.Undo());
        Rest(t.Harness);
        Assert.True(History.Undo());
        Rest(t.Harness);
        // Two of the four moves are taken back, so the table stands at states[2] with two moves
        // waiting.
        Assert.True(History.HasRedo);

        // A different move from the same table: the stock turned instead of the eight carried.
        UndoMoveTests.Make(t, "stock");
        Rest(t.Harness);
        var after = Piles(t.Table);
        Assert.False(History.HasRedo);
        Assert.False(History.Redo());
        Rest(t.Harness);
        Assert.Equal(after, Piles(t.Table));
        Assert.False(t.Harness.Scene.Find(SceneNames.ButtonRedo)!.GetComponent<Button>()!.Interactable);
        Assert.True(History.Undo());
        Rest(t.Harness);
        // The undo takes back only the new stock move, so the table returns to the point where the
        // line was left, after two moves.
        Assert.Equal(states[2].Piles, Piles(t.Table));
    }

    [Fact]
    public void The_redo_button_lights_only_while_there_is_a_move_to_make_again()
    {
        var (t, _) = Played();
        var button = t.Harness.Scene.Find(SceneNames.ButtonRedo)!.GetComponent<Button>()!;
        Assert.False(button.Interactable);
        Assert.True(History.Undo());
        Rest(t.Harness);
        // The button gets one more frame to take up the changed history before it is read.
        t.Harness.Step();
        Assert.True(button.Interactable);
        Assert.True(History.Redo());
        Rest(t.Harness);
        t.Harness.Step();
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_new_game_forgets_the_moves_taken_back()
    {
        var h = new GameHarness();
        TableChecks.TableKit.DealAndSettle(h);
        // One turned stock card gives the history a single move, enough for an undo to leave
        // something to redo before the second deal.
        h.TapAt(PlayHelpers.StockPoint);
        Rest(h);
        Assert.True(History.Undo());
        Rest(h);
        Assert.True(History.HasRedo);
        TableChecks.TableKit.DealAndSettle(h);
        Rest(h);
        Assert.False(History.HasRedo);
        Assert.False(History.Redo());
    }
}
