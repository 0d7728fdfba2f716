/*
 * Starts the game through dotnet on a virtual screen made by the caller and gathers its standard
 * output and error into one text. The constructor starts the process and its two readers; a test
 * then waits for a line with WaitFor, asks the game to close with Quit, and disposes. The readers
 * append on background threads while the test reads, so the shared text is touched only under its
 * lock.
 */
using System.Diagnostics;

namespace Racer.Host.Tests;

/// <summary>The game in a window on a virtual screen, with a home folder of its own and everything it prints.</summary>
internal sealed class WindowGame : IDisposable
{
    private readonly System.Text.StringBuilder output = new();

    public WindowGame(VirtualScreen screen, string folder, string? workingDirectory, params string[] arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With null the game inherits the working directory of the test run.
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Racer.dll"), "--mute", "--data", folder,
                     "--controls", Path.Combine(folder, "controls.json") }.Concat(arguments))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment["HOME"] = folder;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "share");
        Process = Process.Start(psi)!;
        Process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        Process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        Process.BeginErrorReadLine();
        Process.BeginOutputReadLine();
    }

    public Process Process { get; }

    public string Output() { lock (output) return output.ToString(); }

    public bool WaitFor(string text, double seconds)
    {
        // Polls every 50 ms and gives up early once the game has exited, since waiting longer
        // would gain little.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Process.HasExited)
        {
            if (Output().Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(50);
        }
        // A last look catches text that arrived after the loop's final check.
        return Output().Contains(text, StringComparison.Ordinal);
    }

    /// <summary>A quit signal lets the game close as a player's quit does (its own folders go with it).</summary>
    public void Quit()
    {
        // Sends SIGTERM through the kill command, then allows 15 seconds before the whole process
        // tree is ended by force.
        using (var quit = Process.Start("kill", ["-TERM", Process.Id.ToString()])) quit.WaitForExit();
        if (!Process.WaitForExit(15000)) Process.Kill(entireProcessTree: true);
    }

    /// <summary>
    /// Releases only the handle and leaves a running game running, so Quit has to come first.
    /// </summary>
    public void Dispose() => Process.Dispose();
}
