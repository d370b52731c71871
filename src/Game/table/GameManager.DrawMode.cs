using System.Numerics;
using Engine;

public partial class GameManager
{
    /// <summary>How far each of the three fanned waste cards lies left of the one above it: enough
    /// to show the corner that names the card.</summary>
    internal const float WasteFanStep = 0.32f;

    /// <summary>
    /// Cards one tap turns from the stock in the game on the table: 1, or 3 with draw three. It is
    /// fixed when a game is dealt (from the setting) or restored (from the saved game), so a
    /// setting changed during play holds from the next deal on.
    /// </summary>
    public int DrawCount { get; internal set; } = 1;

    /// <summary>Takes the mode of the next deal from the setting.</summary>
    internal void TakeDrawModeFromSetting() => DrawCount = SaveGame.IsDrawThree() ? 3 : 1;

    /// <summary>Where the waste card <paramref name="fromTop"/> places under the top one lies: with
    /// draw three the top three fan out from the waste spot, each showing the corner of the one
    /// under it: to the left with the top card on the spot, or, where the layout has its room to
    /// the right, to the right with the top card outermost; the rest lie under the third. With
    /// draw one every waste card lies on the spot.</summary>
    internal Vector2 WasteSlot(int fromTop)
    {
        var at = WastePosition;
        if (DrawCount != 3) return at;
        int depth = Math.Min(Math.Max(fromTop, 0), 2);
        if ((TableLayoutKeeper.Instance?.Layout?.WasteFanDirection ?? -1f) < 0f) return at - new Vector2(WasteFanStep * depth, 0f);
        int spread = Math.Min(Math.Max(listMo.Count - 1, 0), 2);
        return at + new Vector2(WasteFanStep * Math.Max(spread - depth, 0), 0f);
    }
}

/// <summary>
/// Keeps the waste fanned in draw three: a waste card at rest that is not at the place its depth
/// under the top calls for glides there, so taking the top card slides the next one up into full
/// view and brings another out from under the fan, and a turn slides the cards it covers under
/// the new three. A card still flying in from the stock is steered to the place it will have on
/// landing, as quick taps turn more cards over it. Cards on another flight, or held, are left alone.
/// </summary>
public class WasteFan : Behaviour
{
    /// <summary>Units per second of a fan card's glide at the normal pace: one step of the fan
    /// takes about a sixteenth of a second, quick enough to be over before the next click.</summary>
    internal const float GlideSpeed = 5f;

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm.IsNone() || gm!.DrawCount != 3) return;
        var waste = gm.listMo;
        var held = Scene.Pointer.PressedObject;
        for (int k = 0; k < waste.Count; k++)
        {
            var obj = waste[k];
            if (obj.IsNone() || ReferenceEquals(obj, held)) continue;
            var card = obj.GetComponent<QuanBai>();
            if (card == null) continue;
            var slot = gm.WasteSlot(waste.Count - 1 - k);
            if (card.isMove)
            {
                card.targetPosition = slot;
                continue;
            }
            // A flight of its own or the hand has the card; a glide is set on its way again below.
            if (card.isPress || card.InMotion(CardMotions.Flying & ~CardMotion.Slide)) continue;
            if (card.isSlide && card.targetPosition == slot) continue;
            var p = obj.Transform.Position;
            if (p.X == slot.X && p.Y == slot.Y) continue;
            card.Glide(slot, GlideSpeed);
        }
    }
}
