using Racer.Engine.Core;

namespace Racer.Game.Foundation;

/// <summary>One live instance per concrete type; a later instance destroys its own object when it wakes.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? live;

    /// <summary>The live instance, or null.</summary>
    public static T? instance
    {
        get => live.Exists() ? live : null;
        private set => live = value;
    }

    public static bool instanceExists => live.Exists();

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
        if (ReferenceEquals(live, this)) live = null;
    }

    /// <summary>Forgets the instance without destroying it (a new world in tests).</summary>
    public static void ResetInstance() => live = null;
}
