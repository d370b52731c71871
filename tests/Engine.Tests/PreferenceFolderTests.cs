/*
 * Drives PreferenceStore against a temporary folder on disk. Tests open a store, set values and
 * call Flush, then check the disk through PreferenceStore.Peek or File, because the store's own
 * getters also show changes that were not saved. Where another program is needed, ChildProcess
 * runs one on the same folder, and its first line of output says whether it may save. LogCapture
 * collects log lines so that repeated messages can be counted.
 */
using System.Text;
using Tests.Shared;

namespace Engine.Tests;

/// <summary>The data folder as the system hands it over: shared with another program, linked
/// elsewhere, read-only, or failing under the store.</summary>
public sealed class PreferenceFolderTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own root, as xUnit makes a new instance of the class per
    /// test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "prefs-folder-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes the root but not the data folder inside it, so tests that go straight to Open also
    /// rely on the store creating that folder.
    /// </summary>
    public PreferenceFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A failed clean-up is ignored, so that it cannot fail a test whose checks have passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Folder => Path.Combine(_root, "data");

    private string FilePath => Path.Combine(Folder, PreferenceStore.FileName);

    [Fact]
    public void A_second_program_on_the_folder_reads_it_but_never_writes_until_the_first_is_gone()
    {
        // This has to be another process, since stores within one process share the folder.
        using (var first = ChildProcess.Start("hold", Folder, "KEY_SOUND", "False"))
        {
            // Also serves to synchronise: once this line arrives the child holds the folder and
            // has saved, so the bytes read next are a steady baseline.
            Assert.Equal("can-save", first.ReadLine(TimeSpan.FromSeconds(60)));
            var before = File.ReadAllBytes(FilePath);
            using var log = new Fixtures.LogCapture();

            var second = PreferenceStore.Open(Folder);
            second.SetString("KEY_SOUND", "True");
            second.SetInt("KEY_MOVE", 5);
            second.Flush();
            // The second Flush is there for the log check below: being refused again must not add
            // another line.
            second.Flush();

            Assert.False(second.CanSave);
            Assert.Contains("another copy of the game", second.CannotSaveReason);
            Assert.Equal(41, second.GetInt("KEY_COUNT"));      // what the first one saved
            Assert.Equal("True", second.GetString("KEY_SOUND")); // its own change, in memory
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            // Counts saves that reached the disk, not calls to Flush.
            Assert.Equal(0, second.FlushCount);
            Assert.Single(log.Lines);
            Assert.Contains(Folder, log.Lines[0]);
            Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
            first.Kill(); // SIGKILL: the system lets the lock go
        }

        // The killed child had no chance to close its store, so this succeeds only if ownership
        // ends with the process and does not depend on a leftover file.
        using var next = PreferenceStore.Open(Folder);
        Assert.True(next.CanSave);
        next.SetInt("KEY_MOVE", 6);
        next.Flush();
        Assert.Equal(6, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
    }

    [Fact]
    public void A_program_started_while_this_one_holds_the_folder_is_refused()
    {
        using var held = PreferenceStore.Open(Folder);
        held.SetInt("KEY_MOVE", 1);
        held.Flush();
        using var other = ChildProcess.Start("hold", Folder, "KEY_MOVE", "99");
        Assert.Equal("cannot-save: another copy of the game is using the data folder", other.ReadLine(TimeSpan.FromSeconds(60)));
        // The child was told to set 99; the value on disk shows that its change was not written.
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
    }

    [Fact]
    public void Stores_of_one_program_share_the_folder_and_closing_the_last_lets_it_go()
    {
        var a = PreferenceStore.Open(Folder);
        var b = PreferenceStore.Open(Folder);
        Assert.True(a.CanSave && b.CanSave);
        // Closing one of the two must not release the folder, or b could no longer count on
        // saving.
        a.Dispose();
        b.SetInt("KEY_MOVE", 2);
        b.Flush();
        Assert.Equal(1, b.FlushCount);
        b.Dispose();
        // The other process can save only if the last Dispose has let the folder go.
        using var other = ChildProcess.Start("hold", Folder, "KEY_MOVE", "3");
        Assert.Equal("can-save", other.ReadLine(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void Temporary_files_a_killed_run_left_are_cleared_and_a_save_leaves_none()
    {
        Directory.CreateDirectory(Folder);
        // Two shapes of temporary name, one plain and one with extra parts; both must be cleared.
        var stale = new[] { FilePath + ".tmp", FilePath + ".999999999-0badcafe.tmp" };
        foreach (var f in stale) File.WriteAllText(f, "{ half");
        using var store = PreferenceStore.Open(Folder);
        store.SetInt("a", 1);
        store.Flush();
        // Covers the planted leftovers as well as the temporary file of this save.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("a"));
    }

    [Fact]
    public void A_linked_settings_file_gets_the_saves_and_stays_a_link()
    {
        var elsewhere = Path.Combine(_root, "synced");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateDirectory(Folder);
        var target = Path.Combine(elsewhere, "my-settings.json");
        File.WriteAllText(target, "{\"KEY_SOUND\": \"False\"}");
        File.CreateSymbolicLink(FilePath, target);

        using var store = PreferenceStore.Open(Folder);
        Assert.Equal("False", store.GetString("KEY_SOUND"));
        store.SetInt("KEY_MOVE", 12);
        store.Flush();

        // Still a link: a rename onto this path would have replaced it with an ordinary file and
        // left the target out of date.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Contains("\"KEY_MOVE\": 12", File.ReadAllText(target));
        // Both folders are checked, because a temporary file could have been written beside the
        // link or beside its target.
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_linked_file_is_copied_aside_and_the_link_kept()
    {
        var elsewhere = Path.Combine(_root, "synced");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateDirectory(Folder);
        var target = Path.Combine(elsewhere, "my-settings.json");
        File.WriteAllText(target, "{ damaged");
        File.CreateSymbolicLink(FilePath, target);

        using var store = PreferenceStore.Open(Folder);
        // The damaged text survives in a separate copy whose path the store reports, while the
        // linked path stays usable for the next save.
        Assert.Equal("{ damaged", File.ReadAllText(store.SetAsideCopy!));
        store.SetInt("KEY_MOVE", 1);
        store.Flush();

        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
        Assert.Contains("\"KEY_MOVE\": 1", File.ReadAllText(target));
    }

    [Theory]
    [InlineData("{\"KEY_SOUND\": \"False\", \"KEY_MOVE\": 4}", "False")]
    [InlineData("{ damaged", "")]
    public void A_read_only_settings_file_is_read_and_left_as_it_is(string content, string sound)
    {
        // Unix file modes cannot be set on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, content);
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(FilePath, readOnly);
        var before = File.ReadAllBytes(FilePath);
        using var log = new Fixtures.LogCapture();

        using var store = PreferenceStore.Open(Folder);
        store.SetInt("KEY_MOVE", 5);
        store.Flush();
        store.Flush();

        Assert.Equal(sound, store.GetString("KEY_SOUND"));
        // The change is kept in memory although it cannot be saved.
        Assert.Equal(5, store.GetInt("KEY_MOVE"));
        Assert.False(store.CanSave);
        Assert.Equal("the settings file is read-only", store.CannotSaveReason);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(readOnly, File.GetUnixFileMode(FilePath));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt"));
        Assert.Null(store.SetAsideCopy);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_failure_that_repeats_is_logged_once_and_saving_comes_back_when_it_clears()
    {
        using var store = PreferenceStore.Open(Folder);
        // A good save first, made before the log is captured, so the failure below starts from a
        // working store.
        store.SetInt("KEY_MOVE", 1);
        store.Flush();
        using var log = new Fixtures.LogCapture();

        // A folder where the file should be: every rename onto it fails the same way.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        // No value is set here, so Flush has to go to the disk even without new changes for the
        // failure to be noticed.
        for (int i = 0; i < 200; i++) store.Flush();
        Assert.False(store.CanSave);
        Assert.NotNull(store.CannotSaveReason);
        Assert.Single(log.Lines);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));

        Directory.Delete(FilePath);
        store.Flush();
        Assert.True(store.CanSave);
        // One line for the failure and one for its end.
        Assert.Equal(2, log.Lines.Count);

        // The same failure coming and going: it and its end have been reported already.
        for (int round = 0; round < 20; round++)
        {
            File.Delete(FilePath);
            Directory.CreateDirectory(FilePath);
            store.Flush();
            Assert.False(store.CanSave);
            Directory.Delete(FilePath);
            store.Flush();
            Assert.True(store.CanSave);
        }
        // Twenty more failures and recoveries have added no line, yet CanSave followed each of
        // them.
        Assert.Equal(2, log.Lines.Count);
        // The file was deleted many times over, so this value was written again from memory.
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
    }
}
