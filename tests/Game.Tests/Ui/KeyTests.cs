using Engine;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Ui;

public class KeyTests
{
    /// <summary>A dealt game at rest, saved once, with one stock turn made since.</summary>
    private static GameHarness Playing()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        h.Table.SaveCards();
        h.TapAt(PlayHelpers.StockPoint);
        Rest(h);
        // Past the stock's double-tap filter, so the next turn is a fresh tap.
        h.Run(0.5f);
        return h;
    }

    /// <summary>Each key, whether Ctrl is held, and what it must do.</summary>
    public static TheoryData<Key, bool, string> Cases => new()
    {
        { Key.Space, false, "stock" },
        { Key.Enter, false, "stock" },
        { Key.H, false, "hint" },
        { Key.N, false, "new game" },
        { Key.L, false, "load" },
        { Key.S, false, "settings" },
        { Key.M, false, "menu" },
        { Key.B, false, "tool bar" },
        { Key.R, false, "restart" },
        { Key.D, false, "choose deal" },
        { Key.T, false, "statistics" },
        { Key.Z, true, "undo" },
        { Key.Escape, false, "exit dialog" },
        { Key.F11, false, "full screen" },
        // Without Ctrl, Z is nothing; with Ctrl, letters other than Z are nothing.
        { Key.Z, false, "nothing" },
        { Key.N, true, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_does_what_its_button_does(Key key, bool control, string effect)
    {
        var h = Playing();
        var table = Piles(h.Table);
        int waste = h.Table.listMo.Count;
        bool menu = GameManager.isShow;
        var bar = h.Scene.Find(SceneNames.ToolBar)!.GetComponent<Animator>()!;
        int barSlides = bar.History.Count;

        h.Scene.Input.Control = control;
        h.PressKey(key);
        h.Scene.Input.Control = false;

        var ui = Uicontroler.Instance!;
        Assert.Equal(effect == "stock", h.Table.listMo.Count == waste + 1);
        Assert.Equal(effect == "hint", h.Scene.Find(SceneNames.HintBackdrop)!.ActiveSelf);
        // The game on the table has a move: a new game asks before it deals.
        Assert.Equal(effect is "new game" or "restart", DialogAbandonGame.Instance!.isShow);
        if (effect == "restart") Assert.Equal("Restart this deal? It counts as a loss.", UiKit.Caption(h, "DialogAbandonTitle"));
        Assert.Equal(effect == "choose deal", ChooseDealDialog.Instance!.isShow);
        Assert.Equal(effect == "statistics", StatisticsPage.Instance!.isShow);
        Assert.False(h.Table.IsDealing);
        Assert.Equal(effect == "settings", ui.isShowPanelSetting);
        Assert.Equal(effect == "menu", GameManager.isShow != menu);
        Assert.Equal(effect == "tool bar", bar.History.Count > barSlides);
        Assert.Equal(effect == "exit dialog", DialogExitGame.Instance!.isShow);
        Assert.Equal(effect == "full screen" ? 1 : 0, h.FullScreenRequests);
        if (effect == "undo")
        {
            Rest(h);
            Assert.Equal(0, GameInfo.Instance!.move);
            Assert.Empty(h.Table.listMo);
        }
        if (effect == "load")
        {
            // The game as saved, before the stock turn.
            Rest(h);
            Assert.Equal(Enumerable.Range(1, 13).Select(SaveGame.GetData), Piles(h.Table).Skip(1));
        }
        if (effect == "nothing")
        {
            Rest(h);
            Assert.Equal(table, Piles(h.Table));
            Assert.Equal(1, GameInfo.Instance!.move);
        }
    }

    [Fact]
    public void The_settings_key_closes_the_panel_it_opened()
    {
        var h = Playing();
        var panel = h.Scene.Find(SceneNames.PanelSetting)!;
        h.PressKey(Key.S);
        h.Run(GameScene.PanelSlide + 0.1f);
        Assert.True(panel.ActiveSelf);
        h.PressKey(Key.S);
        h.Run(GameScene.PanelSlide + 0.1f);
        Assert.False(Uicontroler.Instance!.isShowPanelSetting);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_stock_key_turns_a_card_at_every_press_however_quick()
    {
        var h = Playing();
        int waste = h.Table.listMo.Count;
        // A key is never delivered twice: presses in two frames running are two turns, where two
        // clicks that close would be one click delivered twice.
        h.PressKey(Key.Space);
        h.PressKey(Key.Space);
        Assert.Equal(waste + 2, h.Table.listMo.Count);
        h.PressKey(Key.Enter);
        Assert.Equal(waste + 3, h.Table.listMo.Count);
    }

    /// <summary>Keys the exit dialog must stop: a click could not reach their buttons behind it.</summary>
    [Theory]
    [InlineData(Key.Space, false)]
    [InlineData(Key.H, false)]
    [InlineData(Key.N, false)]
    [InlineData(Key.S, false)]
    [InlineData(Key.M, false)]
    [InlineData(Key.Z, true)]
    public void No_key_reaches_the_table_behind_the_exit_dialog(Key key, bool control)
    {
        var h = Playing();
        h.Click(SceneNames.ButtonExit);
        h.Run(0.5f);
        Assert.True(DialogExitGame.Instance!.isShow);
        var table = Piles(h.Table);

        h.Scene.Input.Control = control;
        h.PressKey(key);
        h.Scene.Input.Control = false;
        h.Run(0.5f);

        Assert.Equal(table, Piles(h.Table));
        Assert.False(h.Table.IsDealing);
        Assert.False(Uicontroler.Instance!.isShowPanelSetting);
        Assert.False(GameManager.isShow);
        Assert.False(h.Scene.Find(SceneNames.HintBackdrop)!.ActiveSelf);
        Assert.Equal(1, GameInfo.Instance!.move);
    }

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.M)]
    [InlineData(Key.Space)]
    [InlineData(Key.N)]
    public void No_key_acts_behind_the_loading_screen(Key key)
    {
        var h = new GameHarness(loadingScreen: true);
        h.Run(1f);
        Assert.True(MyStatic.isLoad);
        h.PressKey(key);
        h.Run(GameScene.PanelSlide + 0.1f);
        Assert.False(h.Scene.Find(SceneNames.PanelSetting)!.ActiveSelf);
        Assert.False(Uicontroler.Instance!.isShowPanelSetting);
        // The play menu waiting under the loading screen stays up: the menu key did not reach it.
        Assert.Equal((true, true), (GameManager.isShow, MyStatic.isShowPanelPlay));
        Assert.False(h.Table.IsDealing);
        Assert.Empty(h.Table.listMo);
    }

    [Fact]
    public void Keys_obey_their_buttons_guards()
    {
        // During the deal neither a hint nor a new game is taken.
        var h = new GameHarness();
        TableKit.OpenPlayMenu(h);
        h.Click(SceneNames.ButtonPlay);
        h.Run(1f);
        Assert.True(GameManager.isChiaBai);
        h.PressKey(Key.N);
        h.PressKey(Key.H);
        Assert.False(h.Scene.Find(SceneNames.HintBackdrop)!.ActiveSelf);
        Rest(h, 10f);
        // One deck: the new-game key did not start a second deal over the first.
        Assert.Equal(52, h.Scene.FindAll<QuanBai>().Count);
    }

    [Theory]
    [InlineData(SceneNames.ButtonMenu, "(M)")]
    [InlineData(SceneNames.ButtonUndo, "(Ctrl+Z)")]
    [InlineData(SceneNames.ButtonHint, "(H)")]
    [InlineData(SceneNames.ButtonSettings, "(S)")]
    [InlineData(SceneNames.ButtonShow, "(B)")]
    [InlineData(SceneNames.ButtonExit, "(Esc)")]
    [InlineData(SceneNames.ButtonPlay, "(N)")]
    [InlineData(SceneNames.ButtonLoadGame, "(L)")]
    public void Each_buttons_tooltip_names_its_key(string button, string key)
    {
        var h = new GameHarness();
        var tip = h.Scene.Find(button)!.GetComponent<Button>()!.Tooltip;
        Assert.EndsWith(" " + key, tip);
    }
}
