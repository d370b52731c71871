using System.Numerics;
using Engine;

namespace Solitaire.Dialogs;

public class DialogAutoCompolete : Singleton<DialogAutoCompolete>
{
    public bool isYes;


    public void AniamtionIn() => throw new NotImplementedException();

    public void AnimationOut() => throw new NotImplementedException();
}
