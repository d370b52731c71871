using System.Numerics;
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.CardChecks;

public class OpeningFlipTests
{
    private static readonly Vector2 From = new(-2f, -1f);

    [Fact]
    public void The_opening_flip_turns_the_card_face_up_and_makes_it_takeable()
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 30, From);
        card.SetRotation();
        int frames = 0, swappedAt = -1;
        while (card.isRotation)
        {
            h.Step();
            frames++;
            if (swappedAt < 0 && card.isShow) swappedAt = frames;
        }
        // 6 radians a second from 180 degrees: 270 after about 0.26 s, 350 after about 0.49 s.
        Assert.Equal((16, 30), (swappedAt, frames));
        TableKit.Near(Vector3.Zero, card.Transform.EulerAngles);
        Assert.Same(card.listSpr[0], card.Renderer.Sprite);
        var box = card.Owner.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box!.IsTrigger);
        var body = card.Owner.GetComponent<Body>()!;
        Assert.Equal((0f, true), (body.GravityScale, body.FixedAngle));
    }

    [Theory]
    // At 60 frames a second the first turn stays within 15 degrees.
    [InlineData(GameHarness.Frame, 1)]
    // At 34.4 degrees a frame the turn passes 270 in the 8th frame, steps over the window
    // from 350 to 15 after the 10th (343.8 to 18.2) and ends in the 21st, at 1.9 degrees.
    [InlineData(0.1f, 21)]
    public void An_opening_flip_on_a_face_up_card_ends_at_once_unless_the_frame_is_long(float frame, int expectedFrames)
    {
        var h = new GameHarness();
        var card = TableKit.NewCard(h, 30, From);
        card.Transform.EulerAngles = Vector3.Zero;
        card.SetOpenFace();
        var colliders = new List<BoxCollider?> { card.Owner.GetComponent<BoxCollider>() };
        card.SetRotation();
        int frames = 0;
        while (card.isRotation)
        {
            h.Scene.Step(frame);
            frames++;
            var box = card.Owner.GetComponent<BoxCollider>();
            if (!colliders.Contains(box)) colliders.Add(box);
            Assert.True(frames < 100);
        }
        Assert.Equal(expectedFrames, frames);
        TableKit.Near(Vector3.Zero, card.Transform.EulerAngles);
        Assert.True(card.isShow);
        Assert.False(card.isThay);
        // Turning the face up again keeps the one collider the card has.
        Assert.Single(colliders);
    }
}
