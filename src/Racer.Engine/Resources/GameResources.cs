/*
 * Forwards to the registry of whichever world is current at the call, so loaded values are cached
 * per world.
 */
namespace Racer.Engine.Resources;

/// <summary>Resource loading from the current world.</summary>
public static class GameResources
{
    public static T? Load<T>(string name) where T : class => World.Current.Resources.Load<T>(name);
    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : class => World.Current.Resources.LoadAll<T>(folder);
}
