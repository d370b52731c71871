using Engine;
using SDL;
using static SDL.SDL3;

namespace Solitaire.Desktop.Platform;

/// <summary>
/// The gamepads through SDL's gamepad API (its mapping database makes every known pad a pad of
/// named buttons): each one plugged in is opened, its events become <see cref="WindowEvent"/>s with
/// buttons by their place on the pad, and it is closed when it goes. Used by the window, and by
/// the tools that play without one.
/// </summary>
public sealed unsafe class SdlPads : IDisposable
{
    private readonly Dictionary<SDL_JoystickID, IntPtr> _open = new();
    private readonly bool _ready;

    private SdlPads(bool ready) => _ready = ready;

    /// <summary>Starts SDL's gamepad part; without it the game goes on with no pads, said once.</summary>
    public static SdlPads Start()
    {
        // While another window has the focus SDL keeps the pads' buttons to itself (its
        // default): a press meant for another program does not play a card here.
        // With a pad open SDL's own wait for events turns into a poll every millisecond (a few
        // per cent of a core at rest); the pads are read here instead, when the loop wakes and
        // at a display frame's pace while it waits (see PollSlice).
        SDL_SetHint(SDL_HINT_AUTO_UPDATE_JOYSTICKS, "0");
        bool ok = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        if (!ok) Log.Once("pads:none", $"Gamepads cannot be used: {SDL_GetError()}.");
        return new SdlPads(ok);
    }

    public int Count => _open.Count;

    /// <summary>How long a wait for events may last before the pads are read again: a display
    /// frame while a pad is in play, a fifteenth of a second once it has rested a few seconds (the
    /// first press after a rest may come that late; reading sixty times a second at rest would
    /// cost more than the whole game does), a second to notice one plugged in.</summary>
    public double PollSlice => !_ready ? double.PositiveInfinity
        : _open.Count == 0 ? 1.0
        : SDL_GetTicksNS() / 1e9 - _lastActivity < InPlay ? 1.0 / 60.0 : 1.0 / 15.0;

    /// <summary>Seconds after its last event that a pad counts as in play.</summary>
    private const double InPlay = 5.0;

    private double _lastActivity = double.NegativeInfinity;

    /// <summary>Has SDL read the pads, queueing their events.</summary>
    public void Update()
    {
        if (_ready) SDL_UpdateJoysticks();
    }

    /// <summary>Translates a gamepad event; false for every other event (and for pad events that
    /// mean nothing to the game).</summary>
    public bool Translate(in SDL_Event raw, out WindowEvent e)
    {
        e = default;
        if (!_ready) return false;
        if (!TranslatePad(in raw, out e)) return false;
        _lastActivity = raw.common.timestamp / 1e9;
        return true;
    }

    private bool TranslatePad(in SDL_Event raw, out WindowEvent e)
    {
        e = default;
        switch (raw.Type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
            {
                var id = raw.gdevice.which;
                if (_open.ContainsKey(id)) return false;
                var pad = SDL_OpenGamepad(id);
                if (pad == null)
                {
                    Log.Once("pads:open:" + SDL_GetError(), $"A gamepad could not be opened: {SDL_GetError()}.");
                    return false;
                }
                _open[id] = (IntPtr)pad;
                e = new WindowEvent(WindowEventKind.PadAdded, Pad: (uint)id, Name: SDL_GetGamepadName(pad), Style: StyleOf(SDL_GetGamepadType(pad)));
                return true;
            }
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
            {
                var id = raw.gdevice.which;
                if (!_open.Remove(id, out var pad)) return false;
                SDL_CloseGamepad((SDL_Gamepad*)pad);
                e = new WindowEvent(WindowEventKind.PadRemoved, Pad: (uint)id);
                return true;
            }
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
            {
                if (ButtonOf((SDL_GamepadButton)raw.gbutton.button) is not PadButton b) return false;
                var kind = raw.Type == SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN ? WindowEventKind.PadButtonDown : WindowEventKind.PadButtonUp;
                e = new WindowEvent(kind, Pad: (uint)raw.gbutton.which, Button: b, Style: StyleOf(raw.gbutton.which));
                return true;
            }
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
            {
                var axis = (SDL_GamepadAxis)raw.gaxis.axis;
                if (axis is not (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX or SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY)) return false;
                float v = Math.Clamp(raw.gaxis.value / 32767f, -1f, 1f);
                e = new WindowEvent(WindowEventKind.PadStick, Pad: (uint)raw.gaxis.which,
                    Stick: axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX ? StickAxis.X : StickAxis.Y, Value: v, Style: StyleOf(raw.gaxis.which));
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>The next pad event waiting, for a program without a window (the others are dropped).</summary>
    public bool Poll(out WindowEvent e)
    {
        SDL_Event raw;
        while (SDL_PollEvent(&raw))
        {
            if (Translate(in raw, out e)) return true;
        }
        e = default;
        return false;
    }

    private PadStyle StyleOf(SDL_JoystickID id) =>
        _open.TryGetValue(id, out var pad) ? StyleOf(SDL_GetGamepadType((SDL_Gamepad*)pad)) : PadStyle.Generic;

    /// <summary>The family of face labels of a kind of pad.</summary>
    public static PadStyle StyleOf(SDL_GamepadType type) => type switch
    {
        SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOX360 or SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE => PadStyle.Xbox,
        SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5 => PadStyle.PlayStation,
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_LEFT
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_RIGHT or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_GAMECUBE => PadStyle.Nintendo,
        _ => PadStyle.Generic,
    };

    /// <summary>The game's name for a button by its place, or null for one the game does not use.</summary>
    public static PadButton? ButtonOf(SDL_GamepadButton b) => b switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => PadButton.South,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => PadButton.East,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => PadButton.West,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => PadButton.North,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => PadButton.Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => PadButton.Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadButton.LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadButton.RightShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => PadButton.DPadUp,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => PadButton.DPadDown,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => PadButton.DPadLeft,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => PadButton.DPadRight,
        _ => null,
    };

    /// <summary>SDL's own button for the game's.</summary>
    public static SDL_GamepadButton SdlButton(PadButton b) => b switch
    {
        PadButton.South => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH,
        PadButton.East => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
        PadButton.West => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST,
        PadButton.North => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
        PadButton.Back => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
        PadButton.Start => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START,
        PadButton.LeftShoulder => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER,
        PadButton.RightShoulder => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
        PadButton.DPadUp => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP,
        PadButton.DPadDown => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        PadButton.DPadLeft => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT,
        _ => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
    };

    /// <summary>Pulses every open pad that has motors; pads without them say no, which is fine.</summary>
    public void Rumble(float strength, double seconds)
    {
        ushort power = (ushort)Math.Clamp(strength * 65535f, 0f, 65535f);
        uint ms = (uint)Math.Clamp(seconds * 1000.0, 0, 5000);
        foreach (var pad in _open.Values) SDL_RumbleGamepad((SDL_Gamepad*)pad, power, power, ms);
    }

    public void Dispose()
    {
        foreach (var pad in _open.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        _open.Clear();
        if (_ready) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }
}
