namespace Racer.Bench.Drive;

/// <summary>What one autopilot run on one map and mode measured.</summary>
public sealed record DriveResult(
    int Scene, int Mode, float Seconds, float MeanKmh, float PassableShare, float NearMissesPerMinute, int LongestCombo,
    int Crashes, float[] DensityPerKm, float CoinsPerMinute, float[] BlockedPerKm, float[] TrafficKmhPerKm);
