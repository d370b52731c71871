using System.Numerics;
using Engine;

public partial class GameManager
{
    public void CheckAutoCompolete() => throw new NotImplementedException();

    public bool IsCheckList1() => throw new NotImplementedException();

    public bool IsCheckList2() => throw new NotImplementedException();

    public bool IsCheckList3() => throw new NotImplementedException();

    public bool IsCheckList4() => throw new NotImplementedException();

    public bool IsCheckList5() => throw new NotImplementedException();

    public bool IsCheckList6() => throw new NotImplementedException();

    public bool IsCheckList7() => throw new NotImplementedException();

    public void SetAutoCompolete() => throw new NotImplementedException();

    public void AutoCompolete() => throw new NotImplementedException();
}
