using System.Diagnostics;
using Solitaire.Desktop.Install;

namespace Solitaire.Tests;

/// <summary>
/// The install and uninstall into a temporary home: the program, its link, a desktop entry that
/// the desktop's own validator accepts, the icon at each size, AppStream metadata that its
/// validator accepts, and an uninstall that leaves the home as it found it. A home whose name
/// holds a space makes the entry's Exec quoting count.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class InstallTests : IDisposable
{
    /// <summary>
    /// Made by the field initializer, so it exists before the constructor body fills it; Dispose
    /// removes it after each case.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("solitaire-install-").FullName;

    private string Home => Path.Combine(_root, "home of a player");

    /// <summary>
    /// Beside the home and not inside it, so the source files never show up in a Tree snapshot.
    /// </summary>
    private string Published => Path.Combine(_root, "publish");

    public InstallTests()
    {
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Published);
        File.WriteAllText(Path.Combine(Published, "Solitaire"), "#!/bin/sh\necho the game\n");
        // The bits are 0755 (rwxr-xr-x): the install test looks for the owner's execute bit on the
        // installed copy.
        File.SetUnixFileMode(Path.Combine(Published, "Solitaire"), (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(Published, "libSDL3.so"), "a library");
    }

    public void Dispose()
    {
        // A failed delete of the temporary folder raising IOException must not turn a passed test
        // into a failure; other exceptions still come through.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The lookup answers for HOME and XDG_DATA_HOME and gives null for other names, so the
    /// settings of whoever runs the tests cannot steer the install. With dataHome left out, data
    /// goes under .local/share in the home.
    /// </summary>
    private Installer NewInstaller(StringWriter output, string? dataHome = null) =>
        new(XdgFolders.From(n => n switch { "HOME" => Home, "XDG_DATA_HOME" => dataHome, _ => null }, out _)!, output);

    /// <summary>Every file, link and folder under the home, with each file's bytes.</summary>
    private Dictionary<string, string> Tree()
    {
        var tree = new Dictionary<string, string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(Home, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(entry);
            // The link test comes first because Directory.Exists and ReadAllText follow links: a
            // link would otherwise be recorded as whatever it points to, and a changed target path
            // could go unseen.
            tree[Path.GetRelativePath(Home, entry)] = info.LinkTarget != null ? "-> " + info.LinkTarget
                : Directory.Exists(entry) ? "dir" : File.ReadAllText(entry);
        }
        return tree;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error. Arguments go through ArgumentList, so a path with spaces stays one argument
    /// without quoting.
    /// </summary>
    private static (int Code, string Output) Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text);
    }

    private static (int Width, int Height) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, b[..4]);
        // PNG numbers are big-endian, so bytes 0, 0, 1, 0 read as 256. The width starts at 16,
        // after the 8-byte signature and the header chunk's 4-byte length and 4-byte type; the
        // height follows at 20.
        int Read(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (Read(16), Read(20));
    }

    [Fact]
    public void Install_writes_a_valid_entry_icons_and_metadata_and_uninstall_leaves_the_home_as_it_was()
    {
        // The home is still empty here, so the last comparison also demands that the folders made
        // by the install are gone.
        var before = Tree();
        var output = new StringWriter();
        var installer = NewInstaller(output);
        Assert.Equal(0, installer.Install(Published, "Solitaire"));

        var exe = Path.Combine(Home, ".local", "lib", "solitaire", "Solitaire");
        Assert.Equal("a library", File.ReadAllText(Path.Combine(Home, ".local", "lib", "solitaire", "libSDL3.so")));
        Assert.True((File.GetUnixFileMode(exe) & UnixFileMode.UserExecute) != 0);
        Assert.Equal(exe, new FileInfo(Path.Combine(Home, ".local", "bin", "solitaire")).LinkTarget);

        var entry = installer.DesktopEntryPath;
        Assert.Equal(Path.Combine(Home, ".local", "share", "applications", Installer.AppId + ".desktop"), entry);
        // Compared as a whole line: the quotes must be there because the path to the program holds
        // spaces.
        Assert.Contains($"Exec=\"{exe}\"", File.ReadAllLines(entry));
        Assert.Contains($"Icon={Installer.AppId}", File.ReadAllLines(entry));
        foreach (int size in new[] { 48, 128, 256 })
            Assert.Equal((size, size), PngSize(Path.Combine(Home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", Installer.AppId + ".png")));

        // Installing again over its own files is allowed and changes nothing but what it rewrites.
        Assert.Equal(0, NewInstaller(new StringWriter()).Install(Published, "Solitaire"));

        // A new Installer does the removal, so it cannot lean on anything the installing object
        // kept in its fields.
        Assert.Equal(0, NewInstaller(new StringWriter()).Uninstall());
        Assert.Equal(before, Tree());
    }

    [ToolsFact(false, "desktop-file-validate", "desktop-file-utils", "appstreamcli", "appstream")]
    public void The_desktop_entry_and_the_metadata_pass_the_desktops_own_validators()
    {
        var installer = NewInstaller(new StringWriter());
        Assert.Equal(0, installer.Install(Published, "Solitaire"));
        var (code, said) = Tool("desktop-file-validate", installer.DesktopEntryPath);
        // Exit code 0 is not enough here: the validator must also print nothing, so a mere warning
        // fails the test.
        Assert.True(code == 0 && said.Trim().Length == 0, said);
        (code, said) = Tool("appstreamcli", "validate", "--no-net", installer.MetainfoPath);
        Assert.True(code == 0, said);
    }

    /// <summary>
    /// Each name picks a path in the test's switch; "program file" has no arm of its own and falls
    /// to the default.
    /// </summary>
    public static TheoryData<string> Foreign => new() { "desktop entry", "icon", "link", "program file", "icon is a link" };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Install_refuses_to_write_over_a_file_it_did_not_write_and_writes_nothing(string what)
    {
        var installer = NewInstaller(new StringWriter());
        var elsewhere = Path.Combine(_root, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the game's");
        string path = what switch
        {
            "desktop entry" => installer.DesktopEntryPath,
            "icon" or "icon is a link" => installer.IconPath(128),
            "link" => installer.LinkPath,
            _ => Path.Combine(installer.ProgramDir, "libSDL3.so"),
        };
        // Nothing has been installed yet, so the folder that will hold the planted file has to be
        // made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (what == "icon is a link") File.CreateSymbolicLink(path, elsewhere);
        else File.WriteAllText(path, "the player's own");
        // Taken after the foreign file is planted, so equality later means that file is untouched
        // and not even an empty folder was added.
        var before = Tree();

        var output = new StringWriter();
        Assert.Equal(1, NewInstaller(output).Install(Published, "Solitaire"));
        Assert.Contains(path, output.ToString());
        Assert.Equal(before, Tree());
        // This file lies outside the home, where Tree does not look. Writing through the planted
        // link would change it while the link itself still looked the same.
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
    }

    /// <summary>
    /// The edited entry stays with the folders leading to it. A second uninstall then returns 1
    /// although that entry is still there, so a kept file no longer counts as installed.
    /// </summary>
    [Fact]
    public void Uninstall_keeps_a_file_changed_since_the_install_and_removes_everything_else()
    {
        Assert.Equal(0, NewInstaller(new StringWriter()).Install(Published, "Solitaire"));
        var installer = NewInstaller(new StringWriter());
        File.AppendAllText(installer.DesktopEntryPath, "X-Mine=yes\n");
        var output = new StringWriter();
        Assert.Equal(0, NewInstaller(output).Uninstall());
        Assert.Contains("kept " + installer.DesktopEntryPath, output.ToString());
        Assert.Equal(new[] { ".local", ".local/share", ".local/share/applications", ".local/share/applications/" + Installer.AppId + ".desktop" },
            Tree().Keys.Order());
        // With nothing installed there is nothing to remove, and it says so.
        Assert.Equal(1, NewInstaller(new StringWriter()).Uninstall());
    }

    /// <summary>
    /// Each row is HOME, XDG_DATA_HOME and the expected data folder; a null expectation means that
    /// no folders can be had.
    /// </summary>
    public static TheoryData<string?, string?, string?> Environments => new()
    {
        // An absolute XDG_DATA_HOME is followed; a relative one is ignored, as the rules ask.
        { "/home/ann", "/data/ann", "/data/ann" },
        { "/home/ann", "share", "/home/ann/.local/share" },
        { "/home/ann", "", "/home/ann/.local/share" },
        { "/home/ann/", null, "/home/ann/.local/share" },
        // No home folder to install into.
        { null, null, null },
        { "home/ann", null, null },
        { "/", null, null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_folders_come_from_HOME_and_an_absolute_XDG_DATA_HOME(string? home, string? dataHome, string? expected)
    {
        var folders = XdgFolders.From(n => n == "HOME" ? home : n == "XDG_DATA_HOME" ? dataHome : null, out var why);
        Assert.Equal(expected, folders?.DataHome);
        // A reason is given exactly when there are no folders: never both, never neither.
        Assert.Equal(expected == null, why != null);
    }

    [NativeExecutableFact]
    public void The_published_executable_installs_itself_and_its_link_uninstalls_it()
    {
        var exe = Path.GetFullPath(Environment.GetEnvironmentVariable(NativeExecutableFactAttribute.Variable)!);
        (int, string) Run(string program, string arg)
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(arg);
            // The child inherits the real environment, so HOME is redirected and XDG_DATA_HOME
            // removed; otherwise the install could land in the data folder of the person running
            // the tests.
            psi.Environment["HOME"] = Home;
            psi.Environment.Remove("XDG_DATA_HOME");
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, text);
        }
        var (code, said) = Run(exe, "--install");
        Assert.True(code == 0, said);
        var entry = Path.Combine(Home, ".local", "share", "applications", Installer.AppId + ".desktop");
        // The validator is optional here: without it on the path the rest of the test still runs.
        if (ToolsFactAttribute.OnPath("desktop-file-validate")) Assert.Equal(0, Tool("desktop-file-validate", entry).Code);
        (code, said) = Run(Path.Combine(Home, ".local", "bin", "solitaire"), "--uninstall");
        Assert.True(code == 0, said);
        // Started through its own link, the program has to remove that link, its own file and the
        // .local folders, leaving the home empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Home));
    }
}
