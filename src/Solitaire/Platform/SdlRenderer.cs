using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using SDL;
using Solitaire.Art;
using static SDL.SDL3;

namespace Solitaire.Desktop.Platform;

/// <summary>A picture held by SDL's renderer, remembering how it was last drawn so the
/// renderer is told only of changes.</summary>
internal sealed unsafe class SdlTexture : FrameTexture
{
    public SDL_Texture* Handle;
    private readonly int _width, _height;
    public bool? Smooth;
    public bool? Blend;
    public Rgba Tint = new(255, 255, 255, 255);

    /// <summary>Held in the window's own pixel format, without alpha (every pixel of the
    /// picture is opaque), so an upright copy of it is a plain copy of memory.</summary>
    public bool InWindowFormat;

    /// <summary>Of a picture held in the window's format, the same picture with alpha, made
    /// when it is first drawn in a way whose pixels the two formats do not give alike.</summary>
    public SdlTexture? WithAlpha;

    public SdlTexture(SDL_Texture* handle, int width, int height)
    {
        Handle = handle;
        _width = width;
        _height = height;
    }

    public override int Width => _width;

    public override int Height => _height;

    public override void Dispose()
    {
        if (Handle != null) SDL_DestroyTexture(Handle);
        Handle = null;
        WithAlpha?.Dispose();
        WithAlpha = null;
    }
}

/// <summary>Paints frames with SDL's 2D renderer (software or GPU).</summary>
public sealed unsafe class SdlRenderer : IFrameRenderer, IDisposable
{
    public const string SoftwareName = "software";

    /// <summary>Height of a glyph of SDL's built-in font, in pixels.</summary>
    private const float BuiltInGlyph = 8f;

    private SDL_Renderer* _renderer;
    private SDL_Surface* _surface;
    private SDL_Window* _window;
    private SDL_Rect[] _rects = new SDL_Rect[16];
    private SDL_BlendMode _drawBlend = SDL_BlendMode.SDL_BLENDMODE_INVALID;

    private SdlRenderer(SDL_Renderer* renderer, SDL_Surface* surface = null)
    {
        _renderer = renderer;
        _surface = surface;
        Name = SDL_GetRendererName(renderer) ?? "unknown";
        _software = Name == SoftwareName;
    }

    private readonly bool _software;

    /// <summary>The software renderer painting into a picture in memory, with no window or
    /// display (for measuring what a frame costs).</summary>
    public static SdlRenderer? Offscreen(int width, int height)
    {
        var surface = SDL_CreateSurface(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888);
        if (surface == null) return null;
        var r = SDL_CreateSoftwareRenderer(surface);
        if (r == null)
        {
            SDL_DestroySurface(surface);
            return null;
        }
        return new SdlRenderer(r, surface);
    }

    public string Name { get; }

    /// <summary>The offscreen picture's pixels as painted so far (four bytes a pixel, rows
    /// <see cref="OffscreenPitch"/> bytes apart); empty for a window's renderer. Read without a
    /// copy, for comparing frames.</summary>
    internal ReadOnlySpan<byte> OffscreenPixels
    {
        get
        {
            if (_surface == null) return default;
            SDL_FlushRenderer(_renderer);
            return new ReadOnlySpan<byte>((void*)_surface->pixels, _surface->pitch * _surface->h);
        }
    }

    internal int OffscreenPitch => _surface == null ? 0 : _surface->pitch;

    /// <summary>The software renderer draws straight into the window's own picture in memory (or
    /// the offscreen one), which nothing else writes to and which is sent whole to the screen at
    /// every frame: what was painted stays there. A GPU renderer's back buffer is undefined after
    /// it is shown.</summary>
    public bool KeepsFrame => _surface != null || Name == SoftwareName;

    /// <summary>A renderer by SDL's driver name (null: SDL's first choice), or null when it cannot start.</summary>
    public static SdlRenderer? Create(SDL_Window* window, string? driver)
    {
        var r = driver == null ? SDL_CreateRenderer(window, (byte*)null) : SDL_CreateRenderer(window, driver);
        if (r == null) return null;
        // A GPU renderer waits for the display; the software one presents at once and the loop
        // paces itself.
        if (driver != SoftwareName) SDL_SetRenderVSync(r, 1);
        return new SdlRenderer(r) { _window = window };
    }

    /// <summary>Whether an OpenGL renderer runs on a software rasteriser (llvmpipe and kin).</summary>
    public static bool IsSoftwareGl(SdlRenderer renderer)
    {
        if (!renderer.Name.StartsWith("opengl", StringComparison.Ordinal)) return false;
        var proc = SDL_GL_GetProcAddress("glGetString");
        if (proc == 0) return false;
        const uint GlRenderer = 0x1F01;
        var text = ((delegate* unmanaged[Cdecl]<uint, byte*>)proc)(GlRenderer);
        var name = text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
               || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
    }

    public FrameTexture? CreateTexture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return null;
        // Bytes R, G, B, A in memory.
        var t = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (t == null) return null;
        fixed (byte* p = rgba)
        {
            if (!SDL_UpdateTexture(t, null, (nint)p, width * 4))
            {
                SDL_DestroyTexture(t);
                return null;
            }
        }
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        return new SdlTexture(t, width, height) { Blend = true };
    }

    public FrameTexture? CreateEmptyTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        // A big picture (a table's felt) starts in the window's format, and keeps it while
        // every row that comes is opaque.
        if (WindowFormatIsPlain)
        {
            var w = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, width, height);
            if (w != null)
            {
                SDL_SetTextureBlendMode(w, SDL_BlendMode.SDL_BLENDMODE_BLEND);
                return new SdlTexture(w, width, height) { Blend = true, InWindowFormat = true };
            }
        }
        var t = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (t == null) return null;
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        return new SdlTexture(t, width, height) { Blend = true };
    }

    /// <summary>The software renderer paints into a picture of 32 bits a pixel, red, green and
    /// blue from the high byte down and no alpha (as an X server of depth 24 has it): a picture
    /// held so is copied onto it without conversion. Only this format was checked to give the
    /// same pixels as pictures with alpha for the draws that use it.</summary>
    private bool WindowFormatIsPlain
    {
        get
        {
            if (!_software) return false;
            var f = _surface != null ? _surface->format : _window != null ? SDL_GetWindowPixelFormat(_window) : SDL_PixelFormat.SDL_PIXELFORMAT_UNKNOWN;
            return f == SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888;
        }
    }

    public bool UpdateRows(FrameTexture texture, int top, int rows, ReadOnlySpan<byte> rgba)
    {
        var t = (SdlTexture)texture;
        if (t.Handle == null || top < 0 || rows <= 0 || top + rows > t.Height || rgba.Length < t.Width * rows * 4) return false;
        var rect = new SDL_Rect { x = 0, y = top, w = t.Width, h = rows };
        if (t.InWindowFormat)
        {
            if (Opaque(rgba[..(t.Width * rows * 4)])) return ConvertInto(t.Handle, rect, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, rgba, t.Width * 4);
            // A row that is not opaque: the picture goes over to a texture with alpha, the rows
            // so far with it.
            if (!Alpha(t, top) || t.WithAlpha == null) return false;
            var old = t.Handle;
            t.Handle = t.WithAlpha.Handle;
            t.WithAlpha.Handle = null;
            t.WithAlpha = null;
            t.InWindowFormat = false;
            SDL_DestroyTexture(old);
        }
        fixed (byte* p = rgba)
        {
            return SDL_UpdateTexture(t.Handle, &rect, (nint)p, t.Width * 4);
        }
    }

    private static bool Opaque(ReadOnlySpan<byte> rgba)
    {
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the high byte of each little-endian word.
        foreach (uint w in words)
            if (w < 0xFF000000u) return false;
        return true;
    }

    /// <summary>Writes pixels of <paramref name="format"/> into a rectangle of a streaming texture
    /// in the window's format.</summary>
    private static bool ConvertInto(SDL_Texture* texture, SDL_Rect rect, SDL_PixelFormat format, ReadOnlySpan<byte> pixels, int pitch)
    {
        nint dst;
        int dstPitch;
        if (!SDL_LockTexture(texture, &rect, &dst, &dstPitch)) return false;
        bool ok;
        fixed (byte* p = pixels)
        {
            ok = SDL_ConvertPixels(rect.w, rect.h, format, (nint)p, pitch, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888, dst, dstPitch);
        }
        SDL_UnlockTexture(texture);
        return ok;
    }

    /// <summary>Makes <see cref="SdlTexture.WithAlpha"/> for a picture in the window's format
    /// from its first <paramref name="rows"/> rows (every pixel of them opaque).</summary>
    private bool Alpha(SdlTexture t, int rows)
    {
        var a = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, t.Width, t.Height);
        if (a == null) return false;
        SDL_SetTextureBlendMode(a, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        t.WithAlpha = new SdlTexture(a, t.Width, t.Height) { Blend = true };
        if (rows == 0) return true;
        var rect = new SDL_Rect { x = 0, y = 0, w = t.Width, h = rows };
        nint src;
        int pitch;
        if (!SDL_LockTexture(t.Handle, &rect, &src, &pitch)) return false;
        // Once per picture, and only for a draw the felt never makes: no matter that it allocates.
        var rgba = new byte[t.Width * 4 * rows];
        bool ok;
        fixed (byte* p = rgba)
        {
            ok = SDL_ConvertPixels(t.Width, rows, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888, src, pitch, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (nint)p, t.Width * 4)
                 && SDL_UpdateTexture(a, &rect, (nint)p, t.Width * 4);
        }
        SDL_UnlockTexture(t.Handle);
        return ok;
    }

    /// <summary>The texture to draw a picture with: one in the window's format is drawn as
    /// itself only upright and unfaded (copied, or blended at full alpha, which the check found
    /// the same pixel for pixel as the picture with alpha); turned, faded or as triangles, the
    /// same picture with alpha is drawn instead.</summary>
    private SdlTexture Drawable(SdlTexture t, bool plain)
    {
        if (!t.InWindowFormat || plain) return t;
        if (t.WithAlpha == null && !Alpha(t, t.Height))
        {
            t.WithAlpha?.Dispose();
            t.WithAlpha = null;
        }
        return t.WithAlpha ?? t;
    }

    public void BeginFrame(Rgba clear)
    {
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColor(_renderer, clear.R, clear.G, clear.B, clear.A);
        SDL_RenderClear(_renderer);
    }

    public void EndFrame() => SDL_RenderPresent(_renderer);

    /// <summary>The software renderer paints into the window's own picture: only the rectangles
    /// that changed are sent to the window system, which copies no more than those to the screen.
    /// A GPU renderer shows the whole frame, which costs it little.</summary>
    public void EndFrame(ReadOnlySpan<RectF> changed)
    {
        if (!_software || _window == null)
        {
            SDL_RenderPresent(_renderer);
            return;
        }
        if (changed.Length == 0) return;
        if (_rects.Length < changed.Length) _rects = new SDL_Rect[changed.Length];
        for (int i = 0; i < changed.Length; i++)
        {
            var p = FrameRecord.WholePixels(changed[i]);
            _rects[i] = new SDL_Rect { x = (int)p.X, y = (int)p.Y, w = (int)p.Width, h = (int)p.Height };
        }
        // The calls queued so far are painted into the window's picture first.
        bool shown = SDL_FlushRenderer(_renderer);
        if (shown)
        {
            fixed (SDL_Rect* r = _rects) shown = SDL_UpdateWindowSurfaceRects(_window, r, changed.Length);
        }
        // The window's picture went away (a new size under way): the whole frame, as SDL does it.
        if (!shown) SDL_RenderPresent(_renderer);
    }

    public void SetClip(RectF? clip)
    {
        if (clip is not RectF c)
        {
            SDL_SetRenderClipRect(_renderer, null);
            return;
        }
        var p = FrameRecord.WholePixels(c);
        var r = new SDL_Rect { x = (int)p.X, y = (int)p.Y, w = (int)p.Width, h = (int)p.Height };
        SDL_SetRenderClipRect(_renderer, &r);
    }

    private static SDL_FRect Of(RectF r) => new() { x = r.X, y = r.Y, w = r.Width, h = r.Height };

    public void DrawTexture(FrameTexture texture, RectF source, RectF dest, float angleDegrees, bool mirrorX, bool mirrorY, Rgba tint, bool smooth, bool blend = true)
    {
        var t = Drawable((SdlTexture)texture, angleDegrees == 0f && !mirrorX && !mirrorY && tint.A == 255);
        if (t.Handle == null) return;
        if (t.Smooth != smooth)
        {
            SDL_SetTextureScaleMode(t.Handle, smooth ? SDL_ScaleMode.SDL_SCALEMODE_LINEAR : SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
            t.Smooth = smooth;
        }
        if (t.Blend != blend)
        {
            SDL_SetTextureBlendMode(t.Handle, blend ? SDL_BlendMode.SDL_BLENDMODE_BLEND : SDL_BlendMode.SDL_BLENDMODE_NONE);
            t.Blend = blend;
        }
        if (t.Tint != tint)
        {
            SDL_SetTextureColorMod(t.Handle, tint.R, tint.G, tint.B);
            SDL_SetTextureAlphaMod(t.Handle, tint.A);
            t.Tint = tint;
        }
        var src = Of(source);
        var dst = Of(dest);
        if (angleDegrees == 0f && !mirrorX && !mirrorY)
        {
            SDL_RenderTexture(_renderer, t.Handle, &src, &dst);
            return;
        }
        var flip = (mirrorX ? SDL_FlipMode.SDL_FLIP_HORIZONTAL : SDL_FlipMode.SDL_FLIP_NONE) | (mirrorY ? SDL_FlipMode.SDL_FLIP_VERTICAL : SDL_FlipMode.SDL_FLIP_NONE);
        SDL_RenderTextureRotated(_renderer, t.Handle, &src, &dst, angleDegrees, null, flip);
    }

    private void DrawBlend(SDL_BlendMode mode)
    {
        if (mode == _drawBlend) return;
        SDL_SetRenderDrawBlendMode(_renderer, mode);
        _drawBlend = mode;
    }

    public void FillRect(RectF rect, Rgba color)
    {
        if (color.A == 0) return;
        DrawBlend(color.A == 255 ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetRenderDrawColor(_renderer, color.R, color.G, color.B, color.A);
        var r = Of(rect);
        SDL_RenderFillRect(_renderer, &r);
    }

    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, FrameTexture? texture = null)
    {
        if (vertices.Length < 3) return;
        DrawBlend(SDL_BlendMode.SDL_BLENDMODE_BLEND);
        var t = texture is SdlTexture given ? Drawable(given, plain: false) : null;
        if (t != null && t.Tint != new Rgba(255, 255, 255, 255))
        {
            SDL_SetTextureColorMod(t.Handle, 255, 255, 255);
            SDL_SetTextureAlphaMod(t.Handle, 255);
            t.Tint = new Rgba(255, 255, 255, 255);
        }
        if (t != null && t.Blend != true)
        {
            SDL_SetTextureBlendMode(t.Handle, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            t.Blend = true;
        }
        fixed (Vertex* v = vertices)
        {
            if (t != null && _software && vertices.Length > 3)
            {
                // The software renderer, asked for textured rectangles (pairs of triangles)
                // under a clip that cuts them, spoils the picture for good: from then on little
                // or nothing of it is drawn, clipped or not (a font atlas whose caption was
                // repainted in part went blank). A triangle at a time it draws right; whole
                // frames are drawn so too, and a part painted matches them pixel for pixel.
                for (int i = 0; i + 3 <= vertices.Length; i += 3) SDL_RenderGeometry(_renderer, t.Handle, (SDL_Vertex*)(v + i), 3, null, 0);
                return;
            }
            SDL_RenderGeometry(_renderer, t == null ? null : t.Handle, (SDL_Vertex*)v, vertices.Length, null, 0);
        }
    }

    public void DrawBuiltInText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Rgba color)
    {
        float s = MathF.Max(1f, MathF.Round(pixelSize / BuiltInGlyph));
        SDL_SetRenderScale(_renderer, s, s);
        SDL_SetRenderDrawColor(_renderer, color.R, color.G, color.B, color.A);
        DrawBlend(SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // Only when no TrueType font could be read: a string here is no matter.
        SDL_RenderDebugText(_renderer, topLeft.X / s, topLeft.Y / s, text.ToString());
        SDL_SetRenderScale(_renderer, 1f, 1f);
    }

    public float MeasureBuiltInText(ReadOnlySpan<char> text, float pixelSize) =>
        text.Length * BuiltInGlyph * MathF.Max(1f, MathF.Round(pixelSize / BuiltInGlyph));

    public RgbaImage Capture()
    {
        var read = SDL_RenderReadPixels(_renderer, null);
        if (read == null) throw new IOException($"The frame could not be read back: {SDL_GetError()}");
        var rgba = SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(read);
        if (rgba == null) throw new IOException($"The frame could not be converted: {SDL_GetError()}");
        try
        {
            var img = new RgbaImage(rgba->w, rgba->h);
            var dst = img.Pixels;
            int row = rgba->w * 4;
            for (int y = 0; y < rgba->h; y++)
            {
                new ReadOnlySpan<byte>((byte*)rgba->pixels + (long)y * rgba->pitch, row).CopyTo(dst.AsSpan(y * row, row));
            }
            // The window has no see-through parts: a screenshot is opaque whatever was cleared.
            for (int i = 3; i < dst.Length; i += 4) dst[i] = 255;
            return img;
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    public void Dispose()
    {
        if (_renderer != null) SDL_DestroyRenderer(_renderer);
        _renderer = null;
        if (_surface != null) SDL_DestroySurface(_surface);
        _surface = null;
    }
}
