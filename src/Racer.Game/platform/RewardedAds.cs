using Racer.Game.Foundation;

namespace Racer.Game.Platform;

/// <summary>The rewarded-video service of this run; none until the ads start-up made one.</summary>
internal static class RewardedAds
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public IRewardedAds? Current;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static IRewardedAds? Current => State.Current;
}
