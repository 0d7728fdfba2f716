using Racer.Game.Foundation;
using Racer.Engine.Core;

namespace Racer.Game.Online;

/// <summary>The networked objects that exist on this client, by view id.</summary>
internal static class NetworkViews
{
    // This world's part of the game state.
    private sealed class PerWorld
    {
        public readonly Dictionary<int, NetworkView> views = new();
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    private static Dictionary<int, NetworkView> views => State.views;

    public static NetworkView? Find(int viewId) =>
        views.TryGetValue(viewId, out var v) && v.Object.Exists() ? v : null;

    /// <summary>Views are set while their object is built, so the id is known when they awake.</summary>
    internal static void Register(NetworkView view)
    {
        if (view.ViewId != 0) views[view.ViewId] = view;
    }

    internal static void Unregister(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var v) && v == view) views.Remove(view.ViewId);
    }

    public static void Clear() => views.Clear();
}
