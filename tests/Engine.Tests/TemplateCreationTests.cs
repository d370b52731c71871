/*
 * Checks that creating an object from a template runs OnCreate at once but leaves OnStart to the
 * next scene step. Flagged counts both calls.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TemplateCreationTests
{
    private sealed class Flagged : Behaviour
    {
        public bool Moving;
        public int CreateSteps;
        public int StartSteps;

        protected internal override void OnCreate()
        {
            CreateSteps++;
            // Clears the flag on purpose: if OnCreate ran late or twice, it would wipe the true
            // set by the maker and the test would fail.
            Moving = false;
        }

        protected internal override void OnStart() => StartSteps++;
    }

    [Fact]
    public void An_object_made_from_a_template_has_its_creation_step_at_once_and_keeps_what_its_maker_set()
    {
        var scene = new Scene();
        var template = new Template("thing", o => o.AddComponent<Flagged>());

        var made = scene.Create(template, new Vector3(1f, 2f, 0f));
        var b = made.GetComponent<Flagged>()!;
        Assert.Equal((1, 0), (b.CreateSteps, b.StartSteps));

        // The maker sets the object up right away, as a deal or a restore does.
        b.Moving = true;
        scene.Step(1f / 60f);

        Assert.True(b.Moving);
        Assert.Equal((1, 1), (b.CreateSteps, b.StartSteps));
    }
}
