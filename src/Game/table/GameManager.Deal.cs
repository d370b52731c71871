using System.Numerics;
using Engine;

public partial class GameManager
{
    /// <summary>Set by <see cref="ChiaBai"/> and cleared by the first <see cref="ProcessCard"/>:
    /// the busy flags rise only with the first card, so without this a second Play or restart
    /// inside that first tenth of a second would build a second deck beside the first.</summary>
    private bool isDealPending;

    /// <summary>A deal has been started and its first card has not left yet.</summary>
    internal bool IsDealPending => isDealPending;

    /// <summary>A deal is running or about to: new deals and restarts wait for it.</summary>
    internal bool IsDealing => isChiaBai || isDealPending;

    protected override void OnStart()
    {
        pY = pos1.Transform.Position.Y;
        MyStatic.Reset();
        isAutoCompolete = false;
        panelMenuControl = PanelMenuControl.Instance;
        // The play menu greets the player at the start; its flags say so, as they do for every
        // later time it is up, so the back key is refused over it then too.
        if (panelMenuControl.Exists() && panelMenuControl!.Owner.ActiveSelf)
        {
            isShow = true;
            MyStatic.isShowPanelPlay = true;
        }
    }

    public Vector2 GetTarget(int vitri)
    {
        var anchor = PileCode.IsTableau(vitri) ? AnchorForCode(vitri) : null;
        if (anchor == null)
        {
            var p = pos1.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        var at = anchor.Transform.Position;
        // Laid out for the window, each dealt card lies one face-down step under the pile's last.
        if (TableLayoutKeeper.Instance?.Layout != null) return new Vector2(at.X, at.Y - GetArrayListCard(vitri).Count * TableLayout.DownStep);
        return new Vector2(at.X, pY);
    }

    public List<SceneObject> GetArrayListCard(int index) => index switch
    {
        2 => list2, 3 => list3, 4 => list4, 5 => list5, 6 => list6, 7 => list7,
        _ => list1,
    };

    public List<SceneObject> GetArraylistDich(int indexDich) => indexDich switch
    {
        2 => listDuocXep2, 3 => listDuocXep3, 4 => listDuocXep4,
        _ => listDuocXep1,
    };

    public void CreateListKey()
    {
        for (int k = 0; k < 52; k++) listKey.Add(k);
    }

    public void CreateQuanBai()
    {
        var start = quanbaiStart.Transform.Position;
        var at = new Vector3(start.X, start.Y, 0f);
        var order = TakeNextDeal();
        for (int k = 0; k < 52; k++)
        {
            var obj = Scene.Create(quanBai, at);
            var card = obj.GetComponent<QuanBai>()!;
            listQuanBai.Add(obj);
            int key = order[k];
            // The id list only says which ids are still to be dealt; the last stays until clearing.
            if (listKey.Count > 1) listKey.Remove(key);
            card.Init(key, listSpr[key], listSpr[52]);
        }
    }

    public Sprite? GetSprite(int index) =>
        index >= 0 && index <= 57 && index < listSpr.Length ? listSpr[index] : null;

    public void NewGame()
    {
        isShowAutoComplate = false;
        panelMenuControl?.PlayOut();
        CountCards = 0;
        isShow = false;
        if (IsDealing) return;
        DealFreshDeck();
    }

    /// <summary>What a new game and a restart share once they are allowed: clear the table of
    /// the game before (whose clearing restarts the clock), or start the clock the first time;
    /// either way it first counts when the deal has landed or at the first move.</summary>
    private void DealFreshDeck(bool sameModes = false)
    {
        // The game on the table ends here: played and not won, it is lost.
        Statistics.TableLeft();
        if (!sameModes)
        {
            TakeDrawModeFromSetting();
            TakeScoringFromSetting();
        }
        Passes = 1;
        ChooseWinnableDeal();

        // A new deal: whatever is saved belongs to another game now.
        savedOfThisGame = null;
        if (isStartGame)
        {
            ResetGame();
            CreateListKey();
            CreateQuanBai();
            ChiaBai();
        }
        else
        {
            CreateListKey();
            CreateQuanBai();
            ChiaBai();
            GameInfo.Instance?.StartClock();
        }
        GameInfo.Instance?.StartScore();
        // Nobody can play while the cards fly out: the clock waits for them.
        GameInfo.Instance?.HoldUntilDealt();
    }

    /// <summary>Seconds between two cards of the deal: a tenth, or a quarter of that when fast.</summary>
    private static float DealStep => AnimationSpeed.Time(0.1f);

    public void ChiaBai()
    {
        indexChia = PileCode.FirstTableau;
        countChia = PileCode.FirstTableau;
        isDealPending = true;
        RepeatCall(nameof(ProcessCard), ProcessCard, DealStep, DealStep);
    }

    public void ProcessCard()
    {
        isDealPending = false;
        isNewCreateGame = true;
        isChiaBai = true;
        var obj = listQuanBai[i];
        var card = obj.GetComponent<QuanBai>()!;
        card.pos = indexChia;
        card.lastPos = indexChia;
        var target = GetTarget(indexChia);
        layerSort = countChia + 2;
        card.oldLayerSort = countChia + 2;
        UpdateToListAtStart(indexChia, obj);
        UpdateCountBai(indexChia);
        card.MoveStart(target);
        indexChia++;
        if (indexChia > PileCode.LastTableau)
        {
            // The next round starts one pile further right.
            countChia++;
            indexChia = countChia;
            pY -= 0.3f;
            if (countChia > PileCode.LastTableau)
            {
                CancelCalls();
                isStartGame = true;
                RepeatCall(nameof(ChiaBaiLan2), ChiaBaiLan2, DealStep, DealStep);
            }
        }
        i++;
    }

    public void ChiaBaiLan2()
    {
        var obj = listQuanBai[i];
        var card = obj.GetComponent<QuanBai>()!;
        card.pos = PileCode.Stock;
        card.lastPos = PileCode.Stock;
        listUp.Add(obj);
        var up = quanbaiUp.Transform.Position;
        card.MoveStart(new Vector2(up.X, up.Y));
        layer++;
        i++;
        if (i >= 52)
        {
            // The objects stay on the table; only the dealing order is done with.
            listQuanBai.Clear();
            isNewCreateGame = false;
            isChiaBai = false;
            CancelCalls();
        }
    }

    public void UpdateToListAtStart(int index, SceneObject obj)
    {
        if (PileCode.IsTableau(index))
        {
            var list = GetArrayListCard(index);
            list.Add(obj);
            // The pile's last card turns over while it flies.
            if (list.Count >= index) obj.GetComponent<QuanBai>()!.isRotation = true;
            return;
        }
        listUp.Add(obj);
    }

    public void UpdateCountBai(int index)
    {
        switch (index)
        {
            case 1: count1++; break;
            case 2: count2++; break;
            case 3: count3++; break;
            case 4: count4++; break;
            case 5: count5++; break;
            case 6: count6++; break;
            case 7: count7++; break;
        }
    }
}
