/*
 * Turns the bench's arguments into one BenchOptions record that the rest of the run reads. Parse
 * starts from defaults, walks the arguments once, then checks the ranges and settles the number of
 * load processes. An unknown option, a missing value or an out-of-range count ends in an
 * ArgumentException, while text that is not a number fails in the number parser itself. Launch
 * prefixes are kept as word lists, ready to become a child's command and arguments.
 */
using System.Globalization;

namespace Racer.Bench.Relay;

/// <summary>
/// The bench's command line. The coordinator runs room counts in turns (echo, then relay, at each count); children
/// are started through the caller's launch prefixes, so the caller decides which cores each process gets.
/// </summary>
public sealed record BenchOptions(int[] Rooms, int Seconds, int Warmup, int Loads, string[] ServerPrefix, string[][] LoadPrefixes,
    double TargetP99Ms, int Repeat, string? Serve)
{
    public const string Usage = """
        Racer.Bench.Relay [--rooms 200,400,800] [--seconds 10] [--warmup 3] [--loads 4]
                          [--server-prefix "taskset -c 0"] [--load-prefix "taskset -c 1-2"]... [--target-p99 5] [--repeat 1]
          --rooms N[,N...]    room counts to load, each run against the echo server and then the relay
          --loads N           load processes sharing the rooms (default: one per --load-prefix, or 4)
          --server-prefix CMD command line put before the server child (for example taskset -c 0); none by default
          --load-prefix CMD   the same for a load child; give it once per load process, or once for all
          --target-p99 MS     relay-added p99 that still counts as keeping up (default 5)
          --repeat N          runs of every count (echo, relay, echo, relay, ...); the verdict takes the median
        """;

    public static BenchOptions Parse(string[] args)
    {
        int[] rooms = [200];
        int seconds = 10, warmup = 3, loads = 0, repeat = 1;
        double target = 5;
        string[] serverPrefix = [];
        var loadPrefixes = new List<string[]>();
        string? serve = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index to take the value, so the loop's i++ then lands on the
            // next option. When nothing follows, i has not moved yet and the message still names
            // the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--rooms": rooms = Next().Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--loads": loads = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--server-prefix": serverPrefix = Split(Next()); break;
                // Adds to the list where the other options overwrite, so the order on the command
                // line decides which load process gets which prefix.
                case "--load-prefix": loadPrefixes.Add(Split(Next())); break;
                case "--repeat": repeat = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--target-p99": target = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--serve": serve = Next(); break;
                default: throw new ArgumentException($"Unknown option {args[i]}.\n{Usage}");
            }
        }
        if (rooms.Length == 0 || rooms.Any(r => r < 1) || seconds < 1 || warmup < 0 || repeat < 1) throw new ArgumentException("Rooms and seconds must be positive.");
        // Zero stands for "not given": two --load-prefix options then mean two load processes, and
        // no prefix means four.
        if (loads == 0) loads = loadPrefixes.Count > 0 ? loadPrefixes.Count : 4;
        return new BenchOptions(rooms, seconds, warmup, loads, serverPrefix, loadPrefixes.ToArray(), target, repeat, serve);
    }

    /// <summary>The launch prefix of load process <paramref name="index"/>: its own, or the one given for all.</summary>
    public string[] LoadPrefix(int index) => LoadPrefixes.Length == 0 ? [] : LoadPrefixes[index % LoadPrefixes.Length];

    /// <summary>
    /// Cuts at spaces and knows no quotes: "taskset -c 0" gives three words, but an argument
    /// holding a space cannot be expressed. A blank command gives an empty array, which starts the
    /// child without a prefix.
    /// </summary>
    private static string[] Split(string command) => command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
