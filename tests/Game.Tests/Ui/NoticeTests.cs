using Engine;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;

namespace Game.Tests.Ui;

/// <summary>
/// What the game could not do is said on screen, once, briefly, after the loading screen: a
/// settings file kept aside, a folder where nothing can be saved, a load with nothing to load.
/// </summary>
public sealed class NoticeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("solitaire-notice").FullName;
    private readonly List<PreferenceStore> _stores = new();

    private PreferenceStore Open(string folder)
    {
        var store = PreferenceStore.Open(folder);
        _stores.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var s in _stores) s.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static SceneObject NoticeObject(GameHarness h) => h.Scene.Find(SceneNames.Notice)!;

    /// <summary>A store opened on a settings file that cannot be read, which it keeps aside.</summary>
    private PreferenceStore StoreThatKeptACopy()
    {
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), "{ \"KEY_SOUND\": ");
        var store = Open(_folder);
        Assert.NotNull(store.SetAsideCopy);
        return store;
    }

    /// <summary>A store whose folder lies under a plain file: every write fails.</summary>
    private PreferenceStore StoreThatCannotSave()
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");
        return Open(Path.Combine(file, "data"));
    }

    [Fact]
    public void A_settings_file_kept_aside_is_named_once_after_the_loading_screen_and_then_goes()
    {
        var store = StoreThatKeptACopy();
        var h = new GameHarness(preferences: store, loadingScreen: true);
        var notice = Notice.Instance!;
        h.Run(1f);
        Assert.Null(notice.Current);
        Assert.False(NoticeObject(h).ActiveSelf);

        h.RunUntil(() => !MyStatic.isLoad, 10f);
        h.Step(2);
        Assert.True(NoticeObject(h).ActiveSelf);
        Assert.Contains(Path.GetFileName(store.SetAsideCopy!), notice.Current);
        Assert.Contains("damaged", notice.Current);
        var label = h.Scene.Find(SceneNames.NoticeText)!.GetComponent<Label>()!;
        Assert.Equal(notice.Current, label.Text);

        h.Run(Notice.ShowTime + Notice.FadeTime / 2f);
        Assert.InRange(label.Color.A, 0.05f, 0.95f);
        h.Run(Notice.FadeTime);
        Assert.Null(notice.Current);
        Assert.False(NoticeObject(h).ActiveSelf);
        // Once: the store still says so, the notice does not.
        h.Run(10f);
        Assert.False(NoticeObject(h).ActiveSelf);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_and_the_exit_dialog_promises_no_save()
    {
        var store = StoreThatCannotSave();
        var h = new GameHarness(preferences: store);
        var notice = Notice.Instance!;
        // The first write finds it out: here the sound setting.
        SaveGame.SaveSound("True");
        h.Step();
        Assert.False(store.CanSave);
        Assert.Equal("The game cannot be saved here: " + store.CannotSaveReason + ".", notice.Current);

        TableKit.DealAndSettle(h);
        h.Run(Notice.ShowTime + Notice.FadeTime + 0.1f);
        h.PressKey(Key.Escape);
        Assert.True(DialogExitGame.Instance!.isShow);
        Assert.Equal("Leave the game? It cannot be saved here: " + store.CannotSaveReason + ".", UiKit.Caption(h, "DialogExitTitle"));
        Assert.Equal("Leave the game", h.Scene.Find(SceneNames.DialogExitYes)!.GetComponent<Button>()!.Tooltip);
        Assert.Null(notice.Current);
    }

    [Fact]
    public void A_copy_whose_data_folder_another_copy_took_says_so_once_and_writes_nothing()
    {
        if (OperatingSystem.IsWindows()) return; // a lock file held open cannot be deleted there
        var store = Open(_folder);
        var h = new GameHarness(preferences: store);
        TableKit.DealAndSettle(h);
        SaveGame.SaveSound("True");
        Assert.True(store.CanSave);
        // The lock file deleted under the game, and another copy holding the one made after it.
        var lockFile = Path.Combine(_folder, PreferenceStore.LockFileName);
        File.Delete(lockFile);
        using var other = new FileStream(lockFile, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        var file = Path.Combine(_folder, PreferenceStore.FileName);
        var theirs = File.ReadAllBytes(file);
        const string reason = "another copy of the game is using the data folder";

        h.PressKey(Key.Escape); // the exit dialog saves the game as it opens
        h.Run(DialogExitGame.AnimationTime + 0.1f);
        Assert.Equal("Leave the game? It cannot be saved here: " + reason + ".", UiKit.Caption(h, "DialogExitTitle"));
        h.PressKey(Key.Escape);
        h.Run(DialogExitGame.AnimationTime + 0.1f);
        Assert.Equal("The game cannot be saved here: " + reason + ".", Notice.Instance!.Current);

        h.Run(Notice.ShowTime + Notice.FadeTime + 0.1f);
        SaveGame.SaveSound("False");
        h.Run(1f);
        Assert.Null(Notice.Instance!.Current);
        Assert.Equal(theirs, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_line_showing_when_a_dialog_opens_lies_under_the_dialogs_dimming()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        Notice.Show(Notice.NoSavedGame);
        h.Step(2);
        h.PressKey(Key.Escape);
        h.Run(DialogExitGame.AnimationTime + 0.1f);
        Assert.True(NoticeObject(h).ActiveSelf);
        Assert.True(DialogExitGame.Instance!.isShow);

        var drawn = new List<string>();
        h.Scene.Ui.ForEachVisible(o => drawn.Add(o.Name));
        Assert.InRange(drawn.IndexOf(SceneNames.Notice), 0, drawn.IndexOf(SceneNames.DialogExit) - 1);
    }

    [Fact]
    public void A_line_spends_its_seconds_only_while_no_dialog_dims_the_table()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        var notice = Notice.Instance!;
        var dialog = DialogExitGame.Instance!;
        void Dim(bool on)
        {
            h.PressKey(Key.Escape);
            h.Run(DialogExitGame.AnimationTime + 0.1f);
            Assert.Equal(on, dialog.isShow);
        }

        // A line that comes while a dialog is up waits for it to go, however long it stays.
        Dim(true);
        Notice.Show(Notice.NoSavedGame);
        h.Run(Notice.ShowTime + Notice.FadeTime + 1f);
        Assert.Null(notice.Current);
        Dim(false);
        h.Step();
        Assert.Equal(Notice.NoSavedGame, notice.Current);
        Assert.True(NoticeObject(h).ActiveSelf);

        // A line showing when a dialog comes up keeps the rest of its time for after.
        h.Run(Notice.ShowTime - 1f);
        Dim(true);
        h.Run(Notice.ShowTime + Notice.FadeTime + 1f);
        Assert.Equal(Notice.NoSavedGame, notice.Current);
        Dim(false);
        h.Run(0.5f);
        Assert.Equal(Notice.NoSavedGame, notice.Current);
        h.Run(1f + Notice.FadeTime);
        Assert.Null(notice.Current);
        Assert.False(NoticeObject(h).ActiveSelf);
    }

    /// <summary>The exit button's tooltip once the pointer has rested on the button.</summary>
    private static string ExitTooltipOnHover(GameHarness h)
    {
        var rect = h.Scene.Find(SceneNames.ButtonExit)!.GetComponent<UiRect>()!;
        h.Scene.Input.MovePointer(h.Scene.Ui.CanvasToScreen(rect.CanvasRect.Center));
        h.Step(2);
        var button = h.Scene.Find(SceneNames.ButtonExit)!.GetComponent<Button>()!;
        Assert.Same(button, h.Scene.Pointer.Hovered);
        return button.Tooltip;
    }

    [Fact]
    public void The_exit_buttons_tooltip_promises_a_save_only_when_leaving_makes_one()
    {
        var h = new GameHarness(preferences: Open(_folder));
        // Nothing dealt yet: the dialog would keep no game, so the button promises none.
        Assert.Equal("Leave the game (Esc)", ExitTooltipOnHover(h));
        TableKit.DealAndSettle(h);
        Assert.Equal("Save and leave the game (Esc)", ExitTooltipOnHover(h));

        var blocked = new GameHarness(preferences: StoreThatCannotSave());
        TableKit.DealAndSettle(blocked);
        SaveGame.SaveSound("True");
        blocked.Step();
        Assert.Equal("Leave the game; it cannot be saved here (Esc)", ExitTooltipOnHover(blocked));
    }

    [Fact]
    public void Where_saves_reach_the_disk_the_exit_dialog_says_the_game_is_saved_and_no_notice_shows()
    {
        var h = new GameHarness(preferences: Open(_folder));
        TableKit.DealAndSettle(h);
        h.PressKey(Key.Escape);
        Assert.Equal("Leave the game? It will be saved.", UiKit.Caption(h, "DialogExitTitle"));
        Assert.Null(Notice.Instance!.Current);
        Assert.False(NoticeObject(h).ActiveSelf);
    }

    [Fact]
    public void Loading_with_nothing_saved_says_so_and_a_second_press_while_it_shows_adds_nothing()
    {
        var h = new GameHarness();
        h.PressKey(Key.L);
        h.PressKey(Key.L);
        var notice = Notice.Instance!;
        Assert.Equal(Notice.NoSavedGame, notice.Current);
        h.Run(Notice.ShowTime + Notice.FadeTime + 0.1f);
        Assert.Null(notice.Current);
        Assert.Empty(h.Scene.FindAll<QuanBai>(includeInactive: true));
        // The menu is still up, its flags say so, and the clock has not started.
        Assert.Equal((true, true), (GameManager.isShow, MyStatic.isShowPanelPlay));
        Assert.Equal("00 : 00 : 00", h.Scene.Find(SceneNames.TextTime)!.GetComponent<Label>()!.Text);
    }
}
