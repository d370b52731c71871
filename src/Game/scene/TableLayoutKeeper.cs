using System.Numerics;
using Engine;

/// <summary>
/// Keeps the table laid out for the window: the desktop hands it the window's size, it makes the
/// <see cref="TableLayout"/> and moves the camera, the anchors, the stock, the waste, the paths
/// and the stock's count to it, then every card to its pile's place. A resize is a new layout:
/// cards at rest move to their new places at once, cards in flight land where their pile now
/// is, a held card stays under the pointer. Each frame it keeps every tableau pile fanned at the
/// steps its height allows, with the touch boxes of its covered cards exactly the bands drawn.
/// Until a window size is given the scene keeps its fixed design table.
/// </summary>
public sealed class TableLayoutKeeper : Singleton<TableLayoutKeeper>
{
    public GameManager table = null!;
    public SceneObject stockTarget = null!, stockSlot = null!, wasteSlot = null!;

    private TableArrangement _arrangement = TableArrangement.OneRow;
    private float _width, _height;
    private int _pixelWidth, _pixelHeight;
    private float _tallest;

    /// <summary>The room under the tableau's anchors at the card size the window alone gives.</summary>
    private float _plainRoom;

    /// <summary>The name of the object that carries the keeper.</summary>
    public const string ObjectName = "TableLayout";

    /// <summary>The keeper of a scene, found even before the scene's first frame.</summary>
    public static TableLayoutKeeper? Of(Scene scene) => scene.Find(ObjectName)?.GetComponent<TableLayoutKeeper>();

    /// <summary>The layout in use; none while the scene keeps its fixed design table.</summary>
    public TableLayout? Layout { get; private set; }

    /// <summary>Grows by one with every new layout, for whoever keeps things laid out by it.</summary>
    public int Version { get; private set; }

    /// <summary>The arrangement of the piles; a change lays the table out again.</summary>
    public TableArrangement Arrangement
    {
        get => _arrangement;
        set
        {
            if (_arrangement == value) return;
            _arrangement = value;
            if (Layout != null) Relayout();
        }
    }

    /// <summary>Lays the table out for a window of the given size in desktop units and in
    /// pixels; nothing happens when neither changed.</summary>
    public void Fit(float width, float height, int pixelWidth, int pixelHeight)
    {
        if (Layout != null && width == _width && height == _height && pixelWidth == _pixelWidth && pixelHeight == _pixelHeight) return;
        (_width, _height, _pixelWidth, _pixelHeight) = (width, height, pixelWidth, pixelHeight);
        Relayout();
    }

    /// <summary>The face-up step of a tableau pile as it is fanned now (the design table's when
    /// no layout is in use): where a card put on its last card lies.</summary>
    public static float UpStepOf(int pile)
    {
        var keeper = Instance;
        if (keeper.IsNone() || keeper!.Layout == null || !PileCode.IsTableau(pile)) return CardGeometry.RunStep;
        var (covered, run) = keeper.Shape(pile);
        return keeper.Layout.Steps(covered, run).Up;
    }

    /// <summary>
    /// A card's position as the fixed design table lays it out, which is what a saved game's
    /// position fields mean: its place in its pile there (a tableau card at its depth in the fan
    /// at the design steps, a waste card at its slot of the fan, the others on their spot), so a
    /// game saved from any window reads the same to every version of the game.
    /// </summary>
    public static Vector2 DesignPosition(QuanBai card)
    {
        var p = card.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        var keeper = Instance;
        if (keeper.IsNone() || keeper!.Layout == null) return at;
        var gm = keeper.table;
        int code = card.pos is >= PileCode.FirstTableau and <= PileCode.LastFoundation or PileCode.Waste ? card.pos : PileCode.Stock;
        var anchor = TableLayout.DesignAnchor(code);
        if (PileCode.IsTableau(code))
        {
            var list = gm.ListForCode(code)!;
            for (int e = 0, k = 0; e < list.Count; e++)
            {
                var c = list[e].IsNone() ? null : list[e].GetComponent<QuanBai>();
                if (c == null) continue;
                for (int j = 0; c != null; j++, c = TableCards.OnTop(c))
                {
                    if (ReferenceEquals(c, card)) return anchor - new Vector2(0f, k * TableLayout.DesignDownStep + j * CardGeometry.RunStep);
                }
                k++;
            }
        }
        else if (code == PileCode.Waste && gm.DrawCount == 3)
        {
            int fromTop = gm.listMo.Count - 1 - gm.listMo.IndexOf(card.Owner);
            return anchor - new Vector2(GameManager.WasteFanStep * Math.Clamp(fromTop, 0, 2), 0f);
        }
        return anchor;
    }

    private void Relayout()
    {
        _plainRoom = TableLayout.For(_width, _height, _arrangement).Room;
        Layout = TableLayout.For(_width, _height, _arrangement, _tallest);
        Version++;
        PlaceFixtures();
        // The ending's cards fly their own paths off the table (which follow the new layout).
        if (TableGates.LayoutMayPlaceCards(table)) PlaceCards(retarget: true);
    }

    /// <summary>The camera and everything of the table that is not a card.</summary>
    private void PlaceFixtures()
    {
        var l = Layout!;
        l.Apply(Scene.Camera, _pixelWidth, _pixelHeight);
        var gm = table;
        var tableau = gm.TableauAnchors;
        for (int i = 0; i < 7; i++) Put(tableau[i], l.Tableau[i]);
        var foundations = gm.FoundationAnchors;
        for (int i = 0; i < 4; i++) Put(foundations[i], l.Foundations[i]);
        Put(gm.quanbaiUp, l.Stock);
        Put(stockTarget, l.Stock);
        Put(stockSlot, l.Stock);
        Put(wasteSlot, l.Waste);
        Put(gm.quanbaiStart, l.DeckStart);
        var paths = new[] { gm.path1, gm.path2, gm.path3, gm.path4 };
        for (int f = 0; f < 4; f++)
        {
            var points = l.EndPath(f);
            for (int k = 0; k < paths[f].Length && k < points.Length; k++) paths[f][k].Position = new Vector3(points[k], 0f);
        }
        PlaceStockCount();
        // The scoreboard and the tool bar keep to the window's corners; covers cover it all.
        var canvas = Scene.Ui.Size;
        if (Scene.Find(GameScene.HudBarName)?.GetComponent<UiRect>() is UiRect bar)
            bar.Size = new Vector2(MathF.Max(Canvas.ReferenceWidth, canvas.X), bar.Size.Y);
        foreach (var cover in Scene.FindAll<CoversCanvas>(includeInactive: true))
        {
            if (cover.Owner.GetComponent<UiRect>() is UiRect r) r.Size = Vector2.Max(PanelKit.CanvasSize, canvas);
        }
    }

    /// <summary>The stock's count just under the stock card, its recycle mark on the stock.</summary>
    private void PlaceStockCount()
    {
        var control = stockTarget.GetComponent<StockCount>();
        if (control == null) return;
        var cam = Scene.Camera;
        var ui = Scene.Ui;
        var l = Layout!;
        var centre = ui.ScreenToCanvas(cam.WorldToScreen(l.Stock));
        var below = ui.ScreenToCanvas(cam.WorldToScreen(l.Stock - new Vector2(0f, CardGeometry.Size.Y / 2f)));
        if (control.count.Exists() && control.count!.Owner.GetComponent<UiRect>() is UiRect c)
            c.AnchoredPosition = new Vector2(centre.X, below.Y - 10f);
        if (control.recycle.Exists() && control.recycle!.Owner.GetComponent<UiRect>() is UiRect r)
            r.AnchoredPosition = centre;
    }

    private static void Put(SceneObject? o, Vector2 at)
    {
        if (o.IsNone()) return;
        o!.Transform.Position = new Vector3(at, 0f);
    }

    /// <summary>The player chose another arrangement in the settings: it is stored and the table
    /// is laid out again at once.</summary>
    public void Choose(TableArrangement arrangement)
    {
        SaveGame.SaveLayout(arrangement);
        Arrangement = arrangement;
    }

    protected override void OnFrame()
    {
        if (Layout == null || table.IsNone()) return;
        // The ending flies the foundations' cards off the table; they are left to it.
        if (!TableGates.LayoutMayPlaceCards(table)) return;
        // Cards change piles only by changing a pile's count, or by a move (a run put on another
        // pile's card, which leaves every list as long as it was); while neither happens (nor a
        // change of the hand, the deal or the layout), only the piles that were not laid out whole
        // need a look.
        var held = Held;
        var now = (GameInfo.Instance?.move ?? 0, PileCounts(), Version, table.DrawCount, held, table.IsDealing);
        bool same = now == _lastTable;
        _lastTable = now;
        if (!same && held == null && !table.IsDealing)
        {
            float tallest = Tallest();
            if (tallest != _tallest)
            {
                _tallest = tallest;
                Relayout();
                return;
            }
        }
        Place(retarget: false, changed: !same);
    }

    /// <summary>How far the last card of the tallest pile lies under its anchor at the least
    /// steps, when that is more than the room the window leaves at the current card size; the
    /// cards only shrink for a pile that would not fit otherwise.</summary>
    private float Tallest()
    {
        float tallest = 0f;
        for (int pile = PileCode.FirstTableau; pile <= PileCode.LastTableau; pile++)
        {
            var (covered, run) = Shape(pile);
            tallest = MathF.Max(tallest, TableLayout.LeastFan(covered, run));
        }
        // Whether it fits is judged with the cards at the size the window alone gives them.
        return tallest * CardGeometry.Size.Y <= _plainRoom + 1e-4f ? 0f : tallest;
    }

    /// <summary>A tableau pile's list entries under its last one, and the run on that last one.</summary>
    private (int Covered, int Run) Shape(int pile)
    {
        var list = table.ListForCode(pile)!;
        int entries = 0;
        SceneObject? last = null;
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k].IsNone()) continue;
            entries++;
            last = list[k];
        }
        int run = 0;
        for (var c = last?.GetComponent<QuanBai>(); c != null && (c = TableCards.OnTop(c)) != null;) run++;
        return (Math.Max(0, entries - 1), run);
    }

    /// <summary>
    /// Puts every card where its pile says: tableau cards fanned at their pile's steps, foundation
    /// and stock cards on their spot, waste cards on their fan slots. A card in flight is only
    /// told its new landing place (when <paramref name="retarget"/>), a held card and what it
    /// carries are left under the pointer; a pile that has a card in flight or held is left as it
    /// is until it settles, unless the layout changed.
    /// </summary>
    public void PlaceCards(bool retarget) => Place(retarget, changed: true);

    private void Place(bool retarget, bool changed)
    {
        var l = Layout;
        if (l == null) return;
        var gm = table;
        SceneObject? held = null;
        bool heldKnown = false;
        for (int code = PileCode.First; code <= PileCode.Last; code++)
        {
            // A pile laid out whole stays so until the table changes (a frame where it did lays
            // out every pile again: an undo, say, lays the table out and then flies its cards).
            if (code == PileCode.None || !changed && !retarget && _whole[code]) continue;
            if (!heldKnown) (held, heldKnown) = (Held, true);
            bool whole;
            if (PileCode.IsTableau(code)) whole = PlacePile(code, held, retarget);
            else
            {
                whole = true;
                var list = gm.ListForCode(code)!;
                for (int e = 0; e < list.Count; e++)
                {
                    var at = code == PileCode.Waste ? gm.WasteSlot(list.Count - 1 - e) : code == PileCode.Stock ? l.Stock : l.Foundations[code - PileCode.FirstFoundation];
                    whole &= PlaceSingle(list[e], at, held, retarget);
                }
            }
            _whole[code] = whole;
        }
    }

    private readonly bool[] _whole = new bool[PileCode.Last + 1];

    private (int, long, int, int, SceneObject?, bool) _lastTable;

    /// <summary>The thirteen piles' counts in one number (a card that changes piles changes it).</summary>
    private long PileCounts()
    {
        var lists = _lists ??= Enumerable.Range(PileCode.First, PileCode.Last - PileCode.First + 1).Where(c => c != PileCode.None).Select(c => table.ListForCode(c)!).ToArray();
        long counts = 0;
        for (int k = 0; k < lists.Length; k++) counts = counts * 53 + lists[k].Count;
        return counts;
    }

    /// <summary>The thirteen pile lists (the table keeps the same lists for good).</summary>
    private List<SceneObject>[]? _lists;


    /// <summary>The card in the player's hand: held by the pointer, or lifted by the keys.</summary>
    private SceneObject? Held => Scene.Pointer.PressedObject ?? KeyboardFocus.Instance?.Held?.Owner;

    /// <summary>Fans a tableau pile out at once, as the card just put down on it changes the
    /// steps its height allows (that card is still in the keys' hand while it lands).</summary>
    public void Settle(int pile)
    {
        if (Layout != null && PileCode.IsTableau(pile)) PlacePile(pile, null, retarget: false);
    }

    /// <summary>Lays a tableau pile out; false when a card of it was left alone (held, or in
    /// flight), so the pile must be looked at again.</summary>
    private bool PlacePile(int pile, SceneObject? held, bool retarget)
    {
        var list = table.ListForCode(pile)!;
        // A pile whose card is in the player's hand stays as it is until the card is let go (the
        // hand is part of what the next frame compares), one with a card in flight until it lands.
        if (!retarget && PileUnsettled(list, held, out bool flying)) return !flying;
        bool whole = true;
        var (covered, run) = Shape(pile);
        var (down, up) = Layout!.Steps(covered, run);
        var anchor = Layout.Tableau[pile - 1];
        int k = 0;
        for (int e = 0; e < list.Count; e++)
        {
            var card = list[e].IsNone() ? null : list[e].GetComponent<QuanBai>();
            if (card == null) continue;
            var at = anchor - new Vector2(0f, k * down);
            k++;
            for (int j = 0; card != null; j++, card = TableCards.OnTop(card))
            {
                var spot = at - new Vector2(0f, j * up);
                if (IsHeld(card, held))
                {
                    // A refused drop flies back to where the pile now has its place.
                    if (retarget) card.targetPosition = spot;
                    whole = false;
                    break;
                }
                whole &= Place(card, spot, j > 0, up, retarget);
                if (TableCards.OnTop(card) != null) FitStrip(card, up);
            }
        }
        return whole;
    }

    private static bool PileUnsettled(List<SceneObject> list, SceneObject? held, out bool flying)
    {
        bool unsettled = false;
        flying = false;
        for (int e = 0; e < list.Count; e++)
        {
            for (var c = list[e].IsNone() ? null : list[e].GetComponent<QuanBai>(); c != null; c = TableCards.OnTop(c))
            {
                if (c.IsFlying) flying = true;
                if (c.IsFlying || IsHeld(c, held)) unsettled = true;
            }
        }
        return unsettled;
    }

    private static bool IsHeld(QuanBai card, SceneObject? held) => held != null && ReferenceEquals(card.Owner, held);

    private static bool PlaceSingle(SceneObject o, Vector2 at, SceneObject? held, bool retarget)
    {
        if (o.IsNone()) return true;
        var card = o.GetComponent<QuanBai>();
        if (card == null) return true;
        if (IsHeld(card, held)) return false;
        // Waste cards gliding along the fan are steered by the fan itself.
        if (!retarget && card.isSlide) return false;
        return Place(card, at, false, 0f, retarget);
    }

    /// <summary>Puts a card at its place; false when it is in flight (it is only told where to land).</summary>
    private static bool Place(QuanBai card, Vector2 at, bool onCard, float step, bool retarget)
    {
        if (card.IsFlying)
        {
            if (retarget) card.targetPosition = at;
            return false;
        }
        var t = card.Transform;
        if (onCard && t.Parent != null)
        {
            // A run card keeps its place on the card under it, wherever that one goes.
            var local = new Vector3(0f, -step, 0f);
            if (t.LocalPosition != local) t.LocalPosition = local;
        }
        else
        {
            var p = t.Position;
            if (p.X != at.X || p.Y != at.Y || p.Z != 0f) t.Position = new Vector3(at, 0f);
        }
        card.targetPosition = at;
        card.oldX = at.X;
        card.oldY = at.Y;
        return true;
    }

    /// <summary>A covered card is touched by the band of it that shows, and a hair under the card
    /// lying on it (see <see cref="CardGeometry.StripHeight"/>).</summary>
    private static void FitStrip(QuanBai card, float step)
    {
        var box = card.Owner.GetComponent<BoxCollider>();
        if (box == null) return;
        float h = step + CardGeometry.StripTuck;
        var size = new Vector2(box.Size.X, h);
        var offset = new Vector2(box.Offset.X, CardGeometry.Size.Y / 2f - h / 2f);
        if (box.Size != size) box.Size = size;
        if (box.Offset != offset) box.Offset = offset;
    }
}
