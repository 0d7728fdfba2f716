/*
 * Runs one measurement from start to finish and returns its merged figures. Run starts the server
 * child, reads its ports from the READY line, starts the load children against them and releases
 * them together. It then sleeps through the warm-up and the measured seconds, reading the server's
 * counters around the latter, and collects each child's RESULT. Children are told to quit on
 * success and on failure alike.
 */
using System.Globalization;

namespace Racer.Bench.Relay;

/// <summary>
/// One server under one load: the server child, the load children sharing the rooms, a common start, the server's
/// counters at the start and the end of the measured seconds, and the merged figures.
/// </summary>
public static class Phase
{
    public static LoadResult Run(string what, int rooms, BenchOptions options)
    {
        using var server = ChildProcess.Start(options.ServerPrefix, "--serve", what);
        var ready = server.Expect("READY");
        string http = ready[1], udp = ready[2];
        var loads = new List<ChildProcess>();
        try
        {
            int first = 0;
            for (int i = 0; i < options.Loads; i++)
            {
                // The remainder goes to the first children: 10 rooms over 4 loads give 3, 3, 2, 2,
                // starting at rooms 0, 3, 6 and 8. With fewer rooms than loads, the rest get no
                // process.
                int share = rooms / options.Loads + (i < rooms % options.Loads ? 1 : 0);
                if (share == 0) continue;
                loads.Add(ChildProcess.Start(options.LoadPrefix(i), "--load", what, udp, http, Str(share), Str(first), Str(options.Seconds), Str(options.Warmup)));
                first += share;
            }
            // All children must be ready before the first "go", or early ones would measure while
            // others still set up.
            foreach (var l in loads) l.Expect("READY");
            foreach (var l in loads) l.Send("go");
            Thread.Sleep(options.Warmup * 1000);
            var atStart = Stats(server);
            Thread.Sleep(options.Seconds * 1000);
            var atEnd = Stats(server);
            long sent = 0, received = 0;
            Histogram all = new(), firstSecond = new(), lastSecond = new(), turns = new();
            foreach (var l in loads)
            {
                var r = l.Expect("RESULT");
                sent += long.Parse(r[1], CultureInfo.InvariantCulture);
                received += long.Parse(r[2], CultureInfo.InvariantCulture);
                all.Merge(Histogram.Decode(r[3]));
                firstSecond.Merge(Histogram.Decode(r[4]));
                lastSecond.Merge(Histogram.Decode(r[5]));
                turns.Merge(Histogram.Decode(r[6]));
            }
            return new LoadResult(rooms, sent, received, options.Seconds, all, firstSecond, lastSecond, turns,
                atEnd[0] - atStart[0], atEnd[1] - atStart[1], atEnd[2] - atStart[2], atEnd[3] - atStart[3]);
        }
        finally
        {
            foreach (var l in loads)
            {
                l.Quit();
                l.Dispose();
            }
            server.Quit();
        }
    }

    private static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Run relies on the order of the reply: allocated bytes, forwarded, dropped, CPU milliseconds.
    /// It subtracts two readings, so start-up and warm-up drop out.
    /// </summary>
    private static long[] Stats(ChildProcess server)
    {
        server.Send("stats");
        return server.Expect("STATS").Skip(1).Select(p => long.Parse(p, CultureInfo.InvariantCulture)).ToArray();
    }
}
