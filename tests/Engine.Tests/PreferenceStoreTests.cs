using Tests.Shared;

namespace Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    [Fact]
    public void Values_flushed_read_back_in_a_new_store()
    {
        var store = PreferenceStore.Open(_folder);
        store.SetString("KEY_SOUND", "False");
        store.SetInt("KEY_MOVE", 123);
        store.SetString("text", "a \"quoted\" line\nwith ünïcode");
        store.Flush();

        var again = PreferenceStore.Open(_folder);
        Assert.Equal("False", again.GetString("KEY_SOUND"));
        Assert.Equal(123, again.GetInt("KEY_MOVE"));
        Assert.Equal("a \"quoted\" line\nwith ünïcode", again.GetString("text"));
        Assert.Equal(7, again.GetInt("absent", 7));
        Assert.Equal("fallback", again.GetString("absent", "fallback"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_value_flushed_by_a_process_that_is_then_killed_reads_back()
    {
        using var child = ChildProcess.Start("write-and-hang", _folder, "KEY_INFO", "5|12|0|3|14");
        var line = child.ReadLine(TimeSpan.FromSeconds(60));
        Assert.Equal("flushed", line);
        child.Kill(); // SIGKILL on Unix: no shutdown code runs

        var store = PreferenceStore.Open(_folder);
        Assert.Equal("5|12|0|3|14", store.GetString("KEY_INFO"));
        Assert.Equal(41, store.GetInt("KEY_COUNT"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"KEY_MOVE\": 1.5}")]
    [InlineData("")]
    public void A_damaged_file_gives_defaults_and_is_kept_aside_with_one_log_line(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, damaged);
        using var log = new Fixtures.LogCapture();

        var store = PreferenceStore.Open(_folder);

        Assert.Equal(0, store.GetInt("KEY_MOVE"));
        Assert.Empty(store.Keys);
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".corrupt"));
        Assert.False(File.Exists(FilePath));
        Assert.Single(log.Lines);
        Assert.Contains(".corrupt", log.Lines[0]);
        // The store goes on working and writes a fresh file.
        store.SetInt("KEY_MOVE", 4);
        store.Flush();
        Assert.Equal(4, PreferenceStore.Open(_folder).GetInt("KEY_MOVE"));
    }

    [Fact]
    public void An_unwritable_folder_logs_once_and_keeps_values_in_memory()
    {
        // A folder that can never be made (its parent is a file): refused even to the superuser.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        using var log = new Fixtures.LogCapture();
        var store = PreferenceStore.Open(Path.Combine(blocker, "data"));

        store.SetString("KEY_SOUND", "True");
        store.Flush();
        store.SetInt("KEY_MOVE", 9);
        store.Flush();
        store.Flush();

        Assert.Single(log.Lines);
        Assert.Equal("True", store.GetString("KEY_SOUND"));
        Assert.Equal(9, store.GetInt("KEY_MOVE"));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void A_batch_holds_flushes_back_until_it_ends_and_then_flushes_once()
    {
        var store = PreferenceStore.Open(_folder);
        using (store.Batch())
        {
            for (int i = 1; i <= 13; i++)
            {
                store.SetString("KEY_DATA" + i, "pile " + i);
                store.Flush();
            }
            using (store.Batch())
            {
                store.SetInt("KEY_MOVE", 3);
                store.Flush();
            }
            Assert.Equal(0, store.FlushCount);
            Assert.False(File.Exists(FilePath));
        }
        Assert.Equal(1, store.FlushCount);
        var again = PreferenceStore.Open(_folder);
        Assert.Equal("pile 13", again.GetString("KEY_DATA13"));
        Assert.Equal(3, again.GetInt("KEY_MOVE"));
    }

    [Fact]
    public void A_batch_without_a_flush_writes_nothing()
    {
        var store = PreferenceStore.Open(_folder);
        using (store.Batch()) store.SetInt("a", 1);
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file_after_a_flush()
    {
        var store = PreferenceStore.Open(_folder);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Flush();
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        Assert.Equal("", store.GetString("b"));
        store.Flush();
        Assert.Empty(PreferenceStore.Open(_folder).Keys);
    }

    [Fact]
    public void Mixed_kinds_under_one_key_read_as_the_fallback_or_as_text()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("n", "12");
        store.SetInt("i", 12);
        Assert.Equal(5, store.GetInt("n", 5));
        Assert.Equal("12", store.GetString("i"));
    }

    [Fact]
    public void Missing_keys_never_throw()
    {
        var store = PreferenceStore.InMemory();
        Assert.Equal("", store.GetString(null!));
        Assert.Equal(3, store.GetInt(null!, 3));
        Assert.False(store.HasKey(null!));
        store.SetString(null!, "x");
        store.SetInt(null!, 1);
        store.DeleteKey(null!);
        Assert.Empty(store.Keys);
    }
}

