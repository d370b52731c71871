using System.Numerics;
using Engine;
using Raylib_cs;

namespace Solitaire.Desktop;

/// <summary>
/// Gathers the window's pointer and key events after each poll and hands them to the scene in
/// order at the next step. Positions stay in window pixels: the scene's camera and canvas map
/// them through the letterbox.
/// </summary>
public sealed class InputPump
{
    private readonly List<(bool Down, Vector2 At)> _buttons = new();
    private readonly List<Key> _keys = new();
    private Vector2 _mouse;
    private bool _primed;

    /// <summary>Where the pointer was last seen, and when it last moved (for tooltips).</summary>
    public Vector2 Mouse => _mouse;

    public double LastMoveTime { get; private set; }

    /// <summary>Reads what the last poll brought. Returns true when anything arrived, a bare
    /// pointer move included.</summary>
    public bool Collect(double now)
    {
        bool any = false;
        var m = Raylib.GetMousePosition();
        if (!_primed)
        {
            _primed = true;
            _mouse = m;
            LastMoveTime = now;
        }
        else if (m != _mouse)
        {
            _mouse = m;
            LastMoveTime = now;
            any = true;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _buttons.Add((true, m));
            any = true;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _buttons.Add((false, m));
            any = true;
        }
        for (int guard = 0; guard < 64; guard++)
        {
            int code = (int)Raylib.GetKeyPressed();
            if (code == 0) break;
            var key = Map(code);
            if (key.HasValue)
            {
                _keys.Add(key.Value);
                any = true;
            }
        }
        return any;
    }

    /// <summary>True when presses or keys are waiting (they change what is shown).</summary>
    public bool HasPresses => _buttons.Count > 0 || _keys.Count > 0;

    /// <summary>Hands the gathered events to the scene for its next step; returns whether any
    /// press, release or key was among them.</summary>
    public bool Feed(InputState input)
    {
        bool presses = HasPresses;
        input.Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                        || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        input.MovePointer(_mouse);
        foreach (var (down, at) in _buttons)
        {
            if (down) input.PressPointer(at);
            else input.ReleasePointer(at);
        }
        foreach (var k in _keys) input.PressKey(k);
        _buttons.Clear();
        _keys.Clear();
        return presses;
    }

    /// <summary>The game's key for a window key code, if it listens to it.</summary>
    public static Key? Map(int code) => code switch
    {
        256 => Key.Escape,
        32 => Key.Space,
        257 or 335 => Key.Enter,
        >= 65 and <= 90 => Key.A + (code - 65),
        300 => Key.F11,
        262 => Key.Right,
        263 => Key.Left,
        264 => Key.Down,
        265 => Key.Up,
        258 => Key.Tab,
        _ => null,
    };
}
