using Racer.Game.Foundation;

namespace Racer.Game.Platform;

/// <summary>The rewarded-video service of this run; none until the ads start-up made one.</summary>
internal static class RewardedAds
{
    // This world's part of the game state.
    private sealed class PerWorld
    {
        public IRewardedAds? Current;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    public static IRewardedAds? Current { get => State.Current; set => State.Current = value; }
}
