/*
 * Checks the card flights and the closing flip frame by frame. A flight starts with a Move method
 * or by setting a target and a flag on the card; the harness then steps the scene, and the flag
 * drops when the card arrives. On landing, the finishing work sets the drawing order and may start
 * the next thing, such as a turn, an animation or the win test. Expected numbers come from the
 * speed and the frame length of a sixtieth of a second. Some results are read from static fields
 * of GameManager and MyStatic, not from the card.
 */
using System.Numerics;
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.CardChecks;

public class MotionTests
{
    // 2.55 units away on a slant: no speed of the game covers it in a whole number of frames.
    private static readonly Vector2 From = new(-2f, -1f);
    /// <summary>
    /// The shift is 0.51 times (3, 4), so its length is 0.51 * 5 = 2.55 and its direction is
    /// exactly (0.6, 0.8).
    /// </summary>
    private static readonly Vector2 To = From + new Vector2(1.53f, 2.04f);
    private const float Distance = 2.55f;

    /// <summary>
    /// OrderInFlight is the drawing order right after the start, and OrderAfter the one after
    /// landing. Sound tells whether the start plays the flip sound.
    /// </summary>
    public sealed record Flight(string Name, float Speed, bool Sound, int OrderInFlight, int OrderAfter, Action<QuanBai> Start);

    /// <summary>
    /// A landing order of 5 comes from the oldLayerSort set in the test; 12, 7 and 4 are passed to
    /// the Move method, and the hint keeps the 30 it had. The last two flights have no Move method
    /// here: they begin when their flag is set with a target in place.
    /// </summary>
    public static TheoryData<Flight> Flights => new()
    {
        new Flight("deal", 50f, true, 53, 5, c => c.MoveStart(To)),
        new Flight("stock to waste", 18f, true, 12, 12, c => c.MoveXepBai(To, 12)),
        new Flight("waste to stock", 6f, true, 9, 5, c => c.MoveBackBai(To, 9)),
        new Flight("auto-complete", 22f, true, 63, 7, c => c.MoveAutoCompolete(To, 7)),
        new Flight("double tap", 18f, true, 53, 4, c => c.MoveDoubleClick(To, 4)),
        new Flight("back after a refused drop", 50f, false, 30, 5, c =>
        {
            c.Renderer.SortingOrder = 30;
            c.targetPosition = To;
            c.isBackPos = true;
        }),
        new Flight("hint", 6f, false, 30, 30, c =>
        {
            c.Renderer.SortingOrder = 30;
            c.targetPosition = To;
            c.isHint = true;
        }),
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_goes_straight_at_its_own_speed_and_ends_with_its_finishing_work(Flight f)
    {
        var h = new GameHarness();
        // Id 11 is used because auto-complete treats 12 as a king and leaves it on another layer,
        // which would break the layer check at the end.
        var card = TableKit.NewCard(h, 11, From);
        card.oldLayerSort = 5;
        // The depth of 0.5 is there to be lost: a flight must bring the card to z 0 in its first
        // frame.
        card.Transform.Position = new Vector3(From, 0.5f);

        f.Start(card);
        Assert.Equal(f.OrderInFlight, card.Renderer.SortingOrder);
        Assert.Equal(f.Sound ? 1 : 0, card.listSound[0]!.PlayCount);

        h.Step();
        float step = f.Speed * GameHarness.Frame;
        // For the deal one step is 50 / 60 = 0.833, which takes the card from (-2, -1) to (-1.5,
        // -0.333).
        var expected = From + Vector2.Normalize(To - From) * step;
        Assert.Equal(expected.X, card.Transform.Position.X, 4);
        Assert.Equal(expected.Y, card.Transform.Position.Y, 4);
        Assert.Equal(0f, card.Transform.Position.Z);

        // Counting starts at 1 because the first frame was already stepped above.
        int frames = 1;
        while (Moving(card))
        {
            h.Step();
            frames++;
            Assert.True(frames < 200, f.Name + " never arrived");
        }
        // The last, partial step still takes a whole frame. At speed 18 a step is 0.3, so 2.55
        // needs 8.5 steps and lands in the 9th frame; at speed 6 it takes 26.
        Assert.Equal((int)MathF.Ceiling(Distance / step), frames);
        // The comparison is exact, so the last step must put the card on the target and not past
        // it.
        Assert.Equal(To, TableKit.Xy(card.Owner));
        Assert.Equal((To.X, To.Y), (card.oldX, card.oldY));
        Assert.Equal(f.OrderAfter, card.Renderer.SortingOrder);
        Assert.Equal("default", card.Renderer.SortingLayer);
    }

    private static bool Moving(QuanBai c) => c.IsFlying;

    [Fact]
    public void The_finishing_work_of_each_flight_starts_what_comes_next()
    {
        // Three of the cards already stand on their target and land in the first step, while the
        // one for the waste has a real way to go. That separates what happens at once from what
        // waits for an arrival.
        var h = new GameHarness();
        var toWaste = TableKit.NewCard(h, 3, From);
        var toStock = TableKit.NewCard(h, 4, To);
        var hint = TableKit.NewCard(h, 5, To);
        var deal = TableKit.NewCard(h, 6, To);
        toStock.Transform.EulerAngles = Vector3.Zero;
        toStock.isShow = true;
        // Cleared first, so that finding it set after the step shows that this step or one of the
        // starts did it.
        GameManager.isEndMoveQuanBai = false;

        toWaste.MoveXepBai(To, 2);
        toStock.MoveBackBai(To, 2);
        hint.targetPosition = To;
        hint.isHint = true;
        deal.MoveStart(To);
        h.Step();

        // Landing on the stock turns the card in the same frame, by 15 rad/s for one frame.
        Assert.True(toStock.isRotatate);
        Assert.Equal(14.32f, toStock.Transform.EulerAngles.Y, 1);
        Assert.Equal("QuanBaiAnim", hint.Owner.GetComponent<Animator>()!.CurrentState);
        Assert.True(GameManager.isEndMoveQuanBai);

        h.RunUntil(() => !toWaste.isMove);
        // Landing on the waste starts the turn face up with the next frame.
        Assert.True(toWaste.isRotation);
        Assert.Equal(180f, toWaste.Transform.EulerAngles.Y, 3);
        h.Step();
        // A turn of 5.73 degrees in one frame is 0.1 radians, or 6 radians a second, slower than
        // the closing flip's 15.
        Assert.Equal(185.73f, toWaste.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_deal_flight_of_three_units_takes_six_hundredths_of_a_second()
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 0, Vector2.Zero);
        card.MoveStart(new Vector2(3f, 0f));
        double start = h.Scene.Clock.TimeExact;
        h.RunUntil(() => !card.isStart);
        // 3 / 50 = 0.06 s, served by the first frame at or after it.
        Assert.Equal(4 * GameHarness.Frame, h.Scene.Clock.TimeExact - start, 4);
    }

    [Fact]
    public void A_flight_to_where_the_card_stands_ends_in_its_first_frame()
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 0, To);
        card.oldLayerSort = 8;
        // With no distance to cover there is no direction to normalise, yet the flight must still
        // end and do its finishing work.
        card.MoveStart(To);
        h.Step();
        Assert.False(card.isStart);
        Assert.Equal(8, card.Renderer.SortingOrder);
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(12, false)]
    public void A_double_tap_flight_asks_for_the_win_test_when_it_lands(int onEachFoundation, bool won)
    {
        var h = new GameHarness();
        foreach (var f in Enumerable.Range(1, 4))
        {
            var list = h.Table.GetArraylistDich(f);
            // Bare objects stand in the lists, so the result can only come from how many there
            // are: 4 * 13 wins and 4 * 12 does not.
            for (int k = 0; k < onEachFoundation; k++) list.Add(h.Scene.CreateEmpty("placeholder"));
        }
        var card = TableKit.NewCard(h, 12, From);
        card.MoveDoubleClick(To, 13);
        h.RunUntil(() => !card.isDoubleClick);
        Assert.Equal(won, MyStatic.isGameover);
        Assert.Equal(13, card.oldLayerSort);
    }

    /// <summary>
    /// The card with id 12 stays on its flight order of 63 and changes layer, while id 11 drops to
    /// the order it was given. Both must remember 7 as their own order.
    /// </summary>
    [Theory]
    [InlineData(12, "day", 63)]
    [InlineData(11, "default", 7)]
    public void Auto_complete_parks_kings_on_their_own_layer(int id, string layer, int order)
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, id, From);
        card.MoveAutoCompolete(To, 7);
        h.RunUntil(() => !card.isAutoCompolete);
        Assert.Equal(layer, card.Renderer.SortingLayer);
        Assert.Equal(order, card.Renderer.SortingOrder);
        Assert.Equal(7, card.oldLayerSort);
    }

    [Fact]
    public void A_run_flying_back_takes_its_orders_back_one_by_one()
    {
        var h = new GameHarness();
        var cards = Enumerable.Range(0, 3).Select(k => TableKit.NewCard(h, k, From + new Vector2(0f, -0.4f * k))).ToList();
        cards[1].Transform.SetParent(cards[0].Transform);
        cards[2].Transform.SetParent(cards[1].Transform);
        // Every card gets the same wrong order, so that the 6, 7, 8 at the end can only come from
        // the landing. Only the first card flies; the others follow as its children.
        foreach (var c in cards) c.Renderer.SortingOrder = 53;
        cards[0].oldLayerSort = 6;
        cards[0].targetPosition = To;
        cards[0].isBackPos = true;
        h.RunUntil(() => !cards[0].isBackPos);
        Assert.Equal(new[] { 6, 7, 8 }, cards.Select(c => c.Renderer.SortingOrder));
        // The run went along.
        TableKit.Near(To - new Vector2(0f, 0.8f), TableKit.Xy(cards[2].Owner));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_run_detaches_the_card_from_the_one_it_lay_on(bool autoComplete)
    {
        var h = new GameHarness();
        var under = TableKit.NewCard(h, 20, From);
        var top = TableKit.NewCard(h, 7, From + new Vector2(0f, -0.4f));
        top.Transform.SetParent(under.Transform);
        if (autoComplete) top.MoveAutoCompolete(To, 4);
        else top.MoveDoubleClick(To, 4);
        Assert.Null(top.Transform.Parent);
        Assert.Equal(0, under.Transform.ChildCount);
        // No frame has passed yet, so this shows that detaching alone leaves the card where it was
        // in the world.
        Assert.Equal(From + new Vector2(0f, -0.4f), TableKit.Xy(top.Owner));
        Assert.Equal(autoComplete ? 63 : 53, top.Renderer.SortingOrder);
        // Each kind of flight keeps its landing order in a field of its own until it arrives.
        Assert.Equal(4, autoComplete ? top.layerAutoCompolete : top.layerDoubleClick);
    }

    public static TheoryData<bool, float, int> Sounds => new()
    {
        // Sound off, seconds between two flights, flip sounds heard.
        { false, 0.05f, 1 },
        { false, 0.2f, 2 },
        { true, 0.2f, 0 },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void The_flip_sound_is_not_restarted_while_playing_and_silent_when_muted(bool mute, float gap, int plays)
    {
        var h = new GameHarness();
        MyStatic.isMute = mute;
        var card = TableKit.NewCard(h, 0, From);
        card.MoveXepBai(To, 2);
        h.Run(gap);
        // After 0.05 seconds the first sound is still playing and this start adds none; after 0.2
        // seconds it has ended and is played again.
        card.MoveXepBai(From, 2);
        Assert.Equal(plays, card.listSound[0]!.PlayCount);
        card.PlaySoundMove();
        Assert.Equal(mute ? 0 : 1, card.listSound[1]!.PlayCount);
    }

    [Fact]
    public void The_closing_flip_swaps_to_the_back_halfway_and_ends_face_down()
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 30, From);
        card.Transform.EulerAngles = Vector3.Zero;
        card.isShow = true;
        card.Renderer.Sprite = card.listSpr[0];
        card.Owner.AddComponent<BoxCollider>().IsTrigger = true;
        // The collider and the body are added so that their removal at the end of the flip can be
        // seen.
        QuanBai.AddBody(card.Owner);

        card.SetRotate();
        int frames = 0, swappedAt = -1;
        while (card.isRotatate)
        {
            h.Step();
            frames++;
            // Keeps only the first frame in which the card no longer counts as shown.
            if (swappedAt < 0 && !card.isShow) swappedAt = frames;
        }
        // 15 radians a second is about 14.3 degrees a frame: past 90 in the 7th, past 170 in the 12th.
        Assert.Equal((7, 12), (swappedAt, frames));
        // Twelve frames make 171.9 degrees, so the end of the flip must set the angle to 180
        // itself.
        TableKit.Near(new Vector3(0f, 180f, 0f), card.Transform.EulerAngles);
        Assert.Same(card.listSpr[1], card.Renderer.Sprite);
        Assert.Null(card.Owner.GetComponent<BoxCollider>());
        Assert.Null(card.Owner.GetComponent<Body>());
        Assert.False(card.isThay);
    }

    [Fact]
    public void One_long_frame_swaps_and_ends_the_closing_flip_at_once()
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 30, From);
        card.Transform.EulerAngles = Vector3.Zero;
        card.isShow = true;
        card.SetRotate();
        // 0.2 seconds at 15 radians a second is 3 radians, or 171.9 degrees. That passes both the
        // swap at 90 and the end at 170, so one frame has to do the work of both.
        h.Scene.Step(0.2f);
        Assert.False(card.isRotatate);
        Assert.False(card.isShow);
        Assert.Equal(180f, card.Transform.EulerAngles.Y, 3);
    }

}
