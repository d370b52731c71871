using System.Numerics;
using Engine;

namespace Game.Tests.Play;

/// <summary>
/// A table laid out by hand, as play would have left it, from one short text per pile.
/// Cards are written rank then suit: "AH", "10D", "QC", "KS" (H hearts, D diamonds, C clubs,
/// S spades). A tableau pile reads bottom to top with a bar between the face-down cards and the
/// face-up run: "5S 9D | 8H 7C" is two face-down cards, the eight as the pile's last list entry
/// and the seven lying on it as its child. Foundations, stock and waste read bottom to top; the
/// last card of the stock is the next one turned up, the last of the waste its top.
/// </summary>
public sealed class TableLayout
{
    /// <summary>Tableau piles 1 to 7 (index 0 is pile 1); missing ones are empty.</summary>
    public string[] Tableau { get; init; } = Array.Empty<string>();

    /// <summary>Foundations 1 to 4 (index 0 is foundation 1); missing ones are empty.</summary>
    public string[] Foundations { get; init; } = Array.Empty<string>();

    public string Stock { get; init; } = "";

    public string Waste { get; init; } = "";

    /// <summary>Face-up cards in no pile, side by side below the table (for the joining side of a move).</summary>
    public string Loose { get; init; } = "";
}

public sealed class TableFixture
{
    private readonly Dictionary<int, SceneObject> _cards = new();

    private TableFixture(GameHarness harness)
    {
        Harness = harness;
    }

    public GameHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public GameManager Table => Harness.Table;

    /// <summary>Lays the table out and runs the new cards' creation steps (the clock does not move).</summary>
    public static TableFixture Build(GameHarness harness, TableLayout layout)
    {
        var f = new TableFixture(harness);
        for (int n = 1; n <= 7; n++) f.LayTableau(n, n <= layout.Tableau.Length ? layout.Tableau[n - 1] : "");
        for (int n = 1; n <= 4; n++) f.LayFoundation(n, n <= layout.Foundations.Length ? layout.Foundations[n - 1] : "");
        f.LayStock(layout.Stock);
        f.LayWaste(layout.Waste);
        f.LayLoose(layout.Loose);
        harness.Scene.RunPendingSteps();
        return f;
    }

    // ----- card codes -----

    private static readonly string[] Ranks = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };
    private const string Suits = "HDCS";

    public static int Id(string code)
    {
        code = code.Trim().ToUpperInvariant();
        if (code.Length < 2) throw new ArgumentException($"Not a card: {code}");
        int suit = Suits.IndexOf(code[^1]);
        int rank = Array.IndexOf(Ranks, code[..^1]);
        if (suit < 0 || rank < 0) throw new ArgumentException($"Not a card: {code}");
        return suit * 13 + rank;
    }

    public static string Code(int id) => Ranks[id % 13] + Suits[id / 13];

    public SceneObject Obj(string code) =>
        _cards.TryGetValue(Id(code), out var o) ? o : throw new ArgumentException($"{code} is not on this table.");

    public QuanBai Card(string code) => Obj(code).GetComponent<QuanBai>()!;

    public Vector2 At(string code) => GameHarness.Pos(Obj(code));

    public static int Order(SceneObject o) => o.GetComponent<SpriteRenderer>()!.SortingOrder;

    public int Order(string code) => Order(Obj(code));

    public static bool HasCollider(SceneObject o) => o.GetComponent<BoxCollider>() != null;

    // ----- laying out -----

    private QuanBai NewCard(string code, Vector2 at)
    {
        int id = Id(code);
        if (_cards.ContainsKey(id)) throw new ArgumentException($"{code} appears twice in the layout.");
        var gm = Table;
        var o = Scene.Create(gm.quanBai, new Vector3(at, 0f));
        var qb = o.GetComponent<QuanBai>()!;
        qb.Init(id, gm.listSpr[id], gm.listSpr[52]);
        _cards[id] = o;
        return qb;
    }

    private static void FaceUp(QuanBai qb)
    {
        qb.SetOpenFace();
        qb.Transform.EulerAngles = Vector3.Zero;
    }

    private static void SetOrder(QuanBai qb, int order)
    {
        qb.Renderer.SortingOrder = order;
        qb.oldLayerSort = order;
    }

    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private void LayTableau(int pile, string text)
    {
        var gm = Table;
        var list = gm.ListForCode(pile);
        var anchor = gm.TableauAnchors[pile - 1];
        var parts = text.Split('|');
        var down = parts.Length > 1 ? Split(parts[0]) : Array.Empty<string>();
        var up = Split(parts[^1]);
        float x = anchor.Transform.Position.X, y0 = anchor.Transform.Position.Y;
        int row = 0;
        foreach (var code in down)
        {
            row++;
            var qb = NewCard(code, new Vector2(x, y0 - 0.3f * (row - 1)));
            qb.pos = qb.lastPos = pile;
            SetOrder(qb, row + 2);
            list!.Add(qb.Owner);
        }
        QuanBai? under = null;
        foreach (var code in up)
        {
            QuanBai qb;
            if (under == null)
            {
                row++;
                qb = NewCard(code, new Vector2(x, y0 - 0.3f * (row - 1)));
                SetOrder(qb, row + 2);
                list!.Add(qb.Owner);
            }
            else
            {
                var p = under.Transform.Position;
                qb = NewCard(code, new Vector2(p.X, p.Y - QuanBai.RunStep));
                SetOrder(qb, under.Renderer.SortingOrder + 1);
            }
            qb.pos = qb.lastPos = pile;
            FaceUp(qb);
            if (under != null)
            {
                Util.Parent(under.Owner, qb.Owner);
                under.UpdateBox2D(under.Owner);
            }
            under = qb;
        }
        SetAnchorCollider(anchor, list!.Count == 0);
    }

    private void LayFoundation(int n, string text)
    {
        var gm = Table;
        var list = gm.ListForCode(7 + n)!;
        var anchor = gm.FoundationAnchors[n - 1];
        var at = GameHarness.Pos(anchor);
        foreach (var code in Split(text))
        {
            var qb = NewCard(code, at);
            qb.pos = qb.lastPos = 7 + n;
            FaceUp(qb);
            if (list.Count > 0) list[^1].RemoveComponent<BoxCollider>();
            list.Add(qb.Owner);
            SetOrder(qb, list.Count);
        }
        SetAnchorCollider(anchor, list.Count == 0);
    }

    private void LayStock(string text)
    {
        var gm = Table;
        var at = GameHarness.Pos(gm.quanbaiUp);
        foreach (var code in Split(text))
        {
            var qb = NewCard(code, at);
            qb.pos = qb.lastPos = 14;
            SetOrder(qb, 1);
            gm.listUp.Add(qb.Owner);
        }
    }

    private void LayWaste(string text)
    {
        var gm = Table;
        foreach (var code in Split(text))
        {
            var qb = NewCard(code, gm.WastePosition);
            qb.pos = 13;
            qb.lastPos = 14;
            FaceUp(qb);
            if (gm.listMo.Count > 0)
            {
                gm.listMo[^1].RemoveComponent<BoxCollider>();
                gm.listMo[^1].RemoveComponent<Body>();
            }
            gm.listMo.Add(qb.Owner);
            SetOrder(qb, gm.listMo.Count);
            gm.layerMo = gm.listMo.Count;
        }
    }

    /// <summary>More face-up cards in no pile, leaving every anchor as it is.</summary>
    public TableFixture AddLoose(string codes)
    {
        LayLoose(codes);
        Scene.RunPendingSteps();
        return this;
    }

    private void LayLoose(string text)
    {
        float x = -6f;
        foreach (var code in Split(text))
        {
            var qb = NewCard(code, new Vector2(x, -4f));
            qb.pos = qb.lastPos = 12;
            FaceUp(qb);
            x += 1.3f;
        }
    }

    private static void SetAnchorCollider(SceneObject anchor, bool wanted)
    {
        bool has = HasCollider(anchor);
        if (wanted && !has) anchor.AddComponent<BoxCollider>().IsTrigger = true;
        if (!wanted && has) anchor.RemoveComponent<BoxCollider>();
    }

    // ----- reading the table back -----

    /// <summary>A pile in the layout's own notation, read from the lists, the faces and the runs.</summary>
    public string Describe(int code)
    {
        var list = Table.ListForCode(code) ?? throw new ArgumentOutOfRangeException(nameof(code));
        var down = new List<string>();
        var up = new List<string>();
        foreach (var o in list)
        {
            var qb = o.GetComponent<QuanBai>()!;
            (qb.isShow ? up : down).Add(Code(qb.id));
        }
        if (code <= 7 && list.Count > 0)
        {
            // The run hangs from the last entry as a chain of first children.
            var t = list[^1].Transform;
            while (t.ChildCount > 0)
            {
                t = t.GetChild(0);
                up.Add(Code(t.Owner.GetComponent<QuanBai>()!.id));
            }
        }
        if (code > 7) return string.Join(" ", down.Concat(up));
        return down.Count == 0 ? string.Join(" ", up) : string.Join(" ", down) + " | " + string.Join(" ", up);
    }

    /// <summary>Every rule about who carries a collider, checked over the whole table; returns
    /// the broken ones (empty when all hold), so a failing test names them all.</summary>
    public List<string> ColliderFaults()
    {
        var gm = Table;
        var faults = new List<string>();
        for (int n = 1; n <= 7; n++)
        {
            var list = gm.ListForCode(n)!;
            if (HasCollider(gm.TableauAnchors[n - 1]) != (list.Count == 0)) faults.Add($"anchor of pile {n}: collider {HasCollider(gm.TableauAnchors[n - 1])} with {list.Count} cards");
            for (int i = 0; i < list.Count; i++)
            {
                var qb = list[i].GetComponent<QuanBai>()!;
                bool last = i == list.Count - 1;
                if (!last && (qb.isShow || HasCollider(list[i]))) faults.Add($"pile {n}: covered entry {Code(qb.id)} is face up or touchable");
                if (!last) continue;
                if (!qb.isShow) { faults.Add($"pile {n}: last entry {Code(qb.id)} is face down"); continue; }
                for (var t = list[i].Transform; ; t = t.GetChild(0))
                {
                    var box = t.Owner.GetComponent<BoxCollider>();
                    var name = Code(t.Owner.GetComponent<QuanBai>()!.id);
                    if (box == null) { faults.Add($"pile {n}: {name} has no collider"); }
                    else if (t.ChildCount > 0 && (Math.Abs(box.Size.Y - 0.3f) > 1e-4 || Math.Abs(box.Offset.Y - 0.54f) > 1e-4)) faults.Add($"pile {n}: covered {name} is not a top strip");
                    else if (t.ChildCount == 0 && (Math.Abs(box.Size.Y - 1.45f) > 1e-4 || box.Offset != Vector2.Zero)) faults.Add($"pile {n}: exposed {name} is not a full card");
                    if (t.Owner.GetComponent<Body>() == null) faults.Add($"pile {n}: {name} has no body");
                    if (t.ChildCount == 0) break;
                }
            }
        }
        for (int n = 1; n <= 4; n++)
        {
            var list = gm.ListForCode(7 + n)!;
            if (HasCollider(gm.FoundationAnchors[n - 1]) != (list.Count == 0)) faults.Add($"anchor of foundation {n}: collider {HasCollider(gm.FoundationAnchors[n - 1])} with {list.Count} cards");
            for (int i = 0; i < list.Count; i++)
            {
                bool top = i == list.Count - 1;
                if (HasCollider(list[i]) != top) faults.Add($"foundation {n}: {Code(list[i].GetComponent<QuanBai>()!.id)} collider {HasCollider(list[i])}");
            }
        }
        for (int i = 0; i < gm.listMo.Count; i++)
        {
            bool top = i == gm.listMo.Count - 1;
            var o = gm.listMo[i];
            bool touchable = HasCollider(o) && o.GetComponent<Body>() != null;
            bool any = HasCollider(o) || o.GetComponent<Body>() != null;
            if (top ? !touchable : any) faults.Add($"waste: {Code(o.GetComponent<QuanBai>()!.id)} touchable {touchable}");
        }
        foreach (var o in gm.listUp)
        {
            if (HasCollider(o)) faults.Add($"stock: {Code(o.GetComponent<QuanBai>()!.id)} has a collider");
        }
        return faults;
    }
}
