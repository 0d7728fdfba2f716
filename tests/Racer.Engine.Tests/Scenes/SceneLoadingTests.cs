/*
 * Checks how scenes are loaded, switched and built, and what survives a switch. Tests register
 * builder functions under an index and a name, load them through world.Scenes or the static
 * SceneManager, and compare hook journals, progress or clock values. Called outside a frame,
 * LoadScene finishes the switch before it returns; called inside a frame or a builder, it is
 * carried out later. New objects get Awake and OnEnable once their builder has run, then
 * SceneLoaded is raised, and Start waits for the next frame.
 */
using System.Collections;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Scenes;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    // Scenes 0 "Splash", 1 "Loading", 2 "Menu", each holding one probe named after it.
    private static World MakeWorld(List<string> j)
    {
        var world = new World();
        foreach (var (index, name) in new[] { (0, "Splash"), (1, "Loading"), (2, "Menu") })
            world.Scenes.Registry.Register(index, name, w => w.Probe(name, j));
        return world;
    }

    /// <summary>
    /// The load is requested in Splash.Update, yet Splash still gets its LateUpdate before it is
    /// torn down. Teardown comes before building, so Splash has had OnDestroy by the time Menu
    /// wakes.
    /// </summary>
    [Fact]
    public void Loading_during_a_frame_switches_at_its_end_and_the_new_objects_start_on_the_next_frame()
    {
        var j = new List<string>();
        using var world = MakeWorld(j);
        world.Scenes.SceneLoaded += s => j.Add($"loaded {s.Name} ({s.BuildIndex})");
        world.Scenes.LoadScene(0);
        var splash = SceneObject.Find("Splash")!.GetComponent<Probe>()!;
        splash.act = (_, hook) => { if (hook == "Update") SceneManager.LoadScene("Menu"); };
        world.Frames(j, 2);

        Assert.Equal(["Splash.Awake", "Splash.OnEnable", "loaded Splash (0)",
            "frame 1", "Splash.Start", "Splash.FixedUpdate", "Splash.Update", "Splash.LateUpdate",
            "Splash.OnDisable", "Splash.OnDestroy", "Menu.Awake", "Menu.OnEnable", "loaded Menu (2)",
            "frame 2", "Menu.Start", "Menu.FixedUpdate", "Menu.Update", "Menu.LateUpdate"], j);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.False(splash.Exists());
        Assert.Null(SceneObject.Find("Splash"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        var j = new List<string>();
        using var world = MakeWorld(j);
        world.Scenes.LoadScene(0);
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var keeper = world.Probe("Keeper", j);
        var child = world.Probe("KeeperChild", j, parent: keeper.Transform);
        var lateChild = world.Probe("LateChild", j);
        child.Object.DontDestroyOnLoad(); // keeps the whole tree from its root
        lateChild.Transform.SetParent(keeper.Transform); // joins the kept tree afterwards
        keeper.StartRoutine(Tick());
        world.Step(0.02f);

        world.Scenes.LoadScene(1);
        world.Scenes.LoadScene(2);
        world.StepFrames(2);
        Assert.True(keeper.Exists() && child.Exists() && lateChild.Exists());
        Assert.Same(world.Scenes.PersistentScene, lateChild.Object.Scene);
        // One tick at the start, one in the step before the loads and two after them: neither load
        // interrupts or restarts the routine.
        Assert.Equal(4, ticks);
        Assert.DoesNotContain("Keeper.OnDestroy", j);
        Assert.Contains("Loading.OnDestroy", j);
        Assert.NotNull(SceneObject.Find("Menu"));
    }

    /// <summary>
    /// Progress gains 0.3 a frame up to 0.9, which frames 3 to 6 report while activation is
    /// withheld. Loading stays the active scene until the flag is set and one more frame is
    /// stepped.
    /// </summary>
    [Fact]
    public void A_background_load_holds_at_0_9_until_activation_is_allowed()
    {
        var j = new List<string>();
        using var world = MakeWorld(j);
        world.Scenes.LoadScene(1);
        var op = SceneManager.LoadSceneAsync(2);
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++) { world.Step(0.02f); progress.Add(op.Progress); }

        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        Assert.DoesNotContain("Menu.Awake", j);

        op.AllowSceneActivation = true;
        world.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // Further frames show that Completed is not raised again after the finish.
        world.StepFrames(3);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Steps of 1/32 s add up exactly in binary, so sums such as 10/32 can be compared without a
    /// tolerance. GameTime runs on across the load: 10 + 2 frames give 12/32.
    /// </summary>
    [Fact]
    public void Time_since_scene_load_restarts_with_each_load()
    {
        using var world = MakeWorld(new List<string>());
        world.Scenes.LoadScene(0);
        world.StepFrames(10, 1f / 32f);
        Assert.Equal(10f / 32f, Racer.Engine.Timing.Time.TimeSinceSceneLoad);
        world.Scenes.LoadScene(1);
        Assert.Equal(0f, Racer.Engine.Timing.Time.TimeSinceSceneLoad);
        world.StepFrames(2, 1f / 32f);
        Assert.Equal(2f / 32f, Racer.Engine.Timing.Time.TimeSinceSceneLoad);
        Assert.Equal(12f / 32f, Racer.Engine.Timing.Time.GameTime);
    }

    [Fact]
    public void A_scene_that_reactivates_a_kept_object_while_it_builds_enables_its_components()
    {
        var j = new List<string>();
        using var world = new World();
        var keeper = world.Probe("Keeper", j);
        keeper.Object.DontDestroyOnLoad();
        keeper.Object.SetActive(false);
        world.Scenes.Registry.Register(3, "Race", w =>
        {
            w.Probe("Racer", j);
            // Keeper is inactive here, hence the look-up that includes inactive objects. It had
            // its Awake when it was created, so only OnEnable follows, after the hooks of the
            // probe built ahead of it.
            SceneObject.FindIncludingInactive("Keeper")!.SetActive(true);
        });
        // Drops the hooks from Keeper's own creation and deactivation, leaving those caused by the
        // load.
        j.Clear();
        world.Scenes.LoadScene("Race");
        Assert.Equal(["Racer.Awake", "Racer.OnEnable", "Keeper.OnEnable"], j);
        Assert.True(keeper.IsActiveAndEnabled);
    }

    /// <summary>
    /// An unknown index or name throws to the caller at once. A builder that throws is logged
    /// instead: the scene still becomes active with the objects made before the fault. A throwing
    /// Completed listener is logged too, and the frame count still reaches 4.
    /// </summary>
    [Fact]
    public void Bad_loads_are_refused_or_logged_and_the_loop_goes_on()
    {
        using var world = MakeWorld(new List<string>());
        using var log = Log.Capture();
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene(9));
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadSceneAsync("Nowhere"));

        world.Scenes.Registry.Register(4, "Broken", w =>
        {
            w.Create("Built before the fault", _ => { });
            throw new InvalidOperationException("scene fault");
        });
        var op = world.Scenes.LoadSceneAsync(4);
        op.Completed += _ => throw new InvalidOperationException("listener fault");
        world.StepFrames(4);
        Assert.Equal("Broken", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Built before the fault"));
        Assert.True(log.Contains(LogLevel.Exception, "Building scene 'Broken' failed"));
        Assert.True(log.Contains(LogLevel.Exception, "A listener of the load of 'Broken' failed"));
        Assert.Equal(4, world.Clock.FrameCount);
    }

    /// <summary>
    /// A load requested inside a builder waits until that scene has been through its builder,
    /// Awake, OnEnable and SceneLoaded. Only then is Boot torn down and Menu built, still within
    /// the outer LoadScene call, as no frame is stepped here.
    /// </summary>
    [Fact]
    public void A_load_asked_for_while_a_scene_builds_follows_once_that_scene_is_complete()
    {
        var j = new List<string>();
        using var world = MakeWorld(j);
        world.Scenes.Registry.Register(5, "Boot", w =>
        {
            w.Probe("Boot", j);
            SceneManager.LoadScene(2);
            j.Add("boot built");
        });
        world.Scenes.SceneLoaded += s => j.Add($"loaded {s.Name}");
        world.Scenes.LoadScene("Boot");
        Assert.Equal(["boot built", "Boot.Awake", "Boot.OnEnable", "loaded Boot",
            "Boot.OnDisable", "Boot.OnDestroy", "Menu.Awake", "Menu.OnEnable", "loaded Menu"], j);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
    }
}
