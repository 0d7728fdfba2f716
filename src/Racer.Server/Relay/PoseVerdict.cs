namespace Racer.Server.Relay;

/// <summary>What the relay made of one race car's pose.</summary>
public enum PoseVerdict
{
    Accepted,

    /// <summary>The pose's own speed is above what the car can reach.</summary>
    TooFast,

    /// <summary>It is farther from the car's last accepted pose than the car could have driven since.</summary>
    Jump,

    /// <summary>It is off the road sideways.</summary>
    OffRoad,
}
