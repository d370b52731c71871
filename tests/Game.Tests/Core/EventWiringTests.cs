/*
 * Checks how handlers are wired to controls and found again. EventListener ties actions to click
 * and value events; views and controllers keep handlers under the name of the method and run them
 * when a command with that name arrives. Small sample classes record what ran, and LogLines
 * captures what was logged. The last two tests cover the version text and camera shape set through
 * Config.
 */
using Core.Controller;
using Core.Model;
using Core.View;
using Engine;

namespace Game.Tests.CoreChecks;

public sealed class EventWiringTests
{
    [Fact]
    public void A_button_gets_the_action_itself()
    {
        var clicked = new ClickEvent();
        int n = 0;
        Action action = () => n++;
        EventListener.AddEvent(clicked, action);
        clicked.Invoke();
        Assert.Equal(1, n);
        // Removal works only because the event holds this very action and not a wrapper around it.
        clicked.RemoveListener(action);
        Assert.Equal(0, clicked.ListenerCount);
    }

    [Fact]
    public void A_button_clicked_in_the_scene_runs_the_wired_action()
    {
        var scene = new Scene();
        var o = scene.Ui.CreateElement("yes");
        var button = o.AddComponent<Button>();
        int n = 0;
        EventListener.AddEvent(button.Clicked, () => n++);
        var at = scene.Ui.CanvasToScreen(o.GetComponent<UiRect>()!.CanvasRect.Center);
        // Press and release both come before a single Step, and together they must count as one
        // click.
        scene.Input.PressPointer(at);
        scene.Input.ReleasePointer(at);
        scene.Step(0.1f);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Value_events_get_a_forwarder_that_passes_the_value_on()
    {
        var edited = new ValueEvent<string>();
        var submitted = new ValueEvent<string>();
        var slid = new ValueEvent<float>();
        var toggled = new ValueEvent<bool>();
        var heard = new List<string>();
        Action<string> onEdit = s => heard.Add("edit " + s);
        Action<string> onSubmit = s => heard.Add("submit " + s);
        // The invariant culture keeps the decimal point a dot, so the expected text holds on a
        // machine with any language setting.
        Action<float> onSlide = f => heard.Add("slide " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Action<bool> onToggle = b => heard.Add("toggle " + b);
        EventListener.AddEvent(edited, onEdit);
        // Edits and submits are both string events, so the extra argument tells the listener which
        // of the two this one is.
        EventListener.AddEvent(submitted, onSubmit, TextFieldEvent.Submitted);
        EventListener.AddEvent(slid, onSlide);
        EventListener.AddEvent(toggled, onToggle);

        edited.Invoke("ab");
        submitted.Invoke("abc");
        slid.Invoke(0.25f);
        toggled.Invoke(true);
        Assert.Equal(new[] { "edit ab", "submit abc", "slide 0.25", "toggle True" }, heard);

        // The events hold forwarders, not the actions: removing an action leaves them in place.
        edited.RemoveListener(onEdit);
        slid.RemoveListener(onSlide);
        toggled.RemoveListener(onToggle);
        Assert.Equal(1, edited.ListenerCount);
        Assert.Equal(1, slid.ListenerCount);
        Assert.Equal(1, toggled.ListenerCount);
    }

    [Fact]
    public void A_missing_control_or_handler_is_skipped()
    {
        var clicked = new ClickEvent();
        // The casts pick the overload, since a bare null would not say which event type is meant.
        // The two calls with a null event pass simply by not throwing.
        EventListener.AddEvent(clicked, (Action)null!);
        EventListener.AddEvent((ClickEvent)null!, () => { });
        EventListener.AddEvent((ValueEvent<bool>)null!, _ => { });
        Assert.Equal(0, clicked.ListenerCount);
    }

    private sealed class SampleView : ViewScript
    {
        public readonly List<string> Ran = new();
        public void ShowScore(Dictionary<string, object?> p) => Ran.Add("score " + p["score"]);
        public void ShowScoreAgain(Dictionary<string, object?> p) => Ran.Add("again");
    }

    [Fact]
    public void A_view_runs_a_registered_update_and_logs_a_command_it_does_not_know()
    {
        using var log = new LogLines();
        var view = new Scene().CreateEmpty("view").AddComponent<SampleView>();
        ViewScript.UpdateHandler handler = view.ShowScore;
        view.RegisterUpdater(handler);
        view.RegisterUpdater(handler); // a second registration changes nothing
        // The command is matched against the name of the registered method, so renaming ShowScore
        // would break this lookup.
        view.OnUpdateUI("ShowScore", new() { ["score"] = 120 });
        Assert.Equal(new[] { "score 120" }, view.Ran);
        Assert.Empty(log.Lines);

        // One removal is enough after two registrations, which shows that the second one did not
        // stack.
        view.UnRegisterUpdater(handler);
        view.OnUpdateUI("ShowScore", new() { ["score"] = 5 });
        Assert.Single(view.Ran);
        Assert.Equal(new[] { "Not Register delegate ShowScore" }, log.Lines);
        // A null command does not throw; it is logged like an unknown one, with nothing after the
        // trailing space.
        view.OnUpdateUI(null!, new());
        Assert.Equal("Not Register delegate ", log.Lines[^1]);
    }

    /// <summary>
    /// OnNewGame is private, so registering and removing it has to happen inside this class. Given
    /// lets the test see which view the controller was handed.
    /// </summary>
    private sealed class SampleController : UIController
    {
        public readonly List<string> Ran = new();
        public IView? Given => View;
        public void Register() => RegisterHandlerEvent(OnNewGame);
        public void Unregister() => UnRegisterHandlerEvent(OnNewGame);
        private void OnNewGame(Dictionary<string, object?> p) => Ran.Add("new game " + p.Count);
    }

    [Fact]
    public void A_controller_logs_and_runs_a_registered_handler_and_ignores_others()
    {
        using var log = new LogLines();
        var scene = new Scene();
        var controller = scene.CreateEmpty("controller").AddComponent<SampleController>();
        var view = scene.CreateEmpty("view").AddComponent<SampleView>();
        controller.StartController(view);
        Assert.Same(view, controller.Given);

        controller.Register();
        controller.OnHandlerEvent("OnNewGame", new() { ["seed"] = 1 });
        Assert.Equal(new[] { "new game 1" }, controller.Ran);
        Assert.Equal(new[] { "method enter : OnNewGame" }, log.Lines);

        // Unlike a view, a controller passes over an unknown command without logging, so the log
        // still holds its single line.
        controller.OnHandlerEvent("OnQuit", new());
        Assert.Single(log.Lines);

        // A second registration of the same name throws here, where a view accepts it. The first
        // handler stays in place and runs once, taking the count from 1 to 2.
        Assert.Throws<ArgumentException>(controller.Register);
        controller.OnHandlerEvent("OnNewGame", new());
        Assert.Equal(2, controller.Ran.Count);

        controller.Unregister();
        controller.Unregister(); // absent: nothing happens
        controller.OnHandlerEvent("OnNewGame", new());
        Assert.Equal(2, controller.Ran.Count);
    }

    [Theory]
    [InlineData("", "1.0")]
    [InlineData(null, "1.0")]
    [InlineData("2.3.1", "2.3.1")]
    public void The_version_text_falls_back_to_one_point_oh(string? given, string expected)
    {
        try
        {
            Config.Version = given!;
            Assert.Equal(expected, Config.Version);
        }
        finally
        {
            // The version is static, so it is reset even when the assertion fails; otherwise 2.3.1
            // would leak into later tests.
            GameStatics.ResetAll();
        }
        Assert.Equal("1.0", Config.Version);
    }

    /// <summary>
    /// The aspect is width divided by height, so 1280 by 800 gives 1.6. A zero height or a negative
    /// width leaves the camera as it was.
    /// </summary>
    [Theory]
    [InlineData(1280f, 800f, 1.6f)]
    [InlineData(800f, 480f, 800f / 480f)]
    [InlineData(1280f, 0f, 1.25f)] // no height: the camera keeps its shape
    [InlineData(-5f, 10f, 1.25f)]
    public void Set_solution_gives_the_camera_the_screens_aspect(float width, float height, float aspect)
    {
        // The starting 1.25 differs from both computed ratios, so an untouched camera cannot be
        // mistaken for an updated one.
        var camera = new Camera { Aspect = 1.25f };
        Config.SetSolution(camera, width, height);
        Assert.Equal(aspect, camera.Aspect, 5);
    }
}
