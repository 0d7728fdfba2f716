using System.Text.RegularExpressions;

namespace Racer.Game.Profile;

/// <summary>What a player name may be: 3 to 12 characters of letters of any script, digits, '.', '_' and '-'.</summary>
internal static partial class UserNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 12;

    /// <summary>The failure code a name earns (1 bad characters, 3 bad length), or null when it is acceptable.</summary>
    public static int? Problem(string? name)
    {
        var upper = (name ?? "").ToUpperInvariant();
        if (upper.Length is < MinLength or > MaxLength) return UserNameFailure.BadLength;
        if (!Allowed().IsMatch(upper)) return UserNameFailure.BadCharacters;
        return null;
    }

    [GeneratedRegex(@"^[\p{L}0-9._-]*$", RegexOptions.CultureInvariant)]
    private static partial Regex Allowed();
}
