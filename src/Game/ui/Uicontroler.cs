using System.Numerics;
using Engine;

public class Uicontroler : Singleton<Uicontroler>
{
    public Solitaire.Dialogs.DialogExitGame? dialogExit;
    public Solitaire.Dialogs.DialogWin? dialogWin;
    public SceneObject? panelLoad;
    public GameManager? game;
    public ButtonShow? show;
    public SettingControl? setting;
    public bool isShowWin;
    public BgControl? bgContro;
    public bool isShowPanelSetting;
    public bool isExit;


    public void ButtonPlay() => throw new NotImplementedException();

    public void ButtonLoadGame() => throw new NotImplementedException();

    public void ButtonHint() => throw new NotImplementedException();

    public void ShowPanelMenuPlay() => throw new NotImplementedException();

    public void BtnShow() => throw new NotImplementedException();

    public void ButtonExit() => throw new NotImplementedException();

    public void NoExit() => throw new NotImplementedException();

    public void YesExitGame() => throw new NotImplementedException();

    public void AutoCompoleteYes() => throw new NotImplementedException();

    public void ButtonSetting() => throw new NotImplementedException();

    public void ButtonSettingOut() => throw new NotImplementedException();

    public void ChoosenSound() => throw new NotImplementedException();

    public void ChoosenDoubleClick() => throw new NotImplementedException();

    public void ButtonChoosenXanhLa() => throw new NotImplementedException();

    public void ButtonChoosenXanhDaTroi() => throw new NotImplementedException();

    public void ButtonChoosenHong() => throw new NotImplementedException();

    public void HiddenLoad() => throw new NotImplementedException();

    public void ShowPanelWin(bool isShow) => throw new NotImplementedException();

    public void ButtonMenu() => throw new NotImplementedException();

    public void ReStartGame() => throw new NotImplementedException();
}
