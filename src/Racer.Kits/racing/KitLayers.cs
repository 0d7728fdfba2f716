using Racer.Engine.Physics;

namespace Racer.Kits.Racing;

/// <summary>The object layers the kits put their objects on.</summary>
public static class KitLayers
{
    public const int TrafficCar = 8;
    public const int PlayerCar = 9;
    public const int Road = 10;
    public const int Rail = 11;
    public const int Scenery = 12;

    static KitLayers()
    {
        Layers.Define(TrafficCar, "TrafficCar");
        Layers.Define(PlayerCar, "PlayerCar");
        Layers.Define(Road, "Road");
        Layers.Define(Rail, "Rail");
        Layers.Define(Scenery, "Scenery");
    }

    /// <summary>Names the layers (once); safe to call any number of times.</summary>
    public static void Ensure() { }
}
