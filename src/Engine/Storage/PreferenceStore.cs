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
/// changes in memory instead, and <see cref="CanSave"/> says why. The claim is looked at again
/// before every write, since its lock file (or the whole folder) can be deleted under a running
/// program; see <see cref="FolderClaim"/>.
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
    private const string NotThisUsersReason = "the settings file it links to cannot be written by this user";
    private const string NotAFileReason = "preferences.json is not a file";
    private const string DiskFullReason = "the disk is full";
    private const string ReadOnlyDiskReason = "the disk is read-only";
    private const string NotSavedReason = "the last save did not reach the disk";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string _tempTag = $"{Environment.ProcessId}-{Random.Shared.Next():x8}";
    private readonly HashSet<string> _failuresLogged = new(StringComparer.Ordinal);
    private readonly HashSet<string> _recoveriesLogged = new(StringComparer.Ordinal);
    private FolderClaim? _claim;
    /// <summary>Why this store never writes (fixed when it is made, or when another program took
    /// the folder), or null.</summary>
    private string? _neverSaves;
    /// <summary>Why saves do not reach the disk now (a read-only file, a full disk...), or null;
    /// it clears at the next save that gets through.</summary>
    private string? _writeFailure;
    /// <summary>The settings file as this store last read or wrote it (null: there was none), so
    /// a store that has to take the folder again can tell whether someone else saved meanwhile.</summary>
    private FileIdentity? _leftFile;
    /// <summary>Numbers read back from text that is no number, named once each.</summary>
    private readonly HashSet<string> _badNumbersLogged = new(StringComparer.Ordinal);
    private bool _retakeLogged;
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
        _neverSaves ?? (_disposed ? "the settings were closed" : _writeFailure);

    /// <summary>How many flushes reached the disk (tests read it).</summary>
    public int FlushCount { get; private set; }

    // A missing key (null) is treated as a key that holds nothing: reads give the fallback and
    // writes are dropped, so a caller's slip never takes the game down.
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        key != null && _values.TryGetValue(key, out var v)
            ? v as string ?? Convert.ToString(v, CultureInfo.InvariantCulture) ?? fallback
            : fallback;

    /// <summary>
    /// The key's whole number; a text that is one (a hand-edited "40") reads as it. A text that
    /// is no number costs its key, with one line, as a value of any other wrong kind does when the
    /// file is read (the store cannot tell a number key from a text key until it is asked).
    /// </summary>
    public int GetInt(string key, int fallback = 0)
    {
        if (key == null || !_values.TryGetValue(key, out var v)) return fallback;
        if (v is int i) return i;
        var text = v as string ?? "";
        if (int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var parsed)) return parsed;
        _values.Remove(key);
        if (_badNumbersLogged.Add(key) && _badNumbersLogged.Count <= DroppedKeysNamed)
        {
            Log.Error($"In the preferences file {_path ?? "(in memory)"}, \"{Shorten(key)}\" holds the text \"{Shorten(text)}\", not a whole number; it is ignored and takes its default.");
        }
        return fallback;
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
            if (!HoldsFolder()) return;
            var target = WriteTarget();
            if (Refusal(target) is { } refusal)
            {
                Fail(refusal.Reason, refusal.Key, refusal.Line);
                return;
            }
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
            // Looked at again at the last moment, so a program that lost the folder while the
            // file was written does not put it in place.
            if (!HoldsFolder()) return;
            File.Move(tmp, target, overwrite: true);
            tmp = null;
            _leftFile = FileIdentity.Of(_path);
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
            // One line for each kind of failure, not one for each flush: a full disk would
            // otherwise fill the log as fast as the game saves. The log names the files; the
            // reason, which the player reads, names none (a temporary file's path means nothing
            // to them and runs off a dialog).
            Fail(FailureWords(e), e.Message,
                $"Cannot write preferences to {_path} ({e.Message}); settings and saved games are kept only until the game closes.");
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
    }

    /// <summary>Notes why saves do not reach the disk now; the line is written once for each kind.</summary>
    private void Fail(string reason, string key, string line)
    {
        _writeFailure = reason;
        if (_failuresLogged.Add(key) && _failuresLogged.Count <= DistinctFailuresLogged) Log.Error(line);
    }

    /// <summary>A failed write in the player's words.</summary>
    internal static string FailureWords(Exception e)
    {
        if (e is UnauthorizedAccessException) return FolderReason;
        // errno on Linux and macOS; the Windows codes come as HRESULTs of the Win32 error.
        const int noSpace = 28, quota = 122, macQuota = 69, readOnlyDisk = 30;
        const int winDiskFull = 112, winHandleDiskFull = 39, winWriteProtect = 19;
        int code = e.HResult;
        if (OperatingSystem.IsWindows())
        {
            code &= 0xFFFF;
            if (code is winDiskFull or winHandleDiskFull) return DiskFullReason;
            if (code == winWriteProtect) return ReadOnlyDiskReason;
            return NotSavedReason;
        }
        if (code == noSpace || code == (OperatingSystem.IsMacOS() ? macQuota : quota)) return DiskFullReason;
        if (code == readOnlyDisk) return ReadOnlyDiskReason;
        return NotSavedReason;
    }

    /// <summary>
    /// Whether this store still holds the folder, asked before each write. When the lock file or
    /// the folder was deleted, renamed or replaced, the folder is made again if it has to be and
    /// the lock taken again: this store goes on saving (with one line) only if it gets the lock
    /// and the settings file is still the one it last read or wrote. If another program holds
    /// the lock now, or saved in the folder meanwhile, this store stops saving for good and
    /// never writes over that program's file.
    /// </summary>
    private bool HoldsFolder()
    {
        var claim = _claim!;
        if (claim.StillHeld()) return true;
        var folder = Path.GetDirectoryName(_path!)!;
        try
        {
            claim.Retake();
        }
        catch (IOException e) when (FolderClaim.IsHeldElsewhere(e))
        {
            StopSaving($"The lock file {claim.LockPath} was deleted or replaced while the game ran, and another copy of the game holds the data folder now; this one saves nothing more there, so as not to write over that copy's saves, and keeps its settings and saved games only until it closes.");
            return false;
        }
        var now = FileIdentity.Of(_path!);
        if (now != null && now != _leftFile)
        {
            StopSaving($"The lock file {claim.LockPath} was deleted or replaced while the game ran, and another program has saved {_path} since; this one saves nothing more there, so as not to write over those saves, and keeps its settings and saved games only until it closes.");
            return false;
        }
        // One line, the first time: a clean-up script that keeps deleting the file would
        // otherwise write one at every save.
        if (!_retakeLogged)
        {
            _retakeLogged = true;
            Log.Info($"The lock file {claim.LockPath} was deleted or replaced while the game ran; the game took the data folder {folder} again and goes on saving.");
        }
        return true;
    }

    private void StopSaving(string line)
    {
        _neverSaves = OtherCopyReason;
        Log.Error(line);
        _claim?.Release();
        _claim = null;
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

    private readonly record struct Refused(string Reason, string Key, string Line);

    /// <summary>
    /// Why a save must leave the file as it is, or null: the player made it read-only, a link
    /// leads to a file this user may not write, or the name is taken by a folder (or anything
    /// that is not a plain file), which no rename can replace.
    /// </summary>
    private Refused? Refusal(string target)
    {
        var kind = KindAt(target);
        if (kind == null) return null;
        if (kind != FileKind.Regular)
        {
            var what = kind == FileKind.Directory ? "a folder" : "not a plain file";
            return new Refused(NotAFileReason, "not-a-file",
                $"The preferences file {_path} is {what}, so nothing can be saved over it; settings and saved games are kept only until the game closes.");
        }
        if (IsReadOnlyFile(target))
        {
            return new Refused(ReadOnlyReason, "read-only",
                $"The preferences file {target} is read-only, so it is left as it is; settings and saved games are kept only until the game closes.");
        }
        // Replacing the file a link leads to needs only its folder to be writable; the file
        // itself may be another user's. Only a file this user may write is written through.
        // (preferences.json itself lives in this user's own data folder.)
        if (target != _path && PosixCalls.MayWrite(target) == false)
        {
            return new Refused(NotThisUsersReason, "not-this-users",
                $"The preferences file {_path} links to {target}, which this user may not write, so it is left as it is; settings and saved games are kept only until the game closes.");
        }
        return null;
    }

    /// <summary>What lies at the path (a link followed), or null when nothing does.</summary>
    private static FileKind? KindAt(string path)
    {
        if (PosixCalls.StatPath(path) is { } stat) return stat.Kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : null;
    }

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
            if (_writeFailure != null) return;
            if (Refusal(target) is { } refusal)
            {
                Fail(refusal.Reason, refusal.Key, refusal.Line);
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
        // A folder, a pipe or a device under the file's name is not read (a pipe would hold the
        // start up for good); the check of what can be saved says so.
        if (_path == null || KindAt(_path) != FileKind.Regular) return;
        _leftFile = FileIdentity.Of(_path);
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
    /// is still there to look at (the newest few), and the game starts with defaults. A file the
    /// same as a copy already kept is not kept twice: a damaged file behind a link stays damaged
    /// until the first save, and copying it at every start would push the older copies out.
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
                _failuresLogged.Add("read-only");
                _writeFailure = ReadOnlyReason;
                return;
            }
            bool linked = new FileInfo(_path!).LinkTarget != null;
            if (bytes != null && KeptCopyOf(folder, bytes) is { } same)
            {
                // Its bytes are kept already; a plain file goes (the copy holds all of it), the
                // link stays, so the next save still goes where the player pointed it.
                if (!linked) File.Delete(_path!);
                SetAsideCopy = same;
                Log.Error($"The preferences file {_path} could not be read ({why}); it is the same as the copy kept as {same}, and the game starts with default settings.");
                return;
            }
            var aside = NewDamagedName(folder);
            if (linked)
            {
                File.WriteAllBytes(aside, bytes ?? File.ReadAllBytes(_path!));
            }
            else
            {
                File.Move(_path!, aside);
            }
            SetAsideCopy = aside;
            PruneDamagedCopies(folder, aside);
            Log.Error($"The preferences file {_path} could not be read ({why}); it was kept as {aside} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences file {_path} could not be read ({why}) nor kept aside ({e.Message}); the game starts with default settings.");
        }
    }

    /// <summary>The set-aside copies in the folder, the one older runs made without a stamp included.</summary>
    private static List<string> DamagedCopies(string folder)
    {
        var copies = Named(folder, FileName + ".", ".corrupt").ToList();
        var unstamped = Path.Combine(folder, FileName + ".corrupt");
        if (File.Exists(unstamped)) copies.Add(unstamped);
        return copies;
    }

    private static string? KeptCopyOf(string folder, byte[] bytes)
    {
        foreach (var copy in DamagedCopies(folder))
        {
            if (new FileInfo(copy).Length != bytes.LongLength) continue;
            if (File.ReadAllBytes(copy).AsSpan().SequenceEqual(bytes)) return copy;
        }
        return null;
    }

    /// <summary>The number after the stamp (preferences.json.STAMP-NUMBER.corrupt), or 0.</summary>
    private static long CopyNumber(string copy)
    {
        var name = Path.GetFileName(copy);
        int dash = name.LastIndexOf('-');
        if (dash < 0 || !name.EndsWith(".corrupt", StringComparison.Ordinal)) return 0;
        var digits = name[(dash + 1)..^".corrupt".Length];
        // A number past any a run could reach (a name made by hand) counts as none.
        return digits.Length <= 15 && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static string NewDamagedName(string folder)
    {
        // Numbered on from the highest number of any copy kept, whatever its stamp says: the
        // stamp is the clock's word, and a clock set back (or a folder from a machine whose
        // clock ran ahead) would make a new copy look older than the ones before it.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        long last = DamagedCopies(folder).Select(CopyNumber).DefaultIfEmpty(0).Max();
        for (long n = last + 1; ; n++)
        {
            var name = Path.Combine(folder, $"{FileName}.{stamp}-{n:D3}.corrupt");
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
    }

    /// <summary>
    /// Deletes the oldest copies until the newest few are left: oldest by the order they were
    /// made in (their numbers; copies of older runs, numbered again each second, by the time they
    /// were last written), never the copy just made.
    /// </summary>
    private static void PruneDamagedCopies(string folder, string justMade)
    {
        var older = DamagedCopies(folder)
            .Where(f => f != justMade)
            .OrderBy(CopyNumber)
            .ThenBy(f => File.GetLastWriteTimeUtc(f))
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToList();
        foreach (var old in older.Take(Math.Max(0, older.Count + 1 - KeptDamagedCopies))) TryDelete(old);
    }

    /// <summary>
    /// The lock on one folder's lock file. Stores of one program share it (they are one
    /// program's saves); another program's open fails while it is held, and the system drops
    /// it when the program ends however it ends.
    ///
    /// On Linux and macOS the lock belongs to the open file, not to its name: the lock file can
    /// be deleted or replaced under a running program (it looks stale, and players and clean-up
    /// scripts delete such files), or the whole folder deleted or renamed, and the next program
    /// then makes a new lock file and takes that. So the claim is looked at again before each
    /// write: the file at the lock's path must still be the one held (same device and inode),
    /// in the folder it was taken in. On Windows the lock file is held open without sharing, so
    /// the system refuses to delete or rename it, or its folder, while the game runs; there is
    /// nothing for the check to find (and the system gives no identity to compare).
    /// </summary>
    private sealed class FolderClaim
    {
        private static readonly Dictionary<string, FolderClaim> Held = new(StringComparer.Ordinal);
        private static readonly object Gate = new();

        private readonly string _lockPath;
        private readonly string _folder;
        private FileStream _file;
        private FileIdentity? _fileId;
        private FileIdentity? _folderId;
        private int _users;

        private FolderClaim(string lockPath, FileStream file, FileIdentity? fileId)
        {
            _lockPath = lockPath;
            _folder = Path.GetDirectoryName(lockPath)!;
            _file = file;
            _fileId = fileId;
            _folderId = FileIdentity.Of(_folder);
        }

        public string LockPath => _lockPath;

        public static FolderClaim Take(string lockPath)
        {
            lock (Gate)
            {
                if (!Held.TryGetValue(lockPath, out var claim))
                {
                    var (file, id) = Lock(lockPath);
                    claim = new FolderClaim(lockPath, file, id);
                    Held[lockPath] = claim;
                }
                claim._users++;
                return claim;
            }
        }

        /// <summary>
        /// Opens and locks the file at the path. FileShare.None is an exclusive advisory lock on
        /// Unix (flock) and a sharing lock on Windows; either way another program's open of the
        /// file fails while it is held. A file deleted or replaced between the open and the
        /// lock is no claim on anything, so the lock is taken again on what the path names now.
        /// </summary>
        private static (FileStream File, FileIdentity? Id) Lock(string lockPath)
        {
            for (int attempt = 0; ; attempt++)
            {
                var file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                var id = FileIdentity.Of(file.SafeFileHandle);
                if (id == null || FileIdentity.Of(lockPath) == id) return (file, id);
                file.Dispose();
                if (attempt == 5) throw new IOException($"the lock file {lockPath} keeps being deleted or replaced");
            }
        }

        /// <summary>Whether the file at the lock's path is still the one held, in the folder it was taken in.</summary>
        public bool StillHeld()
        {
            lock (Gate) return Intact();
        }

        private bool Intact() =>
            _fileId == null || FileIdentity.Of(_lockPath) == _fileId && FileIdentity.Of(_folder) == _folderId;

        /// <summary>
        /// Takes the lock again at its path, making the folder first if it is gone. Throws an
        /// IOException that <see cref="IsHeldElsewhere"/> knows when another program holds it.
        /// </summary>
        public void Retake()
        {
            lock (Gate)
            {
                if (Intact()) return; // another store of this program took it again already
                Directory.CreateDirectory(_folder);
                var (file, id) = Lock(_lockPath);
                _file.Dispose();
                _file = file;
                _fileId = id;
                _folderId = FileIdentity.Of(_folder);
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
