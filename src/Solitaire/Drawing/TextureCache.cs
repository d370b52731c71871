using Engine;

namespace Solitaire.Desktop;

/// <summary>
/// The table's pictures as textures, by sprite name (<see cref="SpriteNames"/>: the 52 faces, the
/// back, the slot, the backgrounds) and the card shadow. They are painted at the window's pixel scale so cards stay
/// sharp, on worker threads because painting 52 faces takes a while, and uploaded here on the
/// render thread. When the window scale changes enough to blur, they are painted again; until the
/// new ones arrive the old ones are drawn stretched, so nothing flickers.
/// </summary>
public sealed class TextureCache : IDisposable, IUploadOwner<TextureCache.Made>
{
    public const string ShadowName = "~shadow";

    /// <summary>Shadow blur in world units.</summary>
    public const float ShadowBlurWorld = 0.07f;

    private readonly IArtSource _art;
    private readonly IArtSource _fallback = new PlainArt();
    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    // Given to the painters and not yet uploaded: a frame that misses one meanwhile must not ask
    // for it again, or it is painted twice.
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private Task? _job;
    private float _madeAtPpu;
    private int _viewW, _viewH;

    internal readonly record struct Made(string Name, ArtImage? Image, float Ppu, OpaqueCross Opaque);

    private readonly record struct Entry(FrameTexture Texture, float Ppu, OpaqueCross Opaque);

    private readonly UploadQueue<Made> _uploads;

    public TextureCache(IArtSource art, IFrameRenderer renderer)
    {
        _art = art;
        _uploads = new UploadQueue<Made>(renderer, this);
    }

    /// <summary>Pixels per world unit the current card pictures were painted at.</summary>
    public float PaintedAt => _madeAtPpu;

    /// <summary>True while pictures are being painted or wait to be uploaded.</summary>
    public bool Busy => (_job != null && !_job.IsCompleted) || _uploads.Busy || _wanted.Count > 0;

    public static bool IsKnown(string name) =>
        name is SpriteNames.CardBack or SpriteNames.Slot or SpriteNames.FoundationSlot or ShadowName
        || SpriteNames.CardId(name) >= 0
        || SpriteNames.BackgroundIndex(name) >= 0;

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FrameTexture? texture)
    {
        if (_textures.TryGetValue(name, out var e))
        {
            texture = e.Texture;
            return true;
        }
        texture = null;
        if (IsKnown(name)) { if (!_failed.Contains(name) && !_inFlight.Contains(name)) _wanted.Add(name); }
        else Log.Once("texture:" + name, $"No picture is known by the name '{name}'; a plain shape is drawn instead.");
        return false;
    }

    /// <summary>The part of a card's picture that hides whatever lies under it (every pixel
    /// opaque), in the picture's pixels; empty for any other picture.</summary>
    public OpaqueCross OpaqueOf(string name) => _textures.TryGetValue(name, out var e) ? e.Opaque : default;

    /// <summary>Pixels per unit the named picture was painted at (to scale a shadow, say).</summary>
    public float PaintedAtFor(string name) => _textures.TryGetValue(name, out var e) ? e.Ppu : _madeAtPpu;

    /// <summary>Called once a frame on the render thread: starts painting when the scale moved or
    /// pictures are missing, and uploads whatever has been painted. Returns whether any texture
    /// changed (the window must be painted again).</summary>
    public bool Update(float pixelsPerUnit, RectF viewport)
    {
        bool changed = _uploads.Run(UploadBudget);
        if (_job != null && !_job.IsCompleted) return changed;
        _job = null;

        if (ArtScale.NeedsRedo(_madeAtPpu, pixelsPerUnit))
        {
            _madeAtPpu = pixelsPerUnit;
            _failed.Clear();
            _viewW = Math.Max(1, (int)MathF.Round(viewport.Width));
            _viewH = Math.Max(1, (int)MathF.Round(viewport.Height));
            // Everything already shown or on its way is painted again at the new scale, and the
            // card set always.
            foreach (var name in _textures.Keys) _wanted.Add(name);
            _wanted.UnionWith(_inFlight);
            for (int id = 0; id < 52; id++) _wanted.Add(SpriteNames.Card(id));
            _wanted.Add(SpriteNames.CardBack);
            _wanted.Add(SpriteNames.Slot);
            _wanted.Add(SpriteNames.FoundationSlot);
            _wanted.Add(ShadowName);
        }
        if (_wanted.Count == 0) return changed;

        var names = _wanted.ToArray();
        _wanted.Clear();
        _inFlight.UnionWith(names);
        float ppu = _madeAtPpu;
        int vw = _viewW, vh = _viewH;
        // Backgrounds first: they cover the most screen.
        Array.Sort(names, (a, b) => Priority(a).CompareTo(Priority(b)));
        _job = Task.Run(() => Paint(names, ppu, vw, vh));
        return changed;
    }

    private static int Priority(string name) => SpriteNames.IsBackground(name) ? 0 : name == SpriteNames.CardBack ? 1 : 2;

    /// <summary>Waits until every picture asked for so far has been painted and uploaded.</summary>
    public void Complete(float pixelsPerUnit, RectF viewport)
    {
        for (int guard = 0; guard < 1000 && (Busy || ArtScale.NeedsRedo(_madeAtPpu, pixelsPerUnit)); guard++)
        {
            Update(pixelsPerUnit, viewport);
            _job?.Wait();
        }
        _uploads.Run(null);
    }

    private void Paint(string[] names, float ppu, int viewW, int viewH)
    {
        var (cw, ch) = ArtScale.CardPixels(ppu);
        int blur = Math.Max(2, (int)MathF.Round(ShadowBlurWorld * ppu));
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) };
        Parallel.ForEach(names, options, name =>
        {
            var img = PaintOne(_art, name, cw, ch, blur, viewW, viewH)
                      ?? PaintOne(_fallback, name, cw, ch, blur, viewW, viewH);
            // Only cards are drawn over a shadow that their opaque middle can spare.
            bool card = name == SpriteNames.CardBack || SpriteNames.CardId(name) >= 0;
            var opaque = card && img != null ? OpaqueCross.Of(img.Width, img.Height, img.Rgba) : default;
            _uploads.Add(new Made(name, img, ppu, opaque));
        });
    }

    private static ArtImage? PaintOne(IArtSource art, string name, int cw, int ch, int blur, int viewW, int viewH)
    {
        try
        {
            if (name == ShadowName) return art.Shadow(cw, ch, blur);
            if (name == SpriteNames.Slot) return art.SlotOutline(cw, ch);
            if (name == SpriteNames.FoundationSlot) return art.FoundationSlot(cw, ch);
            if (name == SpriteNames.CardBack) return art.Back(cw, ch);
            if (SpriteNames.IsBackground(name)) return art.Background(SpriteNames.BackgroundIndex(name), viewW, viewH);
            return art.Face(SpriteNames.CardId(name), cw, ch);
        }
        catch (Exception e)
        {
            Log.Once("paint:" + art.GetType().Name, $"Painting '{name}' failed ({e.GetType().Name}: {e.Message}); plain pictures are used where that happens.");
            return null;
        }
    }

    /// <summary>How long one turn of the loop may spend handing painted pictures to the renderer;
    /// the rest wait for the next turn, so a burst of finished faces never stalls a frame.</summary>
    internal static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(1.5);

    UploadPicture? IUploadOwner<Made>.PictureOf(in Made m, out bool changed)
    {
        changed = false;
        var img = m.Image;
        if (img == null)
        {
            _inFlight.Remove(m.Name);
            _failed.Add(m.Name);
            return null;
        }
        if (img.Width <= 0 || img.Height <= 0 || img.Rgba.Length < img.Width * img.Height * 4)
        {
            _inFlight.Remove(m.Name);
            return null;
        }
        return new UploadPicture(img.Width, img.Height, img.Rgba);
    }

    bool IUploadOwner<Made>.Arrived(in Made done, FrameTexture? tex)
    {
        _inFlight.Remove(done.Name);
        if (tex == null)
        {
            Log.Once("upload:" + done.Name, $"The picture '{done.Name}' ({done.Image!.Width} x {done.Image.Height}) could not be handed to the renderer; a plain shape is drawn instead.");
            _failed.Add(done.Name);
            return false;
        }
        if (_textures.TryGetValue(done.Name, out var old)) old.Texture.Dispose();
        _textures[done.Name] = new Entry(tex, done.Ppu, done.Opaque);
        return true;
    }

    public void Dispose()
    {
        _job?.Wait();
        _uploads.Run(null);
        _uploads.Clear();
        foreach (var e in _textures.Values) e.Texture.Dispose();
        _textures.Clear();
    }
}

/// <summary>
/// Where a picture with rounded corners is wholly opaque, as two bands that cross: a wide one
/// (clear of the corners at its top and bottom) and a tall one (clear of them at its sides), in
/// the picture's pixels. Whatever is drawn under those bands before the picture is hidden by it.
/// </summary>
public readonly record struct OpaqueCross(int Edge, int Corner, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0 || Edge * 2 >= Width || Corner * 2 >= Height || Corner * 2 >= Width;

    /// <summary>The band from <see cref="Edge"/> to the sides, clear of the corners above and below.</summary>
    public (int X, int Y, int W, int H) Wide => (Edge, Corner, Width - 2 * Edge, Height - 2 * Corner);

    /// <summary>The band from <see cref="Edge"/> to the top and bottom, clear of the corners beside.</summary>
    public (int X, int Y, int W, int H) Tall => (Corner, Edge, Width - 2 * Corner, Height - 2 * Edge);

    /// <summary>The smallest insets whose bands hold only opaque pixels (four bytes a pixel, alpha
    /// last), or empty when no such bands are found within a quarter of the picture.</summary>
    public static OpaqueCross Of(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return default;
        // Counts of pixels that are not opaque above and left of each point, so a band is
        // checked at once.
        var sum = new int[(width + 1) * (height + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = 0;
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] != 255) row++;
                sum[(y + 1) * (width + 1) + x + 1] = sum[y * (width + 1) + x + 1] + row;
            }
        }
        int Holes(int x, int y, int w, int h) =>
            sum[(y + h) * (width + 1) + x + w] - sum[y * (width + 1) + x + w] - sum[(y + h) * (width + 1) + x] + sum[y * (width + 1) + x];

        int limit = Math.Min(width, height) / 4;
        for (int edge = 0; edge <= limit; edge++)
        {
            for (int corner = edge; corner <= limit; corner++)
            {
                var cross = new OpaqueCross(edge, corner, width, height);
                if (cross.IsEmpty) return default;
                var (ax, ay, aw, ah) = cross.Wide;
                var (bx, by, bw, bh) = cross.Tall;
                if (Holes(ax, ay, aw, ah) == 0 && Holes(bx, by, bw, bh) == 0) return cross;
            }
        }
        return default;
    }
}
