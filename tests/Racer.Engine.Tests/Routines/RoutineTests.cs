/*
 * Checks when routines resume after a wait, how they nest, and what stops them. Tests build a
 * World, start routines on Probe components and step the world by hand, so even real seconds are
 * the ones passed to Step. Routines write the frame they run in to a journal or raise a tick
 * counter, which the assertions read afterwards. StartRoutine runs up to the first yield at once,
 * so a routine started before any step records frame 0 and already has one tick.
 */
using System.Collections;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Routines;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Routines;

public class RoutineTests
{
    // The frame being stepped (1 for the first Step), 0 outside a frame.
    private static int Frame(World w) => w.InFrame ? w.Clock.FrameCount + 1 : 0;

    // Frames of 1/32 s keep game time exact in binary; each has at least one physics step.
    private const float Dt = 1f / 32f;

    /// <summary>
    /// The wait comes from a factory called only when the routine reaches its yield, so a timed
    /// wait is made inside frame 1 and not while the test data is built.
    /// </summary>
    private static IEnumerator Twice(World w, List<string> j, Func<object?> wait)
    {
        j.Add($"begin {Frame(w)}");
        yield return wait();
        j.Add($"resumed {Frame(w)}{(w.Clock.InFixedStep ? " in physics" : "")}");
    }

    // Every routine starts in the Update of frame 1; the journal shows where its wait ends.
    public static TheoryData<string, Func<World, object?>, float, string> Waits => new()
    {
        { "one frame", _ => null, 1f, "resumed 2" },
        { "game seconds", _ => new WaitForSeconds(0.125f), 1f, "resumed 5" },
        { "zero game seconds still waits a frame", _ => new WaitForSeconds(0f), 1f, "resumed 2" },
        { "game seconds are frozen by time scale 0", _ => new WaitForSeconds(0.125f), 0f, "" },
        { "game seconds at half speed", _ => new WaitForSeconds(0.125f), 0.5f, "resumed 9" },
        { "real seconds ignore time scale 0", _ => new WaitForSecondsRealtime(0.125f), 0f, "resumed 5" },
        { "next physics step", _ => WaitForFixedUpdate.Instance, 1f, "resumed 2 in physics" },
        { "end of this frame", _ => WaitForEndOfFrame.Instance, 1f, "resumed 1" },
        { "until a condition", w => new WaitUntil(() => w.Clock.FrameCount >= 3), 1f, "resumed 4" },
        { "while a condition", w => new WaitWhile(() => w.Clock.FrameCount < 3), 1f, "resumed 4" },
        { "a task, seen by the routines of the frame after it completes", w => w.Delay(0.0625f), 1f, "resumed 4" },
    };

    /// <summary>
    /// FrameCount rises when a step ends and reads N - 1 during frame N, so FrameCount &gt;= 3
    /// first holds in frame 4. For the timed rows, 0.125 s is 4 frames of 1/32 s: a wait begun in
    /// frame 1 ends in frame 5, or at half speed after 8 frames, in frame 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_ends_on_the_expected_frame(string wait, Func<World, object?> make, float timeScale, string expected)
    {
        using var world = new World();
        var j = new List<string>();
        world.Clock.TimeScale = timeScale;
        world.Probe("A", new List<string>(), (p, hook) =>
        {
            if (hook == "Update" && world.Clock.FrameCount == 0) p.StartRoutine(Twice(world, j, () => make(world)));
        });
        // Twelve frames go past the latest expected resume, frame 9, so a missing second entry
        // means the wait is still held.
        world.StepFrames(12, Dt);
        Assert.Equal("begin 1", j[0]);
        Assert.True((expected == "" ? 1 : 2) == j.Count && (expected == "" || j[1] == expected),
            $"{wait}: {string.Join(", ", j)}");
    }

    /// <summary>
    /// Yielding a bare enumerator runs it as part of the outer routine, so "outer 1" lands in the
    /// same frame as "nested done 1". Yielding the handle from StartRoutine waits for a separate
    /// routine: that one begins at once in frame 1, ends in frame 2, and the outer one goes on in
    /// frame 3.
    /// </summary>
    [Fact]
    public void Nested_routines_run_inline_and_the_outer_one_goes_on_in_the_frame_the_inner_one_ends()
    {
        using var world = new World();
        var j = new List<string>();
        IEnumerator Inner(string name)
        {
            j.Add($"{name} {Frame(world)}");
            yield return null;
            j.Add($"{name} done {Frame(world)}");
        }
        IEnumerator Outer(Probe p)
        {
            yield return Inner("nested");
            j.Add($"outer {Frame(world)}");
            yield return p.StartRoutine(Inner("awaited"));
            j.Add($"outer end {Frame(world)}");
        }
        var a = world.Probe("A", new List<string>());
        var routine = a.StartRoutine(Outer(a));
        world.StepFrames(4);
        Assert.Equal(["nested 0", "nested done 1", "outer 1", "awaited 1", "awaited done 2", "outer end 3"], j);
        Assert.True(routine.IsDone);
    }

    public static TheoryData<string, Action<Probe>> Stoppers => new()
    {
        { "component disabled", p => p.Enabled = false },
        { "object deactivated", p => p.Object.SetActive(false) },
        { "parent deactivated", p => p.Transform.Parent!.Object.SetActive(false) },
        { "component destroyed", p => SceneObject.Destroy(p) },
        { "object destroyed", p => SceneObject.Destroy(p.Object) },
        { "stopped by name", p => p.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_with_its_owner_and_does_not_come_back(string how, Action<Probe> stop)
    {
        using var world = new World();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var parent = world.Create("Parent", _ => { });
        var a = world.Probe("A", new List<string>(), parent: parent.Transform);
        a.StartRoutine(Count());
        world.StepFrames(2);
        // One tick at the start and one in each of the two frames; a routine that outlived the
        // stop would push the count past 3.
        Assert.Equal(3, ticks);
        stop(a);
        world.StepFrames(2);
        // Turns everything back on, where the probe still exists, to show that enabling the owner
        // again does not revive a stopped routine.
        if (a.Exists()) { a.Object.SetActive(true); parent.SetActive(true); a.Enabled = true; }
        world.StepFrames(2);
        Assert.True(ticks == 3, $"{how}: the routine ran {ticks - 3} more times");
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_started_in_Awake_runs_and_stops_if_the_object_is_deactivated_before_it_was_ever_enabled()
    {
        using var world = new World();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        world.Probe("Runs", new List<string>(), (p, hook) => { if (hook == "Awake") p.StartRoutine(Count()); });
        world.StepFrames(2);
        Assert.Equal(3, ticks);

        ticks = 0;
        world.Probe("Stops", new List<string>(), (p, hook) =>
        {
            if (hook != "Awake" || p.Name != "Stops") return;
            p.StartRoutine(Count());
            // The object goes inactive while its Awake is still running, before OnEnable, so the
            // routine only gets the tick from its start.
            p.Object.SetActive(false);
        });
        world.StepFrames(2);
        Assert.Equal(3, ticks); // only the first probe's routine goes on (2 more frames) plus the second's first step
    }

    [Fact]
    public void A_routine_cannot_start_on_a_disabled_component()
    {
        using var world = new World();
        var a = world.Probe("A", new List<string>(), enabled: false);
        Assert.Throws<InvalidOperationException>(() => a.StartRoutine(Empty()));
        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_others_and_the_loop_go_on()
    {
        using var world = new World();
        using var log = Log.Capture();
        var j = new List<string>();
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator FailingCondition() { yield return new WaitUntil(() => throw new InvalidOperationException("bad condition")); }
        // The task has already failed when it is yielded, so the fault is logged and the routine
        // continues without waiting for a frame: "after fault" precedes "tick 0", which Goes
        // writes as it starts.
        IEnumerator FaultedTask() { yield return Task.FromException(new InvalidOperationException("task fault")); j.Add("after fault"); }
        IEnumerator Goes() { while (true) { j.Add($"tick {Frame(world)}"); yield return null; } }
        var a = world.Probe("A", new List<string>());
        a.StartRoutine(Fails());
        a.StartRoutine(FailingCondition());
        a.StartRoutine(FaultedTask());
        a.StartRoutine(Goes());
        world.StepFrames(2);
        Assert.Equal(["after fault", "tick 0", "tick 1", "tick 2"], j);
        Assert.True(log.Contains(LogLevel.Exception, "A routine of A"));
        Assert.True(log.Contains(LogLevel.Exception, "A wait condition of A"));
        Assert.True(log.Contains(LogLevel.Exception, "A task awaited by a routine of A"));
        // Only the endless Goes is left; the other three have ended.
        Assert.Equal(1, world.Routines.Count);
    }
}
