using Racer.Engine.Core;

namespace Racer.Kits.Vehicles;

/// <summary>The roof lights a car can carry: a bar of two lamps or round beacons, each side in its own colour.</summary>
public static class SirenDesigns
{
    public enum Kind { Bar, SlimBar, Beacon, TwinBeacons }

    public sealed record Design(string Name, Kind Kind, Color Left, Color Right);

    private static readonly Color Red = new(1f, 0.08f, 0.06f);
    private static readonly Color Blue = new(0.1f, 0.3f, 1f);
    private static readonly Color Amber = new(1f, 0.6f, 0.05f);
    private static readonly Color White = new(1f, 1f, 1f);

    public static readonly IReadOnlyList<Design> All = new Design[]
    {
        new("Patrol Bar", Kind.Bar, Red, Blue),
        new("Interceptor", Kind.SlimBar, Blue, Blue),
        new("Fire Chief", Kind.Bar, Red, Red),
        new("Amber Beacon", Kind.Beacon, Amber, Amber),
        new("Rally Beacons", Kind.TwinBeacons, Amber, White),
    };
}
