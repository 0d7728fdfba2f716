using Racer.Engine.Core;
using Racer.Engine.Numbers;
using Racer.Engine.Prefs;

namespace Racer.Game.Foundation;

/// <summary>Every preference key the game reads or writes, and the rules for composed keys.</summary>
public static class PrefKeys
{
    // Economy and profile
    public const string Currency = "Currency";
    public const string BestScoreOneWay = "bestScoreOneWay";
    public const string BestScoreTwoWay = "bestScoreTwoWay";
    public const string BestScoreTimeAttack = "bestScoreTimeAttack";
    public const string BestScoreBomb = "bestScoreBomb";
    public const string PlayerName = "PlayerName";
    public const string DistanceUnit = "DistanceUnit";

    // Backend identity
    public const string DeviceUniqueIdentifier = "nimbus.deviceUniqueIdentifier";

    // Race set-up
    public const string SelectedPlayerCarIndex = "SelectedPlayerCarIndex";
    public const string SelectedScene = "SelectedScene";
    public const string SelectedSceneIndex = "SelectedSceneIndex";
    public const string ScenesOwnedPrefix = "scenesOwned";
    public const string SelectedModeIndex = "SelectedModeIndex";
    public const string Multiplayer = "Multiplayer";
    public const string Bots = "Bots";

    // Career
    public const string IsCarrierModeActive = "isCarrierModeActive";
    public const string CareerSceneActive = "CareerSceneActive";
    public const string ClickedObject = "ClickedObject";
    public const string CompletedLastMission = "CompletedLastMission";

    /// <summary>What readers of "CompletedLastMission" use when it is absent: no phase completed.</summary>
    public const int CompletedLastMissionDefault = -1;

    // Offers, shop and ads
    public const string ActiveOffer = "activeOffer";
    public const string ActiveOfferCountDownValue = "activeOfferCountDownValue";
    public const string OfferClickedTime = "offerClickedTime";
    public const string ShopClickedTime = "shopClickedTime";
    public const string RewardCarIndex = "RewardCarIndex";
    public const string IsWatchedCoinAd = "isWatchedCoinAd";
    public const string IsWatchedOfferCoinAd = "isWatchedOfferCoinAd";

    // Settings
    public const string MasterVolume = "MasterVolume";
    public const float MasterVolumeDefault = 1f;
    public const string MusicVolume = "MusicVolume";
    public const float MusicVolumeDefault = 0.35f;
    public const string SelectedLocale = "selected-locale";
    public const string SelectedLocaleDefault = "en";

    // Per-car suffixes (appended to the spawned-car name, the car key)
    public const string OwnedSuffix = "Owned";
    public const string WheelSetup = "WheelSetup";
    public const string KeepWheel = "KeepWheel";
    public const string SelectedWheel = "SelectedWheel";
    public const string OwnedWheel = "OwnedWheel";
    public const string BodyColor = "BodyColor";
    public const string SelectedNeon = "SelectedNeon";
    public const string SelectedSpoiler = "SelectedSpoiler";
    public const string EngineLevel = "EngineLevel";
    public const string HandlingLevel = "HandlingLevel";
    public const string BrakeLevel = "BrakeLevel";
    public const string SpeedLevel = "SpeedLevel";
    public const string Nos = "NOS";
    public const string DecalPrefix = "Decal_";

    /// <summary>Neon suffixes by neon index 0 to 5, then "Neon_None".</summary>
    public static readonly IReadOnlyList<string> NeonSuffixes =
        new[] { "Neon_Red", "Neon_Green", "Neon_Blue", "Neon_Yellow", "Neon_Orange", "Neon_White", "Neon_None" };

    /// <summary>The suffix of a spawned car's root object name.</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>The best-score keys in mode order (see <see cref="GameModes"/>).</summary>
    public static IReadOnlyList<string> BestScores => GameModes.All.Select(m => m.BestScoreKey).ToArray();

    /// <summary>"scenesOwned" followed by the map's build index.</summary>
    public static string ScenesOwned(int mapIndex) => ScenesOwnedPrefix + GameMath.Text(mapIndex);

    /// <summary>The ownership key of a car: its car name (no "(Clone)") followed by "Owned".</summary>
    public static string CarOwned(string carName) => carName + OwnedSuffix;

    /// <summary>The car key: the name a spawned car's root object bears.</summary>
    public static string CarKey(string carName) => carName + CloneSuffix;

    /// <summary>A per-car key: the car key followed by a suffix.</summary>
    public static string PerCar(string carKey, string suffix) => carKey + suffix;

    /// <summary>A per-car key with an index: car key, suffix, decimal index.</summary>
    public static string PerCar(string carKey, string suffix, int index) => carKey + suffix + GameMath.Text(index);

    /// <summary>Ownership of a paint colour for a car: car key + "BodyColor" + colour text.</summary>
    public static string OwnedPaint(string carKey, Color color) => carKey + BodyColor + ColorCodec.ToText(color);

    public static string OwnedWheelKey(string carKey, int wheel) => PerCar(carKey, OwnedWheel, wheel);

    /// <summary>Spoiler ownership: the car key followed by the spoiler index.</summary>
    public static string OwnedSpoiler(string carKey, int spoiler) => carKey + GameMath.Text(spoiler);

    /// <summary>Decal ownership, one flag for all cars.</summary>
    public static string OwnedDecal(int decal) => DecalPrefix + GameMath.Text(decal);

    /// <summary>Moments are whole UTC Unix seconds as decimal text.</summary>
    public static string MomentText(DateTimeOffset moment) =>
        moment.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Parses a stored moment; empty or malformed text means never.</summary>
    public static DateTimeOffset? ParseMoment(string text) =>
        long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s)
            ? DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(s, -62135596800L, 253402300799L))
            : null;
}
