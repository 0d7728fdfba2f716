/*
 * Runs the game from start to exit code: reads the settings, answers --help and --version, checks
 * the paths, then hands over to GameLauncher and returns its code. Expected failures become a
 * message and a code, 2 for a bad setting and 1 for a start-up or content failure.
 */
using Racer.Engine.Diagnostics;
using Racer.Engine.Platform;
using Racer.Game.Foundation;

namespace Racer;

public static class Program
{
    /// <summary>Exit code of a command line or setting that cannot be used.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        StartTimeline.Mark("main");
        try
        {
            var settings = LaunchSettingsReader.Read(args, Environment.GetEnvironmentVariable, ReadIfExists);
            if (settings.ShowHelp)
            {
                Console.WriteLine(LaunchSettingsReader.Usage);
                return 0;
            }
            if (settings.ShowVersion)
            {
                Console.WriteLine(DesktopAppPlatform.BuildVersion(typeof(Program).Assembly));
                return 0;
            }
            // Set before the path checks and the launch, so entries logged from here on follow the
            // chosen level.
            Log.ConsoleLevel = settings.LogLevel;
            LaunchChecks.CheckPaths(settings);
            StartTimeline.Mark("settings");
            return GameLauncher.Run(settings);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Run with --help for the options.");
            return UsageError;
        }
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
        finally
        {
            Log.Flush();
        }
    }

    /// <summary>
    /// Null, not an exception, stands for a missing file; Read relies on it to tell that from an
    /// empty one.
    /// </summary>
    private static string? ReadIfExists(string path) => File.Exists(path) ? File.ReadAllText(path) : null;
}
