using System.Numerics;

namespace Solitaire.Desktop;

/// <summary>
/// Turns fingers on a touch screen into the pointer's press, motion and release. One finger at a
/// time is the pointer: a second finger that lands while the first is down is ignored until it
/// lifts. A finger must travel further than a mouse (<see cref="SlopUnits"/>) before it drags,
/// and until then its motion is not passed on and its lift lands where it went down: a tap that
/// wobbles is a tap, and two of them make a double tap.
/// </summary>
public sealed class TouchReader
{
    /// <summary>Desktop units a finger may wander before its press becomes a drag.</summary>
    public const float SlopUnits = 14f;

    private ulong? _finger;
    private Vector2 _downAt;
    private bool _dragging;

    /// <summary>Pixels per desktop unit, for the slop.</summary>
    public float Density { get; set; } = 1f;

    /// <summary>Whether a finger is down as the pointer.</summary>
    public bool Down => _finger != null;

    /// <summary>Takes a finger event; <paramref name="emit"/> hears the pointer events it makes.</summary>
    public void Add(in WindowEvent e, Action<WindowEvent> emit)
    {
        switch (e.Kind)
        {
            case WindowEventKind.FingerDown:
                if (_finger != null) return;
                _finger = e.Finger;
                _downAt = e.Position;
                _dragging = false;
                emit(new WindowEvent(WindowEventKind.PointerMoved, e.Position, Time: e.Time));
                emit(new WindowEvent(WindowEventKind.PointerDown, e.Position, Clicks: 1, Time: e.Time));
                return;
            case WindowEventKind.FingerMoved:
                if (_finger != e.Finger) return;
                if (!_dragging && Vector2.Distance(e.Position, _downAt) <= SlopUnits * Density) return;
                _dragging = true;
                emit(new WindowEvent(WindowEventKind.PointerMoved, e.Position, Time: e.Time));
                return;
            case WindowEventKind.FingerUp:
                if (_finger != e.Finger) return;
                _finger = null;
                var at = _dragging ? e.Position : _downAt;
                if (_dragging) emit(new WindowEvent(WindowEventKind.PointerMoved, at, Time: e.Time));
                emit(new WindowEvent(WindowEventKind.PointerUp, at, Clicks: 1, Time: e.Time));
                return;
        }
    }
}
