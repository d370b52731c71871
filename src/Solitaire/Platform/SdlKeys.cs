/*
 * Translates SDL key codes into the game's own keys through one stateless lookup, handling letters
 * and digits by arithmetic on contiguous ranges and the remaining keys by a table.
 */
using Engine;
using SDL;

namespace Solitaire.Desktop.Platform;

/// <summary>The game's keys by the window library's key names (the key the layout puts on the
/// cap, so Z is Z on an AZERTY keyboard too).</summary>
public static class SdlKeys
{
    /// <summary>
    /// Null means the game has no key for this code, so a caller has to test the result before
    /// using it.
    /// </summary>
    public static Key? Map(SDL_Keycode code)
    {
        // The offset carries over, so SDLK_C, two past SDLK_A, gives Key.A + 2; this needs Key to
        // keep its letters contiguous and in alphabetical order.
        if (code >= SDL_Keycode.SDLK_A && code <= SDL_Keycode.SDLK_Z) return Key.A + (int)(code - SDL_Keycode.SDLK_A);
        if (code >= SDL_Keycode.SDLK_0 && code <= SDL_Keycode.SDLK_9) return Key.D0 + (int)(code - SDL_Keycode.SDLK_0);
        // Keypad digits become the same keys as the top row: SDLK_KP_3 gives Key.D1 + 2, which is
        // D3.
        if (code >= SDL_Keycode.SDLK_KP_1 && code <= SDL_Keycode.SDLK_KP_9) return Key.D1 + (int)(code - SDL_Keycode.SDLK_KP_1);
        // SDL numbers keypad 0 after keypad 9, so it can't join the range above.
        if (code == SDL_Keycode.SDLK_KP_0) return Key.D0;
        return code switch
        {
            SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Key.Escape,
            SDL_Keycode.SDLK_SPACE => Key.Space,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER or SDL_Keycode.SDLK_RETURN2 => Key.Enter,
            SDL_Keycode.SDLK_F11 => Key.F11,
            SDL_Keycode.SDLK_F1 => Key.F1,
            SDL_Keycode.SDLK_PAGEUP => Key.PageUp,
            SDL_Keycode.SDLK_PAGEDOWN => Key.PageDown,
            SDL_Keycode.SDLK_LEFT => Key.Left,
            SDL_Keycode.SDLK_RIGHT => Key.Right,
            SDL_Keycode.SDLK_UP => Key.Up,
            SDL_Keycode.SDLK_DOWN => Key.Down,
            SDL_Keycode.SDLK_TAB => Key.Tab,
            SDL_Keycode.SDLK_HOME => Key.Home,
            SDL_Keycode.SDLK_END => Key.End,
            SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
            SDL_Keycode.SDLK_DELETE => Key.Delete,
            _ => null,
        };
    }
}
