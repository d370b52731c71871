using System.Numerics;
using Engine;

public partial class GameManager
{
    /// <summary>One tap on the stock: its top card (with draw three its top three, or what is
    /// left) flies face down to the waste and turns up there; an empty stock takes the whole
    /// waste back instead. One tap is one move, however many cards it turns.</summary>
    public void StartQuanBaiMo()
    {
        if (listUp.Count == 0)
        {
            // With its passes spent the stock stays empty; the recycle mark says so.
            if (!CanRecycle) return;
            layerMo = 1;
            if (listMo.Count > 0) Passes++;
            UpBai();
            GameInfo.Instance?.Earn(MoveKind.Recycle);
            return;
        }

        GameInfo.Instance?.UpdateMove();
        GameInfo.Instance?.Earn(MoveKind.StockTurn);
        int turn = Math.Min(DrawCount, listUp.Count);
        for (int k = 0; k < turn; k++) TurnOneToWaste(WasteSlot(turn - 1 - k));
    }

    private void TurnOneToWaste(Vector2 target)
    {
        var card = listUp[^1];
        var qb = card.GetComponent<QuanBai>()!;
        qb.pos = PileCode.Waste;
        qb.lastPos = PileCode.Stock;

        int order;
        if (listMo.Count == 0)
        {
            order = layerMo;
        }
        else
        {
            order = QuanBai.SortingOrderOf(listMo[^1]) + 1;
            layerMo = order;
        }
        qb.MoveXepBai(target, order);

        listMo.Add(card);
        // Only the new top may be picked up, whether the waste lies on one spot or fanned.
        if (listMo.Count >= 2) MakeUntouchable(listMo[^2]);
        listUp.RemoveAt(listUp.Count - 1);
    }

    /// <summary>Units per second of a recycled card's glide back to the stock in draw three: the
    /// pace of a card turned onto the waste.</summary>
    internal const float RecycleGlideSpeed = 18f;

    /// <summary>Turns the whole waste back into the stock at once, top card first, so the stock
    /// comes back in the order it had: the card turned up first is on top again. With draw one
    /// the cards are put on the stock outright from the one spot the waste lies on; a fanned
    /// waste would visibly jump, so with draw three each card turns face down where it lies and
    /// glides to the stock, already counted as a stock card.</summary>
    public void UpBai()
    {
        var stockAt = quanbaiUp.Transform.Position;
        var stock = new Vector2(stockAt.X, stockAt.Y);
        while (listMo.Count > 0)
        {
            var card = listMo[^1];
            var qb = card.GetComponent<QuanBai>()!;
            if (DrawCount == 3) qb.Glide(stock, RecycleGlideSpeed);
            else card.Transform.Position = new Vector3(stock, 0f);
            layerDatlai += 1;
            qb.Renderer.SortingOrder = layerDatlai;
            // A card still flying to the waste or still turning up stops where it is. One turned
            // while the deal was still sending it to the stock stops that flight too: it was
            // steered to the waste, and would go on there to lie face down outside the stock.
            qb.isRotation = false;
            qb.isThay = false;
            qb.isMove = false;
            qb.isStart = false;
            qb.SetCloseFace();
            card.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            qb.pos = PileCode.Stock;
            qb.lastPos = PileCode.Waste;
            listUp.Add(card);
            listMo.RemoveAt(listMo.Count - 1);
        }
    }

    /// <summary>Runs whenever a card finishes turning face up: no waste card under the top one
    /// may be touchable, even one that turned up after cards were laid on it. Quick taps on the
    /// stock can lay two cards on one that is still turning, so it is not enough to look just
    /// under the top.</summary>
    public void RemoveBoxPos13()
    {
        for (int k = 0; k < listMo.Count - 1; k++) MakeUntouchable(listMo[k]);
    }

    /// <summary>Sends the waste's top card back to the stock in a slow flight, one per call.</summary>
    public void DatlaiBai()
    {
        if (listMo.Count == 0)
        {
            layerDatlai = 1;
            CancelCalls();
            return;
        }
        var card = listMo[^1];
        var qb = card.GetComponent<QuanBai>()!;
        var stockAt = quanbaiUp.Transform.Position;
        qb.MoveBackBai(new Vector2(stockAt.X, stockAt.Y), layerDatlai);
        qb.pos = PileCode.Stock;
        listUp.Add(card);
        listMo.RemoveAt(listMo.Count - 1);
        layerDatlai += 1;
    }

    /// <summary>Takes the collider and the body away, so the pointer and other cards ignore it.</summary>
    private static void MakeUntouchable(SceneObject card)
    {
        card.RemoveComponent<BoxCollider>();
        card.RemoveComponent<Body>();
    }
}
