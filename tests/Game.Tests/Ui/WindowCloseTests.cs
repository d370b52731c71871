/*
 * Checks what WindowClose.Request does when the window is asked to close. It returns false when it
 * opens the exit dialog and saves the game instead of leaving, and true when the scene quits: the
 * exit dialog is already up or still shrinking, or the back key would be refused. Several tests
 * start from a store holding a known earlier save, so a changed KEY_INFO shows that a save took
 * place, and host calls are counted to see how often the dialog was opened. Statics such as
 * Uicontroler.Instance are read only after the harness is built.
 */
using Engine;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;

namespace Game.Tests.Ui;

public class WindowCloseTests
{
    /// <summary>
    /// The host call counted as the mark of the dialog opening: one for each time it asks, none
    /// when the window just leaves.
    /// </summary>
    private const string Advert = "showFullAdsWhenExit";

    /// <summary>A saved game from an earlier run, which closing without saving must leave alone.</summary>
    private const string EarlierInfo = "0:7:3:55:21";

    private static PreferenceStore StoreWithEarlierGame()
    {
        var store = PreferenceStore.InMemory();
        store.SetString(SaveGame.KEY_INFO, EarlierInfo);
        return store;
    }

    [Fact]
    public void The_first_close_asks_and_saves_the_second_leaves_without_saving_again()
    {
        var store = StoreWithEarlierGame();
        var h = new GameHarness(preferences: store);
        TableKit.DealAndSettle(h);
        var dialog = DialogExitGame.Instance!;
        // 42 has to turn up in the saved info; 43, set before the second close, would change that
        // string if it were saved again.
        GameInfo.Instance!.score = 42;

        Assert.False(WindowClose.Request(h.Scene));
        Assert.False(h.Scene.QuitRequested);
        Assert.True(dialog.isShow);
        Assert.True(Uicontroler.Instance!.isExit);
        Assert.Equal(1, h.Host.Count(Advert));
        var saved = store.GetString(SaveGame.KEY_INFO);
        Assert.NotEqual(EarlierInfo, saved);
        Assert.Contains("42", saved);

        h.Run(0.1f);   // mid-animation makes no difference
        GameInfo.Instance!.score = 43;
        Assert.True(WindowClose.Request(h.Scene));
        Assert.True(h.Scene.QuitRequested);
        Assert.Equal(saved, store.GetString(SaveGame.KEY_INFO));
        Assert.Equal(1, h.Host.Count(Advert));
    }

    [Fact]
    public void Closing_over_the_help_page_puts_it_away_and_asks_and_saves_as_over_the_table()
    {
        var store = StoreWithEarlierGame();
        var h = new GameHarness(preferences: store);
        TableKit.DealAndSettle(h);
        h.PressKey(Key.F1);
        Assert.True(HelpPage.Instance!.IsShown);

        Assert.False(WindowClose.Request(h.Scene));
        Assert.False(h.Scene.QuitRequested);
        Assert.False(HelpPage.Instance.IsShown);
        Assert.True(DialogExitGame.Instance!.isShow);
        Assert.NotEqual(EarlierInfo, store.GetString(SaveGame.KEY_INFO));
    }

    [Fact]
    public void Closing_while_the_dialog_shrinks_away_leaves_at_once()
    {
        var h = new GameHarness();
        h.PutMenuAway();
        Assert.False(WindowClose.Request(h.Scene));
        h.Run(0.35f);
        h.Click(SceneNames.DialogExitNo);
        // No has been pressed, but the panel flag stays set until the shrink ends, and a close in
        // that time counts as the second one.
        Assert.True(MyStatic.isShowPanelExit);
        Assert.True(WindowClose.Request(h.Scene));
        Assert.Equal(1, h.Host.Count(Advert));
    }

    [Fact]
    public void After_no_the_next_close_asks_again()
    {
        var h = new GameHarness();
        h.PutMenuAway();
        Assert.False(WindowClose.Request(h.Scene));
        h.Run(0.35f);
        h.Click(SceneNames.DialogExitNo);
        // Lets the shrink end. Without this run the close would come while the panel flag is still
        // set and leave at once.
        h.Run(0.35f);
        Assert.False(WindowClose.Request(h.Scene));
        Assert.Equal(2, h.Host.Count(Advert));
        Assert.False(h.Scene.QuitRequested);
    }

    /// <summary>
    /// The strings are matched in the test's switch; a name added here without a case there would
    /// test the idle table instead.
    /// </summary>
    public static TheoryData<string> RefusedMoments => new()
    {
        "loading", "settings", "first play menu", "play menu", "deal", "auto-complete", "win dialog",
    };

    [Theory]
    [MemberData(nameof(RefusedMoments))]
    public void When_the_back_key_would_be_refused_the_window_closes_at_once_without_saving(string moment)
    {
        var store = StoreWithEarlierGame();
        var h = new GameHarness(preferences: store, loadingScreen: moment == "loading");
        var ui = Uicontroler.Instance!;
        // Each moment on its own: the menu that greets the player is a moment of its own.
        if (moment is not ("loading" or "first play menu")) h.PutMenuAway();
        // Some cases assert that the state was reached, since a close from an idle table would ask
        // instead of leaving.
        switch (moment)
        {
            case "loading": h.Run(1f); break;
            case "settings": h.Click(SceneNames.ButtonSettings); break;
            case "first play menu": Assert.True(MyStatic.isShowPanelPlay); break;
            case "play menu": ui.ShowPanelMenuPlay(); Assert.True(MyStatic.isShowPanelPlay); break;
            case "deal": ui.ButtonPlay(); h.Step(); Assert.True(h.Table.IsDealing); break;
            case "auto-complete": GameManager.isAutoCompolete = true; break;
            case "win dialog": DialogWin.Instance!.Show(true); break;
        }

        Assert.True(WindowClose.Request(h.Scene));
        Assert.True(h.Scene.QuitRequested);
        // The earlier save is still there word for word, so nothing was written over it on the way
        // out.
        Assert.Equal(EarlierInfo, store.GetString(SaveGame.KEY_INFO));
        Assert.False(DialogExitGame.Instance!.isShow);
        Assert.False(ui.isExit);
        Assert.Equal(0, h.Host.Count(Advert));
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_exit_dialog_saving_only_on_opening()
    {
        var store = StoreWithEarlierGame();
        var h = new GameHarness(preferences: store);
        TableKit.DealAndSettle(h);
        var dialog = DialogExitGame.Instance!;
        h.PressKey(Key.Escape);
        Assert.True(dialog.isShow);
        var saved = store.GetString(SaveGame.KEY_INFO);
        Assert.NotEqual(EarlierInfo, saved);
        h.Run(0.35f);
        Assert.Equal(System.Numerics.Vector3.One, UiKit.Scale(h, SceneNames.DialogExit));

        // The earlier text is put back so that a save made while the dialog closes would show up
        // as a change.
        store.SetString(SaveGame.KEY_INFO, EarlierInfo);
        h.PressKey(Key.Escape);
        Assert.False(dialog.isShow);
        Assert.Equal(EarlierInfo, store.GetString(SaveGame.KEY_INFO));
        h.Run(0.35f);
        Assert.Equal(System.Numerics.Vector3.Zero, UiKit.Scale(h, SceneNames.DialogExit));
        Assert.Equal(1, h.Host.Count(Advert));
        Assert.False(h.Scene.QuitRequested);
    }
}
