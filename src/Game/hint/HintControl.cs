using System.Numerics;
using Engine;

public class HintControl : Singleton<HintControl>
{
    public void Init(List<SceneObject> list1, List<SceneObject> list2, List<SceneObject> list3, List<SceneObject> list4, List<SceneObject> list5, List<SceneObject> list6, List<SceneObject> list7, List<SceneObject>? list8, List<SceneObject>? list9, List<SceneObject>? list10, List<SceneObject>? list11, List<SceneObject>? list12, List<SceneObject>? list13, Template pre, Sprite[] listS) => throw new NotImplementedException();

    public void Hint(Template pre, Sprite[] listS) => throw new NotImplementedException();
}
