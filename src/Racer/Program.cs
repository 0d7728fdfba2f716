using Racer.Engine.Diagnostics;
using Racer.Game.Foundation;

namespace Racer;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchSettings settings;
        try { settings = LaunchSettingsReader.Read(args, Environment.GetEnvironmentVariable, ReadIfExists); }
        catch (SettingsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchSettingsReader.Usage);
            return 2;
        }
        if (settings.ShowHelp)
        {
            Console.WriteLine(LaunchSettingsReader.Usage);
            return 0;
        }
        try { return GameLauncher.Run(settings); }
        catch (StartupException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        catch (ContentException e)
        {
            Log.Error($"A content file is malformed: {e.Message}");
            return 1;
        }
    }

    private static string? ReadIfExists(string path) => File.Exists(path) ? File.ReadAllText(path) : null;
}
