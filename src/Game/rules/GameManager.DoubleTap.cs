using System.Numerics;
using Engine;

public partial class GameManager
{
    public void SetDoubleClick(SceneObject qb) => throw new NotImplementedException();
}
