using Racer.Engine;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Profile;

namespace Racer;

/// <summary>
/// Creates the objects that live for the whole run: the application object, the backend connection and the
/// level manager, with the channel on which the connection announces that the profile has loaded.
/// </summary>
public static class GameServices
{
    public static void Create(World world)
    {
        var profileLoaded = new GameEvent("ProfileLoaded");
        world.Create("GameManager", o => o.AddComponent<GameManager>());
        world.Create("NimbusConnection", o =>
        {
            o.AddComponent<NimbusConnection>();
            o.AddComponent<ScriptableEventInvoker>()._event = profileLoaded;
        });
        world.Create("LevelManager", o => o.AddComponent<LevelManager>().profileLoaded = profileLoaded);
    }
}
