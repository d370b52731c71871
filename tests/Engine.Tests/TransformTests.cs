/*
 * Checks that world positions, turns and scales follow correctly from an object's parent, and that
 * world values survive a change of parent. Posed builds a root object with a known pose; the
 * parenting tests hang a child below it, change something through Transform and read the world
 * values back. Positions are compared through AssertNear, because they pass through float turns
 * and scalings. The turning tests write radians through Rotate and read degrees through
 * EulerAngles, where Y must lie from 0 up to, but not at, 360.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// The rows go from a plain shift to uneven and mirrored scales, so mixing up the order of
    /// scaling and turning would show. In the first row the child stands at (0.7, -1.3) in the
    /// world, so under the new parent at (2, 3) its local position has to become (-1.3, -4.3).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, float, Vector3> ParentPoses => new()
    {
        // old parent: position, z turn (degrees), scale; new parent: the same
        { Vector3.Zero, 0, Vector3.One, new Vector3(2, 3, 0), 0, Vector3.One },
        { new Vector3(1, -1, 0), 90, Vector3.One, new Vector3(-2, 0.5f, 0), 0, new Vector3(2, 2, 1) },
        { new Vector3(1, 2, 0), 30, new Vector3(2, 0.5f, 1), new Vector3(-3, 1, 0), -45, new Vector3(0.5f, 3, 1) },
        { new Vector3(0, 0, 0), 180, new Vector3(-1, 1, 1), new Vector3(4, 4, 0), 270, new Vector3(1.5f, 1.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void Reparenting_keeps_the_world_position(Vector3 oldPos, float oldTurn, Vector3 oldScale, Vector3 newPos, float newTurn, Vector3 newScale)
    {
        var scene = new Scene();
        var oldParent = Posed(scene, "old", oldPos, oldTurn, oldScale);
        var newParent = Posed(scene, "new", newPos, newTurn, newScale);
        var child = scene.CreateEmpty("child", oldParent);
        child.Transform.LocalPosition = new Vector3(0.7f, -1.3f, 0);
        // Both world values must be read before the change of parent, since they are what the
        // later readings are held against.
        var world = child.Transform.Position;
        var worldTurn = child.Transform.EulerAngles.Z;

        child.Transform.SetParent(newParent.Transform);
        AssertNear(world, child.Transform.Position);
        Assert.Equal(worldTurn, child.Transform.EulerAngles.Z, 2);
        Assert.Same(newParent.Transform, child.Transform.Parent);
        Assert.Equal(0, oldParent.Transform.ChildCount);
        Assert.Same(child.Transform, newParent.Transform.GetChild(0));

        // Moving the new parent carries the child along.
        newParent.Transform.Position += new Vector3(1, 1, 0);
        AssertNear(world + new Vector3(1, 1, 0), child.Transform.Position);

        // A null parent makes the child a root again. It must keep the place it was carried to,
        // not the one it had at first.
        child.Transform.SetParent(null);
        AssertNear(world + new Vector3(1, 1, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_the_world_position_under_a_turned_scaled_parent_reads_back()
    {
        var scene = new Scene();
        var parent = Posed(scene, "p", new Vector3(1, 2, 0), 40, new Vector3(2, 0.5f, 1));
        var child = scene.CreateEmpty("c", parent);
        // The setter has to undo the parent's turn and scale as well as its position. Subtracting
        // the position alone would store (-4, 2, 0), which reads back somewhere else.
        child.Transform.Position = new Vector3(-3, 4, 0);
        AssertNear(new Vector3(-3, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var scene = new Scene();
        var a = scene.CreateEmpty("a");
        var b = scene.CreateEmpty("b", a);
        // Since a is already above b, this would close a loop in the parent chain. The refusal
        // must leave a as the root it was.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Null(a.Transform.Parent);
    }

    [Theory]
    // Turns about the world y axis, in degrees, applied one after the other; the y angle read back.
    [InlineData(new[] { 370f }, 10f)]
    [InlineData(new[] { 180f, 180f }, 0f)]
    [InlineData(new[] { 90f, 90f, 90f, 90f, 90f }, 90f)]
    [InlineData(new[] { 200f, 200f }, 40f)]
    [InlineData(new[] { -30f }, 330f)]
    [InlineData(new[] { 180f }, 180f)]
    [InlineData(new[] { 270f }, 270f)]
    public void The_y_angle_reads_back_within_a_turn(float[] turns, float expected)
    {
        var scene = new Scene();
        var card = scene.CreateEmpty("card");
        foreach (var t in turns) card.Transform.Rotate(Vector3.UnitY, t * MathF.PI / 180f);
        var e = card.Transform.EulerAngles;
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.Equal(expected, e.Y, 2);
        // A half turn about y can also be written as half turns about x and z together, so these
        // two checks pin the reading to the y angle alone.
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
    }

    [Fact]
    public void Many_small_turns_past_a_whole_turn_read_back_within_a_turn()
    {
        var scene = new Scene();
        var card = scene.CreateEmpty("card");
        float step = 7f * MathF.PI / 180f;
        for (int i = 0; i < 60; i++) // 420 degrees
        {
            card.Transform.Rotate(Vector3.UnitY, step);
            var y = card.Transform.EulerAngles.Y;
            Assert.InRange(y, 0f, 359.9999f);
            float want = (7f * (i + 1)) % 360f;
            // Near a whole turn both 0 and just under 360 are the same angle.
            float diff = MathF.Abs(y - want);
            // The 52nd step reaches 364 degrees, so want is 4, and a reading of 4.02 gives a
            // difference of 0.02, which passes.
            Assert.True(MathF.Min(diff, 360f - diff) < 0.05f, $"after {7 * (i + 1)} degrees read {y}");
        }
    }

    [Fact]
    public void Euler_angles_written_are_read_back()
    {
        var scene = new Scene();
        var card = scene.CreateEmpty("card");
        card.Transform.EulerAngles = new Vector3(0, 180, 0);
        Assert.Equal(180f, card.Transform.EulerAngles.Y, 2);
        // With three angles set at once, reading must take the turn apart in the same order as
        // writing put it together, and 300 must not come back as -60.
        card.Transform.EulerAngles = new Vector3(20, 300, 45);
        var e = card.Transform.EulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(300f, e.Y, 2);
        Assert.Equal(45f, e.Z, 2);
    }

    private static SceneObject Posed(Scene scene, string name, Vector3 pos, float turnZ, Vector3 scale)
    {
        var o = scene.CreateEmpty(name);
        o.Transform.Position = pos;
        o.Transform.EulerAngles = new Vector3(0, 0, turnZ);
        o.Transform.LocalScale = scale;
        return o;
    }

    private static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");
    }
}
