using System.Numerics;
using Engine;

public partial class QuanBai
{
    protected override void OnPointerDown() => throw new NotImplementedException();

    protected override void OnPointerHeld() => throw new NotImplementedException();

    protected override void OnPointerUp() => throw new NotImplementedException();
}
