/*
 * Checks that AddComponent sets the component's owner and makes it findable on that object, and
 * that attaching it to a second object throws and adds nothing there.
 */
using Engine;

namespace Engine.Tests;

public sealed class ComponentAttachTests
{
    [Fact]
    public void A_new_component_attaches_once_and_refuses_a_second_owner()
    {
        var scene = new Scene();
        var a = scene.CreateEmpty("A");
        var b = scene.CreateEmpty("B");
        var r = a.AddComponent<SpriteRenderer>();
        Assert.Same(a, r.Owner);
        Assert.Same(r, a.GetComponent<SpriteRenderer>());
        Assert.Throws<InvalidOperationException>(() => b.AttachComponent(r));
        Assert.Null(b.GetComponent<SpriteRenderer>());
    }
}
