/*
 * Covers the two stages of a won game. CheckGameOver raises the static flag MyStatic.isGameover
 * when all four foundations hold thirteen cards, and it is tested directly, after a double tap and
 * during auto-complete. GameEnd then flies the 52 cards along four paths, counts them in
 * GameManager.CountCards and holds GameManager.isLock until the last one arrives. The ending tests
 * call GameEnd themselves on a full table.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Rules;

public class WinTests
{
    /// <summary>
    /// The numbers count cards from the ace up, so 12 leaves out only the king.
    /// </summary>
    private static string Foundations(int hearts, int diamonds, int clubs, int spades) =>
        $"f1={TableFixture.Suit('H', hearts)}; f2={TableFixture.Suit('D', diamonds)}; f3={TableFixture.Suit('C', clubs)}; f4={TableFixture.Suit('S', spades)}";

    /// <summary>
    /// The short foundation is tried last, first and in the middle, so a check that skipped any of
    /// those places would fail.
    /// </summary>
    [Theory]
    [InlineData(13, 13, 13, 13, true)]
    [InlineData(13, 13, 13, 12, false)]
    [InlineData(12, 13, 13, 13, false)]
    [InlineData(13, 0, 13, 13, false)]
    public void Four_full_foundations_win(int h, int d, int c, int s, bool won)
    {
        var t = TableFixture.Started(Foundations(h, d, c, s));
        t.Table.CheckGameOver();
        Assert.Equal(won, MyStatic.isGameover);
    }

    [Fact]
    public void The_test_never_clears_a_win()
    {
        var t = TableFixture.Started(Foundations(13, 13, 13, 12));
        // The flag is raised by hand on a table that is one card short. CheckGameOver only ever
        // raises it, so it cannot be used to take a win back.
        MyStatic.isGameover = true;
        t.Table.CheckGameOver();
        Assert.True(MyStatic.isGameover);
    }

    [Fact]
    public void A_double_tap_wins_as_the_card_sets_off()
    {
        var t = TableFixture.Started(Foundations(13, 13, 13, 12) + "; t1=KS");
        t.Table.SetDoubleClick(t.Obj("KS"));
        // The king is still in flight here; the win counts because it joined the foundation's list
        // at once.
        Assert.True(t.Card("KS").isDoubleClick);
        Assert.True(MyStatic.isGameover);
    }

    [Fact]
    public void Auto_complete_wins_with_the_step_that_sends_the_last_card()
    {
        var t = TableFixture.Started(Foundations(13, 13, 13, 11) + "; t1=KS; t2=QS");
        double start = t.Harness.Scene.Clock.TimeExact;
        t.Table.SetAutoCompolete();
        // Spades stand at the jack, so the queen must go before the king. With her the foundations
        // hold 51 cards, one short of a win.
        t.Harness.RunUntil(() => t.List("t2").Count == 0, 1f);
        Assert.False(MyStatic.isGameover);

        t.Harness.RunUntil(() => MyStatic.isGameover, 2f);
        // Pile 1's king fits only after the queen; it is looked at again at step 8.
        Assert.InRange(t.Harness.Scene.Clock.TimeExact - start, 1.2 - 1e-6, 1.2 + GameHarness.Frame + 1e-6);
        // The last card is still marked as moving while the table's own auto-complete flag is
        // already off.
        Assert.True(t.Card("KS").isAutoCompolete);
        Assert.False(GameManager.isAutoCompolete);
    }

    private static TableFixture FullTable() => TableFixture.Started(Foundations(13, 13, 13, 13));

    [Fact]
    public void Cards_arrive_top_first_one_fifth_of_a_second_apart_then_the_advert_is_asked_for_once()
    {
        var t = FullTable();
        var gm = t.Table;
        var paths = new[] { gm.path1, gm.path2, gm.path3, gm.path4 };
        var arrived = new Dictionary<SceneObject, double>();
        int adsBeforeLast = 0;
        double start = t.Harness.Scene.Clock.TimeExact;

        gm.GameEnd();
        Assert.True(GameManager.isLock);
        t.Harness.RunUntil(() =>
        {
            for (int f = 1; f <= 4; f++)
            {
                foreach (var c in t.List("f" + f))
                {
                    // Only the first sighting is kept, so the time is that of arrival, to within a
                    // frame.
                    if (!arrived.ContainsKey(c) && c.GetComponent<QuanBai>()!.isMovePath) arrived[c] = t.Harness.Scene.Clock.TimeExact - start;
                }
            }
            if (arrived.Count < 52)
            {
                // Added up on every frame before the last arrival, so a single early request
                // leaves the sum above zero.
                adsBeforeLast += t.Harness.Host.Count("showFullAdsNormal");
                Assert.True(GameManager.isLock);
            }
            return arrived.Count == 52;
        }, 6f);

        // The four foundations keep the same timetable: each king is due at 1.5 s and each ace at
        // 1.5 + 0.2 * 12 = 3.9 s.
        for (int f = 1; f <= 4; f++)
        {
            var list = t.List("f" + f);
            Assert.Equal(13, list.Count);
            var end = paths[f - 1][^1].Position;
            for (int i = 0; i < 13; i++)
            {
                // The ace, at the bottom, flies longest: 1.5 s for the king plus 0.2 s per card.
                double due = 1.5 + 0.2 * (12 - i);
                Assert.InRange(arrived[list[i]], due - 1e-4, due + GameHarness.Frame + 1e-4);
                Assert.Equal(new Vector2(end.X, end.Y), GameHarness.Pos(list[i]));
            }
        }
        Assert.Equal(0, adsBeforeLast);
        Assert.Equal(52, GameManager.CountCards);
        Assert.Equal(1, t.Harness.Host.Count("showFullAdsNormal"));
        Assert.False(GameManager.isLock);

        // Running on shows that the request is not repeated.
        t.Harness.Run(1f);
        Assert.Equal(1, t.Harness.Host.Count("showFullAdsNormal"));
    }

    [Fact]
    public void A_flying_card_leaves_anything_hanging_on_it_where_it_is()
    {
        var t = FullTable();
        var hanger = t.Harness.Scene.CreateEmpty("hanger", t.Obj("KH"));
        hanger.Transform.Position = new Vector3(1f, 1f, 0f);

        t.Table.GameEnd();
        t.Harness.Run(0.5f);

        // The hanger must be detached before the king sets off, or it would be carried along.
        Assert.Null(hanger.Transform.Parent);
        Assert.Equal(new Vector3(1f, 1f, 0f), hanger.Transform.Position);
        // Proves the king has really moved; otherwise the checks above would pass on a card at
        // rest.
        Assert.NotEqual(GameHarness.Pos(t.Anchor("f1")), GameHarness.Pos(t.Obj("KH")));
    }

    [Fact]
    public void An_ending_cut_short_asks_for_no_advert_and_stays_locked()
    {
        var t = FullTable();
        t.Table.GameEnd();
        t.Harness.Run(2f);
        // By 2 s three cards per foundation have landed, due at 1.5, 1.7 and 1.9 s. The loop walks
        // a copy, so destroying cards cannot disturb it.
        foreach (var c in t.List("f4").ToArray()) t.Harness.Scene.Destroy(c);
        t.Harness.Run(3f);
        // The other three foundations bring in all 39 cards and the destroyed one only its first
        // 3, making 42. The count never reaches 52, which is what releases the lock and asks for
        // the advert.
        Assert.Equal(42, GameManager.CountCards);
        Assert.Equal(0, t.Harness.Host.Count("showFullAdsNormal"));
        Assert.True(GameManager.isLock);
    }
}
