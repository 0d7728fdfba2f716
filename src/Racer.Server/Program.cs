using Racer.Server.Hosting;
using Racer.Server.Operators;

if (ServerCommandLine.WantsHelp(args))
{
    Console.Out.Write(ServerCommandLine.Usage);
    return 0;
}
if (ServerCommandLine.WantsVersion(args))
{
    Console.Out.WriteLine(ServerCommandLine.Version);
    return 0;
}
if (OperatorKeyCommand.Matches(args))
    return OperatorKeyCommand.Run(Console.In, Console.Out, Console.Error);
if (SettingsCommand.Matches(args))
    return await SettingsCommand.RunAsync(args, Console.Out, Console.Error);

try
{
    var app = BackendServer.Build(args);
    await app.RunAsync();
    return 0;
}
catch (BackendSettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return ServerCommandLine.UsageError;
}
catch (IOException e)
{
    // A port already in use, a data folder that went away: one line, no stack trace.
    Console.Error.WriteLine($"The server stopped: {e.Message}");
    return 1;
}

/// <summary>Entry point of the standalone server; tests reach the same app through <see cref="EmbeddedBackend"/>.</summary>
public partial class Program;
