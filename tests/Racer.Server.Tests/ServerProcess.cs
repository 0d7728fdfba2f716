using System.Diagnostics;
using System.Text;

namespace Racer.Server.Tests;

/// <summary>The standalone server as its own process, started in a temporary working folder.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    public ServerProcess(params string[] args)
    {
        Folder = Path.Combine(Path.GetTempPath(), "racer-server-process-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Racer.Server.dll"));
        // "{key}" names a session key file made for this process.
        var keyFile = Path.Combine(Folder, "session.key");
        if (args.Any(a => a.Contains("{key}", StringComparison.Ordinal)))
            File.WriteAllText(keyFile, Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(64)));
        // The relay takes a free port unless a test names one, so servers of parallel runs never meet on the default.
        if (!args.Any(a => a.StartsWith("--relay-port", StringComparison.Ordinal))) args = [.. args, "--relay-port", "0"];
        foreach (var a in args)
            start.ArgumentList.Add(a.Replace("{data}", Path.Combine(Folder, "data"), StringComparison.Ordinal).Replace("{key}", keyFile, StringComparison.Ordinal));
        foreach (var name in Environment.GetEnvironmentVariables().Keys.Cast<string>().Where(n => n.StartsWith("RACER_", StringComparison.Ordinal)))
            start.Environment.Remove(name);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Folder { get; }
    public string Output { get { lock (output) return output.ToString(); } }

    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(50);
        }
        return Output.Contains(text, StringComparison.Ordinal);
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return null;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
