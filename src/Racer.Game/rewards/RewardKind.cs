namespace Racer.Game.Rewards;

/// <summary>What a rewarded video pays.</summary>
public enum RewardKind
{
    /// <summary>The shop's coin video (watch and win).</summary>
    ShopCoins,

    /// <summary>The main page's coin offer.</summary>
    OfferCoins,

    /// <summary>The race-end panel's doubled earnings.</summary>
    RaceDouble,

    /// <summary>A reward car.</summary>
    Car,
}
