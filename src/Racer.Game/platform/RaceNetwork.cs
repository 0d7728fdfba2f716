namespace Racer.Game.Platform;

/// <summary>The multiplayer service the race uses; none in a build or test without online play.</summary>
public static class RaceNetwork
{
    public static IRaceNetwork? Current { get; set; }
}
