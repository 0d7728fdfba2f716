namespace Racer.Game.Foundation;

/// <summary>A singleton whose object survives scene loads.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : Singleton<T>
{
    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(instance, this)) Object.DontDestroyOnLoad();
    }
}
