using Racer.Game.Foundation;

namespace Racer.Game.Garage;

/// <summary>The rewarded videos the garage offers.</summary>
internal enum GarageVideo { RewardCar, WatchAndWin }

/// <summary>
/// Where the garage's video buttons go: set by the ads service, which plays the video and pays what the stored
/// keys ask for. While it is null the buttons stay hidden.
/// </summary>
internal static class GarageVideos
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public Action<GarageVideo>? Request;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static Action<GarageVideo>? Request => State.Request;
}
