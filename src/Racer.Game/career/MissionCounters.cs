namespace Racer.Game.Career;

/// <summary>
/// The player car's counters a mission is judged on, read once per frame: race seconds, metres driven, km/h,
/// near misses, the near-miss combo, seconds in the current opposite-lane run, the bomb charge and the crash flag.
/// </summary>
public readonly record struct MissionCounters(
    float Time,
    float Metres,
    float Speed,
    int NearMisses,
    int Combo,
    float OppositeCurrent,
    float BombHealth,
    bool Crashed);
