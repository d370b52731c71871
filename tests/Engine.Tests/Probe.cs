using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// A behaviour that writes every step it receives into a shared list as "label.step", so a test
/// can read back exactly who heard what, in order. Hooks let a test act from inside a step.
/// </summary>
public sealed class Probe : Behaviour
{
    public List<string> Events = new();
    public string Label = "?";
    public Action<Probe>? WhenCreated, WhenStarted, EachFrame;
    public Action<Probe, BoxCollider>? WhenContactBegins;

    private void Note(string what) => Events.Add(Label + "." + what);

    protected internal override void OnCreate() { Note("create"); WhenCreated?.Invoke(this); }
    protected internal override void OnStart() { Note("start"); WhenStarted?.Invoke(this); }
    protected internal override void OnFrame() { Note("frame"); EachFrame?.Invoke(this); }
    protected internal override void OnPointerDown() => Note("down");
    protected internal override void OnPointerHeld() => Note("held");
    protected internal override void OnPointerUp() => Note("up");

    protected internal override void OnContactBegin(BoxCollider other)
    {
        Note("begin:" + other.Owner.Name);
        WhenContactBegins?.Invoke(this, other);
    }

    protected internal override void OnContactStay(BoxCollider other) => Note("stay:" + other.Owner.Name);
    protected internal override void OnContactEnd(BoxCollider other) => Note("end:" + other.Owner.Name);

    /// <summary>Writes "label.call:name" each time the named timed call runs.</summary>
    public Action Call(string name) => () => Note("call:" + name);
}

public static class Fixtures
{
    public static Probe AddProbe(this SceneObject o, List<string> events, string? label = null)
    {
        var p = o.AddComponent<Probe>();
        p.Events = events;
        p.Label = label ?? o.Name;
        return p;
    }

    /// <summary>An object at a world point with a box of the given size (and a body when asked).</summary>
    public static SceneObject Box(this Scene scene, string name, float x, float y, float w = 1f, float h = 1f, bool body = true)
    {
        var o = scene.CreateEmpty(name);
        o.Transform.Position = new Vector3(x, y, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector2(w, h);
        if (body) o.AddComponent<Body>();
        return o;
    }

    /// <summary>Collects log lines while in scope.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly Action<string> _previous = Log.Sink;
        public readonly List<string> Lines = new();

        public LogCapture()
        {
            Log.ResetOnce();
            Log.Sink = line => { lock (Lines) Lines.Add(line); };
        }

        public void Dispose() => Log.Sink = _previous;
    }
}
