/*
 * Owns the child server and talks to it in lines over its redirected stdin and stdout. Start
 * launches this same assembly with --serve and blocks until the READY line gives the ports. After
 * that Stats fetches the counters, Quit ends the child and Dispose releases the handle, in that
 * order. Stats takes the next STATS line as its own reply, so calls must not overlap.
 */
using System.Diagnostics;

namespace Racer.Bench.Relay;

/// <summary>The server under test in a child process, pinned to one core with taskset where it exists.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, int httpPort, int udpPort)
    {
        this.process = process;
        HttpPort = httpPort;
        UdpPort = udpPort;
    }

    public int HttpPort { get; }
    public int UdpPort { get; }

    public static ServerProcess Start(string what)
    {
        var self = typeof(ServerProcess).Assembly.Location;
        bool pin = File.Exists("/usr/bin/taskset");
        var psi = new ProcessStartInfo(pin ? "/usr/bin/taskset" : "dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (pin)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("0");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("--serve");
        psi.ArgumentList.Add(what);
        // One core: the runtime's own thread pool and GC sized to it.
        psi.Environment["DOTNET_PROCESSOR_COUNT"] = "1";
        var p = Process.Start(psi)!;
        string? line;
        // Skips whatever else the child prints while starting; null means its output closed before
        // it was ready.
        while ((line = p.StandardOutput.ReadLine()) is not null && !line.StartsWith("READY ", StringComparison.Ordinal)) { }
        if (line is null) throw new InvalidOperationException($"The {what} server did not start.");
        var parts = line.Split(' ');
        Console.WriteLine($"{what} server up{(pin ? " on core 0" : "")}, UDP {parts[2]}");
        return new ServerProcess(p, int.Parse(parts[1]), int.Parse(parts[2]));
    }

    public (long Alloc, long Forwarded) Stats()
    {
        process.StandardInput.WriteLine("stats");
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.StartsWith("STATS ", StringComparison.Ordinal)) { }
        // A reply of "STATS 5000 120 3" gives (5000, 120); the third figure is not used.
        var parts = line!.Split(' ');
        return (long.Parse(parts[1]), long.Parse(parts[2]));
    }

    public void Quit()
    {
        try
        {
            process.StandardInput.WriteLine("quit");
            // The child gets ten seconds to shut down, then is killed together with its own
            // children.
            if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose() => process.Dispose();
}
