using System.Numerics;
using Engine;

public partial class GameManager
{
    /// <summary>
    /// A double tap asks the table to send the card home. An ace goes to the first empty
    /// foundation; any other card only to the foundation of its own suit, and only when it is
    /// the next rank there. The lists change at once; the card's flight follows.
    /// </summary>
    public void SetDoubleClick(SceneObject qb)
    {
        if (qb.IsNone()) return;
        var card = qb.GetComponent<QuanBai>();
        if (card == null) return;

        int thutu = card.thutu;
        string name = card.nameQuanBai;

        int k = 0;
        int landing;
        if (thutu == 1)
        {
            for (int i = 1; i <= 4; i++)
            {
                if (FoundationList(i).Count == 0)
                {
                    k = i;
                    break;
                }
            }
            if (k == 0) return;
            landing = 1;
        }
        else
        {
            // Only the first foundation of the card's suit is judged; no other is tried.
            for (int i = 1; i <= 4; i++)
            {
                if (FoundationSuit(i) == name)
                {
                    k = i;
                    break;
                }
            }
            if (k == 0) return;
            var top = FoundationList(k)[^1];
            var topCard = top.GetComponent<QuanBai>()!;
            if (thutu != topCard.thutu + 1) return;
            landing = QuanBai.SortingOrderOf(top) + 1;
        }

        card.TakePile(PileCode.Foundation(k));
        AddToList(qb);

        var under = qb.Transform.Parent;
        if (under == null)
        {
            RemoveFromList(qb);
        }
        else
        {
            // The card it lay on is the exposed card now: touchable over its whole face again.
            var uncovered = under.Owner;
            var box = uncovered.GetComponent<BoxCollider>();
            if (box != null)
            {
                box.Size = CardGeometry.Size;
                box.Offset = Vector2.Zero;
            }
            if (uncovered.GetComponent<Body>() == null) QuanBai.AddBody(uncovered);
        }

        var anchor = FoundationAnchors[k - 1].Transform.Position;
        card.MoveDoubleClick(new Vector2(anchor.X, anchor.Y), landing);

        GameInfo.Instance?.UpdateMove();
        GameInfo.Instance?.Earn(Scoring.KindOf(card.lastPos, card.pos));
    }

    /// <summary>Foundation 1 to 4 (no range check: callers loop over 1..4).</summary>
    private List<SceneObject> FoundationList(int k) => ListForCode(PileCode.Foundation(k))!;

    /// <summary>The suit word of a foundation's top card; the empty text while it is empty.</summary>
    private string FoundationSuit(int k)
    {
        var list = FoundationList(k);
        if (list.Count == 0) return "";
        return list[^1].GetComponent<QuanBai>()?.nameQuanBai ?? "";
    }

}
