using System.Numerics;
using Engine;

namespace Solitaire.Dialogs;

public class DialogWin : Behaviour
{
    public static DialogWin? Instance;
    public bool isShow;
    public bool isLock;
    public bool isNewGame;
    public bool isMenu;
    public int score, move, hour, minute, second;


    public void SetInfo(int move, int score, int hour, int minute, int second) => throw new NotImplementedException();

    public void UpdateTextView() => throw new NotImplementedException();

    public void Show(bool isShow) => throw new NotImplementedException();

    public void ShowOrHide(bool isShow) => throw new NotImplementedException();
}
