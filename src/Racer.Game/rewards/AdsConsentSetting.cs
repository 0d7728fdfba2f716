namespace Racer.Game.Rewards;

/// <summary>How consent is settled: asked once on the first start, or fixed by the launch settings.</summary>
public enum AdsConsentSetting
{
    Ask,
    Granted,
    Refused,
}
