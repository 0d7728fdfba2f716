using Racer.Engine.Core;
using Racer.Game.Racing;

namespace Racer.Game.Scenes;

/// <summary>Weather over a race map.</summary>
public enum RaceWeather { Clear, Rain }

/// <summary>How a race map looks and what it holds; the road, traffic and rules are shared by every map.</summary>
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
    bool StreetLights = false)
{
    /// <summary>The road surface colour: darker and glossier in the rain.</summary>
    public Color RoadColor => Weather == RaceWeather.Rain ? new Color(0.13f, 0.14f, 0.16f) : new Color(0.24f, 0.24f, 0.26f);
}
