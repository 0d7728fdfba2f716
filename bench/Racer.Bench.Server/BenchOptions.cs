/*
 * Turns the command line into one immutable set of options that the rest of the bench reads. Parse
 * first takes out the switches that stand alone, then reads what is left as name and value pairs,
 * and returns null when the line is malformed. CpusOfNode and DefaultServerDll fill in where a
 * node runs and which server build it starts.
 */
using System.Globalization;

namespace Racer.Bench.Server;

/// <summary>
/// Settings of one bench run. With <c>--url</c> it loads a server that is already running; otherwise it starts the servers
/// itself (SQLite one node, PostgreSQL one and two nodes when <c>--postgres</c> is given, and a bare endpoint).
/// </summary>
public sealed record BenchOptions(Uri? Url, int Clients, int Seconds, string ServerKey, string? Postgres, string ServerDll, string[] NodeCpus, bool SkipSqlite = false,
    IReadOnlyDictionary<string, string>? NodeEnvironment = null, bool ReadsOnly = false, int ReadRounds = 3, bool Health = false)
{
    public const string Usage = """
        usage: [--url http://HOST:PORT] [--clients N] [--seconds S] [--server-key KEY]
               [--postgres CONNECTION [--sqlite no]] [--server-dll PATH] [--node-cpus 0-3/4-7] [--node-env NAME=VALUE]...
               [--reads-only | --health] [--read-rounds N]
        --reads-only: only the SQLite node's storage reads beside the bare endpoint (no writes, lists or PostgreSQL)
        --health: the same with the health address (/healthcheck) instead of the storage reads
        """;

    public static BenchOptions? Parse(string[] args)
    {
        Uri? url = null;
        int clients = 64, seconds = 10, rounds = 3;
        string key = "mapleorbit";
        string? postgres = null, dll = null;
        string[] cpus = [];
        bool skipSqlite = false;
        var environment = new Dictionary<string, string>();
        bool health = args.Contains("--health");
        // Health checks take the place of the storage reads in the GET rounds, so asking for them
        // also turns off writes, lists and PostgreSQL.
        bool readsOnly = health || args.Contains("--reads-only");
        // These two have no value and would shift the pairs below. Without them "--clients 8
        // --health --seconds 5" is two clean pairs, wherever the switch stood.
        args = [.. args.Where(a => a != "--reads-only" && a != "--health")];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--url": url = new Uri(args[i + 1]); break;
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--server-key": key = args[i + 1]; break;
                case "--postgres": postgres = args[i + 1]; break;
                case "--server-dll": dll = args[i + 1]; break;
                // Any value but yes or no fails the guard and falls through to default, which
                // rejects the whole line.
                case "--sqlite" when args[i + 1] is "yes" or "no": skipSqlite = args[i + 1] == "no"; break;
                // The name must not be empty, and the split is at the first '=', so "A=b=c" sets A
                // to "b=c". When a name is repeated, the last value wins.
                case "--node-env" when args[i + 1].IndexOf('=') > 0:
                    environment[args[i + 1][..args[i + 1].IndexOf('=')]] = args[i + 1][(args[i + 1].IndexOf('=') + 1)..];
                    break;
                case "--read-rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--node-cpus": cpus = args[i + 1].Split('/', StringSplitOptions.RemoveEmptyEntries); break;
                default: return null;
            }
        }
        // The loop stops before a last name without a value; the odd length catches it here.
        if (args.Length % 2 != 0 || clients < 1 || seconds < 1 || rounds < 1) return null;
        // "--sqlite no" counts only together with "--postgres", since otherwise no setup would be
        // left to run.
        return new BenchOptions(url, clients, seconds, key, postgres, dll ?? DefaultServerDll(), cpus, skipSqlite && postgres is not null, environment,
            readsOnly, rounds, health);
    }

    /// <summary>CPU list of the node with this index (taskset form), or null to let it run anywhere.</summary>
    public string? CpusOfNode(int node) => NodeCpus.Length == 0 ? null : NodeCpus[node % NodeCpus.Length];

    // The Release build of the server beside this checkout's bench.
    private static string DefaultServerDll()
    {
        // Climbs from the bench's own binaries to the folder holding the solution file. If none is
        // found, the bare file name is returned, to be resolved as a relative path.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Racer.slnx")))
                return Path.Combine(dir.FullName, "src", "Racer.Server", "bin", "Release", "net10.0", "Racer.Server.dll");
        return "Racer.Server.dll";
    }
}
