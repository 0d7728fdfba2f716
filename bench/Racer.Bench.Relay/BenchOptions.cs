/*
 * Turns the command line into one immutable set of options, where the last use of a repeated
 * option wins and Serve stays null unless --serve is given.
 */
using System.Globalization;

namespace Racer.Bench.Relay;

public sealed record BenchOptions(int Rooms, int Seconds, int Warmup, string? Serve)
{
    public static BenchOptions Parse(string[] args)
    {
        int rooms = 200, seconds = 10, warmup = 3;
        string? serve = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value so that the loop skips it: for "--rooms 50", i goes from 0 to
            // 1 here and to 2 in the loop.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--rooms": rooms = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--serve": serve = Next(); break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        return new BenchOptions(rooms, seconds, warmup, serve);
    }
}
