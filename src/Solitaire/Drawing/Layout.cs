using System.Numerics;
using Engine;

namespace Solitaire.Desktop;

/// <summary>Where the table goes in the window.</summary>
public static class WindowLayout
{
    /// <summary>Lays the scene's table out for a window of the given pixel size and density
    /// (pixels per desktop unit): the whole window is table. A scene without a table layout
    /// gets its fixed box fitted into the window instead.</summary>
    public static void Fit(Scene scene, int pixelWidth, int pixelHeight, float density = 1f)
    {
        var keeper = TableLayoutKeeper.Of(scene);
        if (keeper == null)
        {
            scene.Camera.Viewport = TableViewport(pixelWidth, pixelHeight, scene.Camera.Aspect);
            return;
        }
        if (!(density > 0) || !float.IsFinite(density)) density = 1f;
        int w = Math.Max(1, pixelWidth), h = Math.Max(1, pixelHeight);
        keeper!.Fit(w / density, h / density, w, h);
    }

    /// <summary>The largest rectangle of the aspect, centred, for a fixed box.</summary>
    /// <summary>The table's viewport for a window of the given pixel size. A window reported as
    /// zero or negative in size (minimised on some systems) gets a one-pixel viewport instead of
    /// an empty one, so nothing downstream divides by zero.</summary>
    public static RectF TableViewport(int windowWidth, int windowHeight, float aspect)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1.6f;
        var v = Camera.Letterbox(w, h, aspect);
        if (v.Width < 1f || v.Height < 1f) return new RectF(0, 0, 1, 1);
        return v;
    }
}

/// <summary>
/// How a sprite lands on the screen: its centre and size in pixels, the angle it is turned by
/// on the screen, and whether it is mirrored. A turn about the vertical (or horizontal) axis
/// foreshortens it, so a card that flips narrows to an edge and widens again.
/// </summary>
public readonly record struct ScreenQuad(Vector2 Center, float Width, float Height, float AngleDegrees, bool MirrorX, bool MirrorY)
{
    /// <summary>Too thin to see (a card edge-on halfway through its flip).</summary>
    public bool IsVisible => Width >= 0.5f && Height >= 0.5f;

    public static ScreenQuad For(Camera camera, Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale, Vector2 spriteSize)
    {
        float ppu = camera.PixelsPerUnit;
        var center = camera.WorldToScreen(new Vector2(worldPosition.X, worldPosition.Y));

        // The sprite's own axes after rotation, seen from the front: their lengths in the
        // screen plane are the foreshortening, their direction the turn on the screen.
        var ax = Vector3.Transform(Vector3.UnitX, worldRotation);
        var ay = Vector3.Transform(Vector3.UnitY, worldRotation);
        float fx = MathF.Sqrt(ax.X * ax.X + ax.Y * ax.Y);
        float fy = MathF.Sqrt(ay.X * ay.X + ay.Y * ay.Y);

        // Read the turn from the vertical axis: a flip about it leaves it upright, so a card
        // that has turned over is drawn the right way up rather than upside down.
        float angle = fy > 0.01f ? MathF.Atan2(-ay.X, ay.Y) : MathF.Atan2(ax.Y, ax.X);
        // World angles go anticlockwise with y up; the screen's y goes down.
        float screenAngle = -angle * 180f / MathF.PI;
        if (MathF.Abs(screenAngle) < 0.01f) screenAngle = 0f;

        float w = spriteSize.X * MathF.Abs(worldScale.X) * fx * ppu;
        float h = spriteSize.Y * MathF.Abs(worldScale.Y) * fy * ppu;
        if (!float.IsFinite(w) || !float.IsFinite(h)) w = h = 0;
        return new ScreenQuad(center, w, h, screenAngle, worldScale.X < 0, worldScale.Y < 0);
    }
}

/// <summary>Decides when the card pictures must be painted again for a new window scale: only
/// when the scale moved enough that stretching the old ones would look soft or blocky.</summary>
public static class ArtScale
{
    public const float RedoRatio = 1.15f;

    public static bool NeedsRedo(float madeAtPixelsPerUnit, float nowPixelsPerUnit)
    {
        if (!(madeAtPixelsPerUnit > 0)) return nowPixelsPerUnit > 0;
        if (!(nowPixelsPerUnit > 0)) return false;
        float r = nowPixelsPerUnit / madeAtPixelsPerUnit;
        return r > RedoRatio || r < 1f / RedoRatio;
    }

    /// <summary>Pixel size of a card picture at a scale (never less than a few pixels).</summary>
    public static (int Width, int Height) CardPixels(float pixelsPerUnit)
    {
        var size = GameScene.CardSize;
        int w = Math.Max(8, (int)MathF.Round(size.X * pixelsPerUnit));
        int h = Math.Max(11, (int)MathF.Round(size.Y * pixelsPerUnit));
        return (w, h);
    }
}
