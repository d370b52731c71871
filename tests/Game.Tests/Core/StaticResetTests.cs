using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Autoplay;
using Core.Model;
using Engine;

namespace Game.Tests.CoreChecks;

public class StaticResetTests
{
    [Fact]
    public void Building_a_scene_again_puts_every_static_field_of_the_game_back()
    {
        var first = new Driver(5);
        var before = Statics();

        // Play a while through every part of the screen that keeps state of its own.
        first.StartFirstGame();
        new Bot(first, 5).PlayGame(maxActions: 30);
        first.WaitIdle();
        first.Click(SceneNames.ButtonHint);
        first.Step(30);
        first.Click(SceneNames.ButtonSettings);
        first.Step(30);
        first.Click(SceneNames.ButtonBgPink);
        first.Click(SceneNames.ToggleSound);
        first.Click(SceneNames.ButtonSettingClose);
        first.Step(30);
        first.Key(Key.Escape);
        first.Step(30);
        Assert.NotEqual(before, Statics());

        // The first scene's background search may still be running: its answer would land in the
        // main-thread queue after the second scene was built. The game has one scene, so this
        // only matters here.
        var solver = SolverWatch.Instance!.Service;
        Assert.True(SpinWait.SpinUntil(() => !solver.Running, TimeSpan.FromSeconds(60)));
        bool leftOverRan = false;
        Action leftOver = () => leftOverRan = true;
        MainThreadManager.ExecuteOnMainThread.Enqueue(leftOver);

        new Driver(5);
        var after = Statics();
        Assert.DoesNotContain(leftOver, MainThreadManager.ExecuteOnMainThread);
        Assert.False(leftOverRan, "an action queued for the old scene ran in the new one");

        var differ = before.Keys.Where(k => before[k] != after[k]).Select(k => $"{k}: {before[k]} then {after[k]}").ToList();
        Assert.True(differ.Count == 0, "Not put back by a new scene:\n" + string.Join("\n", differ));
        Assert.Contains("GameManager.isChiaBai", before.Keys);
        Assert.Contains("Singleton<GameManager>.<Instance>k__BackingField", before.Keys);
        // The store the game writes to when no scene runs: it must come to the next scene empty.
        Assert.Equal("PreferenceStore with []", before["GamePreferences.Detached"]);
    }

    /// <summary>Every static field of the game's assembly, each as a text that two scenes
    /// built the same way give alike: objects of the scene by their type and by whether they
    /// belong to the running scene, collections by their size, preference stores by their keys.</summary>
    private static Dictionary<string, string> Statics()
    {
        var result = new Dictionary<string, string>();
        foreach (var type in GameTypes())
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                // Scenes of earlier tests are never torn down, and their searches post answers
                // into this queue whenever they end: its length is a race, not a scene's state.
                // That a new scene empties it is asserted above with an action of our own.
                if (type == typeof(MainThreadManager) && f.Name == nameof(MainThreadManager.ExecuteOnMainThread)) continue;
                result[$"{Name(type)}.{f.Name}"] = Describe(f.GetValue(null));
            }
        }
        return result;
    }

    /// <summary>The game's own types, with the closed forms of its generic bases that they use.</summary>
    private static IEnumerable<Type> GameTypes()
    {
        var types = new HashSet<Type>();
        foreach (var t in typeof(GameScene).Assembly.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.Contains('<')) continue;
            if (!t.ContainsGenericParameters) types.Add(t);
            for (var b = t.BaseType; b != null; b = b.BaseType)
            {
                if (b.IsConstructedGenericType && b.Assembly == t.Assembly && !b.ContainsGenericParameters) types.Add(b);
            }
        }
        return types;
    }

    private static string Name(Type t) =>
        t.IsConstructedGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(",", t.GenericTypeArguments.Select(Name))}>" : t.Name;

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Component c => $"{Name(c.GetType())} {(c.IsDestroyed ? "destroyed" : ReferenceEquals(c.Scene, Scene.Active) ? "of this scene" : "of another scene")}",
        SceneObject o => $"object {(o.IsDestroyed ? "destroyed" : ReferenceEquals(o.Scene, Scene.Active) ? "of this scene" : "of another scene")}",
        Delegate d => $"{d.Method.DeclaringType?.Name}.{d.Method.Name}",
        // A store is no collection, but one left filled carries one scene's values into the next.
        PreferenceStore p => $"PreferenceStore with [{string.Join(", ", p.Keys.Order(StringComparer.Ordinal))}]",
        ICollection c => $"{Name(c.GetType())} of {c.Count}",
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal => value.ToString()!,
        _ => Name(value.GetType()),
    };
}
