/*
 * Pins down the keys, defaults and flush behaviour of SaveGame, the static layer between the game
 * and its PreferenceStore. The constructor opens a store on a folder of its own and builds a scene
 * with it, which is what directs the static SaveGame calls to that store. Tests either plant raw
 * strings in _store and read them through SaveGame, or write through SaveGame and look at the disk
 * with Reopened. The difference matters because _store also shows values that have not been
 * flushed yet.
 */
using Engine;

namespace Game.Tests.Save;

public sealed class SaveGameTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "solitaire-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly PreferenceStore _store;

    public SaveGameTests()
    {
        _store = PreferenceStore.Open(_folder);
        GameScene.Build(new GameOptions { Preferences = _store });
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>What another run of the game would read from the disk right now.</summary>
    private PreferenceStore Reopened() => PreferenceStore.Open(_folder);

    [Fact]
    public void A_fresh_installation_reads_as_sound_on_one_tap_on_and_nothing_saved()
    {
        // The flag is static and outlives a test, so it is first set to the opposite of the
        // expected result; otherwise a LoadSound that did nothing could pass.
        MyStatic.isMute = true;
        SaveGame.LoadSound();
        Assert.False(MyStatic.isMute);
        Assert.True(SaveGame.IsCheckDoubleClick());
        Assert.Equal(0, SaveGame.GetMove());
        Assert.Equal("", SaveGame.GetData(3));
        Assert.Equal("", SaveGame.GetInfo());
        Assert.Equal("", SaveGame.GetCountList());
    }

    /// <summary>
    /// Case and surrounding blanks are ignored, and any word other than "true" means not muted, so
    /// a damaged value leaves the sound on.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("  TRUE \t", true)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void LoadSound_reads_the_stored_word_into_the_mute_flag(string stored, bool muted)
    {
        _store.SetString("KEY_SOUND", stored);
        MyStatic.isMute = !muted;
        SaveGame.LoadSound();
        Assert.Equal(muted, MyStatic.isMute);
    }

    /// <summary>
    /// The default is the reverse of the sound flag's: just "false", in any case and with blanks
    /// around it, switches the option off. Even "0", "off" and an empty string leave it on.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData(" FALSE\n", false)]
    [InlineData("False", false)]
    [InlineData("True", true)]
    [InlineData("0", true)]
    [InlineData("off", true)]
    [InlineData("", true)]
    public void IsCheckDoubleClick_is_on_unless_clearly_switched_off(string stored, bool on)
    {
        _store.SetString("DOUBLE_CLICK", stored);
        Assert.Equal(on, SaveGame.IsCheckDoubleClick());
    }

    /// <summary>
    /// The first call would fill a cache if there were one; the second must still see the new
    /// value, so the setting has to be read afresh.
    /// </summary>
    [Fact]
    public void IsCheckDoubleClick_sees_a_change_made_after_the_last_call()
    {
        Assert.True(SaveGame.IsCheckDoubleClick());
        SaveGame.SaveDoubleClick("False");
        Assert.False(SaveGame.IsCheckDoubleClick());
    }

    /// <summary>
    /// The writes are lambdas because the data is listed outside the test body. They must run after
    /// the constructor has built the scene whose store they write to.
    /// </summary>
    public static TheoryData<string, Action, string, object> Writes() => new()
    {
        { "pile 12", () => SaveGame.SaveData("14-1-0-1-1-7.06-0.9-0-0", 12), "KEY_DATA12", "14-1-0-1-1-7.06-0.9-0-0" },
        { "pile 1", () => SaveGame.SaveData("a", 1), "KEY_DATA1", "a" },
        { "info", () => SaveGame.SaveInfo("10-0-5-3"), "KEY_INFO", "10-0-5-3" },
        { "best move", () => SaveGame.SaveMove(87), "KEY_MOVE", 87 },
        { "sound", () => SaveGame.SaveSound("True"), "KEY_SOUND", "True" },
        { "one tap", () => SaveGame.SaveDoubleClick("False"), "DOUBLE_CLICK", "False" },
        { "count", () => SaveGame.SaveCountList("7"), "KEY_COUNT", "7" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_lands_under_its_key_and_is_on_the_disk_when_it_returns(string what, Action write, string key, object value)
    {
        write();
        var disk = Reopened();
        Assert.True(disk.HasKey(key), what);
        // The best move is stored as an integer and the rest as strings, so the type of the
        // expected value picks the getter.
        if (value is int n) Assert.Equal(n, disk.GetInt(key));
        else Assert.Equal((string)value, disk.GetString(key));
    }

    [Fact]
    public void Readers_give_back_what_the_writers_stored()
    {
        SaveGame.SaveData("pile", 7);
        SaveGame.SaveInfo("info");
        SaveGame.SaveMove(120);
        SaveGame.SaveCountList("c");
        Assert.Equal("pile", SaveGame.GetData(7));
        // Pile 70 was never written. An empty result shows that a missing pile reads as empty and
        // that 7 and 70 do not share a key.
        Assert.Equal("", SaveGame.GetData(70));
        Assert.Equal("info", SaveGame.GetInfo());
        Assert.Equal(120, SaveGame.GetMove());
        Assert.Equal("c", SaveGame.GetCountList());
    }

    [Fact]
    public void GetData_of_pile_0_reads_its_own_key()
    {
        _store.SetString("KEY_DATA0", "zero");
        // A decoy: if 0 were treated as "no number", the key would shrink to KEY_DATA and the
        // result would be "bare".
        _store.SetString("KEY_DATA", "bare");
        Assert.Equal("zero", SaveGame.GetData(0));
    }

    [Fact]
    public void ClearAll_forgets_every_key_including_the_framework_ones_and_does_not_flush()
    {
        SaveGame.SaveMove(50);
        _store.SetString("SOUND", "1");
        _store.Flush();
        int flushes = _store.FlushCount;

        // ClearAll is an instance method, unlike the readers and writers, so it needs a component
        // on an object in the scene.
        var holder = Scene.Active!.CreateEmpty("Save").AddComponent<SaveGame>();
        holder.ClearAll();

        Assert.Empty(_store.Keys);
        Assert.Equal(0, SaveGame.GetMove());
        Assert.Equal(flushes, _store.FlushCount);
        // SaveMove had put 50 on the disk, and it is still there: clearing empties the store in
        // memory, and the disk follows at the next Flush below.
        Assert.Equal(50, Reopened().GetInt("KEY_MOVE"));

        _store.Flush();
        Assert.Empty(Reopened().Keys);
    }
}
