namespace Racer.Game.Rewards;

/// <summary>How often one kind of rewarded video may pay: minutes between two paid videos, and paid videos a UTC day.</summary>
public readonly record struct VideoLimit(int CoolDownMinutes, int DailyLimit)
{
    public const int MaxCoolDownMinutes = 7 * 24 * 60;
    public const int MaxDailyLimit = 100;

    public string? Problem(string kind) =>
        CoolDownMinutes is < 0 or > MaxCoolDownMinutes ? $"The {kind} video's cool-down must be from 0 to {MaxCoolDownMinutes} minutes, not {CoolDownMinutes}."
        : DailyLimit is < 0 or > MaxDailyLimit ? $"The {kind} video's daily limit must be from 0 to {MaxDailyLimit}, not {DailyLimit}."
        : null;
}
