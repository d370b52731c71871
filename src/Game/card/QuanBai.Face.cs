using Engine;

public partial class QuanBai
{
    public void SetOpenFace()
    {
        isShow = true;
        Renderer.Sprite = listSpr[0];
        var box = Owner.GetComponent<BoxCollider>() ?? Owner.AddComponent<BoxCollider>();
        if (Owner.GetComponent<Body>() == null) AddBody(Owner);
        box.IsTrigger = true;
        GameManager.Instance?.RemoveBoxPos13();
    }

    public void SetCloseFace()
    {
        isShow = false;
        Renderer.Sprite = listSpr[1];
        Owner.RemoveComponent<BoxCollider>();
        Owner.RemoveComponent<Body>();
    }

    /// <summary>The card and, one more for each, the run lying on it.</summary>
    public void SetSorttingOder(SceneObject parent, int oderSorting)
    {
        var r = parent.GetComponent<SpriteRenderer>();
        if (r != null) r.SortingOrder = oderSorting;
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetSorttingOder(t.GetChild(i).Owner, oderSorting + 1);
    }

    public void PlaySoundFlip() => SoundManager.PlaySound(listSound[0]);

    public void PlaySoundMove() => SoundManager.PlaySound(listSound[1]);

    /// <summary>The rigid body every takeable card carries: no gravity, no turning.</summary>
    internal static Body AddBody(SceneObject o)
    {
        var b = o.AddComponent<Body>();
        b.GravityScale = 0f;
        b.FixedAngle = true;
        return b;
    }
}

/// <summary>Card sounds: nothing plays while the sound is switched off or the clip still plays.</summary>
public static class SoundManager
{
    public static void PlaySound(AudioSource? audio)
    {
        if (audio.IsNone() || MyStatic.isMute || audio!.IsPlaying) return;
        audio.Play();
    }
}
