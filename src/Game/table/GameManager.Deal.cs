using System.Numerics;
using Engine;

public partial class GameManager
{
    protected override void OnStart() => throw new NotImplementedException();

    public Vector2 GetTarget(int vitri) => throw new NotImplementedException();

    public List<SceneObject> GetArrayListCard(int index) => throw new NotImplementedException();

    public List<SceneObject> GetArraylistDich(int indexDich) => throw new NotImplementedException();

    public void CreateListKey() => throw new NotImplementedException();

    public void CreateQuanBai() => throw new NotImplementedException();

    public Sprite? GetSprite(int index) => throw new NotImplementedException();

    public void NewGame() => throw new NotImplementedException();

    public void ChiaBai() => throw new NotImplementedException();

    public void ProcessCard() => throw new NotImplementedException();

    public void ChiaBaiLan2() => throw new NotImplementedException();

    public void UpdateToListAtStart(int index, SceneObject obj) => throw new NotImplementedException();

    public void UpdateCountBai(int index) => throw new NotImplementedException();
}
