using Core.Model;
using Engine;

public static partial class GameScene
{
    /// <summary>Name of the object that logs the application's lifecycle.</summary>
    public const string FrameworkObject = "ApplicationManager";

    // Lifecycle logging, the main-thread queue (made by its lookup on the first frame) and the
    // framework's click sound.
    private static void BuildFramework(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var app = scene.CreateEmpty(FrameworkObject);
        app.AddComponent<ApplicationManager>();
        app.AddComponent<MasterManager>();

        var audio = scene.CreateEmpty("AudioManager");
        var click = audio.AddComponent<AudioSource>();
        click.Clip = PlaceClip;
        audio.AddComponent<AudioManager>().audioClick = click;
    }
}
