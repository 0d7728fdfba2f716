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

    // How often each kind of video pays. An hour of racing a day earns some 30,000-36,000 coins; at these limits
    // videos add about a third on top of that on average (docs/garage.md has the sums).
    public VideoLimit CoinVideo { get; init; } = new(120, 2);
    public VideoLimit OfferVideo { get; init; } = new(VideoLimit.MaxCoolDownMinutes, 1);
    public VideoLimit RaceDoubleVideo { get; init; } = new(30, 2);
    public VideoLimit CarVideo { get; init; } = new(VideoLimit.MaxCoolDownMinutes, 1);

    /// <summary>The limit of one kind of video.</summary>
    public VideoLimit LimitOf(RewardKind kind) => kind switch
    {
        RewardKind.ShopCoins => CoinVideo,
        RewardKind.OfferCoins => OfferVideo,
        RewardKind.RaceDouble => RaceDoubleVideo,
        _ => CarVideo,
    };

    /// <summary>The first setting that cannot be used, or null.</summary>
    public string? Problem() =>
        !(FillRate is >= 0f and <= 1f) ? $"The ads fill rate must be from 0 to 1, not {FillRate}."
        : !(ReadyDelay is >= 0f and <= 600f) ? $"The ads ready delay must be from 0 to 600 seconds, not {ReadyDelay}."
        : !(ClipLength is >= MinClipSeconds and <= MaxClipSeconds) ? $"The ads clip length must be from {MinClipSeconds} to {MaxClipSeconds} seconds, not {ClipLength}."
        : CoinVideo.Problem("coin") ?? OfferVideo.Problem("offer") ?? RaceDoubleVideo.Problem("race double") ?? CarVideo.Problem("reward car");
}
