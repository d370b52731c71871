/*
 * Checks that a card parented to a fading root fades with it and is gone at the same time as the
 * root.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Hint;

public sealed class GhostFadeTests
{
    [Fact]
    public void A_ghost_run_fades_out_together_and_leaves_with_its_root()
    {
        var h = new GameHarness();
        var root = h.Scene.Create(h.Table.quanBai, new Vector3(0f, 0f, 0f));
        var child = h.Scene.Create(h.Table.quanBai, new Vector3(0f, -0.4f, 0f));
        child.Transform.SetParent(root.Transform);
        h.Step();

        // The animation is played on the root alone, so the child's matching alpha has to come
        // from its parent's fade.
        root.GetComponent<Animator>()!.Play("QuanBaiAnim");
        h.Run(0.15f);

        float rootAlpha = root.GetComponent<SpriteRenderer>()!.Tint.A;
        float childAlpha = child.GetComponent<SpriteRenderer>()!.Tint.A;
        Assert.InRange(rootAlpha, 0.05f, 0.95f);
        Assert.Equal(rootAlpha, childAlpha, 3);

        h.Run(0.4f);
        Assert.True(root.IsNone());
        Assert.True(child.IsNone());
    }
}
