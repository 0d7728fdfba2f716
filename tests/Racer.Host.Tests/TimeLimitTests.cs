/*
 * Checks that TimeLimit.Run returns at its limit even when the step is stuck, and that it logs a
 * warning both for a step left behind and for one that throws.
 */
using Racer.Engine.Diagnostics;
using Racer.Engine.Raylib;

namespace Racer.Host.Tests;

public class TimeLimitTests
{
    [Fact]
    public void A_step_that_never_ends_is_left_behind_at_the_limit()
    {
        using var release = new ManualResetEventSlim();
        using var log = Log.Capture();
        // The step waits until after the call returns: the call can only come back by leaving it behind.
        bool finished = TimeLimit.Run(() => release.Wait(), TimeSpan.FromMilliseconds(200), "Closing the test device");
        // Lets the abandoned step return from its wait; otherwise it would stay blocked after the
        // test.
        release.Set();
        Assert.False(finished);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Closing the test device did not finish", StringComparison.Ordinal));
    }

    [Fact]
    public void A_quick_step_runs_to_the_end_and_a_failing_one_is_reported()
    {
        using var log = Log.Capture();
        int ran = 0;
        Assert.True(TimeLimit.Run(() => ran++, TimeSpan.FromSeconds(30), "Quick"));
        Assert.Equal(1, ran);
        // True means the step ended within the limit, not that it succeeded: the exception goes to
        // the log, not to the caller.
        Assert.True(TimeLimit.Run(() => throw new InvalidOperationException("device gone"), TimeSpan.FromSeconds(30), "Failing"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Failing failed: device gone");
    }
}
