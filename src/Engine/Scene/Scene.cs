using System.Numerics;

namespace Engine;

/// <summary>
/// Owns every object and runs the frame. One frame, <see cref="Step"/>, in this order:
/// <list type="number">
/// <item>creation steps of the behaviours made since the last frame, then their start steps
///   (every creation step of a batch runs before any start step of that batch; objects made by
///   those steps form the next batch, handled in the same frame). An object made from a
///   template has had its creation steps already, when it was made;</item>
/// <item>the contact step: begin, stay and end between box colliders that touch, where at least one
///   side has a <see cref="Body"/>; ends are reported first, then the current contacts from the
///   smallest overlap to the largest, so the last contact a collider hears of is its largest;</item>
/// <item>pointer and key events (a UI control under the pointer takes the press; otherwise the
///   collider drawn on top under the pointer gets it);</item>
/// <item>every active, enabled, started behaviour's frame step, in creation order;</item>
/// <item>timed calls and routines that are due (due: at or before the clock now);</item>
/// <item>tweens and animators (one started during this frame counts its time from this frame's
///   clock, so it ends exactly its duration later);</item>
/// <item>objects destroyed this frame leave the scene, with their children.</item>
/// </list>
/// Components are removed at once when destroyed. Destroyed objects get no further steps or
/// events from the moment of the destroy call, count as none for <see cref="Presence.IsNone(SceneObject?)"/>,
/// and leave the screen at the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pending = new();
    private readonly List<Behaviour> _batch = new();
    private readonly List<SpriteRenderer> _renderers = new();
    private readonly List<Animator> _animators = new();
    private readonly List<SceneObject> _destroyed = new();
    private long _sequence;
    private long _version;
    private long _structure;
    private bool _behavioursDirty;

    public Scene(int? seed = null)
    {
        Random = new RandomSource(seed);
        Clock = new FrameClock();
        Calls = new TimedCalls(this);
        Routines = new Routines(this);
        Tweens = new Tweens(this);
        Physics = new ContactStep(this);
        Input = new InputState();
        Camera = new Camera();
        SortingLayers = new SortingLayers();
        Pointer = new PointerRouter(this);
        Ui = new Canvas(this);
        Active = this;
    }

    /// <summary>The scene built last: the game has one, and class-wide helpers reach it here.</summary>
    public static Scene? Active { get; private set; }

    public FrameClock Clock { get; }
    public TimedCalls Calls { get; }
    public Routines Routines { get; }
    public Tweens Tweens { get; }
    public ContactStep Physics { get; }
    public InputState Input { get; }
    public Camera Camera { get; }
    public SortingLayers SortingLayers { get; }
    public RandomSource Random { get; }
    public PointerRouter Pointer { get; }
    public Canvas Ui { get; }

    /// <summary>The preference store of this run (the host sets it; tests use a temporary one).</summary>
    public PreferenceStore Preferences { get; set; } = PreferenceStore.InMemory();

    /// <summary>Where sounds go; null plays nothing (sources still count as playing for their length).</summary>
    public ISoundOutput? SoundOutput { get; set; }

    /// <summary>Set when something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Counts changes that can alter the picture; the host redraws only when it moves.</summary>
    public long Version => _version;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<SpriteRenderer> Renderers => _renderers;

    internal void MarkChanged() => _version++;

    /// <summary>Counts changes to what the scene is made of, not where things are: objects made
    /// or destroyed, components added or removed, parents changed, objects shown or hidden.
    /// Checks that only care about the shape of the scene can skip frames where it stood still.</summary>
    public long StructureVersion => _structure;

    internal void MarkStructureChanged()
    {
        _structure++;
        _version++;
    }

    internal long NextSequence() => ++_sequence;

    public SceneObject CreateEmpty(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        MarkStructureChanged();
        return o;
    }

    /// <summary>Makes a new object from a template at a world position, with no rotation.</summary>
    public SceneObject Create(Template template, Vector3 position, SceneObject? parent = null)
    {
        var o = CreateEmpty(template.Name);
        template.Build(o);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.Identity;
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: true);
        RunCreationSteps(o);
        return o;
    }

    /// <summary>
    /// An object made from a template is complete when the template is done, so its creation
    /// steps run at once: whoever made it can then set it up (a card is told which card it is,
    /// given a move) without the creation step undoing that at the next frame. Its start steps
    /// still wait for the next frame.
    /// </summary>
    private void RunCreationSteps(SceneObject o)
    {
        var behaviours = o.BehaviourList;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed || b.Created) continue;
            b.Created = true;
            _behaviours.Add(b);
            b.OnCreate();
            if (o.IsDestroyed) return;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) RunCreationSteps(t.GetChild(i).Owner);
    }

    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        int from = _destroyed.Count;
        o.MarkDestroyedRecursive(_destroyed);
        for (int i = from; i < _destroyed.Count; i++)
        {
            var d = _destroyed[i];
            var comps = d.ComponentList;
            for (int k = 0; k < comps.Count; k++) UnregisterOnDestroy(comps[k]);
            Tweens.CancelFor(d);
        }
        MarkStructureChanged();
    }

    private void UnregisterOnDestroy(Component c)
    {
        if (c is BoxCollider col) Physics.Remove(col);
        if (c is Behaviour b)
        {
            Calls.CancelAll(b);
            Routines.StopAll(b);
        }
    }

    public void Destroy(Component? c)
    {
        if (c == null || !c.IsAttached) return;
        c.Owner.RemoveComponent(c);
    }

    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>Every live component of a type on active objects, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is T t) found.Add(t);
            }
        }
        return found;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void Register(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                _pending.Add(b);
                break;
            case SpriteRenderer r:
                _renderers.Add(r);
                break;
            case BoxCollider col:
                Physics.Add(col);
                break;
            case Animator a:
                _animators.Add(a);
                break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                _behavioursDirty = true;
                Calls.CancelAll(b);
                Routines.StopAll(b);
                break;
            case SpriteRenderer r:
                _renderers.Remove(r);
                break;
            case BoxCollider col:
                Physics.Remove(col);
                break;
            case Animator a:
                _animators.Remove(a);
                break;
        }
    }

    /// <summary>Runs the creation and start steps of everything made so far without advancing
    /// the clock, so a freshly built scene is ready before its first frame.</summary>
    public void RunPendingSteps()
    {
        // Creation steps reach class-wide helpers (lazy single instances) through Active.
        Active = this;
        while (_pending.Count > 0)
        {
            _batch.Clear();
            _batch.AddRange(_pending);
            _pending.Clear();
            for (int i = 0; i < _batch.Count; i++)
            {
                var b = _batch[i];
                if (b.IsDestroyed || b.Created) continue;
                b.Created = true;
                _behaviours.Add(b);
                b.OnCreate();
            }
            for (int i = 0; i < _batch.Count; i++)
            {
                var b = _batch[i];
                if (b.IsDestroyed || b.Started) continue;
                b.Started = true;
                b.OnStart();
            }
        }
        _batch.Clear();
    }

    /// <summary>Advances the game clock by <paramref name="deltaSeconds"/> and runs one frame.</summary>
    public void Step(float deltaSeconds)
    {
        Active = this;
        Clock.Advance(deltaSeconds);
        FrameCount++;

        RunPendingSteps();
        Physics.Step();
        Pointer.Route();
        FrameSteps();
        Calls.RunDue();
        Routines.RunDue();
        Tweens.Step(Clock.DeltaTime);
        StepAnimators(Clock.DeltaTime);
        RemoveDestroyed();
        Input.EndFrame();
    }

    private void FrameSteps()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed || !b.Enabled || !b.Started) continue;
            if (!b.Owner.ActiveInHierarchy) continue;
            b.OnFrame();
        }
    }

    private void StepAnimators(float dt)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed || !a.Owner.ActiveInHierarchy) continue;
            a.Advance(dt);
        }
    }

    private void RemoveDestroyed()
    {
        if (_behavioursDirty || _destroyed.Count > 0)
        {
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _behavioursDirty = false;
        }
        if (_destroyed.Count == 0) return;
        for (int i = 0; i < _destroyed.Count; i++)
        {
            var o = _destroyed[i];
            var parent = o.Transform.Parent;
            if (parent != null && !parent.Owner.IsDestroyed) parent.RemoveChildInternal(o.Transform);
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++) RemoveFromLists(comps[k]);
        }
        _objects.RemoveAll(static o => o.IsDestroyed);
        _destroyed.Clear();
        MarkStructureChanged();
    }

    private void RemoveFromLists(Component c)
    {
        switch (c)
        {
            case SpriteRenderer r: _renderers.Remove(r); break;
            case Animator a: _animators.Remove(a); break;
        }
    }

    /// <summary>The earliest game time at which something is due, or null when nothing waits.
    /// Returns the current time when something animates every frame (a tween, an animator).</summary>
    public double? NextWakeTime()
    {
        if (_pending.Count > 0 || Tweens.ActiveCount > 0) return Clock.TimeExact;
        for (int i = 0; i < _animators.Count; i++)
        {
            if (_animators[i].IsPlaying) return Clock.TimeExact;
        }
        double? due = Calls.NextDue();
        double? r = Routines.NextDue();
        if (r.HasValue && (!due.HasValue || r.Value < due.Value)) due = r;
        return due;
    }

    /// <summary>Tells every behaviour that the application was paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsDestroyed) b.OnApplicationPause(paused);
        }
    }

    /// <summary>Tells every behaviour that the application is closing.</summary>
    public void NotifyQuit()
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsDestroyed) b.OnApplicationQuit();
        }
    }
}
