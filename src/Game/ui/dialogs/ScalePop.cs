using System.Numerics;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// A dialog that pops up by growing from nothing and goes by shrinking back. The back key or a
/// button may reverse it halfway: the newer pop takes over from wherever the dialog stands.
/// </summary>
internal sealed class ScalePop
{
    private Tween? _tween;

    /// <summary>Grows the dialog to full size (or shrinks it to nothing) over the given seconds,
    /// then calls <paramref name="landed"/>.</summary>
    public void Start(SceneObject dialog, bool show, float seconds, Action landed)
    {
        var tweens = dialog.Scene.Tweens;
        tweens.Cancel(_tween);
        _tween = tweens.ScaleTo(dialog, show ? Vector3.One : Vector3.Zero, seconds, Easing.Default, () =>
        {
            _tween = null;
            landed();
        });
    }
}
