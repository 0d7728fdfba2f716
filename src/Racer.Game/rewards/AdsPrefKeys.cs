namespace Racer.Game.Rewards;

/// <summary>The preference keys of the ads and reporting settings.</summary>
internal static class AdsPrefKeys
{
    /// <summary>The player's answer to the rewarded-video question: 1 allowed, 0 refused, absent not asked yet.</summary>
    public const string AdsConsent = "AdsConsent";

    /// <summary>1 (the default) sends crash reports and game events to the backend, 0 sends nothing.</summary>
    public const string ReportingEnabled = "ReportingEnabled";
}
