using Engine;

/// <summary>
/// Keeping the pile lists right when a move has been accepted. Around every list change the
/// table also keeps the touchable objects right: the anchor of an empty pile carries a
/// collider (a king or an ace can only be dropped there through it), a covered foundation
/// card carries none, the top of a foundation or of the waste carries one, and a tableau card
/// that comes uncovered turns face up.
/// </summary>
public partial class GameManager
{
    /// <summary>A dropped card leaves the pile named by its <c>lastPos</c>.</summary>
    public void ManagerRemove(SceneObject parent)
    {
        int from = parent.GetComponent<QuanBai>()?.lastPos ?? PileCode.None;
        RemoveFromListObj(parent);
        ManagerRotation(from);
        CheckAutoCompolete();
    }

    /// <summary>A dropped card joins the pile named by its <c>pos</c>.</summary>
    public void ManagerAdd(SceneObject parent)
    {
        AddToListObj(parent);
        ManagerAddToList(parent.GetComponent<QuanBai>()?.pos ?? PileCode.None);
        CheckAutoCompolete();
    }

    public void RemoveFromListObj(SceneObject child)
    {
        var qb = child.GetComponent<QuanBai>();
        if (qb == null) return;
        ListForCode(qb.lastPos)?.Remove(child);
    }

    /// <summary>The pile <paramref name="pos"/> has lost its top entry: uncover what lies under it.</summary>
    public void ManagerRotation(int pos)
    {
        var list = ListForCode(pos);
        if (list == null) return;
        if (PileCode.IsTableau(pos))
        {
            if (list.Count > 0) list[^1].GetComponent<QuanBai>()!.isRotation = true;
            else GiveAnchorCollider(pos);
        }
        else if (PileCode.IsFoundation(pos))
        {
            if (list.Count > 0)
            {
                var top = list[^1];
                if (top.GetComponent<BoxCollider>() == null) top.AddComponent<BoxCollider>().IsTrigger = true;
            }
            else
            {
                GiveAnchorCollider(pos);
            }
        }
        else if (list.Count > 0)
        {
            // Waste or stock: the new top is the one card there that may be taken.
            var top = list[^1];
            var box = top.GetComponent<BoxCollider>() ?? top.AddComponent<BoxCollider>();
            if (top.GetComponent<Body>() == null) QuanBai.AddBody(top);
            box.IsTrigger = true;
        }
    }

    public void AddToListObj(SceneObject child)
    {
        var qb = child.GetComponent<QuanBai>();
        if (qb == null) return;
        int p = qb.pos;
        if (PileCode.IsTableau(p))
        {
            ListForCode(p)!.Add(child);
        }
        else if (PileCode.IsFoundation(p))
        {
            var list = ListForCode(p)!;
            int place = list.Count + 1;
            qb.Renderer.SortingOrder = place;
            qb.oldLayerSort = place;
            list.Add(child);
            CheckGameOver();
        }
        else if (p == PileCode.Waste)
        {
            listMo.Add(child);
        }
    }

    /// <summary>The pile <paramref name="pos"/> has a new top entry: cover what it lies on.</summary>
    public void ManagerAddToList(int pos)
    {
        if (PileCode.IsTableau(pos))
        {
            if (ListForCode(pos)!.Count > 0) TakeAnchorCollider(pos);
        }
        else if (PileCode.IsFoundation(pos))
        {
            var list = ListForCode(pos)!;
            if (list.Count == 0) return;
            TakeAnchorCollider(pos);
            if (list.Count >= 2) list[^2].RemoveComponent<BoxCollider>();
        }
    }

    /// <summary>The double tap's leaving side: the same as <see cref="ManagerRemove"/>.</summary>
    public void RemoveFromList(SceneObject child)
    {
        var qb = child.GetComponent<QuanBai>();
        if (qb != null)
        {
            int from = qb.lastPos;
            RemoveFromListObj(child);
            ManagerRotation(from);
        }
        CheckAutoCompolete();
    }

    /// <summary>The double tap's joining side. The card is still in flight, so a foundation card
    /// only learns the order it takes when it lands.</summary>
    public void AddToList(SceneObject child)
    {
        var qb = child.GetComponent<QuanBai>();
        int p = qb?.pos ?? PileCode.None;
        if (PileCode.IsTableau(p))
        {
            ListForCode(p)!.Add(child);
            TakeAnchorCollider(p);
        }
        else if (PileCode.IsFoundation(p))
        {
            var list = ListForCode(p)!;
            qb!.oldLayerSort = list.Count + 1;
            list.Add(child);
            TakeAnchorCollider(p);
            if (list.Count >= 2) list[^2].RemoveComponent<BoxCollider>();
            CheckGameOver();
        }
        else if (p == PileCode.Waste)
        {
            listMo.Add(child);
        }
        CheckAutoCompolete();
    }

    /// <summary>Clearing leaves four empty foundations, each of which must take an ace by a drop,
    /// although the game before may have taken the anchor's collider away when its first card
    /// landed there.</summary>
    internal void RestoreFoundationAnchorColliders()
    {
        for (int code = PileCode.FirstFoundation; code <= PileCode.LastFoundation; code++) GiveAnchorCollider(code);
    }

    private void GiveAnchorCollider(int code)
    {
        var anchor = AnchorForCode(code);
        if (anchor.IsNone() || anchor!.GetComponent<BoxCollider>() != null) return;
        anchor.AddComponent<BoxCollider>().IsTrigger = true;
    }

    private void TakeAnchorCollider(int code)
    {
        var anchor = AnchorForCode(code);
        if (anchor.IsNone()) return;
        anchor!.RemoveComponent<BoxCollider>();
    }
}
