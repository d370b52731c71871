/*
 * Checks how DataManager reads and saves the player's settings, and when AudioManager and the
 * framework's sound gate let a source play. DataManager takes no store as an argument: it reaches
 * the one held by the scene, so SceneWith has to run before any of its calls. Tests about the disk
 * use a folder of their own, which Dispose removes, and the rest keep their store in memory. The
 * sound tests count plays on a short clip and step the scene to let it run out.
 */
using Core.Model;
using Engine;
using FrameworkSound = global::Core.Model.SoundManager;

namespace Game.Tests.CoreChecks;

public sealed class PreferencesAndSoundTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new object of this class for each test case, so each case gets a
    /// folder name of its own and starts with nothing stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "framework-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests with an in-memory store never make the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Resets the statics before it builds the scene, so a test must set any static flags after
    /// this call. Calling it again switches DataManager to another store.
    /// </summary>
    private Scene SceneWith(PreferenceStore store)
    {
        GameStatics.ResetAll();
        return new Scene { Preferences = store };
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        SceneWith(PreferenceStore.Open(_folder));
        Assert.True(DataManager.IsSound());
        Assert.True(DataManager.IsMusic());
        Assert.False(DataManager.IsVibrate());
        Assert.Equal(1, DataManager.GetCurrentLevel());
        Assert.Equal(1, DataManager.GetUnlockLevel());
    }

    /// <summary>
    /// Case and surrounding spaces do not matter. Text that is neither true nor false gives each
    /// setting its own default, so "yes" leaves sound and music on but vibrate off.
    /// </summary>
    [Theory]
    // The stored text; how sound, music and vibrate read it.
    [InlineData("True", true, true, true)]
    [InlineData("TRUE", true, true, true)]
    [InlineData(" true ", true, true, true)]
    [InlineData("False", false, false, false)]
    [InlineData("fALSE", false, false, false)]
    [InlineData("yes", true, true, false)]
    [InlineData("1", true, true, false)]
    [InlineData("", true, true, false)]
    public void A_stored_truth_value_reads_back_or_falls_back_to_the_default(string stored, bool sound, bool music, bool vibrate)
    {
        var store = PreferenceStore.InMemory();
        SceneWith(store);
        // Written straight to the store, because the Save methods take a bool and could not
        // produce texts such as "yes".
        store.SetString(DataManager.KEY_SOUND, stored);
        store.SetString(DataManager.KEY_MUSIC, stored);
        store.SetString(DataManager.KEY_VIBRATE, stored);
        Assert.Equal(sound, DataManager.IsSound());
        Assert.Equal(music, DataManager.IsMusic());
        Assert.Equal(vibrate, DataManager.IsVibrate());
    }

    [Fact]
    public void Every_save_reaches_the_disk_at_once()
    {
        var store = PreferenceStore.Open(_folder);
        SceneWith(store);
        DataManager.SaveSound(false);
        DataManager.SaveMusic(false);
        DataManager.SaveVibrate(true);
        DataManager.SaveCurrentLevel(4);
        DataManager.SaveUnlockLevel(9);
        // Five saves give five flushes, so no save waits for a later one to carry it to the disk.
        Assert.Equal(5, store.FlushCount);

        // A second store on the same folder sees only what was written to disk, not what the first
        // holds in memory. The literal key names below also pin the names that saved settings
        // depend on.
        var reopened = PreferenceStore.Open(_folder);
        Assert.Equal("False", reopened.GetString("SOUND"));
        Assert.Equal("False", reopened.GetString("MUSIC"));
        Assert.Equal("True", reopened.GetString("VIBRATE"));
        Assert.Equal(4, reopened.GetInt("CURRENT_LEVEL"));
        Assert.Equal(9, reopened.GetInt("UNLOCK_LEVEL"));
        SceneWith(reopened);
        Assert.False(DataManager.IsSound());
        Assert.True(DataManager.IsVibrate());
        Assert.Equal(4, DataManager.GetCurrentLevel());
    }

    private static AudioSource Source(Scene scene, float length = 0.5f)
    {
        var s = scene.CreateEmpty("sound").AddComponent<AudioSource>();
        s.Clip = new AudioClip("click", length);
        return s;
    }

    [Fact]
    public void The_click_plays_when_asked_and_is_not_restarted_while_playing()
    {
        var scene = SceneWith(PreferenceStore.InMemory());
        var manager = scene.CreateEmpty("audio").AddComponent<AudioManager>();
        manager.ClickPlay(true); // no source yet: nothing, no fault
        manager.audioClick = Source(scene);
        manager.ClickPlay(false);
        Assert.Equal(0, manager.audioClick.PlayCount);
        manager.ClickPlay(true);
        // Half of the 0.5 second clip has played, so the next request is ignored and the count
        // stays at 1. The second 0.25 second step ends the clip, and a request then starts it
        // again.
        scene.Step(0.25f);
        manager.ClickPlay(true);
        Assert.Equal(1, manager.audioClick.PlayCount);
        scene.Step(0.25f);
        manager.ClickPlay(true);
        Assert.Equal(2, manager.audioClick.PlayCount);
    }

    [Fact]
    public void The_last_audio_manager_made_is_the_one_reached()
    {
        var scene = SceneWith(PreferenceStore.InMemory());
        scene.CreateEmpty("a").AddComponent<AudioManager>();
        var last = scene.CreateEmpty("b").AddComponent<AudioManager>();
        Assert.Null(AudioManager.Instance);
        // Each manager registers in its creation steps and the later one takes over, the opposite
        // of SampleManager, where the first one stays.
        scene.RunPendingSteps();
        Assert.Same(last, AudioManager.Instance);
    }

    [Theory]
    // The framework's switch, the game's mute flag, whether the source plays.
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void The_framework_sound_gate_follows_its_own_switch_only(bool isSound, bool gameMuted, bool plays)
    {
        var scene = SceneWith(PreferenceStore.InMemory());
        var source = Source(scene);
        FrameworkSound.isSound = isSound;
        // Set only to show that it has no effect here: in the second row the game is muted and the
        // source still plays.
        MyStatic.isMute = gameMuted;
        FrameworkSound.PlaySound(source);
        FrameworkSound.PlaySound(source); // still playing: not restarted
        FrameworkSound.PlaySound(null);
        // Three calls give at most one play: the second finds the clip still running, as no step
        // has passed, and the third has no source.
        Assert.Equal(plays ? 1 : 0, source.PlayCount);
        GameStatics.ResetAll();
        Assert.True(FrameworkSound.isSound);
    }
}
