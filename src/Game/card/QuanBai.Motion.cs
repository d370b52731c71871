using System.Numerics;
using Engine;

public partial class QuanBai
{
    protected override void OnFrame() => throw new NotImplementedException();

    public void MoveStart(Vector2 targetPos) => throw new NotImplementedException();

    public void MoveXepBai(Vector2 targetPos, int sortingOder) => throw new NotImplementedException();

    public void MoveBackBai(Vector2 targetPos, int sortingOder) => throw new NotImplementedException();

    public void MoveDoubleClick(Vector2 targetPos, int sortingOder) => throw new NotImplementedException();

    public void MoveAutoCompolete(Vector2 targetPos, int sortingOder) => throw new NotImplementedException();
}
