using System.Numerics;

namespace Engine;

/// <summary>A list of listeners without arguments (a button's click).</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Listeners may add or remove listeners; call the ones present when the event fired.
        var snapshot = _listeners.Count == 1 ? null : _listeners.ToArray();
        if (snapshot == null)
        {
            if (_listeners.Count == 1) _listeners[0]();
            return;
        }
        foreach (var l in snapshot) l();
    }
}

/// <summary>A list of listeners that take one value (a toggle's new state, a field's text).</summary>
public sealed class ValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}

/// <summary>
/// The UI canvas: reference units of 800 x 480 scaled uniformly to fit the table's viewport, so
/// with the table's 1.6 aspect it is 800 units wide and 500 high. Canvas space has its origin at
/// the lower left with y up; UI objects are scene objects under <see cref="Root"/>, drawn after
/// the table, parents before children, in child order.
/// </summary>
public sealed class Canvas
{
    public const float ReferenceWidth = 800f;
    public const float ReferenceHeight = 480f;

    private readonly Scene _scene;

    internal Canvas(Scene scene)
    {
        _scene = scene;
        Root = scene.CreateEmpty("Canvas");
        RootRect = Root.AddComponent<UiRect>();
    }

    public SceneObject Root { get; }

    internal UiRect RootRect { get; }

    /// <summary>Canvas units to window pixels.</summary>
    public float Scale
    {
        get
        {
            var v = _scene.Camera.Viewport;
            if (v.Width <= 0 || v.Height <= 0) return 1f;
            return MathF.Min(v.Width / ReferenceWidth, v.Height / ReferenceHeight);
        }
    }

    /// <summary>The canvas size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            var v = _scene.Camera.Viewport;
            float s = Scale;
            return new Vector2(v.Width / s, v.Height / s);
        }
    }

    /// <summary>Makes a UI object under a parent (the canvas root when null).</summary>
    public SceneObject CreateElement(string name, SceneObject? parent = null)
    {
        var o = _scene.CreateEmpty(name, parent ?? Root);
        o.AddComponent<UiRect>();
        return o;
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var v = _scene.Camera.Viewport;
        float s = Scale;
        return new Vector2(v.X + canvas.X * s, v.Y + v.Height - canvas.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var v = _scene.Camera.Viewport;
        float s = Scale;
        return new Vector2((screen.X - v.X) / s, (v.Y + v.Height - screen.Y) / s);
    }

    /// <summary>The topmost active control that takes the pointer at a window point, or null.</summary>
    public UiElement? HitTest(Vector2 screen)
    {
        var p = ScreenToCanvas(screen);
        UiElement? hit = null;
        Visit(Root, p, ref hit);
        return hit;
    }

    private static void Visit(SceneObject o, Vector2 p, ref UiElement? hit)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var rect = o.Rect;
        if (rect != null)
        {
            var e = PointerTaker(o);
            if (e != null)
            {
                var r = rect.CanvasRect;
                if (r.Width > 0.0001f && r.Height > 0.0001f && r.Contains(p)) hit = e;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner, p, ref hit);
    }

    /// <summary>A control on the object takes the press before a plain picture on it does.</summary>
    private static UiElement? PointerTaker(SceneObject o)
    {
        UiElement? plain = null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || e.IsDestroyed || !e.BlocksPointer) continue;
            if (e is Button || e is Toggle) return e;
            plain ??= e;
        }
        return plain;
    }

    /// <summary>Visits the active UI objects in drawing order (parents first, children in order).</summary>
    public void ForEachVisible(Action<SceneObject> visit) => ForEach(Root, visit);

    private static void ForEach(SceneObject o, Action<SceneObject> visit)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        visit(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) ForEach(t.GetChild(i).Owner, visit);
    }
}

/// <summary>
/// A UI object's rectangle: an anchor point in its parent's rectangle (0..1 each way), an
/// anchored position from that point to its pivot in canvas units, a size, and its object's
/// local scale, which scales it and its children about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchor = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _size = new(100f, 100f);

    public Vector2 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; Changed(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Changed(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } }
    }

    public Vector2 Size
    {
        get => IsRoot ? Scene.Ui.Size : _size;
        set { if (_size != value) { _size = value; Changed(); } }
    }

    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    private bool IsRoot => IsAttached && ReferenceEquals(Owner, Scene.Ui.Root);

    private void Changed()
    {
        if (IsAttached) Owner.MarkChanged();
    }

    /// <summary>The accumulated scale from the canvas down to this rectangle (signs kept).</summary>
    public Vector2 WorldScale
    {
        get
        {
            if (IsRoot) return Vector2.One;
            if (Placed()) return _worldScale;
            var parent = ParentRect;
            var own = LocalScale;
            return parent == null ? own : parent.WorldScale * own;
        }
    }

    // A rectangle is asked for several times a frame (the pointer's search, the drawing, the
    // layout), each time walking up its parents, and over again for each parent's own: the
    // answers are kept until anything in the scene changes (every setter that moves a rectangle
    // or its parents marks the scene changed) or the canvas takes another size.
    private long _placedAt = -1;
    private Vector2 _placedFor, _worldScale, _canvasCenter;

    private bool Placed()
    {
        if (!IsAttached) return false;
        var scene = Scene;
        var canvas = scene.Ui.Size;
        if (_placedAt == scene.Version && _placedFor == canvas) return true;
        var parent = ParentRect;
        var own = LocalScale;
        _worldScale = parent == null ? own : parent.WorldScale * own;
        _canvasCenter = parent == null ? _anchoredPosition : CenterIn(parent);
        _placedAt = scene.Version;
        _placedFor = canvas;
        return true;
    }

    private Vector2 CenterIn(UiRect parent)
    {
        var psize = parent.Size;
        var anchorLocal = (_anchor - new Vector2(0.5f, 0.5f)) * psize;
        var ownScale = LocalScale;
        var centerLocal = anchorLocal + _anchoredPosition + (new Vector2(0.5f, 0.5f) - _pivot) * _size * ownScale;
        return parent.CanvasCenter + parent.WorldScale * centerLocal;
    }

    private UiRect? ParentRect => Transform.Parent?.Owner.Rect;

    /// <summary>The centre of the rectangle in canvas units.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            if (IsRoot) return Scene.Ui.Size / 2f;
            if (Placed()) return _canvasCenter;
            var parent = ParentRect;
            return parent == null ? _anchoredPosition : CenterIn(parent);
        }
    }

    /// <summary>The rectangle in canvas units after all scaling (width and height never negative).</summary>
    public RectF CanvasRect
    {
        get
        {
            var c = CanvasCenter;
            var s = WorldScale;
            var size = Size;
            float w = MathF.Abs(size.X * s.X), h = MathF.Abs(size.Y * s.Y);
            return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
        }
    }
}

/// <summary>A UI component that can take the pointer.</summary>
public abstract class UiElement : Component
{
    /// <summary>Whether a press here stops at this element (the table behind gets nothing).</summary>
    public virtual bool BlocksPointer => true;

    public bool IsPressed { get; private set; }

    internal void SetPressed(bool pressed)
    {
        if (IsPressed == pressed) return;
        IsPressed = pressed;
        if (IsAttached) Owner.MarkChanged();
    }

    internal virtual void Click() { }
}

/// <summary>A filled, optionally rounded rectangle or a sprite drawn in its rectangle.</summary>
public sealed class Image : UiElement
{
    private Color _color = Color.White;
    private Sprite? _sprite;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; if (IsAttached) Owner.MarkChanged(); } }
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; if (IsAttached) Owner.MarkChanged(); } }
    }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline colour drawn around the rectangle (transparent: none).</summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>Whether presses stop here; backdrops and panels take them so the table behind
    /// is not touched through a dialog.</summary>
    public bool StopsPresses { get; set; } = true;

    public override bool BlocksPointer => StopsPresses;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text in its rectangle. Labels never take the pointer.</summary>
public sealed class Label : UiElement
{
    // A text set from characters is kept as characters until someone reads it as a string, so a
    // line that changes every second (a clock) costs no allocation in a frame nobody draws.
    private string? _text = "";
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private Color _color = Color.White;
    private float _fontSize = 20f;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_text == value) return;
            if (_text == null && value.AsSpan().SequenceEqual(_chars.AsSpan(0, _length)))
            {
                _text = value;
                return;
            }
            _text = value;
            if (IsAttached) Owner.MarkChanged();
        }
    }

    /// <summary>The text as characters, without making a string of it (for drawing every frame).</summary>
    public ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Sets the text from characters; nothing happens when it reads the same.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        var current = _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);
        if (current.SequenceEqual(text)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(32, text.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        if (IsAttached) Owner.MarkChanged();
    }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; if (IsAttached) Owner.MarkChanged(); } }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; if (IsAttached) Owner.MarkChanged(); } }
    }

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    public override bool BlocksPointer => false;
}

/// <summary>A control that fires its click when pressed and released over it.</summary>
public sealed class Button : UiElement
{
    public ClickEvent Clicked { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>A hint shown when the pointer rests on the button (its keyboard key, say).</summary>
    public string Tooltip { get; set; } = "";

    internal override void Click()
    {
        if (Interactable) Clicked.Invoke();
    }

    /// <summary>Fires the click as a press and release would (for keys and scripted input).</summary>
    public void SimulateClick() => Click();
}

/// <summary>An on/off control; a click flips it and tells the listeners the new state.</summary>
public sealed class Toggle : UiElement
{
    private bool _isOn;

    public ValueEvent<bool> Changed { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (IsAttached) Owner.MarkChanged();
            Changed.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners (for loading stored settings).</summary>
    public void SetWithoutNotify(bool on)
    {
        if (_isOn == on) return;
        _isOn = on;
        if (IsAttached) Owner.MarkChanged();
    }

    internal override void Click()
    {
        if (Interactable) IsOn = !IsOn;
    }

    public void SimulateClick() => Click();
}
