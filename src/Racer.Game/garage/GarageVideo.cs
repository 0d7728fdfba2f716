namespace Racer.Game.Garage;

/// <summary>The rewarded videos the garage offers.</summary>
public enum GarageVideo { RewardCar, WatchAndWin }

/// <summary>
/// Where the garage's video buttons go: set by the ads service, which plays the video and pays what the stored
/// keys ask for. While it is null the buttons stay hidden.
/// </summary>
public static class GarageVideos
{
    public static Action<GarageVideo>? Request { get; set; }
}
