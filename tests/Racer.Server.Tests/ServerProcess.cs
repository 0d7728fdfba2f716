using System.Diagnostics;
using Racer.Tests.Shared;

namespace Racer.Server.Tests;

/// <summary>The standalone server as its own process, started in a temporary working folder.</summary>
internal sealed class ServerProcess : TestProcess
{
    public ServerProcess(params string[] args) : this(null, args) { }

    private ServerProcess(string? environment, string[] args) : base(Start(environment, args)) { }

    /// <summary>A server started with one environment variable, given as "NAME=VALUE".</summary>
    public static ServerProcess WithEnvironment(string variable, params string[] args) => new(variable, args);

    private static ProcessStartInfo Start(string? environment, string[] args)
    {
        var start = DotnetIn("racer-server-process-", "Racer.Server.dll");
        if (environment?.Split('=', 2) is [var name, var value]) start.Environment[name] = value;
        var folder = start.WorkingDirectory;
        // "{key}" names a session key file made for this process.
        var keyFile = Path.Combine(folder, "session.key");
        if (args.Any(a => a.Contains("{key}", StringComparison.Ordinal)))
            File.WriteAllText(keyFile, Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(64)));
        // The relay takes a free port unless a test names one, so servers of parallel runs never meet on the default.
        if (args.FirstOrDefault() != "settings" && !args.Any(a => a.StartsWith("--relay-port", StringComparison.Ordinal) || a.StartsWith("--Relay:Port", StringComparison.Ordinal)))
            args = [.. args, "--relay-port", "0"];
        foreach (var a in args)
            start.ArgumentList.Add(a.Replace("{data}", Path.Combine(folder, "data"), StringComparison.Ordinal).Replace("{key}", keyFile, StringComparison.Ordinal));
        return start;
    }
}
