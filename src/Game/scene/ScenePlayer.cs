using System.Numerics;
using Engine;

/// <summary>
/// Drives a game scene at a fixed 1/60 s frame only as a player could: pointer presses, moves
/// and releases at screen points, buttons, keys. The automatic player and the desktop's
/// picture gallery both play through it.
/// </summary>
public class ScenePlayer
{
    public const float Dt = 1f / 60f;

    public ScenePlayer(Scene scene)
    {
        Scene = scene;
        // The start steps raise the loading screen; run them so waiting for it means something.
        Scene.RunPendingSteps();
    }

    public Scene Scene { get; }

    public GameManager Table => GameManager.Instance!;

    public long Frames { get; private set; }

    /// <summary>Time spent inside the scene's own frames, in stopwatch ticks.</summary>
    public long StepTicks { get; private set; }

    /// <summary>Runs after every frame (the invariant check hooks in here).</summary>
    public Action<ScenePlayer>? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int k = 0; k < frames; k++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Scene.Step(Dt);
            StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            Frames++;
            AfterFrame?.Invoke(this);
        }
    }

    public Vector2 Screen(Vector2 world) => Scene.Camera.WorldToScreen(world);

    public void Press(Vector2 world)
    {
        Scene.Input.PressPointer(Screen(world));
        Step();
    }

    public void MoveTo(Vector2 world, int frames)
    {
        var from = Scene.Input.PointerPosition;
        var to = Screen(world);
        frames = Math.Max(1, frames);
        for (int k = 1; k <= frames; k++)
        {
            Scene.Input.MovePointer(Vector2.Lerp(from, to, k / (float)frames));
            Step();
        }
    }

    public void Release(Vector2 world)
    {
        Scene.Input.ReleasePointer(Screen(world));
        Step();
    }

    public void Tap(Vector2 world)
    {
        Press(world);
        Release(world);
    }

    /// <summary>Two taps on the same point, a few frames apart: well inside the double-tap gap.</summary>
    public void DoubleTap(Vector2 world)
    {
        Tap(world);
        Step(4);
        Tap(world);
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Press(from);
        MoveTo(to, frames);
        Release(to);
    }

    /// <summary>Where the named UI control lies on screen, or null when it is absent or hidden.</summary>
    public Vector2? ControlPoint(string name)
    {
        var o = Scene.Find(name);
        if (o == null || !o.ActiveInHierarchy) return null;
        var rect = o.GetComponent<UiRect>();
        if (rect == null) return null;
        var r = rect.CanvasRect;
        if (r.Width < 1f || r.Height < 1f) return null;
        return Scene.Ui.CanvasToScreen(r.Center);
    }

    /// <summary>Presses and releases over the named control; false when it cannot be reached.</summary>
    public bool Click(string name)
    {
        var at = ControlPoint(name);
        if (at == null) return false;
        ClickAt(at.Value);
        return true;
    }

    /// <summary>A press and a release at one screen point, one frame each.</summary>
    public void ClickAt(Vector2 screen)
    {
        Scene.Input.PressPointer(screen);
        Step();
        Scene.Input.ReleasePointer(screen);
        Step();
    }

    public void Key(Key key)
    {
        Scene.Input.PressKey(key);
        Step();
    }

    /// <summary>True while any card still moves or turns by itself.</summary>
    public bool AnyCardBusy() => TableCards.AnyBusy(Table);

    /// <summary>Steps until nothing moves by itself (deal, flights, flips), at most the given seconds.</summary>
    public bool WaitIdle(float maxSeconds = 10f)
    {
        int limit = (int)(maxSeconds / Dt);
        for (int k = 0; k < limit; k++)
        {
            if (TableGates.TableIdle(Table)) return true;
            Step();
        }
        return false;
    }

    /// <summary>Steps until the condition holds, at most the given seconds of game time.</summary>
    public bool WaitFor(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)(maxSeconds / Dt);
        for (int k = 0; k < limit; k++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>From a fresh scene: the loading screen runs out, then Play deals and the deal ends.</summary>
    public void StartFirstGame()
    {
        WaitFor(() => !MyStatic.isLoad, 12f);
        Step();
        if (!Click(SceneNames.ButtonPlay)) Table.NewGame();
        WaitFor(() => Table.IsDealing, 1f);
        WaitIdle(12f);
    }

    /// <summary>The thirteen pile strings and the info string, as the saved game writes them.</summary>
    public string[] SavedLines()
    {
        var store = Scene.Preferences;
        Table.SaveCards();
        var lines = new string[PileCode.SavedLast + 1];
        for (int n = 1; n <= PileCode.SavedLast; n++) lines[n - 1] = store.GetString(SaveGame.KEY_DATA + n);
        lines[PileCode.SavedLast] = store.GetString(SaveGame.KEY_INFO);
        return lines;
    }
}
