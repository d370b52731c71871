/*
 * Opens the exit dialog and the offer to finish by itself through a GameHarness, clicks their
 * buttons by scene name and reads what changed in the singletons, the scene and the table. Time
 * decides most of the results: a dialog takes no click until its opening has ended, and the offer
 * acts on Yes only after sliding out. The tests therefore run a chosen stretch of time before
 * clicking or checking. The harness is built before a static Instance is read, and a TestDocument,
 * where there is one, is created before the harness.
 */
using System.Numerics;
using Engine;
using Solitaire.Dialogs;

namespace Game.Tests.Ui;

public class ExitAndAutoCompleteDialogTests
{
    /// <summary>Opens the exit dialog as the controller does, without the save that goes with it.</summary>
    private static DialogExitGame Open(GameHarness h)
    {
        var dialog = DialogExitGame.Instance!;
        // Raised by hand because Show is called directly here; the test of the No button needs it
        // up to see that closing clears it.
        Uicontroler.Instance!.isExit = true;
        dialog.Show(true);
        return dialog;
    }

    [Fact]
    public void The_exit_dialog_rests_hidden_and_takes_its_words_from_the_document()
    {
        // Has to stand before the harness is built, so that the captions read below come from it.
        using var doc = new TestDocument();
        var h = new GameHarness();
        Assert.Equal(Vector3.Zero, UiKit.Scale(h, SceneNames.DialogExit));
        Assert.Equal("Leave the game?", UiKit.Caption(h, "DialogExitTitle"));
        Assert.Equal("Yes", UiKit.Caption(h, SceneNames.DialogExitYes));
        Assert.Equal("No", UiKit.Caption(h, SceneNames.DialogExitNo));
    }

    [Fact]
    public void Yes_quits_once_the_dialog_has_opened()
    {
        var h = new GameHarness();
        var dialog = Open(h);
        Assert.True(MyStatic.isShowPanelExit);
        // After 0.15 s the dialog is still opening and the click must be ignored. Another 0.2 s
        // brings it to about 0.35 s, the lock is off, and the same click quits.
        h.Run(0.15f);
        h.Click(SceneNames.DialogExitYes);
        Assert.False(h.Scene.QuitRequested);

        h.Run(0.2f);
        Assert.False(dialog.isLock);
        Assert.Equal(Vector3.One, UiKit.Scale(h, SceneNames.DialogExit));
        h.Click(SceneNames.DialogExitYes);
        Assert.True(h.Scene.QuitRequested);
    }

    [Fact]
    public void Yes_stops_the_pending_win_dialog()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        Open(h);
        h.Run(0.35f);
        ui.ShowPanelWin(true);   // the win dialog is due 3 s from now
        h.Click(SceneNames.DialogExitYes);
        // 3.5 s runs past the 3 s at which the win dialog was due, so finding it hidden shows that
        // the pending call was dropped and is not just late.
        h.Run(3.5f);
        Assert.False(DialogWin.Instance!.isShow);
    }

    [Fact]
    public void No_closes_the_dialog_and_clears_the_exit_request()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        var dialog = Open(h);
        h.Run(0.15f);
        h.Click(SceneNames.DialogExitNo);
        Assert.True(dialog.isShow);
        Assert.True(ui.isExit);

        h.Run(0.2f);
        h.Click(SceneNames.DialogExitNo);
        // isShow and isExit fall at the click itself, while isLock and isShowPanelExit hold until
        // the closing animation has ended, about 0.3 s later.
        Assert.False(dialog.isShow);
        Assert.False(ui.isExit);
        Assert.True(dialog.isLock);
        Assert.True(MyStatic.isShowPanelExit);
        h.Run(0.32f);
        Assert.False(dialog.isLock);
        Assert.False(MyStatic.isShowPanelExit);
        Assert.Equal(Vector3.Zero, UiKit.Scale(h, SceneNames.DialogExit));
        Assert.False(h.Scene.QuitRequested);
    }

    /// <summary>
    /// Show(false) arrives 0.1 s into the opening, while the dialog is only partly grown. The
    /// scale, the panel flag and the lock must all end as after an ordinary close, with nothing
    /// left over from the interrupted opening.
    /// </summary>
    [Fact]
    public void A_reversed_animation_ends_where_the_last_request_wanted()
    {
        var h = new GameHarness();
        var dialog = Open(h);
        h.Run(0.1f);
        dialog.Show(false);
        h.Run(0.5f);
        Assert.Equal(Vector3.Zero, UiKit.Scale(h, SceneNames.DialogExit));
        Assert.False(MyStatic.isShowPanelExit);
        Assert.False(dialog.isLock);
    }

    [Fact]
    public void The_auto_complete_offer_rests_out_of_view_and_slides_in()
    {
        using var doc = new TestDocument();
        var h = new GameHarness();
        var rect = UiKit.Rect(h, SceneNames.DialogAuto);
        Assert.Equal(633f, rect.AnchoredPosition.Y);
        // Canvas Y grows upwards and CanvasRect.Y is the lower edge, so an edge above the canvas
        // height puts the whole offer out of view.
        Assert.True(rect.CanvasRect.Y > h.Scene.Ui.Size.Y, "the offer shows at rest");
        Assert.Equal("Wonderful!", UiKit.Caption(h, "DialogAutoTitle"));
        Assert.Equal("Finish by itself?", UiKit.Caption(h, "DialogAutoInfo"));
        Assert.Equal("Yes", UiKit.Caption(h, SceneNames.DialogAutoYes));
        Assert.Equal("No", UiKit.Caption(h, SceneNames.DialogAutoNo));

        double start = h.Scene.Clock.TimeExact;
        DialogAutoCompolete.Instance!.AniamtionIn();
        UiKit.RunTo(h, start, 0.15);
        // Halfway through the 0.3 s slide the offer must lie strictly between its ends, 633 and 0;
        // a jump to either one would fail here.
        Assert.InRange(rect.AnchoredPosition.Y, 1f, 632f);
        UiKit.RunTo(h, start, 0.3 + GameHarness.Frame);
        Assert.Equal(new Vector2(0f, 0f), rect.AnchoredPosition);
        // No flag marks it open: the other controls stay usable.
        Assert.False(MyStatic.isShowPanelExit || MyStatic.isShowPanelWin);
    }

    [Fact]
    public void Yes_starts_the_auto_complete_only_once_the_offer_has_slid_out()
    {
        var h = new GameHarness();
        var rect = UiKit.Rect(h, SceneNames.DialogAuto);
        DialogAutoCompolete.Instance!.AniamtionIn();
        h.Run(0.35f);

        h.Click(SceneNames.DialogAutoYes);
        // The click lands in the frame just run; the slide starts at that frame's clock.
        double pressed = h.Scene.Clock.TimeExact;
        Assert.True(DialogAutoCompolete.Instance!.isYes);
        // One frame before the slide ends nothing may have started. At 0.3 s the call is running,
        // the offer is back at 633 and isYes is cleared for the next time.
        UiKit.RunTo(h, pressed, 0.3 - GameHarness.Frame);
        Assert.False(GameManager.isAutoCompolete);
        Assert.False(h.Table.IsCalling(nameof(GameManager.AutoCompolete)));
        UiKit.RunTo(h, pressed, 0.3);
        Assert.True(h.Table.IsCalling(nameof(GameManager.AutoCompolete)));
        Assert.Equal(633f, rect.AnchoredPosition.Y);
        Assert.False(DialogAutoCompolete.Instance!.isYes);
    }

    [Fact]
    public void No_slides_the_offer_out_and_starts_nothing()
    {
        var h = new GameHarness();
        var rect = UiKit.Rect(h, SceneNames.DialogAuto);
        DialogAutoCompolete.Instance!.AniamtionIn();
        h.Run(0.35f);
        h.Click(SceneNames.DialogAutoNo);
        // 1 s is well beyond the 0.3 s slide, so a start that was merely delayed would show up
        // here.
        h.Run(1f);
        Assert.Equal(633f, rect.AnchoredPosition.Y);
        Assert.False(GameManager.isAutoCompolete);
        Assert.False(h.Table.IsCalling(nameof(GameManager.AutoCompolete)));
    }

    [Fact]
    public void Yes_pressed_twice_during_the_slide_starts_the_auto_complete_once()
    {
        var h = new GameHarness();
        var offer = DialogAutoCompolete.Instance!;
        offer.AniamtionIn();
        h.Run(0.35f);
        int starts = 0;
        // The second press comes 0.1 s into the slide, while the first is still waiting to take
        // effect.
        offer.OnYesClick();
        h.Run(0.1f);
        offer.OnYesClick();
        for (int i = 0; i < 40; i++)
        {
            bool before = h.Table.IsCalling(nameof(GameManager.AutoCompolete));
            h.Step();
            // Counts only the frames on which the call goes from not running to running, so one
            // run lasting several frames counts once.
            if (!before && h.Table.IsCalling(nameof(GameManager.AutoCompolete))) starts++;
        }
        Assert.Equal(1, starts);
    }
}
