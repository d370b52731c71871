using System.Numerics;
using Engine;

namespace Game.Tests.Hint;

/// <summary>
/// Lays out a table by hand for the hint's tests. A pile is written bottom to top, face-down
/// cards before a bar and the face-up run after it ("5S 9D | 8C 7D"); without a bar every
/// card is face up. Cards are rank then suit: A, 2 … 10, J, Q, K and H, D, C, S.
/// </summary>
internal static class HintTable
{
    public const float RunStep = 0.3f;

    public static int Id(string card)
    {
        string rank = card[..^1];
        int r = rank switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, _ => int.Parse(rank) };
        int suit = "HDCS".IndexOf(card[^1]);
        if (suit < 0 || r < 1 || r > 13) throw new ArgumentException("Not a card: " + card);
        return suit * 13 + r - 1;
    }

    /// <summary>A fresh scene with the seven piles as given, and optionally cards lying on the
    /// foundations and on the waste (one card each).</summary>
    public static GameHarness Build(string[] piles, string[]? foundations = null, string? waste = null)
    {
        var h = new GameHarness();
        // The loading screen, where there is one, holds every button back until it is done.
        h.RunUntil(() => !MyStatic.isLoad);
        var gm = h.Table;
        for (int p = 0; p < 7; p++)
        {
            var pile = p < piles.Length ? piles[p] : "";
            LayPile(h, p + 1, pile);
        }
        if (foundations != null)
        {
            for (int f = 0; f < foundations.Length; f++)
            {
                if (string.IsNullOrWhiteSpace(foundations[f])) continue;
                var card = FaceUp(h, Id(foundations[f]), new Vector2(GameScene.FoundationX[f], GameScene.AnchorY), 8 + f);
                gm.ListForCode(8 + f)!.Add(card.Owner);
            }
        }
        if (!string.IsNullOrWhiteSpace(waste))
        {
            var card = FaceUp(h, Id(waste), gm.WastePosition, 13);
            gm.listMo.Add(card.Owner);
        }
        h.Scene.RunPendingSteps();
        return h;
    }

    private static void LayPile(GameHarness h, int pile, string text)
    {
        var gm = h.Table;
        var list = gm.ListForCode(pile)!;
        string[] parts = text.Split('|');
        string[] down = parts.Length > 1 ? Cards(parts[0]) : Array.Empty<string>();
        string[] up = Cards(parts[^1]);
        float x = GameScene.TableauX[pile - 1];
        float y = GameScene.AnchorY;
        int order = 1;
        foreach (var c in down)
        {
            var card = NewCard(h, Id(c), new Vector2(x, y), pile);
            card.Renderer.SortingOrder = order++;
            list.Add(card.Owner);
            y -= RunStep;
        }
        QuanBai? below = null;
        foreach (var c in up)
        {
            var card = FaceUp(h, Id(c), new Vector2(x, y), pile);
            card.Renderer.SortingOrder = order++;
            // Only the lowest face-up card is a list entry; the run hangs from it.
            if (below == null) list.Add(card.Owner);
            else card.Transform.SetParent(below.Transform, keepWorld: true);
            below = card;
            y -= RunStep;
        }
    }

    private static string[] Cards(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static QuanBai NewCard(GameHarness h, int id, Vector2 at, int pos)
    {
        var o = h.Scene.Create(h.Table.quanBai, new Vector3(at, 0f));
        var card = o.GetComponent<QuanBai>()!;
        card.Init(id, h.Table.listSpr[id], h.Table.listSpr[52]);
        card.pos = card.lastPos = pos;
        card.oldX = at.X;
        card.oldY = at.Y;
        return card;
    }

    private static QuanBai FaceUp(GameHarness h, int id, Vector2 at, int pos)
    {
        var card = NewCard(h, id, at, pos);
        // What turning face up leaves on a card, without the table's waste bookkeeping.
        card.isShow = true;
        card.Renderer.Sprite = card.listSpr[0];
        card.Owner.AddComponent<BoxCollider>().IsTrigger = true;
        QuanBai.AddBody(card.Owner);
        card.Transform.EulerAngles = Vector3.Zero;
        return card;
    }

    /// <summary>The real card with this id.</summary>
    public static SceneObject Card(GameHarness h, string card)
    {
        int id = Id(card);
        return h.Scene.FindAll<QuanBai>(includeInactive: true).First(c => c.id == id && !IsGhost(c)).Owner;
    }

    public static Vector2 Xy(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    public static bool IsGhost(QuanBai c) => c.Renderer.SortingLayer == "hint";

    public static List<QuanBai> Ghosts(GameHarness h) =>
        h.Scene.FindAll<QuanBai>(includeInactive: true).Where(IsGhost).ToList();

    /// <summary>The faces a ghost chain shows, root first, following first children.</summary>
    public static List<string> ChainFaces(SceneObject root)
    {
        var faces = new List<string>();
        for (var t = root.Transform; ; t = t.GetChild(0))
        {
            faces.Add(t.Owner.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            if (t.ChildCount == 0) return faces;
        }
    }

    public static string Face(string card) => "card_" + Id(card);

    public static HintControl Control => HintControl.Instance!;

    public static SceneObject Backdrop(GameHarness h) => h.Scene.Find(SceneNames.HintBackdrop)!;

    /// <summary>Presses the hint button; returns the clock of the frame in which it acted.</summary>
    public static double PressHint(GameHarness h)
    {
        h.Click(SceneNames.ButtonHint);
        return h.Scene.Clock.TimeExact;
    }
}
