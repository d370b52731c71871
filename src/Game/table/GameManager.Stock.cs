using System.Numerics;
using Engine;

public partial class GameManager
{
    public void StartQuanBaiMo() => throw new NotImplementedException();

    public void UpBai() => throw new NotImplementedException();

    public void RemoveBoxPos13() => throw new NotImplementedException();

    public void DatlaiBai() => throw new NotImplementedException();
}
