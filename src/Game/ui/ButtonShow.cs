using System.Numerics;
using Engine;

public class ButtonShow : Singleton<ButtonShow>
{
    public Button? btnShow;
    public bool isFaceRing = true;


    public void PressShow() => throw new NotImplementedException();

    public void SetShowButton() => throw new NotImplementedException();
}
