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

    public GameHarness(int? seed = 1, PreferenceStore? preferences = null, bool loadingScreen = false)
    {
        Host = new RecordingHostBridge();
        Log.ResetOnce();
        Scene = GameScene.Build(new GameOptions { Seed = seed, Preferences = preferences, Host = Host, LoadingScreen = loadingScreen });
        Scene.RunPendingSteps();
    }

    public Scene Scene { get; }

    public RecordingHostBridge Host { get; }

    public GameManager Table => GameManager.Instance!;

    public float Time => Scene.Clock.Time;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    /// <summary>Steps until the game clock has advanced by at least the given seconds.</summary>
    public void Run(float seconds)
    {
        double end = Scene.Clock.TimeExact + seconds - 1e-6;
        while (Scene.Clock.TimeExact < end) Scene.Step(Frame);
    }

    /// <summary>Steps until the condition holds, failing after the given game seconds.</summary>
    public void RunUntil(Func<bool> done, float timeoutSeconds = 30f)
    {
        double end = Scene.Clock.TimeExact + timeoutSeconds;
        while (!done())
        {
            if (Scene.Clock.TimeExact > end) throw new TimeoutException($"Condition not met within {timeoutSeconds} s of game time.");
            Scene.Step(Frame);
        }
    }

    public Vector2 ToScreen(Vector2 world) => Scene.Camera.WorldToScreen(world);

    public Vector2 ToScreen(SceneObject o) => ToScreen(new Vector2(o.Transform.Position.X, o.Transform.Position.Y));

    /// <summary>Presses at a world point and steps one frame.</summary>
    public void PressAt(Vector2 world)
    {
        Scene.Input.PressPointer(ToScreen(world));
        Step();
    }

    /// <summary>Moves the held pointer to a world point over several frames.</summary>
    public void DragTo(Vector2 world, int frames = 6)
    {
        var from = Scene.Input.PointerPosition;
        var to = ToScreen(world);
        for (int i = 1; i <= frames; i++)
        {
            Scene.Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void ReleaseAt(Vector2 world)
    {
        Scene.Input.ReleasePointer(ToScreen(world));
        Step();
    }

    /// <summary>A press and a release at the same world point, one frame apart.</summary>
    public void TapAt(Vector2 world)
    {
        PressAt(world);
        ReleaseAt(world);
    }

    /// <summary>Picks up whatever lies at <paramref name="from"/>, carries it and lets go at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 8)
    {
        PressAt(from);
        DragTo(to, frames);
        ReleaseAt(to);
    }

    /// <summary>Clicks the UI control on the named object by pressing and releasing over it.</summary>
    public void Click(string objectName)
    {
        var o = Scene.Find(objectName) ?? throw new InvalidOperationException($"No object named {objectName}.");
        var rect = o.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{objectName} is not a UI object.");
        var screen = Scene.Ui.CanvasToScreen(rect.CanvasRect.Center);
        Scene.Input.PressPointer(screen);
        Step();
        Scene.Input.ReleasePointer(screen);
        Step();
    }

    /// <summary>Slides the play menu that greets the player away with its button, leaving the
    /// bare table (the back key is refused while the menu is up).</summary>
    public void PutMenuAway()
    {
        if (!MyStatic.isShowPanelPlay) return;
        Click(SceneNames.ButtonMenu);
        Run(0.5f);
    }

    public void PressKey(Key key)
    {
        Scene.Input.PressKey(key);
        Step();
    }

    public static Vector2 Pos(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
