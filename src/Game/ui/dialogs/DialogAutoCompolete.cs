using System.Numerics;
using Core.Util;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// Offers to finish a game that can only be won from here. It slides down into view and back up
/// out of it; yes starts the auto-complete only when the slide-out has ended, so the cards do
/// not start flying under a dialog that is still on the table.
/// </summary>
public class DialogAutoCompolete : Singleton<DialogAutoCompolete>
{
    /// <summary>Seconds of one slide.</summary>
    public const float AnimationTime = 0.3f;

    /// <summary>Anchored y of the dialog when in view, and when out of view above the table.</summary>
    public const float InY = 0f;
    public const float OutY = 633f;

    public Label? txtTitler, txtInfo;
    public SceneObject? btnYes, btnNo;
    public Uicontroler? uiController;
    public bool isYes;
    public UiRect? rectransform;

    private Tween? _tween;

    protected override void OnStart()
    {
        if (rectransform.IsNone()) rectransform = Owner.GetComponent<UiRect>();
        DialogText.OnClick(btnYes, OnYesClick);
        DialogText.OnClick(btnNo, OnNoClick);
        uiController = Uicontroler.Instance;
        Init();
    }

    public void Init()
    {
        DialogText.Init();
        if (txtTitler.Exists()) txtTitler!.Text = DialogText.Get("wonderful");
        if (txtInfo.Exists()) txtInfo!.Text = DialogText.Get("automatic");
        if (btnYes.Exists()) Utils.SetText(btnYes!, DialogText.Get("yes"));
        if (btnNo.Exists()) Utils.SetText(btnNo!, DialogText.Get("no"));
    }

    public void AniamtionIn()
    {
        var rect = Rect;
        if (rect == null) return;
        // Out of view it is switched off as well, so a tall window's margin never shows it.
        rect.Owner.SetActive(true);
        SlideTo(rect, InY, null);
    }

    public void AnimationOut()
    {
        var rect = Rect;
        if (rect == null) return;
        SlideTo(rect, OutY, () =>
        {
            rect.Owner.SetActive(false);
            if (!isYes) return;
            isYes = false;
            uiController?.AutoCompoleteYes();
        });
    }

    public void OnYesClick()
    {
        isYes = true;
        AnimationOut();
    }

    public void OnNoClick() => AnimationOut();

    private UiRect? Rect
    {
        get
        {
            if (rectransform.IsNone()) rectransform = Owner.GetComponent<UiRect>();
            return rectransform.IsNone() ? null : rectransform;
        }
    }

    private void SlideTo(UiRect rect, float y, Action? done)
    {
        // A newer slide takes over from one still running; the newer one carries out a yes.
        Scene.Tweens.Cancel(_tween);
        _tween = Scene.Tweens.AnchoredPositionTo(rect, new Vector2(rect.AnchoredPosition.X, y), AnimationTime, Easing.Default, () =>
        {
            _tween = null;
            done?.Invoke();
        });
    }
}
