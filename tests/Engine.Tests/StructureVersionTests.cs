/*
 * Checks which changes to a scene move its two counters: Version must rise for each change listed,
 * StructureVersion only for those flagged true. Each case changes a fresh scene holding two
 * objects, a with a sprite renderer and b bare.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class StructureVersionTests
{
    public static TheoryData<string, Action<Scene, SceneObject, SceneObject>, bool> Changes => new()
    {
        { "moving an object", (s, a, b) => a.Transform.Position = new Vector3(3f, 1f, 0f), false },
        { "tinting a sprite", (s, a, b) => a.GetComponent<SpriteRenderer>()!.Tint = Color.Black, false },
        { "adding a collider", (s, a, b) => a.AddComponent<BoxCollider>(), true },
        { "removing a renderer", (s, a, b) => a.RemoveComponent<SpriteRenderer>(), true },
        { "parenting", (s, a, b) => a.Transform.SetParent(b.Transform), true },
        { "hiding", (s, a, b) => a.SetActive(false), true },
        { "destroying", (s, a, b) => s.Destroy(b), true },
        { "making an object", (s, a, b) => s.CreateEmpty("new"), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_changes_to_what_the_scene_is_made_of_move_the_structure_count(string what, Action<Scene, SceneObject, SceneObject> change, bool structural)
    {
        var scene = new Scene();
        var a = scene.CreateEmpty("a");
        a.AddComponent<SpriteRenderer>();
        var b = scene.CreateEmpty("b");
        // Both counters are read after the setup, since building the scene may move them too; only
        // the change itself is measured.
        long structure = scene.StructureVersion, version = scene.Version;

        change(scene, a, b);

        Assert.True(scene.Version > version, what + " must count as a change of the picture");
        // Compares both ways, so a move or tint that raises the structure count fails as well.
        Assert.Equal(structural, scene.StructureVersion > structure);
    }
}
