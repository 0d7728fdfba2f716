/*
 * Holds the look and rules of each race map as fixed data, and finds a map by its build index.
 * Each entry names only what differs from RaceMap's defaults, and the cloud, ground and road
 * colours are worked out by RaceMap from these values. ByIndex searches All, so a new map must be
 * listed there to be found.
 */
using Racer.Engine.Core;
using static Racer.Game.Race.VX_GamePlayHandler;

namespace Racer.Game.Race;

/// <summary>The race maps by build index, and the free-drive track.</summary>
public static class RaceMaps
{
    public const int FreeDriveIndex = 7;

    public static readonly RaceMap Day = new(3, "HighwayDay", DayOrNight.Day, RaceWeather.Clear,
        SkyTop: new Color(0.23f, 0.45f, 0.80f), SkyHorizon: new Color(0.74f, 0.84f, 0.94f),
        Ambient: new Color(0.42f, 0.44f, 0.48f), SunColor: new Color(1f, 0.97f, 0.90f), SunIntensity: 1.1f, SunPitch: 50f,
        FogColor: new Color(0.74f, 0.82f, 0.90f), FogEnd: 330f);

    /// <summary>
    /// The low sun does not give sunset clouds here, because RaceMap tests for night before it
    /// looks at the sun's pitch.
    /// </summary>
    public static readonly RaceMap Night = new(4, "HighwayNight", DayOrNight.Night, RaceWeather.Clear,
        SkyTop: new Color(0.01f, 0.02f, 0.06f), SkyHorizon: new Color(0.06f, 0.08f, 0.16f),
        Ambient: new Color(0.10f, 0.11f, 0.16f), SunColor: new Color(0.55f, 0.62f, 0.85f), SunIntensity: 0.25f, SunPitch: 15f,
        FogColor: new Color(0.03f, 0.04f, 0.08f), FogEnd: 250f, StreetLights: true, Scenery: Racer.Kits.Racing.RoadScenery.City,
        SunAzimuth: 5f, CloudCover: 0.15f);

    public static readonly RaceMap Rainy = new(5, "HighwayRainy", DayOrNight.Day, RaceWeather.Rain,
        SkyTop: new Color(0.30f, 0.33f, 0.37f), SkyHorizon: new Color(0.52f, 0.55f, 0.58f),
        Ambient: new Color(0.30f, 0.32f, 0.35f), SunColor: new Color(0.70f, 0.73f, 0.78f), SunIntensity: 0.55f, SunPitch: 60f,
        FogColor: new Color(0.48f, 0.51f, 0.55f), FogEnd: 240f, Scenery: Racer.Kits.Racing.RoadScenery.Coast,
        CloudCover: 1f);

    /// <summary>
    /// Counts as day; the pitch of 12, below RaceMap's limit of 20, is what tints the clouds. The
    /// negative azimuth puts the sun 36 degrees to the left.
    /// </summary>
    public static readonly RaceMap Sunset = new(6, "HighwaySunset", DayOrNight.Day, RaceWeather.Clear,
        SkyTop: new Color(0.28f, 0.25f, 0.52f), SkyHorizon: new Color(0.98f, 0.58f, 0.32f),
        Ambient: new Color(0.40f, 0.32f, 0.30f), SunColor: new Color(1f, 0.62f, 0.36f), SunIntensity: 0.95f, SunPitch: 12f,
        FogColor: new Color(0.92f, 0.60f, 0.42f), FogEnd: 340f, Scenery: Racer.Kits.Racing.RoadScenery.Desert,
        SunAzimuth: -36f, CloudCover: 0.45f);

    /// <summary>A quiet test track: no traffic, and coins earned on it give no experience.</summary>
    public static readonly RaceMap FreeDrive = Day with { BuildIndex = FreeDriveIndex, Name = "FreeDrive", Traffic = false };

    /// <summary>
    /// Must stay below the maps: static fields are set in textual order, so an earlier list would
    /// hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<RaceMap> All = [Day, Night, Rainy, Sunset, FreeDrive];

    /// <summary>
    /// Gives null for an index no map has, such as 2.
    /// </summary>
    public static RaceMap? ByIndex(int buildIndex)
    {
        foreach (var m in All)
            if (m.BuildIndex == buildIndex) return m;
        return null;
    }
}
