using System.Numerics;
using Engine;

namespace Game.Tests.Rules;

/// <summary>
/// A hand-built table in the real scene, described in a few words so a case shows its position:
/// <c>"t1=~KC 9D 8S; f1=AH 2H; w=3C 4D; s=~5H"</c>. Piles are <c>t1</c>..<c>t7</c>, foundations
/// <c>f1</c>..<c>f4</c>, the waste <c>w</c> and the stock <c>s</c>, listed bottom first. A card is
/// its rank (A 2-9 T J Q K) and suit (H D C S); <c>~</c> marks it face down. In a tableau pile the
/// face-down cards and the first face-up card are list entries, and every later face-up card
/// lies on the one before it, as play leaves a run.
/// </summary>
public sealed class RulesTable
{
    private readonly Dictionary<int, SceneObject> _byId = new();

    public RulesTable(string layout = "", PreferenceStore? preferences = null)
    {
        H = new GameHarness(1, preferences);
        Gm = H.Table;
        foreach (var part in layout.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            var pile = part[..eq].Trim();
            var cards = part[(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Lay(Code(pile), cards);
        }
        // The cards' creation steps run here, before a case starts to move them.
        H.Step();
    }

    public GameHarness H { get; }

    public GameManager Gm { get; }

    public SceneObject this[string card] => _byId[Id(card)];

    public QuanBai Q(string card) => this[card].GetComponent<QuanBai>()!;

    public static int Code(string pile) => pile switch
    {
        "w" => 13,
        "s" => 14,
        _ when pile[0] == 't' => int.Parse(pile[1..]),
        _ when pile[0] == 'f' => 7 + int.Parse(pile[1..]),
        _ => throw new ArgumentException("Unknown pile " + pile),
    };

    public static int Id(string card)
    {
        const string ranks = "A23456789TJQK";
        int rank = ranks.IndexOf(card[0]);
        int suit = "HDCS".IndexOf(card[1]);
        if (rank < 0 || suit < 0 || card.Length != 2) throw new ArgumentException("Unknown card " + card);
        return suit * 13 + rank;
    }

    /// <summary>Thirteen cards of one suit, ace first, for a full foundation.</summary>
    public static string Suit(char suit, int count = 13) =>
        string.Join(' ', "A23456789TJQK".Take(count).Select(r => $"{r}{suit}"));

    public List<SceneObject> List(string pile) => Gm.ListForCode(Code(pile))!;

    public SceneObject Anchor(string pile) => Gm.AnchorForCode(Code(pile))!;

    public static Vector2 Pos(SceneObject o) => GameHarness.Pos(o);

    /// <summary>Two taps on a world point, as quick as a player can make them.</summary>
    public void DoubleTapAt(Vector2 at)
    {
        H.TapAt(at);
        H.TapAt(at);
    }

    /// <summary>The point of a covered card that is left to touch: its strip above the card on it.</summary>
    public Vector2 Strip(string card) => Pos(this[card]) + new Vector2(0f, 0.54f);

    public int Order(string card) => this[card].GetComponent<SpriteRenderer>()!.SortingOrder;

    private void Lay(int code, string[] cards)
    {
        var list = Gm.ListForCode(code)!;
        var anchor = Gm.AnchorForCode(code);
        SceneObject? below = null;
        for (int i = 0; i < cards.Length; i++)
        {
            bool down = cards[i].StartsWith('~');
            var name = down ? cards[i][1..] : cards[i];
            int id = Id(name);

            Vector2 at = code switch
            {
                <= 7 => below == null
                    ? new Vector2(anchor!.Transform.Position.X, GameScene.AnchorY - 0.3f * i)
                    : Pos(below) - new Vector2(0f, 0.4f),
                <= 11 => Pos(anchor!),
                13 => Gm.WastePosition,
                _ => GameScene.StockPosition,
            };
            var o = H.Scene.Create(Gm.quanBai, new Vector3(at, 0f));
            var q = o.GetComponent<QuanBai>()!;
            q.Init(id, Gm.listSpr[id], Gm.listSpr[52]);
            q.pos = q.lastPos = code;
            _byId[id] = o;

            var r = o.GetComponent<SpriteRenderer>()!;
            r.SortingOrder = code is >= 8 and <= 11 ? i + 1 : i + 2;
            q.oldLayerSort = r.SortingOrder;

            if (!down)
            {
                o.Transform.EulerAngles = Vector3.Zero;
                q.SetOpenFace();
            }

            if (code <= 7 && below != null)
            {
                // Lying on a face-up card: that card keeps only its top strip to be picked up by.
                o.Transform.SetParent(below.Transform);
                var strip = below.GetComponent<BoxCollider>()!;
                strip.Size = new Vector2(strip.Size.X, 0.3f);
                strip.Offset = new Vector2(strip.Offset.X, 0.54f);
            }
            else
            {
                list.Add(o);
            }
            if (code <= 7 && !down) below = o;
        }

        // Only the top card of a foundation or of the waste can be taken.
        if (code is >= 8 and <= 11 or 13)
        {
            for (int i = 0; i < list.Count - 1; i++)
            {
                list[i].RemoveComponent<BoxCollider>();
                list[i].RemoveComponent<Body>();
            }
        }
        if (anchor != null && list.Count > 0) anchor.RemoveComponent<BoxCollider>();
        if (anchor != null && list.Count == 0 && anchor.GetComponent<BoxCollider>() == null)
        {
            anchor.AddComponent<BoxCollider>().IsTrigger = true;
        }
    }
}
