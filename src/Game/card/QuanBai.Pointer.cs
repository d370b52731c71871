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

    /// <summary>Input is ignored on a face-down card, after the win, during auto-complete and
    /// while the card moves by itself.</summary>
    private bool IgnoresPointer => !isShow || MyStatic.isGameover || GameManager.isAutoCompolete || IsMovingByItself;

    protected override void OnPointerDown()
    {
        if (IgnoresPointer || GameManager.isNewCreateGame) return;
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
    }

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
