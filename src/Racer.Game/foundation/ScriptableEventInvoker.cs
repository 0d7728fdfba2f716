using Racer.Engine.Core;

namespace Racer.Game.Foundation;

/// <summary>Raises its channel for the object that carries it.</summary>
public sealed class ScriptableEventInvoker : Component
{
    public GameEvent? _event;

    public void Raise() => _event?.Raise();
}
