using System.Diagnostics;

namespace Racer.Bench.Relay;

/// <summary>A child of the bench (a server or a load process) talking lines on its standard input and output.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process process;

    private ChildProcess(Process process) => this.process = process;

    /// <summary>Starts this bench again with <paramref name="args"/>, behind the caller's <paramref name="prefix"/> (taskset, nice, ...).</summary>
    public static ChildProcess Start(string[] prefix, params string[] args)
    {
        var self = typeof(ChildProcess).Assembly.Location;
        var psi = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : "dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        foreach (var a in prefix.Skip(1)) psi.ArgumentList.Add(a);
        if (prefix.Length > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(self);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new ChildProcess(Process.Start(psi)!);
    }

    /// <summary>The next line that starts with <paramref name="tag"/>, split at spaces; other lines are passed through.</summary>
    public string[] Expect(string tag)
    {
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(tag + " ", StringComparison.Ordinal) || line == tag) return line.Split(' ');
            Console.WriteLine("  | " + line);
        }
        throw new InvalidOperationException($"A child process ended before it said {tag}.");
    }

    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    public void Quit()
    {
        try
        {
            Send("quit");
            if (!process.WaitForExit(15_000)) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
