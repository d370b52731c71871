using Engine;
using Raylib_cs;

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
/// Fonts loaded at the pixel sizes the labels need, so text stays crisp at any window scale.
/// The glyph set starts with Latin letters (with the Vietnamese ones) and grows when a text needs
/// a character it lacks. Without a TrueType font the library's built-in font is used.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MaxLoaded = 16;

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly Dictionary<(bool Bold, int Size), Slot> _fonts = new();
    private readonly SortedSet<int> _codepoints = new();
    private int[] _codepointArray = Array.Empty<int>();
    private int _codepointVersion;
    private long _frame;

    // Fonts replaced during a frame: text already queued in that frame still points at their
    // glyph pictures, so they are let go only once the frame has been drawn (letting go at once
    // hands the picture's slot to the new font and garbles every text queued before it).
    private readonly List<Font> _retired = new();

    private sealed class Slot
    {
        public Font Font;
        public int Version;
        public long LastUsed;
    }

    public FontCache(string? regularPath, string? boldPath)
    {
        _regular = Read(regularPath);
        _bold = Read(boldPath) ?? _regular;
        if (_regular == null)
        {
            Log.Once("font:none", "No TrueType font was found (looked for DejaVu Sans); text uses the built-in font.");
        }
        // Plain ASCII to start with: every glyph loaded costs memory at every size in use.
        AddRange(32, 126);
        _codepointArray = _codepoints.ToArray();
    }

    /// <summary>Adds the glyphs a text needs; a letter of the Latin scripts brings all of them
    /// (Vietnamese included) at once, so a translated text costs one reload, not one per letter.</summary>
    private bool AddFor(int c)
    {
        if (_codepoints.Contains(c)) return false;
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
        _codepoints.Add(c);
        return true;
    }

    public bool HasTrueType => _regular != null;

    private void AddRange(int from, int to)
    {
        for (int c = from; c <= to; c++) _codepoints.Add(c);
    }

    private static byte[]? Read(string? path)
    {
        if (path == null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("font:" + path, $"The font {path} could not be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>A font for drawing <paramref name="text"/> at <paramref name="pixelSize"/>.</summary>
    public Font Get(bool bold, float pixelSize, string text)
    {
        var data = bold ? _bold : _regular;
        if (data == null) return Raylib.GetFontDefault();
        NoteCodepoints(text);
        int size = FontLocator.LoadSize(pixelSize);
        var key = (bold && _bold != null, size);
        if (_fonts.TryGetValue(key, out var slot) && slot.Version == _codepointVersion)
        {
            slot.LastUsed = _frame;
            return slot.Font;
        }
        if (slot != null) _retired.Add(slot.Font);
        var font = Raylib.LoadFontFromMemory(".ttf", data, size, _codepointArray, _codepointArray.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            Log.Once("font:load", "The TrueType font could not be loaded; text uses the built-in font.");
            _fonts.Remove(key);
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = new Slot { Font = font, Version = _codepointVersion, LastUsed = _frame };
        return font;
    }

    private void NoteCodepoints(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                c = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (c < 32 || c == 0xFEFF) continue;
            if (AddFor(c)) added = true;
        }
        if (!added) return;
        _codepointArray = _codepoints.ToArray();
        _codepointVersion++;
    }

    /// <summary>Called after each painted frame: fonts not used for a while are let go.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (var f in _retired) Raylib.UnloadFont(f);
        _retired.Clear();
        if (_fonts.Count <= MaxLoaded) return;
        foreach (var (key, slot) in _fonts.OrderBy(p => p.Value.LastUsed).Take(_fonts.Count - MaxLoaded).ToList())
        {
            if (slot.LastUsed == _frame - 1) break;
            Raylib.UnloadFont(slot.Font);
            _fonts.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var s in _fonts.Values) Raylib.UnloadFont(s.Font);
        _fonts.Clear();
        foreach (var f in _retired) Raylib.UnloadFont(f);
        _retired.Clear();
    }
}
