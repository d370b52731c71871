using System.Numerics;
using Engine;

namespace Game.Tests.Save;

/// <summary>
/// Each pile has one code on the table and one number in the saved game, and the stock's two
/// differ: a card filed in a pile is written into the saved pile string of that number, carrying
/// the table code, and read back into the same pile.
/// </summary>
public sealed class PileCodeTests
{
    public static TheoryData<int, string, int> Piles() => new()
    {
        { 1, "list1", 1 }, { 4, "list4", 4 }, { 7, "list7", 7 },
        { 8, "listDuocXep1", 8 }, { 11, "listDuocXep4", 11 },
        { 13, "listMo", 13 },
        { 14, "listUp", 12 },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void A_card_of_a_pile_is_saved_under_the_pile_s_saved_number_with_its_table_code_and_read_back_there(int code, string field, int saved)
    {
        var h = new GameHarness();
        var t = h.Table;
        var list = (List<SceneObject>)typeof(GameManager).GetField(field)!.GetValue(t)!;
        Assert.Same(list, t.ListForCode(code));
        Assert.Equal(saved, PileCode.ToSaved(code));
        Assert.Equal(code, PileCode.FromSaved(saved));
        Assert.Equal(code is >= 1 and <= 7, PileCode.IsTableau(code));
        Assert.Equal(code is >= 8 and <= 11, PileCode.IsFoundation(code));

        t.ClearTable();
        MidGame.Card(h, list, 5, code != PileCode.Stock, code, new Vector2(0f, 0f), 1);
        var piles = t.BuildSavedPiles();
        Assert.Equal(PileCode.SavedLast + 1, piles.Length);
        for (int n = 1; n <= PileCode.SavedLast; n++) Assert.Equal(n == saved, piles[n].Length > 0);
        Assert.Equal(code.ToString(System.Globalization.CultureInfo.InvariantCulture), piles[saved].Split(',')[7]);

        t.ClearTable();
        Assert.True(t.RestoreTableFrom(piles));
        var back = Assert.Single(list).GetComponent<QuanBai>()!;
        Assert.Equal((5, code), (back.id, back.pos));
    }

    [Fact]
    public void A_code_that_names_no_pile_has_no_list_and_no_saved_number()
    {
        var h = new GameHarness();
        foreach (int code in new[] { 0, PileCode.None, 15 })
        {
            Assert.Null(h.Table.ListForCode(code));
            Assert.False(PileCode.IsTableau(code) || PileCode.IsFoundation(code));
            Assert.Throws<ArgumentOutOfRangeException>(() => PileCode.ToSaved(code));
        }
        // Every other code of the walk names a list, each its own.
        var lists = Enumerable.Range(PileCode.First, PileCode.Last - PileCode.First + 1).Where(c => c != PileCode.None).Select(c => h.Table.ListForCode(c)).ToList();
        Assert.Equal(13, lists.Distinct().Count(l => l != null));
    }
}
