using Racer.Bench.Relay;

// Load test of the realtime relay: ROOMS rooms of two clients on loopback, each client sending its car's
// transform 30 times a second, against the relay (in a child process, on one core where taskset exists)
// and against a bare LiteNetLib echo server that only passes each packet to the paired client.
//   dotnet run -c Release --project bench/Racer.Bench.Relay -- [--rooms 200] [--seconds 10]
var options = BenchOptions.Parse(args);
if (options.Serve is { } what) return await Serve.RunAsync(what);

Console.WriteLine($"Relay load: {options.Rooms} rooms x 2 clients, 30 Hz transforms, {options.Seconds} s measured after {options.Warmup} s, " +
                  $"{Environment.ProcessorCount} cores");
var echo = await LoadRun.RunAsync("echo", options);
var relay = await LoadRun.RunAsync("relay", options);
Console.WriteLine();
Console.WriteLine(LoadResult.Header);
Console.WriteLine(echo.Line("bare LiteNetLib echo"));
Console.WriteLine(relay.Line("relay"));
Console.WriteLine($"relay-added latency: p50 {relay.P50 - echo.P50:F2} ms, p99 {relay.P99 - echo.P99:F2} ms");
return 0;
