using System.Numerics;
using Engine;

/// <summary>
/// Where the keyboard is: a place on the table or a control of the tool bar or of whatever
/// dialog or panel is up, shown by a ring once a focus key has been used and hidden again by a
/// mouse press.
///
/// The table has thirteen places in table order: the seven tableau piles, the four foundations,
/// the stock and the waste. Left and Right walk them (round the ends), Home and End jump to the
/// first and the last, Up and Down choose how far down a pile's face-up run the ring starts.
/// Enter or Space lifts the ringed card with everything on it; while it is held, Left, Right,
/// Home and End carry it over the places that would take it (and its own, to put it back), Enter
/// puts it down through the very decision a drop makes, and Escape or Backspace puts it back.
/// Enter on the stock taps it; F sends the ringed card home as a double tap does.
///
/// Tab and Shift+Tab walk the controls of the tool bar, or of the dialog or panel that is up,
/// which keeps the focus to itself while it is open (the arrows walk it too); Enter or Space
/// presses the ringed control, so it is refused whenever a click would be. A question (leave the
/// game, abandon it) answers its default, the button drawn as such, to Enter before any ring is
/// shown, as a desktop dialog does.
/// </summary>
public class KeyboardFocus : Singleton<KeyboardFocus>
{
    /// <summary>Places in table order: tableau piles 1-7 are 0-6, foundations 1-4 are 7-10.</summary>
    public const int PlaceCount = 13;
    public const int FirstFoundation = 7;
    public const int StockPlace = 11;
    public const int WastePlace = 12;

    /// <summary>How far a card held by the keys stands off the spot it would land on, up and
    /// to the right, so it shows as picked up and the card it would cover stays in sight.</summary>
    public static readonly Vector2 Raise = new(0.12f, 0.16f);

    private static readonly Vector2 HalfCard = CardGeometry.Size / 2f;

    /// <summary>The focus keys as the help page lists them; the keys themselves are read in
    /// <see cref="TakeKeys"/> and the held card's steps below.</summary>
    public static readonly ControlRow[] KeyTable =
    {
        new("Left / Right", "the previous / next of the thirteen places (tableau piles, foundations, stock, waste); "
            + "with a card lifted, carry it to the previous / next place that would take it"),
        new("Home / End", "the first tableau pile / the waste; with a card lifted, the first / last place that would take it"),
        new("Up / Down", "in a tableau pile, start the ring one face-up card higher / lower, to choose the run to lift"),
        new("Enter or Space", "lift the ringed card with everything on it; put a lifted card down; on the stock, turn a card"),
        new("Esc or Backspace", "put a lifted card back"),
        new("F", "send the ringed card to its foundation (when one-tap moves are on)"),
        new("Tab / Shift+Tab", "the next / previous button of the tool bar, or of the dialog or panel that is up"),
        new("Enter", "in a question with no button ringed, its default answer (Yes)"),
    };

    public FocusRing? tableRing;
    public FocusRing? controlRing;
    public MoBaiControl? stock;

    /// <summary>Panels that take the focus while they are up, the first one up winning; the tool
    /// bar has it when none is.</summary>
    private readonly List<(SceneObject Root, Func<bool> IsUp, Func<UiElement?>? Default)> _panels = new();
    private SceneObject? _toolBar;

    private readonly List<UiElement> _controls = new();
    private SceneObject? _scope;

    /// <summary>Whether the rings are to be seen: since the last focus key, until a mouse press.</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether, with nothing up, the focus is on the tool bar rather than the table.</summary>
    public bool OnToolBar { get; private set; }

    /// <summary>The place of the table the focus is on.</summary>
    public int Place { get; private set; }

    /// <summary>In a tableau pile, how many face-up cards above the pile's top card the ring starts (0: the top card).</summary>
    public int Depth { get; private set; }

    /// <summary>The control the focus is on in the tool bar or the panel that is up.</summary>
    public UiElement? Control { get; private set; }

    /// <summary>The card the keys hold, if any (what lies on it comes along).</summary>
    public QuanBai? Held => _held.IsNone() ? null : _held;

    private QuanBai? _held;
    private int _heldFrom;
    private Vector2 _heldHome;

    /// <summary>The place the held card hangs over.</summary>
    public int Over { get; private set; }

    /// <summary>Whether the keys hold a card: the back key then puts it back instead of opening the exit dialog.</summary>
    public static bool HoldsCard => Instance.Exists() && Instance!.Held != null;

    /// <summary>Registers a panel that keeps the focus while it is up; earlier ones win. A panel
    /// with a <paramref name="defaultControl"/> presses it on Enter while no control is ringed.</summary>
    public void AddPanel(SceneObject root, Func<bool> isUp, Func<UiElement?>? defaultControl = null) =>
        _panels.Add((root, isUp, defaultControl));

    public void SetToolBar(SceneObject bar) => _toolBar = bar;

    /// <summary>Strips whose buttons join the tool bar's round of Tab while they are shown, after
    /// the bar's own: they offer something without taking the keys from the table.</summary>
    private readonly List<SceneObject> _barStrips = new();

    public void AddBarStrip(SceneObject root) => _barStrips.Add(root);

    protected override void OnStart()
    {
        Scene.Pointer.PressStarting += OnPointerPress;
    }

    /// <summary>A mouse press hides the rings and first settles a card the keys hold, so the
    /// press finds the table as it lies and the two never share a card.</summary>
    private void OnPointerPress()
    {
        if (IsDestroyed) return;
        if (Held != null) PutBack(fly: false);
        _held = null;
        Visible = false;
        UpdateRings();
    }

    protected override void OnFrame()
    {
        if (_held != null && _held.IsNone()) _held = null;
        var scope = CurrentScope();
        if (!ReferenceEquals(scope, _scope))
        {
            // A dialog that opens takes the focus to its first control; one that closes gives
            // the tool bar's back as it was.
            _scope = scope;
            Control = null;
            if (ReferenceEquals(scope, _toolBar)) Control = Valid(_barControl) ? _barControl : null;
            else if (Visible && scope != null) Control = FirstControl(scope);
        }
        UpdateRings();
    }

    private UiElement? _barControl;

    // How a key moves the focus: one back, one on, to the first, to the last.
    private const int Back = -1, On = +1, First = 10, Last = 11;

    // ----- keys -----

    /// <summary>
    /// Takes the focus keys of this frame. Returns true when Enter or Space was spent here (on a
    /// ringed card or control), so it must not also turn the stock. A modal screen (the exit or
    /// the win dialog) lets no key reach the table.
    /// </summary>
    internal bool TakeKeys(InputState input, bool modal)
    {
        if (Held != null)
        {
            HeldKeys(input);
            return true;
        }
        bool activate = input.WasPressed(Key.Enter) || input.WasPressed(Key.Space);
        bool tab = input.WasPressed(Key.Tab);
        bool left = input.WasPressed(Key.Left), right = input.WasPressed(Key.Right);
        bool up = input.WasPressed(Key.Up), down = input.WasPressed(Key.Down);
        bool home = input.WasPressed(Key.Home), end = input.WasPressed(Key.End);
        bool arrows = left || right || up || down || home || end;
        if (input.PadsPressed.Count > 0 && !Visible)
        {
            // The ring shows as soon as a pad is used; a move or a press from the pad only
            // brings it up where it was, as the first arrow does.
            ShowForPad();
            if (arrows || activate) return activate;
        }
        if (!tab && !arrows && !activate && !input.WasPressed(Key.F)) return false;

        var scope = CurrentScope();
        bool panel = IsPanel(scope);
        if (modal && !panel) return activate;
        if (panel || (tab && scope != null))
        {
            if (tab) MoveControl(input.Shift ? Back : On);
            else if (arrows) MoveControl(home ? First : end ? Last : left || up ? Back : On);
            else if (activate && ControlShown)
            {
                Press(Control!);
                return true;
            }
            else if (input.WasPressed(Key.Enter) && DefaultOf(scope) is UiElement answer && Valid(answer))
            {
                Press(answer);
                return true;
            }
            return false;
        }
        if (arrows)
        {
            bool shown = Visible && !OnToolBar;
            OnToolBar = false;
            MoveTable(shown, left, right, up, down, home, end);
            return false;
        }
        if (activate)
        {
            if (!Visible) return false;
            if (OnToolBar)
            {
                if (ControlShown) Press(Control!);
                return true;
            }
            return TableActivate();
        }
        if (input.WasPressed(Key.F) && Visible && !OnToolBar) SendHome();
        return false;
    }

    /// <summary>Brings the ring up for a pad: on the table where it was (a pad has no Tab to the
    /// tool bar), or on the control of the panel that is up.</summary>
    private void ShowForPad()
    {
        var scope = CurrentScope();
        Visible = true;
        if (IsPanel(scope))
        {
            _scope = scope;
            Collect(scope!, _controls);
            if (!Valid(Control) || !_controls.Contains(Control!)) Control = _controls.Count > 0 ? _controls[0] : null;
        }
        else OnToolBar = false;
        UpdateRings();
    }

    /// <summary>Whether a panel or dialog has the focus (its buttons are what the keys walk).</summary>
    public bool InPanel => IsPanel(CurrentScope());

    /// <summary>Hides the rings (the mouse is in use again); a held card is not let go here.</summary>
    public void Hide()
    {
        if (Held != null) return;
        Visible = false;
        UpdateRings();
    }

    /// <summary>Puts a held card back, flying, as the back key does.</summary>
    public void PutBackHeld()
    {
        if (Held != null) PutBack(fly: true);
    }

    private bool TableActivate()
    {
        if (!Visible || OnToolBar) return false;
        if (Place == StockPlace)
        {
            // As a tap, except that the deal and the automatic finish have the table.
            var gm = GameManager.Instance;
            if (gm.Exists() && TableGates.KeysMayTurnStock(gm!)) stock?.Tap();
            return true;
        }
        Lift();
        return true;
    }

    private void HeldKeys(InputState input)
    {
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.Backspace))
        {
            PutBack(fly: true);
        }
        else if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            PutDown();
        }
        else if (input.WasPressed(Key.Left)) Carry(Back);
        else if (input.WasPressed(Key.Right)) Carry(On);
        else if (input.WasPressed(Key.Home)) Carry(First);
        else if (input.WasPressed(Key.End)) Carry(Last);
        UpdateRings();
    }

    // ----- table focus -----

    /// <summary>Moves the table ring; an arrow that brings it into sight (after a mouse press, or
    /// from the tool bar) only shows where it was.</summary>
    private void MoveTable(bool shown, bool left, bool right, bool up, bool down, bool home, bool end)
    {
        if (home) Jump(0);
        else if (end) Jump(PlaceCount - 1);
        else if (!shown) { }
        else if (left) Jump((Place + PlaceCount - 1) % PlaceCount);
        else if (right) Jump((Place + 1) % PlaceCount);
        else if (up || down)
        {
            int deepest = Math.Max(0, FaceUpCount(Place) - 1);
            Depth = Math.Clamp(Math.Min(Depth, deepest) + (up ? 1 : -1), 0, deepest);
        }
        Visible = true;
        UpdateRings();
    }

    private void Jump(int place)
    {
        Place = place;
        Depth = 0;
    }

    /// <summary>The card the ring is on, or null (an empty place, or a pile's face-down top).</summary>
    public QuanBai? FocusedCard => CardAt(Place, Depth);

    private QuanBai? CardAt(int place, int depth)
    {
        var gm = GameManager.Instance;
        if (gm.IsNone()) return null;
        var list = gm!.ListForCode(CodeOf(place));
        if (list == null || list.Count == 0) return null;
        var top = list[^1].GetComponent<QuanBai>();
        if (top == null) return null;
        if (place >= FirstFoundation) return top.isShow ? top : null;
        if (!top.isShow) return null;
        int count = ChainLength(top);
        depth = Math.Clamp(depth, 0, count - 1);
        var card = top;
        for (int k = 0; k < count - 1 - depth; k++) card = FirstChild(card)!;
        return card;
    }

    /// <summary>How many face-up cards a place offers to start from (a tableau pile's run; one on top elsewhere).</summary>
    private static int FaceUpCount(int place)
    {
        var gm = GameManager.Instance;
        if (gm.IsNone() || place >= FirstFoundation) return 1;
        var list = gm!.ListForCode(CodeOf(place))!;
        if (list.Count == 0) return 0;
        var top = list[^1].GetComponent<QuanBai>();
        return top != null && top.isShow ? ChainLength(top) : 0;
    }

    private static int ChainLength(QuanBai card)
    {
        int n = 1;
        for (var c = FirstChild(card); c != null; c = FirstChild(c)) n++;
        return n;
    }

    private static QuanBai? FirstChild(QuanBai c) =>
        c.Transform.ChildCount > 0 ? c.Transform.GetChild(0).Owner.GetComponent<QuanBai>() : null;

    private static QuanBai LastOfRun(QuanBai c)
    {
        while (FirstChild(c) is QuanBai next) c = next;
        return c;
    }

    /// <summary>The table pile code (<see cref="PileCode"/>) of a place.</summary>
    public static int CodeOf(int place) => place < StockPlace ? place + 1 : place == StockPlace ? PileCode.Stock : PileCode.Waste;

    /// <summary>Whether the table lets a card be taken by the keys now (see <see cref="TableGates.KeysMayLiftCard"/>).</summary>
    private static bool TableTakesKeys()
    {
        var gm = GameManager.Instance;
        return gm.Exists() && TableGates.KeysMayLiftCard(gm!);
    }

    /// <summary>Whether a card and the run on it are free to be taken: face up and still.</summary>
    private static bool Free(QuanBai card)
    {
        if (!card.isShow || card.IsMovingByItself) return false;
        for (var c = FirstChild(card); c != null; c = FirstChild(c))
        {
            if (c.InMotion(CardMotions.StopsLiftFromAbove)) return false;
        }
        return true;
    }

    private void Lift()
    {
        var card = FocusedCard;
        if (card == null || !TableTakesKeys() || !Free(card)) return;
        var p = card.Transform.Position;
        _heldHome = new Vector2(p.X, p.Y);
        _heldFrom = Place;
        Over = Place;
        // As a press does: the card remembers its order and the spot a refused drop returns to.
        card.oldLayerSort = card.Renderer.SortingOrder;
        card.targetPosition = _heldHome;
        card.click = false;
        card.SetSorttingOder(card.Owner, CardGeometry.FlightOrder);
        _held = card;
        Hang();
    }

    /// <summary>Carries the held card to the place before or after it that would take it, or to the
    /// first or the last such place. Its own place is always one of them.</summary>
    private void Carry(int how)
    {
        if (Held == null) return;
        int start = how == First ? PlaceCount - 1 : how == Last ? 0 : Over;
        int step = how == First || how == On ? +1 : -1;
        for (int k = 1; k <= PlaceCount; k++)
        {
            int p = ((start + step * k) % PlaceCount + PlaceCount) % PlaceCount;
            if (p == _heldFrom || Takes(p))
            {
                Over = p;
                break;
            }
        }
        Hang();
    }

    /// <summary>Whether the held card may be put down on a place (never its own).</summary>
    public bool Takes(int place)
    {
        if (Held == null || place == _heldFrom) return false;
        var target = Target(place);
        return target != null && target.GetComponent<BoxCollider>() != null && Held.Takes(target);
    }

    /// <summary>What a drop on the place would land on: an empty pile's or foundation's anchor, the
    /// last card of a tableau run, a foundation's top card; none for the stock and the waste.</summary>
    private SceneObject? Target(int place)
    {
        var gm = GameManager.Instance;
        if (gm.IsNone() || place >= StockPlace) return null;
        int code = CodeOf(place);
        var list = gm!.ListForCode(code)!;
        if (list.Count == 0) return gm.AnchorForCode(code);
        var top = list[^1].GetComponent<QuanBai>();
        if (top == null) return null;
        if (place >= FirstFoundation) return top.Owner;
        var last = LastOfRun(top);
        // A card turning up is not there to be built on yet.
        return last.isShow ? last.Owner : null;
    }

    /// <summary>Where a card put down on the place would lie.</summary>
    private Vector2 LandingSpot(int place)
    {
        if (place == _heldFrom) return _heldHome;
        var target = Target(place);
        if (target == null) return _heldHome;
        var p = target.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        var onCard = target.GetComponent<QuanBai>();
        return onCard != null && place < FirstFoundation ? at - new Vector2(0f, TableLayoutKeeper.UpStepOf(onCard.pos)) : at;
    }

    /// <summary>Hangs the held card, raised, over the place it is carried to.</summary>
    private void Hang()
    {
        if (Held == null) return;
        var at = LandingSpot(Over) + Raise;
        Held.Transform.Position = new Vector3(at, 0f);
        UpdateRings();
    }

    /// <summary>Puts the held card down where it hangs, through the decision a released drag makes
    /// (its sound, score, move count, undo step and saved game all follow from there).</summary>
    private void PutDown()
    {
        var card = Held;
        if (card == null) return;
        if (Over == _heldFrom || !Takes(Over))
        {
            card.PlaySoundMove();
            PutBack(fly: true);
            return;
        }
        var target = Target(Over)!;
        var landing = LandingSpot(Over);
        card.Transform.Position = new Vector3(landing, 0f);
        card.PlaySoundMove();
        card.isCollision = true;
        card.CheckCollision(target);
        _held = null;
        Place = Over;
        Depth = 0;
        UpdateRings();
    }

    /// <summary>Puts the held card back where it was lifted: flying, as a refused drop does, or at
    /// once when a mouse press must find the table as it lies.</summary>
    private void PutBack(bool fly)
    {
        var card = Held;
        _held = null;
        if (card == null) return;
        Place = _heldFrom;
        if (fly)
        {
            card.targetPosition = _heldHome;
            card.isBackPos = true;
        }
        else
        {
            card.Transform.Position = new Vector3(_heldHome, 0f);
            card.SetSorttingOder(card.Owner, card.oldLayerSort);
        }
        UpdateRings();
    }

    /// <summary>Puts a held card straight back (before the game is saved with it in the air).</summary>
    public void Settle()
    {
        if (Held != null) PutBack(fly: false);
    }

    /// <summary>F: the ringed card goes to its foundation as after a double tap, on the same terms
    /// (the one-tap setting on, nothing lying on the card). A card already on a foundation stays.</summary>
    private void SendHome()
    {
        var card = FocusedCard;
        if (card == null || Place >= FirstFoundation && Place < StockPlace) return;
        if (!TableTakesKeys() || !Free(card) || !SaveGame.IsCheckDoubleClick() || card.Transform.ChildCount > 0) return;
        GameManager.Instance?.SetDoubleClick(card.Owner);
    }

    // ----- controls -----

    /// <summary>The tool bar, or the panel that is up; none while the loading screen runs.</summary>
    private SceneObject? CurrentScope()
    {
        if (MyStatic.isLoad) return null;
        foreach (var (root, isUp, _) in _panels)
        {
            if (!root.IsNone() && root.ActiveInHierarchy && isUp()) return root;
        }
        return _toolBar;
    }

    private UiElement? DefaultOf(SceneObject? scope)
    {
        foreach (var (root, _, answer) in _panels)
        {
            if (ReferenceEquals(root, scope)) return answer?.Invoke();
        }
        return null;
    }

    private bool IsPanel(SceneObject? scope) => scope != null && !ReferenceEquals(scope, _toolBar);

    /// <summary>Whether the control ring is on a control that can be pressed now.</summary>
    public bool ControlShown => Visible && (IsPanel(_scope) || OnToolBar) && Valid(Control);

    private static bool Valid(UiElement? c) => c != null && !c.IsDestroyed && c.Owner.ActiveInHierarchy && Usable(c);

    /// <summary>Moves the control focus back, on, to the first or to the last control. The first
    /// key after the ring was hidden only shows it where it was.</summary>
    private void MoveControl(int how)
    {
        var scope = CurrentScope();
        if (scope == null) return;
        bool shown = ReferenceEquals(scope, _scope) && ControlShown;
        if (ReferenceEquals(scope, _toolBar)) OnToolBar = true;
        Visible = true;
        _scope = scope;
        Collect(scope, _controls);
        if (_controls.Count == 0) Control = null;
        else if (how == First) Control = _controls[0];
        else if (how == Last) Control = _controls[^1];
        else if (!shown && Valid(Control) && _controls.Contains(Control!)) { /* shown where it was */ }
        else
        {
            int at = Control == null ? -1 : _controls.IndexOf(Control);
            if (at < 0) Control = how == Back ? _controls[^1] : _controls[0];
            else Control = _controls[((at + how) % _controls.Count + _controls.Count) % _controls.Count];
        }
        if (ReferenceEquals(scope, _toolBar)) _barControl = Control;
        UpdateRings();
    }

    /// <summary>The first usable control of a scope, or null.</summary>
    private UiElement? FirstControl(SceneObject scope)
    {
        Collect(scope, _controls);
        return _controls.Count > 0 ? _controls[0] : null;
    }

    /// <summary>The usable buttons and switches under a UI object, in the order they are drawn.</summary>
    private void Collect(SceneObject scope, List<UiElement> into)
    {
        into.Clear();
        Gather(scope, into);
        if (!ReferenceEquals(scope, _toolBar)) return;
        foreach (var strip in _barStrips) Gather(strip, into);
    }

    private static void Gather(SceneObject o, List<UiElement> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiElement e && !e.IsDestroyed && (e is Button || e is Toggle) && Usable(e))
            {
                into.Add(e);
                break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).Owner, into);
    }

    private static bool Usable(UiElement e) => e switch
    {
        Button b => b.Interactable,
        Toggle t => t.Interactable,
        _ => false,
    };

    /// <summary>Presses a control as a click would.</summary>
    private static void Press(UiElement control)
    {
        if (control.IsDestroyed || !control.Owner.ActiveInHierarchy) return;
        if (control is Button b) b.SimulateClick();
        else if (control is Toggle t) t.SimulateClick();
    }

    // ----- rings -----

    private void UpdateRings()
    {
        var scope = _scope;
        bool tableShown = Visible && ReferenceEquals(scope, _toolBar) && (!OnToolBar || Held != null);
        if (tableShown && TableRect() is RectF world) tableRing?.Show(WorldToCanvas(world));
        else tableRing?.Hide();

        bool controlShown = Visible && scope != null && Held == null && (IsPanel(scope) || OnToolBar)
            && Control != null && !Control.IsDestroyed && Control.Owner.ActiveInHierarchy;
        var rect = controlShown ? Control!.Owner.GetComponent<UiRect>() : null;
        var r = rect?.CanvasRect;
        if (r is RectF cr && cr.Width > 1f && cr.Height > 1f) controlRing?.Show(cr);
        else controlRing?.Hide();
    }

    /// <summary>What the table ring goes round, in world units: the held run, or the ringed card
    /// with the run on it, or the place itself when nothing face up lies there.</summary>
    private RectF? TableRect()
    {
        var gm = GameManager.Instance;
        if (gm.IsNone()) return null;
        var card = Held ?? FocusedCard;
        if (card == null)
        {
            var list = gm!.ListForCode(CodeOf(Place));
            if (list != null && list.Count > 0 && list[^1].GetComponent<QuanBai>() is QuanBai top) card = top;
        }
        if (card != null)
        {
            var first = Pos(card);
            var last = Pos(LastOfRun(card));
            float minX = MathF.Min(first.X, last.X) - HalfCard.X, maxX = MathF.Max(first.X, last.X) + HalfCard.X;
            float minY = MathF.Min(first.Y, last.Y) - HalfCard.Y, maxY = MathF.Max(first.Y, last.Y) + HalfCard.Y;
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
        var spot = EmptySpot(gm!);
        return new RectF(spot.X - HalfCard.X, spot.Y - HalfCard.Y, HalfCard.X * 2, HalfCard.Y * 2);
    }

    private Vector2 EmptySpot(GameManager gm)
    {
        if (Place == StockPlace) return Pos(gm.quanbaiUp);
        if (Place == WastePlace) return gm.WastePosition;
        var anchor = gm.AnchorForCode(CodeOf(Place));
        return anchor == null ? Vector2.Zero : Pos(anchor);
    }

    private RectF WorldToCanvas(RectF world)
    {
        var a = Scene.Ui.ScreenToCanvas(Scene.Camera.WorldToScreen(new Vector2(world.X, world.Y)));
        var b = Scene.Ui.ScreenToCanvas(Scene.Camera.WorldToScreen(new Vector2(world.Right, world.Top)));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static Vector2 Pos(QuanBai c) => Pos(c.Owner);

    private static Vector2 Pos(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
