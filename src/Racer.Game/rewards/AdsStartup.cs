/*
 * Shares the settings with the video limits, creates the service and its consent manager on one
 * object, then publishes the service and links the front end.
 */
using Racer.Engine;
using Racer.Game.Platform;

namespace Racer.Game.Rewards;

/// <summary>Creates the run-long rewarded-video service and makes it the current one.</summary>
public static class AdsStartup
{
    public const string ObjectName = "Rewarded Ads";

    public static LocalRewardedAds Create(World world, AdsSettings settings)
    {
        VideoAllowance.State.Settings = settings;
        LocalRewardedAds ads = null!;
        var obj = world.Create(ObjectName, o =>
        {
            ads = o.AddComponent<LocalRewardedAds>();
            // The setter throws on an unusable value, such as a clip length of 40 seconds.
            ads.Settings = settings;
            o.AddComponent<AdManager>().consent = settings.Consent;
        });
        obj.DontDestroyOnLoad();
        RewardedAds.State.Current = ads;
        FrontendAdsBridge.Install(world);
        return ads;
    }
}
