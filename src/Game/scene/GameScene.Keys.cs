using Engine;

public static partial class GameScene
{
    // The keyboard, the undo history and the statistics watcher.
    private static void BuildKeys(SceneContext ctx)
    {
        var scene = ctx.Scene;

        var historyObject = scene.CreateEmpty(SceneNames.UndoHistory);
        var history = historyObject.AddComponent<UndoHistory>();
        history.button = scene.Find(SceneNames.ButtonUndo)?.GetComponent<Button>();

        scene.CreateEmpty(SceneNames.StatisticsWatcher).AddComponent<StatisticsWatcher>();

        var keys = scene.CreateEmpty(SceneNames.KeyboardControl).AddComponent<KeyboardControl>();
        keys.controller = ctx.Controller;
        keys.stock = ctx.StockTarget.GetComponent<MoBaiControl>();
        keys.toggleFullScreen = ctx.Options.ToggleFullScreen;
    }
}
