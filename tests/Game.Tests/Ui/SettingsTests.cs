/*
 * Checks the settings panel: its slide, the sound and one-tap switches, the background buttons
 * with their marker, and how choices are stored and read back. Tests that click inside the panel
 * call OpenSettings first, because the panel rests off the canvas until it has slid in. Stored
 * values are put in a PreferenceStore before the harness is built, since the game takes them up as
 * it starts. In-memory stores serve where the text alone matters, and temporary folders where a
 * second store must find it on disk.
 */
using System.Numerics;
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Ui;

public class SettingsTests
{
    /// <summary>
    /// Waits out the slide with 0.05 s to spare, so that later clicks find the buttons at their
    /// final places. Expects the panel to be closed.
    /// </summary>
    private static void OpenSettings(GameHarness h)
    {
        h.Click(SceneNames.ButtonSettings);
        h.Run(GameScene.PanelSlide + 0.05f);
    }

    [Fact]
    public void The_settings_buttons_tooltip_names_every_switch_of_the_panel_and_the_table_colour()
    {
        var h = new GameHarness();
        var tooltip = UiKit.Obj(h, SceneNames.ButtonSettings).GetComponent<Button>()!.Tooltip.ToLowerInvariant();
        var panel = UiKit.Obj(h, SceneNames.PanelSetting);
        // The panel is closed here, so inactive objects are included; the search covers the whole
        // scene, and Within keeps just the toggles under the panel.
        var switches = h.Scene.FindAll<Toggle>(includeInactive: true).Where(t => Within(t.Owner, panel)).ToList();
        // Without a lower bound, an empty list would let the loop below pass with nothing checked.
        Assert.True(switches.Count >= 6);
        foreach (var toggle in switches)
        {
            // A toggle's caption is found by name, the toggle's own plus "Caption". A new switch
            // therefore needs a label named that way, and its text, ignoring case, in the button's
            // tooltip.
            var caption = h.Scene.Find(toggle.Owner.Name + "Caption")!.GetComponent<Label>()!.Text.ToLowerInvariant();
            Assert.True(tooltip.Contains(caption, StringComparison.Ordinal), $"The tooltip \"{tooltip}\" does not name \"{caption}\".");
        }
        Assert.Contains("table colour", tooltip);
    }

    /// <summary>
    /// Climbs the parents starting from the object itself, so an object counts as within itself;
    /// past the root the parent is null and the answer is false.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.Owner, ancestor)) return true;
        }
        return false;
    }

    [Fact]
    public void The_sound_switch_stores_its_text_and_silences_the_cards_at_once()
    {
        // A real folder is needed because the check opens a second store on it. The body is a
        // method of its own so that the folder is deleted even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("solitaire-settings-").FullName;
        try
        {
            SoundSwitch(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The stored text tells whether the game is muted, so it runs opposite to the switch: switch
    /// off gives isMute true and "True", switch on gives isMute false and "False".
    /// </summary>
    private static void SoundSwitch(string folder)
    {
        var store = PreferenceStore.Open(folder);
        var h = new GameHarness(preferences: store);
        var card = TableKit.NewCard(h, 5, Vector2.Zero);
        // The sound that PlaySoundFlip plays; its PlayCount shows whether a call was let through.
        // It stays 0 after the muted call and reaches 1 after the next.
        var flip = card.listSound[0]!;
        var toggle = UiKit.Obj(h, SceneNames.ToggleSound).GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        OpenSettings(h);

        h.Click(SceneNames.ToggleSound);
        Assert.False(toggle.IsOn);
        Assert.True(MyStatic.isMute);
        Assert.Equal("True", store.GetString(SaveGame.KEY_SOUND));
        // Written through at once: a store opened afresh, as after a crash, has it.
        Assert.Equal("True", PreferenceStore.Open(folder).GetString(SaveGame.KEY_SOUND));
        card.PlaySoundFlip();
        Assert.Equal(0, flip.PlayCount);

        h.Click(SceneNames.ToggleSound);
        Assert.False(MyStatic.isMute);
        Assert.Equal("False", PreferenceStore.Open(folder).GetString(SaveGame.KEY_SOUND));
        card.PlaySoundFlip();
        Assert.Equal(1, flip.PlayCount);
    }

    [Fact]
    public void The_one_tap_switch_stores_its_text()
    {
        var store = PreferenceStore.InMemory();
        var h = new GameHarness(preferences: store);
        var toggle = UiKit.Obj(h, SceneNames.ToggleDoubleClick).GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        OpenSettings(h);
        h.Click(SceneNames.ToggleDoubleClick);
        // Unlike the sound key, this one follows the switch: off stores "False", on stores "True".
        Assert.Equal("False", store.GetString(SaveGame.KEY_DOUBLE_CLICK));
        Assert.False(SaveGame.IsCheckDoubleClick());
        h.Click(SceneNames.ToggleDoubleClick);
        Assert.Equal("True", store.GetString(SaveGame.KEY_DOUBLE_CLICK));
        Assert.True(SaveGame.IsCheckDoubleClick());
    }

    /// <summary>
    /// The sound text mutes only when it reads as true, with case and outer spaces ignored, so "
    /// TRUE " turns the sound switch off. One tap goes the other way: "false" turns it off, while
    /// an unclear text such as "0" leaves it on.
    /// </summary>
    [Theory]
    [InlineData("True", "false", false, false)]
    [InlineData(" TRUE ", "True", false, true)]
    [InlineData("False", "0", true, true)]
    [InlineData("", "", true, true)]
    public void The_switches_start_from_the_stored_settings_without_rewriting_them(string sound, string oneTap, bool soundOn, bool oneTapOn)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(SaveGame.KEY_SOUND, sound);
        store.SetString(SaveGame.KEY_DOUBLE_CLICK, oneTap);
        var h = new GameHarness(preferences: store);
        Assert.Equal(soundOn, UiKit.Obj(h, SceneNames.ToggleSound).GetComponent<Toggle>()!.IsOn);
        Assert.Equal(!soundOn, MyStatic.isMute);
        Assert.Equal(oneTapOn, UiKit.Obj(h, SceneNames.ToggleDoubleClick).GetComponent<Toggle>()!.IsOn);
        // The raw text has to survive the start: " TRUE " keeps its spaces and capitals, which a
        // write-back of the switch's state would lose.
        Assert.Equal(sound, store.GetString(SaveGame.KEY_SOUND));
        Assert.Equal(oneTap, store.GetString(SaveGame.KEY_DOUBLE_CLICK));
    }

    [Fact]
    public void The_panel_slides_in_and_out_and_holds_the_back_key_and_menu_while_open()
    {
        var h = new GameHarness();
        var ui = Uicontroler.Instance!;
        var panel = UiKit.Obj(h, SceneNames.PanelSetting);
        var rect = panel.GetComponent<UiRect>()!;
        Assert.False(panel.ActiveSelf);
        // Closed, the panel waits beyond the right edge of the canvas.
        Assert.True(rect.CanvasRect.X >= h.Scene.Ui.Size.X, "the panel shows at rest");

        h.Click(SceneNames.ButtonSettings);
        Assert.True(ui.isShowPanelSetting);
        Assert.True(panel.ActiveSelf);
        h.Run(GameScene.PanelSlide / 2f);
        // The margin of one unit at both ends rules out a panel that jumped straight to its place
        // or has not set off.
        Assert.InRange(rect.AnchoredPosition.X, GameScene.SettingShown.X + 1f, GameScene.SettingHidden.X - 1f);
        h.Run(GameScene.PanelSlide / 2f + 0.05f);
        Assert.Equal(GameScene.SettingShown, rect.AnchoredPosition);
        Assert.Equal(PanelKit.PanelFace.A, panel.GetComponent<Image>()!.Color.A, 3);

        // The back key and the menu button wait while the panel is open.
        bool menuShown = GameManager.isShow;
        // Both requests must be dropped: Escape opens no exit dialog, and the menu keeps the state
        // noted just before, whichever it was.
        h.PressKey(Key.Escape);
        Uicontroler.Instance!.ShowPanelMenuPlay();
        Assert.False(ui.isExit);
        Assert.False(MyStatic.isShowPanelExit);
        Assert.Equal(menuShown, GameManager.isShow);

        h.Click(SceneNames.ButtonSettingClose);
        Assert.False(ui.isShowPanelSetting);
        // The flag falls with the click, but the panel stays active until it has slid out, so its
        // own state is checked after the slide time.
        h.Run(GameScene.PanelSlide + 0.05f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(GameScene.SettingHidden, rect.AnchoredPosition);
    }

    /// <summary>
    /// Rows give the button, its index, the picture and the marker's x. Indices do not follow the
    /// order on screen: from left to right stand green (0, at 59), blue (1, at 184) and pink (2, at
    /// 306).
    /// </summary>
    [Theory]
    [InlineData(SceneNames.ButtonBgBlue, 1, "bg_1", 184f)]
    [InlineData(SceneNames.ButtonBgPink, 2, "bg_2", 306f)]
    [InlineData(SceneNames.ButtonBgGreen, 0, "bg_0", 59f)]
    public void A_background_button_shows_its_picture_and_moves_the_marker_onto_itself(string button, int index, string sprite, float markerX)
    {
        var h = new GameHarness();
        var background = UiKit.Obj(h, "Background").GetComponent<SpriteRenderer>()!;
        Assert.Equal("bg_0", background.Sprite!.Name);
        // Start from another choice, so that every button is seen to change something.
        if (index == 0) Uicontroler.Instance!.ButtonChoosenHong();
        OpenSettings(h);

        h.Click(button);
        Assert.Equal(index, MyStatic.indexBg);
        Assert.Equal(sprite, background.Sprite!.Name);
        Assert.Equal(new Vector2(16f, 10f), background.Sprite.Size);
        var marker = SettingControl.Instance!.select!.Owner.GetComponent<UiRect>()!;
        // Y is taken from the first spot for every button, so the three must lie in one row.
        Assert.Equal(new Vector2(markerX, GameScene.BackgroundSpots[0].Y), marker.AnchoredPosition);
        // The marker's coordinates fall on the button itself.
        var centre = UiKit.Rect(h, button).CanvasRect.Center;
        // Anchored positions depend on the parent, so the two centres are compared in canvas
        // coordinates, with 0.01 allowed for rounding.
        Assert.True(Vector2.Distance(centre, marker.CanvasRect.Center) < 0.01f, $"{centre} vs {marker.CanvasRect.Center}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_three_pictures_changes_nothing(int index)
    {
        var h = new GameHarness();
        var background = UiKit.Obj(h, "Background").GetComponent<SpriteRenderer>()!;
        // Picture 2 is set first so that a fall back to the starting bg_0 would show. A bad index
        // here keeps the current picture, whereas a bad stored number brings up picture 0 at
        // start.
        BgControl.Instance!.ChangeBG(2);
        BgControl.Instance!.ChangeBG(index);
        Assert.Equal("bg_2", background.Sprite!.Name);
    }

    [Fact]
    public void The_marker_starts_on_green_and_lets_presses_through_to_the_button_under_it()
    {
        var h = new GameHarness();
        var marker = SettingControl.Instance!.select!.Owner.GetComponent<UiRect>()!;
        Assert.Equal(GameScene.BackgroundSpots[0], marker.AnchoredPosition);
        var background = UiKit.Obj(h, "Background").GetComponent<SpriteRenderer>()!;
        OpenSettings(h);

        h.Click(SceneNames.ButtonBgPink);
        Assert.Equal(GameScene.BackgroundSpots[2], marker.AnchoredPosition);
        // The picture changed behind the marker's back; a press on pink, under the marker, mends it.
        BgControl.Instance!.ChangeBG(0);
        h.Click(SceneNames.ButtonBgPink);
        // Had the marker caught the second press, the picture would still be bg_0.
        Assert.Equal("bg_2", background.Sprite!.Name);
    }

    /// <summary>
    /// Rows hold a description for the failure message, an action that fills the store, and the
    /// index expected. An action is used because rows differ in what they write: nothing, a number,
    /// or text under a key that holds numbers. Whatever names no colour ends at 0, green.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, int> StoredColours() => new()
    {
        { "a file from before the colour was kept", _ => { }, 0 },
        { "blue", p => p.SetInt(SaveGame.KEY_BACKGROUND, 1), 1 },
        { "pink", p => p.SetInt(SaveGame.KEY_BACKGROUND, 2), 2 },
        { "a number that names no colour", p => p.SetInt(SaveGame.KEY_BACKGROUND, 3), 0 },
        { "a negative number", p => p.SetInt(SaveGame.KEY_BACKGROUND, -1), 0 },
        { "text where a number belongs", p => p.SetString(SaveGame.KEY_BACKGROUND, "pink"), 0 },
    };

    [Theory]
    [MemberData(nameof(StoredColours))]
    public void TheTableComesUpInTheStoredColour(string what, Action<PreferenceStore> stored, int index)
    {
        var prefs = PreferenceStore.InMemory();
        // Must run before the harness is built, or the game would start without the stored value.
        stored(prefs);
        var h = new GameHarness(preferences: prefs);
        h.Step();
        var background = UiKit.Obj(h, "Background").GetComponent<SpriteRenderer>()!;
        Assert.True("bg_" + index == background.Sprite!.Name, $"{what}: {background.Sprite.Name}");
        // Picture, static index and marker are checked together, since a start that set only one
        // of them would leave the panel and the table in disagreement.
        Assert.Equal(index, MyStatic.indexBg);
        var marker = SettingControl.Instance!.select!.Owner.GetComponent<UiRect>()!;
        Assert.Equal(GameScene.BackgroundSpots[index], marker.AnchoredPosition);
    }

    [Fact]
    public void AColourChosenInTheSettingsIsThereAfterARestart()
    {
        var folder = Directory.CreateTempSubdirectory("solitaire-colour-").FullName;
        try
        {
            var h = new GameHarness(preferences: PreferenceStore.Open(folder));
            OpenSettings(h);
            // Blue is chosen because a game with nothing stored shows bg_0, so a lost write would
            // be seen. Nothing closes the first game before the second opens the folder, so the
            // click itself has to bring the colour to disk.
            h.Click(SceneNames.ButtonBgBlue);

            // A fresh program over the same folder: what reached the disk is what counts.
            var again = new GameHarness(preferences: PreferenceStore.Open(folder));
            again.Step();
            Assert.Equal("bg_1", UiKit.Obj(again, "Background").GetComponent<SpriteRenderer>()!.Sprite!.Name);
            Assert.Equal(1, MyStatic.indexBg);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
