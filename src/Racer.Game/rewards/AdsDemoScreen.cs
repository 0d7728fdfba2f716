using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Routines;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Reporting;
using System.Collections;

namespace Racer.Game.Rewards;

/// <summary>The rewards screen's state: video buttons usable only while a video is ready, the reward car's button gone once it is owned.</summary>
internal sealed class AdsDemoScreen : Component
{
    public Button[] buttons = Array.Empty<Button>();
    public Button? carButton;
    public LocalizedText? status;
    public Toggle? reporting;
    public bool burstOnStart;

    /// <summary>A button pressed once, as soon as a video is ready (the scripted check of the video screen).</summary>
    public Button? pressWhenReady;

    private string shownStatus = "";

    protected override void Start()
    {
        if (reporting is not null)
        {
            reporting.SetIsOnWithoutNotify(ReportingSwitch.PlayerSetting);
            reporting.OnValueChanged.AddListener(on => ReportingSwitch.PlayerSetting = on);
        }
        if (burstOnStart) StartRoutine(Burst());
    }

    protected override void Update()
    {
        var ads = RewardedAds.Current;
        bool ready = ads is { IsRewardedVideoReady: true };
        foreach (var b in buttons) b.Interactable = ready;
        if (ready && pressWhenReady is { } press)
        {
            pressWhenReady = null;
            press.Click();
        }
        if (carButton is not null && VX_PlayerCars.Instance is { } list && AdsDemoScene.DemoRewardCar < list.cars.Length
            && VX_API.OwnedVehicle(AdsDemoScene.DemoRewardCar))
            carButton.Object.SetActive(false);

        string entry = ads is null || ads.Consent == AdsConsent.Refused ? "ads.demo.no_consent"
            : ads.IsShowing ? "ads.demo.showing"
            : ready ? "ads.demo.ready" : "ads.demo.not_ready";
        if (entry == shownStatus || status is null) return;
        shownStatus = entry;
        status.Entry = entry;
    }

    // Shows the animation alone: it pays nothing.
    private IEnumerator Burst()
    {
        yield return new WaitForSecondsRealtime(1f);
        VX_Rewarder.RaiseRunCoinAnimation();
        VX_Rewarder.RaiseUpdateCurrency(Math.Max(0, VX_API.GetCurrency() - TrafficAdsManager.ShopCoinReward));
    }
}
