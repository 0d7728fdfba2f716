/*
 * Checks how stored upgrade levels become engine torque, how a stat bar fills and whether the
 * garage texts exist in four languages. Car spawns a small test car with a chosen base torque and
 * maximum, then loads its stored stats, so a level must be stored or deleted before Car is called.
 * The keys start with the spawned object's name, "LevelCar(Clone)", and must change together with
 * the template's name.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Tests.TestSupport;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

public class UpgradeLevelTests
{
    private static (CarController Car, VX_VehicleUpgrade_UpgradeManager Manager, VX_VehicleUpgrade_Engine Engine) Car(float torque, float maximum)
    {
        var template = new Template("LevelCar", o =>
        {
            VehicleBuilder.Build(o, new CarBuildSpec { EngineTorque = torque }, withModel: false);
            o.AddComponent<VX_VehicleUpgrade_Engine>().maxEngine = maximum;
        });
        var obj = CarSpawner.Spawn(template, Vector3.Zero, Quaternion.Identity, asPlayer: false, canControl: false, engineRunning: false);
        CarSpawner.LoadStoredStats(obj);
        return (obj.GetComponent<CarController>()!, obj.GetComponent<VX_VehicleUpgrade_UpgradeManager>()!, obj.GetComponent<VX_VehicleUpgrade_Engine>()!);
    }

    /// <summary>
    /// Each level adds a fifth of the gap: level 1 gives 300 + (750 - 300) / 5 = 390 and level 5
    /// gives 750. Levels 7 and -2 leave the base 300.
    /// </summary>
    [Theory]
    [InlineData(0, 300f)]
    [InlineData(1, 390f)]
    [InlineData(5, 750f)]
    [InlineData(7, 300f)]
    [InlineData(-2, 300f)]
    public void A_stored_level_sets_the_interpolated_torque_and_one_outside_zero_to_five_is_ignored(int stored, float torque)
    {
        using var game = new GameTestWorld();
        PrefStore.SetInt("LevelCar(Clone)EngineLevel", stored);
        var (car, _, engine) = Car(300f, 750f);
        Assert.Equal(torque, car.maxEngineTorque, 3);
        Assert.Equal(stored is >= 0 and <= 5 ? stored : 0, engine.UpgradeLevel);
    }

    [Fact]
    public void A_sixth_purchase_leaves_level_five_and_a_maximum_below_the_car_never_weakens_it()
    {
        using var game = new GameTestWorld();
        PrefStore.DeleteKey("LevelCar(Clone)EngineLevel");
        var (car, manager, _) = Car(300f, 750f);
        // Five purchases reach the top, and the sixth must change neither the torque nor the
        // stored level.
        for (int i = 0; i < 6; i++) manager.UpgradeEngine();
        Assert.Equal(750f, car.maxEngineTorque, 3);
        Assert.Equal(5, PrefStore.GetInt("LevelCar(Clone)EngineLevel"));

        // Without this the second car would load level 5 from the first and have nothing left to
        // buy.
        PrefStore.DeleteKey("LevelCar(Clone)EngineLevel");
        var (strong, strongManager, engine) = Car(950f, 300f);
        // The maximum of 300 is lifted to the car's own 950, so the interpolation has equal ends
        // and no purchase can lower the torque.
        Assert.Equal(950f, engine.Maximum);
        for (int i = 0; i < 5; i++)
        {
            float before = strong.maxEngineTorque;
            strongManager.UpgradeEngine();
            Assert.True(strong.maxEngineTorque >= before);
        }
        Assert.Equal(950f, strong.maxEngineTorque, 3);
        PrefStore.DeleteKey("LevelCar(Clone)EngineLevel");
    }

    /// <summary>
    /// The expected values fit 0.1 + 0.9 × share with the share held between 0 and 1: 0.5 gives
    /// 0.55, and -0.2 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.55f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(-0.2f, 0.1f)]
    public void A_stat_bar_is_a_tenth_for_nothing_and_full_from_the_top_value(float share, float bar) =>
        Assert.Equal(bar, Racer.Game.Garage.StatBars.Fill(share), 4);

    [Fact]
    public void Every_garage_text_is_in_every_language()
    {
        var catalog = LocaleCatalog.Load(Path.Combine(GameContent.FindRoot(), "locales"));
        var english = catalog.Find("en")!;
        var keys = File.ReadAllText(Path.Combine(GameContent.FindRoot(), "locales", "garage.en.json"));
        var entries = System.Text.Json.JsonDocument.Parse(keys).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.NotEmpty(entries);
        foreach (var code in new[] { "en", "tr", "de", "es" })
        {
            var locale = catalog.Find(code);
            Assert.NotNull(locale);
            foreach (var key in entries)
            {
                Assert.True(locale!.TryGet(key, out var text), $"{code} lacks {key}");
                // A translation must have the {0} placeholder exactly when the English text has
                // it, or a value would be dropped or have no place.
                if (code != "en") Assert.Equal(english.TryGet(key, out var en) && en.Contains("{0}"), text.Contains("{0}"));
            }
        }
    }
}
