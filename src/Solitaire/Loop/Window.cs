using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Solitaire.Art;

namespace Solitaire.Desktop;

/// <summary>What the window reported, in the order it happened. Positions are in the drawable's
/// pixels (already multiplied by the pixel density), so the table, the canvas and the pointer all
/// share one coordinate space.</summary>
public enum WindowEventKind
{
    PointerMoved,
    PointerDown,
    PointerUp,
    KeyDown,
    Resized,
    FocusGained,
    FocusLost,
    Minimized,
    Restored,
    CloseRequested,
    ScaleChanged,
    Exposed,
    /// <summary>A gamepad was plugged in (<see cref="WindowEvent.Pad"/>, its name and style).</summary>
    PadAdded,
    PadRemoved,
    /// <summary>A gamepad button by its place (<see cref="WindowEvent.Button"/>).</summary>
    PadButtonDown,
    PadButtonUp,
    /// <summary>The left stick moved: <see cref="WindowEvent.Stick"/> says which way it was
    /// read, <see cref="WindowEvent.Value"/> how far (-1 left or up to 1 right or down).</summary>
    PadStick,
    /// <summary>A finger on a touch screen (<see cref="WindowEvent.Finger"/>), at a position in pixels.</summary>
    FingerDown,
    FingerMoved,
    FingerUp,
    /// <summary>The wheel turned by <see cref="WindowEvent.Scroll"/> steps (positive away from the player).</summary>
    Wheel,
}

/// <summary>Which way of the left stick a <see cref="WindowEventKind.PadStick"/> reads.</summary>
public enum StickAxis
{
    X,
    Y,
}

/// <summary>One event from the window. <see cref="Clicks"/> is the window system's own count of
/// quick presses in a row (2 for the second press of a double click); <see cref="Time"/> is when it
/// happened on the window's clock (<see cref="IGameWindow.Now"/>), 0 when unknown. Gamepad events
/// name their pad (<see cref="Pad"/>, the window library's number for it) and its
/// <see cref="Style"/>; <see cref="FromTouch"/> marks a pointer event the window system made up
/// from a finger, which the finger's own events already tell.</summary>
public readonly record struct WindowEvent(WindowEventKind Kind, Vector2 Position = default, Key Key = default, int Clicks = 0, bool Control = false, bool Shift = false, double Time = 0,
    uint Pad = 0, PadButton Button = default, StickAxis Stick = default, float Value = 0f, PadStyle Style = default, string? Name = null, ulong Finger = 0, bool FromTouch = false,
    float Scroll = 0)
{
    public bool IsPointerButton => Kind is WindowEventKind.PointerDown or WindowEventKind.PointerUp;

    public bool IsDiscrete => IsPointerButton || Kind is WindowEventKind.KeyDown or WindowEventKind.PadButtonDown or WindowEventKind.PadAdded or WindowEventKind.PadRemoved;
}

/// <summary>Which 2D renderer to draw with. Auto takes the GPU where there is a real one and the
/// software renderer where OpenGL would only be a software rasteriser.</summary>
public enum RendererChoice
{
    Auto,
    Software,
    Gpu,
}

/// <summary>
/// The one window of the program, as the loop sees it: events, time, size and density, focus and
/// minimised state, a renderer to paint frames with, and a way to sleep until something happens.
/// Everything that talks to the window library hides behind this, so the loop and the drawing can
/// be run against a fake window in tests.
/// </summary>
public interface IGameWindow : IDisposable
{
    /// <summary>Seconds since some fixed moment, never going back.</summary>
    double Now { get; }

    /// <summary>Size of the drawable in pixels.</summary>
    int PixelWidth { get; }

    int PixelHeight { get; }

    /// <summary>Pixels per window unit (2 on a high-density screen).</summary>
    float PixelDensity { get; }

    bool Focused { get; }

    bool Minimized { get; }

    /// <summary>Seconds between two frames of the display (1/60 when it does not say).</summary>
    double FrameSeconds { get; }

    /// <summary>The longest gap between two presses that still makes a double click, in seconds.</summary>
    double DoubleClickSeconds { get; }

    IFrameRenderer Renderer { get; }

    /// <summary>The next waiting event without blocking; false when there is none.</summary>
    bool Poll(out WindowEvent e);

    /// <summary>Blocks until an event is waiting or the timeout has passed (null: no timeout).
    /// Returns whether an event is waiting.</summary>
    bool Wait(double? timeoutSeconds);

    void ToggleFullScreen();

    /// <summary>Pulses the motors of every gamepad that has them: strength 0..1, for so many seconds.</summary>
    void Rumble(float strength, double seconds) { }

    /// <summary>Asks for a window of this size in window units and waits for the window system
    /// to make it; returns whether the window now has it. A window that cannot be resized
    /// keeps its size.</summary>
    bool Resize(int width, int height) => false;
}

/// <summary>A picture held by the renderer.</summary>
public abstract class FrameTexture : IDisposable
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public abstract void Dispose();
}

/// <summary>A corner of a triangle: position in pixels, colour with straight alpha (0..1), and
/// where it samples its texture (0..1). Laid out as the renderer's own vertex.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Vector4 Color;
    public Vector2 Uv;

    public Vertex(Vector2 position, Vector4 color, Vector2 uv = default)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>
/// Paints one frame at a time into the window: textured quads (turned, mirrored, tinted, sampled
/// exactly or smoothly), flat rectangles and triangle lists, inside a clip rectangle.
/// </summary>
public interface IFrameRenderer
{
    /// <summary>The renderer's own name ("software", "opengl", ...).</summary>
    string Name { get; }

    /// <summary>Whether the frame last shown is still in place when the next one begins, so a
    /// frame may paint over part of it without beginning (<see cref="BeginFrame"/> clears all).</summary>
    bool KeepsFrame => false;

    /// <summary>A texture from straight-alpha RGBA bytes, row by row from the top; null when the
    /// renderer refuses (too large, out of memory).</summary>
    FrameTexture? CreateTexture(int width, int height, byte[] rgba);

    /// <summary>A texture whose pixels come later, a band of rows at a time through
    /// <see cref="UpdateRows"/>, so a big picture never stalls one frame; it is not to be drawn
    /// before every row is given. Null when the renderer takes whole pictures only.</summary>
    FrameTexture? CreateEmptyTexture(int width, int height) => null;

    /// <summary>Gives rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="rows"/>
    /// of a texture from <see cref="CreateEmptyTexture"/>: <paramref name="rgba"/> holds those
    /// rows alone, straight-alpha RGBA from the left. False when the renderer refused.</summary>
    bool UpdateRows(FrameTexture texture, int top, int rows, ReadOnlySpan<byte> rgba) => false;

    void BeginFrame(Rgba clear);

    /// <summary>Shows the frame.</summary>
    void EndFrame();

    /// <summary>Shows the frame, of which only <paramref name="changed"/> (whole pixels) differs
    /// from the frame shown before it (none: nothing does). A renderer that can send the window
    /// system those rectangles alone does; the others show the whole frame.</summary>
    void EndFrame(ReadOnlySpan<RectF> changed) => EndFrame();

    /// <summary>Limits drawing to a rectangle of pixels; null lifts the limit.</summary>
    void SetClip(RectF? clip);

    /// <summary>Draws the source part of a texture into the destination rectangle, turned by the
    /// angle (degrees, clockwise) about the destination's centre. <paramref name="smooth"/>
    /// chooses bilinear over nearest sampling; <paramref name="blend"/> false copies the texture
    /// over what is below (for opaque pictures, and cheaper).</summary>
    void DrawTexture(FrameTexture texture, RectF source, RectF dest, float angleDegrees, bool mirrorX, bool mirrorY, Rgba tint, bool smooth, bool blend = true);

    /// <summary>Says that the texture just drawn paints every pixel of these two whole-pixel
    /// rectangles opaque, whatever lay under them (a card's opaque middle), so a painter that
    /// repaints part of a frame may leave out what they hide. Drawing is the same without it.</summary>
    void Hides(RectF wide, RectF tall)
    {
    }

    void FillRect(RectF rect, Rgba color);

    /// <summary>Draws a list of triangles, three corners each, with an optional texture.</summary>
    void DrawTriangles(ReadOnlySpan<Vertex> vertices, FrameTexture? texture = null);

    /// <summary>Text in the renderer's own small built-in font, for when no TrueType font could be
    /// read; <paramref name="pixelSize"/> is the height of a line.</summary>
    void DrawBuiltInText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Rgba color);

    /// <summary>Width of a text in the built-in font.</summary>
    float MeasureBuiltInText(ReadOnlySpan<char> text, float pixelSize);

    /// <summary>The frame painted so far, before it is shown.</summary>
    RgbaImage Capture();
}
