using Racer.Bench.Server;

// Load test of the game backend: 64 clients on loopback write and list storage objects against a running server,
// beside the raw SQLite write rate of this machine as the ceiling.
//   dotnet run -c Release --project bench/Racer.Bench.Server -- --url http://127.0.0.1:7350 [--clients 64] [--seconds 10] [--server-key KEY]
var options = BenchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: --url http://HOST:PORT [--clients N] [--seconds S] [--server-key KEY]");
    return 64;
}

Console.WriteLine($"Backend load: {options.Clients} clients, {options.Seconds} s per phase, server {options.Url}, {Environment.ProcessorCount} cores");
var load = new LoadRun(options);
await load.SignInAsync();
var writes = await load.RunAsync("storage writes", load.WriteOnceAsync);
var lists = await load.RunAsync("storage lists", load.ListOnceAsync);
var ceiling = SqliteCeiling.Measure(TimeSpan.FromSeconds(Math.Min(options.Seconds, 5)));

Console.WriteLine();
Console.WriteLine(writes.Line());
Console.WriteLine(lists.Line());
Console.WriteLine($"raw SQLite writes (one transaction each, WAL, synchronous=NORMAL): {ceiling:F0}/s");
Console.WriteLine($"HTTP storage writes / raw SQLite writes: {writes.PerSecond / ceiling:P1}");
return writes.Errors + lists.Errors == 0 ? 0 : 1;
