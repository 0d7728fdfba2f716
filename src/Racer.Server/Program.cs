using Racer.Server.Hosting;
using Racer.Server.Operators;

var cli = new ServerCommandLine();
var call = cli.Read(args);
switch (call.Action)
{
    case ServerAction.Help:
        Console.Out.Write(cli.HelpText());
        return 0;
    case ServerAction.Version:
        Console.Out.WriteLine(ServerCommandLine.Version);
        return 0;
    case ServerAction.Refused:
        Console.Error.WriteLine(call.Error);
        Console.Error.WriteLine(ServerCommandLine.HelpPointer);
        return ServerCommandLine.UsageError;
    case ServerAction.OperatorKey:
        return OperatorKeyCommand.Run(Console.In, Console.Out, Console.Error);
    case ServerAction.SettingsSet or ServerAction.SettingsShow:
        return await SettingsCommand.RunAsync(call, Console.Out, Console.Error);
}

try
{
    var app = BackendServer.Build(call.Settings);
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
