/*
 * Guards the stored game against actions that should not touch it. StoreWithSavedGame has one
 * harness play and save into an in-memory store; a second harness opened on the same store then
 * leaves, fails a load or wins, and copies made by Saved() before and after are compared.
 * WinOnTheTable has to write to the store to set up its table, so it puts back the values it found
 * before it plays the winning move.
 */
using System.Numerics;
using Engine;
using Game.Tests.CoreChecks;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;

namespace Game.Tests.Save;

/// <summary>
/// A saved game is the player's: every way out of the program that does not leave a game in
/// progress, and every refused restore, must leave it exactly as it was.
/// </summary>
public sealed class KeptSaveTests
{
    /// <summary>The saved-game keys: thirteen piles and the scoreboard.</summary>
    private static readonly string[] Keys =
        Enumerable.Range(1, GameManager.SavedPileCount).Select(SaveGame.DataKey).Append(SaveGame.KEY_INFO).ToArray();

    private static Dictionary<string, string> Saved(PreferenceStore store) => Keys.ToDictionary(k => k, k => store.GetString(k));

    /// <summary>A store holding a game dealt, played a little and left through the exit dialog.</summary>
    private static PreferenceStore StoreWithSavedGame(bool damaged = false)
    {
        var store = PreferenceStore.InMemory();
        var first = new GameHarness(seed: 7, preferences: store);
        TableKit.DealAndSettle(first);
        first.TapAt(GameScene.StockPosition);
        first.Run(1f);
        // Opening the exit dialog with Escape is what saves the game; the check below proves that
        // something was written, or the comparisons in the tests would be of empty values.
        first.PressKey(Key.Escape);
        Assert.NotEqual("", store.GetString(SaveGame.DataKey(12)));
        // A second copy of one card: the kind of damage that refuses the whole restore.
        if (damaged) store.SetString(SaveGame.DataKey(5), store.GetString(SaveGame.DataKey(5)) + "@" + store.GetString(SaveGame.DataKey(1)));
        return store;
    }

    /// <summary>
    /// The test reads these texts for words: refused, loading, bare table, twice and back key
    /// choose its steps, so rewording a row can change what it does.
    /// </summary>
    public static TheoryData<string> WaysOut => new()
    {
        "back key over the first menu",
        "back key twice over the first menu",
        "close button over the first menu",
        "close button twice over the first menu",
        "back key after the loading screen",
        "back key on the bare table",
        "close button twice on the bare table",
        "refused load, then the back key",
        "refused load, then the close button",
        "refused load key, then the back key",
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_without_a_game_in_progress_keeps_the_saved_game(string way)
    {
        bool refusedLoad = way.StartsWith("refused", StringComparison.Ordinal);
        var store = StoreWithSavedGame(damaged: refusedLoad);
        var before = Saved(store);
        using var log = new LogLines();
        var h = new GameHarness(seed: 8, preferences: store, loadingScreen: way.Contains("loading"));
        h.RunUntil(() => !MyStatic.isLoad, 10f);
        h.Step();
        // Start-up lines are dropped so that the count at the end covers only the load and the
        // leaving.
        log.Lines.Clear();

        if (way.Contains("bare table")) h.PutMenuAway();
        if (way == "refused load key, then the back key") h.PressKey(Key.L);
        else if (refusedLoad) h.Click(SceneNames.ButtonLoadGame);
        for (int press = 0; press < (way.Contains("twice") ? 2 : 1); press++)
        {
            // A row without the words back key goes to the window's close button.
            if (way.Contains("back key")) h.PressKey(Key.Escape);
            else WindowClose.Request(h.Scene);
            h.Run(0.4f);
        }

        Assert.Equal(before, Saved(store));
        Assert.Empty(h.Scene.FindAll<QuanBai>(includeInactive: true));
        // A refused restore is one line; leaving is none.
        Assert.Equal(refusedLoad ? 1 : 0, log.Lines.Count);
        if (refusedLoad) Assert.Contains("saved twice", log.Lines[0]);
    }

    [Fact]
    public void A_refused_load_leaves_the_menu_up_with_its_flags_and_says_so()
    {
        var store = StoreWithSavedGame(damaged: true);
        var h = new GameHarness(preferences: store);
        var menu = h.Scene.Find(SceneNames.PanelMenuPlay)!;
        var anim = menu.GetComponent<Animator>()!;
        int slides = anim.History.Count;

        h.Click(SceneNames.ButtonLoadGame);
        h.Run(1f);

        Assert.True(menu.ActiveSelf);
        Assert.Equal(slides, anim.History.Count);
        // isShow and isShowPanelPlay have to stay true while the menu is up, and isStartGame false
        // because no game was loaded.
        Assert.Equal((true, true, false), (GameManager.isShow, MyStatic.isShowPanelPlay, GameManager.isStartGame));
        Assert.Equal(Notice.SavedGameDamaged, Notice.Instance!.Current);
        // The play button on that menu still deals.
        h.Click(SceneNames.ButtonPlay);
        h.RunUntil(() => h.Table.IsDealing, 1f);
    }

    [Fact]
    public void The_exit_dialog_over_a_won_table_writes_nothing_and_promises_nothing()
    {
        var store = StoreWithSavedGame();
        // WinOnTheTable puts these values back itself, so a difference at the end comes from the
        // win or one of the two dialogs.
        var before = Saved(store);
        var h = new GameHarness(preferences: store);
        WinOnTheTable(h);
        h.RunUntil(() => MyStatic.isShowPanelWin && !GameManager.isLock, 10f);
        h.Run(0.5f);
        h.Click(SceneNames.DialogWinMenu);
        h.Run(1f);
        Assert.False(MyStatic.isShowPanelWin);

        h.PressKey(Key.Escape);

        Assert.True(DialogExitGame.Instance!.isShow);
        Assert.Equal(before, Saved(store));
        Assert.Equal("Leave the game?", Ui.UiKit.Caption(h, "DialogExitTitle"));
    }

    /// <summary>
    /// The switch in the test matches these texts exactly, so a new row needs its own case or
    /// nothing is pressed.
    /// </summary>
    public static TheoryData<string> RefusedDuringTheEnding => new()
    {
        "play button", "load button", "N key", "L key",
    };

    [Theory]
    [MemberData(nameof(RefusedDuringTheEnding))]
    public void A_new_game_or_a_load_waits_for_the_ending_and_the_win_dialog_works_after_it(string press)
    {
        var h = new GameHarness();
        // Gives the load a whole game to restore, so that it is the ending that holds it back and
        // not an empty store.
        SavedTable.Write(SavedTable.WholeDeckInStock());
        WinOnTheTable(h);
        h.Run(0.5f);
        Assert.True(GameManager.isLock);
        int restoredCards = h.Scene.FindAll<QuanBai>(includeInactive: true).Count;

        switch (press)
        {
            case "play button": Uicontroler.Instance!.ButtonPlay(); break;
            case "load button": Uicontroler.Instance!.ButtonLoadGame(); break;
            case "N key": h.PressKey(Key.N); break;
            case "L key": h.PressKey(Key.L); break;
        }
        h.Step();
        Assert.False(h.Table.IsDealing);
        Assert.Equal(restoredCards, h.Scene.FindAll<QuanBai>(includeInactive: true).Count);
        // The king sent home makes 13; a new deal or a load would have replaced this pile.
        Assert.Equal(13, h.Table.listDuocXep4.Count);

        // The ending runs to its end, and the dialog's new game deals.
        h.RunUntil(() => !GameManager.isLock, 6f);
        Assert.Equal(52, GameManager.CountCards);
        // The dialog has a lock of its own besides GameManager.isLock, and its button is clicked
        // only once that has lifted.
        h.RunUntil(() => MyStatic.isShowPanelWin && !DialogWin.Instance!.isLock, 5f);
        h.Click(SceneNames.DialogWinNewGame);
        h.RunUntil(() => h.Table.IsDealing, 2f);
        Assert.False(MyStatic.isGameover);
    }

    /// <summary>Restores a table one king short of a win and sends the king home.</summary>
    private static void WinOnTheTable(GameHarness h)
    {
        var store = h.Scene.Preferences;
        // Restore below writes the nearly won table into the same store, so the caller's values
        // are copied first.
        var kept = Saved(store);
        var piles = new string[13];
        for (int f = 1; f <= 4; f++)
        {
            var at = new Vector2(GameScene.FoundationX[f - 1], GameScene.AnchorY);
            // Foundation f takes ids from (f - 1) * 13 up: the first three get 13 cards, the
            // fourth gets 39 to 50. That leaves 51, the king of spades, and 39 + 12 + 1 makes the
            // full 52.
            int cards = f == 4 ? 12 : 13;
            piles[SavedTable.Foundation(f) - 1] = SavedTable.Stack(SavedTable.Foundation(f), at, true,
                Enumerable.Range((f - 1) * 13, cards).ToArray());
        }
        var king = new Vector2(GameScene.TableauX[0], GameScene.AnchorY);
        piles[0] = SavedTable.Record(king.X, king.Y, true, 51, 2, 1);
        SavedTable.Restore(h, piles, "0,3,0,40,30");
        // What the test began with stays the saved game.
        foreach (var (k, v) in kept) store.SetString(k, v);
        h.Step();
        // Two taps in a row at the same place send the king to its foundation.
        h.TapAt(king);
        h.TapAt(king);
        h.RunUntil(() => MyStatic.isGameover, 3f);
        h.Step();
    }
}
