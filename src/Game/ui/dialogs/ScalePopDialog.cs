using System.Numerics;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// A dialog that pops up by growing from nothing and goes by shrinking back. While it grows
/// or shrinks it is locked, so its buttons wait for it to stand still. The back key or a
/// button may reverse it halfway: the newer pop takes over from wherever the dialog stands.
/// </summary>
public abstract class ScalePopDialog : Behaviour
{
    /// <summary>Seconds the dialog takes to grow or shrink.</summary>
    public const float AnimationTime = 0.3f;

    public bool isShow;
    public bool isLock;

    private Tween? _tween;

    public void Show(bool isShow)
    {
        if (this.isShow == isShow) return;
        this.isShow = isShow;
        ShowOrHide(isShow);
    }

    public void ShowOrHide(bool isShow)
    {
        isLock = true;
        Starting(isShow);
        Scene.Tweens.Cancel(_tween);
        _tween = Scene.Tweens.ScaleTo(Owner, isShow ? Vector3.One : Vector3.Zero, AnimationTime, Easing.Default, () =>
        {
            _tween = null;
            isLock = false;
            Landed(isShow);
        });
    }

    /// <summary>The pop begins: growing when <paramref name="isShow"/>, shrinking otherwise.</summary>
    protected abstract void Starting(bool isShow);

    /// <summary>The dialog stands still again, shown or gone.</summary>
    protected abstract void Landed(bool isShow);
}
