using System.Numerics;
using Engine;

public class BgControl : Singleton<BgControl>
{
    public Sprite[] listSp = Array.Empty<Sprite>();


    public void ChangeBG(int index) => throw new NotImplementedException();
}
