using Racer.Engine;
using Racer.Engine.Core;

namespace Racer.Game.Foundation;

/// <summary>
/// Everything the game keeps between scenes, one object per <see cref="World"/> and registered with it like the
/// engine's own systems. Each feature keeps its part as a small class of its own, made on first use; the static
/// names the rest of the game calls (<c>VX_API</c>, <c>RacerPlayerData</c>, the <c>Instance</c> lookups) read and
/// write the current world's part. A new world starts a new game: nothing is carried over and nothing needs resetting.
/// </summary>
internal sealed class GameState : IEngineSystem
{
    private static int slotCount;
    private object?[] parts = new object?[Math.Max(16, Volatile.Read(ref slotCount))];

    private GameState(World world)
    {
        World = world;
        world.Disposed += DisposeParts;
    }

    public World World { get; }

    /// <summary>The state of the world game code runs in.</summary>
    public static GameState Current => Of(World.Current);

    /// <summary>The world's state, made and registered the first time it is asked for.</summary>
    public static GameState Of(World world)
    {
        var state = world.GetSystem<GameState>();
        if (state is null)
        {
            state = new GameState(world);
            world.AddSystem(state);
        }
        return state;
    }

    /// <summary>The world's part of type <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public T Get<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        if (slot >= parts.Length) Array.Resize(ref parts, Math.Max(slot + 1, parts.Length * 2));
        return (T)(parts[slot] ??= new T());
    }

    /// <summary>The current world's part of type <typeparamref name="T"/>.</summary>
    public static T Part<T>() where T : class, new() => Current.Get<T>();

    // Parts that hold services (a relay client) let them go with their world.
    private void DisposeParts()
    {
        foreach (var part in parts)
            if (part is IDisposable d) d.Dispose();
    }

    // One index per part type, handed out once per process.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}
