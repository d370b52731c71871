using System.Numerics;

namespace Engine;

/// <summary>A rectangle: x and y of its lower corner in its own space, width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The orthographic camera of the table. Screen points are pixels with y down; the viewport is
/// where the table is shown inside the window (the host letterboxes it to the camera's aspect).
/// </summary>
public sealed class Camera
{
    private float _aspect = 1.6f;

    /// <summary>Half the visible height in world units.</summary>
    public float HalfHeight { get; set; } = 5f;

    /// <summary>Width divided by height of the visible area.</summary>
    public float Aspect
    {
        get => _aspect;
        // Zero, negative, infinite or NaN (a zero-height window) would break every conversion.
        set => _aspect = float.IsFinite(value) && value > 0 ? value : _aspect;
    }

    public Vector2 Center { get; set; } = Vector2.Zero;

    /// <summary>The table's place in the window, in pixels with y down (x, y of its top-left).</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1280, 800);

    public float HalfWidth => HalfHeight * Aspect;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var v = Viewport;
        float u = v.Width <= 0 ? 0.5f : (screen.X - v.X) / v.Width;
        float w = v.Height <= 0 ? 0.5f : (screen.Y - v.Y) / v.Height;
        return new Vector2(
            Center.X - HalfWidth + u * 2f * HalfWidth,
            Center.Y + HalfHeight - w * 2f * HalfHeight);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = Viewport;
        float u = (world.X - (Center.X - HalfWidth)) / (2f * HalfWidth);
        float w = ((Center.Y + HalfHeight) - world.Y) / (2f * HalfHeight);
        return new Vector2(v.X + u * v.Width, v.Y + w * v.Height);
    }

    /// <summary>Pixels per world unit at the current viewport.</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * HalfHeight);

    /// <summary>The largest viewport of this camera's aspect that fits the window, centred.</summary>
    public static RectF Letterbox(float windowWidth, float windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new RectF(0, 0, 0, 0);
        float w = windowWidth, h = windowWidth / aspect;
        if (h > windowHeight)
        {
            h = windowHeight;
            w = windowHeight * aspect;
        }
        return new RectF((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }
}
