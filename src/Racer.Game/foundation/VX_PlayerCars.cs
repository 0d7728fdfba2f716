using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Resources;
using Racer.Kits.Vehicles;

namespace Racer.Game.Foundation;

/// <summary>The selectable cars in display order; a car index is an index into <see cref="cars"/>.</summary>
public sealed class VX_PlayerCars
{
    /// <summary>The resource name the car list is registered under.</summary>
    public const string ResourceName = "VX_PlayerCars";

    // The current world's loaded list and car builder.
    internal sealed class PerWorld
    {
        public VX_PlayerCars? Cached;
        public Action<SceneObject, Cars>? CarBuilder;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The vehicle template for the speed-bomb mode (not read by the race logic).</summary>
    public Template? bombedVehicleForBombMode;

    public Cars[] cars = System.Array.Empty<Cars>();

    /// <summary>
    /// Fills a car template's object with its model and car controller. Set by the racing code;
    /// until then a template yields a bare object with the car's name.
    /// </summary>
    public static Action<SceneObject, Cars>? CarBuilder => State.CarBuilder;

    /// <summary>The car list, loaded from the resources on first use and cached; null if there is none.</summary>
    public static VX_PlayerCars? Instance
    {
        get
        {
            var s = State;
            if (s.Cached is not null) return s.Cached;
            var loaded = GameResources.Load<VX_PlayerCars>(ResourceName);
            if (loaded is not null) s.Cached = loaded;
            return loaded;
        }
    }

    /// <summary>Forgets the list a world has cached, once it registered a new one.</summary>
    internal static void ForgetLoaded(World world) => GameState.Of(world).Get<PerWorld>().Cached = null;

    /// <summary>One selectable car.</summary>
    public sealed class Cars
    {
        public string vehicleName = "";

        /// <summary>The car's template; its name is the car name used in the ownership key.</summary>
        public Template? playerCar;

        public float maxSpeed = 200f;
        public float maxHandling = 4f;
        public float maxBraking = 4f;
        public bool unlocked;
        public int price = 25000;

        /// <summary>What the car's model and physics are made of.</summary>
        public CarBuildSpec model = new();

        /// <summary>The level-5 tuning of its performance upgrades; null leaves them to the customisation's rule.</summary>
        public UpgradeCeilings? upgrades;

        /// <summary>The car name: the template's name.</summary>
        public string CarName => playerCar?.Name ?? throw new InvalidOperationException($"Car '{vehicleName}' has no template.");
    }
}
