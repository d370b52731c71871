/*
 * Checks what PreferenceStore gives back, writes and drops, mostly by opening it on a folder with
 * a planted file or with nothing in it. Setters change memory and Flush writes the file, so a test
 * opens a second store, or uses Peek, to see what really reached the disk. Two kinds of damage are
 * kept apart: a file that does not parse is set aside whole and the store starts empty, while a
 * single unusable value costs only its own key. Log captures count the lines each case may
 * produce. Tests of plain reading rules use a store in memory and touch no folder.
 */
using Tests.Shared;

namespace Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Nothing creates this folder up front. Tests that plant a file make it themselves; the others
    /// leave it to the store.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests that work in memory never make the folder. The delete then throws
    /// DirectoryNotFoundException, which is an IOException and so is swallowed here too.
    /// </summary>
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
        // The quotes, the line break and the letters outside ASCII would each come back changed if
        // escaping or encoding went wrong on the way out or in.
        store.SetString("text", "a \"quoted\" line\nwith ünïcode");
        store.Flush();

        // The first store is still open; stores of one process share a folder, so this one can
        // read what was flushed.
        var again = PreferenceStore.Open(_folder);
        Assert.Equal("False", again.GetString("KEY_SOUND"));
        Assert.Equal(123, again.GetInt("KEY_MOVE"));
        Assert.Equal("a \"quoted\" line\nwith ünïcode", again.GetString("text"));
        Assert.Equal(7, again.GetInt("absent", 7));
        Assert.Equal("fallback", again.GetString("absent", "fallback"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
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
        // This key is not among the arguments: the child saves it on its own beside the pair it
        // was given, so the whole file survived the kill and not just one value.
        Assert.Equal(41, store.GetInt("KEY_COUNT"));
    }

    /// <summary>
    /// The rows cover text that is no JSON, valid JSON whose root is not an object, a file cut off
    /// in the middle, text after the closing brace, a broken list inside another key, and an empty
    /// file. In three of them KEY_MOVE is 4 before the damage, yet 0 is expected: nothing is
    /// salvaged from a file that does not parse as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just text\"")]
    [InlineData("{\"KEY_MOVE\": 4, \"KEY_INFO\": \"1|2")]
    [InlineData("{\"KEY_MOVE\": 4} trailing")]
    [InlineData("{\"KEY_MOVE\": 4, \"odd\": [1, 2,, 3]}")]
    [InlineData("")]
    public void A_file_that_cannot_be_parsed_gives_defaults_and_is_kept_aside_with_one_log_line(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, damaged);
        using var log = new Fixtures.LogCapture();

        var store = PreferenceStore.Open(_folder);

        Assert.Equal(0, store.GetInt("KEY_MOVE"));
        Assert.Empty(store.Keys);
        Assert.NotNull(store.SetAsideCopy);
        Assert.EndsWith(".corrupt", store.SetAsideCopy);
        Assert.Equal(damaged, File.ReadAllText(store.SetAsideCopy!));
        // The damaged file leaves its name, so the next save starts a new file and the next start
        // does not find the same damage again.
        Assert.False(File.Exists(FilePath));
        Assert.Single(log.Lines);
        Assert.Contains(store.SetAsideCopy!, log.Lines[0]);
        // The store goes on working and writes a fresh file.
        Assert.True(store.CanSave);
        store.SetInt("KEY_MOVE", 4);
        store.Flush();
        Assert.Equal(4, PreferenceStore.Peek(_folder).GetInt("KEY_MOVE"));
    }

    [Fact]
    public void Each_damaged_file_is_kept_under_a_new_name_and_only_the_newest_few_stay()
    {
        Directory.CreateDirectory(_folder);
        // A copy under a plain name without a stamp. It counts as the oldest and has to be cleared
        // along with the surplus ones.
        File.WriteAllText(FilePath + ".corrupt", "from an older run");
        var asides = new List<string>();
        // Two more than the limit, so copies must be dropped. Were the limit 3, five files would
        // be damaged and the copies of the 3rd, 4th and 5th would stay.
        for (int n = 1; n <= PreferenceStore.KeptDamagedCopies + 2; n++)
        {
            File.WriteAllText(FilePath, "{ damage " + n);
            using var store = PreferenceStore.Open(_folder);
            asides.Add(store.SetAsideCopy!);
            Assert.Equal("{ damage " + n, File.ReadAllText(store.SetAsideCopy!));
        }

        // The loop can make several copies within one second, so the names have to differ by more
        // than the time of day.
        Assert.Equal(asides.Count, asides.Distinct().Count());
        var kept = Directory.GetFiles(_folder, "*.corrupt").OrderBy(f => f, StringComparer.Ordinal).ToList();
        // The left side is in order of creation and the right side in order of name, so this also
        // requires names that sort by age.
        Assert.Equal(asides.TakeLast(PreferenceStore.KeptDamagedCopies), kept);
    }

    [Fact]
    public void The_copy_just_made_is_kept_even_when_older_copies_carry_stamps_from_the_future()
    {
        Directory.CreateDirectory(_folder);
        // Made on a machine whose clock ran ahead (or before this one's clock was set back).
        var future = Enumerable.Range(1, PreferenceStore.KeptDamagedCopies)
            .Select(n => Path.Combine(_folder, $"{PreferenceStore.FileName}.20991231-235959-{n:D3}.corrupt"))
            .ToList();
        for (int n = 0; n < future.Count; n++)
        {
            File.WriteAllText(future[n], "{ older damage " + n);
            // The write times lie in the future as well, one second apart, so neither the name nor
            // the file time would make the new copy look newest.
            File.SetLastWriteTimeUtc(future[n], new DateTime(2099, 12, 31, 23, 0, n, DateTimeKind.Utc));
        }
        File.WriteAllText(FilePath, "{\"STAT_PLAYED\": 500, damaged");

        using var store = PreferenceStore.Open(_folder);

        Assert.NotNull(store.SetAsideCopy);
        Assert.Equal("{\"STAT_PLAYED\": 500, damaged", File.ReadAllText(store.SetAsideCopy!));
        var kept = Directory.GetFiles(_folder, "*.corrupt").Order(StringComparer.Ordinal).ToList();
        // The limit was already reached, so one copy must go: the first of the future ones, the
        // earliest by name and time, and not the one just made.
        Assert.Equal(future.Skip(1).Append(store.SetAsideCopy!).Order(StringComparer.Ordinal), kept);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_file_the_same_as_a_kept_copy_is_not_kept_twice(bool linked)
    {
        Directory.CreateDirectory(_folder);
        var older = new List<string>();
        // One fewer than the limit, which leaves room for exactly one more copy.
        for (int n = 1; n < PreferenceStore.KeptDamagedCopies; n++)
        {
            File.WriteAllText(FilePath, "{ older damage " + n);
            using var store = PreferenceStore.Open(_folder);
            older.Add(store.SetAsideCopy!);
        }
        var file = FilePath;
        if (linked)
        {
            // The target of a link stays damaged until a save, so every start finds it again.
            file = Path.Combine(_folder, "synced", "my-settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The link is made before its target exists, which is allowed; the loop below writes
            // the target on the first start.
            File.CreateSymbolicLink(FilePath, file);
        }
        string? first = null;
        // More starts than there are places: if each one kept its own copy, the older damage would
        // be pushed out and the final list would differ.
        for (int start = 0; start < PreferenceStore.KeptDamagedCopies + 1; start++)
        {
            // A plain damaged file is moved away on each start and has to be planted again. A
            // link's target stays where it is, so it is written just once.
            if (!linked || start == 0) File.WriteAllText(file, "{ the same damage");
            using var log = new Fixtures.LogCapture();
            using var store = PreferenceStore.Open(_folder);
            // Only the first start sets this; each later one must point to that same copy, even
            // though it made none itself.
            first ??= store.SetAsideCopy;
            Assert.Equal(first, store.SetAsideCopy);
            Assert.Single(log.Lines);
        }

        var kept = Directory.GetFiles(_folder, "*.corrupt").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(older.Append(first!).Order(StringComparer.Ordinal), kept);
        Assert.Equal("{ the same damage", File.ReadAllText(first!));
        // File.Exists follows the link, so it is true when the target was left in place and false
        // when the plain file was set aside.
        Assert.Equal(linked, File.Exists(FilePath));
    }

    /// <summary>A good key either side of one bad value, which is all that is lost.</summary>
    public static TheoryData<string, string> WrongKinds => new()
    {
        { "null", "null" },
        { "false", "false" },
        { "true", "true" },
        { "a fraction", "300.5" },
        { "past 32 bits", "2147483648" },
        { "below 32 bits", "-2147483649" },
        { "an exponent", "1e3" },
        { "an object", "{\"a\": {\"b\": 1}}" },
        { "a list", "[1, \"two\"]" },
        { "10,000 levels deep", new string('[', 10_000) + new string(']', 10_000) },
        { "a broken escape", "\"\\uD800\"" },
    };

    /// <summary>
    /// Among the rows, 2147483648 and -2147483649 lie one past either end of an int, and 1e3 is
    /// refused although it equals 1000. So a number must fit 32 bits and be written out as a whole
    /// number.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_costs_only_its_own_key_with_one_line_naming_it(string kind, string json)
    {
        Directory.CreateDirectory(_folder);
        // The bad value sits between two good ones, so KEY_MOVE can be right only if reading finds
        // the value's end and goes on, even past 10,000 nested lists.
        File.WriteAllText(FilePath, "{\"KEY_SOUND\": \"False\", \"STAT_PLAYED\": " + json + ", \"KEY_MOVE\": 7}");
        using var log = new Fixtures.LogCapture();

        var store = PreferenceStore.Open(_folder);

        Assert.Equal("False", store.GetString("KEY_SOUND"));
        Assert.Equal(7, store.GetInt("KEY_MOVE"));
        // The row's name serves only as the message, to tell which kind of value failed.
        Assert.False(store.HasKey("STAT_PLAYED"), kind);
        Assert.Equal(-1, store.GetInt("STAT_PLAYED", -1));
        Assert.Null(store.SetAsideCopy);
        Assert.Empty(Directory.GetFiles(_folder, "*.corrupt"));
        Assert.Single(log.Lines);
        Assert.Contains("STAT_PLAYED", log.Lines[0]);
        // The next save writes a file of the store's own kind, which reads back whole.
        store.SetInt("KEY_MOVE", 8);
        store.Flush();
        var again = PreferenceStore.Peek(_folder);
        // The dropped key is not carried over: after a save the file holds only the keys the store
        // could use.
        Assert.Equal(new[] { "KEY_MOVE", "KEY_SOUND" }, again.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(8, again.GetInt("KEY_MOVE"));
    }

    [Fact]
    public void Many_wrong_values_give_a_bounded_number_of_lines_and_the_good_keys()
    {
        Directory.CreateDirectory(_folder);
        // Makes keys bad0 to bad499, each null, with one good key after them. Reading must get
        // through all 500 to find it.
        var body = string.Join(", ", Enumerable.Range(0, 500).Select(i => $"\"bad{i}\": null"));
        File.WriteAllText(FilePath, "{" + body + ", \"KEY_MOVE\": 3}");
        using var log = new Fixtures.LogCapture();

        var store = PreferenceStore.Open(_folder);

        Assert.Equal(3, store.GetInt("KEY_MOVE"));
        Assert.Single(store.Keys);
        Assert.InRange(log.Lines.Count, 1, 10);
        // The last line has to stand for the keys not listed one by one, so the log does not grow
        // with the damage.
        Assert.Contains("more", log.Lines[^1]);
    }

    [Fact]
    public void A_huge_text_value_is_dropped_at_reading_so_saves_stay_small()
    {
        Directory.CreateDirectory(_folder);
        using (var w = new StreamWriter(FilePath))
        {
            w.Write("{\"KEY_SOUND\": \"True\", \"junk\": \"");
            // 50 << 20 is 52,428,800 characters. It is valid text, so it can be dropped only for
            // its size and not for its kind.
            w.Write(new string('x', 50 << 20));
            w.Write("\"}");
        }
        using var log = new Fixtures.LogCapture();

        var store = PreferenceStore.Open(_folder);
        store.SetInt("KEY_MOVE", 1);
        store.Flush();

        Assert.Equal("True", store.GetString("KEY_SOUND"));
        Assert.False(store.HasKey("junk"));
        Assert.Single(log.Lines);
        Assert.Contains("junk", log.Lines[0]);
        // With the huge value gone, two short entries remain; had it been kept in memory, this
        // save would have written it all back.
        Assert.True(new FileInfo(FilePath).Length < 1000);
    }

    [Fact]
    public void An_unwritable_folder_logs_once_and_keeps_values_in_memory()
    {
        // A folder that can never be made (its parent is a file): refused even to the superuser.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        using var log = new Fixtures.LogCapture();
        // The capture is already open, so the single line allowed below covers this failed Open
        // and the three flushes together.
        var store = PreferenceStore.Open(Path.Combine(blocker, "data"));

        store.SetString("KEY_SOUND", "True");
        store.Flush();
        store.SetInt("KEY_MOVE", 9);
        store.Flush();
        store.Flush();

        Assert.Single(log.Lines);
        Assert.Equal("True", store.GetString("KEY_SOUND"));
        Assert.Equal(9, store.GetInt("KEY_MOVE"));
        // Flush does not throw when it cannot write, and it does not count; the values above are
        // still served from memory.
        Assert.Equal(0, store.FlushCount);
        Assert.False(store.CanSave);
        Assert.Equal("the data folder cannot be written", store.CannotSaveReason);
    }

    [Fact]
    public void A_batch_holds_flushes_back_until_it_ends_and_then_flushes_once()
    {
        var store = PreferenceStore.Open(_folder);
        // Flushes inside a batch are only noted. Fourteen are asked for here, 13 in the loop and
        // one in the inner batch, and they become a single write when the outer batch ends.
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
            // The inner batch has ended by now with a flush pending, so this shows that only the
            // end of the outermost one writes.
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
        // Ending a batch does not save by itself: it carries out a flush asked for inside, and
        // here there was none.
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
        // Empties memory; the checks up to the next Flush look at that, and the reopened store
        // after it shows the file was emptied too.
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        Assert.Equal("", store.GetString("b"));
        store.Flush();
        Assert.Empty(PreferenceStore.Open(_folder).Keys);
    }

    /// <summary>
    /// Spaces around the number and a leading sign are accepted, up to the largest int.
    /// </summary>
    [Theory]
    [InlineData("40", 40)]
    [InlineData(" 40 ", 40)]
    [InlineData("-3", -3)]
    [InlineData("+2147483647", int.MaxValue)]
    public void A_text_that_is_a_whole_number_reads_as_it(string text, int expected)
    {
        var store = PreferenceStore.InMemory();
        store.SetString("n", text);
        // The default of 5 matches none of the expected values, so a failed reading cannot pass
        // for a good one.
        Assert.Equal(expected, store.GetInt("n", 5));
        Assert.Equal(text, store.GetString("n"));
    }

    /// <summary>
    /// The rows include a number one past int.MaxValue, a fraction, empty text, and 40 in
    /// Arabic-Indic digits: only ASCII digits count as a number.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("2147483648")]
    [InlineData("4x")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("٤٠")]
    public void A_text_that_is_no_number_in_a_number_key_costs_its_key_with_one_line(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"STAT_WON\": \"" + text + "\", \"STAT_PLAYED\": 500}");
        using var log = new Fixtures.LogCapture();
        var store = PreferenceStore.Open(_folder);
        Assert.Empty(log.Lines); // a text is a text until it is read as a number

        // The first read finds text that is no number, logs it and drops the key. The second finds
        // no key at all, gives the same default and adds no line.
        Assert.Equal(5, store.GetInt("STAT_WON", 5));
        Assert.Equal(5, store.GetInt("STAT_WON", 5));

        Assert.False(store.HasKey("STAT_WON"));
        Assert.Equal(500, store.GetInt("STAT_PLAYED"));
        Assert.Single(log.Lines);
        Assert.Contains("STAT_WON", log.Lines[0]);
        // No setter was called, so the file changes only because the read dropped the key; the
        // good STAT_PLAYED stays in the store.
        store.Flush();
        Assert.DoesNotContain("STAT_WON", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Numbers_written_as_text_by_hand_are_read_from_the_file_and_kept_as_written()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"STAT_PLAYED\": \"40\", \"KEY_MOVE\": 2}");
        var store = PreferenceStore.Open(_folder);
        Assert.Equal(40, store.GetInt("STAT_PLAYED"));
        store.SetInt("KEY_MOVE", 3);
        store.Flush();
        // Still in quotes: GetInt converts for the caller but leaves the stored text alone, and
        // saving another key does not rewrite it as a number.
        Assert.Contains("\"STAT_PLAYED\": \"40\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Stores_in_memory_can_save_and_an_unsaved_one_says_why_not()
    {
        var memory = PreferenceStore.InMemory();
        Assert.True(memory.CanSave);
        Assert.Null(memory.CannotSaveReason);
        // The reason given here comes back unchanged from CannotSaveReason. Such a store still
        // takes values, but its flushes write nothing and are not counted.
        var unsaved = PreferenceStore.Unsaved("there is no home folder");
        unsaved.SetInt("a", 1);
        unsaved.Flush();
        Assert.False(unsaved.CanSave);
        Assert.Equal("there is no home folder", unsaved.CannotSaveReason);
        Assert.Equal(1, unsaved.GetInt("a"));
        Assert.Equal(0, unsaved.FlushCount);
    }

    [Fact]
    public void Missing_keys_never_throw()
    {
        var store = PreferenceStore.InMemory();
        // With a null key, reads return the default or false, while setting and deleting are
        // ignored. The empty Keys at the end shows that neither setter stored anything.
        Assert.Equal("", store.GetString(null!));
        Assert.Equal(3, store.GetInt(null!, 3));
        Assert.False(store.HasKey(null!));
        store.SetString(null!, "x");
        store.SetInt(null!, 1);
        store.DeleteKey(null!);
        Assert.Empty(store.Keys);
    }
}

