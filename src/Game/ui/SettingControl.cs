using System.Numerics;
using Engine;

/// <summary>
/// The settings panel: sound, one-tap moves and the marker on the chosen table colour. It slides
/// in and out by its animator; while it is open the back key and the menu button wait, so the
/// exit dialog never opens behind it.
/// </summary>
public class SettingControl : Singleton<SettingControl>
{
    public const string StateIn = "SettingIn";
    public const string StateOut = "SettingOut";

    private Animator? anim;
    public Toggle? checkSound;
    public Toggle? checkDuobleClick;

    /// <summary>Draw three for the games dealt from now on; the game on the table keeps its mode.</summary>
    public Toggle? checkDrawThree;

    /// <summary>Only shuffles the solver has proved winnable are dealt.</summary>
    public Toggle? checkWinnableOnly;
    public Toggle? checkPauseInactive;
    public Toggle? checkFastAnimations;

    /// <summary>The gamepad's light pulse on a refused drop and at the win.</summary>
    public Toggle? checkRumble;
    public Image? select;

    /// <summary>The caption of the scoring button, which names the scoring of new games.</summary>
    public Label? scoringCaption;

    public static string ScoringCaption(ScoringMode mode) => "Scoring: " + Scoring.Name(mode);

    /// <summary>The next scoring for the games dealt from now on (Standard, Vegas, Off, round);
    /// the game on the table keeps its own, as with draw three.</summary>
    public void NextScoring()
    {
        var next = SaveGame.GetScoring() switch
        {
            ScoringMode.Standard => ScoringMode.Vegas,
            ScoringMode.Vegas => ScoringMode.Off,
            _ => ScoringMode.Standard,
        };
        SaveGame.SaveScoring(next);
        if (scoringCaption.Exists()) scoringCaption!.Text = ScoringCaption(next);
    }

    /// <summary>The caption of the button that switches the arrangement of the piles.</summary>
    public Label? layoutCaption;

    /// <summary>What the layout button says while an arrangement is in use.</summary>
    public static string LayoutCaption(TableArrangement arrangement) =>
        arrangement == TableArrangement.Classic ? "Layout: Classic" : "Layout: One row";

    /// <summary>The other arrangement, stored and laid out at once.</summary>
    public void SwitchLayout()
    {
        var keeper = TableLayoutKeeper.Instance;
        if (keeper.IsNone()) return;
        keeper!.Choose(keeper.Arrangement == TableArrangement.Classic ? TableArrangement.OneRow : TableArrangement.Classic);
        ShowLayout();
    }

    private void ShowLayout()
    {
        var keeper = TableLayoutKeeper.Instance;
        if (layoutCaption.Exists() && keeper.Exists()) layoutCaption!.Text = LayoutCaption(keeper!.Arrangement);
    }

    protected override void OnStart()
    {
        if (anim.IsNone()) anim = Owner.GetComponent<Animator>();
        SaveGame.LoadSound();
        // Showing the stored settings is not a change of them: nothing is written back.
        checkSound?.SetWithoutNotify(!MyStatic.isMute);
        checkDuobleClick?.SetWithoutNotify(SaveGame.IsCheckDoubleClick());
        checkDrawThree?.SetWithoutNotify(SaveGame.IsDrawThree());
        checkWinnableOnly?.SetWithoutNotify(SaveGame.IsWinnableOnly());
        if (scoringCaption.Exists()) scoringCaption!.Text = ScoringCaption(SaveGame.GetScoring());
        checkPauseInactive?.SetWithoutNotify(SaveGame.IsPauseWhenInactive());
        AnimationSpeed.Set(SaveGame.IsFastAnimation());
        checkFastAnimations?.SetWithoutNotify(AnimationSpeed.IsFast);
        checkRumble?.SetWithoutNotify(SaveGame.IsRumble());
        // The table comes up in the colour chosen last time.
        int bg = SaveGame.GetBackground();
        MyStatic.indexBg = bg;
        SetSelect(GameScene.BackgroundSpots[bg].X, GameScene.BackgroundSpots[bg].Y);
        BgControl.Instance?.ChangeBG(bg);
        ShowLayout();
    }

    public void SettingIn()
    {
        var ui = Uicontroler.Instance;
        if (ui.Exists()) ui!.isShowPanelSetting = true;
        Anim?.Play(StateIn);
    }

    public void SettingOut() => Anim?.Play(StateOut);

    public void CheckSound()
    {
        if (checkSound.IsNone()) return;
        MyStatic.isMute = !checkSound!.IsOn;
        SaveGame.SaveSound("" + MyStatic.isMute);
    }

    public void CheckDoubleClick()
    {
        if (checkDuobleClick.IsNone()) return;
        SaveGame.SaveDoubleClick("" + checkDuobleClick!.IsOn);
    }

    /// <summary>Whether the clock stops while another window has the focus.</summary>
    public void CheckPauseInactive()
    {
        if (checkPauseInactive.IsNone()) return;
        bool on = checkPauseInactive!.IsOn;
        SaveGame.SavePauseWhenInactive(on);
        GameInfo.Instance?.SetPauseWhenInactive(on);
    }

    /// <summary>Fast animations (the deal, flights and the ending at four times the pace) or Normal.</summary>
    public void CheckFastAnimations()
    {
        if (checkFastAnimations.IsNone()) return;
        bool fast = checkFastAnimations!.IsOn;
        AnimationSpeed.Set(fast);
        SaveGame.SaveAnimationSpeed(fast);
    }

    public void SetSelect(float pX, float pY)
    {
        var rect = select.IsNone() ? null : select!.Owner.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = new Vector2(pX, pY);
    }

    // A button may open the panel before this object's start step has run.
    private Animator? Anim => anim.IsNone() ? anim = Owner.GetComponent<Animator>() : anim;
}
