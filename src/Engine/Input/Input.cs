using System.Numerics;

namespace Engine;

/// <summary>Keys the game listens to. Escape is the back key.</summary>
public enum Key
{
    Escape,
    Space,
    Enter,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F11,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Home,
    End,
    Backspace,
    Delete,

    /// <summary>The digit keys, of the main rows and the keypad alike.</summary>
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,

    F1,
    PageUp,
    PageDown,
}

/// <summary>
/// What the pointer and keyboard did since the last frame, fed by the host (or a test) before
/// the frame runs. Presses and releases are queued, so a press and release inside one frame
/// are both seen, in order.
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> _events = new();
    private readonly List<Key> _keys = new();
    private readonly List<PadButton> _pads = new();
    private readonly List<PadPlug> _plugs = new();

    internal enum PointerEventKind { Down, Up }

    internal readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

    /// <summary>The pointer's position in window pixels (y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the button is held at the end of the queued events.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Whether the Ctrl (or Command) key is held this frame.</summary>
    public bool Control { get; set; }

    /// <summary>Whether a Shift key is held this frame (Shift+Tab, Ctrl+Shift+Z).</summary>
    public bool Shift { get; set; }

    internal List<PointerEvent> PendingPointer => _events;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        IsPointerDown = true;
        _events.Add(new PointerEvent(PointerEventKind.Down, position));
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        IsPointerDown = false;
        _events.Add(new PointerEvent(PointerEventKind.Up, position));
    }

    public void PressKey(Key key)
    {
        if (!_keys.Contains(key)) _keys.Add(key);
    }

    /// <summary>Whether the key went down since the last frame.</summary>
    public bool WasPressed(Key key) => _keys.Contains(key);

    public IReadOnlyList<Key> KeysPressed => _keys;

    /// <summary>A gamepad button went down (by its place on the pad, whatever its label). The
    /// game turns it into the keys it stands for; this only notes that the pad was used.</summary>
    public void PressPad(PadButton button, PadStyle style)
    {
        PadStyle = style;
        if (!_pads.Contains(button)) _pads.Add(button);
    }

    /// <summary>Gamepad buttons pressed since the last frame.</summary>
    public IReadOnlyList<PadButton> PadsPressed => _pads;

    public bool WasPadPressed(PadButton button) => _pads.Contains(button);

    /// <summary>The face labels of the pad used last.</summary>
    public PadStyle PadStyle { get; private set; }

    /// <summary>Gamepads plugged in or out since the last frame, in order.</summary>
    public IReadOnlyList<PadPlug> PadPlugs => _plugs;

    /// <summary>How many gamepads are plugged in now.</summary>
    public int PadsConnected { get; private set; }

    public void PlugPad(string name, PadStyle style, bool connected, int nowConnected)
    {
        PadsConnected = Math.Max(0, nowConnected);
        _plugs.Add(new PadPlug(name, style, connected));
    }

    /// <summary>Whether the button went down since the last frame, however briefly.</summary>
    public bool PointerPressed
    {
        get
        {
            for (int i = 0; i < _events.Count; i++)
            {
                if (_events[i].Kind == PointerEventKind.Down) return true;
            }
            return false;
        }
    }

    /// <summary>True when anything was fed in for the coming frame.</summary>
    public bool HasPendingEvents => _events.Count > 0 || _keys.Count > 0 || _pads.Count > 0 || _plugs.Count > 0;

    /// <summary>Wheel steps turned since the last frame: positive away from the player (to
    /// scroll up), negative towards.</summary>
    public float Scroll { get; private set; }

    public void TurnWheel(float steps) => Scroll += steps;

    internal void EndFrame()
    {
        _events.Clear();
        _keys.Clear();
        _pads.Clear();
        _plugs.Clear();
        Scroll = 0f;
    }
}

/// <summary>
/// Sends pointer presses to the object under the pointer. The UI canvas is asked first: a
/// control under the pointer takes the press and the table behind it gets nothing. Otherwise
/// the press goes to the collider whose object draws on top at that point; that object then
/// hears "held" every frame while the button stays down and "up" when it is released.
/// </summary>
public sealed class PointerRouter
{
    private readonly Scene _scene;
    private SceneObject? _pressedObject;
    private UiElement? _pressedControl;
    private bool _heldThisFrame;
    private Vector2 _hoverPoint = new(float.NaN, float.NaN);
    private RectF _hoverViewport;
    private long _hoverVersion = -1;

    internal PointerRouter(Scene scene) => _scene = scene;

    /// <summary>The object that took the current press, if any.</summary>
    public SceneObject? PressedObject => _pressedObject.IsNone() ? null : _pressedObject;

    /// <summary>The UI control under the pointer now (for hover looks).</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>The UI control that took the current press.</summary>
    public UiElement? PressedControl => _pressedControl;

    /// <summary>Raised for every press just before it is routed, so whoever holds something
    /// the pointer must not find half-done (a card lifted by the keys) can settle it first.</summary>
    public event Action? PressStarting;

    internal void Route()
    {
        var input = _scene.Input;
        var events = input.PendingPointer;
        _heldThisFrame = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputState.PointerEventKind.Down) Down(e.Position);
            else Up(e.Position);
        }
        // "Held" comes on frames after the press while the button stays down.
        if (input.IsPointerDown && !_heldThisFrame && _pressedObject != null && events.Count == 0)
        {
            if (_pressedObject.IsNone()) _pressedObject = null;
            else Send(_pressedObject, Kind.Held);
        }
        // A card being carried owns the pointer: no button lights up under it, and the canvas
        // need not be searched every frame of the drag.
        if (_pressedObject != null && input.IsPointerDown)
        {
            if (Hovered != null)
            {
                Hovered = null;
                _scene.MarkChanged();
            }
            _hoverVersion = -1;
            return;
        }
        // The hovered control can only change when the pointer, the scene or the window did.
        var viewport = _scene.Camera.Viewport;
        if (input.PointerPosition == _hoverPoint && _scene.Version == _hoverVersion && viewport == _hoverViewport) return;
        _hoverPoint = input.PointerPosition;
        _hoverViewport = viewport;
        var hovered = _scene.Ui.HitTest(input.PointerPosition);
        if (!ReferenceEquals(hovered, Hovered))
        {
            Hovered = hovered;
            _scene.MarkChanged();
        }
        _hoverVersion = _scene.Version;
    }

    private void Down(Vector2 screen)
    {
        _heldThisFrame = true;
        PressStarting?.Invoke();
        var control = _scene.Ui.HitTest(screen);
        if (control != null)
        {
            _pressedControl = control;
            _pressedObject = null;
            control.SetPressed(true);
            return;
        }
        _pressedControl = null;
        var world = _scene.Camera.ScreenToWorld(screen);
        _pressedObject = TopmostAt(world);
        if (_pressedObject != null) Send(_pressedObject, Kind.Down);
    }

    private void Up(Vector2 screen)
    {
        _heldThisFrame = true;
        if (_pressedControl != null)
        {
            var control = _pressedControl;
            _pressedControl = null;
            control.SetPressed(false);
            if (!control.IsNone() && control.Owner.ActiveInHierarchy && ReferenceEquals(_scene.Ui.HitTest(screen), control))
            {
                control.Click();
            }
            return;
        }
        var target = _pressedObject;
        _pressedObject = null;
        if (!target.IsNone()) Send(target!, Kind.Up);
    }

    /// <summary>The active object with a collider under the world point that draws on top;
    /// objects that draw nothing rank below every picture.</summary>
    public SceneObject? TopmostAt(Vector2 world)
    {
        SceneObject? best = null;
        var colliders = _scene.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || c.Owner.IsDestroyed || !c.Owner.ActiveInHierarchy) continue;
            if (!c.WorldBounds.Contains(world)) continue;
            if (best == null || DrawsAbove(c.Owner, best)) best = c.Owner;
        }
        return best;
    }

    private static bool DrawsAbove(SceneObject a, SceneObject b)
    {
        var ra = a.Renderer;
        var rb = b.Renderer;
        if (ra == null && rb == null) return a.Sequence > b.Sequence;
        if (ra == null) return false;
        if (rb == null) return true;
        return SpriteRenderer.Compare(ra, rb) > 0;
    }

    private enum Kind { Down, Held, Up }

    private static void Send(SceneObject target, Kind kind)
    {
        var list = target.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed || !b.Enabled) continue;
            switch (kind)
            {
                case Kind.Down: b.OnPointerDown(); break;
                case Kind.Held: b.OnPointerHeld(); break;
                default: b.OnPointerUp(); break;
            }
            if (target.IsDestroyed) return;
        }
    }
}
