using Engine;

namespace Solitaire.Desktop;

/// <summary>Finds a TrueType font on the system.</summary>
public static class FontLocator
{
    public static readonly string[] Regular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    public static readonly string[] Bold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>Names a font file to use instead of the system's (for a font with more
    /// characters, or to see how the game looks without one).</summary>
    public const string OverrideVariable = "SOLITAIRE_FONT";

    /// <summary>The font file for regular or bold text, or null when none is found.</summary>
    public static string? Find(bool bold)
    {
        var chosen = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(chosen)) return FirstExisting(new[] { chosen });
        return FirstExisting(bold ? Bold : Regular);
    }

    public static string? FirstExisting(IEnumerable<string> candidates)
    {
        foreach (var c in candidates)
        {
            try
            {
                if (File.Exists(c)) return c;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The pixel size a font is loaded at for text drawn at <paramref name="pixelSize"/>:
    /// exact up to 20 px, then in 5 % steps, so a few loads serve every size on screen and text
    /// is never stretched by more than a few per cent.</summary>
    public static int LoadSize(float pixelSize)
    {
        if (!(pixelSize > 0)) return 6;
        if (pixelSize <= 20f) return Math.Max(6, (int)MathF.Round(pixelSize));
        double steps = Math.Round(Math.Log(pixelSize / 20.0) / Math.Log(1.05));
        return Math.Min(256, (int)Math.Round(20 * Math.Pow(1.05, steps)));
    }
}

/// <summary>
/// One font at one pixel size: its glyphs rasterised into one atlas texture, white with the
/// glyph's coverage as alpha, so a label is one textured triangle list tinted by its vertices.
/// </summary>
public sealed class TextFace : IDisposable
{
    private readonly Dictionary<int, Glyph> _glyphs;
    private readonly Glyph _missing;

    internal readonly record struct Glyph(float Advance, int OffsetX, int OffsetY, int Width, int Height, int U, int V);

    internal TextFace(int size, Dictionary<int, Glyph> glyphs, FrameTexture? atlas, int atlasW, int atlasH)
    {
        Size = size;
        _glyphs = glyphs;
        Atlas = atlas;
        AtlasWidth = atlasW;
        AtlasHeight = atlasH;
        _missing = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    /// <summary>Stands for a face still being rasterised when no face of its weight exists yet:
    /// its text takes no room and is not drawn.</summary>
    internal static readonly TextFace Blank = new(1, new Dictionary<int, Glyph>(), null, 1, 1);

    internal bool IsBlank => ReferenceEquals(this, Blank);

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    public FrameTexture? Atlas { get; private set; }

    internal int AtlasWidth { get; }

    internal int AtlasHeight { get; }

    internal Glyph For(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _missing;

    /// <summary>Width of a text drawn at <paramref name="pixelSize"/> with extra
    /// <paramref name="spacing"/> between letters.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize, float spacing)
    {
        float k = pixelSize / Size, w = 0f;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = NextCodepoint(text, ref i);
            if (c < 32) continue;
            w += For(c).Advance * k;
            n++;
        }
        return n > 0 ? w + (n - 1) * spacing : 0f;
    }

    internal static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char ch = text[i];
        if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(ch, text[i]);
        }
        return ch;
    }

    public void Dispose()
    {
        if (IsBlank) return;
        Atlas?.Dispose();
        Atlas = null;
    }
}

/// <summary>A face rasterised off the render thread, waiting to become a texture.</summary>
internal sealed class FaceBitmap
{
    public required int Size { get; init; }
    public required Dictionary<int, TextFace.Glyph> Glyphs { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Rgba { get; init; }
}

/// <summary>
/// Fonts rasterised at the pixel sizes the labels need, so text stays crisp at any window scale.
/// The glyph set starts with plain ASCII and grows when a text needs a character it lacks (a
/// Latin letter brings the whole Latin set, Vietnamese included, so a translated text costs one
/// rebuild, not one per letter). Without a TrueType font the renderer's built-in font is used.
/// <para>
/// Rasterising one size takes from one to over ten milliseconds (a big bold title), and a face
/// cannot be split, so faces are rasterised on worker threads and only handed to the renderer
/// here, on the render thread, a few at a turn. Until a face arrives a nearby size of the same
/// weight stands in, scaled; before any face of a weight exists its text is left out and
/// <see cref="LacksText"/> says so, so the loop can hold such a frame back. A frame that is kept
/// (a screenshot, a gallery picture) rasterises what it needs at once.
/// </para>
/// </summary>
public sealed class FontCache : IDisposable, IUploadOwner<FontCache.Made>
{
    private const int MaxLoaded = 16;

    private readonly IFrameRenderer _renderer;
    private readonly StbTrueTypeSharp.StbTrueType.stbtt_fontinfo? _regular;
    private readonly StbTrueTypeSharp.StbTrueType.stbtt_fontinfo? _bold;
    private readonly Dictionary<(bool Bold, int Size), Slot> _fonts = new();
    private readonly SortedSet<int> _codepoints = new();
    // The same set for the first plane, a bit a letter: every letter of every text on screen is
    // looked up here each frame, and a tree search for each was a visible part of a frame's cost.
    private readonly ulong[] _knownBmp = new ulong[0x10000 / 64];
    private int[] _codepointArray = Array.Empty<int>();
    private int _codepointVersion;
    private long _frame;

    // Faces asked of the workers (by the glyph set's version they were asked at) and what the
    // workers made, to be uploaded on the render thread.
    private readonly Dictionary<(bool Bold, int Size), int> _asked = new();
    private readonly UploadQueue<Made> _uploads;
    private readonly HashSet<(bool Bold, int Size, int Version)> _failed = new();
    private readonly List<Task> _jobs = new();

    internal readonly record struct Made((bool Bold, int Size) Key, int Version, FaceBitmap? Bitmap);

    // Faces replaced during a frame: text already queued in that frame may still point at their
    // atlas, so they are let go only once the frame has been drawn.
    private readonly List<TextFace> _retired = new();

    private sealed class Slot
    {
        public TextFace Face = null!;
        public int Version;
        public long LastUsed;
    }

    public FontCache(IFrameRenderer renderer, string? regularPath, string? boldPath)
    {
        _renderer = renderer;
        _uploads = new UploadQueue<Made>(renderer, this);
        _regular = Load(regularPath);
        _bold = Load(boldPath) ?? _regular;
        if (_regular == null)
        {
            Log.Once("font:none", "No TrueType font was found (looked for DejaVu Sans); text uses the built-in font.");
        }
        AddRange(32, 126);
        _codepointArray = _codepoints.ToArray();
    }

    public bool HasTrueType => _regular != null;

    private static StbTrueTypeSharp.StbTrueType.stbtt_fontinfo? Load(string? path)
    {
        if (path == null) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("font:" + path, $"The font {path} could not be read ({e.Message}).");
            return null;
        }
        try
        {
            var info = StbTrueTypeSharp.StbTrueType.CreateFont(data, 0);
            if (info != null) return info;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            // A damaged file: said below.
        }
        Log.Once("font:bad:" + path, $"The font {path} is not a TrueType font that can be read.");
        return null;
    }

    private bool Known(int c) =>
        c < 0x10000 ? (_knownBmp[c >> 6] & (1UL << (c & 63))) != 0 : _codepoints.Contains(c);

    private void Add(int c)
    {
        if (!_codepoints.Add(c)) return;
        if (c < 0x10000) _knownBmp[c >> 6] |= 1UL << (c & 63);
    }

    private bool AddFor(int c)
    {
        if (Known(c)) return false;
        if (c < 0x250 || (c >= 0x1EA0 && c <= 0x1EF9) || (c >= 0x300 && c <= 0x323))
        {
            AddRange(160, 0x24F);
            AddRange(0x300, 0x303);
            AddRange(0x309, 0x309);
            AddRange(0x323, 0x323);
            AddRange(0x1EA0, 0x1EF9);
            AddRange(0x2013, 0x2014);
            AddRange(0x2018, 0x201D);
            AddRange(0x2022, 0x2022);
            AddRange(0x2026, 0x2026);
        }
        Add(c);
        return true;
    }

    private void AddRange(int from, int to)
    {
        for (int c = from; c <= to; c++) Add(c);
    }

    /// <summary>A face for drawing <paramref name="text"/> at <paramref name="pixelSize"/>:
    /// null for the built-in font, <see cref="TextFace.Blank"/> for text to leave out until
    /// its face is ready.</summary>
    public TextFace? Get(bool bold, float pixelSize, ReadOnlySpan<char> text)
    {
        var font = bold ? _bold : _regular;
        if (font == null) return null;
        NoteCodepoints(text);
        int size = FontLocator.LoadSize(pixelSize);
        var key = (bold && _bold != null, size);
        _fonts.TryGetValue(key, out var slot);
        if (slot != null && slot.Version == _codepointVersion)
        {
            slot.LastUsed = _frame;
            return slot.Face;
        }
        if (_unhurried)
        {
            var bitmap = RasteriseGuarded(font, size, _codepointArray);
            var made = bitmap == null ? null : Upload(bitmap);
            if (made == null)
            {
                Fail(key, _codepointVersion);
                if (slot != null) slot.LastUsed = _frame;
                return slot?.Face;
            }
            Install(key, _codepointVersion, made);
            return made;
        }
        if (_failed.Contains((key.Item1, size, _codepointVersion)))
        {
            // This size cannot be made: what there is stays, without waiting for more.
            if (slot != null) slot.LastUsed = _frame;
            return slot?.Face;
        }
        Ask(key, font);
        // A face of this size with fewer glyphs, else the nearest size (scaled), stands in;
        // the real one is drawn once it arrives.
        var standIn = slot?.Face ?? NearestFace(key.Item1, size);
        if (slot != null) slot.LastUsed = _frame;
        _standInsDrawn = true;
        if (standIn != null) return standIn;
        _blankDrawn = true;
        return TextFace.Blank;
    }

    /// <summary>Asks a worker for the face at the current glyph set, unless one is on its way.</summary>
    private void Ask((bool Bold, int Size) key, StbTrueTypeSharp.StbTrueType.stbtt_fontinfo font)
    {
        int version = _codepointVersion;
        if (_asked.TryGetValue(key, out var asked) && asked == version) return;
        _asked[key] = version;
        _jobs.RemoveAll(j => j.IsCompleted);
        _jobs.Add(Start(key, version, font, _codepointArray));
    }

    // Apart from Ask, whose every call (most of them asking nothing) would otherwise allocate
    // the job's captured variables.
    private Task Start((bool Bold, int Size) key, int version, StbTrueTypeSharp.StbTrueType.stbtt_fontinfo font, int[] codepoints) =>
        Workers(() => _uploads.Add(new Made(key, version, RasteriseGuarded(font, key.Size, codepoints))));

    /// <summary>Runs a rasterising job off the render thread (tests run them when they choose).</summary>
    internal Func<Action, Task> Workers { get; set; } = Task.Run;

    /// <summary>How long one turn may spend handing rasterised faces to the renderer; the rest
    /// wait for the next turn.</summary>
    internal static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(1);

    /// <summary>Called once a turn on the render thread, before painting: hands the faces the
    /// workers finished to the renderer. Returns whether any arrived (the window must be
    /// painted again).</summary>
    public bool Update() => _uploads.Run(UploadBudget);

    UploadPicture? IUploadOwner<Made>.PictureOf(in Made m, out bool changed)
    {
        changed = false;
        // Made at once meanwhile (an unhurried frame), or older than what is here.
        if (_fonts.TryGetValue(m.Key, out var slot) && slot.Version >= m.Version)
        {
            Answered(m);
            return null;
        }
        if (m.Bitmap == null)
        {
            Answered(m);
            Fail(m.Key, m.Version);
            changed = true;
            return null;
        }
        return new UploadPicture(m.Bitmap.Width, m.Bitmap.Height, m.Bitmap.Rgba);
    }

    bool IUploadOwner<Made>.Arrived(in Made done, FrameTexture? tex)
    {
        Answered(done);
        if (tex == null)
        {
            Fail(done.Key, done.Version);
            return true;
        }
        // An unhurried frame may have made a newer one while this went over.
        if (_fonts.TryGetValue(done.Key, out var now) && now.Version >= done.Version)
        {
            tex.Dispose();
            return true;
        }
        var b = done.Bitmap!;
        Install(done.Key, done.Version, new TextFace(b.Size, b.Glyphs, tex, b.Width, b.Height));
        return true;
    }

    /// <summary>A face asked for is in (or will not come): it may be asked for again.</summary>
    private void Answered(in Made m)
    {
        if (_asked.TryGetValue(m.Key, out var asked) && asked == m.Version) _asked.Remove(m.Key);
    }

    /// <summary>True while faces are being rasterised or wait to be uploaded.</summary>
    public bool Busy => _asked.Count > 0 || _uploads.Busy;

    /// <summary>True while some weight has no face at all: a frame painted now may leave text
    /// out (see <see cref="LacksText"/>).</summary>
    public bool MayLackText
    {
        get
        {
            if (_regular == null) return false;
            bool regular = false, bold = false;
            foreach (var k in _fonts.Keys)
            {
                if (k.Bold) bold = true;
                else regular = true;
            }
            return !(regular && (bold || _bold == null));
        }
    }

    /// <summary>True when the frame being painted left some text out for want of any face of
    /// its weight.</summary>
    public bool LacksText => _blankDrawn;

    private void Install((bool Bold, int Size) key, int version, TextFace face)
    {
        if (_fonts.TryGetValue(key, out var old)) _retired.Add(old.Face);
        _fonts[key] = new Slot { Face = face, Version = version, LastUsed = _frame };
    }

    private void Fail((bool Bold, int Size) key, int version)
    {
        Log.Once("font:load", "The TrueType font could not be rasterised at some size; that text uses another size or the built-in font.");
        _failed.Add((key.Bold, key.Size, version));
    }

    private TextFace? Upload(FaceBitmap b)
    {
        var tex = _renderer.CreateTexture(b.Width, b.Height, b.Rgba);
        return tex == null ? null : new TextFace(b.Size, b.Glyphs, tex, b.Width, b.Height);
    }

    private static FaceBitmap? RasteriseGuarded(StbTrueTypeSharp.StbTrueType.stbtt_fontinfo font, int size, int[] codepoints)
    {
        try
        {
            // One font is read by one thread at a time: the render thread (an unhurried frame)
            // and the workers share it.
            lock (font) return Rasterise(font, size, codepoints);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Once("font:fault", $"Rasterising a font size failed ({e.GetType().Name}: {e.Message}).");
            return null;
        }
    }

    internal static unsafe FaceBitmap? Rasterise(StbTrueTypeSharp.StbTrueType.stbtt_fontinfo font, int size, int[] codepoints)
    {
        float scale = StbTrueTypeSharp.StbTrueType.stbtt_ScaleForPixelHeight(font, size);
        int ascent, descent, gap;
        StbTrueTypeSharp.StbTrueType.stbtt_GetFontVMetrics(font, &ascent, &descent, &gap);
        int baseline = (int)MathF.Round(ascent * scale);

        // Measure every glyph, then shelf-pack them into one atlas one pixel apart.
        var boxes = new (int Code, int Glyph, int X0, int Y0, int W, int H, float Advance)[codepoints.Length];
        long area = 0;
        int count = 0;
        foreach (int c in codepoints)
        {
            int g = StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(font, c);
            if (g == 0 && c != ' ') continue;
            int adv, lsb, x0, y0, x1, y1;
            StbTrueTypeSharp.StbTrueType.stbtt_GetGlyphHMetrics(font, g, &adv, &lsb);
            StbTrueTypeSharp.StbTrueType.stbtt_GetGlyphBitmapBox(font, g, scale, scale, &x0, &y0, &x1, &y1);
            int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
            // Whole-pixel advances at the rasterised size, as text has always been laid out here,
            // so captions wrap where they did.
            boxes[count++] = (c, g, x0, y0, w, h, (int)(adv * scale));
            area += (long)(w + 1) * (h + 1);
        }
        int atlasW = 64;
        while ((long)atlasW * atlasW < area * 5 / 4 && atlasW < 4096) atlasW *= 2;
        int x = 1, y = 1, rowH = 0;
        var placed = new (int U, int V)[count];
        for (int i = 0; i < count; i++)
        {
            var b = boxes[i];
            if (x + b.W + 1 > atlasW)
            {
                x = 1;
                y += rowH + 1;
                rowH = 0;
            }
            placed[i] = (x, y);
            x += b.W + 1;
            rowH = Math.Max(rowH, b.H);
        }
        int atlasH = y + rowH + 1;
        if (atlasH > 8192) return null;
        var alpha = new byte[atlasW * atlasH];
        var glyphs = new Dictionary<int, TextFace.Glyph>(count);
        fixed (byte* a = alpha)
        {
            for (int i = 0; i < count; i++)
            {
                var b = boxes[i];
                var (u, v) = placed[i];
                if (b.W > 0 && b.H > 0)
                {
                    StbTrueTypeSharp.StbTrueType.stbtt_MakeGlyphBitmap(font, a + v * atlasW + u, b.W, b.H, atlasW, scale, scale, b.Glyph);
                }
                glyphs[b.Code] = new TextFace.Glyph(b.Advance, b.X0, baseline + b.Y0, b.W, b.H, u, v);
            }
        }
        var rgba = new byte[atlasW * atlasH * 4];
        for (int i = 0, o = 0; i < alpha.Length; i++, o += 4)
        {
            rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
            rgba[o + 3] = alpha[i];
        }
        return new FaceBitmap { Size = size, Glyphs = glyphs, Width = atlasW, Height = atlasH, Rgba = rgba };
    }

    /// <summary>Takes the letters of a text into the glyph set without asking for a face.</summary>
    public void NoteText(ReadOnlySpan<char> text)
    {
        if (_regular != null) NoteCodepoints(text);
    }

    private void NoteCodepoints(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int c = TextFace.NextCodepoint(text, ref i);
            if (c < 32 || c == 0xFEFF) continue;
            if (AddFor(c)) added = true;
        }
        if (!added) return;
        _codepointArray = _codepoints.ToArray();
        _codepointVersion++;
    }

    private bool _standInsDrawn, _blankDrawn, _unhurried;

    /// <summary>True when the last painted frame drew some text with a stand-in face (or left
    /// it out): a following frame should be painted to show the real one.</summary>
    public bool HasStandIns { get; private set; }

    /// <summary>The next frame rasterises every face it needs, however long that takes (a
    /// screenshot, a gallery picture).</summary>
    public void Unhurried() => _unhurried = true;

    /// <summary>The loaded face of that boldness nearest in size, kept for this frame.</summary>
    private TextFace? NearestFace(bool bold, int size)
    {
        Slot? best = null;
        int bestGap = int.MaxValue;
        foreach (var (key, slot) in _fonts)
        {
            if (key.Bold != bold) continue;
            int gap = Math.Abs(key.Size - size);
            if (gap < bestGap) (best, bestGap) = (slot, gap);
        }
        if (best == null) return null;
        best.LastUsed = _frame;
        return best.Face;
    }

    /// <summary>A frame painted and then not shown (held back): what it noted is forgotten.</summary>
    public void FrameDropped()
    {
        _standInsDrawn = _blankDrawn = false;
    }

    /// <summary>Called after each painted frame: faces not used for a while are let go.</summary>
    public void EndFrame()
    {
        HasStandIns = _standInsDrawn;
        _standInsDrawn = _blankDrawn = _unhurried = false;
        _frame++;
        foreach (var f in _retired) f.Dispose();
        _retired.Clear();
        if (_fonts.Count <= MaxLoaded) return;
        foreach (var (key, slot) in _fonts.OrderBy(p => p.Value.LastUsed).Take(_fonts.Count - MaxLoaded).ToList())
        {
            if (slot.LastUsed == _frame - 1) break;
            slot.Face.Dispose();
            _fonts.Remove(key);
        }
    }

    /// <summary>Waits for the faces being rasterised (tests, and before closing).</summary>
    internal void WaitForWorkers()
    {
        foreach (var j in _jobs.ToArray()) j.Wait();
    }

    public void Dispose()
    {
        WaitForWorkers();
        _uploads.Clear();
        _asked.Clear();
        foreach (var s in _fonts.Values) s.Face.Dispose();
        _fonts.Clear();
        foreach (var f in _retired) f.Dispose();
        _retired.Clear();
    }
}
