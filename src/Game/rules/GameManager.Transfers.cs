using System.Numerics;
using Engine;

public partial class GameManager
{
    public void ManagerRemove(SceneObject parent) => throw new NotImplementedException();

    public void ManagerAdd(SceneObject parent) => throw new NotImplementedException();

    public void RemoveFromListObj(SceneObject child) => throw new NotImplementedException();

    public void ManagerRotation(int pos) => throw new NotImplementedException();

    public void AddToListObj(SceneObject child) => throw new NotImplementedException();

    public void ManagerAddToList(int pos) => throw new NotImplementedException();

    public void RemoveFromList(SceneObject child) => throw new NotImplementedException();

    public void AddToList(SceneObject child) => throw new NotImplementedException();
}
