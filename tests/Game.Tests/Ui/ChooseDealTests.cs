/*
 * Works the dialog that deals a game by its number as a player does, with key presses and clicks
 * on a GameHarness. Opened settles a deal and brings the dialog up with the D key, and Type turns
 * a string into key presses. The tests then compare the field, the message and the table's
 * DealNumber, so a number typed but not played must leave the table alone.
 */
using Engine;
using Game.Tests.TableChecks;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Ui;

public class ChooseDealTests
{
    /// <summary>
    /// With withMove the stock is tapped before D is pressed, so the game has a move and playing
    /// another deal must ask first.
    /// </summary>
    private static (GameHarness H, ChooseDealDialog Dialog) Opened(bool withMove = false)
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        if (withMove)
        {
            h.Run(0.5f);
            h.TapAt(PlayHelpers.StockPoint);
            Rest(h);
        }
        h.PressKey(Key.D);
        h.Run(0.4f);
        var dialog = ChooseDealDialog.Instance!;
        Assert.True(dialog.isShow);
        return (h, dialog);
    }

    /// <summary>
    /// '&lt;' stands for Backspace and '\n' for Enter. Digits and letters are reached by offset, so
    /// '7' gives Key.D0 + 7 and 'x' gives Key.A + 23, which needs both ranges of Key to run in
    /// order.
    /// </summary>
    private static void Type(GameHarness h, string keys)
    {
        foreach (char c in keys)
        {
            h.PressKey(c switch
            {
                >= '0' and <= '9' => Key.D0 + (c - '0'),
                '<' => Key.Backspace,
                '\n' => Key.Enter,
                ' ' => Key.Space,
                _ => Key.A + (char.ToUpperInvariant(c) - 'A'),
            });
        }
    }

    /// <summary>Keys typed into the field: what it shows, and the line under it.</summary>
    [Theory]
    [InlineData("123456", "123 456|", "")]
    [InlineData("12x", "12|", "A deal number has digits only.")]
    [InlineData("12x3", "123|", "")]
    [InlineData("123<<9", "19|", "")]
    [InlineData("12345678901", "1 234 567 890|", "A deal number has at most 10 digits.")]
    [InlineData("\n", "|", "Type a deal number.")]
    [InlineData("0\n", "0|", "Deals are numbered from 1 to 2 147 483 647.")]
    [InlineData("9999999999\n", "9 999 999 999|", "Deals are numbered from 1 to 2 147 483 647.")]
    public void The_field_takes_digits_and_says_what_else_is_wrong(string keys, string field, string message)
    {
        var (h, dialog) = Opened();
        int deal = h.Table.DealNumber;
        // In "123<<9" the two backspaces leave 1 and the 9 makes it 19; the bar that ends each
        // expected text is part of what the field shows.
        Type(h, keys);
        Assert.Equal(field, dialog.field!.Text);
        Assert.Equal(message, dialog.Message);
        // Nothing typed here reached the table: no letter key acted, no deal was made.
        Assert.True(dialog.isShow);
        Assert.Equal(deal, h.Table.DealNumber);
        Assert.False(h.Table.IsDealing);
    }

    [Fact]
    public void Enter_plays_the_deal_typed_and_esc_closes_without_dealing()
    {
        var (h, dialog) = Opened();
        Type(h, "123456\n");
        Assert.False(dialog.isShow);
        Assert.True(h.Table.IsDealing);
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        Assert.Equal(123456, h.Table.DealNumber);

        h.Run(0.5f);
        h.PressKey(Key.D);
        h.Run(0.4f);
        Type(h, "42");
        // 42 is typed without Enter, so Escape has to drop it: deal 123456 stays, and the same key
        // press must not open the exit dialog as well.
        h.PressKey(Key.Escape);
        h.Run(0.4f);
        Assert.False(dialog.isShow);
        Assert.False(h.Table.IsDealing);
        Assert.Equal(123456, h.Table.DealNumber);
        Assert.False(Solitaire.Dialogs.DialogExitGame.Instance!.isShow);
    }

    [Fact]
    public void Random_fills_the_field_with_a_number_that_plays_and_a_game_with_moves_asks_first()
    {
        var (h, dialog) = Opened(withMove: true);
        h.Click(SceneNames.ChooseDealRandom);
        // The number is read while it is still in the field, because the deal is made only once
        // the abandon question is answered.
        Assert.True(DealShuffle.TryParseNumber(dialog.Typed, out int number, out _));
        h.Click(SceneNames.ChooseDealPlay);
        h.Run(0.4f);
        // The game on the table has a move: it asks as a new game does.
        Assert.True(Solitaire.Dialogs.DialogAbandonGame.Instance!.isShow);
        Assert.False(h.Table.IsDealing);
        h.Click(SceneNames.DialogAbandonYes);
        h.RunUntil(() => !h.Table.IsDealing, 20f);
        Assert.Equal(number, h.Table.DealNumber);
    }
}
