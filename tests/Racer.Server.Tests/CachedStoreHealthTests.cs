/*
 * Checks how CachedStoreHealth shares, renews and gives up on probes of a slow or broken store.
 * ScriptedCheck plays the store, with an answer, a gate and a failure that each test sets, while
 * ManualClock moves time by hand. The Probes count shows whether an answer came from the cache or
 * from a new check.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Racer.Server.Hosting;

namespace Racer.Server.Tests;

public sealed class CachedStoreHealthTests
{
    private sealed class ManualClock : TimeProvider
    {
        public long Ticks;
        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add ticks without converting
        /// them.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Ticks;
        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    private sealed class ScriptedCheck : IHealthCheck
    {
        public HealthStatus Status = HealthStatus.Healthy;
        public TaskCompletionSource? Gate;
        public bool Throws;

        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            // Without a gate the check completes at once. With one it waits for SetResult and
            // ignores the cancellation token, like a store that cannot be interrupted.
            if (Gate is { } gate) await gate.Task;
            if (Throws) throw new InvalidOperationException("store gone");
            return new HealthCheckResult(Status);
        }
    }

    [Fact]
    public async Task A_fresh_answer_is_shared_and_a_stale_one_probes_again()
    {
        var clock = new ManualClock();
        var check = new ScriptedCheck();
        var health = new CachedStoreHealth(check, clock);

        Assert.Equal(HealthStatus.Healthy, await health.CurrentAsync());
        check.Status = HealthStatus.Unhealthy;
        clock.Advance(CachedStoreHealth.Fresh / 2);
        Assert.Equal(HealthStatus.Healthy, await health.CurrentAsync());
        Assert.Equal(1, health.Probes);

        // Past its freshness the store is asked again, and the failure shows.
        clock.Advance(CachedStoreHealth.Fresh);
        // The clock now stands at one and a half times Fresh since the first probe.
        Assert.Equal(HealthStatus.Unhealthy, await health.CurrentAsync());
        Assert.Equal(2, health.Probes);
        Assert.True(CachedStoreHealth.Fresh + CachedStoreHealth.Patience < TimeSpan.FromSeconds(1));
    }

    [Fact]
    public async Task Callers_during_a_probe_wait_for_that_one_probe()
    {
        // Asynchronous continuations keep SetResult from running the waiting probe inline on the
        // test's own thread.
        var check = new ScriptedCheck { Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) };
        // Patient enough that a slow machine never turns the shared probe's answer into a timeout.
        var health = new CachedStoreHealth(check, TimeProvider.System, patience: TimeSpan.FromMinutes(1));

        // ToArray makes all sixteen calls before the gate opens; a lazy sequence would start them
        // only inside WhenAll, after the answer was there.
        var waiting = Enumerable.Range(0, 16).Select(_ => health.CurrentAsync().AsTask()).ToArray();
        check.Gate.SetResult();
        var answers = await Task.WhenAll(waiting);

        Assert.All(answers, a => Assert.Equal(HealthStatus.Healthy, a));
        Assert.Equal(1, health.Probes);
    }

    [Fact]
    public async Task A_probe_that_throws_or_hangs_is_a_failure()
    {
        var clock = new ManualClock();
        var throwing = new CachedStoreHealth(new ScriptedCheck { Throws = true }, clock);
        Assert.Equal(HealthStatus.Unhealthy, await throwing.CurrentAsync());

        // A store that never answers: the caller gets a failure once the patience is spent, not a stale success.
        var hanging = new ScriptedCheck { Gate = new TaskCompletionSource() };
        // Real time is needed here, because nothing would move a manual clock while the caller
        // waits. The 30 seconds only stop the test from hanging if the patience never ends.
        var health = new CachedStoreHealth(hanging, TimeProvider.System);
        Assert.Equal(HealthStatus.Unhealthy, await health.CurrentAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30)));
        // Lets the abandoned check finish, so no task stays pending after the test.
        hanging.Gate.SetResult();
    }
}
