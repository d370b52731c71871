using System.Numerics;
using Engine;

/// <summary>
/// Takes moves back, one at a time, as far as the deal (or the restore) the game began with.
/// The history is a stack of the table at rest after each move: dropped and double-tapped
/// cards, stock turns and recycles all change the move count or the stock, and once nothing
/// moves by itself any more the table is written down in the saved game's form. A snapshot is
/// never taken while a card is in flight or in the hand, since restoring it would leave the card
/// in mid-air.
///
/// Taking a move back lays the table out from the snapshot below the last one, then starts each
/// card that changed place where it lay and flies it home above everything else. The move count
/// returns to the snapshot's, the score loses exactly the points the moves earned, and the clock
/// keeps running: the time spent is not given back.
///
/// Moves taken back can be made again, the last taken back first, in the same way (redo),
/// until a new move is made: that move starts a new line of play and the moves taken back are
/// gone.
/// </summary>
public class UndoHistory : Singleton<UndoHistory>
{
    /// <summary>Seconds a card takes to fly back to where it came from.</summary>
    public const float FlightTime = 0.3f;

    /// <summary>Places closer than this count as the same (the saved form keeps seven digits).</summary>
    private const float SamePlace = 0.001f;

    private readonly List<TableSnapshot> _snapshots = new();

    /// <summary>Tables taken back, the most recent last: what redo lays out again.</summary>
    private readonly List<TableSnapshot> _undone = new();
    private readonly List<Flight> _flights = new();

    /// <summary>One copy of each card record text the history holds (see <see cref="TableSnapshot"/>).</summary>
    private readonly Dictionary<string, string> _records = new();

    /// <summary>A new game or a restore is under way: the first table at rest is the bottom of
    /// the history.</summary>
    private bool _needBase;

    /// <summary>A move was seen and the table has not come to rest since.</summary>
    private bool _pending;

    private (int Move, int Stock, int Waste) _seen;

    /// <summary>The tool bar's undo button, shown dimmed while there is nothing to take back.</summary>
    public Button? button;

    /// <summary>The tool bar's redo button, dimmed while there is nothing to make again.</summary>
    public Button? redoButton;

    /// <summary>Whether there is a move taken back to make again.</summary>
    public bool HasRedo => _undone.Count > 0;

    /// <summary>How many tables the history holds (the bottom one is the deal or the restore).</summary>
    public int Count => _snapshots.Count;

    /// <summary>Whether there is a move to take back, now or once the cards have come to rest.</summary>
    public bool HasMoves => _snapshots.Count >= 2 || (_pending && _snapshots.Count >= 1);

    internal IReadOnlyList<TableSnapshot> Snapshots => _snapshots;

    /// <summary>Forgets every move: nothing before this point can be taken back.</summary>
    public void Clear()
    {
        _snapshots.Clear();
        _undone.Clear();
        _records.Clear();
        _flights.Clear();
        _pending = false;
        _needBase = false;
        _deal = null;
    }

    /// <summary>A game starts from the table about to come to rest (a restore).</summary>
    public void StartOver()
    {
        Clear();
        _needBase = true;
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm.IsNone()) return;
        if (MyStatic.isGameover)
        {
            // A won game is over; its moves are not to be taken back.
            Clear();
        }
        else if (gm!.IsDealing || _deal != null)
        {
            TendDeal(gm);
            if (_tending == null || _tending.IsDone) _tending = StartRoutine(Tending());
        }
        else
        {
            Tend(gm);
            if (Busy && (_tending == null || _tending.IsDone)) _tending = StartRoutine(Tending());
        }
        ShowButton();
    }

    /// <summary>Something waits for the table to come to rest: a snapshot or a landing.</summary>
    internal bool Busy => _pending || _needBase || _flights.Count > 0 || _deal != null;

    private Routine? _tending;

    /// <summary>
    /// Checks again after every frame's own steps while something waits, so the table is written
    /// down in the very frame it comes to rest, before a press of the next frame can pick a card up.
    /// </summary>
    private IEnumerator<float> Tending()
    {
        while (true)
        {
            var gm = GameManager.Instance;
            if (gm.IsNone() || MyStatic.isGameover) break;
            if (gm!.IsDealing || _deal != null) TendDeal(gm);
            else Tend(gm);
            if (!Busy) break;
            yield return 0f;
        }
        ShowButton();
    }

    /// <summary>What the history learns while a deal runs: each pile as the deal left it, the
    /// moment its last card has landed, and the table after each move made on landed piles.</summary>
    private DealRecord? _deal;

    /// <summary>
    /// While cards of the deal are still flying, a pile whose cards have all landed can already be
    /// played. The table cannot be written down whole then (the rest of the deal is in the air), so
    /// each pile is kept as the deal left it and each move's table is kept for the piles that had
    /// landed; once the last card has landed, every table is completed with the piles the deal
    /// left, and the moves become steps of the history above the dealt table.
    /// </summary>
    private void TendDeal(GameManager gm)
    {
        var info = GameInfo.Instance;
        if (info.IsNone()) return;
        if (_deal == null)
        {
            Clear();
            _deal = new DealRecord(info!.move, info.earned);
        }
        var deal = _deal;

        bool allLanded = !gm.IsDealing;
        foreach (var card in TableCards.All(gm))
        {
            if (card.isStart) allLanded = false;
        }
        for (int n = PileCode.FirstTableau; n <= PileCode.LastTableau; n++)
        {
            if (deal.Dealt[n] != null) continue;
            var pile = gm.GetArrayListCard(n);
            if (pile.Count < n || !TableGates.PileAtRest(pile)) continue;
            deal.Dealt[n] = TableSnapshot.TurnedUp(gm.BuildSavedPiles(), TurningUp(gm))[n];
        }

        // The stock fills while the deal runs and may be turned meanwhile: each card sent there
        // is noted in the deal's order, with the record it has once it lies in the stock.
        foreach (var o in gm.listUp)
        {
            var card = o.GetComponent<QuanBai>();
            if (card == null || deal.StockRest.ContainsKey(card.id)) continue;
            deal.StockOrder.Add(card.id);
            deal.StockRest[card.id] = RestingInStock(gm, card);
        }

        if (info!.move != deal.Move || gm.listMo.Count != deal.Waste) deal.Pending = true;
        if (deal.Pending && TableGates.DealMovesAtRest(gm))
        {
            var piles = TableSnapshot.TurnedUp(gm.BuildSavedPiles(), TurningUp(gm));
            var landed = new bool[piles.Length];
            for (int n = 1; n < piles.Length; n++) landed[n] = !PileCode.IsTableau(n) || deal.Dealt[n] != null;
            piles[StockPile] = deal.Landed(piles[StockPile], gm);
            deal.Moves.Add((piles, landed, info.SaveData(), info.move, info.earned, deal.StockOrder.Count, gm.Passes));
            deal.Move = info.move;
            deal.Waste = gm.listMo.Count;
            deal.Pending = false;
        }

        if (!allLanded || !Still(gm, turningIsStill: true)) return;
        _deal = null;
        var now = TableSnapshot.TurnedUp(gm.BuildSavedPiles(), TurningUp(gm));
        var dealt = new string[now.Length];
        for (int n = 0; n < now.Length; n++)
        {
            dealt[n] = PileCode.IsTableau(n) ? deal.Dealt[n] ?? now[n] : "";
        }
        dealt[StockPile] = deal.StockAfter("", 0);
        // Cards dealt to the stock after a move was written down lie on top of the stock it had.
        foreach (var m in deal.Moves) m.Piles[StockPile] = deal.StockAfter(m.Piles[StockPile], m.StockDealt);
        // Should the tables not add up (a recycle while the stock was still being filled), the
        // table as it lies is the bottom, as a restore's would be, rather than a step back that
        // loses cards.
        bool whole = TableSnapshot.CardCount(dealt) == TableSnapshot.CardCount(now)
            && deal.Moves.All(m => TableSnapshot.CardCount(Completed(m.Piles, m.Landed, dealt)) == TableSnapshot.CardCount(now));
        if ((deal.Moves.Count == 0 && !deal.Pending) || !whole)
        {
            // Nobody played during the deal, and the table at rest is the dealt table; or the
            // tables do not add up and the table as it lies is the bottom.
            _needBase = true;
            TakeDueSnapshot(gm);
            return;
        }

        _snapshots.Add(new TableSnapshot(dealt, "", deal.BaseMove, deal.BaseEarned));
        foreach (var (piles, landed, infoText, move, earned, _, passes) in deal.Moves)
        {
            _snapshots.Add(new TableSnapshot(Completed(piles, landed, dealt), infoText, move, earned, passes));
        }
        CompactBelowTop();
        // A move still settling when the deal ended, or made since the last one was written
        // down, is seen by the usual watch: the table is compared with the last move's.
        _seen = (_snapshots[^1].Move, gm.listUp.Count, gm.listMo.Count);
        _pending = deal.Pending || info.move != _snapshots[^1].Move;
        TakeDueSnapshot(gm);
    }

    /// <summary>A table written during the deal, with the piles that had not landed yet as the deal left them.</summary>
    private static string[] Completed(string[] piles, bool[] landed, string[] dealt)
    {
        var whole = new string[piles.Length];
        for (int n = 0; n < piles.Length; n++) whole[n] = landed[n] ? piles[n] : dealt[n];
        return whole;
    }

    /// <summary>The stock's pile number in the saved form: the deal fills it to the very end.</summary>
    private const int StockPile = PileCode.SavedStock;

    /// <summary>A stock card's record as it lies in the stock once landed: on the stock's spot,
    /// face down, drawn at the order the deal gave it.</summary>
    private static string RestingInStock(GameManager gm, QuanBai card)
    {
        var fields = card.SaveData().Split(',');
        // In the saved form's own positions, the design table's, as every other record.
        var at = gm.quanbaiUp.Transform.Position;
        var spot = TableLayoutKeeper.Instance?.Layout != null ? GameScene.StockPosition : new Vector2(at.X, at.Y);
        fields[0] = SavedText.Float(spot.X);
        fields[1] = SavedText.Float(spot.Y);
        fields[2] = SavedText.Bool(false);
        fields[6] = SavedText.Int(card.isStart ? card.oldLayerSort : card.Renderer?.SortingOrder ?? card.oldLayerSort);
        fields[7] = SavedText.Int(PileCode.Stock);
        return string.Join(",", fields);
    }

    private sealed class DealRecord
    {
        public DealRecord(int move, int earned)
        {
            Move = move;
            BaseMove = move;
            BaseEarned = earned;
        }

        /// <summary>Each tableau pile as the deal left it, by pile number, once it has landed.</summary>
        public readonly string?[] Dealt = new string?[GameManager.SavedPileCount + 1];

        /// <summary>Tables after the moves, with the piles that had landed when each was written
        /// (the stock as ids only, completed at the end).</summary>
        public readonly List<(string[] Piles, bool[] Landed, string Info, int Move, int Earned, int StockDealt, int Passes)> Moves = new();

        /// <summary>Card ids in the order the deal sent them to the stock.</summary>
        public readonly List<int> StockOrder = new();

        /// <summary>Each stock card's record as it lies in the stock, by id.</summary>
        public readonly Dictionary<int, string> StockRest = new();

        public int Waste;

        /// <summary>
        /// The stock of a table written during the deal with each card the deal is still flying
        /// there as it will lie once landed. A card at rest in it is kept as it lies: one turned
        /// up and turned back since the deal sent it has the order the recycle gave it.
        /// </summary>
        public string Landed(string stock, GameManager gm)
        {
            if (string.IsNullOrEmpty(stock)) return stock;
            var flying = new HashSet<int>();
            foreach (var o in gm.listUp)
            {
                var card = o.GetComponent<QuanBai>();
                if (card != null && card.isStart) flying.Add(card.id);
            }
            if (flying.Count == 0) return stock;
            var records = new List<string>();
            foreach (var group in stock.Split('@'))
            {
                foreach (var record in group.Split('$'))
                {
                    var fields = record.Split(',');
                    int id = fields.Length >= CardRecord.FieldCount ? Util.GetInt(fields[4]) : -1;
                    records.Add(flying.Contains(id) && StockRest.TryGetValue(id, out var rest) ? rest : record);
                }
            }
            return string.Join("@", records);
        }

        /// <summary>
        /// The stock of a table written during the deal, whole: the cards it held, then every card
        /// the deal sent there after the first <paramref name="dealt"/>, as it lies once landed.
        /// </summary>
        public string StockAfter(string stock, int dealt)
        {
            var records = new List<string>();
            if (!string.IsNullOrEmpty(stock)) records.Add(stock);
            for (int k = dealt; k < StockOrder.Count; k++) records.Add(StockRest[StockOrder[k]]);
            return string.Join("@", records);
        }

        public int Move;
        public readonly int BaseMove;
        public readonly int BaseEarned;
        public bool Pending;
    }

    private void Tend(GameManager gm)
    {
        KeepFlying();
        TakeDueSnapshot(gm);
    }

    /// <summary>
    /// Takes the last move back. Refused, silently, while anything else has the table: a deal,
    /// an auto-complete, the ending or the win dialog, the exit dialog, the auto-complete offer,
    /// a card that moves by itself or is held; and when there is no move to take back.
    /// </summary>
    public bool Undo()
    {
        var gm = GameManager.Instance;
        var info = GameInfo.Instance;
        if (gm.IsNone() || info.IsNone() || IsRefused(gm!)) return false;
        TakeDueSnapshot(gm!);
        if (_snapshots.Count < 2) return false;

        var back = _snapshots[^2];
        var from = CardPlaces(gm!, out float returnSpeed);
        if (!gm!.RestoreTableFrom(back.Piles)) return false;
        _undone.Add(_snapshots[^1]);
        _snapshots.RemoveAt(_snapshots.Count - 1);
        _undone[^1].Compact(_records, _undone.Count >= 2 ? _undone[^2] : null);

        int score = GameInfo.Floor(info!.score - (info.earned - back.Earned));
        info.TakeBack(score, back.Move, back.Earned);
        gm.Passes = back.Passes;
        FlyHome(gm, from, returnSpeed);
        _seen = Signature(gm, info);
        _pending = false;
        ShowButton();
        return true;
    }

    /// <summary>
    /// Makes the last move taken back again: the table it left is laid out, the cards fly there,
    /// and the move count and the move's points come back (the clock's wear since is kept).
    /// Refused whenever taking a move back would be, and when nothing has been taken back
    /// since the last new move.
    /// </summary>
    public bool Redo()
    {
        var gm = GameManager.Instance;
        var info = GameInfo.Instance;
        if (gm.IsNone() || info.IsNone() || IsRefused(gm!)) return false;
        // A move made just now, not yet written down, ends the line that could be made again.
        TakeDueSnapshot(gm!);
        if (_undone.Count == 0 || _snapshots.Count == 0) return false;

        var forward = _undone[^1];
        var from = CardPlaces(gm!, out float returnSpeed);
        if (!gm!.RestoreTableFrom(forward.Piles)) return false;
        _undone.RemoveAt(_undone.Count - 1);
        _snapshots.Add(forward);
        CompactBelowTop();

        int score = GameInfo.Floor(info!.score + (forward.Earned - info.earned));
        info.TakeBack(score, forward.Move, forward.Earned);
        gm.Passes = forward.Passes;
        FlyHome(gm, from, returnSpeed);
        _seen = Signature(gm, info);
        _pending = false;
        ShowButton();
        return true;
    }

    /// <summary>Whether a state of the game stands against taking a move back now (see
    /// <see cref="TableGates.UndoMayRun"/>). The auto-complete offer among them judged the table as
    /// it is; taken back, the table might no longer be one that can finish by itself, and a yes
    /// would then send face-down cards home.</summary>
    internal bool IsRefused(GameManager gm) => !TableGates.UndoMayRun(gm, this);

    /// <summary>No card moves, turns or is held, and no flight of a move taken back is on its way.</summary>
    internal bool AtRest(GameManager gm) => Still(gm, turningIsStill: false);

    /// <summary>
    /// Whether the table stands still enough: nothing flies and nothing is held. A card turning
    /// over where it lies may count as still for a snapshot, since the restore turns up a
    /// pile's last card and shows the waste's face anyway; that keeps one stock turn one step
    /// back even when the next comes while the card before still turns.
    /// </summary>
    private bool Still(GameManager gm, bool turningIsStill) =>
        _flights.Count == 0 && (turningIsStill ? TableGates.TableStill(gm) : TableGates.TableAtRest(gm));

    private void TakeDueSnapshot(GameManager gm)
    {
        var info = GameInfo.Instance;
        if (info.IsNone()) return;
        if (_needBase)
        {
            if (!Still(gm, turningIsStill: true)) return;
            _needBase = false;
            Push(gm, info!);
            return;
        }
        if (_snapshots.Count == 0) return;

        var now = Signature(gm, info!);
        if (now != _seen)
        {
            _seen = now;
            _pending = true;
        }
        if (!_pending || !Still(gm, turningIsStill: true)) return;
        _pending = false;
        Push(gm, info!);
    }

    private void Push(GameManager gm, GameInfo info)
    {
        var piles = TableSnapshot.TurnedUp(gm.BuildSavedPiles(), TurningUp(gm));
        _seen = Signature(gm, info);
        var snapshot = new TableSnapshot(piles, info.SaveData(), info.move, info.earned, gm.Passes);
        // A tap on an empty stock and waste changes nothing: it is no step to take back.
        if (_snapshots.Count > 0 && _snapshots[^1].SameTable(piles)) _snapshots[^1] = snapshot;
        else
        {
            _snapshots.Add(snapshot);
            // A new move: the moves taken back belong to another line of play now.
            _undone.Clear();
            CompactBelowTop();
        }
    }

    /// <summary>Bytes the history's tables hold, each shared object counted once (for tests and
    /// figures; it walks the whole history).</summary>
    internal long HeldBytes()
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        long bytes = 0;
        foreach (var s in _snapshots) bytes += s.HeldBytes(seen);
        foreach (var s in _undone) bytes += s.HeldBytes(seen);
        return bytes;
    }

    /// <summary>Holds every table but the top one in parts, from the lowest still whole upwards,
    /// so each shares what it can with the one below.</summary>
    private void CompactBelowTop()
    {
        int k = _snapshots.Count - 2;
        while (k >= 0 && !_snapshots[k].IsCompact) k--;
        for (k++; k <= _snapshots.Count - 2; k++) _snapshots[k].Compact(_records, k > 0 ? _snapshots[k - 1] : null);
    }

    /// <summary>The ids of the cards turning face up right now.</summary>
    private static List<int>? TurningUp(GameManager gm)
    {
        List<int>? ids = null;
        foreach (var card in TableCards.All(gm))
        {
            if (card.isRotation) (ids ??= new List<int>()).Add(card.id);
        }
        return ids;
    }

    /// <summary>What changes with every move: the move count with drops, double taps and stock
    /// turns, the stock and the waste with a recycle (which counts no move).</summary>
    private static (int, int, int) Signature(GameManager gm, GameInfo info) => (info.move, gm.listUp.Count, gm.listMo.Count);

    /// <summary>Where every card lies now, by card id, and the speed the table's cards return at.</summary>
    private static Dictionary<int, Vector2> CardPlaces(GameManager gm, out float returnSpeed)
    {
        var places = new Dictionary<int, Vector2>();
        returnSpeed = 0f;
        foreach (var card in TableCards.All(gm))
        {
            places[card.id] = Pos(card);
            returnSpeed = card.spectMove;
        }
        return places;
    }

    /// <summary>
    /// Every card that came to a new place starts where it lay before and flies home. A card
    /// lying on a card that moves the same way rides along as its child; each flight is drawn
    /// above every card at rest, in the order the cards will have, so a pile comes back the
    /// right way up.
    /// </summary>
    private void FlyHome(GameManager gm, Dictionary<int, Vector2> from, float returnSpeed)
    {
        var cards = TableCards.All(gm).ToList();
        int above = 1;
        foreach (var card in cards) above = Math.Max(above, card.oldLayerSort + 1);

        foreach (var card in cards)
        {
            if (!from.TryGetValue(card.id, out var start)) continue;
            var home = Pos(card);
            var shift = start - home;
            if (shift.Length() < SamePlace) continue;
            var under = card.Transform.Parent?.Owner.GetComponent<QuanBai>();
            if (under != null && from.TryGetValue(under.id, out var underStart)
                && (shift - (underStart - Pos(under))).Length() < SamePlace) continue;

            card.Transform.Position = new Vector3(start, 0f);
            card.targetPosition = home;
            card.isBackPos = true;
            card.SetSorttingOder(card.Owner, above + card.oldLayerSort);
            _flights.Add(new Flight(card, home, Math.Max(shift.Length() / FlightTime, 0.01f), returnSpeed));
        }
        KeepFlying();
    }

    /// <summary>
    /// Holds each flying card to its own speed (a card's start step sets the speed of its plain
    /// returns), and once all have landed gives every card of the flights its resting order.
    /// </summary>
    private void KeepFlying()
    {
        if (_flights.Count == 0) return;
        bool flying = false;
        foreach (var f in _flights)
        {
            if (f.Card.IsDestroyed || !f.Card.isBackPos) continue;
            f.Card.spectMove = f.Speed;
            flying = true;
        }
        if (flying) return;
        foreach (var f in _flights)
        {
            if (f.Card.IsDestroyed) continue;
            // A flight ends within a hair of its goal; the table must be exactly as it was. The
            // goal is the card's own: a window laid out anew during the flight moved it.
            f.Card.Transform.Position = new Vector3(f.Card.targetPosition, 0f);
            if (f.ReturnSpeed > 0f) f.Card.spectMove = f.ReturnSpeed;
            for (var c = f.Card; c != null; c = TableCards.OnTop(c)) c.Renderer.SortingOrder = c.oldLayerSort;
        }
        _flights.Clear();
    }

    private void ShowButton()
    {
        if (!button.IsNone())
        {
            bool can = HasMoves;
            if (button!.Interactable != can) button.Interactable = can;
        }
        if (!redoButton.IsNone())
        {
            bool again = HasRedo && !_pending;
            if (redoButton!.Interactable != again) redoButton.Interactable = again;
        }
    }


    private static Vector2 Pos(QuanBai c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    private sealed record Flight(QuanBai Card, Vector2 Home, float Speed, float ReturnSpeed);
}
