namespace Racer.Game.Foundation;

/// <summary>A shared channel: raising it calls every registered listener, the last registered first.</summary>
public sealed class GameEvent
{
    public GameEvent(string name = "GameEvent") => Name = name;

    public string Name { get; }

    public List<GameEventListener> listeners { get; } = new();

    /// <summary>
    /// Walks the listeners from the highest index down, reading each entry just before calling it,
    /// so a listener may unregister itself without another being skipped; one added meanwhile is not called.
    /// </summary>
    public void Raise()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) continue;
            listeners[i].OnEventRaised();
        }
    }

    public void RegisterListener(GameEventListener listener) => listeners.Add(listener);

    public void UnregisterListener(GameEventListener listener) => listeners.Remove(listener);

    public override string ToString() => Name;
}
