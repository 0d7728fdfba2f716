using Racer.Engine.Core;

namespace Racer.Game.Profile;

/// <summary>Opens the name popup on the first run.</summary>
internal sealed class UserNameController : Component
{
    public SceneObject? UserNamePopUp;

    protected override void Start() => UserNamePopUp?.SetActive(PlayerUserNameManager.IsFirstRun);
}
