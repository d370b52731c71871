/*
 * Pins down how managers become reachable through their static accessors and how MainThreadManager
 * runs queued actions on the thread that steps the scene. Components are added first and take
 * their place as the instance only when RunPendingSteps or Step runs their creation steps, while
 * FindOrMake finds or builds a manager on the spot. Accessors, queue and lookup hook are static
 * and shared between tests, so each test starts from reset statics or a new harness.
 */
using Core.Model;
using Engine;

namespace Game.Tests.CoreChecks;

/// <summary>A manager of the registering kind, for trying the base on its own.</summary>
public sealed class SampleManager : Singleton<SampleManager>
{
    public string Label = "";
}

public sealed class LifecycleTests
{
    private static Scene FreshScene()
    {
        // Statics outlive a scene: without the reset, an instance left by an earlier test could
        // count as the first one registered.
        GameStatics.ResetAll();
        return new Scene();
    }

    /// <summary>
    /// Registration waits for the creation steps, so the accessor is still null right after
    /// AddComponent. Later managers neither replace the first nor get destroyed for coming late.
    /// </summary>
    [Fact]
    public void The_first_registered_object_stays_the_instance()
    {
        var scene = FreshScene();
        var first = scene.CreateEmpty("first").AddComponent<SampleManager>();
        var second = scene.CreateEmpty("second").AddComponent<SampleManager>();
        Assert.Null(SampleManager.Instance); // nothing before the creation steps
        scene.RunPendingSteps();
        Assert.Same(first, SampleManager.Instance);
        scene.CreateEmpty("third").AddComponent<SampleManager>();
        scene.Step(0.1f);
        Assert.Same(first, SampleManager.Instance);
        Assert.True(second.Exists()); // the second keeps running, unreachable
    }

    /// <summary>
    /// The opposite rule to Singleton: the dialog created last wins the accessor, and the earlier
    /// one lives on without it.
    /// </summary>
    [Fact]
    public void A_popping_dialog_made_later_takes_the_accessor_over()
    {
        var scene = FreshScene();
        scene.CreateEmpty("first").AddComponent<Solitaire.Dialogs.DialogExitGame>();
        var last = scene.CreateEmpty("last").AddComponent<Solitaire.Dialogs.DialogExitGame>();
        scene.RunPendingSteps();
        Assert.Same(last, Solitaire.Dialogs.DialogExitGame.Instance);
        Assert.True(scene.Find("first")!.GetComponent<Solitaire.Dialogs.DialogExitGame>().Exists());
    }

    [Fact]
    public void The_lazy_lookup_makes_one_manager_when_there_is_none()
    {
        var scene = FreshScene();
        // FindOrMake is given no scene, so the rise in this count shows that it builds in the
        // scene just created, and once only.
        int before = scene.Objects.Count;
        var manager = MainThreadManager.FindOrMake();
        Assert.NotNull(manager);
        Assert.Equal(before + 1, scene.Objects.Count);
        Assert.Equal("(singleton) Core.Model.MainThreadManager", manager!.Owner.Name);
        Assert.True(manager.Owner.SurvivesSceneChange);
        Assert.Same(manager, MainThreadManager.FindOrMake());
        Assert.Same(manager, MainThreadManager.Instance);
        Assert.Equal(before + 1, scene.Objects.Count);
    }

    /// <summary>
    /// With two candidates the first one made is taken. A manager found this way is not marked to
    /// survive a scene change, unlike one the lookup builds itself.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_lazy_lookup_uses_a_manager_already_in_the_scene(int managers)
    {
        var scene = FreshScene();
        var made = new List<MainThreadManager>();
        for (int i = 0; i < managers; i++) made.Add(scene.CreateEmpty("manager" + i).AddComponent<MainThreadManager>());
        int before = scene.Objects.Count;
        var found = MainThreadManager.FindOrMake();
        Assert.Same(made[0], found);
        Assert.Equal(before, scene.Objects.Count);
        Assert.False(found!.Owner.SurvivesSceneChange);
    }

    [Fact]
    public void The_lazy_lookup_skips_an_inactive_manager_and_one_whose_object_is_gone()
    {
        var scene = FreshScene();
        var hidden = scene.CreateEmpty("hidden");
        hidden.AddComponent<MainThreadManager>();
        hidden.SetActive(false);
        var made = MainThreadManager.FindOrMake()!;
        Assert.NotSame(hidden, made.Owner);
        made.Owner.Destroy();
        // After Destroy, made is still a non-null reference, so a lookup testing only for null
        // would hand back the dead manager.
        var again = MainThreadManager.FindOrMake()!;
        Assert.NotSame(made, again);
        Assert.True(again.Exists());
    }

    /// <summary>
    /// The nested action joins the queue behind "three", so it runs last, yet still within the same
    /// frame.
    /// </summary>
    [Fact]
    public void Queued_actions_run_in_order_in_the_next_frame_with_those_they_queue()
    {
        var scene = FreshScene();
        scene.CreateEmpty("m").AddComponent<MainThreadManager>();
        scene.RunPendingSteps();
        var ran = new List<string>();
        MainThreadManager.ExecuteOnMainThread.Enqueue(() => ran.Add("one"));
        MainThreadManager.ExecuteOnMainThread.Enqueue(() =>
        {
            ran.Add("two");
            MainThreadManager.ExecuteOnMainThread.Enqueue(() => ran.Add("queued by two"));
        });
        MainThreadManager.ExecuteOnMainThread.Enqueue(() => ran.Add("three"));
        Assert.Empty(ran);
        scene.Step(0.1f);
        Assert.Equal(new[] { "one", "two", "three", "queued by two" }, ran);
        Assert.True(MainThreadManager.ExecuteOnMainThread.IsEmpty);
    }

    [Fact]
    public void Actions_queued_from_other_threads_all_run_once_on_the_main_thread()
    {
        var scene = FreshScene();
        scene.CreateEmpty("m").AddComponent<MainThreadManager>();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                // A fresh variable per pass: the lambda runs later and would otherwise see
                // whatever value i has reached by then.
                int id = t * 1000 + i;
                MainThreadManager.ExecuteOnMainThread.Enqueue(() =>
                {
                    Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
                    ran.Add(id);
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) scene.Step(0.01f);
        // A thread may queue its last actions after the loop's final frame has emptied the queue
        // and then end; this extra frame picks them up.
        scene.Step(0.01f);
        Assert.Equal(2000, ran.Count);
        Assert.Equal(2000, ran.Distinct().Count());
        // Each thread's own actions keep their order.
        for (int t = 0; t < 4; t++)
        {
            // Ids run from t * 1000 to t * 1000 + 499, so dividing by 1000 gives the thread back.
            // Nothing is asked about the order between threads.
            var mine = ran.Where(id => id / 1000 == t).ToList();
            Assert.Equal(mine.OrderBy(id => id), mine);
        }
    }

    [Fact]
    public void The_game_scene_logs_its_start_pauses_and_exit_and_has_one_queue_manager()
    {
        using var log = new LogLines();
        var h = new GameHarness();
        h.Step();
        Assert.Equal(1, log.Count("Application start."));
        Assert.Equal(0, log.Count("Cannot create MainThreadManager instance"));
        Assert.Single(h.Scene.FindAll<MainThreadManager>());
        Assert.NotNull(h.Scene.Find("(singleton) Core.Model.MainThreadManager"));

        h.Scene.NotifyPause(true);
        h.Scene.NotifyPause(false);
        h.Scene.NotifyQuit();
        Assert.Equal(new[] { "OnApplicationPause, paused = True", "OnApplicationPause, paused = False", "OnApplicationExit." },
            log.Lines.Where(l => l.StartsWith("OnApplication", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void A_lookup_that_gives_no_manager_is_logged_as_an_error()
    {
        using var log = new LogLines();
        GameStatics.ResetAll();
        // Set after the reset and before the creation steps that use it. The hook is static, so
        // the finally block resets the statics even when the assertion fails.
        MasterManager.FindManager = () => null;
        try
        {
            var scene = new Scene();
            scene.CreateEmpty("master").AddComponent<MasterManager>();
            scene.RunPendingSteps();
            Assert.Equal(1, log.Count("Cannot create MainThreadManager instance"));
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
