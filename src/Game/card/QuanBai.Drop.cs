using System.Numerics;
using Engine;

public partial class QuanBai
{
    protected override void OnContactBegin(BoxCollider other) => throw new NotImplementedException();

    protected override void OnContactStay(BoxCollider other) => throw new NotImplementedException();

    protected override void OnContactEnd(BoxCollider other) => throw new NotImplementedException();

    public void CheckCollision(SceneObject? parent) => throw new NotImplementedException();

    public void UpdateBox2D(SceneObject parent) => throw new NotImplementedException();

    public int GetPos(string name) => throw new NotImplementedException();
}
