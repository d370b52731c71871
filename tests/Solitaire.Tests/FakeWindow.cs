using System.Numerics;
using Engine;
using Solitaire.Art;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>
/// A window without a window system: its clock moves only when the loop waits (to the end of the
/// wait, or to the next event due sooner), and its events are scheduled by the test at moments of
/// that clock. Events due at the same moment arrive together, as between two frames.
/// </summary>
public sealed class FakeWindow : IGameWindow
{
    private readonly List<(double At, WindowEvent Event)> _events = new();
    private int _next;

    public FakeWindow(int width = 1280, int height = 800, float density = 1f)
    {
        Frames.Clock = () => Now - 100.0;
        PixelWidth = width;
        PixelHeight = height;
        PixelDensity = density;
    }

    public double Now { get; private set; } = 100.0;

    public int PixelWidth { get; set; }

    public int PixelHeight { get; set; }

    public float PixelDensity { get; }

    public bool Focused { get; set; } = true;

    public bool Minimized { get; set; }

    public double DoubleClickSeconds => 0.5;

    public double FrameSeconds => 1.0 / 60.0;

    public FakeRenderer Frames { get; } = new();

    public IFrameRenderer Renderer => Frames;

    /// <summary>Every wait the loop asked for (null: until an event).</summary>
    public List<double?> Waits { get; } = new();

    /// <summary>Schedules an event to arrive <paramref name="afterSeconds"/> from the window's
    /// start, stamped as having happened <paramref name="happenedAfter"/> seconds from the start
    /// (by default when it arrives; earlier for input that waited while the program was busy).</summary>
    public void At(double afterSeconds, WindowEvent e, double? happenedAfter = null)
    {
        _events.Add((100.0 + afterSeconds, e with { Time = 100.0 + (happenedAfter ?? afterSeconds) }));
        _events.Sort((a, b) => a.At.CompareTo(b.At));
    }

    private double _stallAt = double.PositiveInfinity, _stallFor;

    /// <summary>The first look at the queue after <paramref name="atSeconds"/> comes
    /// <paramref name="seconds"/> late, as after a frame that took that long: the loop was busy,
    /// and what happened meanwhile waits in the queue.</summary>
    public void Stall(double atSeconds, double seconds)
    {
        _stallAt = 100.0 + atSeconds;
        _stallFor = seconds;
    }

    public bool Poll(out WindowEvent e)
    {
        if (Now >= _stallAt)
        {
            Now += _stallFor;
            _stallAt = double.PositiveInfinity;
        }
        if (_next < _events.Count && _events[_next].At <= Now + 1e-9)
        {
            e = _events[_next++].Event;
            return true;
        }
        e = default;
        return false;
    }

    /// <summary>Runs at each wait, before the clock moves (work a test lets finish meanwhile).</summary>
    public Action? Waiting { get; set; }

    public bool Wait(double? timeoutSeconds)
    {
        Waits.Add(timeoutSeconds);
        Waiting?.Invoke();
        double? nextAt = _next < _events.Count ? _events[_next].At : null;
        if (nextAt <= Now + 1e-9) return true;
        // With nothing scheduled and no timeout the window would sleep for ever: a second at a
        // time lets the test's time limit end the run.
        double until = timeoutSeconds.HasValue ? Now + Math.Max(0, timeoutSeconds.Value) : nextAt ?? Now + 1.0;
        if (nextAt.HasValue && nextAt.Value < until) until = nextAt.Value;
        // The loop never waits for nothing: a wait of zero still lets a little time pass.
        Now = Math.Max(until, Now + 1e-4);
        return nextAt <= Now + 1e-9;
    }

    public int FullScreenToggles { get; private set; }

    public void ToggleFullScreen() => FullScreenToggles++;

    public void Dispose() { }
}

/// <summary>A renderer that paints nothing and counts frames. With <see cref="KeepsFrame"/> it
/// also notes each frame shown: whole (begun) or painted over in part, and where.</summary>
public sealed class FakeRenderer : IFrameRenderer
{
    /// <summary>A frame shown: when (seconds of the window's clock from its start), whether it
    /// was begun (painted whole), the first clip of a frame painted in part, and how many calls
    /// drew something.</summary>
    public readonly record struct Shot(double At, bool Whole, RectF? FirstClip, int Draws, int TexturedTriangles);

    public bool KeepsFrame { get; set; }

    public Func<double>? Clock { get; set; }

    public List<Shot> Shots { get; } = new();

    private bool _begun;
    private RectF? _firstClip;
    private int _draws;

    /// <summary>A texture, knowing which of its rows it has been given.</summary>
    public sealed class Texture(int w, int h, bool complete) : FrameTexture
    {
        public readonly bool[] Rows = Enumerable.Repeat(complete, h).ToArray();
        public override int Width => w;
        public override int Height => h;
        public bool Complete => Array.TrueForAll(Rows, r => r);
        public bool Disposed { get; private set; }
        public override void Dispose() => Disposed = true;
    }

    /// <summary>Textures made empty, to be given their rows (with <see cref="TakesBands"/>).</summary>
    public List<Texture> EmptyTextures { get; } = new();

    /// <summary>Whether the renderer takes pictures in bands of rows.</summary>
    public bool TakesBands { get; set; }

    /// <summary>Waited in each band given, as a copy takes time.</summary>
    public TimeSpan BandCost { get; set; }

    /// <summary>Draws of a texture not yet given all its rows, or let go: a fault.</summary>
    public int BadDraws { get; private set; }

    public FrameTexture? CreateEmptyTexture(int width, int height)
    {
        if (!TakesBands) return null;
        var t = new Texture(width, height, complete: false);
        EmptyTextures.Add(t);
        return t;
    }

    public bool UpdateRows(FrameTexture texture, int top, int rows, ReadOnlySpan<byte> rgba)
    {
        var t = (Texture)texture;
        if (rgba.Length != t.Width * rows * 4) return false;
        for (int y = top; y < top + rows; y++) t.Rows[y] = true;
        if (BandCost > TimeSpan.Zero) Thread.Sleep(BandCost);
        return true;
    }

    private HashSet<FrameTexture> _frameTextures = new();

    /// <summary>The pictures the frame shown last drew with <see cref="DrawTexture"/>.</summary>
    public HashSet<FrameTexture> LastFrameTextures { get; private set; } = new();

    private void Check(FrameTexture? t)
    {
        if (t is Texture f && (!f.Complete || f.Disposed)) BadDraws++;
    }

    public string Name => "fake";

    public int Begun { get; private set; }

    public int Shown { get; private set; }

    public FrameTexture? CreateTexture(int width, int height, byte[] rgba) => new Texture(width, height, complete: true);

    public void BeginFrame(Rgba clear)
    {
        Begun++;
        _begun = true;
        TexturedTriangles = 0;
    }

    /// <summary>Textured triangle lists drawn since the frame began (text, in the canvas).</summary>
    public int TexturedTriangles { get; private set; }

    /// <summary>What <see cref="TexturedTriangles"/> was when the frame was captured.</summary>
    public int CapturedTexturedTriangles { get; private set; } = -1;

    public void EndFrame()
    {
        Shown++;
        if (KeepsFrame) Shots.Add(new Shot(Clock?.Invoke() ?? 0, _begun, _firstClip, _draws, TexturedTriangles));
        (LastFrameTextures, _frameTextures) = (_frameTextures, LastFrameTextures);
        _frameTextures.Clear();
        _begun = false;
        _firstClip = null;
        _draws = 0;
        TexturedTriangles = 0;
    }

    public void SetClip(RectF? clip)
    {
        if (!_begun && _firstClip == null) _firstClip = clip;
    }

    public void DrawTexture(FrameTexture texture, RectF source, RectF dest, float angleDegrees, bool mirrorX, bool mirrorY, Rgba tint, bool smooth, bool blend = true)
    {
        _draws++;
        Check(texture);
        _frameTextures.Add(texture);
    }

    public void FillRect(RectF rect, Rgba color) => _draws++;

    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, FrameTexture? texture = null)
    {
        _draws++;
        Check(texture);
        if (texture != null) TexturedTriangles++;
    }

    public void DrawBuiltInText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Rgba color) { }

    public float MeasureBuiltInText(ReadOnlySpan<char> text, float pixelSize) => text.Length * pixelSize / 2;

    public RgbaImage Capture()
    {
        CapturedTexturedTriangles = TexturedTriangles;
        return new(1, 1);
    }
}

/// <summary>A painter with every picture ready at once, counting what it was asked; given a
/// <paramref name="clock"/>, it also writes down each frame's moment and the tooltip it was given.</summary>
public sealed class CountingPainter(Func<double>? clock = null) : IScenePainter
{
    public int Painted { get; private set; }

    public List<(double At, string? Tooltip)> Frames { get; } = new();

    public bool Update(Scene scene) => false;

    public bool Busy => false;

    public void Complete(Scene scene) { }

    public void Paint(Scene scene, IFrameRenderer renderer, string? tooltip, Vector2 pointer, int width, int height)
    {
        Painted++;
        if (clock != null) Frames.Add((clock(), tooltip));
    }

    public void FrameShown() { }
}
