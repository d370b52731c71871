using System.Numerics;
using Engine;

public static partial class GameScene
{
    /// <summary>Canvas units per world unit: the canvas spans the table's ten units of height
    /// in 500 units.</summary>
    private const float CanvasPerWorld = 50f;

    /// <summary>A world point in canvas units from the canvas's lower left corner.</summary>
    internal static Vector2 WorldToCanvas(Vector2 world) => (world + new Vector2(8f, 5f)) * CanvasPerWorld;

    /// <summary>The stock's count sits just under the stock card; the recycle mark on the empty
    /// stock's outline. Both let presses through to the stock.</summary>
    private static void BuildStockCount(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;
        var corner = Vector2.Zero;
        var stock = WorldToCanvas(StockPosition);
        float below = stock.Y - CardSize.Y / 2f * CanvasPerWorld - 10f;
        var count = PanelKit.Text(ui, SceneNames.StockCount, ui.Root, "", corner, new Vector2(stock.X, below), new Vector2(100f, 18f), 14f,
            bold: true, color: PanelKit.Muted);
        var recycle = PanelKit.Text(ui, SceneNames.StockRecycle, ui.Root, "\u21BB", corner, stock, new Vector2(52f, 52f), 34f,
            color: PanelKit.Muted);
        var control = ctx.StockTarget.AddComponent<StockCount>();
        control.count = count.GetComponent<Label>();
        control.recycle = recycle.GetComponent<Label>();
        count.SetActive(false);
        recycle.SetActive(false);
    }
}
