using System.Numerics;
using Engine;

public class PanelMenuControl : Singleton<PanelMenuControl>
{
    public void PlayIn() => throw new NotImplementedException();

    public void PlayOut() => throw new NotImplementedException();
}
