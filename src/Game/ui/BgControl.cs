using Engine;

/// <summary>Shows one of the three table pictures: 0 green, 1 sky blue, 2 pink.</summary>
public class BgControl : Singleton<BgControl>
{
    public Sprite[] listSp = Array.Empty<Sprite>();

    public void ChangeBG(int index)
    {
        if (index < 0 || index >= 3 || index >= listSp.Length) return;
        var renderer = Owner.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Sprite = listSp[index];
    }
}
