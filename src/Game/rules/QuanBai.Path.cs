using System.Numerics;
using Engine;

public partial class QuanBai
{
    public void MovePath(Transform[] path, float time) => throw new NotImplementedException();

    public void complete() => throw new NotImplementedException();
}
