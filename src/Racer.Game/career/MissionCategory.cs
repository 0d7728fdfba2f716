namespace Racer.Game.Career;

/// <summary>The rule a career phase is judged by.</summary>
public enum MissionCategory
{
    /// <summary>Cover the distance within the time limit.</summary>
    First,

    /// <summary>Make the near misses within the time limit.</summary>
    Second,

    /// <summary>Hold above a speed for a stretch of seconds before covering the distance.</summary>
    Third,

    /// <summary>Hold in the opposite lanes for a stretch of seconds before covering the distance.</summary>
    Fourth,

    /// <summary>Reach a near-miss combo before covering the distance, within the time limit.</summary>
    Fifteenth,

    /// <summary>Go faster than the target speed within the time limit.</summary>
    Sixth,

    /// <summary>Speed bomb: cover the distance and make the near misses before the bomb goes off.</summary>
    Seventh,

    /// <summary>Make the near misses without crashing.</summary>
    Eighth,

    /// <summary>Go faster than the target speed without crashing.</summary>
    Ninth,
}
