using Racer.Bench.Competition;
using Racer.Rules;

// Verification cost of a ten-minute run, then boards under load on SQLite (and PostgreSQL with --postgres CS).
//   --seed-shots URL KEY DEVICE fills a running server for screenshots instead.
//   --postgres-only skips SQLite.  --store NAME names the store of --connect in the table.
//   --records N (default 1,000,000)  --clients N (64)  --seconds S (5)  --rounds N (2)  --verify-only  --postgres CS
//   --rate R also runs every phase at R requests a second offered by the same clients (latency from when each was due).
//   --serve runs the server alone, on SQLite (or PostgreSQL with --postgres CS), its board filled, until stopped;
//   --connect URL runs the clients alone against it. Started apart, each can be given cores of its own from outside.
var options = args.Select((a, i) => (a, i)).Where(x => x.a.StartsWith("--", StringComparison.Ordinal))
    .ToDictionary(x => x.a, x => x.i + 1 < args.Length ? args[x.i + 1] : "");
int Number(string name, int fallback) => options.TryGetValue(name, out var v) && int.TryParse(v, out var n) ? n : fallback;
var content = RuleContent.Load(ContentFolder.Find());
// --seed-shots URL KEY DEVICE: fill a running server's boards for the screenshots, and nothing else.
if (options.TryGetValue("--seed-shots", out var url))
{
    int at = Array.IndexOf(args, "--seed-shots");
    await ShotSeed.RunAsync(content, new Uri(url), args[at + 2], args[at + 3]);
    return;
}

int records = Number("--records", 1_000_000), clients = Number("--clients", 64), seconds = Number("--seconds", 5), rounds = Number("--rounds", 2);
int rate = Number("--rate", 0);
options.TryGetValue("--postgres", out var postgres);
if (options.ContainsKey("--serve"))
{
    await using var served = await BoardLoad.ServeAsync(string.IsNullOrEmpty(postgres) ? "sqlite" : postgres, records);
    var stop = new TaskCompletionSource();
    using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
    using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
    Console.WriteLine($"serving {served.Name} at {served.Server.BaseUri}");
    await stop.Task;
    return;
}
if (options.TryGetValue("--connect", out var connect))
{
    var name = options.TryGetValue("--store", out var n) && n.Length > 0 ? n : "server";
    BoardLoad.Report(await BoardLoad.LoadAsync(content, name, new Uri(connect), new Racer.Server.Hosting.EmbeddedBackendSettings().ServerKey, clients, seconds, rounds, rate));
    return;
}

VerifyCost.Run(content, rounds);
if (options.ContainsKey("--verify-only")) return;
var phases = new List<BoardLoad.Phase>();
if (!options.ContainsKey("--postgres-only")) phases.AddRange(await BoardLoad.RunAsync(content, "sqlite", records, clients, seconds, rounds, rate));
if (!string.IsNullOrEmpty(postgres)) phases.AddRange(await BoardLoad.RunAsync(content, postgres, records, clients, seconds, rounds, rate));
BoardLoad.Report(phases);
