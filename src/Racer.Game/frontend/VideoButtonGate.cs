using Racer.Engine.Core;

namespace Racer.Game.Frontend;

/// <summary>Shows a rewarded-video button only while a video can be shown, and a notice otherwise.</summary>
internal sealed class VideoButtonGate : Component
{
    public SceneObject? videoButton;
    public SceneObject? unavailable;

    protected override void LateUpdate()
    {
        bool ready = FrontendAds.VideoAvailable;
        if (videoButton is not null && videoButton.ActiveSelf != ready) videoButton.SetActive(ready);
        if (unavailable is not null && unavailable.ActiveSelf == ready) unavailable.SetActive(!ready);
    }
}
