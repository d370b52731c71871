using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tests.Save;

/// <summary>
/// Tables written as saved-game text and laid out through the game's own restore, so a test
/// can start from any position in a few lines; and a snapshot of a table to compare two tables
/// card by card.
/// </summary>
public static class SavedTable
{
    /// <summary>Pile numbers of the saved game.</summary>
    public const int Stock = PileCode.SavedStock, Waste = PileCode.SavedWaste;

    /// <summary>Foundation number 1 to 4 as a pile number (8 to 11).</summary>
    public static int Foundation(int k) => PileCode.Foundation(k);

    /// <summary>One card record as the game writes it; rank, suit and colour follow from the id.</summary>
    public static string Record(float x, float y, bool faceUp, int id, int sortingOrder, int code)
    {
        string[] suits = { "co", "ro", "nhep", "bich" };
        return string.Join(",",
            F(x), F(y), faceUp ? "True" : "False", (id % 13 + 1).ToString(CultureInfo.InvariantCulture),
            id.ToString(CultureInfo.InvariantCulture), suits[id / 13],
            sortingOrder.ToString(CultureInfo.InvariantCulture), code.ToString(CultureInfo.InvariantCulture),
            id < 26 ? "True" : "False");
    }

    /// <summary>A list entry and the cards lying on it, bottom first.</summary>
    public static string Run(params string[] records) => string.Join("$", records);

    /// <summary>A pile string: its groups in list order.</summary>
    public static string Pile(params string[] groups) => string.Join("@", groups);

    /// <summary>A pile of single-card groups (foundation, stock, waste), bottom first, each card
    /// at the pile's spot and drawn one above the one before.</summary>
    public static string Stack(int pile, Vector2 at, bool faceUp, params int[] ids) =>
        Pile(ids.Select((id, k) => Record(at.X, at.Y, faceUp, id, k + 1, PileCode.FromSaved(pile))).ToArray());

    /// <summary>Writes thirteen pile strings (index 0 is pile 1; missing ones are empty) and
    /// the scoreboard string into the store of the running scene.</summary>
    public static void Write(IReadOnlyList<string> piles, string info = "")
    {
        if (piles.Count > GameManager.SavedPileCount) throw new ArgumentException("There are thirteen piles.", nameof(piles));
        for (int n = 1; n <= GameManager.SavedPileCount; n++) SaveGame.SaveData(n <= piles.Count ? piles[n - 1] : "", n);
        SaveGame.SaveInfo(info);
    }

    /// <summary>Where the cards a test does not care about go: face down in the stock.</summary>
    public static readonly Vector2 StockSpot = new(7.06f, 0.9f);

    /// <summary>
    /// The piles (pile 1 first) made a whole deck: every card they do not hold is added face down
    /// to <paramref name="padPile"/> (the stock unless a test looks at it), since a saved game
    /// of fewer than 52 cards is refused. A tableau pile takes them as face-down list entries.
    /// </summary>
    public static string[] Complete(IReadOnlyList<string> piles, int padPile = Stock)
    {
        if (padPile == Tableau) return CompleteInTableau(piles);
        var result = new string[GameManager.SavedPileCount];
        for (int n = 0; n < result.Length; n++) result[n] = n < piles.Count ? piles[n] ?? "" : "";
        var used = new HashSet<int>();
        foreach (var pile in result)
        {
            if (string.IsNullOrWhiteSpace(pile)) continue;
            foreach (var record in pile.Split('@', '$'))
            {
                var f = record.Split(',');
                if (f.Length > 4 && int.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) used.Add(id);
            }
        }
        var missing = Enumerable.Range(0, 52).Where(id => !used.Contains(id)).ToArray();
        if (missing.Length == 0) return result;
        var at = padPile == Stock ? StockSpot : new Vector2(-7.11f + (padPile - 1) * 1.37f, 2.81f);
        var padding = Pile(missing.Select((id, k) => Record(at.X, at.Y, false, id, k + 1, PileCode.FromSaved(padPile))).ToArray());
        var existing = result[padPile - 1];
        result[padPile - 1] = string.IsNullOrWhiteSpace(existing) ? padding : padPile == Stock || padPile <= 7
            ? Pile(padding, existing)   // under what the pile already holds
            : Pile(existing, padding);
        return result;
    }

    /// <summary>For <see cref="Complete"/>: the missing cards lie face down in the tableau, under
    /// what its piles hold, as a deal lays them (one under pile 2, up to six under pile 7).</summary>
    public const int Tableau = 0;

    private static string[] CompleteInTableau(IReadOnlyList<string> piles)
    {
        var result = Complete(piles, Stock);
        // Complete put them under what the stock holds.
        var stock = result[Stock - 1].Split('@');
        var missing = stock.Take(stock.Length - (piles.Count >= Stock ? CountOf(piles[Stock - 1]) : 0)).ToArray();
        result[Stock - 1] = piles.Count >= Stock ? piles[Stock - 1] ?? "" : "";
        int next = 0;
        for (int pile = 2; pile <= 7 && next < missing.Length; pile++)
        {
            var at = new Vector2(-7.11f + (pile - 1) * 1.37f, 2.81f);
            var under = missing.Skip(next).Take(pile - 1).Select((r, k) =>
            {
                var id = int.Parse(r.Split(',')[4], CultureInfo.InvariantCulture);
                return Record(at.X, at.Y, false, id, k + 1, pile);
            }).ToArray();
            next += under.Length;
            result[pile - 1] = string.IsNullOrWhiteSpace(result[pile - 1]) ? Pile(under) : Pile(Pile(under), result[pile - 1]);
        }
        if (next < missing.Length) throw new ArgumentException($"{missing.Length} cards are missing, more than a deal leaves face down in the tableau.", nameof(piles));
        return result;
    }

    private static int CountOf(string? pile) => string.IsNullOrWhiteSpace(pile) ? 0 : pile.Split('@', '$').Length;

    /// <summary>A whole deck face down in the stock: the simplest saved game that restores.</summary>
    public static string[] WholeDeckInStock() => Complete(Array.Empty<string>());

    /// <summary>Writes the piles, made a whole deck by <see cref="Complete"/>, and restores them
    /// on the harness's table.</summary>
    public static void Restore(GameHarness h, IReadOnlyList<string> piles, string info = "", int padPile = Stock)
    {
        Write(Complete(piles, padPile), info);
        h.Table.LoadGame();
    }

    /// <summary>A fresh game whose table is the given saved piles (pile 1 first).</summary>
    public static GameHarness Build(params string[] piles)
    {
        var h = new GameHarness();
        Restore(h, piles);
        return h;
    }

    /// <summary>The saved pile strings in the store of the running scene, pile 1 first.</summary>
    public static string[] Read() =>
        Enumerable.Range(1, GameManager.SavedPileCount).Select(SaveGame.GetData).ToArray();

    /// <summary>What one card of a table looks like to the player and to the rules.</summary>
    public sealed record CardState(
        int Pile, int Entry, int Depth, int Id, bool FaceUp, int Code, Vector2 Position, float TurnY,
        string? SpriteName, int SortingOrder, int ParentId, Vector2? BoxSize, Vector2? BoxOffset, bool? BoxTrigger,
        bool HasBody, int Rank, string Suit, bool Red);

    /// <summary>Every card reachable from the pile lists: each entry and the chain of first
    /// children lying on it, pile 1 first. A card that lies on nothing has parent id -1.</summary>
    public static List<CardState> Snapshot(GameManager table)
    {
        var result = new List<CardState>();
        for (int pile = 1; pile <= GameManager.SavedPileCount; pile++)
        {
            var list = PileList(table, pile);
            for (int entry = 0; entry < list.Count; entry++)
            {
                var o = list[entry];
                for (int depth = 0; o != null; depth++)
                {
                    result.Add(StateOf(o, pile, entry, depth));
                    o = o.Transform.ChildCount > 0 ? o.Transform.GetChild(0).Owner : null;
                }
            }
        }
        return result;
    }

    /// <summary>Which of the eleven anchors (tableau 1-7, foundations 8-11) can be dropped on.</summary>
    public static bool[] AnchorsOpen(GameManager table) =>
        table.TableauAnchors.Concat(table.FoundationAnchors).Select(a => a.GetComponent<BoxCollider>() != null).ToArray();

    public static List<SceneObject> PileList(GameManager t, int pile) => pile switch
    {
        1 => t.list1, 2 => t.list2, 3 => t.list3, 4 => t.list4, 5 => t.list5, 6 => t.list6, 7 => t.list7,
        8 => t.listDuocXep1, 9 => t.listDuocXep2, 10 => t.listDuocXep3, 11 => t.listDuocXep4,
        Stock => t.listUp, Waste => t.listMo,
        _ => throw new ArgumentOutOfRangeException(nameof(pile)),
    };

    private static CardState StateOf(SceneObject o, int pile, int entry, int depth)
    {
        var c = o.GetComponent<QuanBai>()!;
        var r = o.GetComponent<SpriteRenderer>()!;
        var box = o.GetComponent<BoxCollider>();
        var parent = o.Transform.Parent?.Owner.GetComponent<QuanBai>();
        var p = o.Transform.Position;
        return new CardState(pile, entry, depth, c.id, c.isShow, c.pos, new Vector2(p.X, p.Y), o.Transform.EulerAngles.Y,
            r.Sprite?.Name, r.SortingOrder, parent?.id ?? -1, box?.Size, box?.Offset, box?.IsTrigger,
            o.GetComponent<Body>() != null, c.thutu, c.nameQuanBai, c.isQuanDo);
    }

    /// <summary>Two tables hold the same cards in the same places, card by card.</summary>
    public static void AssertSame(IReadOnlyList<CardState> expected, IReadOnlyList<CardState> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int k = 0; k < expected.Count; k++)
        {
            var e = expected[k];
            var a = actual[k];
            Assert.True(Vector2.Distance(e.Position, a.Position) < 1e-4f, $"card {e.Id}: expected {e.Position}, was {a.Position}");
            Assert.True(MathF.Abs(e.TurnY - a.TurnY) < 1e-3f, $"card {e.Id}: turned {a.TurnY}, expected {e.TurnY}");
            Assert.Equal(e with { Position = a.Position, TurnY = a.TurnY }, a);
        }
    }

    private static string F(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
