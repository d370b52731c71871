using Engine;

public static partial class GameScene
{
    // What the game writes down as it is played: the undo history and the statistics watcher.
    private static void BuildRecords(SceneContext ctx)
    {
        var scene = ctx.Scene;

        var historyObject = scene.CreateEmpty(SceneNames.UndoHistory);
        var history = historyObject.AddComponent<UndoHistory>();
        history.button = scene.Find(SceneNames.ButtonUndo)?.GetComponent<Button>();
        history.redoButton = scene.Find(SceneNames.ButtonRedo)?.GetComponent<Button>();

        scene.CreateEmpty(SceneNames.StatisticsWatcher).AddComponent<StatisticsWatcher>();
    }
}
