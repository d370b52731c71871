using System.Numerics;
using Engine;

public partial class GameManager
{
    public void ResetGame() => throw new NotImplementedException();

    public void ResetPos() => throw new NotImplementedException();

    public void ReStartGame() => throw new NotImplementedException();

    public void ShowPanlMenuPlay() => throw new NotImplementedException();
}
