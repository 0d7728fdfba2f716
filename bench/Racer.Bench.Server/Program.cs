using Racer.Bench.Server;

// Load test of the game backend at 64 clients on loopback. Without --url it starts the servers itself, in one run:
// SQLite on one node, PostgreSQL on one and two nodes (with --postgres), a bare endpoint as the yardstick of reads,
// and each database's raw write ceiling. With --url it loads one running server (writes and lists).
//   dotnet bench/Racer.Bench.Server/bin/Release/net10.0/Racer.Bench.Server.dll --postgres "Host=...;Username=...;Password=..." --node-cpus 0-3/4-7
if (args.Length > 0 && args[0] == "bare") return await BareEndpoint.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "ceiling") return await PostgresCeiling.RunChildAsync(args[1..]);

var options = BenchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(BenchOptions.Usage);
    return 64;
}
if (options.Url is null) return await new BackendBench(options).RunAsync();

Console.WriteLine($"Backend load: {options.Clients} clients, {options.Seconds} s per phase, server {options.Url}, {Environment.ProcessorCount} cores");
using var load = new LoadRun(options.Clients, options.Seconds, options.ServerKey, [options.Url]);
await load.SignInAsync();
var writes = await load.RunAsync("storage writes", load.WriteRawOnceAsync);
var lists = await load.RunAsync("storage lists", load.ListOnceAsync);
var ceiling = SqliteCeiling.Measure(TimeSpan.FromSeconds(Math.Min(options.Seconds, 5)));

Console.WriteLine();
Console.WriteLine(writes.Line());
Console.WriteLine(lists.Line());
Console.WriteLine($"raw SQLite writes (one transaction each, WAL, synchronous=NORMAL): {ceiling:F0}/s");
Console.WriteLine($"HTTP storage writes / raw SQLite writes: {writes.PerSecond / ceiling:P1}");
return writes.Errors + lists.Errors == 0 ? 0 : 1;
