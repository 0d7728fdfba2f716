using Racer.Engine.Core;

namespace Racer.Game.Foundation;

/// <summary>One live instance per concrete type; a later instance destroys its own object when it wakes.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // The current world's live instance.
    private sealed class Live
    {
        public T? Value;
    }

    private static Live Slot => GameState.Part<Live>();

    /// <summary>The live instance, or null.</summary>
    public static T? instance
    {
        get
        {
            var live = Slot.Value;
            return live.Exists() ? live : null;
        }
        private set => Slot.Value = value;
    }

    public static bool instanceExists => Slot.Value.Exists();

    protected override void Awake()
    {
        if (instanceExists)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        var slot = World.GetSystem<GameState>()?.Get<Live>();
        if (slot is not null && ReferenceEquals(slot.Value, this)) slot.Value = null;
    }
}
