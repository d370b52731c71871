using System.Numerics;
using Engine;

public class SaveGame : Behaviour
{
    public const string KEY_SOUND = "KEY_SOUND";

    public const string KEY_DOUBLE_CLICK = "DOUBLE_CLICK";

    public const string KEY_DATA = "KEY_DATA";

    public const string KEY_COUNT_LIST = "KEY_COUNT";

    public const string KEY_INFO = "KEY_INFO";

    public const string KEY_MOVE = "KEY_MOVE";

    public static void SaveData(string data, int pos) => throw new NotImplementedException();

    public static string GetData(int pos) => throw new NotImplementedException();

    public static void SaveInfo(string data) => throw new NotImplementedException();

    public static string GetInfo() => throw new NotImplementedException();

    public static void SaveMove(int move) => throw new NotImplementedException();

    public static int GetMove() => throw new NotImplementedException();

    public static void SaveSound(string isMute) => throw new NotImplementedException();

    public static void LoadSound() => throw new NotImplementedException();

    public static void SaveDoubleClick(string isCheck) => throw new NotImplementedException();

    public static bool IsCheckDoubleClick() => throw new NotImplementedException();
}
