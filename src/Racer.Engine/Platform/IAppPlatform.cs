namespace Racer.Engine.Platform;

/// <summary>What the operating system gives the game: identity, version, links.</summary>
public interface IAppPlatform
{
    string Version { get; }

    /// <summary>A stable identifier of this install, or "n/a" where none can be had.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>Opens a web link in the user's browser; false when refused or turned off.</summary>
    bool OpenUrl(string url);
}
