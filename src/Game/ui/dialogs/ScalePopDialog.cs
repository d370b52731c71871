using System.Numerics;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// A dialog that pops up by growing from nothing and goes by shrinking back. While it grows
/// or shrinks it is locked, so its buttons wait for it to stand still. The back key or a
/// button may reverse it halfway: the newer pop takes over from wherever the dialog stands.
/// Each kind is one single instance; a newer one made takes the accessor over.
/// </summary>
public abstract class ScalePopDialog<T> : Singleton<T>, IScalePop where T : ScalePopDialog<T>, new()
{
    /// <summary>Seconds the dialog takes to grow or shrink.</summary>
    public const float AnimationTime = 0.3f;

    public bool isShow;
    public bool isLock;

    private Tween? _tween;

    protected override bool LastMadeWins => true;

    public bool Covers => !this.IsNone() && Owner.ActiveInHierarchy && Owner.Transform.LocalScale.X > 0f;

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
    protected virtual void Starting(bool isShow) { }

    /// <summary>The dialog stands still again, shown or gone.</summary>
    protected virtual void Landed(bool isShow) { }
}

/// <summary>Any popping dialog, whatever its kind: what the rest of the table asks of it.</summary>
public interface IScalePop
{
    /// <summary>Whether it covers the table now: on, and grown past nothing, growing, standing
    /// or shrinking.</summary>
    bool Covers { get; }
}
