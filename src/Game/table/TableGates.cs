using Engine;
using Solitaire.Dialogs;

/// <summary>
/// Every "may this happen now" of the game, each asked in one place from the class-wide flags:
/// <c>MyStatic.isLoad</c> (the loading screen), <c>isGameover</c> (won), <c>isShowPanelWin</c>,
/// <c>isShowPanelExit</c>, <c>isShowPanelPlay</c> (the win dialog, the exit dialog, the play menu),
/// <c>GameManager.isChiaBai</c> (the deal's cards going out; <see cref="GameManager.IsDealing"/> also
/// counts the tenth of a second before the first), <c>isNewCreateGame</c> (a new deal's cards still
/// landing), <c>isAutoCompolete</c>, <c>isLock</c> (the won cards flying off), and
/// <c>Uicontroler.isShowPanelSetting</c>. The gates differ, and each summary says why; where a
/// difference came about by accident, keeping it keeps the game as it plays, and the summary says
/// that too. <c>GatesTests</c> pins them all, state by state.
/// </summary>
internal static class TableGates
{
    // ----- at rest -----

    /// <summary>The deck is dealt out, no card is held by the pointer, and none is out of its place
    /// (flying, or flown off at the win); a card turning over where it lies counts as still, since
    /// a snapshot's restore turns up a pile's last card and shows the waste's face anyway. When the
    /// undo history may write the table down.</summary>
    public static bool TableStill(GameManager gm) => Still(gm, CardMotions.OutOfPlace);

    /// <summary><see cref="TableStill"/>, and no card turns either: when a move may be taken back,
    /// since the turn's end would overwrite the face the restore gave.</summary>
    public static bool TableAtRest(GameManager gm) => Still(gm, CardMotions.OutOfPlace | CardMotions.Turning);

    private static bool Still(GameManager gm, CardMotion none) =>
        gm.listQuanBai.Count == 0 && !PointerHoldsCard(gm.Scene) && !AnyCard(gm, none);

    /// <summary>While the deal still flies: nothing is held, and no card is out of its place but the
    /// deal's own flights (a card the player turned up out of the deal's flight flies to the
    /// waste, and is waited for). When a move made on the landed piles may be written down.</summary>
    public static bool DealMovesAtRest(GameManager gm)
    {
        if (PointerHoldsCard(gm.Scene)) return false;
        foreach (var card in TableCards.All(gm))
        {
            if (card.isStart && card.pos != PileCode.Waste) continue;
            if (card.IsOutOfPlace) return false;
        }
        return true;
    }

    /// <summary>No card of one pile is out of its place: while the deal flies, a pile is written
    /// down as the deal left it the moment its own cards have landed.</summary>
    public static bool PileAtRest(List<SceneObject> pile)
    {
        foreach (var o in pile)
        {
            for (var c = o.GetComponent<QuanBai>(); c != null; c = TableCards.OnTop(c))
            {
                if (c.IsOutOfPlace) return false;
            }
        }
        return true;
    }

    /// <summary>No deal (running or about to), no auto-complete, and no card moving or turning by
    /// itself: what the automatic player and the gallery wait for between gestures. It asks no more,
    /// since they hold no card between gestures and a won game's cards at the end of their path
    /// stand still for a picture.</summary>
    public static bool TableIdle(GameManager gm) =>
        !GameManager.isChiaBai && !gm.IsDealPending && !GameManager.isAutoCompolete && !TableCards.AnyBusy(gm);

    /// <summary>Whether the mouse is carrying a card.</summary>
    public static bool PointerHoldsCard(Scene scene)
    {
        var pressed = scene.Pointer.PressedObject;
        return pressed != null && pressed.GetComponent<QuanBai>() != null;
    }

    private static bool AnyCard(GameManager gm, CardMotion any)
    {
        // Asked every frame while a move settles: the walk allocates nothing.
        foreach (var card in TableCards.All(gm))
        {
            if (card.InMotion(any)) return true;
        }
        return false;
    }

    // ----- the player's cards -----

    /// <summary>The pointer may take a face-up card: not after the win (also once the win dialog has
    /// gone back to the table and the game-over flag is down: picked up there, a card of the ending
    /// came back onto the screen) and not during auto-complete. The deal does not stop it: a pile
    /// whose own cards have landed may be played (the card asks that itself), and the loading screen
    /// and the dialogs keep the pointer off the table by covering it.</summary>
    public static bool PlayerMayMoveCards(GameManager? gm) =>
        !MyStatic.isGameover && !GameManager.isAutoCompolete && !(gm?.isGameWon ?? false);

    /// <summary>The keys may lift a card: what stops the pointer stops them, and so does every
    /// screen and flag of the deal, the ending and the win, a table not yet written down for undo,
    /// a card of the table on its way (<see cref="CardMotions.KeysWaitFor"/>) and a card in the
    /// mouse's hand. Stricter than the pointer on purpose: the moment a card lands is when the game
    /// writes the table down, and a key press is never part of a drag in progress.</summary>
    public static bool KeysMayLiftCard(GameManager gm)
    {
        if (MyStatic.isLoad || MyStatic.isGameover || MyStatic.isShowPanelWin || GameManager.isAutoCompolete
            || GameManager.isNewCreateGame || GameManager.isLock || gm.IsDealing || gm.listQuanBai.Count > 0) return false;
        var history = UndoHistory.Instance;
        if (history.Exists() && history!.Busy) return false;
        if (AnyCard(gm, CardMotions.KeysWaitFor)) return false;
        return !PointerHoldsCard(gm.Scene);
    }

    /// <summary>Enter on the stock's place may turn a card: as a tap, except that the deal, the
    /// automatic finish and a won game have the table, and a card in the mouse's hand would lose its
    /// touch on the waste. (A click on the stock is asked only about the loading screen.)</summary>
    public static bool KeysMayTurnStock(GameManager gm) =>
        !gm.IsDealing && !GameManager.isAutoCompolete && !MyStatic.isGameover && !PointerHoldsCard(gm.Scene);

    /// <summary>A move may be taken back or made again: no screen, deal, auto-complete, ending or
    /// win has the table, the exit dialog is not up (it has just saved the table), the auto-complete
    /// offer is not up (it judged the table as it is), and the table is at rest with no flight of
    /// the history's own on its way.</summary>
    public static bool UndoMayRun(GameManager gm, UndoHistory history) =>
        !(MyStatic.isLoad || MyStatic.isGameover || MyStatic.isShowPanelWin || GameManager.isLock
        || GameManager.isAutoCompolete || GameManager.isNewCreateGame || gm.IsDealing
        || ExitDialogUp || OfferUp || !history.AtRest(gm));

    /// <summary>The undo history has written the table as it lies: nothing waits to be written down
    /// and the table is at rest. A hint from the solver waits for it, since the answer to show is
    /// the one for the table the move leaves.</summary>
    public static bool TableWrittenDown(GameManager gm, UndoHistory history) => !history.Busy && history.AtRest(gm);

    /// <summary>The solver watches the table: not once the game is won, during a deal or an
    /// auto-complete, whose tables are passed through.</summary>
    public static bool SolverMayWatch(GameManager gm) =>
        !MyStatic.isGameover && !gm.IsDealing && !GameManager.isAutoCompolete;

    // ----- the menu and the tool bar -----

    /// <summary>A new deal may start (Play, Restart, a deal by number, and the dialog that chooses
    /// one): not over the loading screen or the win dialog, and not while a deal, an auto-complete
    /// or the ending has the cards, whose timed steps would go on working on cards cleared away
    /// (and an ending cut short would never release the win dialog's buttons).</summary>
    public static bool MenuMayDeal =>
        !(MyStatic.isLoad || GameManager.isChiaBai || MyStatic.isShowPanelWin || GameManager.isAutoCompolete || GameManager.isLock);

    /// <summary>A look that changes nothing may open (a hint, the statistics page): refused as a deal
    /// is, but for the ending's flight, since nothing is dealt or cleared away under it.</summary>
    public static bool MayLookAtTable =>
        !(MyStatic.isLoad || GameManager.isChiaBai || MyStatic.isShowPanelWin || GameManager.isAutoCompolete);

    /// <summary>The play menu may open: refused as a look is, and also over the exit dialog and the
    /// settings, which it would stand beside.</summary>
    public static bool MenuMayOpen(Uicontroler ui) =>
        !(MyStatic.isLoad || MyStatic.isShowPanelExit || ui.isShowPanelSetting || GameManager.isChiaBai
        || MyStatic.isShowPanelWin || GameManager.isAutoCompolete);

    /// <summary>The tool bar may be tucked away or brought back: it moves no card, so only the
    /// loading screen, the deal's cards going out and the win dialog stop it.</summary>
    public static bool ToolBarMayTuck => !(MyStatic.isLoad || GameManager.isChiaBai || MyStatic.isShowPanelWin);

    /// <summary>A restore may lay the saved game out: not while a deal (also the tenth of a second
    /// before its first card), an auto-complete or the ending runs, whose timed steps would go on
    /// working on cards cleared away.</summary>
    public static bool TableMayRestore(GameManager gm) => !(gm.IsDealing || GameManager.isAutoCompolete || GameManager.isLock);

    /// <summary>The back key may open the exit dialog, which saves the table: not over the settings
    /// or the play menu (the back key is theirs), not while a deal or its landing (the table is not
    /// whole: the old game is cleared and the new one not laid out), an auto-complete, the win
    /// dialog, or while the game finishes (<see cref="Finishing"/>). The loading screen is left out:
    /// the controller hears no key while it runs, and its button lies under it.</summary>
    public static bool ExitMayOpen(Uicontroler ui, GameManager? gm) =>
        !(ui.isShowPanelSetting || MyStatic.isShowPanelPlay || GameManager.isNewCreateGame || GameManager.isAutoCompolete
        || GameManager.isChiaBai || MyStatic.isShowPanelWin || Finishing)
        && !(gm.Exists() && gm!.IsDealPending);

    /// <summary>The game is finishing or finished: the offer's yes waits for its slide to end
    /// before the cards go home, and a won game's dialog waits for the ending. An exit dialog
    /// opened then would stand over the win dialog, where the back key is refused.</summary>
    public static bool Finishing =>
        MyStatic.isGameover || GameManager.isLock || (DialogAutoCompolete.Instance.Exists() && DialogAutoCompolete.Instance!.isYes);

    /// <summary>The win dialog's new game may deal: not over the loading screen, the deal's cards
    /// going out or the ending. Unlike <see cref="WinMayGoToMenu"/> it lets an auto-complete through,
    /// which cannot run under a won game's dialog anyway; kept as it was written.</summary>
    public static bool WinMayDealAgain => !(MyStatic.isLoad || GameManager.isChiaBai || GameManager.isLock);

    /// <summary>The win dialog's menu button may close it: as <see cref="WinMayDealAgain"/>, and not
    /// during an auto-complete.</summary>
    public static bool WinMayGoToMenu => !(MyStatic.isLoad || GameManager.isChiaBai || GameManager.isAutoCompolete || GameManager.isLock);

    /// <summary>The window's layout may put the cards at their piles' places: not once the game is
    /// won, whose cards fly their own paths off the table (the ending's lock) or lie where the
    /// ending left them.</summary>
    public static bool LayoutMayPlaceCards(GameManager gm) => !GameManager.isLock && !gm.isGameWon;

    // ----- what covers the table -----

    /// <summary>The loading screen, or a dialog that dims the table: either keeps every key off what
    /// lies behind it, as it keeps every click.</summary>
    public static bool TableCovered =>
        MyStatic.isLoad || MyStatic.isShowPanelWin || (HelpPage.Instance.Exists() && HelpPage.Instance!.IsShown)
        || (DialogWin.Instance.Exists() && DialogWin.Instance!.isShow)
        || ExitDialogUp
        || (DialogAbandonGame.Instance.Exists() && DialogAbandonGame.Instance!.isShow)
        || (StatisticsPage.Instance.Exists() && StatisticsPage.Instance!.isShow)
        || (ChooseDealDialog.Instance.Exists() && ChooseDealDialog.Instance!.isShow);

    private static bool ExitDialogUp => DialogExitGame.Instance.Exists() && DialogExitGame.Instance!.isShow;

    /// <summary>The auto-complete offer is on the screen.</summary>
    private static bool OfferUp => DialogAutoCompolete.Instance.Exists() && DialogAutoCompolete.Instance!.Owner.ActiveInHierarchy;

    // ----- the game on the table -----

    /// <summary>A game has been dealt (or restored) and every card of it has landed: the deck is
    /// dealt out and no deal or its landing runs. What the exit dialog may keep, once it is whole
    /// and not won.</summary>
    public static bool DealtAndLanded(GameManager gm) =>
        GameManager.isStartGame && !gm.IsDealing && !GameManager.isNewCreateGame && gm.listQuanBai.Count == 0;

    /// <summary>A game a new deal would throw away: dealt or restored, not won, no deal running, and
    /// with a move on the clock (moves all taken back leave nothing to lose).</summary>
    public static bool DealWouldAbandonGame(GameManager? gm) =>
        GameManager.isStartGame && gm.Exists() && !gm!.isGameWon && !MyStatic.isGameover && !gm.IsDealing
        && GameInfo.Instance.Exists() && GameInfo.Instance!.move > 0;
}
