using Racer.Engine.Core;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>Weather over a race map.</summary>
public enum RaceWeather { Clear, Rain }

/// <summary>
/// How a race map looks and what it holds: sky, light, weather and the scenery along the road; the road, traffic and
/// rules are shared. The sun stands at <c>SunPitch</c> degrees over the horizon, <c>SunAzimuth</c> degrees round from
/// straight ahead toward the right; the clouds cover <c>CloudCover</c> of the sky (0 to 1).
/// </summary>
public sealed record RaceMap(
    int BuildIndex,
    string Name,
    VX_GamePlayHandler.DayOrNight Time,
    RaceWeather Weather,
    Color SkyTop,
    Color SkyHorizon,
    Color Ambient,
    Color SunColor,
    float SunIntensity,
    float SunPitch,
    Color FogColor,
    float FogEnd,
    bool Traffic = true,
    bool StreetLights = false,
    RoadScenery Scenery = RoadScenery.Countryside,
    float SunAzimuth = 145.6f,
    float CloudCover = 0.35f)
{
    /// <summary>The colour of the clouds: white by day, lit from below at sunset, grey in the rain, dim at night.</summary>
    public Color CloudColor => Weather == RaceWeather.Rain ? new Color(0.6f, 0.62f, 0.66f)
        : Time == VX_GamePlayHandler.DayOrNight.Night ? new Color(0.16f, 0.18f, 0.26f)
        : SunPitch < 20f ? new Color(1f, 0.72f, 0.58f) : new Color(0.97f, 0.98f, 1f);

    /// <summary>The ground beside the road: fields, pavement, sand.</summary>
    public Color GroundColor => Scenery switch
    {
        RoadScenery.City => new Color(0.36f, 0.36f, 0.37f),
        RoadScenery.Desert => new Color(0.80f, 0.66f, 0.45f),
        RoadScenery.Coast => new Color(0.33f, 0.48f, 0.26f),
        _ => new Color(0.24f, 0.42f, 0.2f),
    };

    /// <summary>The road surface colour: darker and glossier in the rain.</summary>
    public Color RoadColor => Weather == RaceWeather.Rain ? new Color(0.13f, 0.14f, 0.16f) : new Color(0.24f, 0.24f, 0.26f);
}
