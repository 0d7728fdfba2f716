namespace Racer.Game.Platform;

/// <summary>The rewarded-video service of this run; none until the ads start-up made one.</summary>
public static class RewardedAds
{
    public static IRewardedAds? Current { get; set; }
}
