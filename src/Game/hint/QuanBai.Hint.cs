using System.Numerics;
using Engine;

public partial class QuanBai
{
    public void Hint() => throw new NotImplementedException();
}
