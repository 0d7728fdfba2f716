using System.Globalization;

namespace Racer.Bench.Server;

public sealed record BenchOptions(Uri Url, int Clients, int Seconds, string ServerKey)
{
    public static BenchOptions? Parse(string[] args)
    {
        Uri? url = null;
        int clients = 64, seconds = 10;
        string key = "mapleorbit";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--url": url = new Uri(args[i + 1]); break;
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--server-key": key = args[i + 1]; break;
                default: return null;
            }
        }
        return url is null || clients < 1 || seconds < 1 ? null : new BenchOptions(url, clients, seconds, key);
    }
}
