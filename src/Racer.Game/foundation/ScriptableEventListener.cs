/*
 * Ties the entries' subscriptions to this component's enabled state; an entry added while it is
 * enabled is not subscribed here until the next OnEnable.
 */
using Racer.Engine.Core;

namespace Racer.Game.Foundation;

/// <summary>Subscribes its listener entries while enabled.</summary>
internal sealed class ScriptableEventListener : Component
{
    public List<GameEventListener> GameEventListeners { get; } = new();

    protected override void OnEnable()
    {
        // Walks a copy, so the list may change during the loop.
        foreach (var l in GameEventListeners.ToArray()) l.Enable();
    }

    protected override void OnDisable()
    {
        foreach (var l in GameEventListeners.ToArray()) l.Disable();
    }
}
