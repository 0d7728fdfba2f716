using System.Globalization;
using Racer.Engine.Prefs;
using Racer.Game.Backend;
using Racer.Game.Foundation;

namespace Racer.Game.Profile;

/// <summary>The text of each profile value; a record that is not loaded yet shows a placeholder.</summary>
internal static class ProfileText
{
    public const string Placeholder = "—";
    public const float MilesPerKilometre = 0.6213712f;

    public static bool InMiles => PrefStore.GetInt(PrefKeys.DistanceUnit) == 1;

    /// <summary>The value's text, or null for a type outside the list.</summary>
    public static string? Of(PlayerDataType type) => type switch
    {
        PlayerDataType.playerName => RacerPlayerData.PlayerName?.Name is { Length: > 0 } n ? n : Placeholder,
        PlayerDataType.playerLevel => Whole(RacerPlayerData.PlayerLevel?.Level),
        PlayerDataType.playerCoin => Whole(RacerPlayerData.PlayerCoin?.Coin),
        PlayerDataType.playerDistance => RacerPlayerData.PlayerDistance is { } d ? Distance(d.Distance) : Placeholder,
        PlayerDataType.playerRanking => Whole(RacerPlayerData.PlayerRanking?.Ranking),
        PlayerDataType.playerWin => Whole(RacerPlayerData.PlayerWin?.Win),
        PlayerDataType.playerLose => Whole(RacerPlayerData.PlayerLose?.Lose),
        PlayerDataType.playerExp => RacerPlayerData.PlayerExp is { } e
            ? Whole(e.Exp) + "/" + Whole(LevelManager.instance?.CurrentExpAim)
            : Placeholder,
        _ => null,
    };

    /// <summary>Kilometres with three decimals, in miles when the player chose them.</summary>
    public static string Distance(float kilometres) =>
        Racer.Game.Frontend.Format.Fixed(InMiles ? kilometres * MilesPerKilometre : kilometres, 3);

    private static string Whole(float? value) => value is { } v ? Racer.Game.Frontend.Format.Fixed(v, 0) : Placeholder;
}
