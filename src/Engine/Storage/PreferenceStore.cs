using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Text and integer values by key, kept in one file, preferences.json (a JSON object of key to
/// string or integer). A flush is atomic and durable: the whole store is written to a temporary
/// file, flushed to the disk, and renamed over the old file, so a crash at any moment leaves
/// either the old file or the new one. A batch holds flushes back until it ends, so several
/// values reach the disk together.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private int _batchDepth;
    private bool _flushWanted;
    private bool _writeFailed;

    private PreferenceStore(string? folder)
    {
        if (folder == null) return;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>A store that lives in memory only (tests, or when no folder can be used).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>A store backed by preferences.json in the folder; the folder is made when needed.</summary>
    public static PreferenceStore Open(string folder) => new(folder);

    public string? FilePath => _path;

    /// <summary>
    /// Where an unreadable preferences file found at opening was kept aside (full path), or null
    /// when nothing was set aside. The game tells the player about it once.
    /// </summary>
    public string? SetAsideCopy { get; private set; }

    /// <summary>
    /// False while flushes cannot reach the disk: another copy of the game holds the data folder,
    /// the file or folder is read-only, or the last write failed. Values are still kept in memory.
    /// </summary>
    public bool CanSave => _path != null && !_writeFailed;

    /// <summary>Why <see cref="CanSave"/> is false, in a few words a player can read; null when it is true.</summary>
    public string? CannotSaveReason => CanSave ? null : _path == null ? "there is no data folder" : "the data folder cannot be written";

    /// <summary>How many flushes reached the disk (tests read it).</summary>
    public int FlushCount { get; private set; }

    // A missing key (null) is treated as a key that holds nothing: reads give the fallback and
    // writes are dropped, so a caller's slip never takes the game down.
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        key != null && _values.TryGetValue(key, out var v)
            ? v as string ?? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? fallback
            : fallback;

    public int GetInt(string key, int fallback = 0)
    {
        if (key == null || !_values.TryGetValue(key, out var v)) return fallback;
        return v is int i ? i : fallback;
    }

    public void SetString(string key, string value)
    {
        if (key != null) _values[key] = value ?? "";
    }

    public void SetInt(string key, int value)
    {
        if (key != null) _values[key] = value;
    }

    public void DeleteKey(string key)
    {
        if (key != null) _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Holds flushes back until the returned scope ends, then flushes once if asked to.</summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope : IDisposable
    {
        private PreferenceStore? _store;

        public BatchScope(PreferenceStore store) => _store = store;

        public void Dispose()
        {
            var s = _store;
            _store = null;
            if (s == null) return;
            s._batchDepth--;
            if (s._batchDepth == 0 && s._flushWanted) s.Flush();
        }
    }

    /// <summary>Writes every value to the disk before returning (inside a batch: when it ends).</summary>
    public void Flush()
    {
        if (_batchDepth > 0)
        {
            _flushWanted = true;
            return;
        }
        _flushWanted = false;
        if (_path == null) return;
        try
        {
            var folder = Path.GetDirectoryName(_path)!;
            Directory.CreateDirectory(folder);
            var tmp = _path + ".tmp";
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            FlushCount++;
            if (_writeFailed)
            {
                _writeFailed = false;
                Log.Info($"Preferences are being saved again to {_path}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (!_writeFailed)
            {
                _writeFailed = true;
                Log.Error($"Cannot write preferences to {_path} ({e.Message}); settings and saved games are kept only until the game closes.");
            }
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, v as string ?? "");
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        _values[p.Name] = p.Value.GetString() ?? "";
                        break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var n):
                        _values[p.Name] = n;
                        break;
                    default:
                        throw new JsonException($"the value of \"{p.Name}\" is neither text nor a whole number");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException)
        {
            _values.Clear();
            MoveAside(e.Message);
        }
    }

    private void MoveAside(string why)
    {
        var aside = _path + ".corrupt";
        try
        {
            File.Move(_path!, aside, overwrite: true);
            Log.Error($"The preferences file {_path} could not be read ({why}); it was kept as {aside} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences file {_path} could not be read ({why}) nor moved aside ({e.Message}); the game starts with default settings.");
        }
    }

    /// <summary>The per-user folder for the game's data: XDG data home on Linux, the usual places elsewhere.</summary>
    public static string DefaultFolder(string appName)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", appName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, appName.ToLowerInvariant());
    }
}
