/*
 * Checks how long the loading screen covers the table, what it shows meanwhile, what ends it early
 * and what it holds back. The tests build a harness, move its clock by steps and runs, and read
 * MyStatic.isLoad, which is true while the cover is up. The screen goes when its count has run out
 * at 6.7 s, when a key or click skips it, or, on a start after the first, once the pictures are
 * ready. A preference store carries the mark of an earlier start, and a picturesReady callback
 * lets a test choose the moment of readiness.
 */
using Engine;

namespace Game.Tests.Ui;

public class LoadingTests
{
    private static string Line(GameHarness h) => UiKit.Caption(h, "LoadText");

    [Fact]
    public void The_count_runs_to_one_hundred_and_uncovers_the_table_at_six_point_seven_seconds()
    {
        var h = new GameHarness(loadingScreen: true);
        var panel = UiKit.Obj(h, SceneNames.PanelLoad);
        // Times are measured from here, so the test does not depend on the clock reading zero
        // after the harness is built.
        double start = h.Scene.Clock.TimeExact;
        // The first step runs in the start step itself: 0 % is never seen.
        Assert.Equal("loading 2 %", Line(h));
        Assert.True(MyStatic.isLoad);
        Assert.True(panel.ActiveSelf);

        var seen = new List<string> { Line(h) };
        // The count goes up by 2 every 0.11 s with the first step at 0, so the fiftieth comes at
        // 49 x 0.11 = 5.39 s. Stopping a frame short must still show 98 %, and the two frames
        // after the loop cross the mark.
        while (h.Scene.Clock.TimeExact < start + 5.39 - GameHarness.Frame)
        {
            h.Step();
            // Notes a caption when it differs from the last one noted, so the list can be compared
            // with 2, 4, ... 100 and a skipped or repeated number shows.
            if (seen[^1] != Line(h)) seen.Add(Line(h));
        }
        Assert.Equal("loading 98 %", Line(h));
        h.Step(2);
        Assert.Equal("loading 100 %", Line(h));
        seen.Add(Line(h));
        Assert.Equal(Enumerable.Range(1, 50).Select(k => $"loading {2 * k} %"), seen);

        // Held at 100 % for the last step's wait and 1.2 s more.
        UiKit.RunTo(h, start, 6.7 - GameHarness.Frame);
        Assert.True(MyStatic.isLoad);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("loading 100 %", Line(h));
        h.Step(2);
        Assert.False(MyStatic.isLoad);
        Assert.False(panel.ActiveSelf);
        Assert.False(panel.ActiveInHierarchy);
        // The panel is switched off but kept: the controller must still hold the same object.
        Assert.Same(panel, Uicontroler.Instance!.panelLoad);
    }

    [Fact]
    public void The_bar_grows_with_the_count()
    {
        var h = new GameHarness(loadingScreen: true);
        var fill = UiKit.Rect(h, "LoadBarFill");
        var track = UiKit.Rect(h, "LoadBar");
        h.Step();
        // One step of the count is 2 %, so the fill is 0.02 of the track's width, compared to
        // three decimals.
        Assert.Equal(track.Size.X * 0.02f, fill.Size.X, 3);
        h.Run(2.75f);   // 25 more steps: 52 %
        Assert.Equal("loading 52 %", Line(h));
        Assert.Equal(track.Size.X * 0.52f, fill.Size.X, 3);
    }

    [Fact]
    public void The_controllers_guards_hold_behind_the_loading_screen()
    {
        var h = new GameHarness(loadingScreen: true);
        var ui = Uicontroler.Instance!;
        h.Run(1f);
        // The controller's methods are called directly, not through keys or clicks, so it is their
        // own checks of the loading state that have to refuse.
        ui.ButtonPlay();
        ui.ShowPanelMenuPlay();
        ui.ButtonHint();
        h.Step();
        Assert.True(MyStatic.isLoad);
        Assert.False(ui.isExit);
        Assert.False(MyStatic.isShowPanelExit);
        Assert.Empty(h.Table.listQuanBai);
        Assert.False(h.Table.IsDealing);
        // No call may have reached the host either, such as one made on the way to a dialog.
        Assert.Empty(h.Host.Calls);
    }

    public static TheoryData<string> Skips() => new() { "Escape", "N", "Space", "click on Play", "click on the table" };

    /// <summary>
    /// Skips at 1 s, long before the count ends by itself. The inputs are ones that would do
    /// something on an uncovered table, so a press that leaked through would open the exit dialog,
    /// start a deal or turn up in listMo.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skips))]
    public void Any_click_or_key_skips_the_rest_of_the_loading_screen_and_does_nothing_else(string what)
    {
        var h = new GameHarness(loadingScreen: true);
        var ui = Uicontroler.Instance!;
        var panel = UiKit.Obj(h, SceneNames.PanelLoad);
        h.Run(1f);
        Assert.True(MyStatic.isLoad);
        double at = h.Scene.Clock.TimeExact;
        switch (what)
        {
            case "Escape": h.PressKey(Key.Escape); break;
            case "N": h.PressKey(Key.N); break;
            case "Space": h.PressKey(Key.Space); break;
            case "click on Play": h.Click(SceneNames.ButtonPlay); break;
            // Stands for "click on the table". A name added to Skips needs a case of its own
            // above, or it would be played as this tap.
            default: h.TapAt(new System.Numerics.Vector2(-4f, -3f)); break;
        }
        h.Step(2);
        Assert.False(MyStatic.isLoad);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(h.Scene.Clock.TimeExact - at < 0.1, "uncovered within a few frames");
        // The press or key that skipped was not also taken by what lay behind the cover.
        Assert.False(ui.isExit);
        Assert.False(MyStatic.isShowPanelExit);
        Assert.Empty(h.Table.listQuanBai);
        Assert.False(h.Table.IsDealing);
        Assert.Empty(h.Table.listMo);

        // From now on the table is the player's.
        Assert.True(GameManager.isShow);
        h.PutMenuAway();
        h.PressKey(Key.Escape);
        Assert.True(ui.isExit);
        Assert.True(DialogExitOpen());
        // Counted over the whole test: one call for this Escape, and so none for the press that
        // skipped, even when that was Escape too.
        Assert.Equal(1, h.Host.Count("showFullAdsWhenExit"));
    }

    /// <summary>
    /// The dialog's own flag and the game's shared one must agree, so one set without the other
    /// fails.
    /// </summary>
    private static bool DialogExitOpen() => Solitaire.Dialogs.DialogExitGame.Instance!.isShow && MyStatic.isShowPanelExit;

    [Fact]
    public void The_skip_line_waits_for_the_pictures_and_a_key_pressed_before_ends_the_screen_when_they_are_ready()
    {
        bool ready = false;
        // The callback reads the local variable each time it is asked, so setting ready further
        // down is what tells the screen that the pictures are done.
        var h = new GameHarness(loadingScreen: true, picturesReady: () => ready);
        var skip = UiKit.Obj(h, SceneNames.LoadSkip);
        Assert.Equal("Press any key or click to skip", UiKit.Caption(h, SceneNames.LoadSkip));
        h.Run(0.5f);
        Assert.False(skip.ActiveSelf);

        // A key while the pictures are still being made is remembered, not yet acted on.
        h.PressKey(Key.Space);
        h.Run(1f);
        Assert.True(MyStatic.isLoad);
        Assert.False(skip.ActiveSelf);

        ready = true;
        // Only about 1.5 s have passed, far from 6.7 s, so it is the remembered Space that ends
        // the screen here.
        h.Step(3);
        Assert.False(MyStatic.isLoad);
        Assert.False(UiKit.Obj(h, SceneNames.PanelLoad).ActiveInHierarchy);
        // The remembered key skipped and did nothing else.
        Assert.Empty(h.Table.listQuanBai);
        Assert.Empty(h.Table.listMo);
    }

    [Fact]
    public void Once_the_pictures_are_ready_the_screen_says_it_can_be_skipped_and_the_first_start_counts_on()
    {
        // An empty store makes this a first start, with no mark of an earlier loading screen.
        var store = PreferenceStore.InMemory();
        var h = new GameHarness(preferences: store, loadingScreen: true);
        h.Step();
        Assert.True(UiKit.Obj(h, SceneNames.LoadSkip).ActiveInHierarchy);
        // The first start shows the whole count unless the player skips it.
        h.Run(5f);
        Assert.True(MyStatic.isLoad);
        // 5 s and then 7 s lie on either side of the 6.7 s end. Having run its course, the screen
        // must leave the mark that makes the next start a later one.
        h.Run(2f);
        Assert.False(MyStatic.isLoad);
        Assert.True(SaveGame.LoadingSeen());
    }

    [Theory]
    [InlineData(false, 6.7)]
    [InlineData(true, 0.55)]
    public void A_later_start_ends_the_screen_as_soon_as_the_pictures_are_ready(bool seenBefore, double endsAt)
    {
        var store = PreferenceStore.InMemory();
        // The mark has to be in the store before the harness is made, as the screen starts with
        // it.
        if (seenBefore) store.SetInt(SaveGame.KEY_LOADING_SEEN, 1);
        double readyAt = 0.5;
        GameHarness? h = null;
        // The callback may be asked while the constructor is still running, when h is not yet
        // assigned; the null check then answers "not ready" instead of throwing.
        h = new GameHarness(preferences: store, loadingScreen: true, picturesReady: () => h != null && h.Scene.Clock.TimeExact >= readyAt);
        double start = h.Scene.Clock.TimeExact;
        h.RunUntil(() => !MyStatic.isLoad, 10f);
        // The pictures are ready at 0.5 s in both cases. With the mark the screen must go between
        // 0.45 and 0.65 s; without it, it must stay for the full count, 6.6 to 6.8 s.
        Assert.InRange(h.Scene.Clock.TimeExact - start, endsAt - 0.1, endsAt + 0.1);
    }

    [Fact]
    public void Without_the_loading_screen_the_table_is_usable_at_once()
    {
        var h = new GameHarness();
        Assert.False(MyStatic.isLoad);
        Assert.False(UiKit.Obj(h, SceneNames.PanelLoad).ActiveSelf);
        // The panel object is there even so, but has no LoadingControl on it, so no count is
        // running that could act on the table later.
        Assert.Null(UiKit.Obj(h, SceneNames.PanelLoad).GetComponent<LoadingControl>());
    }
}
