using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// The real scene on the headless backend, stepped at a fixed frame time and driven the way a
/// player drives it: pointer presses, moves and releases at screen points, buttons, keys.
/// </summary>
public sealed class GameHarness
{
    public const float Frame = 1f / 60f;

    public GameHarness(int? seed = 1, PreferenceStore? preferences = null, bool loadingScreen = false, float? doubleClickSeconds = null,
        int? deal = null, Func<bool>? picturesReady = null)
    {
        Host = new RecordingHostBridge();
        Log.ResetOnce();
        Player = new ScenePlayer(GameScene.Build(new GameOptions
        {
            Seed = seed, Preferences = preferences, Host = Host, LoadingScreen = loadingScreen,
            ToggleFullScreen = () => FullScreenRequests++,
            DoubleClickSeconds = doubleClickSeconds,
            Deal = deal,
            PicturesReady = picturesReady,
        }));
    }

    /// <summary>The player the gestures go through: the same one the automatic player and the
    /// desktop's gallery drive the scene with.</summary>
    public ScenePlayer Player { get; }

    public Scene Scene => Player.Scene;

    public RecordingHostBridge Host { get; }

    /// <summary>How often the game asked the window to switch full screen.</summary>
    public int FullScreenRequests { get; private set; }

    public GameManager Table => Player.Table;

    public float Time => Scene.Clock.Time;

    public void Step(int frames = 1) => Player.Step(frames);

    /// <summary>Steps until the game clock has advanced by at least the given seconds.</summary>
    public void Run(float seconds)
    {
        double end = Scene.Clock.TimeExact + seconds - 1e-6;
        while (Scene.Clock.TimeExact < end) Player.Step();
    }

    /// <summary>Steps until the condition holds, failing after the given game seconds.</summary>
    public void RunUntil(Func<bool> done, float timeoutSeconds = 30f)
    {
        double end = Scene.Clock.TimeExact + timeoutSeconds;
        while (!done())
        {
            if (Scene.Clock.TimeExact > end) throw new TimeoutException($"Condition not met within {timeoutSeconds} s of game time.");
            Player.Step();
        }
    }

    public Vector2 ToScreen(Vector2 world) => Player.Screen(world);

    public Vector2 ToScreen(SceneObject o) => ToScreen(Pos(o));

    /// <summary>Presses at a world point and steps one frame.</summary>
    public void PressAt(Vector2 world) => Player.Press(world);

    /// <summary>Moves the held pointer to a world point over several frames.</summary>
    public void DragTo(Vector2 world, int frames = 6) => Player.MoveTo(world, frames);

    public void ReleaseAt(Vector2 world) => Player.Release(world);

    /// <summary>A press and a release at the same world point, one frame apart.</summary>
    public void TapAt(Vector2 world) => Player.Tap(world);

    /// <summary>Picks up whatever lies at <paramref name="from"/>, carries it and lets go at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 8) => Player.Drag(from, to, frames);

    /// <summary>Clicks the UI control on the named object by pressing and releasing over it,
    /// hidden or not (a hidden control must then ignore the click).</summary>
    public void Click(string objectName)
    {
        var o = Scene.Find(objectName) ?? throw new InvalidOperationException($"No object named {objectName}.");
        var rect = o.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{objectName} is not a UI object.");
        Player.ClickAt(Scene.Ui.CanvasToScreen(rect.CanvasRect.Center));
    }

    /// <summary>Slides the play menu that greets the player away with its button, leaving the
    /// bare table (the back key is refused while the menu is up).</summary>
    public void PutMenuAway()
    {
        if (!MyStatic.isShowPanelPlay) return;
        Click(SceneNames.ButtonMenu);
        Run(0.5f);
    }

    public void PressKey(Key key) => Player.Key(key);

    public static Vector2 Pos(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
