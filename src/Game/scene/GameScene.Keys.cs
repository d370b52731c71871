using Engine;

public static partial class GameScene
{
    // The keyboard's way to every button.
    private static void BuildKeys(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var keys = scene.CreateEmpty(SceneNames.KeyboardControl).AddComponent<KeyboardControl>();
        keys.controller = ctx.Controller;
        keys.stock = ctx.StockTarget.GetComponent<MoBaiControl>();
        keys.toggleFullScreen = ctx.Options.ToggleFullScreen;
    }
}
