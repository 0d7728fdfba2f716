using Racer.Server.Hosting;
using Racer.Server.Operators;

if (SettingsCommand.Matches(args))
    return await SettingsCommand.RunAsync(args, Console.Out, Console.Error);

var app = BackendServer.Build(args);
await app.RunAsync();
return 0;

/// <summary>Entry point of the standalone server; tests reach the same app through <see cref="EmbeddedBackend"/>.</summary>
public partial class Program;
