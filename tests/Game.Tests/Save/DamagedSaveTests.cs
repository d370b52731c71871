/*
 * Checks that a restore that cannot go through leaves the running game alone. DamagedSaveTests
 * spoils one saved pile at a time and compares table, counters, flags and log from before and
 * after LoadGame. It swaps the static Log.Sink for its own list, so the constructor and Dispose
 * have to stay a pair. BusyTableTests asks for a load while a deal or auto-complete is running and
 * expects it to change nothing.
 */
using Engine;
using static Game.Tests.Save.SavedTable;

namespace Game.Tests.Save;

public sealed class DamagedSaveTests : IDisposable
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink from before the
    /// test, ready for Dispose.
    /// </summary>
    private readonly Action<string> _sink = Log.Sink;

    public DamagedSaveTests() => Log.Sink = _log.Add;

    public void Dispose() => Log.Sink = _sink;

    /// <summary>
    /// Fields run x, y, face up, rank, id, suit, drawing order, pile and colour. The id fixes rank
    /// and suit: 30 is 2 * 13 + 4, the fifth card of the third suit.
    /// </summary>
    private const string Down = "-5.8,2.81,False,5,30,nhep,1,2,False";
    private const string King = "-5.8,2.51,True,13,12,co,2,2,True";
    private const string Queen = "-5.8,2.21,True,12,37,nhep,3,2,False";

    /// <summary>Pile number, its damaged string, and which record of the pile is at fault.</summary>
    public static TheoryData<int, string, int> Damaged => new()
    {
        { 2, Pile(Down, Run(King, "-5.8,2.21,True,12,37,nhep,3,2")), 3 },
        { 2, Pile(Down, Run(King, Queen, "-5.8,1.91,True,11,23,ro,4,2,True$")), 5 },
        { 2, Pile(Down, Run(King, Queen.Replace("-5.8,", "left,"))), 3 },
        { 2, Pile(Down.Replace("2.81", ""), Run(King, Queen)), 1 },
        { 3, "-4.46,2.81,True,6,52,bich,1,3,False", 1 },
        { 8, "2.59,2.81,True,1,0,co,1,8,True@2.59,2.81,True,2,-1,co,2,8,True", 2 },
        { 1, "@", 1 },
        { Stock, "7.06,0.9,False,4,3,co,1,14,False@@7.06,0.9,False,5,4,co,2,14,False", 2 },
        { Waste, "5.58,0.9,True,10,9,co,1,13,True@5.58,zero point nine,True,11,10,co,2,13,True", 2 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_saved_game_is_refused_whole_and_the_table_stays_as_it_was(int pile, string damaged, int record)
    {
        var h = MidGame.Lay();
        // Saving and loading first makes the baseline a restored table and leaves the other piles
        // in the store as the game wrote them.
        h.Table.SaveCards();
        h.Table.LoadGame();
        var table = Snapshot(h.Table);
        var cards = h.Scene.FindAll<QuanBai>(includeInactive: true);
        var anchors = AnchorsOpen(h.Table);
        var info = GameInfo.Instance!;
        (info.hour, info.minute, info.second, info.score, info.move) = (0, 9, 8, 70, 6);
        // A restore that goes through leaves these four values at true, false, 0 and false, so a
        // half-done one would show.
        GameManager.isStartGame = false;
        GameManager.isShow = true;
        GameManager.CountCards = 7;
        h.Table.isShowAutoComplate = true;
        var menu = h.Scene.Find(SceneNames.PanelMenuPlay)!.GetComponent<Animator>()!;
        int menuPlays = menu.History.Count;
        SaveGame.SaveData(damaged, pile);
        _log.Clear();

        h.Table.LoadGame();

        AssertSame(table, Snapshot(h.Table));
        Assert.Equal(cards, h.Scene.FindAll<QuanBai>(includeInactive: true));
        Assert.Equal(anchors, AnchorsOpen(h.Table));
        Assert.Equal((0, 9, 8, 70, 6), (info.hour, info.minute, info.second, info.score, info.move));
        Assert.Equal((false, true, 7, true),
            (GameManager.isStartGame, GameManager.isShow, GameManager.CountCards, h.Table.isShowAutoComplate));
        Assert.Equal(menuPlays, menu.History.Count);
        Assert.Empty(h.Table.listQbTemp);
        // Records are counted from 1 across both separators: one face-down card, then king, queen
        // and jack with a stray $ after them, puts the fault at record 5.
        var line = Assert.Single(_log);
        Assert.Contains($"pile {pile}, record {record}:", line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void Spaces_around_an_otherwise_empty_pile_and_a_saved_empty_pile_are_not_damage()
    {
        var h = new GameHarness();
        _log.Clear(); // the scene's own start-up lines are not about the restore
        var piles = new string[13];
        piles[0] = "  \t\n";
        piles[1] = Pile(Down, King) + "\n";
        Restore(h, piles);

        Assert.Empty(h.Table.list1);
        Assert.Equal(2, h.Table.list2.Count);
        Assert.Empty(_log);
    }
}

public sealed class BusyTableTests
{
    [Fact]
    public void The_load_button_pressed_as_a_deal_begins_leaves_the_deal_to_finish()
    {
        var h = new GameHarness();
        SavedTable.Write(new[] { "-7.11,2.81,False,9,34,nhep,3,1,False" });
        h.Click(SceneNames.ButtonPlay);
        h.Click(SceneNames.ButtonLoadGame);
        h.Step(6);
        h.Click(SceneNames.ButtonLoadGame);

        h.RunUntil(() => !GameManager.isChiaBai && h.Table.i == 52);
        var t = h.Table;
        // The piles add up to 28 cards, which with 24 in the stock makes 52, so no restored card
        // was mixed in.
        Assert.Equal(Enumerable.Range(1, 7), new[] { t.list1, t.list2, t.list3, t.list4, t.list5, t.list6, t.list7 }.Select(l => l.Count));
        Assert.Equal(24, t.listUp.Count);
        Assert.Equal(52, h.Scene.FindAll<QuanBai>(includeInactive: true).Count);
    }

    [Fact]
    public void A_restore_asked_for_during_auto_complete_is_refused()
    {
        var h = SavedTable.Build("-7.11,2.81,False,9,34,nhep,3,1,False");
        var before = SavedTable.Snapshot(h.Table);
        // The save has card 35 on pile 2, the table card 34 on pile 1, so a restore that went
        // through would change the snapshot.
        SavedTable.Write(new[] { "", "-5.8,2.81,False,9,35,nhep,3,2,False" });
        GameManager.isAutoCompolete = true;

        h.Table.LoadGame();

        SavedTable.AssertSame(before, SavedTable.Snapshot(h.Table));
    }
}
