using Racer.Game.Backend;
using Racer.Game.Frontend;

namespace Racer.Game.Profile;

/// <summary>Opens the game's store page: the app settings' link, else the configured one.</summary>
internal sealed class LinkButton : PressableButton
{
    public string? _link;

    protected override void Start()
    {
        base.Start();
        _link = RacerBaseData.AppSettings?.PlayStoreLink is { Length: > 0 } link ? link : FrontendSettings.StoreLink;
    }

    public override void OnButtonClick() => VX_MainMenuHandler.OpenStore(_link);
}
