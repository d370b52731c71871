/*
 * Checks how a table is written to the preference store and read back. MidGame lays a 52-card
 * table by hand, without a deal or a restore, and returns the harness; the tests then call
 * SaveCards and look at the stored strings through Read, or go on to LoadGame and compare Snapshot
 * lists taken before and after. The strings expected in the first test follow from the exact ids,
 * spots and sorting orders in Lay, so a change there has to be carried into them.
 */
using System.Numerics;
using Engine;
using Game.Tests.TableChecks;
using static Game.Tests.Save.SavedTable;

namespace Game.Tests.Save;

/// <summary>A table in the middle of a game laid out by hand, as play leaves it, with the
/// colliders a restored table has: a run on pile 2, a lone card on pile 3, piles 1 and the
/// second and fourth foundations empty, three hearts and an ace on foundations, stock and waste.</summary>
internal static class MidGame
{
    public static readonly Vector2 Full = new(1.06f, 1.45f);
    public static readonly Vector2 Strip = CardGeometry.StripBox;

    /// <summary>
    /// A face-up tableau card with another lying on it gets Strip, the face-up card on top of a
    /// pile gets Full, and face-down cards and the covered ones on foundations and waste get None.
    /// Snapshot records box size and offset, so a wrong choice here fails the restore test.
    /// </summary>
    public enum Box { None, Full, Strip }

    public static GameHarness Lay(PreferenceStore? store = null)
    {
        var h = new GameHarness(preferences: store);
        var t = h.Table;
        float[] x = GameScene.TableauX;

        Card(h, t.list2, 30, false, 2, new(x[1], 2.81f), 1);
        var king = Card(h, t.list2, 12, true, 2, new(x[1], 2.51f), 2, Box.Strip);
        // Only the first face-up card of a run enters the pile's list; each later one passes null
        // and hangs on the card before it. In the saved text list entries are parted by @ and
        // hanging cards by $.
        var queen = Card(h, null, 37, true, 2, new(x[1], 2.21f), 3, Box.Strip, on: king);
        Card(h, null, 23, true, 2, new(x[1], 1.91f), 4, Box.Full, on: queen);

        Card(h, t.list3, 44, true, 3, new(x[2], 2.81f), 1, Box.Full);

        Card(h, t.list4, 5, false, 4, new(x[3], 2.81f), 1);
        Card(h, t.list4, 6, false, 4, new(x[3], 2.51f), 2);
        var seven = Card(h, t.list4, 19, true, 4, new(x[3], 2.21f), 3, Box.Strip);
        Card(h, null, 31, true, 4, new(x[3], 1.91f), 4, Box.Full, on: seven);

        Card(h, t.list5, 40, false, 5, new(x[4], 2.81f), 1);
        Card(h, t.list5, 41, true, 5, new(x[4], 2.51f), 2, Box.Full);
        Card(h, t.list6, 42, false, 6, new(x[5], 2.81f), 1);
        Card(h, t.list6, 43, true, 6, new(x[5], 2.51f), 2, Box.Full);
        Card(h, t.list7, 45, false, 7, new(x[6], 2.81f), 1);
        Card(h, t.list7, 46, false, 7, new(x[6], 2.51f), 2);
        Card(h, t.list7, 47, true, 7, new(x[6], 2.21f), 3, Box.Full);

        var f1 = new Vector2(GameScene.FoundationX[0], 2.81f);
        Card(h, t.listDuocXep1, 0, true, 8, f1, 1);
        Card(h, t.listDuocXep1, 1, true, 8, f1, 2);
        Card(h, t.listDuocXep1, 2, true, 8, f1, 3, Box.Full);
        Card(h, t.listDuocXep3, 13, true, 10, new(GameScene.FoundationX[2], 2.81f), 1, Box.Full);

        // The rest of the deck lies at the bottom of the stock: a saved game is a whole deck (and
        // a tableau pile holds no more face-down cards than a deal gives one).
        var rest = Enumerable.Range(0, 52).Except(new[]
        {
            30, 12, 37, 23, 44, 5, 6, 19, 31, 40, 41, 42, 43, 45, 46, 47, 0, 1, 2, 13, 3, 4, 7, 8, 9, 10, 11,
        });
        // The exclusion names 27 ids and leaves 25; 3, 4, 7 and 8 are then put on top, which makes
        // 29 in the stock. With 20 cards on tableau and foundations and 3 in the waste that is 52,
        // each id once.
        int order = 1;
        foreach (var id in rest.Concat(new[] { 3, 4, 7, 8 })) Card(h, t.listUp, id, false, 14, GameScene.StockPosition, order++);
        var waste = new Vector2(GameScene.FoundationX[2], GameScene.StockPosition.Y);
        Card(h, t.listMo, 9, true, 13, waste, 1);
        Card(h, t.listMo, 10, true, 13, waste, 2);
        Card(h, t.listMo, 11, true, 13, waste, 3, Box.Full);

        // A foundation that holds cards is reached through its top card, an empty pile through its anchor.
        t.duocXep1.RemoveComponent<BoxCollider>();
        t.duocXep3.RemoveComponent<BoxCollider>();
        t.pos1.AddComponent<BoxCollider>().IsTrigger = true;
        return h;
    }

    public static SceneObject Card(GameHarness h, List<SceneObject>? into, int id, bool up, int code, Vector2 at, int order,
        Box box = Box.None, SceneObject? on = null)
    {
        var c = TableKit.NewCard(h, id, at);
        c.pos = c.lastPos = code;
        c.isShow = up;
        if (up)
        {
            // Flag, sprite and turn have to agree, since Snapshot records all three and a restored
            // card is compared on each.
            c.render!.Sprite = c.listSpr[0];
            c.Transform.EulerAngles = Vector3.Zero;
        }
        c.render!.SortingOrder = c.oldLayerSort = order;
        if (box != Box.None)
        {
            var b = c.Owner.AddComponent<BoxCollider>();
            b.IsTrigger = true;
            b.Size = box == Box.Full ? Full : Strip;
            if (box == Box.Strip) b.Offset = CardGeometry.StripOffset;
            QuanBai.AddBody(c.Owner);
        }
        if (on != null) Util.Parent(on, c.Owner);
        into?.Add(c.Owner);
        return c.Owner;
    }
}

public sealed class SaveCardsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "solitaire-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once a test has opened a store in it; deleting a missing one
        // throws DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_mid_game_table_is_written_pile_by_pile_with_runs_as_chains_and_the_scoreboard_last()
    {
        var h = MidGame.Lay();
        var info = GameInfo.Instance!;
        (info.hour, info.minute, info.second, info.score, info.move) = (1, 2, 3, 40, 17);

        h.Table.SaveCards();

        var piles = Read();
        Assert.Equal("", piles[0]);
        // The fields are x, y, face up, rank, id, suit, sorting order, pile code and red. For id
        // 30: 30 % 13 + 1 = 5, 30 / 13 = 2 picks nhep, and 30 is not below 26, so the last field
        // is False.
        Assert.Equal(
            "-5.8,2.81,False,5,30,nhep,1,2,False@-5.8,2.51,True,13,12,co,2,2,True$-5.8,2.21,True,12,37,nhep,3,2,False$-5.8,1.91,True,11,23,ro,4,2,True",
            piles[1]);
        Assert.Equal("-4.46,2.81,True,6,44,bich,1,3,False", piles[2]);
        Assert.Equal("2.59,2.81,True,1,0,co,1,8,True@2.59,2.81,True,2,1,co,2,8,True@2.59,2.81,True,3,2,co,3,8,True", piles[7]);
        Assert.Equal(new[] { "", "" }, new[] { piles[8], piles[10] });
        Assert.Equal(25 + 4, piles[Stock - 1].Split('@').Length); // the rest of the deck under four
        Assert.DoesNotContain("$", piles[Stock - 1] + piles[Waste - 1] + piles[7]);
        Assert.EndsWith("5.58,0.9,True,12,11,co,3,13,True", piles[Waste - 1]);
        Assert.Equal("1,2,3,40,17", SaveGame.GetInfo());
        Assert.Equal(("", 0), (h.Table.tempData, h.Table.checkChild));
    }

    [Fact]
    public void An_empty_table_writes_thirteen_empty_piles_over_the_last_saved_game()
    {
        var h = MidGame.Lay();
        // This first save fills the keys, so the empty strings checked below can only come from
        // the second save writing over them.
        h.Table.SaveCards();
        h.Table.LoadGame();
        // Saved piles are numbered from 1, so a key numbered 0 lies outside the range and must
        // survive the save.
        h.Scene.Preferences.SetString("KEY_DATA0", "left alone");
        h.Table.ResetGame();

        h.Table.SaveCards();

        Assert.All(Read(), p => Assert.Equal("", p));
        Assert.Equal("0,0,0,0,0", SaveGame.GetInfo());
        Assert.Equal("left alone", h.Scene.Preferences.GetString("KEY_DATA0"));
    }

    [Fact]
    public void Only_the_first_card_laid_on_a_card_is_followed()
    {
        var h = new GameHarness();
        var t = h.Table;
        var root = MidGame.Card(h, t.list6, 12, true, 6, new(-0.24f, 2.81f), 1);
        var first = MidGame.Card(h, null, 37, true, 6, new(-0.24f, 2.51f), 2, on: root);
        MidGame.Card(h, null, 23, true, 6, new(-0.24f, 2.21f), 3, on: first);
        // Card 50 becomes the root's second child, after 37. Only the first child is followed at
        // each step, so the chain is 12, 37, 23 and card 50 is not written.
        MidGame.Card(h, null, 50, true, 6, new(1f, 1f), 2, on: root);

        t.SaveCards();

        var records = SaveGame.GetData(6).Split('$');
        Assert.Equal(new[] { 12, 37, 23 }, records.Select(r => int.Parse(r.Split(',')[4])));
    }

    [Fact]
    public void A_card_in_flight_is_written_where_it_has_got_to()
    {
        var h = new GameHarness();
        var card = MidGame.Card(h, h.Table.list4, 19, true, 4, new(-3.09f, 2.81f), 1);
        card.GetComponent<QuanBai>()!.targetPosition = new Vector2(5f, -2f);
        // The card's position differs from its target (5, -2), so the record shows which of the
        // two is saved.
        card.Transform.Position = new Vector3(1.25f, 0.5f, 0f);

        h.Table.SaveCards();

        Assert.StartsWith("1.25,0.5,", SaveGame.GetData(4));
    }

    [Fact]
    public void The_whole_saved_game_reaches_the_disk_in_one_flush()
    {
        var store = PreferenceStore.Open(_folder);
        var h = MidGame.Lay(store);
        // Counted after Lay, so flushes made while the game starts are left out; the thirteen
        // piles and the scoreboard together may then add just one.
        int before = store.FlushCount;

        h.Table.SaveCards();

        Assert.Equal(before + 1, store.FlushCount);
        var disk = PreferenceStore.Open(_folder);
        for (int n = 1; n <= 13; n++) Assert.Equal(store.GetString("KEY_DATA" + n), disk.GetString("KEY_DATA" + n));
        Assert.Equal(store.GetString("KEY_INFO"), disk.GetString("KEY_INFO"));
        // Without this check the comparisons above would also pass on two empty stores.
        Assert.NotEqual("", disk.GetString("KEY_DATA2"));

        // Writes outside a save still reach the disk one by one.
        SaveGame.SaveSound("True");
        Assert.Equal(before + 2, store.FlushCount);
    }

    [Fact]
    public void A_table_saved_and_restored_is_the_same_table_card_by_card()
    {
        var h = MidGame.Lay();
        var laid = Snapshot(h.Table);
        var anchors = AnchorsOpen(h.Table);
        h.Table.SaveCards();
        var written = Read();

        h.Table.LoadGame();

        AssertSame(laid, Snapshot(h.Table));
        Assert.Equal(anchors, AnchorsOpen(h.Table));
        // Counting inactive cards too shows that no card of the old table is left over beside the
        // restored ones.
        Assert.Equal(laid.Count, h.Scene.FindAll<QuanBai>(includeInactive: true).Count);

        h.Table.SaveCards();
        Assert.Equal(written, Read());
    }

    [Fact]
    public void Restoring_twice_in_a_row_gives_the_same_table()
    {
        var h = MidGame.Lay();
        h.Table.SaveCards();
        h.Table.LoadGame();
        var first = Snapshot(h.Table);
        // A copy of the list, so the check below keeps hold of the first load's objects whatever
        // the second load does to list2.
        var firstCards = h.Table.list2.ToList();

        h.Table.LoadGame();

        AssertSame(first, Snapshot(h.Table));
        Assert.All(firstCards, o => Assert.True(o.IsDestroyed));
        Assert.Equal(first.Count, h.Scene.FindAll<QuanBai>(includeInactive: true).Count);
    }
}
