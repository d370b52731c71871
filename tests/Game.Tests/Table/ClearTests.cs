/*
 * Checks what ResetGame leaves of a game in progress, and how the menu button moves its flags and
 * animation. The clearing tests each take a fresh harness from MidGame, which puts cards,
 * counters, colliders and flags into a state that differs from a cleared table, then reset it and
 * look at one side of the result. GameManager, MyStatic and GameInfo.Instance are reached
 * statically rather than through the table, so a test builds its harness before it reads or sets
 * them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.TableChecks;

public class ClearTests
{
    /// <summary>A table in the middle of a game, laid out by hand: two face-down cards and a
    /// face-up one on pile 3 with a run of four hanging from it, two cards on a foundation,
    /// stock and waste, and two cards of a deal that never finished.</summary>
    private static (GameHarness H, List<SceneObject> All, List<SceneObject> Run) MidGame()
    {
        var h = new GameHarness();
        var t = h.Table;
        var all = new List<SceneObject>();
        int id = 0;
        // Numbers the cards from 0 in the order they are made and records each in the full list;
        // passing null leaves a card out of the table's own lists.
        SceneObject Make(List<SceneObject>? into)
        {
            var o = TableKit.NewCard(h, id++, Vector2.Zero).Owner;
            into?.Add(o);
            all.Add(o);
            return o;
        }
        Make(t.list3);
        Make(t.list3);
        var under = Make(t.list3);
        var run = new List<SceneObject>();
        // Each new card is parented to the one before it, a chain of four below the face-up card.
        // They enter none of the table's lists, so only the transform hierarchy leads to them.
        for (int k = 0; k < 4; k++)
        {
            var o = Make(null);
            o.Transform.SetParent(under.Transform);
            run.Add(o);
            under = o;
        }
        Make(t.listDuocXep2);
        Make(t.listDuocXep2);
        Make(t.listUp);
        Make(t.listMo);
        Make(t.listMo);
        Make(t.listQuanBai);
        Make(t.listQuanBai);
        // An entry here gives the later check for an empty listKey something to clear.
        t.listKey.Add(5);
        (t.count1, t.count3, t.count7) = (1, 3, 7);
        (t.index, t.i, t.pY) = (4, 30, -1f);
        (t.layerMo, t.layerDatlai, t.layer, t.indexAuto) = (7, 4, 25, 3);
        t.isShowAutoComplate = true;
        GameManager.CountCards = 9;
        // Without colliders put on here, the check that the tableau anchors end up bare could pass
        // though nothing was stripped.
        t.pos2.AddComponent<BoxCollider>();
        t.pos5.AddComponent<BoxCollider>();
        // The first card to land on a foundation takes its anchor's collider away.
        t.duocXep2.RemoveComponent<BoxCollider>();
        return (h, all, run);
    }

    [Fact]
    public void Clearing_destroys_every_card_with_the_runs_hanging_from_the_piles()
    {
        var (h, all, run) = MidGame();
        // Guards the setup: were the run listed in the pile, its destruction would not show that
        // clearing follows the hierarchy.
        Assert.DoesNotContain(run[0], h.Table.list3);

        h.Table.ResetGame();

        Assert.All(all, o => Assert.True(o.IsDestroyed));
        Assert.All(run, o => Assert.True(o.IsDestroyed));
        // A code for which ListForCode gives null counts as empty here.
        Assert.All(Enumerable.Range(1, 14), code => Assert.Empty(h.Table.ListForCode(code) ?? new List<SceneObject>()));
        Assert.Empty(h.Table.listQuanBai);
        Assert.Empty(h.Table.listKey);
        // The destroyed flags must be set as soon as ResetGame returns; the scene itself is
        // searched only after a step.
        h.Step();
        Assert.Empty(TableKit.Cards(h));
        Assert.DoesNotContain(h.Scene.Objects, o => o.Tag == HashTag.TAG_BAI);
    }

    [Fact]
    public void Clearing_puts_the_counters_back_and_keeps_the_numbering_of_waste_and_stock()
    {
        var (h, _, _) = MidGame();
        var t = h.Table;
        h.Table.ResetGame();

        Assert.Equal(new int[7], new[] { t.count1, t.count2, t.count3, t.count4, t.count5, t.count6, t.count7 });
        // The index starts again at 1, not 0, while i and the card count go from 30 and 9 to 0.
        Assert.Equal((1, 0, 0), (t.index, t.i, GameManager.CountCards));
        Assert.Equal(t.pos1.Transform.Position.Y, t.pY);
        // These are the very values MidGame set: a reset that zeroed them too would fail here.
        Assert.Equal((7, 4, 25, 3), (t.layerMo, t.layerDatlai, t.layer, t.indexAuto));
        Assert.True(t.isShowAutoComplate);
    }

    [Fact]
    public void Clearing_strips_the_tableau_anchors_and_gives_every_empty_foundation_its_collider()
    {
        var (h, _, _) = MidGame();
        h.Table.ResetGame();
        Assert.All(h.Table.TableauAnchors, a => Assert.Null(a.GetComponent<BoxCollider>()));
        Assert.All(h.Table.FoundationAnchors, a =>
        {
            var box = a.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.IsTrigger);
            Assert.Equal(GameScene.CardSize, box.Size);
        });
        // MidGame took the collider only from duocXep2. A reset that added one to each foundation
        // without looking would leave two on an anchor that still had its own.
        Assert.Single(h.Table.duocXep1.Components.OfType<BoxCollider>());
    }

    [Fact]
    public void Clearing_zeroes_the_scoreboard_and_keeps_one_clock_running()
    {
        var (h, _, _) = MidGame();
        var info = GameInfo.Instance!;
        // The clock is started before the reset, so that a second one left running beside it would
        // show in the time below.
        info.StartGame();
        (info.score, info.move, info.hour, info.minute, info.second) = (40, 12, 1, 2, 3);

        h.Table.ResetGame();
        Assert.Equal("Score : 0", TableKit.Text(h, SceneNames.TextScore));
        Assert.Equal("0", TableKit.Text(h, SceneNames.TextMove));
        Assert.Equal("00 : 00 : 00", TableKit.Text(h, SceneNames.TextTime));

        // Three whole seconds must be counted in 3.5; two clocks would count more, and the half
        // second keeps the reading away from a tick.
        h.Run(3.5f);
        Assert.Equal("00 : 00 : 03", TableKit.Text(h, SceneNames.TextTime));
    }

    [Fact]
    public void The_menu_button_toggles_the_play_menu_and_after_a_win_only_the_flags()
    {
        var h = new GameHarness();
        var anim = h.Scene.Find(SceneNames.PanelMenuPlay)!.GetComponent<Animator>()!;
        var t = h.Table;

        // The menu is up at the start, and its flags say so.
        Assert.True(GameManager.isShow);
        Assert.True(MyStatic.isShowPanelPlay);
        t.ShowPanlMenuPlay();
        Assert.False(GameManager.isShow);
        Assert.False(MyStatic.isShowPanelPlay);
        t.ShowPanlMenuPlay();
        Assert.True(GameManager.isShow);
        Assert.True(MyStatic.isShowPanelPlay);
        t.ShowPanlMenuPlay();
        Assert.False(GameManager.isShow);
        Assert.False(MyStatic.isShowPanelPlay);
        Assert.Equal(new[] { PanelMenuControl.StateOut, PanelMenuControl.StateIn, PanelMenuControl.StateOut }, anim.History);

        // With the game over, the fourth press still turns both flags from false to true, but the
        // animator's history stays at the three states played before.
        MyStatic.isGameover = true;
        t.ShowPanlMenuPlay();
        Assert.True(GameManager.isShow);
        Assert.True(MyStatic.isShowPanelPlay);
        Assert.Equal(3, anim.History.Count);
    }

}
