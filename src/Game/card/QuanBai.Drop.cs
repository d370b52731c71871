using System.Numerics;
using Engine;

public partial class QuanBai
{
    private static readonly float WidthAfterKingMove = CardGeometry.Size.X;
    private const float WidthAfterOtherMove = CardGeometry.WideWidth;

    // The held card remembers what its collider touches; with several contacts the engine
    // reports the largest overlap last, so that is the one kept.
    protected override void OnContactBegin(BoxCollider other)
    {
        if (Carries(other.Owner)) return;
        isCollision = true;
        parent = other.Owner;
    }

    protected override void OnContactStay(BoxCollider other)
    {
        if (Carries(other.Owner)) return;
        isCollision = true;
        parent = other.Owner;
    }

    protected override void OnContactEnd(BoxCollider other)
    {
        if (Carries(other.Owner)) return;
        isCollision = false;
        parent = null;
    }

    /// <summary>Whether the object is a card of the run lying on this one: it travels with this
    /// card, so it is never where this card lands.</summary>
    private bool Carries(SceneObject other)
    {
        for (var t = other.Transform.Parent; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, Transform)) return true;
        }
        return false;
    }

    /// <summary>Decides where the released card has landed, places it there and reports the
    /// move; anything that breaks a rule sends the card back where it was picked up.</summary>
    public void CheckCollision(SceneObject? parent)
    {
        if (parent.IsNone() || !isCollision || !Takes(parent!))
        {
            Refuse();
            return;
        }
        var target = parent!;
        var onCard = target.GetComponent<QuanBai>();
        switch (target.Tag)
        {
            case HashTag.TAG_POS:
                DropOnEmptyPile(target);
                break;
            case HashTag.TAG_DICH:
                DropOnEmptyFoundation(target);
                break;
            default:
                if (PileCode.IsFoundation(onCard!.pos)) DropOnFoundationTop(target, onCard);
                else DropOnTableauCard(target, onCard);
                break;
        }
    }

    /// <summary>
    /// Whether this card (with whatever lies on it) may be dropped on the object: an empty
    /// pile's anchor takes a king, an empty foundation's anchor an ace, a foundation's top card
    /// the next card of its suit on its own, and a tableau card with nothing on it a card of
    /// the other colour one rank down. The waste and the stock take nothing. Judging changes
    /// nothing, so the keyboard can ask it of every place before it shows one.
    /// </summary>
    internal bool Takes(SceneObject target)
    {
        var onCard = target.GetComponent<QuanBai>();
        // Nor does a card of the deal that is still flying to its place.
        if (onCard != null && (onCard.pos == PileCode.Waste || onCard.pos == PileCode.Stock || onCard.isStart)) return false;
        switch (target.Tag)
        {
            case HashTag.TAG_POS:
                return CheckQuanK(id);
            case HashTag.TAG_DICH:
                return CheckQuanKAt(id);
            case HashTag.TAG_BAI when onCard != null:
                if (PileCode.IsFoundation(onCard.pos))
                {
                    // A foundation takes single cards only, same suit, one rank up.
                    return Transform.ChildCount == 0 && isQuanDo == onCard.isQuanDo && thutu == onCard.thutu + 1
                        && nameQuanBai == onCard.nameQuanBai;
                }
                // Other colour, one rank down. A card that already has a card on it only shows its
                // top strip; taking a second card would fork the run.
                return isQuanDo != onCard.isQuanDo && onCard.thutu == thutu + 1 && target.Transform.ChildCount == 0;
            default:
                return false;
        }
    }

    private void DropOnEmptyPile(SceneObject anchor)
    {
        MoveTo(anchor.Transform.Position);
        Renderer.SortingOrder = 1;
        TakePile(GetPos(anchor.Name));
        oldLayerSort = 1;
        CountMove(Scoring.KindOf(lastPos, pos));
        LeaveOldPlace(WidthAfterKingMove);
        GameManager.Instance?.ManagerAdd(Owner);
        SetSorttingOder(Owner, 1);
    }

    private void DropOnEmptyFoundation(SceneObject anchor)
    {
        Renderer.SortingOrder = 1;
        oldLayerSort = 1;
        MoveTo(anchor.Transform.Position);
        TakePile(GetPos(anchor.Name));
        LeaveOldPlace(WidthAfterOtherMove);
        CountMove(Scoring.KindOf(lastPos, pos));
        GameManager.Instance?.ManagerAdd(Owner);
        SetSorttingOder(Owner, 1);
    }

    private void DropOnFoundationTop(SceneObject target, QuanBai top)
    {
        MoveTo(target.Transform.Position);
        TakePile(top.pos);
        LeaveOldPlace(WidthAfterOtherMove);
        GameManager.Instance?.ManagerAdd(Owner);
        CountMove(Scoring.KindOf(lastPos, pos));
    }

    private void DropOnTableauCard(SceneObject target, QuanBai under)
    {
        var at = target.Transform.Position;
        MoveTo(new Vector3(at.X, at.Y - TableLayoutKeeper.UpStepOf(under.pos), 0f));
        oldLayerSort = SortingOrderOf(target) + 1;
        TakePile(under.pos);
        LeaveOldPlace(WidthAfterOtherMove);
        SetSorttingOder(Owner, oldLayerSort);
        CountMove(Scoring.KindOf(lastPos, pos));
        Util.Parent(target, Owner);
        UpdateBox2D(target);
        // A pile grown taller than the window allows is fanned closer at once.
        TableLayoutKeeper.Instance?.Settle(under.pos);
    }

    /// <summary>
    /// The card, and every card riding on it, now belongs to pile <paramref name="code"/>. The
    /// riders must learn it too: the saved game writes each card's code, and a card dropped on a
    /// rider takes its pile from the rider's code.
    /// </summary>
    internal void TakePile(int code)
    {
        for (var t = Transform; ; t = t.GetChild(0))
        {
            var card = t.Owner.GetComponent<QuanBai>();
            if (card != null)
            {
                card.lastPos = card.pos;
                card.pos = code;
            }
            if (t.ChildCount == 0) break;
        }
    }

    /// <summary>Leaves the covered card only its visible top strip to be touched by.</summary>
    public void UpdateBox2D(SceneObject parent)
    {
        var box = parent.GetComponent<BoxCollider>();
        if (box == null) return;
        box.Size = new Vector2(box.Size.X, CardGeometry.StripHeight);
        box.Offset = new Vector2(box.Offset.X, CardGeometry.StripOffsetY);
    }

    /// <summary>The position code of an anchor by its name; anything unknown reads as pile 1.</summary>
    public int GetPos(string name) => name switch
    {
        "QuanBai1" => 1,
        "QuanBai2" => 2,
        "QuanBai3" => 3,
        "QuanBai4" => 4,
        "QuanBai5" => 5,
        "QuanBai6" => 6,
        "QuanBai7" => 7,
        "Dich1" => 8,
        "Dich2" => 9,
        "Dich3" => 10,
        "Dich4" => 11,
        _ => 1,
    };

    /// <summary>Back to the point of the press, where the card takes its old order again.</summary>
    private void Refuse()
    {
        isBackPos = true;
        // A press let go where it was is no drop; one carried off and refused is felt on the pad.
        var p = Transform.Position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), targetPosition) > RefusedDropFelt) PadControl.Pulse(win: false);
    }

    /// <summary>World units a refused card must have been carried before the pad pulses.</summary>
    private const float RefusedDropFelt = 0.3f;

    private void MoveTo(Vector3 world) => Transform.Position = new Vector3(world.X, world.Y, 0f);

    /// <summary>One move, and its points by the game's scoring (the card's pile codes say what it was).</summary>
    private static void CountMove(MoveKind kind)
    {
        var info = GameInfo.Instance;
        if (info.IsNone()) return;
        info!.UpdateMove();
        info.Earn(kind);
    }

    /// <summary>Detaches the card from where it lay. A list entry leaves its list (which turns up
    /// the card under it); a card that lay on another card uncovers that card's full face.</summary>
    private void LeaveOldPlace(float width)
    {
        var under = Transform.Parent?.Owner;
        if (under == null)
        {
            GameManager.Instance?.ManagerRemove(Owner);
        }
        else
        {
            var box = under.GetComponent<BoxCollider>();
            if (box != null)
            {
                box.Size = new Vector2(width, CardGeometry.Size.Y);
                box.Offset = Vector2.Zero;
            }
            if (under.GetComponent<Body>() == null) AddBody(under);
        }
        Transform.SetParent(null, keepWorld: true);
    }

    /// <summary>Where an object is drawn among the cards (0 when it draws nothing).</summary>
    internal static int SortingOrderOf(SceneObject o) => o.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
}
