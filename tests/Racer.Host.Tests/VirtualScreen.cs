using System.Diagnostics;

namespace Racer.Host.Tests;

/// <summary>A virtual screen of its own: Xvfb picks a free display and names it on its standard output.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process xvfb;

    public VirtualScreen(int width, int height)
    {
        var psi = new ProcessStartInfo(XvfbPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("Xvfb named no display.");
        Display = ":" + line.Result.Trim();
    }

    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>The display's name for DISPLAY (":N").</summary>
    public string Display { get; }

    public void Dispose()
    {
        try { xvfb.Kill(); } catch (InvalidOperationException) { }
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}
