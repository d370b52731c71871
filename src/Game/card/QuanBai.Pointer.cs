using System.Numerics;
using Engine;

public partial class QuanBai
{
    /// <summary>Whether the card (or the card it rides on) is busy with a movement of its own;
    /// a press would fight that movement, and a drop refused mid-flight would return the card
    /// to a point in the air.</summary>
    internal bool IsMovingByItself
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<QuanBai>();
                if (c == null) continue;
                if (c.IsFlying) return true;
            }
            return false;
        }
    }

    /// <summary>Input is ignored on a face-down card, while the card moves by itself, and whenever
    /// the table keeps the player's hands off (<see cref="TableGates.PlayerMayMoveCards"/>).</summary>
    private bool IgnoresPointer => !isShow || !TableGates.PlayerMayMoveCards(GameManager.Instance) || IsMovingByItself;

    /// <summary>
    /// While a deal runs, a card may be taken once its own pile has been dealt in full and every
    /// card of it has landed: no later card of the deal goes there, so the deal and the player
    /// never work on the same pile. The deal never touches the foundations, and the waste only
    /// holds cards the player turned up.
    /// </summary>
    private bool PileHasLanded
    {
        get
        {
            var gm = GameManager.Instance;
            if (gm.IsNone()) return false;
            if (pos >= PileCode.FirstFoundation && pos <= PileCode.Waste) return true;
            if (!PileCode.IsTableau(pos)) return false;
            var pile = gm!.GetArrayListCard(pos);
            if (pile.Count < pos) return false;
            foreach (var o in pile)
            {
                var q = o.GetComponent<QuanBai>();
                if (q != null && q.isStart) return false;
            }
            return true;
        }
    }

    protected override void OnPointerDown()
    {
        if (IgnoresPointer || (GameManager.isNewCreateGame && !PileHasLanded)) return;
        oldLayerSort = Renderer.SortingOrder;
        var here = Position2D;
        if (click && Time <= clickTime + clickDelta)
        {
            // The second press of a double tap: it neither drags nor drops.
            click = false;
            isPress = false;
            if (SaveGame.IsCheckDoubleClick())
            {
                // Only a card with nothing on it may fly to a foundation.
                if (Transform.ChildCount > 0) return;
                GameManager.Instance?.SetDoubleClick(Owner);
            }
        }
        else
        {
            click = true;
            targetPosition = here;
            isPress = true;
            clickTime = Time;
        }
        offset = here - PointerWorld;
        pressedAt = Scene.Input.PointerPosition;
    }

    /// <summary>Where the pointer went down, in window pixels.</summary>
    private Vector2 pressedAt;

    /// <summary>Pixels the pointer may travel between press and release and still make the
    /// first half of a double click, as desktops allow; a press that carried the card further
    /// was a drag, and the next press starts afresh.</summary>
    internal const float DoubleClickSlop = 6f;

    protected override void OnPointerHeld()
    {
        if (IgnoresPointer || !isPress) return;
        var p = PointerWorld + offset;
        Transform.Position = new Vector3(p, 0f);
        Renderer.SortingOrder = CardGeometry.FlightOrder;
        SetSorttingOder(Owner, CardGeometry.FlightOrder);
    }

    protected override void OnPointerUp()
    {
        if (Vector2.Distance(Scene.Input.PointerPosition, pressedAt) > DoubleClickSlop) click = false;
        if (IgnoresPointer || !isPress) return;
        PlaySoundMove();
        CheckCollision(parent);
        isPress = false;
    }

    private Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The pointer on the table plane.</summary>
    private Vector2 PointerWorld => Scene.Camera.ScreenToWorld(Scene.Input.PointerPosition);
}
