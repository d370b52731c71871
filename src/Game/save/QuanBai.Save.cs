using System.Numerics;
using Engine;

public partial class QuanBai
{
    public string SaveData() => throw new NotImplementedException();

    public void LoadData(string input) => throw new NotImplementedException();

    public void LoadSprite(Sprite? spOpen, Sprite? spClose) => throw new NotImplementedException();

    public void UpdateBoxAfterLoad() => throw new NotImplementedException();
}
