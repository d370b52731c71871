using System.Numerics;
using Engine;

namespace Solitaire.Dialogs;

public class DialogExitGame : Behaviour
{
    public static DialogExitGame? Instance;
    public bool isShow;
    public bool isLock;


    public void Show(bool isShow) => throw new NotImplementedException();

    public void ShowOrHide(bool isShow) => throw new NotImplementedException();
}
