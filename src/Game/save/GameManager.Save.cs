using System.Numerics;
using Engine;

public partial class GameManager
{
    public void SaveCards() => throw new NotImplementedException();

    public void GetStringCards(SceneObject obj) => throw new NotImplementedException();

    public bool CheckChar(string input) => throw new NotImplementedException();

    public void LoadGame() => throw new NotImplementedException();

    public void AddToListWhenLoad(int i, SceneObject obj) => throw new NotImplementedException();

    public void AddBoxFrom8To13() => throw new NotImplementedException();
}
