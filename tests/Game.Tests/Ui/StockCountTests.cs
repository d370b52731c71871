/*
 * Checks the number shown under the stock and the recycle mark shown on it, both as the cards run
 * out and as the window changes size. A tap on the stock turns one card and the label follows the
 * cards left. At zero the mark takes over, but only if there is a waste to turn back. The size
 * test compares places on the screen, since the stock is placed in the world and the two signs on
 * the canvas.
 */
using System.Numerics;
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Ui;

public sealed class StockCountTests
{
    private static Label Count(GameHarness h) => h.Scene.Find(SceneNames.StockCount)!.GetComponent<Label>()!;

    private static SceneObject Recycle(GameHarness h) => h.Scene.Find(SceneNames.StockRecycle)!;

    [Fact]
    public void The_stock_shows_its_cards_left_and_a_recycle_mark_once_it_is_empty()
    {
        var h = new GameHarness(seed: 7);
        Assert.False(Count(h).Owner.ActiveInHierarchy);
        Assert.False(Recycle(h).ActiveInHierarchy);

        TableKit.DealAndSettle(h);
        Assert.Equal(("24", true, false), (Count(h).Text, Count(h).Owner.ActiveInHierarchy, Recycle(h).ActiveInHierarchy));

        for (int k = 0; k < 3; k++) h.TapAfter(0.2f, PlayHelpers.StockPoint);
        h.Step();
        Assert.Equal("21", Count(h).Text);

        // Three taps took 24 down to 21, so 21 more empty the stock exactly; one further tap
        // already turns the waste back.
        for (int k = 0; k < 21; k++) h.TapAfter(0.2f, PlayHelpers.StockPoint);
        h.Step();
        Assert.Empty(h.Table.listUp);
        Assert.False(Count(h).Owner.ActiveInHierarchy);
        Assert.True(Recycle(h).ActiveInHierarchy);

        // The mark lets the press through: the waste goes back.
        h.TapAfter(0.2f, PlayHelpers.StockPoint);
        h.Step();
        Assert.Equal(24, h.Table.listUp.Count);
        Assert.Equal(("24", true, false), (Count(h).Text, Count(h).Owner.ActiveInHierarchy, Recycle(h).ActiveInHierarchy));
    }

    [Fact]
    public void An_empty_stock_with_nothing_to_turn_back_shows_no_mark()
    {
        // Only two table cards are laid out, so stock and waste are both empty and an empty stock
        // alone must not bring up the mark.
        var h = TableFixture.Started("t1=KS; t2=QH").Harness;
        h.Step();
        Assert.False(Recycle(h).ActiveInHierarchy);
        Assert.False(Count(h).Owner.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1000, 800)]
    [InlineData(1920, 1080)]
    public void The_count_sits_under_the_stock_and_the_mark_on_it_at_any_window_size(int width, int height)
    {
        var h = new GameHarness();
        // The view keeps a ratio of 1.6: 1280 by 800 matches it, 1000 by 800 is narrower (1.25)
        // and 1920 by 1080 is wider (about 1.78).
        h.Scene.Camera.Viewport = Camera.Letterbox(width, height, 1.6f);
        var cam = h.Scene.Camera;
        var stock = cam.WorldToScreen(GameScene.StockPosition);
        // World Y grows upwards, so half a card is subtracted to reach the lower edge; screen Y
        // grows downwards, so a positive gap later means below the card.
        var cardBottom = cam.WorldToScreen(GameScene.StockPosition - new Vector2(0f, GameScene.CardSize.Y / 2f)).Y;

        var mark = h.Scene.Ui.CanvasToScreen(Recycle(h).GetComponent<UiRect>()!.CanvasRect.Center);
        Assert.True(Vector2.Distance(stock, mark) < 1f, $"mark at {mark}, stock at {stock}");

        var count = Count(h).Owner.GetComponent<UiRect>()!.CanvasRect;
        var top = h.Scene.Ui.CanvasToScreen(new Vector2(count.X, count.Top)).Y;
        var centre = h.Scene.Ui.CanvasToScreen(count.Center);
        Assert.InRange(centre.X, stock.X - 1f, stock.X + 1f);
        // Just below the card's lower edge, not over the card and not far off.
        Assert.InRange(top - cardBottom, 0f, 12f * h.Scene.Ui.Scale);
    }
}
