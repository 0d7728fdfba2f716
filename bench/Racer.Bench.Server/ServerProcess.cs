/*
 * Starts a .NET server as a child process, waits until it answers over HTTP, and then offers its
 * address and CPU time to the load runs. An instance exists only once the readiness check has
 * passed, so its holder can send requests at once. Both output streams are drained for as long as
 * the child runs. The holder must dispose it, which kills the child's whole process tree.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Racer.Bench.Server;

/// <summary>A server child process on a free loopback port, pinned to CPUs when asked; disposing it stops it.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri url)
    {
        this.process = process;
        Url = url;
    }

    public Uri Url { get; }

    /// <summary>CPU time the server has used so far.</summary>
    public TimeSpan Cpu
    {
        // Without the refresh, repeated reads could return a cached time, and callers subtract two
        // readings to get the cores used. An exited process reads as zero.
        get
        {
            process.Refresh();
            return process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;
        }
    }

    /// <summary>Starts <c>dotnet DLL ARGS --urls URL</c> and waits until <paramref name="readyPath"/> answers 200.</summary>
    public static async Task<ServerProcess> StartAsync(string dll, IEnumerable<string> args, string? cpus, string readyPath,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var url = new Uri($"http://127.0.0.1:{FreePort()}/");
        var info = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The command becomes "taskset -c 0-3 dotnet DLL ...". taskset replaces itself with dotnet
        // under the same process id, so the CPU time and exit code seen here are the server's own.
        if (cpus is not null) { info.ArgumentList.Add("-c"); info.ArgumentList.Add(cpus); info.ArgumentList.Add("dotnet"); }
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(url.ToString().TrimEnd('/'));
        info.Environment["DOTNET_gcServer"] = "1";
        // Applied after the default above, so a caller's value for the same variable wins.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {dll}.");
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        // Standard output is discarded but still has to be read, or the server would block once
        // the pipe filled.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        using var http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            // A server that dies during start-up is reported at once with its error output,
            // without waiting out the 60 s.
            if (process.HasExited) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {process.ExitCode}: {errors}");
            try
            {
                // A refused connection, a 2 s timeout or a status other than 200 all mean "not
                // ready yet" and lead to another try after 100 ms.
                using var answer = await http.GetAsync(readyPath);
                if (answer.StatusCode == HttpStatusCode.OK) return new ServerProcess(process, url);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(100);
        }
        // The caller receives no instance to dispose in this case, so the child is stopped here.
        process.Kill(entireProcessTree: true);
        throw new TimeoutException($"{Path.GetFileName(dll)} did not answer {readyPath} within 60 s.");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. It is read while the listener is open, and
        // the listener closes on return so that the server can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // Kill only requests the end, so the exit is awaited before the handle is released.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
    }
}
