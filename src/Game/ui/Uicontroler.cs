using Engine;

/// <summary>
/// Receives the player's buttons and the back key, lets a press through only when no busy
/// flag stands against it, and watches every frame for a won game to start the win sequence.
/// Panels that are not in the scene are simply not reached.
/// </summary>
public class Uicontroler : Singleton<Uicontroler>
{
    public Solitaire.Dialogs.DialogExitGame? dialogExit;
    public Solitaire.Dialogs.DialogWin? dialogWin;
    public SceneObject? panelLoad;
    public GameManager? game;
    public ButtonShow? show;
    public SettingControl? setting;
    public bool isShowWin;
    public BgControl? bgContro;
    public bool isShowPanelSetting;
    public bool isExit;

    /// <summary>Seconds between a won game and its dialog, while the cards fly off.</summary>
    public const float WinDialogDelay = 3f;

    protected override void OnStart()
    {
        game = GameManager.Instance;
        dialogExit = Solitaire.Dialogs.DialogExitGame.Instance;
        dialogWin = Solitaire.Dialogs.DialogWin.Instance;
        show = ButtonShow.Instance;
        setting = SettingControl.Instance;
        bgContro = BgControl.Instance;
        if (panelLoad.IsNone()) panelLoad = Scene.Find(SceneNames.PanelLoad);
    }

    protected override void OnFrame()
    {
        if (MyStatic.isLoad) return;
        // With a card in the keyboard's hand, the back key puts the card back instead.
        if (Scene.Input.WasPressed(Key.Escape) && !KeyboardFocus.HoldsCard) ButtonExit();
        if (MyStatic.isGameover && !isShowWin)
        {
            // Nothing is left to leave from: a won game is not saved, and the win dialog comes.
            if (isExit)
            {
                isExit = false;
                ShowPanel(false);
            }
            ShowPanelWin(true);
            isShowWin = true;
        }
        KeepExitTooltip();
    }

    /// <summary>Whether a save can be made changes as games are dealt, won and saved; the exit
    /// button's tooltip is brought up to date while the pointer rests on it, the only time it shows.</summary>
    private void KeepExitTooltip()
    {
        if (Scene.Pointer.Hovered is not Button b || b.Owner.Name != SceneNames.ButtonExit) return;
        var tip = Solitaire.Dialogs.DialogExitGame.ExitButtonTooltip();
        if (b.Tooltip != tip) b.Tooltip = tip;
    }

    public void ButtonPlay()
    {
        // While the won game's cards fly off (the table's lock) a new deal would clear them away
        // mid-flight, and the ending, which releases the win dialog's buttons, would never end.
        if (Refused) return;
        var ask = Solitaire.Dialogs.DialogAbandonGame.Instance;
        if (ask.Exists() && GameInProgress)
        {
            ask!.Ask(PlayNow);
            return;
        }
        PlayNow();
    }

    private static bool Refused => !TableGates.MenuMayDeal;

    /// <summary>A game that a new deal would throw away (see <see cref="TableGates.DealWouldAbandonGame"/>).</summary>
    internal bool GameInProgress => TableGates.DealWouldAbandonGame(game);

    /// <summary>The new deal itself, once nothing stands in its way.</summary>
    private void PlayNow()
    {
        if (Refused) return;
        ClearForDeal();
        game?.NewGame();
    }

    /// <summary>Deals the cards of the game on the table again from the start; over a game with
    /// moves it asks first, as a new game does, since the game left counts as lost.</summary>
    public void ButtonRestart()
    {
        if (Refused || game.IsNone() || !game!.CanRestart)
        {
            if (!Refused && game.Exists() && GameManager.isStartGame && game!.DealNumber == 0)
                Notice.Show("This game was saved without its deal number: it cannot be dealt again.");
            return;
        }
        var ask = Solitaire.Dialogs.DialogAbandonGame.Instance;
        if (ask.Exists() && GameInProgress)
        {
            ask!.Ask(RestartNow, Solitaire.Dialogs.DialogAbandonGame.RestartQuestion);
            return;
        }
        RestartNow();
    }

    private void RestartNow()
    {
        if (Refused || game.IsNone()) return;
        ClearForDeal();
        game!.RestartDeal();
    }

    /// <summary>Deals deal <paramref name="number"/>; over a game with moves it asks first.</summary>
    public void PlayDeal(int number)
    {
        if (Refused || game.IsNone()) return;
        var ask = Solitaire.Dialogs.DialogAbandonGame.Instance;
        if (ask.Exists() && GameInProgress)
        {
            ask!.Ask(() => PlayDealNow(number));
            return;
        }
        PlayDealNow(number);
    }

    private void PlayDealNow(int number)
    {
        if (Refused || game.IsNone()) return;
        ClearForDeal();
        game!.PlayDeal(number);
    }

    /// <summary>What every new deal puts away first: the play menu's flags and a win dialog still up.</summary>
    private void ClearForDeal()
    {
        MyStatic.isShowPanelPlay = false;
        GameManager.isShow = false;
        isShowWin = false;
        if (dialogWin.Exists() && dialogWin!.isShow)
        {
            dialogWin.isShow = false;
            dialogWin.ShowOrHide(false);
        }
    }

    public void ButtonLoadGame()
    {
        if (MyStatic.isLoad || game.IsNone()) return;
        // A refused restore leaves the menu up, so its flag must stay as it is: the back key is
        // still refused over it, and nothing opens the exit dialog over the saved game.
        if (game!.TryLoadGame()) MyStatic.isShowPanelPlay = false;
    }

    public void ButtonHint()
    {
        if (!TableGates.MayLookAtTable) return;
        game?.PressHint();
    }

    public void ShowPanelMenuPlay()
    {
        if (!TableGates.MenuMayOpen(this)) return;
        game?.ShowPanlMenuPlay();
    }

    public void BtnShow()
    {
        if (!TableGates.ToolBarMayTuck) return;
        show?.PressShow();
    }

    public void ButtonExit()
    {
        // The back key closes the page of help in front first.
        if (HelpPage.Instance.Exists() && HelpPage.Instance!.IsShown)
        {
            HelpPage.Instance.Close();
            return;
        }
        // The back key answers the question in front first: keep playing.
        var ask = Solitaire.Dialogs.DialogAbandonGame.Instance;
        if (ask.Exists() && ask!.isShow)
        {
            ask.Close();
            return;
        }
        if (ChooseDealDialog.Instance.Exists() && ChooseDealDialog.Instance!.isShow)
        {
            ChooseDealDialog.Instance.Close();
            return;
        }
        if (StatisticsPage.Instance.Exists() && StatisticsPage.Instance!.isShow)
        {
            StatisticsPage.Instance.Close();
            return;
        }
        // Opening the dialog saves the table; in the tenth of a second before a deal's first
        // card the old game is already cleared and the new one not yet laid out.
        if (!TableGates.ExitMayOpen(this, game)) return;
        isExit = !isExit;
        ShowPanel(isExit);
        if (!isExit) return;
        MyAdvertisement.ShowFullWhenExit();
        // Only a dealt or restored game that is whole and not yet won is worth keeping; an
        // empty or won table written now would replace the game the player left last time.
        if (game.Exists() && game!.HasGameInProgress) game.SaveCards();
        dialogExit?.WriteTitle();
    }

    public void NoExit() => isExit = false;

    public void YesExitGame()
    {
        if (MyStatic.isLoad) return;
        StopRoutines();
    }

    public void AutoCompoleteYes() => game?.SetAutoCompolete();

    // Settings open through a control bound to the panel itself.
    public void ButtonSetting() { }

    public void ButtonSettingOut()
    {
        if (MyStatic.isLoad) return;
        isShowPanelSetting = false;
        setting?.SettingOut();
    }

    public void ChoosenSound()
    {
        if (MyStatic.isLoad) return;
        setting?.CheckSound();
    }

    public void ChoosenDoubleClick()
    {
        if (MyStatic.isLoad) return;
        setting?.CheckDoubleClick();
    }

    public void ButtonChoosenXanhLa() => ChooseBackground(0);

    public void ButtonChoosenXanhDaTroi() => ChooseBackground(1);

    public void ButtonChoosenHong() => ChooseBackground(2);

    /// <summary>The marker goes onto the chosen colour's button, wherever the panel lays it.</summary>
    private void ChooseBackground(int index) =>
        ChooseBackground(index, GameScene.BackgroundSpots[index].X, GameScene.BackgroundSpots[index].Y);

    private void ChooseBackground(int index, float markerX, float markerY)
    {
        SaveGame.SaveBackground(index);
        MyStatic.indexBg = index;
        setting?.SetSelect(markerX, markerY);
        bgContro?.ChangeBG(index);
    }

    public void HiddenLoad() => panelLoad?.SetActive(false);

    public void ShowPanelWin(bool isShow)
    {
        if (!isShow)
        {
            if (dialogWin.Exists() && dialogWin!.isShow)
            {
                dialogWin.isShow = false;
                dialogWin.ShowOrHide(false);
            }
            return;
        }
        StartRoutine(IEShowDialog());
        var info = GameInfo.Instance;
        if (dialogWin.Exists() && info.Exists())
        {
            dialogWin!.SetInfo(info!.move, info.score, info.hour, info.minute, info.second);
        }
        dialogWin?.UpdateTextView();
        game?.GameEnd();
    }

    public void ButtonMenu()
    {
        ShowPanelWin(false);
        isShowWin = false;
        MyStatic.isGameover = false;
    }

    public void ReStartGame()
    {
        MyStatic.isGameover = false;
        isShowWin = false;
        game?.ReStartGame();
    }

    private void ShowPanel(bool isShowExit)
    {
        if (dialogExit.IsNone() || dialogExit!.isShow == isShowExit) return;
        dialogExit.isShow = isShowExit;
        dialogExit.ShowOrHide(isShowExit);
    }

    private IEnumerator<float> IEShowDialog()
    {
        // The dialog waits for the ending, at whatever pace it runs.
        yield return AnimationSpeed.Time(WinDialogDelay);
        if (dialogWin.Exists() && !dialogWin!.isShow)
        {
            dialogWin.isShow = true;
            dialogWin.ShowOrHide(true);
        }
    }
}
