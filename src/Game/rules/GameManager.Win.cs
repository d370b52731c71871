using System.Numerics;
using Engine;

public partial class GameManager
{
    /// <summary>Only the counts matter: the move rules keep each foundation one suit, ace to king.</summary>
    public void CheckGameOver()
    {
        if (listDuocXep1.Count == 13 && listDuocXep2.Count == 13 && listDuocXep3.Count == 13 && listDuocXep4.Count == 13)
        {
            MyStatic.isGameover = true;
        }
    }

    /// <summary>
    /// The ending: every foundation's cards fly off along that foundation's path, all starting
    /// now; the top card is quickest (1.5 s) and each card below takes 0.2 s longer, so they
    /// arrive one after another. The lists are left alone: the cards still belong to their
    /// foundations wherever they fly.
    /// </summary>
    public void GameEnd()
    {
        isLock = true;
        var piles = new[] { (listDuocXep1, path1), (listDuocXep2, path2), (listDuocXep3, path3), (listDuocXep4, path4) };
        foreach (var (list, path) in piles)
        {
            float time = 1.5f;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var o = list[i];
                if (o.IsNone()) continue;
                // Anything still hanging on the card stays where it is rather than riding along.
                o.Transform.DetachChildren();
                o.GetComponent<QuanBai>()?.MovePath(path, time);
                time += 0.2f;
            }
        }
    }
}
