using System.Numerics;

namespace Engine;

/// <summary>
/// One object of the scene: a name, a tag, an active flag, a transform and its components.
/// Destroying it marks it (and its children) destroyed at once; the scene takes it off the
/// screen at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    // The behaviours among the components, for contact and pointer delivery, which run every
    // frame and need not look at every renderer and collider on the way.
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    private string _name;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name;
        Transform = new Transform(this);
        Sequence = scene.NextSequence();
    }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    public string Tag { get; set; } = "";

    /// <summary>Kept for objects that should outlive a change of scene; this game has one scene.</summary>
    public bool SurvivesSceneChange { get; set; }

    /// <summary>Creation order across the scene; ties in drawing order are broken by it.</summary>
    public long Sequence { get; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.Owner._activeSelf) return false;
            }
            return true;
        }
    }

    internal SpriteRenderer? Renderer { get; private set; }

    internal Body? BodyComponent { get; private set; }

    internal UiRect? Rect { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list without the interface, for the engine's per-frame loops.</summary>
    internal List<Component> ComponentList => _components;

    internal List<Behaviour> BehaviourList => _behaviours;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.MarkStructureChanged();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (for example by a template).</summary>
    public T AttachComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        if (IsDestroyed)
        {
            // Too late to join: the object is on its way out, so the component never runs.
            component.IsDestroyed = true;
            return component;
        }
        _components.Add(component);
        if (component is Behaviour behaviour) _behaviours.Add(behaviour);
        switch (component)
        {
            case SpriteRenderer r when Renderer == null: Renderer = r; break;
            case Body b when BodyComponent == null: BodyComponent = b; break;
            case UiRect u when Rect == null: Rect = u; break;
        }
        component.OnAttached();
        Scene.Register(component);
        Scene.MarkStructureChanged();
        return component;
    }

    /// <summary>The first component of the type, or null. Allocates nothing.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) return t;
        }
        return null;
    }

    public bool HasComponent<T>() where T : class => GetComponent<T>() != null;

    /// <summary>The first component of the type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes a component at once: from this frame on nothing sees it.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this || component.IsDestroyed) return;
        _components.Remove(component);
        if (component is Behaviour behaviour) _behaviours.Remove(behaviour);
        component.IsDestroyed = true;
        if (ReferenceEquals(Renderer, component)) Renderer = GetComponent<SpriteRenderer>();
        if (ReferenceEquals(BodyComponent, component)) BodyComponent = GetComponent<Body>();
        if (ReferenceEquals(Rect, component)) Rect = GetComponent<UiRect>();
        Scene.Unregister(component);
        component.OnDetached();
        Scene.MarkStructureChanged();
    }

    /// <summary>Removes the first component of the type, if there is one.</summary>
    public bool RemoveComponent<T>() where T : Component
    {
        var c = GetComponent<T>();
        if (c == null) return false;
        RemoveComponent(c);
        return true;
    }

    /// <summary>Marks this object and all its descendants destroyed; see <see cref="Scene"/>.</summary>
    public void Destroy() => Scene.Destroy(this);

    internal void MarkDestroyedRecursive(List<SceneObject> into)
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        into.Add(this);
        for (int i = 0; i < _components.Count; i++) _components[i].IsDestroyed = true;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.MarkDestroyedRecursive(into);
    }


    internal void MarkChanged() => Scene.MarkChanged();

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>The engine's null test: a missing or destroyed object counts as none.</summary>
public static class Presence
{
    public static bool IsNone(this SceneObject? o) => o is null || o.IsDestroyed;

    public static bool IsNone(this Component? c) => c is null || c.IsDestroyed || c.Owner is null || c.Owner.IsDestroyed;

    public static bool Exists(this SceneObject? o) => !o.IsNone();

    public static bool Exists(this Component? c) => !c.IsNone();
}
