namespace Racer.Rules;

/// <summary>
/// How fast one car can go: its own top speed at upgrade level 0 rising evenly to its ceiling at level 5, and nitro on
/// top. The game's upgrades and the server's checks of a run or a pose both read it.
/// </summary>
public sealed record CarEnvelope(string Name, string Template, float TopSpeed, float TopSpeedCeiling)
{
    public const int MaxLevel = 5;

    /// <summary>Share nitro adds to the speed cap while it burns.</summary>
    public const float NitroSpeedBonus = 0.12f;

    /// <summary>Ceiling of a car whose data gives none, as a share of its own top speed.</summary>
    public const float DefaultTopSpeedShare = 1.12f;

    /// <summary>The speed cap in km/h at an upgrade level (clamped to 0-5), without nitro.</summary>
    public float TopSpeedAt(int level)
    {
        float t = Math.Clamp(level, 0, MaxLevel) / (float)MaxLevel;
        return TopSpeed + t * (TopSpeedCeiling - TopSpeed);
    }

    /// <summary>The fastest the car can be driven at an upgrade level, nitro burning, km/h.</summary>
    public float FastestAt(int level) => TopSpeedAt(level) * (1f + NitroSpeedBonus);
}
