namespace Racer.Game.Frontend;

/// <summary>What a rewarded video asked for from the front end pays.</summary>
internal enum RewardedVideoPurpose
{
    /// <summary>Coins from the shop's coin button ("isWatchedCoinAd").</summary>
    Coins,

    /// <summary>Coins from the timed coin offer ("isWatchedOfferCoinAd").</summary>
    OfferCoins,

    /// <summary>The car under "RewardCarIndex", from the shop.</summary>
    RewardCar,

    /// <summary>The car under "RewardCarIndex", from a timed car offer.</summary>
    OfferRewardCar,
}
