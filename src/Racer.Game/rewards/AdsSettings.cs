namespace Racer.Game.Rewards;

/// <summary>The rewarded-video service's launch settings.</summary>
public sealed record AdsSettings
{
    public const float MinClipSeconds = 15f;
    public const float MaxClipSeconds = 30f;

    /// <summary>Share of load attempts that find a video, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Real seconds a load attempt takes before a video is ready (or the attempt found none).</summary>
    public float ReadyDelay { get; init; } = 2f;

    /// <summary>Seconds a video lasts, 15 to 30.</summary>
    public float ClipLength { get; init; } = 20f;

    public AdsConsentSetting Consent { get; init; } = AdsConsentSetting.Ask;

    /// <summary>Fill decisions from a fixed seed, so a run (or a test) sees the same videos every time.</summary>
    public bool Deterministic { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The first setting that cannot be used, or null.</summary>
    public string? Problem() =>
        !(FillRate is >= 0f and <= 1f) ? $"The ads fill rate must be from 0 to 1, not {FillRate}."
        : !(ReadyDelay is >= 0f and <= 600f) ? $"The ads ready delay must be from 0 to 600 seconds, not {ReadyDelay}."
        : !(ClipLength is >= MinClipSeconds and <= MaxClipSeconds) ? $"The ads clip length must be from {MinClipSeconds} to {MaxClipSeconds} seconds, not {ClipLength}."
        : null;
}
