using Racer.Engine.Core;
using Racer.Game.Backend;

namespace Racer.Game.Online;

/// <summary>Shows the menu's multiplayer entry only while the backend's app settings offer multiplayer.</summary>
internal sealed class MultiplayerAvailabilityController : Component
{
    public SceneObject? multiplayerButton;

    protected override void OnEnable() => multiplayerButton?.SetActive(RacerBaseData.AppSettings?.Multiplayer == true);
}
