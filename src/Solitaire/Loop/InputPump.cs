using System.Numerics;
using Engine;

namespace Solitaire.Desktop;

/// <summary>
/// Holds the window's pointer and key events in the order they came and hands them to the scene
/// a step's worth at a time: the motion up to the next press, release or key, then that one event.
/// So every press and release reaches the pointer routing on a step of its own, at its own
/// position, however many arrived between two frames; and a drag's last motion is seen (as the card
/// being held there) before the release that drops it. Positions stay in drawable pixels: the
/// scene's camera and canvas map them through the letterbox.
/// </summary>
public sealed class InputPump
{
    private readonly Queue<WindowEvent> _queue = new();
    private Vector2 _mouse;
    private bool _control, _shift;
    private float _scroll;

    /// <summary>Where the pointer was last seen, and when it last moved (for tooltips).</summary>
    public Vector2 Mouse => _mouse;

    public double LastMoveTime { get; private set; }

    /// <summary>Presses taken so far (a tooltip stays away from the control just pressed).</summary>
    public int Presses { get; private set; }

    /// <summary>True while presses, releases or keys wait for a step.</summary>
    public bool HasPending
    {
        get
        {
            foreach (var e in _queue)
            {
                if (e.IsDiscrete) return true;
            }
            return false;
        }
    }

    /// <summary>When the next press, release or key happened (the window's clock), if one waits
    /// and its time is known.</summary>
    public double? NextDiscreteTime
    {
        get
        {
            foreach (var e in _queue)
            {
                if (e.IsDiscrete) return e.Time > 0 ? e.Time : null;
            }
            return null;
        }
    }

    private readonly PadReader _pads = new();
    private readonly TouchReader _touch = new();
    private readonly Action<PadButton, PadStyle, double> _padPress;
    private readonly Action<string, PadStyle, bool> _padPlug;
    private readonly Action<WindowEvent> _fromTouch;
    private double _now;

    public InputPump()
    {
        _padPress = (b, style, at) => _queue.Enqueue(new WindowEvent(WindowEventKind.PadButtonDown, Button: b, Style: style, Time: at));
        // A plug carries, in its count of clicks, how many pads are in once it is done.
        _padPlug = (name, style, connected) =>
            _queue.Enqueue(new WindowEvent(connected ? WindowEventKind.PadAdded : WindowEventKind.PadRemoved, Name: name, Style: style, Clicks: _pads.Count));
        _fromTouch = e => Take(e, _now);
    }

    /// <summary>Gamepads plugged in now.</summary>
    public int PadCount => _pads.Count;

    /// <summary>When a held direction of a pad presses again (the loop wakes for it), if one is held.</summary>
    public double? NextPadRepeat => _pads.NextRepeat;

    /// <summary>Pixels per desktop unit: how far a finger must go to drag.</summary>
    public float Density
    {
        get => _touch.Density;
        set => _touch.Density = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Makes the presses of held pad directions that are due.</summary>
    public void Tick(double now) => _pads.Tick(now, _padPress);

    /// <summary>Takes an input event from the window (others are ignored). Returns whether it was one.</summary>
    public bool Add(in WindowEvent e, double now)
    {
        switch (e.Kind)
        {
            case WindowEventKind.PadAdded:
            case WindowEventKind.PadRemoved:
            case WindowEventKind.PadButtonDown:
            case WindowEventKind.PadButtonUp:
            case WindowEventKind.PadStick:
                _pads.Add(e, now, _padPress, _padPlug);
                return true;
            case WindowEventKind.FingerDown:
            case WindowEventKind.FingerMoved:
            case WindowEventKind.FingerUp:
                _now = now;
                _touch.Add(e, _fromTouch);
                return true;
        }
        // The pointer events the window system makes up from a finger: the finger's own events
        // have said it already.
        if (e.FromTouch && e.Kind is WindowEventKind.PointerMoved or WindowEventKind.PointerDown or WindowEventKind.PointerUp) return true;
        return Take(e, now);
    }

    private bool Take(in WindowEvent e, double now)
    {
        switch (e.Kind)
        {
            case WindowEventKind.PointerMoved:
                if (e.Position == _mouse && _queue.Count > 0) return false;
                _mouse = e.Position;
                LastMoveTime = now;
                break;
            case WindowEventKind.PointerDown:
                Presses++;
                goto case WindowEventKind.PointerUp;
            case WindowEventKind.PointerUp:
                _mouse = e.Position;
                LastMoveTime = now;
                break;
            case WindowEventKind.KeyDown:
                break;
            case WindowEventKind.Wheel:
                // Turns are added up; the next step hands over what has turned since the last.
                _scroll += e.Scroll;
                return true;
            default:
                return false;
        }
        _queue.Enqueue(e);
        return true;
    }

    /// <summary>Hands one step's worth of events to the scene; returns whether a press, release
    /// or key was among them.</summary>
    public bool Feed(InputState input)
    {
        bool moved = false;
        bool wheel = _scroll != 0f;
        if (wheel)
        {
            input.TurnWheel(_scroll);
            _scroll = 0f;
        }
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            if (e.Kind == WindowEventKind.PointerMoved)
            {
                _queue.Dequeue();
                input.MovePointer(e.Position);
                moved = true;
                continue;
            }
            // A held card follows the pointer only on a step without presses: let it reach its
            // last position before it is let go.
            if (moved && input.IsPointerDown && e.Kind == WindowEventKind.PointerUp) break;
            _queue.Dequeue();
            _control = e.Control;
            _shift = e.Shift;
            input.Control = _control;
            input.Shift = _shift;
            switch (e.Kind)
            {
                case WindowEventKind.PointerDown:
                    input.PressPointer(e.Position);
                    break;
                case WindowEventKind.PointerUp:
                    input.ReleasePointer(e.Position);
                    break;
                case WindowEventKind.PadButtonDown:
                    PadBindings.Press(input, e.Button, e.Style);
                    break;
                case WindowEventKind.PadAdded:
                case WindowEventKind.PadRemoved:
                    input.PlugPad(e.Name ?? "", e.Style, e.Kind == WindowEventKind.PadAdded, e.Clicks);
                    break;
                default:
                    input.PressKey(e.Key);
                    break;
            }
            return true;
        }
        input.Control = _control;
        input.Shift = _shift;
        return wheel;
    }

    /// <summary>Forgets what waits (the window lost focus mid-drag, say).</summary>
    public void Clear() => _queue.Clear();
}
