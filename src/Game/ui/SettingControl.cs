using System.Numerics;
using Engine;

public class SettingControl : Singleton<SettingControl>
{
    public Toggle? checkSound;
    public Toggle? checkDuobleClick;
    public Image? select;


    public void SettingIn() => throw new NotImplementedException();

    public void SettingOut() => throw new NotImplementedException();

    public void CheckSound() => throw new NotImplementedException();

    public void CheckDoubleClick() => throw new NotImplementedException();

    public void SetSelect(float pX, float pY) => throw new NotImplementedException();
}
