namespace Racer.Game.Platform;

/// <summary>The player's answer to the rewarded-video question.</summary>
public enum AdsConsent
{
    /// <summary>Not asked yet: no video is offered until the player answers.</summary>
    Unknown,
    Granted,
    Refused,
}
