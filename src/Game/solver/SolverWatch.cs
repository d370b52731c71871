using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Asks the solver about every table the game comes to rest at: whenever the undo history writes
/// the table down after a move (or after the deal or a restore), that very snapshot goes to a
/// background search. The answer is kept with the snapshot, so taking moves back finds the earlier
/// answers again. A proved loss raises the lost banner; a winnable answer is what the hint falls
/// back on when the tableau offers nothing. An answer for a table that has since changed is dropped.
/// </summary>
public class SolverWatch : Singleton<SolverWatch>
{
    private readonly SolverService _service = new();
    private readonly ConditionalWeakTable<TableSnapshot, SolveResult> _answers = new();
    private TableSnapshot? _asked;
    private bool _hintWanted;
    private int _undoTo = -1;
    private int _undoWait;

    /// <summary>The banner that says a game is lost (set by the scene builder).</summary>
    public LostBanner? banner;

    /// <summary>Budget of each background search.</summary>
    public int budget = SolverService.BackgroundBudget;

    internal SolverService Service => _service;

    /// <summary>The answer for the table as it lies now, if one has come in.</summary>
    public SolveResult? Current
    {
        get
        {
            var top = Top;
            return top != null && _answers.TryGetValue(top, out var r) ? r : null;
        }
    }

    private static TableSnapshot? Top
    {
        get
        {
            var undo = UndoHistory.Instance;
            if (undo.IsNone() || undo!.Snapshots.Count == 0) return null;
            return undo.Snapshots[^1];
        }
    }

    protected override void OnDetached() => _service.CancelAll();

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm.IsNone()) return;
        if (!TableGates.SolverMayWatch(gm!))
        {
            Forget();
            return;
        }
        StepUndo();
        var top = Top;
        if (!ReferenceEquals(top, _seenTop))
        {
            _seenTop = top;
            _askAt = Time + SettleTime;
            banner?.Hide();
        }
        if (ReferenceEquals(top, _asked)) return;
        // A table passed through on the way (quick moves one after another) is not worth a search;
        // one the player waits at is, and so is one a hint is waiting for.
        if (Time < _askAt && !_hintWanted) return;
        _asked = top;
        if (top == null) return;
        if (_answers.TryGetValue(top, out var known))
        {
            Answered(top, known);
            return;
        }
        Ask(top, gm!.DrawCount, gm.PassLimit is int limit ? limit - top.Passes : null);
    }

    /// <summary>Seconds a table must stay as it is before it is searched.</summary>
    public const float SettleTime = 0.25f;

    private TableSnapshot? _seenTop;
    private float _askAt;

    // Apart from the frame step, whose every run would otherwise make the closures' object.
    private void Ask(TableSnapshot top, int draw, int? recyclesLeft) =>
        _service.Request(top.Piles, draw, () => ReferenceEquals(Top, top), r => Answered(top, r), budget, recyclesLeft);

    private void Forget()
    {
        if (_asked == null && !_hintWanted && _undoTo < 0) return;
        _asked = null;
        _seenTop = null;
        _hintWanted = false;
        _undoTo = -1;
        _service.CancelAll();
        banner?.Hide();
    }

    /// <summary>Takes an answer for a snapshot as if the search had given it (tests use it to set up
    /// a history of answers without searching).</summary>
    internal void Remember(TableSnapshot at, SolveResult result)
    {
        if (ReferenceEquals(at, Top)) Answered(at, result);
        else _answers.AddOrUpdate(at, result);
    }

    private void Answered(TableSnapshot at, SolveResult result)
    {
        _answers.AddOrUpdate(at, result);
        if (result.Verdict == SolveVerdict.Lost)
        {
            _hintWanted = false;
            banner?.Show(LastWinnableCount() > 0);
        }
        else if (_hintWanted)
        {
            _hintWanted = false;
            ShowHint();
        }
    }

    /// <summary>
    /// The hint button found nothing on the tableau: shows the next move of a solution instead, or
    /// raises the lost banner when the table is proved lost. With no answer in yet, the hint shows
    /// as soon as it comes (if the table has not changed by then); an unknown answer shows nothing.
    /// </summary>
    public void ShowHint()
    {
        var undo = UndoHistory.Instance;
        var gm = GameManager.Instance;
        if (undo.IsNone() || gm.IsNone()) return;
        // A move still settling has not been written down yet: its answer is the one to show.
        if (!TableGates.TableWrittenDown(gm!, undo!))
        {
            _hintWanted = true;
            return;
        }
        var result = Current;
        if (result == null)
        {
            _hintWanted = Top != null;
            return;
        }
        switch (result.Verdict)
        {
            case SolveVerdict.Lost:
                banner?.Show(LastWinnableCount() > 0);
                break;
            case SolveVerdict.Winnable when result.Moves.Count > 0:
                ShowMove(result.Moves[0]);
                break;
        }
    }

    private void ShowMove(SearchMove move)
    {
        var gm = GameManager.Instance;
        var hint = HintControl.Instance;
        if (gm.IsNone() || hint.IsNone() || !TableMoves.Locate(gm!, move, out var card, out var target, out bool faceDown)) return;
        hint!.ShowGhost(card!, target, faceDown ? gm!.GetSprite(52) : null);
    }

    /// <summary>The number of snapshots (counted from the bottom) up to the last one the solver
    /// called winnable, or 0 when none is known.</summary>
    private int LastWinnableCount()
    {
        var undo = UndoHistory.Instance;
        if (undo.IsNone()) return 0;
        var snaps = undo!.Snapshots;
        for (int k = snaps.Count - 2; k >= 0; k--)
        {
            if (_answers.TryGetValue(snaps[k], out var r) && r.Verdict == SolveVerdict.Winnable) return k + 1;
        }
        return 0;
    }

    /// <summary>The banner's undo: back to the last table known to be winnable, one move at a time
    /// as the undo button does it; with none known, one move back.</summary>
    public void UndoToWinnable()
    {
        var undo = UndoHistory.Instance;
        if (undo.IsNone()) return;
        int target = LastWinnableCount();
        _undoTo = target > 0 ? target : Math.Max(1, undo!.Count - 1);
        _undoWait = 0;
        banner?.Hide();
        StepUndo();
    }

    private void StepUndo()
    {
        if (_undoTo < 0) return;
        var undo = UndoHistory.Instance;
        if (undo.IsNone() || undo!.Count <= _undoTo)
        {
            _undoTo = -1;
            return;
        }
        // Each move back waits for the cards of the last one to land; a table that keeps refusing
        // (a dialog came up) ends the walk back.
        if (undo.Undo()) _undoWait = 0;
        else if (++_undoWait > 600) _undoTo = -1;
    }
}

/// <summary>Where the cards of a search move lie on the real table, and where they would go.</summary>
internal static class TableMoves
{
    /// <summary>
    /// The object a move takes (the card at the bottom of a tableau run, the waste or foundation
    /// top, the stock's top card for a turn, the waste top for a recycle) and the point it goes to.
    /// False when the table does not hold what the move needs.
    /// </summary>
    public static bool Locate(GameManager gm, SearchMove move, out SceneObject? card, out Vector2 target, out bool faceDown)
    {
        card = null;
        target = default;
        faceDown = false;
        switch (move.Kind)
        {
            case SearchMoveKind.StockTurn:
                if (gm.listUp.Count == 0) return false;
                card = gm.listUp[^1];
                target = gm.WasteSlot(0);
                faceDown = true;
                return true;
            case SearchMoveKind.Recycle:
                if (gm.listMo.Count == 0) return false;
                card = gm.listMo[^1];
                target = Xy(gm.quanbaiUp);
                return true;
            case SearchMoveKind.WasteToTableau:
            case SearchMoveKind.WasteToFoundation:
                if (gm.listMo.Count == 0) return false;
                card = gm.listMo[^1];
                break;
            case SearchMoveKind.TableauToTableau:
            case SearchMoveKind.TableauToFoundation:
            {
                var cards = Pile(gm, PileCode.Tableau(move.From + 1));
                int count = move.Kind == SearchMoveKind.TableauToTableau ? move.Count : 1;
                if (count < 1 || count > cards.Count) return false;
                card = cards[^count];
                break;
            }
            case SearchMoveKind.FoundationToTableau:
                card = FoundationTop(gm, move.From);
                if (card == null) return false;
                break;
            default:
                return false;
        }
        return move.Kind switch
        {
            SearchMoveKind.WasteToFoundation or SearchMoveKind.TableauToFoundation => HomeFor(gm, card!, out target),
            _ => TableauSpot(gm, PileCode.Tableau(move.To + 1), out target),
        };
    }

    /// <summary>A tableau pile's cards bottom to top: its list entries and the run hanging from the last.</summary>
    public static List<SceneObject> Pile(GameManager gm, int pile)
    {
        var result = new List<SceneObject>();
        foreach (var card in TableCards.Of(gm, pile)) result.Add(card.Owner);
        return result;
    }

    /// <summary>The top card of the foundation of a suit (0-3), wherever that suit has settled.</summary>
    public static SceneObject? FoundationTop(GameManager gm, int suit)
    {
        for (int f = 1; f <= 4; f++)
        {
            var list = gm.GetArraylistDich(f);
            if (list.Count > 0 && list[^1].GetComponent<QuanBai>()?.id / 13 == suit) return list[^1];
        }
        return null;
    }

    /// <summary>The foundation spot a card goes to: its suit's pile, or for an ace the first empty one.</summary>
    public static bool HomeFor(GameManager gm, SceneObject card, out Vector2 at)
    {
        at = default;
        var q = card.GetComponent<QuanBai>();
        if (q == null) return false;
        var anchors = gm.FoundationAnchors;
        for (int f = 1; f <= 4; f++)
        {
            var list = gm.GetArraylistDich(f);
            bool takes = q.thutu == 1 ? list.Count == 0 : list.Count > 0 && list[^1].GetComponent<QuanBai>()?.id / 13 == q.id / 13;
            if (!takes) continue;
            at = Xy(anchors[f - 1]);
            return true;
        }
        return false;
    }

    /// <summary>Where a card laid on a tableau pile ends: just under its top card, or the empty pile's anchor.</summary>
    public static bool TableauSpot(GameManager gm, int pile, out Vector2 at)
    {
        at = default;
        if (!PileCode.IsTableau(pile)) return false;
        var cards = Pile(gm, pile);
        at = cards.Count == 0 ? Xy(gm.TableauAnchors[pile - 1]) : Xy(cards[^1]) - new Vector2(0f, CardGeometry.RunStep);
        return true;
    }

    private static Vector2 Xy(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
