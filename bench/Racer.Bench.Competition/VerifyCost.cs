using System.Diagnostics;
using Racer.Rules;
using Racer.Rules.Runs;

namespace Racer.Bench.Competition;

/// <summary>
/// CPU per verification of a ten-minute run (decode and verify), in turns with its floor: decoding the same bytes and
/// one pass over the samples summing speed by time, the least any check of the trace must do.
/// </summary>
public static class VerifyCost
{
    public static void Run(RuleContent content, int rounds)
    {
        var (trace, claim) = SyntheticRun.Make(content, 600f, 180f);
        var bytes = trace.Encode();
        Console.WriteLine($"ten-minute trace: {trace.Samples.Count} samples, {trace.Events.Count} events, {bytes.Length} bytes");
        if (!RunVerifier.Verify(RunTrace.Decode(bytes), claim, content).Accepted) throw new InvalidOperationException("the bench run is not accepted");
        const int iterations = 400;
        for (int round = 1; round <= rounds; round++)
        {
            double verify = Measure(iterations, () => RunVerifier.Verify(RunTrace.Decode(bytes), claim, content).Accepted ? 1 : 0);
            double floor = Measure(iterations, () =>
            {
                var t = RunTrace.Decode(bytes);
                double sum = 0;
                foreach (var s in t.Samples) sum += s.Speed * RunTrace.SampleSeconds;
                return sum > 0 ? 1 : 0;
            });
            Console.WriteLine($"round {round}: verify {verify:F1} µs CPU, floor (decode + one pass) {floor:F1} µs CPU, ratio {verify / floor:F2}");
        }
    }

    // CPU time of the process per call, after a warm-up.
    private static double Measure(int iterations, Func<int> work)
    {
        int sink = 0;
        for (int i = 0; i < iterations / 4; i++) sink += work();
        var before = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < iterations; i++) sink += work();
        var spent = Process.GetCurrentProcess().TotalProcessorTime - before;
        GC.KeepAlive(sink);
        return spent.TotalMilliseconds * 1000.0 / iterations;
    }
}
