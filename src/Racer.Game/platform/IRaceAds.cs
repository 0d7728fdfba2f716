using Racer.Game.Foundation;

namespace Racer.Game.Platform;

/// <summary>
/// The rewarded-video side of the race-end panel. <see cref="RaceAds.Current"/> is none while no ads service
/// exists, and then the panel offers no video.
/// </summary>
internal interface IRaceAds
{
    bool IsRewardedVideoAvailable { get; }

    /// <summary>Set once a video's reward has been granted on this panel.</summary>
    bool IsRewardTaken { get; set; }

    /// <summary>Plays the coin burst that lands on the balance.</summary>
    void RunCoinAnimation();
}

/// <summary>The ads service the race uses.</summary>
internal static class RaceAds
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public IRaceAds? Current;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static IRaceAds? Current => State.Current;
}
