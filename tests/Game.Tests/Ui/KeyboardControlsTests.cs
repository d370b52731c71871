using Engine;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;
using static Game.Tests.Ui.KeyboardPlayTests;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Ui;

/// <summary>Tab, Shift+Tab and Enter over the tool bar and every dialog and panel.</summary>
public sealed class KeyboardControlsTests
{
    /// <summary>A dealt game at rest with one stock turn made, so every tool bar button can be pressed.
    /// The second seed's deal can be won; the first seed's is lost from the start, and the lost
    /// banner the solver then raises would take the focus at a moment of its own.</summary>
    private static GameHarness Playing()
    {
        var h = new GameHarness(seed: 2);
        TableKit.DealAndSettle(h);
        h.TapAt(GameScene.StockPosition);
        Rest(h);
        h.Run(0.5f);
        return h;
    }

    /// <summary>Brings a screen up as a player would and waits for it to settle.</summary>
    private static GameHarness Open(string screen)
    {
        var h = Playing();
        switch (screen)
        {
            case "tool bar": break;
            case "play menu": Hit(h, "M ~0.5"); break;
            case "settings": Hit(h, "S ~0.5"); break;
            case "exit dialog": Hit(h, "Escape ~0.5"); break;
            case "offer to finish":
                DialogAutoCompolete.Instance!.AniamtionIn();
                h.Run(0.5f);
                break;
            case "lost banner":
            {
                // The searches answer nothing here; the loss is handed to the watch as a search
                // would hand it, for the table as it lies.
                var watch = SolverWatch.Instance!;
                watch.budget = 1;
                h.Run(0.5f);
                watch.Remember(UndoHistory.Instance!.Snapshots[^1], new SolveResult(SolveVerdict.Lost, Array.Empty<SearchMove>(), 1));
                Assert.True(watch.banner!.IsShown);
                h.Run(0.2f);
                break;
            }
            case "win dialog":
                UiKit.Win(h, 120, 500, 0, 3, 20);
                h.RunUntil(() => DialogWin.Instance!.isShow && !DialogWin.Instance.isLock && !GameManager.isLock, 20f);
                break;
        }
        return h;
    }

    /// <summary>Where an object comes in the canvas's painting order: later is drawn over earlier.</summary>
    private static int PaintIndex(GameHarness h, string name)
    {
        int at = 0, found = -1;
        void Walk(Transform t)
        {
            if (t.Owner.Name == name) found = at;
            at++;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(h.Scene.Ui.Root.Transform);
        Assert.True(found >= 0, "nothing named " + name + " on the canvas");
        return found;
    }

    [Fact]
    public void The_focus_ring_draws_over_the_lost_banner_and_a_dialogs_dimming_over_both()
    {
        var h = Open("lost banner");
        var focus = KeyboardFocus.Instance!;
        for (int k = 0; k < 12 && focus.Control?.Owner.Name != SceneNames.LostBannerUndo; k++) Hit(h, "Tab");
        Assert.Equal(SceneNames.LostBannerUndo, focus.Control!.Owner.Name);
        Assert.True(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);
        Assert.True(PaintIndex(h, SceneNames.ControlFocusRing) > PaintIndex(h, SceneNames.LostBanner),
            "the ring round the banner's button is drawn under the banner");

        // A new game over a game with moves asks first; the question dims the table, banner and all.
        Hit(h, "N ~0.5");
        Assert.True(DialogAbandonGame.Instance!.isShow);
        Assert.True(SolverWatch.Instance!.banner!.IsShown);
        foreach (var dialog in new[] { SceneNames.DialogAbandon, SceneNames.DialogExit, SceneNames.DialogWin, SceneNames.PanelSetting })
        {
            Assert.True(PaintIndex(h, dialog) > PaintIndex(h, SceneNames.LostBanner), dialog + " is drawn under the lost banner");
            Assert.True(PaintIndex(h, dialog) > PaintIndex(h, SceneNames.SolverNote), dialog + " is drawn under the solver's note");
        }
    }

    public static TheoryData<string, string[]> Orders => new()
    {
        { "tool bar", new[] { SceneNames.ButtonMenu, SceneNames.ButtonUndo, SceneNames.ButtonHint, SceneNames.ButtonSettings, SceneNames.ButtonShow, SceneNames.ButtonExit } },
        { "play menu", new[] { SceneNames.ButtonPlay, SceneNames.ButtonLoadGame, SceneNames.ButtonRestart, SceneNames.ButtonChooseDeal, SceneNames.ButtonStatistics, SceneNames.ButtonHelp } },
        { "settings", new[] { SceneNames.ButtonBgGreen, SceneNames.ButtonBgBlue, SceneNames.ButtonBgPink, SceneNames.ToggleSound, SceneNames.ToggleDoubleClick, SceneNames.ToggleDrawThree, SceneNames.ToggleWinnableOnly, SceneNames.TogglePauseInactive, SceneNames.ToggleFastAnimations, SceneNames.ButtonScoring, SceneNames.ButtonStatistics + "Setting", SceneNames.ButtonLayout, SceneNames.ToggleRumble, SceneNames.ButtonSettingClose } },
        { "exit dialog", new[] { SceneNames.DialogExitYes, SceneNames.DialogExitNo } },
        { "offer to finish", new[] { SceneNames.DialogAutoYes, SceneNames.DialogAutoNo } },
        { "win dialog", new[] { SceneNames.DialogWinNewGame, SceneNames.DialogWinMenu } },
        // The banner's buttons come round after the tool bar's.
        { "lost banner", new[] { SceneNames.ButtonMenu, SceneNames.ButtonUndo, SceneNames.ButtonHint, SceneNames.ButtonSettings, SceneNames.ButtonShow, SceneNames.ButtonExit, SceneNames.LostBannerUndo, SceneNames.LostBannerNewGame } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Tab_walks_the_controls_of_the_screen_that_is_up_and_keeps_to_them(string screen, string[] order)
    {
        var h = Open(screen);
        var focus = KeyboardFocus.Instance!;
        var seen = new List<string>();
        for (int k = 0; k <= order.Length; k++)
        {
            Hit(h, "Tab");
            seen.Add(focus.Control!.Owner.Name);
            // The ring goes round the control it is on.
            var ring = Ring(h, SceneNames.ControlFocusRing);
            var control = focus.Control.Owner.GetComponent<UiRect>()!.CanvasRect;
            Assert.True(ring.X < control.X && ring.Right > control.Right && ring.Y < control.Y && ring.Top > control.Top,
                $"{screen}: the ring {ring} does not go round {seen[^1]} {control}");
        }
        // Round the end and back to the first.
        Assert.Equal(order.Append(order[0]), seen);
        Hit(h, "Shift+Tab");
        Assert.Equal(order[^1], focus.Control!.Owner.Name);
        if (screen == "lost banner")
        {
            // The banner blocks nothing: an arrow still takes the focus down to the table.
            Hit(h, "Right");
            Assert.True(h.Scene.Find(SceneNames.TableFocusRing)!.ActiveSelf);
            Assert.False(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);
        }
        else if (screen != "tool bar")
        {
            // While it is up, the arrows walk it too, and nothing reaches the table.
            Hit(h, "Left");
            Assert.Equal(order[^2], focus.Control!.Owner.Name);
            Hit(h, "Home");
            Assert.Equal(order[0], focus.Control!.Owner.Name);
            Assert.False(h.Scene.Find(SceneNames.TableFocusRing)!.ActiveSelf);
            Assert.Null(focus.Held);
        }
    }

    /// <summary>A screen, the keys that finish it, and what must then be true.</summary>
    public static TheoryData<string, string, Func<GameHarness, bool>> Finishing => new()
    {
        { "exit dialog", "Tab Tab Enter ~0.5", _ => !DialogExitGame.Instance!.isShow && !MyStatic.isShowPanelExit },
        { "exit dialog", "Tab Enter", h => h.Scene.QuitRequested },
        // Opened by the back key, no ring shown: Enter gives the default answer, as it is drawn.
        { "exit dialog", "Enter", h => h.Scene.QuitRequested },
        { "win dialog", "Tab Enter ~0.6", h => h.Table.IsDealing && !DialogWin.Instance!.isShow },
        { "win dialog", "Tab Tab Enter ~0.5", h => !DialogWin.Instance!.isShow && !MyStatic.isGameover && !h.Table.IsDealing },
        { "offer to finish", "Tab Enter ~1", _ => GameManager.isAutoCompolete || DialogAutoCompolete.Instance!.isYes },
        { "offer to finish", "Tab Tab Enter ~0.5", _ => !DialogAutoCompolete.Instance!.Owner.ActiveInHierarchy && !GameManager.isAutoCompolete },
        // Over a game with a move, Play asks first; the question takes the focus, on Abandon.
        { "play menu", "Tab Enter ~0.5 Enter ~0.2", h => h.Table.IsDealing },
        { "play menu", "Tab Enter ~0.5 Tab Enter ~0.5", h => !DialogAbandonGame.Instance!.isShow && !h.Table.IsDealing },
        { "settings", "Tab Tab Enter", _ => MyStatic.indexBg == 1 },
        { "settings", "Tab Tab Tab Tab Enter", _ => MyStatic.isMute },
        { "settings", "Shift+Tab Enter ~0.5", h => !Uicontroler.Instance!.isShowPanelSetting && !h.Scene.Find(SceneNames.PanelSetting)!.ActiveSelf },
        { "lost banner", "Shift+Tab Shift+Tab Enter ~1", h => h.Table.listMo.Count == 0 && !SolverWatch.Instance!.banner!.IsShown },
        // New game over a game with a move asks first, and the question takes the focus.
        { "lost banner", "Shift+Tab Enter ~0.5 Enter ~0.2", h => h.Table.IsDealing && !SolverWatch.Instance!.banner!.IsShown },
        { "tool bar", "Tab Tab Tab Enter", h => h.Scene.Find(SceneNames.HintBackdrop)!.ActiveSelf },
        { "tool bar", "Tab Tab Enter ~0.5", h => h.Table.listMo.Count == 0 },
    };

    [Theory]
    [MemberData(nameof(Finishing))]
    public void Every_screen_is_finished_from_the_keyboard_alone(string screen, string keys, Func<GameHarness, bool> done)
    {
        var h = Open(screen);
        Hit(h, keys);
        Assert.True(done(h), $"{screen}: {keys}");
    }

    [Fact]
    public void A_dialog_that_opens_while_the_keys_are_in_use_takes_the_focus_and_gives_it_back()
    {
        var h = Playing();
        var focus = KeyboardFocus.Instance!;
        Hit(h, "Tab Shift+Tab");
        Assert.Equal(SceneNames.ButtonExit, focus.Control!.Owner.Name);
        Hit(h, "Enter ~0.5");
        Assert.True(DialogExitGame.Instance!.isShow);
        Assert.Equal(SceneNames.DialogExitYes, focus.Control!.Owner.Name);
        Hit(h, "Right Enter ~0.5");
        Assert.False(DialogExitGame.Instance!.isShow);
        Assert.Equal(SceneNames.ButtonExit, focus.Control!.Owner.Name);
        Assert.True(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);

        // An arrow takes the focus down to the table (showing it where it was), Tab back up to the bar.
        Hit(h, "Right");
        Assert.Equal(0, focus.Place);
        Assert.False(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);
        Assert.True(h.Scene.Find(SceneNames.TableFocusRing)!.ActiveSelf);
        Hit(h, "Tab");
        Assert.True(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);
        Assert.False(h.Scene.Find(SceneNames.TableFocusRing)!.ActiveSelf);
        Assert.Equal(SceneNames.ButtonExit, focus.Control!.Owner.Name);

        // A mouse press hides both; Space and Enter then turn the stock again, as before.
        int waste = h.Table.listMo.Count;
        h.TapAt(new System.Numerics.Vector2(0f, -4f));
        Assert.False(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);
        Hit(h, "Space");
        Assert.Equal(waste + 1, h.Table.listMo.Count);
        Assert.False(DialogExitGame.Instance!.isShow);
    }

    [Fact]
    public void The_key_that_skips_the_loading_screen_shows_no_ring()
    {
        var h = new GameHarness(loadingScreen: true);
        h.Run(0.5f);
        Assert.True(MyStatic.isLoad);
        Hit(h, "Tab");
        h.Step(2);
        Assert.False(MyStatic.isLoad);
        Assert.False(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);
        Assert.False(h.Scene.Find(SceneNames.TableFocusRing)!.ActiveSelf);
        // The next key is the player's.
        Hit(h, "Tab");
        Assert.True(h.Scene.Find(SceneNames.ControlFocusRing)!.ActiveSelf);
    }
}
