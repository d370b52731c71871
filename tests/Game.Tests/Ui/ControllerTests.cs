/*
 * Checks Uicontroler, which answers the buttons and the back key and starts the ending of a won
 * game. One group crosses a table of handlers with a list of busy flags to prove which flags stop
 * which handler; the others follow the menus, the exit request with its save and advert, and the
 * delayed win dialog. Much of the state is static, on MyStatic and GameManager, so each test
 * builds its GameHarness before it fetches an Instance or sets a flag. Setting MyStatic.isGameover
 * and running a frame is how the tests bring about a win.
 */
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Ui;

public class ControllerTests
{
    /// <summary>
    /// Flags go by name so that a theory case can carry them as strings. A name added here needs
    /// its own case in Raise, which throws on a name it doesn't know.
    /// </summary>
    private static readonly string[] Flags =
    {
        "isLoad", "isChiaBai", "isNewCreateGame", "isAutoCompolete",
        "isShowPanelExit", "isShowPanelPlay", "isShowPanelWin", "isShowPanelSetting",
    };

    /// <summary>
    /// Sets one flag and leaves the rest as they are. isShowPanelSetting belongs to the controller
    /// instance, which is why ui is passed in; the others are static.
    /// </summary>
    private static void Raise(string flag, Uicontroler ui)
    {
        switch (flag)
        {
            case "isLoad": MyStatic.isLoad = true; break;
            case "isChiaBai": GameManager.isChiaBai = true; break;
            case "isNewCreateGame": GameManager.isNewCreateGame = true; break;
            case "isAutoCompolete": GameManager.isAutoCompolete = true; break;
            case "isShowPanelExit": MyStatic.isShowPanelExit = true; break;
            case "isShowPanelPlay": MyStatic.isShowPanelPlay = true; break;
            case "isShowPanelWin": MyStatic.isShowPanelWin = true; break;
            case "isShowPanelSetting": ui.isShowPanelSetting = true; break;
            default: throw new ArgumentException(flag);
        }
    }

    /// <summary>A handler, the flags that must stop it, and what it does when let through.</summary>
    private sealed record Handler(string Name, string[] Guards, Action<Uicontroler> Press, Func<GameHarness, Uicontroler, bool> Acted);

    /// <summary>
    /// Guards is the exact set: a flag missing from it must let the handler act. Acted has to be
    /// false until the handler has done its work, so some Press actions first set the opposite
    /// state. ButtonChoosenXanhLa, for one, starts from background 2, so that 0 can only come from
    /// the handler.
    /// </summary>
    private static readonly Handler[] Handlers =
    {
        new("ButtonPlay", new[] { "isLoad", "isChiaBai", "isShowPanelWin", "isAutoCompolete" },
            ui => ui.ButtonPlay(), (h, _) => h.Table.listQuanBai.Count == 52),
        new("ShowPanelMenuPlay",
            new[] { "isLoad", "isShowPanelExit", "isShowPanelSetting", "isChiaBai", "isShowPanelWin", "isAutoCompolete" },
            ui => ui.ShowPanelMenuPlay(), (_, _) => GameManager.isShow),
        new("ButtonSettingOut", new[] { "isLoad" },
            ui => { ui.isShowPanelSetting = true; ui.ButtonSettingOut(); }, (_, ui) => !ui.isShowPanelSetting),
        new("ButtonChoosenXanhDaTroi", Array.Empty<string>(), ui => ui.ButtonChoosenXanhDaTroi(), (_, _) => MyStatic.indexBg == 1),
        new("ButtonChoosenHong", Array.Empty<string>(), ui => ui.ButtonChoosenHong(), (_, _) => MyStatic.indexBg == 2),
        new("ButtonExit",
            new[] { "isShowPanelSetting", "isShowPanelPlay", "isNewCreateGame", "isAutoCompolete", "isChiaBai", "isShowPanelWin" },
            ui => ui.ButtonExit(), (h, ui) => ui.isExit && h.Host.Calls.Count == 1),
        // The table itself refuses a restore while a deal or an auto-complete has the cards.
        new("ButtonLoadGame", new[] { "isLoad", "isChiaBai", "isAutoCompolete" },
            ui =>
            {
                Save.SavedTable.Write(Save.SavedTable.WholeDeckInStock());
                // Raised so that its clearing can show the load went through; the save written
                // just before gives the handler a table to load.
                MyStatic.isShowPanelPlay = true;
                ui.ButtonLoadGame();
            }, (_, _) => !MyStatic.isShowPanelPlay),
        new("ButtonHint", new[] { "isLoad", "isAutoCompolete", "isShowPanelWin", "isChiaBai" },
            ui => ui.ButtonHint(), (_, _) => HintControl.Instance!.IsCalling(nameof(HintControl.Move))),
        new("BtnShow", new[] { "isLoad", "isChiaBai", "isShowPanelWin" },
            ui => ui.BtnShow(), (_, _) => ButtonShow.Instance!.Owner.GetComponent<Animator>()!.CurrentState == "ShowIn"),
        new("ChoosenSound", new[] { "isLoad" },
            ui => ui.ChoosenSound(), (h, _) => h.Scene.Preferences.HasKey(SaveGame.KEY_SOUND)),
        new("ChoosenDoubleClick", new[] { "isLoad" },
            ui => ui.ChoosenDoubleClick(), (h, _) => h.Scene.Preferences.HasKey(SaveGame.KEY_DOUBLE_CLICK)),
        new("ButtonChoosenXanhLa", Array.Empty<string>(),
            ui => { MyStatic.indexBg = 2; ui.ButtonChoosenXanhLa(); }, (_, _) => MyStatic.indexBg == 0),
    };

    /// <summary>
    /// Pairs each handler with each flag, 12 by 8 or 96 cases, and expects a block just where the
    /// flag is among the handler's guards. ButtonHint with isLoad is blocked, for example, while
    /// ButtonHint with isShowPanelExit is not. New handlers and flags join by being added to their
    /// arrays.
    /// </summary>
    public static TheoryData<string, string, bool> GuardCases()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var handler in Handlers)
        {
            foreach (var flag in Flags)
            {
                data.Add(handler.Name, flag, handler.Guards.Contains(flag));
            }
        }
        return data;
    }

    /// <summary>
    /// Single makes a handler name that is listed twice fail here, so names in the table must be
    /// unique.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuardCases))]
    public void Each_handler_is_stopped_by_exactly_its_own_busy_flags(string handlerName, string flag, bool blocked)
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        var handler = Handlers.Single(x => x.Name == handlerName);
        // From the table with the first play menu put away, so only the flag under test stands.
        GameManager.isShow = false;
        // A new harness starts with the play menu up. Left so, this flag would block ButtonExit in
        // each of its cases, and isShow would already read as the result of ShowPanelMenuPlay.
        // Both are lowered before Raise, since isShowPanelPlay may be the flag under test.
        MyStatic.isShowPanelPlay = false;
        Raise(flag, ui);

        handler.Press(ui);

        Assert.Equal(!blocked, handler.Acted(h, ui));
    }

    /// <summary>
    /// These are the guards of ButtonExit with isLoad added.
    /// </summary>
    public static TheoryData<string> BackKeyBlockers => new()
    {
        "isLoad", "isShowPanelPlay", "isChiaBai", "isNewCreateGame", "isAutoCompolete", "isShowPanelWin", "isShowPanelSetting",
    };

    [Theory]
    [MemberData(nameof(BackKeyBlockers))]
    public void The_back_key_does_nothing_while_the_game_is_busy(string flag)
    {
        var h = new GameHarness();
        Raise(flag, Uicontroler.Instance!);
        h.PressKey(Key.Escape);
        h.PressKey(Key.Escape);
        Assert.False(Uicontroler.Instance!.isExit);
        // After two presses isExit alone could be false because the request was opened and closed
        // again. Opening it calls the host, so an empty call list rules that out.
        Assert.Empty(h.Host.Calls);
    }

    /// <summary>
    /// Same compares references: the controller must hold the very objects that the scene's
    /// Instance properties give, not equal ones.
    /// </summary>
    [Fact]
    public void The_start_step_collects_what_the_scene_holds()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        Assert.Same(h.Table, ui.game);
        Assert.Same(Solitaire.Dialogs.DialogExitGame.Instance, ui.dialogExit);
        Assert.Same(Solitaire.Dialogs.DialogWin.Instance, ui.dialogWin);
        Assert.Same(ButtonShow.Instance, ui.show);
        Assert.Same(SettingControl.Instance, ui.setting);
        Assert.Same(BgControl.Instance, ui.bgContro);
    }

    /// <summary>
    /// The two flags are set by hand in place of a played win, and set again before the restart
    /// because ButtonMenu has just cleared them.
    /// </summary>
    [Fact]
    public void After_a_win_the_menu_and_the_restart_clear_the_game_over_and_play_deals_again()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        (ui.isShowWin, MyStatic.isGameover) = (true, true);
        ui.ButtonMenu();
        Assert.Equal((false, false), (ui.isShowWin, MyStatic.isGameover));

        (ui.isShowWin, MyStatic.isGameover) = (true, true);
        ui.ReStartGame();
        Assert.Equal((false, false), (ui.isShowWin, MyStatic.isGameover));
        // No frame runs after ReStartGame, so the whole deck must be listed by the time it
        // returns.
        Assert.Equal(52, h.Table.listQuanBai.Count);
    }

    [Fact]
    public void Play_closes_the_menu_flags_and_starts_the_deal()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        (GameManager.isShow, MyStatic.isShowPanelPlay, ui.isShowWin) = (true, true, true);
        h.Click(SceneNames.ButtonPlay);
        Assert.Equal((false, false, false), (GameManager.isShow, MyStatic.isShowPanelPlay, ui.isShowWin));
        // The click only has to leave the deal pending; the flags above must already be down by
        // then.
        Assert.True(h.Table.IsDealPending);
    }

    [Theory]
    [InlineData(SceneNames.ButtonPlay, "Play")]
    [InlineData(SceneNames.ButtonLoadGame, "Load game")]
    [InlineData(SceneNames.ButtonMenu, "Menu")]
    [InlineData(SceneNames.ButtonHint, "Hint")]
    [InlineData(SceneNames.ButtonSettings, "Settings")]
    [InlineData(SceneNames.ButtonExit, "Exit")]
    [InlineData(SceneNames.ButtonShow, "Hide")]
    public void Every_button_has_a_caption_a_tooltip_and_a_listener(string name, string caption)
    {
        var h = new GameHarness();
        var o = h.Scene.Find(name)!;
        var button = o.GetComponent<Button>()!;
        // Exactly one listener, since a second one would run the handler twice for a click, and a
        // toggle such as the menu would open and close at once.
        Assert.Equal(1, button.Clicked.ListenerCount);
        Assert.False(string.IsNullOrWhiteSpace(button.Tooltip));
        Assert.Equal(caption, o.GetComponentInChildren<Label>()!.Text);
        var rect = o.GetComponent<UiRect>()!.CanvasRect;
        // The canvas is taken as 800 by 500, and a button that touches an edge still counts as
        // inside.
        Assert.True(rect.X >= 0 && rect.Right <= 800 && rect.Y >= 0 && rect.Top <= 500, name + " lies off the canvas");
    }

    [Fact]
    public void The_menu_button_opens_and_closes_the_play_menu()
    {
        var h = new GameHarness();
        // The menu greets the player, and its flags say it is up.
        Assert.Equal((true, true), (GameManager.isShow, MyStatic.isShowPanelPlay));
        h.Click(SceneNames.ButtonMenu);
        // Both flags must change together. isShowPanelPlay also blocks the exit request, so one
        // left up after the menu closes would keep the player from leaving.
        Assert.Equal((false, false), (GameManager.isShow, MyStatic.isShowPanelPlay));
        h.Click(SceneNames.ButtonMenu);
        Assert.Equal((true, true), (GameManager.isShow, MyStatic.isShowPanelPlay));
    }

    /// <summary>
    /// With the references set to null, each handler must get past the missing panel and still
    /// change its own flags or settings.
    /// </summary>
    [Fact]
    public void Handlers_whose_panels_are_missing_still_do_their_own_part()
    {
        var h = new GameHarness();
        h.PutMenuAway();
        var ui = Uicontroler.Instance!;
        (ui.dialogExit, ui.dialogWin, ui.show, ui.setting, ui.bgContro) = (null, null, null, null, null);

        ui.ButtonChoosenHong();
        ui.BtnShow();
        ui.ChoosenSound();
        ui.ChoosenDoubleClick();
        ui.isShowPanelSetting = true;
        // Has to come before ButtonExit, which isShowPanelSetting would stop.
        ui.ButtonSettingOut();
        ui.ButtonExit();
        Assert.True(ui.isExit);
        ui.ShowPanelWin(false);
        MyStatic.isGameover = true;
        // Runs past the three-second delay of the win dialog, so the moment at which the missing
        // dialog would be shown is covered too.
        h.Run(3.5f);

        Assert.Equal(2, MyStatic.indexBg);
        Assert.False(ui.isShowPanelSetting);
        // A win drops the request to leave: the win dialog comes instead.
        Assert.False(ui.isExit);
        Assert.True(ui.isShowWin);
        Assert.Equal(new[] { "showFullAdsWhenExit" }, h.Host.Calls);
    }

    [Fact]
    public void Loading_done_hides_the_loading_panel()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        // Makes an empty panel if the scene gave none, so there is something to be hidden in
        // either case.
        ui.panelLoad ??= h.Scene.CreateEmpty("StandInLoad");
        ui.HiddenLoad();
        Assert.False(ui.panelLoad.ActiveSelf);
    }

    [Fact]
    public void A_won_game_starts_the_ending_once_until_the_menu_clears_it()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        var t = h.Table;
        // Two cards on one foundation give the ending a known size: one new tween for each card,
        // hence the count plus 2 below.
        for (int id = 0; id < 2; id++) t.listDuocXep1.Add(TableKit.NewCard(h, id, TableKit.Xy(t.duocXep1)).Owner);
        int tweens = h.Scene.Tweens.ActiveCount;

        MyStatic.isGameover = true;
        h.Step();
        Assert.True(ui.isShowWin);
        Assert.True(GameManager.isLock);
        Assert.Equal(tweens + 2, h.Scene.Tweens.ActiveCount);
        // isGameover stays true through these ten frames, yet the tween count must hold, which
        // shows that the ending isn't started again on each frame.
        h.Step(10);
        Assert.Equal(tweens + 2, h.Scene.Tweens.ActiveCount);

        ui.ButtonMenu();
        Assert.Equal((false, false), (ui.isShowWin, MyStatic.isGameover));
        // With isGameover cleared by the menu, a further frame must not bring the ending back.
        h.Step();
        Assert.False(ui.isShowWin);
    }

    [Fact]
    public void The_back_key_opens_the_exit_request_with_one_advert_and_one_save_and_closes_it_with_neither()
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        var ui = Uicontroler.Instance!;
        var info = GameInfo.Instance!;
        // Read before the key press, so that the later NotEqual proves the press wrote the piles
        // and not only the game info.
        string savedStock = h.Scene.Preferences.GetString(SaveGame.KEY_DATA + 12);

        h.PressKey(Key.Escape);
        Assert.True(ui.isExit);
        Assert.Equal(new[] { "showFullAdsWhenExit" }, h.Host.Calls);
        // Taken with no frame run since the press, so the clock can't have moved the text away
        // from what was stored.
        string saved = info.SaveData();
        Assert.Equal(saved, h.Scene.Preferences.GetString(SaveGame.KEY_INFO));
        Assert.NotEqual(savedStock, h.Scene.Preferences.GetString(SaveGame.KEY_DATA + 12));

        // Changes the score in memory only. If closing the request saved, the stored text would
        // differ from the one kept above; the next opening does save, and 999 appears then.
        info.score = 999;
        h.PressKey(Key.Escape);
        Assert.False(ui.isExit);
        Assert.Single(h.Host.Calls);
        Assert.Equal(saved, h.Scene.Preferences.GetString(SaveGame.KEY_INFO));

        // The exit button does the same as the key.
        h.Click(SceneNames.ButtonExit);
        Assert.True(ui.isExit);
        // Two openings and one closing make two adverts.
        Assert.Equal(2, h.Host.Count("showFullAdsWhenExit"));
        Assert.StartsWith("0,0,", h.Scene.Preferences.GetString(SaveGame.KEY_INFO));
        Assert.Contains(",999,", h.Scene.Preferences.GetString(SaveGame.KEY_INFO));
    }

    /// <summary>
    /// The dialog's score less the game's own is the bonus: 170, 0, 50 and 20 in these four cases.
    /// It goes to the dialog alone, and GameInfo keeps the score it had.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 80, 300, 470)]
    [InlineData(1, 55, 150, 300, 300)]
    // Only the minute field is tested against 50, not the whole time.
    [InlineData(1, 10, 150, 300, 350)]
    [InlineData(0, 50, 100, 0, 20)]
    public void A_won_game_fills_the_win_dialog_at_once_and_shows_it_three_seconds_later(int hour, int minute, int move, int score, int shown)
    {
        var h = new GameHarness();
        var info = GameInfo.Instance!;
        var dialog = Solitaire.Dialogs.DialogWin.Instance!;
        (info.hour, info.minute, info.second, info.move, info.score) = (hour, minute, 7, move, score);

        // Raised only after GameInfo is filled, because the next frame copies its values into the
        // dialog.
        MyStatic.isGameover = true;
        h.Step();
        double won = h.Scene.Clock.TimeExact;
        Assert.Equal((shown, move, hour, minute, 7), (dialog.score, dialog.move, dialog.hour, dialog.minute, dialog.second));
        // The scoreboard keeps its own score.
        Assert.Equal(score, info.score);
        Assert.False(dialog.isShow);

        h.RunUntil(() => dialog.isShow, 5f);
        // The dialog is looked for frame by frame, so it may be seen up to one frame late; the
        // 1e-5 below allows for rounding.
        Assert.InRange(h.Scene.Clock.TimeExact - won, Uicontroler.WinDialogDelay - 1e-5, Uicontroler.WinDialogDelay + GameHarness.Frame);
        Assert.True(MyStatic.isShowPanelWin);
    }

    [Fact]
    public void Leaving_the_game_stops_the_pending_win_dialog()
    {
        var h = new GameHarness();
        var dialog = Solitaire.Dialogs.DialogWin.Instance!;
        MyStatic.isGameover = true;
        // One second falls inside the delay and the three after the exit reach four in all, past
        // the time the dialog was due.
        h.Run(1f);
        Uicontroler.Instance!.YesExitGame();
        h.Run(3f);
        Assert.False(dialog.isShow);
    }

    [Fact]
    public void The_exit_request_opens_and_closes_the_exit_dialog()
    {
        var h = new GameHarness();
        // The play menu has to be away, or its flag would stop the back key.
        h.PutMenuAway();
        var dialog = Solitaire.Dialogs.DialogExitGame.Instance!;
        h.PressKey(Key.Escape);
        Assert.True(dialog.isShow);
        h.Run(0.5f);
        h.PressKey(Key.Escape);
        Assert.False(dialog.isShow);
        // Only the opening calls the host, so the count is still one after the second press.
        Assert.Single(h.Host.Calls);
    }
}
