using System.Numerics;

/// <summary>
/// What a ghost needs to know of the card it copies, taken at search time: the ghost keeps
/// showing where the card lay then, whatever happens to the card afterwards.
/// </summary>
public sealed class ObjectQuanBai
{
    public int id;
    public int layerSorting;
    public int thutu;
    public bool isQuanDo;
    public Vector2 current;
    public Vector2 target;

    public ObjectQuanBai(int id, int thutu, int layerSorting, bool isQuanDo, Vector2 current, Vector2 target)
    {
        this.id = id;
        this.thutu = thutu;
        this.layerSorting = layerSorting;
        this.isQuanDo = isQuanDo;
        this.current = current;
        this.target = target;
    }
}
