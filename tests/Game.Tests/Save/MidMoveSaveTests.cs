using System.Numerics;
using Engine;
using static Game.Tests.Save.SavedTable;

namespace Game.Tests.Save;

/// <summary>
/// The exit dialog saves at once, whatever is moving. A card caught on its way to the waste
/// or a foundation, or still turning up in the tableau, must come back where and as it was
/// going, or the restored game is stuck.
/// </summary>
public sealed class MidMoveSaveTests
{
    [Fact]
    public void A_game_saved_while_a_card_flies_to_the_waste_restores_it_face_up_and_touchable_on_the_waste()
    {
        var h = new GameHarness(seed: 4);
        h.RunUntil(() => !MyStatic.isLoad, 10f);
        h.Table.NewGame();
        h.RunUntil(() => !GameManager.isChiaBai && h.Table.listUp.Count == 24, 10f);
        h.Run(1f);
        h.TapAt(GameScene.StockPosition);
        var flying = h.Table.listMo[^1].GetComponent<QuanBai>()!;
        Assert.False(flying.isShow);

        h.Table.SaveCards();
        h.Table.LoadGame();
        h.Step();

        var top = h.Table.listMo[^1];
        var card = top.GetComponent<QuanBai>()!;
        Assert.Equal(flying.id, card.id);
        Assert.True(card.isShow);
        Assert.NotNull(top.GetComponent<BoxCollider>());
        Assert.Equal(new Vector3(h.Table.WastePosition, 0f), top.Transform.Position);
        Assert.Equal("card_" + card.id, top.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void A_tableau_card_saved_before_it_turned_up_turns_up_after_the_restore()
    {
        var h = new GameHarness();
        h.RunUntil(() => !MyStatic.isLoad, 10f);
        Restore(h, new[]
        {
            Pile(Record(-7.11f, 2.81f, false, 12, 3, 1)),
            "", "", "", "", "", "", "", "", "", "",
            Pile(Record(7.06f, 0.9f, false, 0, 1, 14)),
            "",
        });
        var exposed = h.Table.list1[0];
        Assert.False(exposed.GetComponent<QuanBai>()!.isShow);

        h.Run(1f);

        Assert.True(exposed.GetComponent<QuanBai>()!.isShow);
        Assert.NotNull(exposed.GetComponent<BoxCollider>());
    }
}
