using System.Numerics;
using Engine;

public partial class GameManager
{
    public void CheckGameOver() => throw new NotImplementedException();

    public void GameEnd() => throw new NotImplementedException();
}
