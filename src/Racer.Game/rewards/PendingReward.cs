namespace Racer.Game.Rewards;

/// <summary>The reward a requested video will pay: settled when the video is asked for, used once when it closes.</summary>
public readonly record struct PendingReward(RewardKind Kind, int Coins, int CarIndex = -1)
{
    public static PendingReward ShopCoins => new(RewardKind.ShopCoins, TrafficAdsManager.ShopCoinReward);
    public static PendingReward OfferCoins => new(RewardKind.OfferCoins, TrafficAdsManager.OfferCoinReward);
    public static PendingReward RaceDouble(int earnings) => new(RewardKind.RaceDouble, earnings);
    public static PendingReward Car(int carIndex) => new(RewardKind.Car, 0, carIndex);
}
