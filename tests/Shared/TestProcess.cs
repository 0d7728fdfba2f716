using System.Diagnostics;
using System.Text;

namespace Racer.Tests.Shared;

/// <summary>
/// A program of ours run as its own process for a test, in a temporary working folder that goes with it: its output
/// and error lines collected, signals sent with kill, the whole tree ended on dispose.
/// </summary>
internal abstract class TestProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    /// <summary>
    /// Whether this test run ignores SIGINT (a background job of a script, nohup): every process it starts inherits
    /// that, and the runtime leaves an ignored SIGINT ignored. Bit 1 of the kernel's ignored-signal mask is SIGINT.
    /// </summary>
    public static bool InterruptIgnoredHere()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
    }

    /// <summary>Starts <paramref name="start"/>; its working folder must be this test's own.</summary>
    protected TestProcess(ProcessStartInfo start)
    {
        Folder = start.WorkingDirectory;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // A test never inherits the settings of the shell it runs in.
        foreach (var name in Environment.GetEnvironmentVariables().Keys.Cast<string>().Where(n => n.StartsWith("RACER_", StringComparison.Ordinal)))
            start.Environment.Remove(name);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>A new, empty folder for one process, with <c>dotnet</c> starting the named assembly of the test's output there.</summary>
    protected static ProcessStartInfo DotnetIn(string folderPrefix, string assembly)
    {
        var folder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        return start;
    }

    public string Folder { get; }
    public int Id => process.Id;
    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Waits until the output holds <paramref name="text"/>; false after the time-out or when the process ended first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The exit code, or null when the process is still running after <paramref name="timeout"/>.</summary>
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
