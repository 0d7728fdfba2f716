using System.Diagnostics;

namespace Racer.Host.Tests;

/// <summary>
/// A virtual screen of a test's own: Xvfb picks a display number nobody holds and names it on its standard output
/// (<c>-displayfd</c>), so test runs side by side on one machine never share or fight over a display. Ended on dispose.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process xvfb;

    public VirtualScreen(int width = 1280, int height = 720)
    {
        var psi = new ProcessStartInfo(XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb named no display.");
        }
        Display = ":" + line.Result.Trim();
    }

    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>The display's name for DISPLAY (":N").</summary>
    public string Display { get; }

    /// <summary>Runs the game's program (a dll, through dotnet) on this screen, in its own working folder.</summary>
    public ProcessStartInfo Game(string dll, string folder, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return psi;
    }

    public void Dispose()
    {
        try { xvfb.Kill(); } catch (InvalidOperationException) { }
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}
