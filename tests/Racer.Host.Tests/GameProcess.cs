using System.Diagnostics;
using Racer.Tests.Shared;

namespace Racer.Host.Tests;

/// <summary>The game (or the standalone server) as its own process, with its own data and configuration folders.</summary>
internal sealed class GameProcess(string program, params string[] args) : TestProcess(Start(program, args))
{
    private static ProcessStartInfo Start(string program, string[] args)
    {
        var start = DotnetIn("racer-process-", program);
        var folder = start.WorkingDirectory;
        foreach (var a in args) start.ArgumentList.Add(a.Replace("{data}", Path.Combine(folder, "data"), StringComparison.Ordinal));
        // Nothing of the user's own settings or data is read or written.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "share");
        start.Environment["HOME"] = folder;
        return start;
    }
}
