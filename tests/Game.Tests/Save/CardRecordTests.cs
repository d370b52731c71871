/*
 * Checks the text a card is saved as and how it is read back. SaveData writes nine fields
 * separated by commas, SavedText formats the numbers the same way under every culture tried, and
 * LoadData either fills the card from a record or throws and leaves it as it was. CheckChar tells
 * a group of cards from a single record by its dollar sign. Several tests switch the current
 * culture, so the class remembers the one it started with and puts it back after each test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Save;

public sealed class CardRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this is read before the test can switch
    /// cultures.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// Without this a switched culture could leak into later tests on the same thread.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }

    private static void UseCulture(string name)
    {
        var c = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = c;
        CultureInfo.CurrentUICulture = c;
        // Without the machine's culture data every culture would format like the invariant one
        // and these tests would prove nothing.
        if (name == "de-DE") Assert.Equal("2,5", 2.5f.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// At most seven significant digits are kept, so 1234.5678 becomes 1234.568 and the rounding
    /// noise in 2.5099999 disappears. Values below 0.0001 take an exponent, and negative zero loses
    /// its sign.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 2.81f, "2.81" },
        { -7.11f, "-7.11" },
        { 3f, "3" },
        { 2.5099999f, "2.51" },
        { -0.3f, "-0.3" },
        { 2.21f - 0.3f, "1.91" },
        { 0f, "0" },
        { -0f, "0" },
        { 1234.5678f, "1234.568" },
        { 0.1234567891f, "0.1234568" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { -0.0000123f, "-1.23E-05" },
        { 7.06f, "7.06" },
        { -4.46f, "-4.46" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Positions_are_written_short_and_with_a_point_whatever_the_language(float value, string text)
    {
        // German and French write a decimal comma, which would be taken for a field separator in a
        // record.
        foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
        {
            UseCulture(culture);
            Assert.Equal(text, SavedText.Float(value));
        }
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void A_whole_record_reads_the_same_under_any_language(string culture)
    {
        var h = new GameHarness();
        // Id 44 is 3 * 13 + 5: the fourth suit and, counting from one, rank 6, as the record below
        // shows.
        var card = TableKit.NewCard(h, 44, new Vector2(-1.68f, -0.395f));
        card.isShow = true;
        card.pos = 5;
        card.render!.SortingOrder = 12;
        UseCulture(culture);
        Assert.Equal("-1.68,-0.395,True,6,44,bich,12,5,False", card.SaveData());
        // Some cultures have their own minus sign, so a negative whole number is checked as well.
        Assert.Equal("-12", SavedText.Int(-12));
    }

    [Fact]
    public void SaveData_writes_the_nine_fields_from_the_card_and_its_renderer_and_changes_nothing()
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 19, new Vector2(-7.11f, 2.5099999f));
        card.isShow = true;
        card.pos = 1;
        // Deliberately different from the renderer's order: the 4 in the record shows that the
        // renderer's value is the one saved.
        card.oldLayerSort = 99;
        card.render!.SortingOrder = 4;
        var before = (card.Transform.Position, card.isShow, card.oldLayerSort, card.render.SortingOrder);

        Assert.Equal("-7.11,2.51,True,7,19,ro,4,1,True", card.SaveData());
        Assert.Equal(before, (card.Transform.Position, card.isShow, card.oldLayerSort, card.render.SortingOrder));
    }

    [Fact]
    public void A_card_in_a_run_is_written_where_it_stands_on_the_table()
    {
        var h = new GameHarness();
        var under = TableKit.NewCard(h, 19, new Vector2(-7.11f, 2.51f));
        var over = TableKit.NewCard(h, 44, new Vector2(-7.11f, 2.21f));
        Util.Parent(under.Owner, over.Owner);
        // Moving the lower card carries the upper one, which hangs 0.3 below it: 0.5 - 0.3 = 0.2.
        // Its position relative to its parent, 0 and -0.3, must not be what is written.
        under.Transform.Position = new Vector3(-4.46f, 0.5f, 0f);

        Assert.StartsWith("-4.46,0.2,", over.SaveData());
    }

    /// <summary>
    /// A rank, id, order or code that is not a whole number in int range becomes 1, as with
    /// "seven", "2.5" or 2147483648, one past the largest int. Only "true" in any casing counts as
    /// true, so "yes" and "1" read as false. Spaces around fields are dropped, fields after the
    /// ninth are ignored, and rank and id are not checked against each other.
    /// </summary>
    public static TheoryData<string, string> Records => new()
    {
        // record as stored, then what the card holds after reading it:
        // x, y, face up, rank, id, suit, sorting order, position code, red
        { "-7.11,2.81,False,9,34,nhep,3,1,False", "-7.11|2.81|False|9|34|nhep|3|1|False" },
        { "-7.11,2.51,True,7,19,ro,4,1,True", "-7.11|2.51|True|7|19|ro|4|1|True" },
        { "-7.11,2.51,True,7,19,ro,4,1,True,extra", "-7.11|2.51|True|7|19|ro|4|1|True" },
        { "-7.11,2.51,True,7,19,ro,4,1,True,,,", "-7.11|2.51|True|7|19|ro|4|1|True" },
        { "-7.11,2.51,True,seven,19,ro,4,1,True", "-7.11|2.51|True|1|19|ro|4|1|True" },
        { " 5.58 , 9E-01 , TRUE ,13, 12 ,co, 7 , 13 ,  true ", "5.58|0.9|True|13|12|co|7|13|True" },
        { "1e-5,-0,yes,2.5,0,co,,x,1", "1E-05|0|False|1|0|co|1|1|False" },
        { "3,3,false,2,40,bich,2147483648,14,False", "3|3|False|2|40|bich|1|14|False" },
        { "+2.59,2.81,False,1,0,,1,8,True", "2.59|2.81|False|1|0||1|8|True" },
        { "2.59,2.81,False,1,nought,co,1,8,True", "2.59|2.81|False|1|1|co|1|8|True" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void LoadData_reads_each_field_forgivingly_and_stands_the_card_on_its_saved_spot(string record, string expected)
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 50, new Vector2(4f, -2f));
        // Starts away from the saved spot, so the last assertion proves that loading moves the
        // target along with the card.
        card.targetPosition = new Vector2(9f, 9f);

        card.LoadData(record);

        var p = card.Transform.Position;
        var seen = string.Join("|", SavedText.Float(p.X), SavedText.Float(p.Y), card.isShow, card.thutu, card.id,
            card.nameQuanBai, card.oldLayerSort, card.pos, card.isQuanDo);
        Assert.Equal(expected, seen);
        Assert.Equal(0f, p.Z);
        Assert.Equal(new Vector2(p.X, p.Y), card.targetPosition);
    }

    [Fact]
    public void LoadData_leaves_the_renderer_for_LoadSprite_and_keeps_the_fields_a_record_does_not_hold()
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 50, Vector2.Zero);
        // Differs from the 4 in the record, so a load that touched the renderer would be noticed.
        card.render!.SortingOrder = 17;
        card.lastPos = 6;
        card.layerDoubleClick = 8;

        card.LoadData("-7.11,2.51,True,7,19,ro,4,1,True");

        Assert.Equal(17, card.render.SortingOrder);
        Assert.Equal(4, card.oldLayerSort);
        Assert.Equal((6, 8), (card.lastPos, card.layerDoubleClick));
    }

    /// <summary>
    /// Refused are records with fewer than nine fields, coordinates that are missing, unreadable or
    /// not finite (1e40 is too large for a float), and ids outside 0 to 51. An id that cannot be
    /// read at all is not refused but becomes 1.
    /// </summary>
    [Theory]
    [InlineData("-7.11,2.81,False,9,34,nhep,3,1")]
    [InlineData("")]
    [InlineData("-7.11")]
    [InlineData("left,2.81,False,9,34,nhep,3,1,False")]
    [InlineData("-7.11,,False,9,34,nhep,3,1,False")]
    [InlineData("-7.11,NaN,False,9,34,nhep,3,1,False")]
    [InlineData("-7.11,1e40,False,9,34,nhep,3,1,False")]
    [InlineData("-7.11,2.81,False,9,52,nhep,3,1,False")]
    [InlineData("-7.11,2.81,False,9,-1,nhep,3,1,False")]
    public void A_record_that_would_put_no_card_anywhere_is_refused_and_the_card_is_left_alone(string record)
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 50, new Vector2(4f, -2f));

        Assert.Throws<FormatException>(() => card.LoadData(record));
        // The bad id comes after the coordinates in the record, yet the card has not moved:
        // LoadData must check them all before it changes the card.
        Assert.Equal((50, new Vector3(4f, -2f, 0f)), (card.id, card.Transform.Position));
    }

    /// <summary>
    /// A dollar sign anywhere makes the text a run, even alone or at the very end with nothing
    /// after it.
    /// </summary>
    [Theory]
    [InlineData("a$b", true)]
    [InlineData("$", true)]
    [InlineData("-7.11,2.51,True,7,19,ro,4,1,True$", true)]
    [InlineData("-7.11,2.51,True,7,19,ro,4,1,True", false)]
    [InlineData("", false)]
    [InlineData("@", false)]
    public void CheckChar_tells_a_run_from_a_single_card(string group, bool isRun)
    {
        var h = new GameHarness();
        Assert.Equal(isRun, h.Table.CheckChar(group));
    }
}
