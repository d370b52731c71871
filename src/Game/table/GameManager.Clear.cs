using System.Numerics;
using Engine;

public partial class GameManager
{
    public void ResetGame()
    {
        ClearTable();
        GameInfo.Instance?.ReSet();
    }

    /// <summary>Everything clearing does to the table, without starting a fresh scoreboard: taking
    /// a move back lays the table anew but keeps the game's clock running.</summary>
    internal void ClearTable()
    {
        isGameWon = false;
        // Destroying a card takes the run hanging from it along, so the list entries suffice.
        foreach (var list in new[]
                 {
                     list1, list2, list3, list4, list5, list6, list7,
                     listDuocXep1, listDuocXep2, listDuocXep3, listDuocXep4, listUp, listMo,
                 })
        {
            foreach (var obj in list) Scene.Destroy(obj);
            list.Clear();
        }
        // Cards of a deal that had not finished.
        foreach (var obj in listQuanBai) Scene.Destroy(obj);
        listQuanBai.Clear();

        count1 = count2 = count3 = count4 = count5 = count6 = count7 = 0;
        CountCards = 0;
        index = 1;
        pY = pos1.Transform.Position.Y;
        i = 0;
        listKey.Clear();
        ResetPos();
        RestoreFoundationAnchorColliders();
    }

    public void ResetPos()
    {
        foreach (var anchor in TableauAnchors)
        {
            var box = anchor.GetComponent<BoxCollider>();
            if (box != null) anchor.RemoveComponent(box);
        }
    }

    public void ReStartGame()
    {
        CountCards = 0;
        isShowAutoComplate = false;
        if (IsDealing) return;
        DealFreshDeck();
    }

    public void ShowPanlMenuPlay()
    {
        isShow = !isShow;
        MyStatic.isShowPanelPlay = isShow;
        if (!isShow)
        {
            panelMenuControl?.PlayOut();
        }
        else if (!MyStatic.isGameover)
        {
            panelMenuControl?.PlayIn();
        }
    }
}
