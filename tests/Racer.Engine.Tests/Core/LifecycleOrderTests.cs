/*
 * Pins the order in which a world calls its components' hooks. Probes append lines such as
 * "A.Update" to a shared journal, and the tests compare that journal with an expected list. The
 * table holds scenarios as a name, a delegate that builds and steps the scene, and the expected
 * lines; one theory runs them, with a new world per case. Separate facts cover changes made in the
 * middle of an update walk, a build callback that throws, and disposal of the world. Creation
 * order matters throughout, because hooks run in the order components were enabled.
 */
using Racer.Engine.Core;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Core;

public class LifecycleOrderTests
{
    // Each case builds its scene, runs its frames and lists every hook in the order the loop called it.
    public static TheoryData<string, Action<World, List<string>>, string[]> Cases => new()
    {
        {
            "created before the first frame: awake and enable at once, start before the first physics step",
            (w, j) => { w.Probe("A", j); w.Frames(j, 2); },
            ["A.Awake", "A.OnEnable",
             "frame 1", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate",
             "frame 2", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "every component of a new object awakes before any is enabled",
            (w, j) => w.Create("O", o =>
            {
                // Both probes are added inside one build callback, and the expected list has the
                // two Awake lines ahead of the first OnEnable.
                foreach (var label in new[] { "first", "second" })
                {
                    // The journal and the action are assigned after AddComponent returns, yet
                    // Awake is still recorded. That works because waking waits until the build
                    // callback has ended; a wake inside AddComponent would find neither of them
                    // set.
                    var p = o.AddComponent<Probe>();
                    p.journal = j;
                    // Both probes report under the object's name, "O", so the label that follows a
                    // hook line is what tells them apart.
                    p.act = (self, hook) => { if (hook is "Awake" or "OnEnable") j.Add(label); };
                }
            }),
            ["O.Awake", "first", "O.Awake", "second", "O.OnEnable", "first", "O.OnEnable", "second"]
        },
        {
            "an object created during a frame awakes at once and starts before its first update, on the next frame",
            (w, j) =>
            {
                // FrameCount is still 0 while the first frame runs, so B is created once, in
                // "frame 1". B awakes and enables inside that call but gets no LateUpdate in this
                // frame, because its Start waits for the beginning of the next.
                w.Probe("A", j, (p, hook) => { if (hook == "Update" && p.World.Clock.FrameCount == 0) p.World.Probe("B", j); });
                w.Frames(j, 2);
            },
            ["A.Awake", "A.OnEnable",
             "frame 1", "A.Start", "A.FixedUpdate", "A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate",
             "frame 2", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]
        },
        {
            "an object destroyed during a frame gets no more hooks and is torn down at the end of that frame",
            (w, j) =>
            {
                // B is made first so that it precedes A in the walks. By the time A destroys it in
                // the second frame, B.FixedUpdate has already run, and the hooks it loses are
                // Update and LateUpdate.
                var b = w.Probe("B", j);
                w.Probe("A", j, (p, hook) =>
                {
                    // A count of 1 means the second frame, since the count goes up after a frame's
                    // hooks have run.
                    if (hook != "FixedUpdate" || p.World.Clock.FrameCount != 1) return;
                    SceneObject.Destroy(b.Object);
                    // Exists turns false as soon as Destroy is called, although OnDisable and
                    // OnDestroy come after A.LateUpdate. Code that runs in between sees the object
                    // as gone before its teardown hooks have run.
                    j.Add(b.Object.Exists() ? "B exists" : "B gone");
                });
                w.Frames(j, 2);
            },
            ["B.Awake", "B.OnEnable", "A.Awake", "A.OnEnable",
             "frame 1", "B.Start", "A.Start", "B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate",
             "frame 2", "B.FixedUpdate", "A.FixedUpdate", "B gone", "A.Update", "A.LateUpdate", "B.OnDisable", "B.OnDestroy"]
        },
        {
            "an object created and destroyed within one frame never starts",
            (w, j) =>
            {
                w.Probe("A", j, (p, hook) =>
                {
                    // Awake and OnEnable run inside the Probe call, before Destroy gets the
                    // object. The teardown at the end of frame 1 then removes B before frame 2
                    // could start it.
                    if (hook == "Update" && p.World.Clock.FrameCount == 0) SceneObject.Destroy(p.World.Probe("B", j).Object);
                });
                w.Frames(j, 2);
            },
            ["A.Awake", "A.OnEnable",
             "frame 1", "A.Start", "A.FixedUpdate", "A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate", "B.OnDisable", "B.OnDestroy",
             "frame 2", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "a component disabled and re-enabled during a frame starts only once and joins the late work at once",
            (w, j) =>
            {
                // B comes before A, so in frame 1 it has had its Update when A disables it. What
                // the disabling takes away in that frame is B.LateUpdate.
                var b = w.Probe("B", j);
                w.Probe("A", j, (p, hook) =>
                {
                    if (hook != "Update") return;
                    if (p.World.Clock.FrameCount == 0) b.Enabled = false;
                    // In frame 2 OnEnable runs at once, inside A.Update. B gets no Update that
                    // frame, but it has started before, so it joins LateUpdate straight away.
                    // Re-enabling also moves it behind A, which is why frame 3 lists A first.
                    if (p.World.Clock.FrameCount == 1) b.Enabled = true;
                });
                w.Frames(j, 3);
            },
            ["B.Awake", "B.OnEnable", "A.Awake", "A.OnEnable",
             "frame 1", "B.Start", "A.Start", "B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.OnDisable", "A.LateUpdate",
             "frame 2", "A.FixedUpdate", "A.Update", "B.OnEnable", "A.LateUpdate", "B.LateUpdate",
             "frame 3", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]
        },
        {
            "a component created disabled awakes but neither enables nor starts until it is enabled",
            (w, j) =>
            {
                // The object is active, so Awake runs at creation; the disabled component holds
                // back OnEnable and Start, and frame 1 stays empty.
                var a = w.Probe("A", j, enabled: false);
                w.Frames(j, 1);
                // Set between frames, so OnEnable lands in the journal before the "frame 2" line,
                // and Start follows inside that frame.
                a.Enabled = true;
                w.Frames(j, 1);
            },
            ["A.Awake",
             "frame 1",
             "A.OnEnable",
             "frame 2", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "an object created inactive awakes only when activated, during a frame",
            (w, j) =>
            {
                // An inactive object does not even awake, unlike a disabled component on an active
                // one.
                var b = w.Probe("B", j, active: false);
                // Activation runs Awake and OnEnable at once, in the middle of A.Update. From
                // there B is treated like a newly created object and starts in frame 2.
                w.Probe("A", j, (p, hook) => { if (hook == "Update" && p.World.Clock.FrameCount == 0) b.Object.SetActive(true); });
                w.Frames(j, 2);
            },
            ["A.Awake", "A.OnEnable",
             "frame 1", "A.Start", "A.FixedUpdate", "A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate",
             "frame 2", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]
        },
        {
            "deactivating a parent disables its children; reactivating enables them again without a second start",
            (w, j) =>
            {
                var parent = w.Probe("P", j);
                w.Probe("C", j, parent: parent.Transform);
                w.Frames(j, 1);
                // The hooks run inside SetActive, parent before child, so their lines fall between
                // the frame 1 and frame 2 markers.
                parent.Object.SetActive(false);
                w.Frames(j, 1);
                parent.Object.SetActive(true);
                w.Frames(j, 1);
            },
            ["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable",
             "frame 1", "P.Start", "C.Start", "P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate",
             "P.OnDisable", "C.OnDisable",
             "frame 2",
             "P.OnEnable", "C.OnEnable",
             "frame 3", "P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"]
        },
        {
            "a child that is inactive itself stays disabled when its parent is reactivated",
            (w, j) =>
            {
                var parent = w.Probe("P", j);
                var child = w.Probe("C", j, parent: parent.Transform);
                // The child is now off by its own flag. Switching the parent off therefore gives
                // no second C.OnDisable, and switching it on again gives no C.OnEnable.
                child.Object.SetActive(false);
                parent.Object.SetActive(false);
                parent.Object.SetActive(true);
            },
            ["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable", "C.OnDisable", "P.OnDisable", "P.OnEnable"]
        },
        {
            "destroying a parent outside a frame tears down the whole tree at once",
            (w, j) =>
            {
                var parent = w.Probe("P", j);
                var child = w.Probe("C", j, parent: parent.Transform);
                // No frame is running, so nothing is deferred: P gets OnDisable and OnDestroy,
                // then C gets both, and all four lines precede "C gone".
                SceneObject.Destroy(parent.Object);
                j.Add(child.Object.Exists() ? "C exists" : "C gone");
            },
            ["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable", "P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy", "C gone"]
        },
        {
            "an object that was never active is destroyed without hooks",
            (w, j) => { var a = w.Probe("A", j, active: false); SceneObject.Destroy(a.Object); w.Frames(j, 1); },
            ["frame 1"]
        },
        {
            "time scale 0 stops physics steps but not frames",
            (w, j) => { w.Probe("A", j); w.Clock.TimeScale = 0f; w.Frames(j, 2); },
            ["A.Awake", "A.OnEnable",
             "frame 1", "A.Start", "A.Update", "A.LateUpdate",
             "frame 2", "A.Update", "A.LateUpdate"]
        },
        {
            "a long frame runs one physics step per 0.02 s of game time",
            (w, j) => { w.Probe("A", j); w.Frames(j, 1, dt: 0.05f); w.Frames(j, 1, dt: 0.01f); },
            ["A.Awake", "A.OnEnable",
             "frame 1", "A.Start", "A.FixedUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate",
             "frame 2", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "a disabled component's object is still found, quit hooks run once for every awoken component",
            (w, j) =>
            {
                // Three states side by side: A is enabled, B is disabled but awoken, and C is
                // inactive and never awoke. The quit hook reaches A and B and skips C.
                w.Probe("A", j);
                w.Probe("B", j, enabled: false);
                w.Probe("C", j, active: false);
                w.Quit();
                // The second call must add nothing to the journal.
                w.Quit();
            },
            ["A.Awake", "A.OnEnable", "B.Awake", "A.OnApplicationQuit", "B.OnApplicationQuit"]
        },
    };

    /// <summary>
    /// The whole journal is compared, so an extra hook fails a case just as a missing one does. In
    /// the long-frame case, 0.05 s pays for two steps of 0.02 s and leaves 0.01 s over; the next
    /// frame's 0.01 s completes a third step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_order(string scenario, Action<World, List<string>> run, string[] expected)
    {
        // Disposed when the method ends, after the comparison, so the teardown hooks that disposal
        // causes never reach the compared journal.
        using var world = new World();
        var journal = new List<string>();
        run(world, journal);
        Assert.True(expected.SequenceEqual(journal),
            $"{scenario}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", journal)}");
    }

    /// <summary>
    /// Traces the update list through one walk: A B C D loses B and C, giving A D; creating E gives
    /// A D E; re-enabling B gives A D E B.
    /// </summary>
    [Fact]
    public void Components_update_in_the_order_they_were_enabled_through_removals_during_the_walk()
    {
        using var world = new World();
        var j = new List<string>();
        var probes = new Dictionary<string, Probe>();
        foreach (var name in new[] { "A", "B", "C", "D" })
            probes[name] = world.Probe(name, j, (p, hook) =>
            {
                // Acts once, in A's Update of the second frame. The dictionary is read at that
                // moment, not when the lambda is made, so "B" and "C" are already in it.
                if (hook != "Update" || p.Name != "A" || world.Clock.FrameCount != 1) return;
                probes["B"].Enabled = false;        // behind A in the walk: skipped this frame
                // C is removed while the walk still has D ahead of it; D must keep its place.
                SceneObject.Destroy(probes["C"].Object);
                world.Probe("E", j);
                probes["B"].Enabled = true;         // re-enabled: goes to the end
            });
        // The second of these frames makes the changes. The journal is then cleared, so the
        // assertion sees the settled order of the third frame alone.
        world.StepFrames(2);
        j.Clear();
        world.StepFrames(1);
        Assert.Equal(["A.Update", "D.Update", "E.Update", "B.Update"], j.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void A_failing_build_wakes_what_it_made_at_once_and_not_with_a_later_batch()
    {
        using var world = new World();
        var j = new List<string>();
        Assert.Throws<InvalidOperationException>(() => world.Create("Half", o =>
        {
            // The journal is set before the throw, so the half-built object can report its hooks.
            o.AddComponent<Probe>().journal = j;
            throw new InvalidOperationException("build fault");
        }));
        // This marker shows that Half awoke before the exception reached the caller. Next then
        // logs just its own two hooks, so nothing from the failed build was left waiting.
        j.Add("after the fault");
        world.Probe("Next", j);
        Assert.Equal(["Half.Awake", "Half.OnEnable", "after the fault", "Next.Awake", "Next.OnEnable"], j);
    }

    [Fact]
    public void Disposing_the_world_tears_down_every_object_so_that_nothing_it_made_seems_alive_afterwards()
    {
        var j = new List<string>();
        Probe parent, child, never;
        // A block rather than a using declaration, because the assertions below must run after
        // disposal.
        using (var world = new World())
        {
            parent = world.Probe("P", j);
            child = world.Probe("C", j, parent: parent.Transform);
            never = world.Probe("N", j, active: false);
            // Being kept across loads does not spare the object when the world itself goes.
            world.Probe("Late", j).Object.DontDestroyOnLoad();
            world.Step(0.02f);
            // Drops the creation and frame lines, leaving the teardown to be compared.
            j.Clear();
        }
        Assert.Equal(["P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy", "Late.OnDisable", "Late.OnDestroy"], j);
        // N never awoke, so it has no lines in the journal, but it must count as gone like the
        // others.
        Assert.False(parent.Exists() || child.Exists() || never.Exists());
        Assert.Null(World.CurrentOrNull);
    }
}
