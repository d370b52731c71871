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
            if (isGameWon) return;
            isGameWon = true;
            PadControl.Pulse(win: true);
            // A won game is finished: what was saved of it before the win must not come back
            // to be won a second time. A saved game of another deal, or one another copy of the
            // program has written since, is left for the player.
            if (savedOfThisGame != null && savedOfThisGame == SavedGameText()) ForgetSavedGame();
            savedOfThisGame = null;
        }
    }

    /// <summary>The game on the table has been won; set by the win, cleared by the next deal or
    /// restore.</summary>
    internal bool isGameWon;

    /// <summary>The saved game as this game last read or wrote it (restored from it, or saved
    /// since it was dealt); null when the saved game is none of this game's. A win clears the
    /// saved game only while the store still holds exactly this.</summary>
    internal string? savedOfThisGame;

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
                o.GetComponent<QuanBai>()?.MovePath(path, AnimationSpeed.Time(time));
                time += 0.2f;
            }
        }
    }
}
