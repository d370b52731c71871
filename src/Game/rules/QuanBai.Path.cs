using System.Numerics;
using Engine;

public partial class QuanBai
{
    /// <summary>Flies the card through the way points in order, at an even pace.</summary>
    public void MovePath(Transform[] path, float time)
    {
        var points = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++) points[i] = path[i].Position;
        Scene.Tweens.MovePath(Owner, points, time, Ease.Linear, complete);
    }

    /// <summary>One more card has finished its ending flight; after the last one the advert may
    /// show and the win dialog's buttons work again.</summary>
    public void complete()
    {
        isMovePath = true;
        GameManager.CountCards++;
        if (GameManager.CountCards >= 52)
        {
            MyAdvertisement.ShowFullNormal();
            GameManager.isLock = false;
        }
    }
}
