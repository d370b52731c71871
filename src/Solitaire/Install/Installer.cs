using System.Security.Cryptography;
using System.Text;

namespace Solitaire.Desktop.Install;

/// <summary>
/// Puts the program where a Linux desktop finds a program its user installed, and takes it away
/// again. The folders come from the XDG base directories: the program in
/// <c>~/.local/lib/solitaire</c> with a link in <c>~/.local/bin</c>, the desktop entry in
/// <c>$XDG_DATA_HOME/applications</c>, the icon at 48, 128 and 256 pixels in the hicolor theme under
/// <c>$XDG_DATA_HOME/icons</c>, and the AppStream metadata in <c>$XDG_DATA_HOME/metainfo</c>.
/// Every file written is listed, with its checksum, in a manifest in the program's folder; the
/// uninstall removes exactly those files (while they are still what was written) and the folders
/// the install made, and nothing else. An install never writes over a file it did not write.
/// </summary>
public sealed class Installer
{
    /// <summary>The application's id: the desktop entry's, the icon's and the metadata's name.</summary>
    public const string AppId = "net.desktopsolitaire.Solitaire";

    public const string ManifestName = ".installed-files";

    private readonly TextWriter _out;

    public Installer(XdgFolders folders, TextWriter output)
    {
        Folders = folders;
        _out = output;
    }

    public XdgFolders Folders { get; }

    public string ProgramDir => Path.Combine(Folders.Home, ".local", "lib", "solitaire");

    public string BinDir => Path.Combine(Folders.Home, ".local", "bin");

    public string LinkPath => Path.Combine(BinDir, "solitaire");

    public string ManifestPath => Path.Combine(ProgramDir, ManifestName);

    public string DesktopEntryPath => Path.Combine(Folders.DataHome, "applications", AppId + ".desktop");

    public string MetainfoPath => Path.Combine(Folders.DataHome, "metainfo", AppId + ".metainfo.xml");

    public string IconPath(int size) =>
        Path.Combine(Folders.DataHome, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");

    /// <summary>Installs the program found in <paramref name="sourceDir"/> (its executable named
    /// <paramref name="executableName"/>). Returns 0, or 1 with one line said when it refuses.</summary>
    public int Install(string sourceDir, string executableName)
    {
        sourceDir = Path.GetFullPath(sourceDir);
        var exe = Path.Combine(sourceDir, executableName);
        if (!File.Exists(exe)) return Refuse($"there is no program {exe} to install");
        if (IsInside(sourceDir, ProgramDir) || IsInside(ProgramDir, sourceDir))
            return Refuse($"the program already runs from {ProgramDir}; install it from the folder it was published to");

        var previous = Manifest.Read(ManifestPath);
        var plan = new List<(string Path, byte[] Bytes, bool Executable)>();
        foreach (var file in Directory.EnumerateFiles(sourceDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sourceDir, file);
            if (relative == ManifestName) continue;
            bool isExe = relative == executableName || !OperatingSystem.IsWindows()
                && (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0;
            plan.Add((Path.Combine(ProgramDir, relative), File.ReadAllBytes(file), isExe));
        }
        var installedExe = Path.Combine(ProgramDir, executableName);
        plan.Add((DesktopEntryPath, Encoding.UTF8.GetBytes(DesktopEntry(installedExe)), false));
        foreach (int size in AppIcon.Sizes) plan.Add((IconPath(size), AppIcon.Paint(size).EncodePng(), false));
        plan.Add((MetainfoPath, Encoding.UTF8.GetBytes(Metainfo()), false));

        // Everything is checked before anything is written: a refusal leaves the disk as it was.
        foreach (var (path, _, _) in plan)
        {
            if (!IsUnderFolders(path)) return Refuse($"{path} is outside the user's folders");
            if (Path.Exists(path) && !previous.Wrote(path))
                return Refuse($"{path} is there already and was not written by an earlier install; move it away first");
        }
        if (Path.Exists(LinkPath) || IsLink(LinkPath))
        {
            if (!previous.Wrote(LinkPath) || !IsLinkTo(LinkPath, installedExe))
                return Refuse($"{LinkPath} is there already and was not made by an earlier install; move it away first");
        }

        var manifest = new Manifest();
        foreach (var dir in previous.Dirs) manifest.Dirs.Add(dir);
        // An earlier install's files that this one does not write again go, so a reinstall leaves
        // only what this one lists.
        var now = new HashSet<string>(plan.Select(p => p.Path), StringComparer.Ordinal) { LinkPath };
        foreach (var (old, _) in previous.Files)
        {
            if (!now.Contains(old)) RemoveIfOurs(old, previous);
        }

        foreach (var (path, bytes, executable) in plan)
        {
            MakeFolders(Path.GetDirectoryName(path)!, manifest);
            WriteFile(path, bytes, executable);
            manifest.Files[path] = Manifest.Hash(bytes);
        }
        MakeFolders(BinDir, manifest);
        if (IsLink(LinkPath)) File.Delete(LinkPath);
        File.CreateSymbolicLink(LinkPath, installedExe);
        manifest.Files[LinkPath] = Manifest.LinkMark + installedExe;
        manifest.Write(ManifestPath);

        _out.WriteLine($"Installed Solitaire in {ProgramDir}");
        _out.WriteLine($"  start it from the desktop's menu, or as {LinkPath}");
        _out.WriteLine($"  desktop entry {DesktopEntryPath}");
        _out.WriteLine($"  icons in {Path.Combine(Folders.DataHome, "icons", "hicolor")}; metadata {MetainfoPath}");
        _out.WriteLine("  remove it with: solitaire --uninstall");
        return 0;
    }

    /// <summary>Removes what the install wrote, by its manifest; files changed since are kept and named.</summary>
    public int Uninstall()
    {
        if (!File.Exists(ManifestPath)) return Refuse($"nothing to remove: no install was found in {ProgramDir}");
        var manifest = Manifest.Read(ManifestPath);
        int kept = 0;
        foreach (var (path, _) in manifest.Files)
        {
            if (!IsUnderFolders(path)) continue;
            if (!RemoveIfOurs(path, manifest))
            {
                kept++;
                _out.WriteLine($"  kept {path}: it was changed after the install");
            }
        }
        File.Delete(ManifestPath);
        // Folders the install made, deepest first, while they are empty.
        foreach (var dir in manifest.Dirs.OrderByDescending(d => d.Length))
        {
            if (IsUnderFolders(dir) && Directory.Exists(dir) && !IsLink(dir) && !Directory.EnumerateFileSystemEntries(dir).Any())
                Directory.Delete(dir);
        }
        _out.WriteLine(kept == 0 ? "Removed Solitaire." : $"Removed Solitaire; {kept} changed file(s) kept.");
        return 0;
    }

    /// <summary>The desktop entry, its Exec quoted by the entry's own rules.</summary>
    public static string DesktopEntry(string executable) =>
        "[Desktop Entry]\n"
        + "Type=Application\n"
        + "Name=Solitaire\n"
        + "GenericName=Card game\n"
        + "Comment=Klondike patience: build the four foundations up from the aces\n"
        + $"Exec={QuoteExec(executable)}\n"
        + $"TryExec={executable}\n"
        + $"Icon={AppId}\n"
        + "Terminal=false\n"
        + "Categories=Game;CardGame;\n"
        + "Keywords=klondike;patience;cards;\n"
        + "StartupNotify=true\n";

    /// <summary>An argument of Exec: in double quotes when it holds a character the entry's rules
    /// reserve, with ", `, $ and \ escaped by a backslash (and the backslash doubled once more by
    /// the string escaping of the entry's values).</summary>
    public static string QuoteExec(string arg)
    {
        const string reserved = " \t\n\"'\\><~|&;$*?#()`";
        if (arg.IndexOfAny(reserved.ToCharArray()) < 0) return arg;
        var b = new StringBuilder("\"");
        foreach (char c in arg)
        {
            if (c is '"' or '`' or '$') b.Append('\\').Append(c);
            else if (c == '\\') b.Append("\\\\\\\\");
            else b.Append(c);
        }
        return b.Append('"').ToString();
    }

    public static string Metainfo() =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n"
        + "<component type=\"desktop-application\">\n"
        + $"  <id>{AppId}</id>\n"
        + "  <metadata_license>CC0-1.0</metadata_license>\n"
        + "  <project_license>LicenseRef-proprietary</project_license>\n"
        + "  <name>Solitaire</name>\n"
        + "  <summary>Klondike patience for the desktop</summary>\n"
        + "  <description>\n"
        + "    <p>Deal seven tableau piles and build the four foundations up by suit from the ace to the king.\n"
        + "    Play with the mouse or the keyboard, draw one card or three, take moves back, and let the solver\n"
        + "    tell you when a table can no longer be won.</p>\n"
        + "  </description>\n"
        + $"  <launchable type=\"desktop-id\">{AppId}.desktop</launchable>\n"
        + "  <categories>\n"
        + "    <category>Game</category>\n"
        + "    <category>CardGame</category>\n"
        + "  </categories>\n"
        + "  <content_rating type=\"oars-1.1\" />\n"
        + "</component>\n";

    private int Refuse(string why)
    {
        _out.WriteLine("Solitaire: " + why + ".");
        return CommandLine.EnvironmentExitCode;
    }

    private bool IsUnderFolders(string path) =>
        IsInside(path, Folders.Home) || IsInside(path, Folders.DataHome);

    private static bool IsInside(string path, string folder)
    {
        var full = Path.GetFullPath(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool IsLinkTo(string link, string target) => new FileInfo(link).LinkTarget == target;

    /// <summary>Makes the folders down to <paramref name="dir"/>, noting each one it made.</summary>
    private static void MakeFolders(string dir, Manifest manifest)
    {
        var missing = new Stack<string>();
        for (var d = dir; !string.IsNullOrEmpty(d) && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
        while (missing.Count > 0)
        {
            var d = missing.Pop();
            Directory.CreateDirectory(d);
            if (!manifest.Dirs.Contains(d)) manifest.Dirs.Add(d);
        }
    }

    private static void WriteFile(string path, byte[] bytes, bool executable)
    {
        // Never through a link: the install writes its own files, not wherever a link points.
        if (IsLink(path)) File.Delete(path);
        var temp = path + ".installing";
        File.WriteAllBytes(temp, bytes);
        if (!OperatingSystem.IsWindows())
        {
            var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            if (executable) mode |= UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            File.SetUnixFileMode(temp, mode);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes a file or link the manifest lists while it is still what was written.</summary>
    private static bool RemoveIfOurs(string path, Manifest manifest)
    {
        if (!manifest.Files.TryGetValue(path, out var mark)) return false;
        if (mark.StartsWith(Manifest.LinkMark, StringComparison.Ordinal))
        {
            if (!IsLink(path)) return !Path.Exists(path);
            if (!IsLinkTo(path, mark[Manifest.LinkMark.Length..])) return false;
            File.Delete(path);
            return true;
        }
        if (!File.Exists(path)) return true;
        if (IsLink(path) || Manifest.Hash(File.ReadAllBytes(path)) != mark) return false;
        File.Delete(path);
        return true;
    }
}

/// <summary>What an install wrote: each file with its checksum (a link with its target), and the
/// folders it made. One entry a line, its fields apart by tabs: "file", the checksum (or "link:" and
/// the link's target) and the path; "dir" and the path.</summary>
public sealed class Manifest
{
    public const string LinkMark = "link:";

    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public List<string> Dirs { get; } = new();

    public bool Wrote(string path) => Files.ContainsKey(path) && FileIsAsWritten(path);

    private bool FileIsAsWritten(string path)
    {
        var mark = Files[path];
        if (mark.StartsWith(LinkMark, StringComparison.Ordinal)) return true;
        return File.Exists(path) && Hash(File.ReadAllBytes(path)) == mark;
    }

    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static Manifest Read(string path)
    {
        var m = new Manifest();
        if (!File.Exists(path)) return m;
        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Split('\t');
            if (parts.Length == 3 && parts[0] == "file") m.Files[parts[2]] = parts[1];
            else if (parts.Length == 2 && parts[0] == "dir") m.Dirs.Add(parts[1]);
        }
        return m;
    }

    public void Write(string path)
    {
        var b = new StringBuilder();
        foreach (var (file, mark) in Files) b.Append("file\t").Append(mark).Append('\t').Append(file).Append('\n');
        foreach (var dir in Dirs) b.Append("dir\t").Append(dir).Append('\n');
        File.WriteAllText(path, b.ToString());
    }
}

/// <summary>The user's folders by the XDG base directories: the home folder, and the data home
/// (<c>$XDG_DATA_HOME</c> when it is an absolute path, as the rules ask, else <c>~/.local/share</c>).</summary>
public sealed record XdgFolders(string Home, string DataHome)
{
    /// <summary>The folders from an environment; null with the reason when there is no usable home.</summary>
    public static XdgFolders? From(Func<string, string?> env, out string? why)
    {
        why = null;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) || Path.GetFullPath(home) == "/")
        {
            why = "HOME does not name a home folder";
            return null;
        }
        home = Path.TrimEndingDirectorySeparator(Path.GetFullPath(home));
        var data = env("XDG_DATA_HOME");
        data = !string.IsNullOrEmpty(data) && Path.IsPathFullyQualified(data)
            ? Path.TrimEndingDirectorySeparator(Path.GetFullPath(data))
            : Path.Combine(home, ".local", "share");
        return new XdgFolders(home, data);
    }
}
