using System.Globalization;
using System.Numerics;
using Engine;
using SDL;
using static SDL.SDL3;

namespace Solitaire.Desktop.Platform;

/// <summary>Why the window could not be had: one line for the player, and whether it is the
/// machine's fault (no display) rather than the command line's.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The program's window on SDL: one resizable, high-density window with a 2D renderer, its events
/// turned into <see cref="WindowEvent"/>s in the order they came, positions in drawable pixels.
/// </summary>
public sealed unsafe class SdlWindow : IGameWindow
{
    /// <summary>SDL's own default when the system says nothing.</summary>
    private const double DefaultDoubleClickSeconds = 0.5;

    private SDL_Window* _window;
    private SdlRenderer? _renderer;
    private SDL_Event _held;
    private bool _hasHeld;
    private float _toPixelsX = 1f, _toPixelsY = 1f;
    private bool _fullScreen;
    private SdlPads? _pads;

    private SdlWindow() { }

    public double Now => SDL_GetTicksNS() / 1e9;

    public int PixelWidth { get; private set; }

    public int PixelHeight { get; private set; }

    public float PixelDensity { get; private set; } = 1f;

    public bool Focused => _window != null && (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS) != 0;

    public bool Minimized => _window != null && (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    public double DoubleClickSeconds { get; private set; } = DefaultDoubleClickSeconds;

    public double FrameSeconds
    {
        get
        {
            var mode = _window == null ? null : SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
            float hz = mode == null ? 0f : mode->refresh_rate;
            return hz is >= 30f and <= 240f ? 1.0 / hz : 1.0 / 60.0;
        }
    }

    public IFrameRenderer Renderer => _renderer!;

    /// <summary>The desktop's own scale of its content (2 on a doubled desktop), for the log.</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>The renderer in use and why it was chosen, for the start-up log line.</summary>
    public string RendererReason { get; private set; } = "";

    /// <summary>Opens the window at the given size in window units, titled, and shows a first
    /// frame of <paramref name="firstColour"/> at once.</summary>
    public static SdlWindow Open(string title, int width, int height, int minWidth, int minHeight, RendererChoice choice)
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER")))
        {
            // Asking the window library would only add its own complaints to the same answer.
            throw new WindowUnavailableException("No window can be opened: there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set).");
        }
        // Signals stay with .NET: SDL's own handlers would turn Ctrl+C into a quit event that the
        // game reads as the close button.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_APP_NAME, title);
        // The click that gives the window focus is a click of the game's too.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        // With an X display and no Wayland one, go to X at once: trying Wayland first only prints
        // the Wayland library's complaint about the missing session.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(SDL_GetHint(SDL_HINT_VIDEO_DRIVER)))
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        }
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            throw new WindowUnavailableException($"No window can be opened: {Describe(SDL_GetError())} (is there a display? DISPLAY or WAYLAND_DISPLAY must name one).");
        }
        var w = new SdlWindow();
        w._pads = SdlPads.Start();
        try
        {
            w.Create(title, width, height, minWidth, minHeight, choice);
        }
        catch
        {
            w.Dispose();
            throw;
        }
        return w;
    }

    private static string Describe(string? error) => string.IsNullOrWhiteSpace(error) ? "the window system gave no reason" : error.Trim().TrimEnd('.');

    private void Create(string title, int width, int height, int minWidth, int minHeight, RendererChoice choice)
    {
        var (driver, reason) = ChooseRenderer(choice);
        if (driver == SdlRenderer.SoftwareName)
        {
            // Present through the window surface, not through OpenGL: keeps the GL driver (and its
            // tens of megabytes) out of the process.
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        }
        // On a desktop whose content is scaled but whose windows are measured in pixels (X11),
        // ask for the scaled size, so the table is as large as other programs' text.
        float content = SDL_GetDisplayContentScale(SDL_GetPrimaryDisplay());
        if (!(content >= 1f) || content > 4f) content = 1f;
        ContentScale = content;
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        _window = SDL_CreateWindow(title, (int)MathF.Round(width * content), (int)MathF.Round(height * content), flags);
        if (_window == null) throw new WindowUnavailableException($"No window can be opened: {Describe(SDL_GetError())}.");
        SDL_SetWindowMinimumSize(_window, minWidth, minHeight);
        SetIcon(Install.AppIcon.Paint(IconSize));
        _renderer = SdlRenderer.Create(_window, driver);
        if (_renderer == null && driver != SdlRenderer.SoftwareName)
        {
            reason = $"the GPU renderer could not start ({Describe(SDL_GetError())}), so the software one draws";
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            _renderer = SdlRenderer.Create(_window, SdlRenderer.SoftwareName);
        }
        if (_renderer == null) throw new WindowUnavailableException($"No renderer can draw in the window: {Describe(SDL_GetError())}.");
        if (_renderer.Name != SdlRenderer.SoftwareName && choice == RendererChoice.Auto && SdlRenderer.IsSoftwareGl(_renderer))
        {
            // OpenGL is there but only as a software rasteriser: SDL's own software renderer is
            // an order of magnitude cheaper per frame.
            _renderer.Dispose();
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            _renderer = SdlRenderer.Create(_window, SdlRenderer.SoftwareName)
                        ?? throw new WindowUnavailableException($"No renderer can draw in the window: {Describe(SDL_GetError())}.");
            reason = "OpenGL here is only a software rasteriser";
        }
        RendererReason = $"{_renderer.Name}: {reason}";
        DoubleClickSeconds = ReadDoubleClickTime();
        UpdateSize();
        SDL_ShowWindow(_window);
    }

    /// <summary>Pixels of the window's icon: the task bar and the window switcher scale it down.</summary>
    public const int IconSize = 128;

    /// <summary>Gives the window the program's icon (the one the install puts in the icon theme).</summary>
    private void SetIcon(Solitaire.Art.RgbaImage icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            var surface = SDL_CreateSurfaceFrom(icon.Width, icon.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (IntPtr)pixels, icon.Width * 4);
            if (surface == null) return;
            SDL_SetWindowIcon(_window, surface);
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>The renderer to ask SDL for, and why.</summary>
    private static (string? Driver, string Reason) ChooseRenderer(RendererChoice choice)
    {
        switch (choice)
        {
            case RendererChoice.Software:
                return (SdlRenderer.SoftwareName, "asked for on the command line");
            case RendererChoice.Gpu:
                return (null, "asked for on the command line");
        }
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
            return (SdlRenderer.SoftwareName, "LIBGL_ALWAYS_SOFTWARE is set");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Without a render node there is no GPU driver: OpenGL would be Mesa's software
            // rasteriser (as under Xvfb or on a server).
            bool node = Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
            if (!node) return (SdlRenderer.SoftwareName, "no GPU render node (/dev/dri/renderD*), so OpenGL would only be a software rasteriser");
        }
        return (null, "a GPU is there");
    }

    private static double ReadDoubleClickTime()
    {
        var hint = SDL_GetHint(SDL_HINT_MOUSE_DOUBLE_CLICK_TIME);
        if (int.TryParse(hint, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms is > 0 and <= 5000) return ms / 1000.0;
        return DefaultDoubleClickSeconds;
    }

    private void UpdateSize()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(_window, &w, &h);
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        PixelWidth = Math.Max(0, pw);
        PixelHeight = Math.Max(0, ph);
        _toPixelsX = w > 0 ? (float)pw / w : 1f;
        _toPixelsY = h > 0 ? (float)ph / h : 1f;
        float d = SDL_GetWindowPixelDensity(_window);
        PixelDensity = d > 0 && float.IsFinite(d) ? d : 1f;
    }

    public bool Poll(out WindowEvent e)
    {
        while (true)
        {
            SDL_Event raw;
            if (_hasHeld)
            {
                raw = _held;
                _hasHeld = false;
            }
            else if (!SDL_PollEvent(&raw))
            {
                // The pads are read on demand: once more before saying the queue is empty.
                if (_pads == null || _padsRead)
                {
                    _padsRead = false;
                    e = default;
                    return false;
                }
                _pads.Update();
                _padsRead = true;
                continue;
            }
            if (Translate(in raw, out e)) return true;
        }
    }

    private bool _padsRead;

    public bool Wait(double? timeoutSeconds)
    {
        if (_hasHeld) return true;
        SDL_Event raw;
        double end = timeoutSeconds is double t ? Now + Math.Max(0, t) : double.PositiveInfinity;
        while (true)
        {
            // The window system wakes the wait; the pads are looked at between its slices.
            double slice = Math.Min(end - Now, _pads?.PollSlice ?? double.PositiveInfinity);
            int ms = double.IsPositiveInfinity(slice) ? -1 : (int)Math.Clamp(Math.Ceiling(slice * 1000.0), 0, int.MaxValue);
            _pads?.Update();
            bool got = ms == 0 ? SDL_PollEvent(&raw) : SDL_WaitEventTimeout(&raw, ms);
            if (got)
            {
                _held = raw;
                _hasHeld = true;
                return true;
            }
            if (Now >= end - 1e-4) return false;
        }
    }

    private Vector2 ToPixels(float x, float y) => new(x * _toPixelsX, y * _toPixelsY);

    private static (bool Control, bool Shift) Modifiers(SDL_Keymod mod) =>
        ((mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0, (mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0);

    private bool Translate(in SDL_Event raw, out WindowEvent e)
    {
        if (!TranslateKind(in raw, out e)) return false;
        e = e with { Time = raw.common.timestamp / 1e9 };
        return true;
    }

    private bool TranslateKind(in SDL_Event raw, out WindowEvent e)
    {
        if (_pads != null && _pads.Translate(in raw, out e)) return true;
        e = default;
        switch (raw.Type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                e = new WindowEvent(WindowEventKind.PointerMoved, ToPixels(raw.motion.x, raw.motion.y), FromTouch: raw.motion.which == SDL_TOUCH_MOUSEID);
                return true;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
            {
                // Fingers on another window (or on a touch pad that moves the mouse) are not ours.
                if (raw.tfinger.windowID != Id) return false;
                var kind = raw.Type switch
                {
                    SDL_EventType.SDL_EVENT_FINGER_DOWN => WindowEventKind.FingerDown,
                    SDL_EventType.SDL_EVENT_FINGER_MOTION => WindowEventKind.FingerMoved,
                    _ => WindowEventKind.FingerUp,
                };
                // Finger positions are fractions of the window.
                e = new WindowEvent(kind, new Vector2(raw.tfinger.x * PixelWidth, raw.tfinger.y * PixelHeight), Finger: (ulong)raw.tfinger.fingerID);
                return true;
            }
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
            {
                // The game plays with one button; the others would only confuse a drag.
                if (raw.button.Button != SDLButton.SDL_BUTTON_LEFT) return false;
                var (ctrl, shift) = Modifiers(SDL_GetModState());
                var kind = raw.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN ? WindowEventKind.PointerDown : WindowEventKind.PointerUp;
                e = new WindowEvent(kind, ToPixels(raw.button.x, raw.button.y), Clicks: raw.button.clicks, Control: ctrl, Shift: shift,
                    FromTouch: raw.button.which == SDL_TOUCH_MOUSEID);
                return true;
            }
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
            {
                float steps = raw.wheel.y;
                if (raw.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) steps = -steps;
                if (steps == 0f) return false;
                e = new WindowEvent(WindowEventKind.Wheel, ToPixels(raw.wheel.mouse_x, raw.wheel.mouse_y), Scroll: steps);
                return true;
            }
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            {
                // A held key repeats; the game acts once per press.
                if (raw.key.repeat) return false;
                var key = SdlKeys.Map(raw.key.key);
                if (key == null) return false;
                var (ctrl, shift) = Modifiers(raw.key.mod);
                e = new WindowEvent(WindowEventKind.KeyDown, Key: key.Value, Control: ctrl, Shift: shift);
                return true;
            }
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                UpdateSize();
                e = new WindowEvent(WindowEventKind.Resized);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                UpdateSize();
                e = new WindowEvent(WindowEventKind.ScaleChanged);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                e = new WindowEvent(WindowEventKind.FocusGained);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                e = new WindowEvent(WindowEventKind.FocusLost);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                e = new WindowEvent(WindowEventKind.Minimized);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                e = new WindowEvent(WindowEventKind.Restored);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                e = new WindowEvent(WindowEventKind.Exposed);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
            case SDL_EventType.SDL_EVENT_QUIT:
                e = new WindowEvent(WindowEventKind.CloseRequested);
                return true;
            default:
                return false;
        }
    }

    public bool Resize(int width, int height)
    {
        if (_window == null) return false;
        SDL_SetWindowSize(_window, width, height);
        SDL_SyncWindow(_window);
        SDL_PumpEvents();
        UpdateSize();
        int w, h;
        SDL_GetWindowSize(_window, &w, &h);
        return w == width && h == height;
    }

    /// <summary>Whether the window fills the screen by its own size and place, as it does where
    /// no window manager answers the full-screen request; the place and size to go back to.</summary>
    private bool _filledByHand;
    private SDL_Rect _windowed;

    /// <summary>Seconds to wait for a window manager to answer a full-screen request.</summary>
    private const int WindowManagerWaitMs = 500;

    public void ToggleFullScreen()
    {
        if (_window == null) return;
        if (_filledByHand)
        {
            Unfill();
            return;
        }
        if (_fullScreen)
        {
            _fullScreen = false;
            SDL_SetWindowFullscreen(_window, false);
            return;
        }
        var before = CurrentRect();
        _fullScreen = true;
        SDL_SetWindowFullscreen(_window, true);
        if (FillsDisplay(WindowManagerWaitMs)) return;
        // No window manager took the request (a bare X server): X then only moves the window to
        // the screen's corner. Fill the screen by hand, without a border, and remember the way back.
        SDL_SetWindowFullscreen(_window, false);
        _fullScreen = false;
        SDL_SyncWindow(_window);
        _windowed = before;
        var bounds = DisplayBounds();
        SDL_SetWindowBordered(_window, false);
        SDL_SetWindowPosition(_window, bounds.x, bounds.y);
        SDL_SetWindowSize(_window, bounds.w, bounds.h);
        SDL_SyncWindow(_window);
        _filledByHand = true;
        UpdateSize();
    }

    private void Unfill()
    {
        _filledByHand = false;
        SDL_SetWindowBordered(_window, true);
        SDL_SetWindowSize(_window, _windowed.w, _windowed.h);
        SDL_SetWindowPosition(_window, _windowed.x, _windowed.y);
        SDL_SyncWindow(_window);
        UpdateSize();
    }

    private SDL_Rect CurrentRect()
    {
        SDL_Rect r;
        SDL_GetWindowPosition(_window, &r.x, &r.y);
        SDL_GetWindowSize(_window, &r.w, &r.h);
        return r;
    }

    private SDL_Rect DisplayBounds()
    {
        SDL_Rect b;
        if (!SDL_GetDisplayBounds(SDL_GetDisplayForWindow(_window), &b)) b = CurrentRect();
        return b;
    }

    /// <summary>Waits, up to <paramref name="ms"/>, for the window to cover its display.</summary>
    private bool FillsDisplay(int ms)
    {
        var bounds = DisplayBounds();
        double until = Now + ms / 1000.0;
        while (true)
        {
            SDL_SyncWindow(_window);
            SDL_PumpEvents();
            var r = CurrentRect();
            if (r.w >= bounds.w && r.h >= bounds.h) return true;
            if (Now >= until) return false;
            SDL_Delay(20);
        }
    }

    /// <summary>Whether the window covers the screen now, by the window manager or by hand.</summary>
    public bool FillsScreen => _window != null && (_filledByHand || _fullScreen);

    /// <summary>Puts an event in the window's queue as if the window system had sent it (for
    /// tests of the event path, and for tools that drive the window).</summary>
    internal void Push(SDL_Event e) => SDL_PushEvent(&e);

    internal SDL_WindowID Id => SDL_GetWindowID(_window);

    public void Rumble(float strength, double seconds) => _pads?.Rumble(strength, seconds);

    /// <summary>Gamepads open now.</summary>
    internal int PadCount => _pads?.Count ?? 0;

    /// <summary>The X window behind it (0 off X), for tests that ask the X server about it.</summary>
    internal long X11Window => _window == null ? 0 : SDL_GetNumberProperty(SDL_GetWindowProperties(_window), SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);

    public void Dispose()
    {
        _pads?.Dispose();
        _pads = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_window != null) SDL_DestroyWindow(_window);
        _window = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
    }
}
