using System.Numerics;
using Engine;

public class Util : Behaviour
{
    public static int GetInt(string number) => throw new NotImplementedException();

    public static float GetFloat(string number) => throw new NotImplementedException();

    public static bool IsBool(string data) => throw new NotImplementedException();

    public static SceneObject CreateObjectFromPrefab(Template objInPrefabl, float posX, float posY) => throw new NotImplementedException();

    public static void Parent(SceneObject objParent, SceneObject objChild) => throw new NotImplementedException();

    public static SceneObject GetLastChild(SceneObject obj) => throw new NotImplementedException();
}
