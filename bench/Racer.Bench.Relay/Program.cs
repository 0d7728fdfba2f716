using Racer.Bench.Relay;

// Load test of the realtime relay: rooms of two clients on loopback, each client sending its car's transform 30 times a
// second, spread over several load processes, against a bare LiteNetLib echo server and then the relay at each room
// count. The bench pins nothing: give the children their cores with --server-prefix / --load-prefix (taskset).
//   dotnet bench/Racer.Bench.Relay/bin/Release/net10.0/Racer.Bench.Relay.dll --rooms 400,800,1200 \
//       --server-prefix "taskset -c 0" --load-prefix "taskset -c 1-2" --load-prefix "taskset -c 3-4"
if (args is ["--load", var kind, .. var rest]) return await LoadRun.RunAsync(kind, rest);
var options = BenchOptions.Parse(args);
if (options.Serve is { } what) return await Serve.RunAsync(what);

Console.WriteLine($"Relay load: rooms {string.Join(", ", options.Rooms)} x 2 clients, 30 Hz transforms, {options.Seconds} s measured after " +
                  $"{options.Warmup} s, {options.Loads} load processes, server prefix '{string.Join(' ', options.ServerPrefix)}', " +
                  $"load prefixes '{string.Join("' '", options.LoadPrefixes.Select(p => string.Join(' ', p)))}', {Environment.ProcessorCount} cores here");
var results = new List<(LoadResult Echo, LoadResult Relay)>();
foreach (var rooms in options.Rooms)
{
    for (int run = 0; run < options.Repeat; run++)
    {
        // In turns at each count: the echo server's figures are the ceiling of this load, at this moment of the machine.
        var echo = Phase.Run("echo", rooms, options);
        Console.WriteLine(echo.Line("echo"));
        var relay = Phase.Run("relay", rooms, options);
        Console.WriteLine(relay.Line("relay"));
        results.Add((echo, relay));
    }
}
Console.WriteLine();
Console.WriteLine(LoadResult.Header);
foreach (var (echo, relay) in results)
{
    Console.WriteLine(echo.Line("echo"));
    Console.WriteLine(relay.Line("relay"));
}
Console.WriteLine();
int? best = null, broke = null;
foreach (var runs in results.GroupBy(r => r.Relay.Rooms))
{
    // Each run's relay against the echo run just before it; the median run decides.
    var ordered = runs.OrderBy(r => r.Relay.P99 - r.Echo.P99).ToList();
    var (echo, relay) = ordered[(ordered.Count - 1) / 2];
    double added = relay.P99 - echo.P99;
    bool keepsUp = added <= options.TargetP99Ms && relay.Delivered >= 0.999 && relay.Steady;
    Console.WriteLine($"{relay.Rooms,5} rooms (median of {ordered.Count}): relay-added p50 {relay.P50 - echo.P50:F2} ms, p99 {added:F2} ms, " +
                      $"delivered {relay.Delivered:P2}, {(relay.Steady ? "steady" : "queue growing")}, relay {relay.Cores:F2} cores, " +
                      $"{relay.CpuMicrosPerForwarded:F2} µs and {relay.BytesPerForwarded:F2} bytes per forwarded packet, echo p50 {echo.P50:F2} p99 {echo.P99:F2} ms " +
                      $"-> {(keepsUp ? "keeps up" : "breaks")}");
    if (keepsUp && broke is null) best = relay.Rooms;
    else broke ??= relay.Rooms;
}
Console.WriteLine($"Rooms at relay-added p99 <= {options.TargetP99Ms} ms: {(best is { } b ? b.ToString() : "none of those tried")}" +
                  $"{(broke is { } k ? $"; breaks at {k}" : "; no count tried broke it")}.");
return 0;
