using Racer.Engine;

namespace Racer.Game.Career;

/// <summary>Loads the career data and registers it as the run's shared collector.</summary>
internal static class CareerContent
{
    public static void Register(World world, string root)
    {
        var phases = CareerDataLoader.Load(Path.Combine(root, CareerDataLoader.FileName));
        world.Resources.Register(CarrierPhaseCollector.ResourceName, phases);
    }
}
