using System.Numerics;
using Engine;

public partial class GameManager
{
    public void PressHint() => throw new NotImplementedException();
}
