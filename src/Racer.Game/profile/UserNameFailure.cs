namespace Racer.Game.Profile;

/// <summary>The codes the username popup reports a failure with.</summary>
internal static class UserNameFailure
{
    /// <summary>The server refused the name.</summary>
    public const int Refused = 0;

    /// <summary>A character outside the allowed set.</summary>
    public const int BadCharacters = 1;

    /// <summary>Offline, or the request failed for any reason other than a refusal.</summary>
    public const int Offline = 2;

    /// <summary>Shorter than 3 or longer than 12 characters.</summary>
    public const int BadLength = 3;
}
