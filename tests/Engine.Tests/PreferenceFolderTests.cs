/*
 * Runs PreferenceStore against real folders on disk and checks who may save there, what reaches
 * the settings file and how often a problem is logged. Each test gets a fresh root under the temp
 * path and puts the store's folder "data" inside it, so link targets, renamed folders and mounts
 * can sit beside it and go with it. Rival programs are child processes that print one line about
 * their outcome; a test reads that line before it looks at the file, which is what orders the two
 * processes. Log captures open just before the step under test, so line counts cover that step
 * alone. The attribute at the end skips tests that need root.
 */
using System.Text;
using Tests.Shared;

namespace Engine.Tests;

/// <summary>The data folder as the system hands it over: shared with another program, linked
/// elsewhere, read-only, or failing under the store.</summary>
public sealed class PreferenceFolderTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test and each theory row, so the GUID gives every case a
    /// root of its own and parallel runs do not meet.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "prefs-folder-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes the root only. The data folder inside is left to the test or to the store, so opening
    /// a folder that does not exist yet is exercised too.
    /// </summary>
    public PreferenceFolderTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// Runs after each test. A file still in use or without permission must not turn a passed test
    /// into a failed one, so those two exceptions are dropped and the folder stays behind.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Folder => Path.Combine(_root, "data");

    private string FilePath => Path.Combine(Folder, PreferenceStore.FileName);

    [Fact]
    public void A_second_program_on_the_folder_reads_it_but_never_writes_until_the_first_is_gone()
    {
        using (var first = ChildProcess.Start("hold", Folder, "KEY_SOUND", "False"))
        {
            // The child prints this after its own save, and the bytes read next depend on that
            // order: read any earlier, they could be from before the save.
            Assert.Equal("can-save", first.ReadLine(TimeSpan.FromSeconds(60)));
            var before = File.ReadAllBytes(FilePath);
            using var log = new Fixtures.LogCapture();

            var second = PreferenceStore.Open(Folder);
            second.SetString("KEY_SOUND", "True");
            second.SetInt("KEY_MOVE", 5);
            // Flushed twice with changes pending, so the single log line and the FlushCount of 0
            // below show that a refused save neither writes nor reports itself again.
            second.Flush();
            second.Flush();

            Assert.False(second.CanSave);
            Assert.Contains("another copy of the game", second.CannotSaveReason);
            Assert.Equal(41, second.GetInt("KEY_COUNT"));      // what the first one saved
            Assert.Equal("True", second.GetString("KEY_SOUND")); // its own change, in memory
            // Compared as bytes, so a rewrite that kept the values but changed their order or
            // spacing would fail as well.
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            Assert.Equal(0, second.FlushCount);
            Assert.Single(log.Lines);
            Assert.Contains(Folder, log.Lines[0]);
            Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
            first.Kill(); // SIGKILL: the system lets the lock go
        }

        // The first program had no chance to clean up, and the refused store in this process was
        // not disposed; neither may keep a new store from claiming the folder.
        using var next = PreferenceStore.Open(Folder);
        Assert.True(next.CanSave);
        next.SetInt("KEY_MOVE", 6);
        next.Flush();
        // Peek looks at the folder while next still holds it, so the value comes from the file and
        // not from next's memory.
        Assert.Equal(6, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
    }

    [Fact]
    public void A_program_started_while_this_one_holds_the_folder_is_refused()
    {
        // The roles are turned round here: this process holds the folder and the child is the one
        // refused.
        using var held = PreferenceStore.Open(Folder);
        held.SetInt("KEY_MOVE", 1);
        held.Flush();
        using var other = ChildProcess.Start("hold", Folder, "KEY_MOVE", "99");
        // The child prints its outcome, a colon and then the reason, so the whole line is
        // compared. Its 99 must not reach the file, where the 1 saved above has to remain.
        Assert.Equal("cannot-save: another copy of the game is using the data folder", other.ReadLine(TimeSpan.FromSeconds(60)));
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
    }

    /// <summary>What a player or a clean-up script does to the folder while a game runs.</summary>
    public static TheoryData<string> LostClaims => new()
    {
        "the lock file deleted",
        "the lock file deleted and made again",
        "the folder deleted",
        "the folder renamed",
    };

    /// <summary>
    /// Takes the lock away behind the store's back, in the way a row of LostClaims names. A string
    /// without a case here does nothing, and the claim would stay intact, so a new row needs its
    /// own case.
    /// </summary>
    private void LoseClaim(string how)
    {
        var lockFile = Path.Combine(Folder, PreferenceStore.LockFileName);
        switch (how)
        {
            case "the lock file deleted":
                File.Delete(lockFile);
                break;
            case "the lock file deleted and made again":
                File.Delete(lockFile);
                // A lock file of the right name is there again, but it is not the one the store
                // locked. A check that only looks for the name would take it for the old claim.
                File.WriteAllText(lockFile, "");
                break;
            case "the folder deleted":
                Directory.Delete(Folder, recursive: true);
                break;
            case "the folder renamed":
                // The suffix differs on each call because a test may rename the folder four times,
                // and Directory.Move fails when the destination exists.
                Directory.Move(Folder, Folder + ".moved-" + Guid.NewGuid().ToString("N")[..8]);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(LostClaims))]
    public void A_program_whose_claim_went_never_writes_over_the_program_that_took_the_folder(string how)
    {
        using var first = PreferenceStore.Open(Folder);
        first.SetInt("STAT_PLAYED", 40);
        first.Flush();
        // Has to come before the child starts: with the claim still in place the child would be
        // refused and the test would have no second owner.
        LoseClaim(how);

        using var second = ChildProcess.Start("hold", Folder, "KEY_SOUND", "True");
        Assert.Equal("can-save", second.ReadLine(TimeSpan.FromSeconds(60)));
        var theirs = File.ReadAllBytes(FilePath);
        using var log = new Fixtures.LogCapture();

        first.SetInt("STAT_PLAYED", 41);
        // The first of these flushes has to discover the loss. The other two show that the refusal
        // lasts and adds no further log line.
        for (int i = 0; i < 3; i++) first.Flush();

        Assert.Equal(theirs, File.ReadAllBytes(FilePath));
        Assert.False(first.CanSave);
        Assert.Equal("another copy of the game is using the data folder", first.CannotSaveReason);
        // The one counted flush is the save of 40 made before the claim was lost; the three
        // refused ones add nothing.
        Assert.Equal(1, first.FlushCount);
        Assert.Single(log.Lines);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Theory]
    [MemberData(nameof(LostClaims))]
    public void A_program_whose_claim_went_takes_it_again_when_no_one_else_has_and_goes_on_saving(string how)
    {
        using var store = PreferenceStore.Open(Folder);
        store.SetInt("STAT_PLAYED", 40);
        store.Flush();
        LoseClaim(how);
        using var log = new Fixtures.LogCapture();

        store.SetInt("STAT_PLAYED", 41);
        store.Flush();
        // Nothing has changed since the flush before, yet this one counts too: one before the loss
        // and two after it make the FlushCount of 3 below.
        store.Flush();

        Assert.True(store.CanSave);
        Assert.Equal(3, store.FlushCount);
        // Where the folder was deleted or renamed, the old file is gone from this path, so the 41
        // can only come from a file written anew out of the store's memory.
        Assert.Equal(41, PreferenceStore.Peek(Folder).GetInt("STAT_PLAYED"));
        Assert.Single(log.Lines);
        // Again and again, as a clean-up script would: still saving, and still the one line.
        for (int round = 0; round < 3; round++)
        {
            LoseClaim(how);
            store.SetInt("STAT_PLAYED", 42 + round);
            store.Flush();
        }
        // The rounds write 42, 43 and 44, each after a new loss, so 44 shows that the last one was
        // recovered from as well.
        Assert.Equal(44, PreferenceStore.Peek(Folder).GetInt("STAT_PLAYED"));
        Assert.Single(log.Lines);
        // It holds the new lock: a program started now is refused.
        using var other = ChildProcess.Start("hold", Folder, "STAT_PLAYED", "0");
        Assert.Equal("cannot-save: another copy of the game is using the data folder", other.ReadLine(TimeSpan.FromSeconds(60)));
        Assert.Equal(44, PreferenceStore.Peek(Folder).GetInt("STAT_PLAYED"));
    }

    [Fact]
    public void A_program_whose_claim_went_does_not_take_it_again_over_saves_another_program_made_meanwhile()
    {
        using var store = PreferenceStore.Open(Folder);
        store.SetInt("STAT_PLAYED", 40);
        store.Flush();
        LoseClaim("the lock file deleted");
        // This child saves and then stays alive without closing its store, so killing it leaves a
        // changed settings file and a free lock.
        using (var other = ChildProcess.Start("write-and-hang", Folder, "KEY_SOUND", "True"))
        {
            Assert.Equal("flushed", other.ReadLine(TimeSpan.FromSeconds(60)));
            other.Kill(); // gone, and its lock with it
        }
        var theirs = File.ReadAllBytes(FilePath);
        using var log = new Fixtures.LogCapture();

        // The lock can be had again at this point, so getting it is not enough. The file is no
        // longer what this store last saved, and writing its memory, with STAT_PLAYED at 40, would
        // wipe out the other program's KEY_SOUND.
        store.Flush();

        Assert.False(store.CanSave);
        Assert.Equal(theirs, File.ReadAllBytes(FilePath));
        Assert.Single(log.Lines);
        // It let the folder go again, so the next program can save there.
        using var next = ChildProcess.Start("hold", Folder, "KEY_MOVE", "1");
        Assert.Equal("can-save", next.ReadLine(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void Stores_of_one_program_share_the_folder_and_closing_the_last_lets_it_go()
    {
        // Neither store is declared with using, because the moment each one is disposed is what
        // the test is about.
        var a = PreferenceStore.Open(Folder);
        var b = PreferenceStore.Open(Folder);
        Assert.True(a.CanSave && b.CanSave);
        // The claim belongs to both stores, so closing one must not release it: b still has to
        // save after this.
        a.Dispose();
        b.SetInt("KEY_MOVE", 2);
        b.Flush();
        Assert.Equal(1, b.FlushCount);
        b.Dispose();
        using var other = ChildProcess.Start("hold", Folder, "KEY_MOVE", "3");
        // The child can answer this only if the folder was released when b, the last user, was
        // closed.
        Assert.Equal("can-save", other.ReadLine(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void Temporary_files_a_killed_run_left_are_cleared_and_a_save_leaves_none()
    {
        Directory.CreateDirectory(Folder);
        // Two shapes of leftover name beside the settings file, one plain and one with a number
        // and hex digits before the ending. Clearing has to recognise both.
        var stale = new[] { FilePath + ".tmp", FilePath + ".999999999-0badcafe.tmp" };
        foreach (var f in stale) File.WriteAllText(f, "{ half");
        using var store = PreferenceStore.Open(Folder);
        store.SetInt("a", 1);
        store.Flush();
        // Covers two things at once: the leftovers are gone, and the save just made removed or
        // renamed its own temporary file.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("a"));
    }

    [Fact]
    public void A_linked_settings_file_gets_the_saves_and_stays_a_link()
    {
        // The target lies outside the data folder but under the root, so the link crosses folders
        // and Dispose still removes everything.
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

        // LinkTarget is null for an ordinary file, so this fails if the save renamed a new file
        // onto the link instead of writing through to the target.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Contains("\"KEY_MOVE\": 12", File.ReadAllText(target));
        // A temporary file could be made beside the target or beside the link, so both folders are
        // checked.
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
        // The copy must hold the damaged text in full before the save below replaces it in the
        // target.
        Assert.Equal("{ damaged", File.ReadAllText(store.SetAsideCopy!));
        store.SetInt("KEY_MOVE", 1);
        store.Flush();

        // Moving the settings name aside, as can be done with a plain file, would have taken the
        // link away; here only the content may be copied.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
        Assert.Contains("\"KEY_MOVE\": 1", File.ReadAllText(target));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a link to a folder")]
    [InlineData("a pipe")]
    public async Task A_settings_name_taken_by_what_is_no_file_is_told_at_the_start_in_one_line(string what)
    {
        // Windows has no mkfifo, so this row ends early there and counts as passed.
        if (what == "a pipe" && OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "a link to a folder":
                Directory.CreateDirectory(Path.Combine(_root, "elsewhere"));
                File.CreateSymbolicLink(FilePath, Path.Combine(_root, "elsewhere"));
                break;
            case "a pipe":
                // Waiting for mkfifo to exit makes sure the pipe exists before the store opens;
                // otherwise the store might find no settings file at all.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath)) mkfifo.WaitForExit();
                break;
        }
        using var log = new Fixtures.LogCapture();

        // Reading a pipe would wait for a writer for good.
        using var store = await Task.Run(() => PreferenceStore.Open(Folder)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(store.CanSave);
        Assert.Equal("preferences.json is not a file", store.CannotSaveReason);
        // Counted before any flush, so the line must come from Open itself. The same count after
        // two flushes shows that they add none.
        Assert.Single(log.Lines);
        Assert.Contains(FilePath, log.Lines[0]);
        store.SetInt("KEY_MOVE", 1);
        store.Flush();
        store.Flush();
        Assert.Single(log.Lines);
        Assert.Equal(0, store.FlushCount);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [AsRootOnLinuxFact("becomes another user, to meet a file that user may not write")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_link_to_a_file_this_user_may_not_write_is_left_as_it_is()
    {
        // root's own file, 0644, in a folder anyone may write: replacing it would need only the folder.
        const UnixFileMode anyone = (UnixFileMode)0x1FF; // 0777
        var shared = Path.Combine(_root, "shared");
        Directory.CreateDirectory(shared);
        // Set after creation because a mode given while making a folder is cut down by the umask.
        File.SetUnixFileMode(shared, anyone);
        var roots = Path.Combine(shared, "settings.json");
        File.WriteAllText(roots, "{\"STAT_PLAYED\": 500}");
        File.SetUnixFileMode(roots, (UnixFileMode)0x1A4); // 0644
        Directory.CreateDirectory(Folder);
        // The child must be able to lock and write in the data folder, so that the linked file is
        // the only thing left to refuse it.
        File.SetUnixFileMode(Folder, anyone);
        File.CreateSymbolicLink(FilePath, roots);
        // Text alone cannot tell this file from a new one with the same content renamed into its
        // place, so its identity is compared as well.
        var before = FileIdentity.Of(roots);

        // The change of user happens in the child, so the test itself remains root and can still
        // read the files and clear them away.
        using var nobody = ChildProcess.Start("as-user", "65534", "hold", Folder, "KEY_SOUND", "True");

        Assert.Equal("cannot-save: the settings file it links to cannot be written by this user", nobody.ReadLine(TimeSpan.FromSeconds(60)));
        Assert.Equal("{\"STAT_PLAYED\": 500}", File.ReadAllText(roots));
        Assert.Equal(before, FileIdentity.Of(roots));
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Empty(Directory.GetFiles(shared, "*.tmp"));
    }

    [AsRootOnLinuxFact("mounts a small file system and fills it", needsMount: true)]
    public void A_full_disk_is_told_in_words_that_name_no_file_and_saving_comes_back_when_there_is_room()
    {
        var disk = Path.Combine(_root, "disk");
        Directory.CreateDirectory(disk);
        // Asserted outside the try: if the mount fails there is nothing to unmount. Inside it, the
        // store is disposed before the finally block runs.
        Assert.True(AsRootOnLinuxFactAttribute.Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk));
        try
        {
            var folder = Path.Combine(disk, "data");
            using var store = PreferenceStore.Open(folder);
            store.SetInt("STAT_PLAYED", 500);
            store.Flush();
            var filler = Path.Combine(disk, "filler");
            using (var fill = new FileStream(filler, FileMode.Create))
            {
                var block = new byte[4096];
                // The loop ends only by an exception, which a full disk raises as IOException.
                // Flushing each block brings that error up here and not later, when the stream is
                // closed.
                try { while (true) { fill.Write(block); fill.Flush(flushToDisk: true); } }
                catch (IOException) { }
            }
            using var log = new Fixtures.LogCapture();

            // The filler stopped when no further block of 4096 bytes would go in, so over 100,000
            // bytes of text cannot fit, while the small save before it did.
            store.SetString("KEY_DATA", new string('x', 100_000));
            store.Flush();
            store.Flush();

            Assert.False(store.CanSave);
            Assert.Equal("the disk is full", store.CannotSaveReason);
            Assert.Single(log.Lines);
            // The earlier save has to survive whole, so the failed one may not have cut short or
            // replaced the old file before the new one was complete.
            Assert.Equal(500, PreferenceStore.Peek(folder).GetInt("STAT_PLAYED"));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

            File.Delete(filler);
            // No value is set again: the text from the failed save is still in memory, and this
            // flush alone has to bring it to disk.
            store.Flush();
            Assert.True(store.CanSave);
            Assert.Equal(100_000, PreferenceStore.Peek(folder).GetString("KEY_DATA").Length);
        }
        finally
        {
            // The -l option detaches the mount even if something still uses it. Without this,
            // Dispose could not remove the folder, since a mount point cannot be deleted.
            AsRootOnLinuxFactAttribute.Run("umount", "-l", disk);
        }
    }

    [Fact]
    public void A_failed_save_is_told_in_words_that_name_no_file()
    {
        const string tmp = "'/home/someone/.local/share/solitaire/preferences.json.27868-32a41b11.tmp'";
        // The second argument becomes the exception's HResult. On Unix .NET puts the plain errno
        // there, such as 28 for a full disk; on Windows the low 16 bits hold the system error, so
        // 0x80070070 gives 0x70, or 112. These constants exceed int.MaxValue, hence unchecked.
        // Code 5 has no words of its own here and gets the general sentence.
        var cases = new (Exception Failure, string Words)[]
        {
            (new IOException("No space left on device : " + tmp, OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28), "the disk is full"),
            (new IOException("Read-only file system : " + tmp, OperatingSystem.IsWindows() ? unchecked((int)0x80070013) : 30), "the disk is read-only"),
            (new UnauthorizedAccessException("Access to the path " + tmp + " is denied."), "the data folder cannot be written"),
            (new IOException("Input/output error : " + tmp, 5), "the last save did not reach the disk"),
        };
        // Exact equality proves that no part of the path in the message gets through, and calling
        // FailureWords directly needs no failing disk.
        foreach (var (failure, words) in cases) Assert.Equal(words, PreferenceStore.FailureWords(failure));
    }

    [Theory]
    [InlineData("{\"KEY_SOUND\": \"False\", \"KEY_MOVE\": 4}", "False")]
    [InlineData("{ damaged", "")]
    public void A_read_only_settings_file_is_read_and_left_as_it_is(string content, string sound)
    {
        // Unix file modes cannot be set on Windows, so both rows end here there.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, content);
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // The folder stays writable, and renaming a new file over this one needs no more than
        // that. The mode therefore does not block such a save by itself; the store has to respect
        // it.
        File.SetUnixFileMode(FilePath, readOnly);
        var before = File.ReadAllBytes(FilePath);
        using var log = new Fixtures.LogCapture();

        using var store = PreferenceStore.Open(Folder);
        store.SetInt("KEY_MOVE", 5);
        store.Flush();
        store.Flush();

        Assert.Equal(sound, store.GetString("KEY_SOUND"));
        Assert.Equal(5, store.GetInt("KEY_MOVE"));
        Assert.False(store.CanSave);
        Assert.Equal("the settings file is read-only", store.CannotSaveReason);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(readOnly, File.GetUnixFileMode(FilePath));
        // Matters for the damaged row: a file like that is normally set aside, but a read-only one
        // must stay where it is, with no copy made.
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt"));
        Assert.Null(store.SetAsideCopy);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_failure_that_repeats_is_logged_once_and_saving_comes_back_when_it_clears()
    {
        using var store = PreferenceStore.Open(Folder);
        store.SetInt("KEY_MOVE", 1);
        store.Flush();
        using var log = new Fixtures.LogCapture();

        // A folder where the file should be: every rename onto it fails the same way.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        // Each flush tries and fails anew. One log line for all 200 shows that repeats are held
        // back, and the empty *.tmp list shows that each attempt cleans up after itself.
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
        Assert.Equal(2, log.Lines.Count);
        // The settings file was deleted 21 times in all, so the value is on disk only because each
        // successful flush writes everything held in memory.
        Assert.Equal(1, PreferenceStore.Peek(Folder).GetInt("KEY_MOVE"));
    }
}

/// <summary>A test that needs the superuser on Linux (to become another user, or to mount a
/// small file system); elsewhere it is reported as skipped, with why.</summary>
public sealed class AsRootOnLinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs the probe at most once per process, on first use, and every attribute shares the
    /// answer. Being root is not enough, since a container may still forbid mounting.
    /// </summary>
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        var probe = Path.Combine(Path.GetTempPath(), "mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            // Unmounting is tried only after a successful mount, and both must work, because a
            // test that could mount but not unmount would leave its disk behind.
            return Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) && Run("umount", probe);
        }
        finally
        {
            // Not recursive, so a mount that is still in place makes the delete fail instead of
            // being emptied.
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    });

    /// <summary>
    /// Setting Skip makes xunit report the test as skipped with this text. The platform and user
    /// are checked first, so the probe, which runs mount, starts only for root on Linux and only
    /// when needsMount is set.
    /// </summary>
    public AsRootOnLinuxFactAttribute(string why, bool needsMount = false)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "needs the superuser on Linux: the test " + why;
        else if (needsMount && !CanMount.Value) Skip = "needs to mount a tmpfs (refused here): the test " + why;
    }

    /// <summary>
    /// Runs a program to its end and returns true only for exit code 0. Each argument goes through
    /// ArgumentList as it is, so spaces in a path need no quoting.
    /// </summary>
    public static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program is missing or cannot be run, which
            // callers treat like any other failure.
            return false;
        }
    }
}
