namespace Racer.Game.Foundation;

/// <summary>One subscription to a channel with its authored response.</summary>
public sealed class GameEventListener
{
    public GameEvent? Event;

    /// <summary>The calls made when the channel is raised.</summary>
    public ResponseList Response { get; } = new();

    public void Enable() => Event?.RegisterListener(this);

    public void Disable() => Event?.UnregisterListener(this);

    public void OnEventRaised() => Response.Invoke();
}
