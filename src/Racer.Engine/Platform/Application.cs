namespace Racer.Engine.Platform;

/// <summary>Application services of the current world.</summary>
public static class Application
{
    public static string Version => World.Current.Platform.Version;
    public static string DeviceUniqueIdentifier => World.Current.Platform.DeviceUniqueIdentifier;
    public static bool OpenUrl(string url) => World.Current.Platform.OpenUrl(url);

    /// <summary>Asks the loop to quit; quit hooks run once.</summary>
    public static void Quit() => World.Current.Quit();

    public static bool IsQuitting => World.Current.QuitRequested;
}
