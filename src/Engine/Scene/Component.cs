namespace Engine;

/// <summary>A part of a scene object: a renderer, a collider, a behaviour.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component is on. Set once, when attached.</summary>
    public SceneObject Owner
    {
        get => _owner ?? throw new InvalidOperationException("The component is not attached to an object.");
        internal set => _owner = value;
    }

    public bool IsAttached => _owner != null;

    public Transform Transform => Owner.Transform;

    public Scene Scene => Owner.Scene;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Runs when the component joins its object (its fields may not be set yet).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Runs when the component is removed from its object.</summary>
    protected internal virtual void OnDetached() { }
}

/// <summary>
/// A component with steps. The scene calls them in the order documented on <see cref="Scene"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;

    /// <summary>A disabled behaviour gets no frame step and no pointer or contact events.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The creation step: runs once, at the start of the first frame after the object
    /// was made, before any start step of the objects made with it.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>The start step: once, after the creation steps of its batch.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame while the object is active and the behaviour enabled.</summary>
    protected internal virtual void OnFrame() { }

    protected internal virtual void OnPointerDown() { }

    protected internal virtual void OnPointerHeld() { }

    protected internal virtual void OnPointerUp() { }

    protected internal virtual void OnContactBegin(BoxCollider other) { }

    protected internal virtual void OnContactStay(BoxCollider other) { }

    protected internal virtual void OnContactEnd(BoxCollider other) { }

    /// <summary>The application lost or regained the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is closing.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>The game clock in seconds.</summary>
    protected float Time => Scene.Clock.Time;

    /// <summary>Seconds covered by the current frame.</summary>
    protected float DeltaTime => Scene.Clock.DeltaTime;

    /// <summary>Repeats this object's operation named <paramref name="name"/>: first after
    /// <paramref name="firstDelay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void RepeatCall(string name, Action operation, float firstDelay, float interval) =>
        Scene.Calls.Repeat(this, name, operation, firstDelay, interval);

    /// <summary>Calls the operation once after the delay.</summary>
    public void CallLater(string name, Action operation, float delay) =>
        Scene.Calls.Once(this, name, operation, delay);

    /// <summary>Cancels every timed call of this behaviour.</summary>
    public void CancelCalls() => Scene.Calls.CancelAll(this);

    /// <summary>Cancels this behaviour's timed calls of one operation.</summary>
    public void CancelCalls(string name) => Scene.Calls.Cancel(this, name);

    public bool IsCalling(string name) => Scene.Calls.IsPending(this, name);

    /// <summary>Starts a routine; its first part runs at once. A yielded number is the seconds to
    /// wait before the next part (0 or less: the next frame).</summary>
    public Routine StartRoutine(IEnumerator<float> routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopRoutines() => Scene.Routines.StopAll(this);

    public void StopRoutine(Routine? routine) => Scene.Routines.Stop(routine);
}

/// <summary>
/// Whatever builds a fresh object: the scene makes an empty object with the template's name and
/// hands it to the build step, which adds the components and sets their fields.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject target) => _build(target);
}
