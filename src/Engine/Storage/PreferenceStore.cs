using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Text and integer values by key, kept in one file, preferences.json (a JSON object of key to
/// string or integer). A flush is atomic and durable: the whole store is written to a temporary
/// file of this program's own, flushed to the disk, and renamed over the old file, so a crash at
/// any moment leaves either the old file or the new one. A batch holds flushes back until it
/// ends, so several values reach the disk together.
///
/// A store opened on a folder claims it for the program's life (an advisory lock the system
/// drops when the program dies). Each flush writes the whole store, so a second program on the
/// same folder would silently undo the first one's saves: it reads what is there and keeps its
/// changes in memory instead, and <see cref="CanSave"/> says why.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";

    /// <summary>The file whose lock says which program owns the folder.</summary>
    public const string LockFileName = "preferences.lock";

    /// <summary>How many set-aside copies of damaged files are kept; older ones are deleted.</summary>
    public const int KeptDamagedCopies = 5;

    /// <summary>
    /// A text value longer than this (in bytes of the file) is dropped when the file is read:
    /// nothing the game keeps comes near it, and keeping it would rewrite it on every save.
    /// </summary>
    public const int MaxValueBytes = 1 << 20;

    /// <summary>A file larger than this is not read at all but set aside.</summary>
    public const long MaxFileBytes = 128L << 20;

    private const int DroppedKeysNamed = 8;
    private const int DistinctFailuresLogged = 8;

    private const string OtherCopyReason = "another copy of the game is using the data folder";
    private const string FolderReason = "the data folder cannot be written";
    private const string ReadOnlyReason = "the settings file is read-only";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string _tempTag = $"{Environment.ProcessId}-{Random.Shared.Next():x8}";
    private readonly HashSet<string> _failuresLogged = new(StringComparer.Ordinal);
    private readonly HashSet<string> _recoveriesLogged = new(StringComparer.Ordinal);
    private FolderClaim? _claim;
    /// <summary>Why this store never writes (fixed when it is made), or null.</summary>
    private string? _neverSaves;
    private bool _readOnlyFile;
    private string? _writeFailure;
    private bool _disposed;
    private int _batchDepth;
    private bool _flushWanted;

    private PreferenceStore(string? path, string? neverSaves)
    {
        _path = path;
        _neverSaves = neverSaves;
    }

    /// <summary>A store that lives in memory only (tests); it answers that it can save.</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>
    /// A store in memory for a program that has no folder to save in; <see cref="CanSave"/> is
    /// false and <see cref="CannotSaveReason"/> gives <paramref name="reason"/>.
    /// </summary>
    public static PreferenceStore Unsaved(string reason) =>
        new(null, string.IsNullOrWhiteSpace(reason) ? "there is no data folder" : reason);

    /// <summary>
    /// A store backed by preferences.json in the folder, which is made when needed and claimed
    /// for as long as the store lives. When another program holds the folder, or it cannot be
    /// written, the store reads what is there, says so in one log line, and never writes.
    /// </summary>
    public static PreferenceStore Open(string folder)
    {
        var store = new PreferenceStore(Path.Combine(folder, FileName), null);
        store.Claim(folder);
        store.Load();
        if (store._claim != null) store.CheckWritable();
        return store;
    }

    /// <summary>
    /// The values in the folder's file as they are now, without claiming the folder: it never
    /// writes, and a damaged file is left where it is (tools and tests look with it).
    /// </summary>
    public static PreferenceStore Peek(string folder)
    {
        var store = new PreferenceStore(Path.Combine(folder, FileName), "the settings were opened only to be read");
        store.Load(quiet: true);
        return store;
    }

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
    public bool CanSave => CannotSaveReason == null;

    /// <summary>Why <see cref="CanSave"/> is false, in a few words a player can read; null when it is true.</summary>
    public string? CannotSaveReason =>
        _neverSaves ?? (_disposed ? "the settings were closed" : _readOnlyFile ? ReadOnlyReason : _writeFailure);

    /// <summary>How many flushes reached the disk (tests read it).</summary>
    public int FlushCount { get; private set; }

    // A missing key (null) is treated as a key that holds nothing: reads give the fallback and
    // writes are dropped, so a caller's slip never takes the game down.
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        key != null && _values.TryGetValue(key, out var v)
            ? v as string ?? Convert.ToString(v, CultureInfo.InvariantCulture) ?? fallback
            : fallback;

    /// <summary>The key's whole number; a text that is one (a hand-edited "40") reads as it.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        if (key == null || !_values.TryGetValue(key, out var v)) return fallback;
        if (v is int i) return i;
        return v is string s && int.TryParse(s, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var parsed) ? parsed : fallback;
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

    /// <summary>Lets the folder go (the program's own store is never closed: the system lets it go at exit).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _claim?.Release();
        _claim = null;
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
        if (_path == null || _claim == null || _neverSaves != null || _disposed) return;

        string? tmp = null;
        try
        {
            var target = WriteTarget();
            if (IsReadOnlyFile(target))
            {
                if (!_readOnlyFile)
                {
                    _readOnlyFile = true;
                    Log.Error($"The preferences file {target} is read-only, so it is left as it is; settings and saved games are kept only until the game closes.");
                }
                return;
            }
            _readOnlyFile = false;
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            tmp = TempPath(target);
            var bytes = Serialize();
            // The name is this store's own, so a leftover of ours is safe to write over.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
            tmp = null;
            FlushCount++;
            if (_writeFailure != null)
            {
                if (_recoveriesLogged.Add(_writeFailure) && _recoveriesLogged.Count <= DistinctFailuresLogged)
                {
                    Log.Info($"Preferences are being saved again to {target}.");
                }
                _writeFailure = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            _writeFailure = $"the last save did not reach the disk ({e.Message})";
            // One line for each kind of failure, not one for each flush: a full disk would
            // otherwise fill the log as fast as the game saves.
            if (_failuresLogged.Add(e.Message) && _failuresLogged.Count <= DistinctFailuresLogged)
            {
                Log.Error($"Cannot write preferences to {_path} ({e.Message}); settings and saved games are kept only until the game closes.");
            }
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
    }

    /// <summary>The file a save replaces: preferences.json, or what it links to, so a link made on
    /// purpose keeps getting the saves (the rename happens in the target's own folder).</summary>
    private string WriteTarget()
    {
        var path = _path!;
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
        return final?.FullName ?? path;
    }

    private string TempPath(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $"{Path.GetFileName(target)}.{_tempTag}.tmp");

    private static bool IsReadOnlyFile(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsWindows()) return (File.GetAttributes(file) & FileAttributes.ReadOnly) != 0;
        // The write bits are the player's word, even to a program that could write anyway.
        const UnixFileMode anyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        return (File.GetUnixFileMode(file) & anyWrite) == 0;
    }

    /// <summary>Takes the folder's lock, or notes why this store will never write.</summary>
    private void Claim(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            _claim = FolderClaim.Take(Path.GetFullPath(Path.Combine(folder, LockFileName)));
        }
        catch (IOException e) when (FolderClaim.IsHeldElsewhere(e))
        {
            _neverSaves = OtherCopyReason;
            Log.Error($"Another copy of the game is using the data folder {folder}; this one keeps its settings and saved games only until it closes.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            _neverSaves = FolderReason;
            Log.Error($"The data folder {folder} cannot be written ({e.Message}); settings and saved games are kept only until the game closes.");
        }
    }

    /// <summary>Finds out at the start what would stop every save, so the game can say so before
    /// the player loses anything; clears temporary files a killed run left behind.</summary>
    private void CheckWritable()
    {
        try
        {
            var target = WriteTarget();
            var folder = Path.GetDirectoryName(target)!;
            RemoveStaleTemps(folder, Path.GetFileName(target));
            if (Path.GetFileName(target) != FileName) RemoveStaleTemps(Path.GetDirectoryName(_path!)!, FileName);
            if (_readOnlyFile || IsReadOnlyFile(target))
            {
                if (!_readOnlyFile) Log.Error($"The preferences file {target} is read-only, so it is left as it is; settings and saved games are kept only until the game closes.");
                _readOnlyFile = true;
                return;
            }
            var probe = TempPath(target);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            _neverSaves = FolderReason;
            Log.Error($"The data folder of {_path} cannot be written ({e.Message}); settings and saved games are kept only until the game closes.");
        }
    }

    private static void RemoveStaleTemps(string folder, string name)
    {
        if (!Directory.Exists(folder)) return;
        var unstamped = Path.Combine(folder, name + ".tmp");
        if (File.Exists(unstamped)) TryDelete(unstamped);
        foreach (var file in Named(folder, name + ".", ".tmp"))
        {
            // Another program saving a linked file into the same folder keeps its own.
            var tag = Path.GetFileName(file)[(name.Length + 1)..];
            var dash = tag.IndexOf('-');
            if (dash > 0 && int.TryParse(tag[..dash], out var pid) && pid != Environment.ProcessId && IsRunning(pid)) continue;
            TryDelete(file);
        }
    }

    /// <summary>Files named PREFIX something SUFFIX (something not empty), matched by hand: the
    /// system's wildcards treat dots in their own ways.</summary>
    private static IEnumerable<string> Named(string folder, string prefix, string suffix) =>
        Directory.EnumerateFiles(folder).Where(f =>
        {
            var n = Path.GetFileName(f);
            return n.Length > prefix.Length + suffix.Length && n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(suffix, StringComparison.Ordinal);
        }).ToList();

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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

    private void Load(bool quiet = false)
    {
        if (_path == null || !File.Exists(_path)) return;
        byte[] bytes;
        try
        {
            var length = new FileInfo(_path).Length;
            if (length > MaxFileBytes)
            {
                Damaged(null, $"it is {length} bytes long", quiet);
                return;
            }
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable at all (a folder under that name, no permission): there is nothing to
            // keep aside, and moving it would only hide it from the player.
            if (!quiet) Log.Error($"The preferences file {_path} could not be read ({e.Message}); the game starts with default settings.");
            return;
        }

        var dropped = new List<(string Key, string Why)>();
        Dictionary<string, object> read;
        try
        {
            read = Parse(bytes, dropped);
        }
        catch (JsonException e)
        {
            Damaged(bytes, e.Message, quiet);
            return;
        }

        foreach (var (k, v) in read) _values[k] = v;
        if (quiet) return;
        foreach (var (key, why) in dropped.Take(DroppedKeysNamed))
        {
            Log.Error($"In the preferences file {_path}, \"{Shorten(key)}\" {why}; it is ignored and takes its default.");
        }
        if (dropped.Count > DroppedKeysNamed)
        {
            Log.Error($"In the preferences file {_path}, {dropped.Count - DroppedKeysNamed} more values of the wrong kind are ignored.");
        }
    }

    /// <summary>
    /// The file's keys one by one. A value of a kind the store does not keep costs only its own
    /// key; only a file that is not a JSON object at all throws.
    /// </summary>
    private static Dictionary<string, object> Parse(byte[] bytes, List<(string Key, string Why)> dropped)
    {
        // Invalid UTF-8 reads as replacement characters, as a text editor would show it.
        var text = Encoding.UTF8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var utf8 = Encoding.UTF8.GetBytes(text);

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // No depth limit: the reader keeps one bit per level and skips without recursion, so a
        // deeply nested value costs its key, not the file.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the top level is not an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = TextOf(ref reader);
            reader.Read();
            if (name == null || name.Length > MaxValueBytes)
            {
                reader.Skip();
                dropped.Add((name == null ? "(a name that is not valid text)" : name, "is not a name the game could have written"));
                continue;
            }
            switch (reader.TokenType)
            {
                case JsonTokenType.String when reader.ValueSpan.Length > MaxValueBytes:
                    dropped.Add((name, $"holds a text of {reader.ValueSpan.Length} bytes, far more than any setting"));
                    values.Remove(name);
                    break;
                case JsonTokenType.String when TextOf(ref reader) is { } value:
                    values[name] = value;
                    break;
                case JsonTokenType.String:
                    dropped.Add((name, "holds a text that is not valid (a broken escape)"));
                    values.Remove(name);
                    break;
                case JsonTokenType.Number when reader.TryGetInt32(out var n):
                    values[name] = n;
                    break;
                case JsonTokenType.Number:
                    dropped.Add((name, $"holds {Shorten(Encoding.UTF8.GetString(reader.ValueSpan[..Math.Min(reader.ValueSpan.Length, 64)]))}, not a whole number of 32 bits"));
                    values.Remove(name);
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    reader.Skip();
                    dropped.Add((name, "holds a list or an object, not a text or a number"));
                    values.Remove(name);
                    break;
                default:
                    dropped.Add((name, $"holds {reader.TokenType.ToString().ToLowerInvariant()}, not a text or a number"));
                    values.Remove(name);
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file ends before its last value");
        // Anything after the object (besides white space) makes the reader throw here.
        if (reader.Read()) throw new JsonException("there is more after the end of the object");
        return values;
    }

    /// <summary>The token's text, or null when it cannot be turned into text (a lone surrogate escape).</summary>
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString() ?? ""; }
        catch (InvalidOperationException) { return null; }
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";

    /// <summary>
    /// A file that cannot be parsed: kept aside under a name of its own, so each damaged file
    /// is still there to look at (the newest few), and the game starts with defaults.
    /// </summary>
    private void Damaged(byte[]? bytes, string why, bool quiet)
    {
        if (quiet) return;
        if (_claim == null)
        {
            Log.Error($"The preferences file {_path} could not be read ({why}); it is left as it is and the game starts with default settings.");
            return;
        }
        var folder = Path.GetDirectoryName(_path!)!;
        try
        {
            if (IsReadOnlyFile(WriteTarget()))
            {
                // The player has said this file is not to be changed: it stays, and so does the
                // rule that nothing is saved over it.
                Log.Error($"The preferences file {_path} could not be read ({why}); it is read-only, so it is left as it is and the game starts with default settings.");
                _readOnlyFile = true;
                return;
            }
            var aside = NewDamagedName(folder);
            if (new FileInfo(_path!).LinkTarget != null)
            {
                // The link stays, so the next save still goes where the player pointed it.
                File.WriteAllBytes(aside, bytes ?? File.ReadAllBytes(_path!));
            }
            else
            {
                File.Move(_path!, aside);
            }
            SetAsideCopy = aside;
            PruneDamagedCopies(folder);
            Log.Error($"The preferences file {_path} could not be read ({why}); it was kept as {aside} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences file {_path} could not be read ({why}) nor kept aside ({e.Message}); the game starts with default settings.");
        }
    }

    private static string NewDamagedName(string folder)
    {
        // Numbered on from the last copy of the same second, so a newer copy always sorts after
        // the older ones, even after the oldest were deleted.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var prefix = $"{FileName}.{stamp}-";
        int last = Named(folder, prefix, ".corrupt")
            .Select(f => int.TryParse(Path.GetFileName(f)[prefix.Length..^".corrupt".Length], NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 0)
            .DefaultIfEmpty(0).Max();
        for (int n = last + 1; ; n++)
        {
            var name = Path.Combine(folder, $"{prefix}{n:D3}.corrupt");
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
    }

    private static void PruneDamagedCopies(string folder)
    {
        // The stamped names sort oldest first; the one older runs made has no stamp.
        var copies = Named(folder, FileName + ".", ".corrupt").OrderBy(f => f, StringComparer.Ordinal).ToList();
        var unstamped = Path.Combine(folder, FileName + ".corrupt");
        if (File.Exists(unstamped)) copies.Insert(0, unstamped);
        foreach (var old in copies.Take(Math.Max(0, copies.Count - KeptDamagedCopies))) TryDelete(old);
    }

    /// <summary>
    /// The lock on one folder's lock file. Stores of one program share it (they are one
    /// program's saves); another program's open fails while it is held, and the system drops
    /// it when the program ends however it ends.
    /// </summary>
    private sealed class FolderClaim
    {
        private static readonly Dictionary<string, FolderClaim> Held = new(StringComparer.Ordinal);
        private static readonly object Gate = new();

        private readonly string _lockPath;
        private readonly FileStream _file;
        private int _users;

        private FolderClaim(string lockPath, FileStream file)
        {
            _lockPath = lockPath;
            _file = file;
        }

        public static FolderClaim Take(string lockPath)
        {
            lock (Gate)
            {
                if (!Held.TryGetValue(lockPath, out var claim))
                {
                    // FileShare.None is an exclusive advisory lock on Unix (flock) and a sharing
                    // lock on Windows; either way a second program's open of the file fails.
                    var file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    claim = new FolderClaim(lockPath, file);
                    Held[lockPath] = claim;
                }
                claim._users++;
                return claim;
            }
        }

        public void Release()
        {
            lock (Gate)
            {
                if (--_users > 0) return;
                Held.Remove(_lockPath);
                _file.Dispose();
            }
        }

        /// <summary>Whether the open failed because someone else holds the lock (rather than
        /// because the folder cannot be written).</summary>
        public static bool IsHeldElsewhere(IOException e)
        {
            const int sharingViolation = 32, lockViolation = 33;
            int code = e.HResult & 0xFFFF;
            return code is sharingViolation or lockViolation || e.GetType() == typeof(IOException) && e.Message.Contains("being used by another process", StringComparison.Ordinal);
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
