using System.Numerics;
using Autoplay;
using Engine;

namespace Game.Tests;

/// <summary>
/// A table laid out by hand in the real scene, as play would have left it, from one short text:
/// <c>"t1=5S 9D | 8H 7C; f1=AH 2H; s=6C 7S; w=3C 4D; loose=QH"</c>.
/// Piles are <c>t1</c>..<c>t7</c>, foundations <c>f1</c>..<c>f4</c>, the stock <c>s</c>, the waste
/// <c>w</c>, and <c>loose</c> for face-up cards in no pile (side by side below the table, for the
/// joining side of a move); each lists its cards bottom to top, missing piles are empty.
/// A card is its rank then suit: "AH", "10D", "QC", "KS" (H hearts, D diamonds, C clubs, S spades).
/// A tableau pile has a bar between its face-down cards and its face-up run: "5S 9D | 8H 7C" is
/// two face-down cards, the eight as the pile's last list entry and the seven lying on it as its
/// child, as play leaves a run. Stock cards lie face down, the last one is turned up next;
/// foundation and waste cards lie face up, the last of the waste is its top.
/// </summary>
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
    public static TableFixture Build(GameHarness harness, string layout)
    {
        var f = new TableFixture(harness);
        var piles = Parse(layout);
        for (int n = 1; n <= 7; n++) f.LayTableau(n, piles.GetValueOrDefault("t" + n, ""));
        for (int n = 1; n <= 4; n++) f.LayFoundation(n, piles.GetValueOrDefault("f" + n, ""));
        f.LayStock(piles.GetValueOrDefault("s", ""));
        f.LayWaste(piles.GetValueOrDefault("w", ""));
        f.LayLoose(piles.GetValueOrDefault("loose", ""));
        harness.Scene.RunPendingSteps();
        return f;
    }

    /// <summary>A fresh scene (seed 1) with the table laid out and one frame played, so the cards'
    /// start steps have run before a case begins to move them.</summary>
    public static TableFixture Started(string layout, PreferenceStore? preferences = null, float? doubleClickSeconds = null)
    {
        var f = Build(new GameHarness(1, preferences, doubleClickSeconds: doubleClickSeconds), layout);
        f.Harness.Step();
        return f;
    }

    private static Dictionary<string, string> Parse(string layout)
    {
        var piles = new Dictionary<string, string>();
        foreach (var part in layout.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) throw new ArgumentException($"Not a pile: {part}");
            var name = part[..eq].Trim();
            if (name != "s" && name != "w" && name != "loose") CodeOf(name);
            if (!piles.TryAdd(name, part[(eq + 1)..])) throw new ArgumentException($"{name} appears twice in the layout.");
        }
        return piles;
    }

    // ----- card and pile codes -----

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

    /// <summary>The game's position code of a pile name: t1..t7 are 1-7, f1..f4 are 8-11, w 13, s 14.</summary>
    public static int CodeOf(string pile) => pile switch
    {
        "w" => PileCode.Waste,
        "s" => PileCode.Stock,
        _ when pile.Length == 2 && pile[0] == 't' && pile[1] is >= '1' and <= '7' => pile[1] - '0',
        _ when pile.Length == 2 && pile[0] == 'f' && pile[1] is >= '1' and <= '4' => PileCode.Foundation(pile[1] - '0'),
        _ => throw new ArgumentException("Unknown pile " + pile),
    };

    /// <summary>The first cards of one suit, ace first (all thirteen for a full foundation).</summary>
    public static string Suit(char suit, int count = 13) => string.Join(' ', Ranks.Take(count).Select(r => r + suit));

    public SceneObject Obj(string code) =>
        _cards.TryGetValue(Id(code), out var o) ? o : throw new ArgumentException($"{code} is not on this table.");

    public QuanBai Card(string code) => Obj(code).GetComponent<QuanBai>()!;

    public Vector2 At(string code) => GameHarness.Pos(Obj(code));

    public static int Order(SceneObject o) => o.GetComponent<SpriteRenderer>()!.SortingOrder;

    public int Order(string code) => Order(Obj(code));

    public static bool HasCollider(SceneObject o) => o.GetComponent<BoxCollider>() != null;

    public List<SceneObject> List(string pile) => Table.ListForCode(CodeOf(pile))!;

    public SceneObject Anchor(string pile) => Table.AnchorForCode(CodeOf(pile))!;

    /// <summary>The point of a covered card that is left to touch: its strip above the card on it.</summary>
    public Vector2 Strip(string code) => At(code) + new Vector2(0f, CardGeometry.StripOffsetY);

    /// <summary>Two taps on a world point, as quick as a player can make them.</summary>
    public void DoubleTapAt(Vector2 at)
    {
        Harness.TapAt(at);
        Harness.TapAt(at);
    }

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
        if (parts.Length > 2) throw new ArgumentException($"Two bars in pile {pile}: {text}");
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
                qb = NewCard(code, new Vector2(p.X, p.Y - CardGeometry.RunStep));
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
        var list = gm.ListForCode(PileCode.Foundation(n))!;
        var anchor = gm.FoundationAnchors[n - 1];
        var at = GameHarness.Pos(anchor);
        foreach (var code in Split(text))
        {
            var qb = NewCard(code, at);
            qb.pos = qb.lastPos = PileCode.Foundation(n);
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
            qb.pos = qb.lastPos = PileCode.Stock;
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
            qb.pos = PileCode.Waste;
            qb.lastPos = PileCode.Stock;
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
            qb.pos = qb.lastPos = PileCode.None;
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

    /// <summary>Every rule about who carries a collider, checked over the whole table by the same
    /// check the automatic player runs; returns the broken ones (empty when all hold), so a
    /// failing test names them all.</summary>
    public List<string> ColliderFaults() =>
        Invariants.Check(Table, TableCheck.Colliders).Select(v => v.ToString()).ToList();
}
