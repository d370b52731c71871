using System.Runtime.InteropServices;
using Engine;
using SDL;
using static SDL.SDL3;

namespace Solitaire.Desktop.Platform;

/// <summary>
/// A gamepad made in software through SDL's virtual joystick API: SDL takes it for a pad of the
/// given make, maps it as it maps a real one and sends its events, so whatever drives it goes
/// through the very path a player's pad does. For the automatic player and the window tests.
/// </summary>
public sealed unsafe class VirtualPad : IDisposable
{
    /// <summary>Vendor and product numbers SDL knows the kind of pad by.</summary>
    public static (ushort Vendor, ushort Product) IdsOf(PadStyle style) => style switch
    {
        PadStyle.Xbox => (0x045e, 0x02ea),
        PadStyle.PlayStation => (0x054c, 0x0ce6),
        PadStyle.Nintendo => (0x057e, 0x2009),
        _ => (0, 0),
    };

    private SDL_Joystick* _stick;
    private static int _rumbles;

    private VirtualPad(SDL_JoystickID id, SDL_Joystick* stick)
    {
        Id = id;
        _stick = stick;
    }

    public SDL_JoystickID Id { get; }

    /// <summary>Rumble requests any virtual pad has had so far.</summary>
    public static int Rumbles => Volatile.Read(ref _rumbles);

    /// <summary>Plugs a pad in (SDL's gamepad part must be started); null with SDL's reason when it cannot.</summary>
    public static VirtualPad? Attach(PadStyle style, string name, out string? why)
    {
        why = null;
        var (vendor, product) = IdsOf(style);
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            vendor_id = vendor,
            product_id = product,
            naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT,
            nbuttons = (ushort)(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT + 1),
            // Button i of the stick is the pad's button i: the places SDL names, in its order.
            button_mask = (1u << ((int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT + 1)) - 1,
            axis_mask = (1u << (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT) - 1,
            Rumble = &OnRumble,
        };
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        SDL_JoystickID id;
        fixed (byte* n = bytes)
        {
            desc.name = n;
            id = SDL_AttachVirtualJoystick(&desc);
        }
        if (id == 0)
        {
            why = SDL_GetError();
            return null;
        }
        var stick = SDL_OpenJoystick(id);
        if (stick == null)
        {
            why = SDL_GetError();
            SDL_DetachVirtualJoystick(id);
            return null;
        }
        return new VirtualPad(id, stick);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static SDLBool OnRumble(IntPtr user, ushort low, ushort high)
    {
        if (low != 0 || high != 0) Interlocked.Increment(ref _rumbles);
        return true;
    }

    /// <summary>Sets a button; SDL sends its event at the next update of the pads.</summary>
    public void Set(PadButton button, bool down) =>
        SDL_SetJoystickVirtualButton(_stick, (int)SdlPads.SdlButton(button), down);

    /// <summary>Leans the left stick: -1..1 each way (y down).</summary>
    public void Lean(float x, float y)
    {
        SDL_SetJoystickVirtualAxis(_stick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, (short)Math.Clamp(x * 32767f, -32767f, 32767f));
        SDL_SetJoystickVirtualAxis(_stick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, (short)Math.Clamp(y * 32767f, -32767f, 32767f));
    }

    /// <summary>Has SDL read the pads now, so what was set is in the event queue.</summary>
    public static void Update() => SDL_UpdateJoysticks();

    /// <summary>Pulls the pad out.</summary>
    public void Dispose()
    {
        if (_stick == null) return;
        SDL_CloseJoystick(_stick);
        _stick = null;
        SDL_DetachVirtualJoystick(Id);
    }
}
