using System.Numerics;
using Engine;

public class GameInfo : Singleton<GameInfo>
{
    public SceneObject? scoreObj;
    public SceneObject? countTime;
    public SceneObject? countMove;
    public int minute;
    public int second;
    public int hour;
    public int move;
    public int score;


    public void UpdateMove() => throw new NotImplementedException();

    public void UpdateTextScore() => throw new NotImplementedException();

    public void UpdateTextTime() => throw new NotImplementedException();

    public void ReSet() => throw new NotImplementedException();

    public string SaveData() => throw new NotImplementedException();

    public void LoadData(string data) => throw new NotImplementedException();

    public void StartGame() => throw new NotImplementedException();

    public IEnumerator<float> Clock() => throw new NotImplementedException();
}
