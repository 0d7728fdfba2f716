using Racer.Engine.Platform;
using Racer.Engine.Prefs;

namespace Racer.Engine.Core;

/// <summary>What a world is made with; every part has a headless default.</summary>
public sealed class WorldOptions
{
    /// <summary>The preference store; an in-memory store when not given.</summary>
    public PreferenceStore? Prefs { get; init; }

    /// <summary>The platform services; a desktop platform with links turned off when not given.</summary>
    public IAppPlatform? Platform { get; init; }
}
