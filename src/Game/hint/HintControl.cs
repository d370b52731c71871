using System.Numerics;
using Engine;

/// <summary>
/// Shows the moves the tableau offers as ghosts: copies of the cards that would move, drawn
/// above the table, sliding from where the cards lie to where they could go, one move every
/// 1.6 s over a translucent backdrop. Ghosts are fresh objects; the real cards, the pile
/// lists, the score and the move count are never touched.
/// </summary>
public class HintControl : Singleton<HintControl>
{
    /// <summary>Seconds between two hints, and before the first.</summary>
    public const float Interval = 1.6f;

    /// <summary>How far below the card it would lie on a ghost's slide ends.</summary>
    public const float DropBelow = 0.3f;

    /// <summary>A search stops adding moves for one card once more than this many wait.</summary>
    private const int QueueLimit = 2;

    /// <summary>Drawing order noted in a snapshot; the ghost itself keeps the template's.</summary>
    private const int SnapshotLayer = 53;

    private static readonly Color BackdropTint = new(1f, 1f, 1f, 0.7f);

    /// <summary>Where an empty pile lies: its anchor, wherever the table's layout put it.</summary>
    private static Vector2 AnchorSpot(int code)
    {
        var anchor = GameManager.Instance?.AnchorForCode(code);
        if (anchor.IsNone()) return TableLayout.DesignAnchor(code);
        var p = anchor!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public SceneObject day = null!;
    public List<SceneObject> list1 = new(), list2 = new(), list3 = new(), list4 = new(), list5 = new(), list6 = new(), list7 = new();
    public List<SceneObject> listMo = new();
    public List<SceneObject> listDuocXep1 = new(), listDuocXep2 = new(), listDuocXep3 = new(), listDuocXep4 = new();
    public List<ObjectQuanBai> listObj = new();
    public List<SceneObject> listQuanB = new();
    public Template pre = null!;
    public Sprite[] listSp = Array.Empty<Sprite>();
    public List<SceneObject> listTemParent = new();
    public int ind;
    public SceneObject? objMoveHint;

    protected override void OnCreate()
    {
        base.OnCreate();
        ind = 1;
    }

    // The backdrop stays while a ghost is still sliding or fading, even after the queue ran dry.
    protected override void OnFrame()
    {
        if (listQuanB.Count == 0 && objMoveHint.IsNone() && day.Exists() && day.ActiveSelf) HintDisable();
    }

    /// <summary>Takes copies of the seven tableau piles as they are now. The other six lists
    /// are accepted and not read: the foundation and waste copies stay empty.</summary>
    public void Init(List<SceneObject> list1, List<SceneObject> list2, List<SceneObject> list3, List<SceneObject> list4, List<SceneObject> list5, List<SceneObject> list6, List<SceneObject> list7, List<SceneObject>? list8, List<SceneObject>? list9, List<SceneObject>? list10, List<SceneObject>? list11, List<SceneObject>? list12, List<SceneObject>? list13, Template pre, Sprite[] listS)
    {
        var copies = new[] { this.list1, this.list2, this.list3, this.list4, this.list5, this.list6, this.list7 };
        var sources = new[] { list1, list2, list3, list4, list5, list6, list7 };
        for (int k = 0; k < copies.Length; k++)
        {
            copies[k].Clear();
            copies[k].AddRange(sources[k]);
        }
        this.pre = pre;
        listSp = listS;
    }

    /// <summary>Searches, shows the backdrop and starts showing the moves found. The template
    /// and sprites were already handed over by <see cref="Init"/>.</summary>
    public void Hint(Template pre, Sprite[] listS)
    {
        RunAlgorthm();
        HintEnable();
        RepeatCall(nameof(Move), Move, Interval, Interval);
    }

    /// <summary>
    /// Shows one move found by other means (the solver's) with the same ghosts: the card and its
    /// run slide from where they lie to <paramref name="target"/>. A card still face down in the
    /// stock shows its back, so the hint gives nothing away that the table does not show.
    /// </summary>
    internal void ShowGhost(SceneObject card, Vector2 target, Sprite? face)
    {
        if (card.IsNone() || card.GetComponent<QuanBai>() == null) return;
        CreateChildAddParent(card, target);
        if (face != null && listQuanB.Count > 0)
        {
            var r = listQuanB[^1].GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = face;
        }
        HintEnable();
        RepeatCall(nameof(Move), Move, Interval, Interval);
    }

    public void HintEnable()
    {
        if (day.IsNone()) return;
        day.SetActive(true);
        var r = day.GetComponent<SpriteRenderer>();
        if (r != null) r.Tint = BackdropTint;
    }

    public void HintDisable()
    {
        if (day.Exists()) day.SetActive(false);
    }

    /// <summary>Sets the move found last going; with none left, stops every call of the hint
    /// (a second press may have started another repeating call on the same queue).</summary>
    public void Move()
    {
        if (listQuanB.Count == 0)
        {
            CancelCalls();
            return;
        }
        int last = listQuanB.Count - 1;
        var ghost = listQuanB[last];
        listQuanB.RemoveAt(last);
        objMoveHint = ghost;
        if (ghost.IsNone()) return;
        ghost.SetActive(true);
        ghost.GetComponent<QuanBai>()?.Hint();
    }

    private void RunAlgorthm()
    {
        for (int p = 1; p <= WasteCopy; p++)
        {
            var copy = GetArrayList(p);
            if (copy == null || copy.Count == 0) continue;
            var root = copy[^1];
            if (root.IsNone()) continue;

            // The run lying on the pile's lowest face-up card, from its top card down.
            var card = GetLastChild(root);
            while (card != null && !ReferenceEquals(card, root))
            {
                Algorthm(p, card);
                card = card.Transform.Parent?.Owner;
            }
            Algorthm(p, root);
        }
    }

    private void Algorthm(int indexlist, SceneObject objSosanh)
    {
        var card = objSosanh.GetComponent<QuanBai>();
        if (card == null) return;

        if (CheckAt(card))
        {
            for (int f = 0; f < 4; f++)
            {
                if (GetArrayList(PileCode.FirstFoundation + f)!.Count != 0) continue;
                CreateChildAddParent(objSosanh, AnchorSpot(PileCode.FirstFoundation + f));
                break;
            }
            if (listQuanB.Count > QueueLimit) return;
        }

        if (CheckQuanK(card))
        {
            for (int t = 0; t < 7; t++)
            {
                if (GetArrayList(PileCode.FirstTableau + t)!.Count != 0) continue;
                CreateChildAddParent(objSosanh, AnchorSpot(PileCode.FirstTableau + t));
                break;
            }
            if (listQuanB.Count > QueueLimit) return;
        }

        for (int q = PileCode.FirstTableau; q <= PileCode.LastFoundation; q++)
        {
            if (q == indexlist) continue;
            var copy = GetArrayList(q)!;
            if (copy.Count == 0 || copy[^1].IsNone()) continue;
            var top = GetLastChild(copy[^1]);
            var topCard = top.GetComponent<QuanBai>();
            if (topCard == null) continue;
            if (topCard.thutu != card.thutu + 1 || topCard.isQuanDo == card.isQuanDo) continue;
            var at = top.Transform.Position;
            CreateChildAddParent(objSosanh, new Vector2(at.X, at.Y - DropBelow));
            if (listQuanB.Count > QueueLimit) return;
        }
    }

    /// <summary>One ghost for the card and one for each card lying on it, each the child of
    /// the one before, so the whole run slides with its root.</summary>
    private void CreateChildAddParent(SceneObject parent, Vector2 target)
    {
        var source = parent;
        while (true)
        {
            var card = source.GetComponent<QuanBai>()!;
            var at = source.Transform.Position;
            var properties = new ObjectQuanBai(card.id, card.thutu, SnapshotLayer, card.isQuanDo, new Vector2(at.X, at.Y), target);
            var sprite = properties.id >= 0 && properties.id < listSp.Length ? listSp[properties.id] : null;
            var ghost = CreateCardsClone(properties, sprite);

            if (listTemParent.Count > 0)
            {
                ghost.SetActive(true);
                ghost.Transform.SetParent(listTemParent[^1].Transform, keepWorld: true);
            }
            listTemParent.Add(ghost);

            if (source.Transform.ChildCount == 0)
            {
                listQuanB.Add(listTemParent[0]);
                listTemParent.Clear();
                return;
            }
            source = source.Transform.GetChild(0).Owner;
        }
    }

    /// <summary>A hidden ghost of one card at the card's place, drawn on the hint layer.</summary>
    private SceneObject CreateCardsClone(ObjectQuanBai properties, Sprite? spOpen)
    {
        var ghost = Scene.Create(pre, Vector3.Zero);
        ghost.Transform.Position = new Vector3(properties.current, 0f);
        var card = ghost.GetComponent<QuanBai>();
        if (card != null)
        {
            card.thutu = properties.thutu;
            card.isQuanDo = properties.isQuanDo;
            card.targetPosition = properties.target;
        }
        var r = ghost.GetComponent<SpriteRenderer>();
        if (r != null)
        {
            r.Sprite = spOpen;
            r.SortingLayer = SortingLayerName.Hint;
        }
        ghost.SetActive(false);
        return ghost;
    }

    /// <summary>The hint's copy of the waste. The copies of the tableau and the foundations are
    /// numbered by their table codes; the waste follows them at 12, not at its code.</summary>
    private const int WasteCopy = 12;

    /// <summary>A pile's copy by the hint's number (see <see cref="WasteCopy"/>).</summary>
    private List<SceneObject>? GetArrayList(int index) => index switch
    {
        1 => list1, 2 => list2, 3 => list3, 4 => list4, 5 => list5, 6 => list6, 7 => list7,
        8 => listDuocXep1, 9 => listDuocXep2, 10 => listDuocXep3, 11 => listDuocXep4,
        WasteCopy => listMo,
        _ => null,
    };

    private static SceneObject GetLastChild(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.ChildCount > 0) t = t.GetChild(0);
        return t.Owner;
    }

    private static bool CheckAt(QuanBai quanbai) => quanbai.thutu == 1;

    private static bool CheckQuanK(QuanBai quanbai) => quanbai.thutu == 13;

    private void AddObject(ObjectQuanBai obj) => listObj.Add(obj);

    private void AddToListObject(SceneObject obj) => listQuanB.Add(obj);

    private bool CheckEnd() => listQuanB.Count > QueueLimit;
}
