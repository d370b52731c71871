using System.Numerics;
using Engine;

namespace Autoplay;

/// <summary>
/// Plays a whole game through the pointer with a plain strategy: cards to the foundations
/// first, then moves that uncover face-down cards, kings to empty piles when that uncovers
/// something, the waste onto the tableau, and the stock. It accepts the auto-complete offer
/// and gives up when a full pass through the stock brings no progress. Given key hands, it
/// makes the very same choices with the keyboard instead, never touching the pointer.
/// </summary>
public sealed class Bot
{
    private readonly Driver _d;
    private readonly Random _random;
    private readonly KeyHands? _keys;

    public Bot(Driver driver, int seed, KeyHands? keys = null)
    {
        _d = driver;
        _random = new Random(seed);
        _keys = keys;
    }

    public int Moves { get; private set; }

    /// <summary>Called after every move and stock turn, before the cards have settled.</summary>
    public Action? AfterAction { get; set; }

    private GameManager Gm => _d.Table;

    // The seven piles as the bot last looked at them, bottom to top; refreshed before each choice.
    private readonly List<QuanBai>[] _piles = Enumerable.Range(0, 8).Select(_ => new List<QuanBai>()).ToArray();

    private void Look()
    {
        for (int pile = PileCode.FirstTableau; pile <= PileCode.LastTableau; pile++) TableCards.Pile(Gm, pile, _piles[pile]);
    }

    /// <summary>Plays the dealt game to a win or until nothing more can be done; true when won.</summary>
    public bool PlayGame(int maxActions = 2000)
    {
        int idleTurns = 0;
        for (int action = 0; action < maxActions; action++)
        {
            _d.WaitIdle();
            if (MyStatic.isGameover) return FinishWin();
            if (AcceptOfferIfShown()) continue;

            Look();
            if (TryFoundationMove() || TryUncoveringMove() || TryWasteToTableau())
            {
                Moves++;
                idleTurns = 0;
                AfterAction?.Invoke();
                continue;
            }
            int cycle = Gm.listUp.Count + Gm.listMo.Count;
            if (cycle == 0 || idleTurns > cycle + 1) return false;
            TapStock();
            idleTurns++;
            AfterAction?.Invoke();
        }
        return MyStatic.isGameover && FinishWin();
    }

    /// <summary>Lets the ending and the win dialog play, then starts the next game from the dialog.</summary>
    private bool FinishWin()
    {
        _d.WaitFor(() => MyStatic.isShowPanelWin && !GameManager.isLock, 12f);
        var dialog = Solitaire.Dialogs.DialogWin.Instance;
        _d.WaitFor(() => dialog == null || !dialog.isLock, 2f);
        return true;
    }

    private bool AcceptOfferIfShown()
    {
        if (!Gm.isShowAutoComplate || GameManager.isAutoCompolete || _offerAnswered) return false;
        _offerAnswered = true;
        // Let the offer slide in, then say yes.
        _d.Step(24);
        if (_keys != null) _keys.Click(SceneNames.DialogAutoYes);
        else if (!_d.Click(SceneNames.DialogAutoYes)) Uicontroler.Instance?.AutoCompoleteYes();
        _d.WaitFor(() => GameManager.isAutoCompolete, 2f);
        _d.WaitFor(() => !GameManager.isAutoCompolete, 30f);
        return true;
    }

    private bool _offerAnswered;

    /// <summary>Starts the bookkeeping of a new game (the offer is made once per game).</summary>
    public void NewGameStarted() => _offerAnswered = false;

    private void TapStock()
    {
        if (_keys != null) _keys.TapStock();
        else _d.Tap(new Vector2(Gm.quanbaiUp.Transform.Position.X, Gm.quanbaiUp.Transform.Position.Y));
    }

    private bool TryFoundationMove()
    {
        // Exposed tableau cards, then the waste's top card.
        for (int pile = PileCode.FirstTableau; pile <= PileCode.LastTableau; pile++)
        {
            var cards = _piles[pile];
            if (cards.Count == 0) continue;
            var top = cards[^1];
            if (!top.isShow) continue;
            if (FoundationFor(top) is int f && Send(top, f)) return true;
        }
        var w = TableCards.Top(Gm.listMo);
        if (w != null && w.isShow && FoundationFor(w) is int fw && Send(w, fw)) return true;
        return false;
    }

    /// <summary>The foundation (1-4) that takes the card now, or null.</summary>
    private int? FoundationFor(QuanBai q)
    {
        for (int f = 1; f <= 4; f++)
        {
            var list = Gm.GetArraylistDich(f);
            var top = TableCards.Top(list);
            if (q.thutu == 1 && top == null) return f;
            if (top != null && top.nameQuanBai == q.nameQuanBai && top.thutu + 1 == q.thutu) return f;
        }
        return null;
    }

    private bool Send(QuanBai card, int foundation)
    {
        int before = CountAllFoundations();
        if (_random.Next(2) == 0)
        {
            if (_keys != null) _keys.SendHome(card);
            else _d.DoubleTap(GrabPoint(card, TableCards.Pos(card)));
        }
        else if (_keys != null)
        {
            _keys.Move(card, KeyboardFocus.FirstFoundation + foundation - 1);
        }
        else
        {
            var anchor = Gm.FoundationAnchors[foundation - 1];
            var target = new Vector2(anchor.Transform.Position.X, anchor.Transform.Position.Y);
            var grab = GrabPoint(card, TableCards.Pos(card));
            _d.Drag(grab, target + (grab - TableCards.Pos(card)));
        }
        _d.WaitIdle();
        return CountAllFoundations() > before;
    }

    private int CountAllFoundations() =>
        Gm.listDuocXep1.Count + Gm.listDuocXep2.Count + Gm.listDuocXep3.Count + Gm.listDuocXep4.Count;

    /// <summary>Moves the face-up run of a pile onto another pile when that turns up a card
    /// or empties a pile for a king waiting on a face-down card.</summary>
    private bool TryUncoveringMove()
    {
        for (int pile = PileCode.FirstTableau; pile <= PileCode.LastTableau; pile++)
        {
            var cards = _piles[pile];
            int firstUp = cards.FindIndex(c => c.isShow);
            if (firstUp < 0) continue;
            var run = cards[firstUp];
            bool uncovers = firstUp > 0;
            for (int target = PileCode.FirstTableau; target <= PileCode.LastTableau; target++)
            {
                if (target == pile) continue;
                var tc = _piles[target];
                if (tc.Count == 0)
                {
                    if (run.thutu == 13 && uncovers && MoveRun(run, pile, target)) return true;
                    continue;
                }
                var top = tc[^1];
                if (!top.isShow) continue;
                if (top.thutu == run.thutu + 1 && top.isQuanDo != run.isQuanDo && (uncovers || _random.Next(8) == 0))
                {
                    if (MoveRun(run, pile, target)) return true;
                }
            }
        }
        return false;
    }

    private bool TryWasteToTableau()
    {
        var w = TableCards.Top(Gm.listMo);
        if (w == null || !w.isShow) return false;
        for (int target = PileCode.FirstTableau; target <= PileCode.LastTableau; target++)
        {
            var tc = _piles[target];
            if (tc.Count == 0)
            {
                if (w.thutu == 13 && MoveCard(w, target)) return true;
                continue;
            }
            var top = tc[^1];
            if (top.isShow && top.thutu == w.thutu + 1 && top.isQuanDo != w.isQuanDo && MoveCard(w, target)) return true;
        }
        return false;
    }

    private bool MoveRun(QuanBai run, int from, int to)
    {
        int before = _piles[to].Count;
        if (_keys != null) return KeyMove(run, to);
        // A card with cards on it is taken by its visible top strip.
        var grab = GrabPoint(run, TableCards.Pos(run) + (run.Transform.ChildCount > 0 ? run.Owner.GetComponent<BoxCollider>()?.Offset ?? CardGeometry.StripOffset : Vector2.Zero));
        var drop = DropPoint(to) + (grab - TableCards.Pos(run));
        _d.Drag(grab, drop);
        _d.WaitIdle();
        return TableCards.Pile(Gm, to).Count > before;
    }

    private bool MoveCard(QuanBai card, int to)
    {
        int before = _piles[to].Count;
        if (_keys != null) return KeyMove(card, to);
        var grab = GrabPoint(card, TableCards.Pos(card));
        _d.Drag(grab, DropPoint(to) + (grab - TableCards.Pos(card)));
        _d.WaitIdle();
        return TableCards.Pile(Gm, to).Count > before;
    }

    private bool KeyMove(QuanBai card, int pile)
    {
        int before = _piles[pile].Count;
        _keys!.Move(card, pile - 1);
        _d.WaitIdle();
        return TableCards.Pile(Gm, pile).Count > before;
    }

    /// <summary>
    /// Where to take a card, as a player would: the point asked for, or, when a control lying over
    /// the table (the lost-game banner at the bottom edge) covers it, another point of the card's
    /// touchable part that nothing covers.
    /// </summary>
    private Vector2 GrabPoint(QuanBai card, Vector2 wanted)
    {
        if (Free(card, wanted)) return wanted;
        var box = card.Owner.GetComponent<BoxCollider>()?.WorldBounds;
        if (box is not RectF b) return wanted;
        for (int i = 1; i <= 5; i++)
        {
            for (int j = 1; j <= 5; j++)
            {
                var at = new Vector2(b.X + b.Width * i / 6f, b.Y + b.Height * j / 6f);
                if (Free(card, at)) return at;
            }
        }
        return wanted;
    }

    private bool Free(QuanBai card, Vector2 world) =>
        _d.Scene.Ui.HitTest(_d.Screen(world)) == null && ReferenceEquals(_d.Scene.Pointer.TopmostAt(world), card.Owner);

    /// <summary>Where a card's centre should be released to land on the pile.</summary>
    private Vector2 DropPoint(int pile)
    {
        var tc = _piles[pile];
        if (tc.Count == 0)
        {
            var a = Gm.TableauAnchors[pile - 1];
            return new Vector2(a.Transform.Position.X, a.Transform.Position.Y);
        }
        return TableCards.Pos(tc[^1]) - new Vector2(0f, TableLayoutKeeper.UpStepOf(pile));
    }
}
