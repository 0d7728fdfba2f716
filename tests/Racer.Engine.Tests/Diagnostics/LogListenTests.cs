/*
 * Checks that a log listener hears entries from the test's thread and from a pool thread, and
 * nothing after its disposal.
 */
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Tests.Diagnostics;

public class LogListenTests
{
    [Fact]
    public async Task A_listener_hears_every_entry_from_any_thread_until_it_is_disposed()
    {
        var heard = new List<string>();
        // The callback can run on another logging thread, hence the lock around the list.
        var listening = Log.Listen(e => { lock (heard) heard.Add($"{e.Level} {e.Message}"); });
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            Log.Info("one");
            await Task.Run(() => Log.Warning("two"));
            listening.Dispose();
            Log.Error("three");
        }
        finally { Log.WriteToConsole = console; }

        // Only this test's lines: nothing else it heard matters here.
        Assert.Equal(new[] { "Info one", "Warning two" }, heard.Where(h => h.EndsWith(" one") || h.EndsWith(" two") || h.EndsWith(" three")));
    }
}
