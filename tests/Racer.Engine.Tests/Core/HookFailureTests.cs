/*
 * Checks that an exception in one component's hook is contained: it is logged, and neither the
 * other hooks of that component nor those of its neighbour are skipped. Each case makes one hook
 * of "Bad" throw, with "Good" beside it, then compares the journal with the full list of hooks.
 */
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Core;

public class HookFailureTests
{
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_hook_that_throws_is_logged_and_every_other_hook_still_runs(string failing)
    {
        using var log = Log.Capture();
        var j = new List<string>();
        // Disposing the world runs OnDisable and OnDestroy, so it has to end before the journal is
        // checked, and inside the log capture.
        using (var world = new World())
        {
            world.Probe("Bad", j, (_, hook) => { if (hook == failing) throw new InvalidOperationException("hook fault"); });
            world.Probe("Good", j);
            world.StepFrames(2, 0.02f);
        }

        string[] hooks = ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"];
        foreach (var name in new[] { "Bad", "Good" })
        foreach (var hook in hooks)
            Assert.True(j.Contains($"{name}.{hook}"), $"{failing} failing: {name}.{hook} did not run");
        Assert.Equal(2, j.Count(e => e == "Good.Update"));
        // Twice, once per frame: a throwing Update does not switch the component off.
        Assert.Equal(2, j.Count(e => e == "Bad.Update"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains($"{failing} of Bad") && e.Exception?.Message == "hook fault");
    }
}
