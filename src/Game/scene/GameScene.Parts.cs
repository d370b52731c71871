using Engine;

public static partial class GameScene
{
    // Dialogs, settings panel, loading screen, backgrounds.
    private static void BuildPanels(SceneContext ctx) { }
}
