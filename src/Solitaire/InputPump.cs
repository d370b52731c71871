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

    /// <summary>Takes an input event from the window (others are ignored). Returns whether it was one.</summary>
    public bool Add(in WindowEvent e, double now)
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
                default:
                    input.PressKey(e.Key);
                    break;
            }
            return true;
        }
        input.Control = _control;
        input.Shift = _shift;
        return false;
    }

    /// <summary>Forgets what waits (the window lost focus mid-drag, say).</summary>
    public void Clear() => _queue.Clear();
}
