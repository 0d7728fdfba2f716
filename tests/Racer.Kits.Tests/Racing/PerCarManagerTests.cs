/*
 * Checks the managers that equip a spawned car with upgrades, paint, wheels and neon, and also the
 * body meshes, traffic sizes and wheel list. A typical test prepares a PrefStore key, spawns a car
 * through SpawnCar, and then reads the manager's state or the calls noted by a recording
 * component. The keys begin with "Sedan(Clone)", so they depend on the template name "Sedan" used
 * in SpawnCar. PrefStore and RecordingUpgrade.Calls are reached statically, which is why tests
 * clear entries around their own checks.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests.Racing;

public class PerCarManagerTests
{
    /// <summary>An upgrade that records what the manager asks of it.</summary>
    private sealed class RecordingUpgrade : Component, IVehicleUpgrade
    {
        /// <summary>
        /// One static list for all instances, because the order of calls across five separate
        /// components is what the test compares. It keeps its entries until cleared.
        /// </summary>
        public static readonly List<string> Calls = new();
        public VehicleUpgradeKind UpgradeKind { get; set; }
        private int level;

        public int UpgradeLevel
        {
            get => level;
            // A level above the cap is dropped without an error and the old one stays: the cap is
            // 1 for Nitro and 5 for the other kinds. Setting 6 on an Engine at 5 leaves 5.
            set { if (value <= (UpgradeKind == VehicleUpgradeKind.Nitro ? 1 : 5)) level = value; }
        }

        public void Initialize() => Calls.Add("init " + UpgradeKind);
        public void UpdateStats() => Calls.Add($"stats {UpgradeKind} {level}");
    }

    /// <summary>
    /// Notes only the red channel, so a test must pick colours that differ in red to tell its calls
    /// apart.
    /// </summary>
    private sealed class RecordingPaint : Component, IVehiclePaint
    {
        public readonly List<string> Calls = new();
        public void UpdatePaint(Color c) => Calls.Add("preview " + c.R);
        public void UpgradeCarPaint(Color c) => Calls.Add("keep " + c.R);
    }

    /// <summary>
    /// The extra step runs inside the template, after the vehicle is built, so components it adds
    /// are already on the car when the spawner's set-up looks for them.
    /// </summary>
    private static SceneObject SpawnCar(KitScene s, Action<SceneObject>? extra = null)
    {
        var template = new Template("Sedan", o =>
        {
            VehicleBuilder.Build(o, KitScene.Design());
            extra?.Invoke(o);
        });
        return CarSpawner.Spawn(template, new Vector3(1.5f, 0.6f, 0f), Quaternion.Identity, asPlayer: true, canControl: false, engineRunning: true);
    }

    [Fact]
    public void The_upgrade_manager_sets_up_in_order_raises_levels_up_to_five_and_mirrors_them()
    {
        using var s = new KitScene(road: false);
        RecordingUpgrade.Calls.Clear();
        var car = SpawnCar(s, o =>
        {
            // Added in another order than the manager must use.
            foreach (var k in new[] { VehicleUpgradeKind.Speed, VehicleUpgradeKind.Nitro, VehicleUpgradeKind.Handling, VehicleUpgradeKind.Brake, VehicleUpgradeKind.Engine })
                o.AddComponent<RecordingUpgrade>().UpgradeKind = k;
        });
        // Drops whatever spawning recorded, so the list below holds only the calls made by
        // LoadStoredStats.
        RecordingUpgrade.Calls.Clear();
        CarSpawner.LoadStoredStats(car);
        Assert.Equal(new[] { "init Engine", "init Brake", "init Handling", "init Nitro", "init Speed" }, RecordingUpgrade.Calls);

        var manager = car.GetComponent<VX_VehicleUpgrade_UpgradeManager>()!;
        RecordingUpgrade.Calls.Clear();
        // Six raises for five levels: the sixth leaves the level at 5 but still calls UpdateStats.
        // Entry 5 of the list is that sixth call, and the Nitro and Brake entries follow from
        // entry 6.
        for (int i = 0; i < 6; i++) manager.UpgradeEngine();
        manager.UpgradeNOS();
        manager.UpgradeBrake();
        Assert.Equal("stats Engine 5", RecordingUpgrade.Calls[5]);
        Assert.Equal(new[] { "stats Nitro 1", "stats Brake 1" }, RecordingUpgrade.Calls.Skip(6));
        // The levels live in the upgrade components; a step runs before the manager's own fields
        // are compared with them. Handling and speed were not raised and stay 0.
        s.World.Step(0.02f);
        Assert.Equal((5, 1, 0, 0, true), (manager.engineLevel, manager.brakeLevel, manager.handlingLevel, manager.speedLevel, manager.nosState));
    }

    [Fact]
    public void Without_painted_parts_the_body_wears_the_stored_colour_or_the_kit_default()
    {
        using var s = new KitScene(road: false);
        // With no stored key the manager has to fall back to the default colour; a colour left
        // from another run would hide that.
        PrefStore.DeleteKey("Sedan(Clone)BodyColor");
        var car = SpawnCar(s);
        var paint = car.GetComponent<VX_VehicleUpgrade_PaintManager>()!;
        Assert.Equal(VX_VeloraProperties.Instance._defaultBodyColor, paint.BodyColor);

        var red = new Color(0.8f, 0.1f, 0.1f);
        PrefStore.SetColor("Sedan(Clone)BodyColor", red);
        // Loads again on the car that already exists, so the stored red must replace the default
        // without a new spawn.
        CarSpawner.LoadStoredStats(car);
        Assert.Equal(red, paint.BodyColor);
        paint.Paint(Color.White);
        Assert.Equal(Color.White, paint.BodyColor);
        PrefStore.DeleteKey("Sedan(Clone)BodyColor");
    }

    [Fact]
    public void With_painted_parts_the_paint_manager_previews_and_keeps_through_them()
    {
        using var s = new KitScene(road: false);
        var car = SpawnCar(s, o => o.AddComponent<RecordingPaint>());
        var parts = car.GetComponent<RecordingPaint>()!;
        var paint = car.GetComponent<VX_VehicleUpgrade_PaintManager>()!;
        // Set-up shows the stored (here the default) colour on the parts without keeping it.
        Assert.Equal(new[] { "preview " + VX_VeloraProperties.Instance._defaultBodyColor.R }, parts.Calls);
        parts.Calls.Clear();
        // Paint must reach the parts as UpdatePaint and PaintCar as UpgradeCarPaint. Both red
        // values are exact in binary, so they print as plain 0.25 and 0.5.
        paint.Paint(new Color(0.25f, 0f, 0f));
        paint.PaintCar(new Color(0.5f, 0f, 0f));
        Assert.Equal(new[] { "preview 0.25", "keep 0.5" }, parts.Calls);
    }

    [Fact]
    public void The_wheel_manager_fits_and_stores_a_listed_wheel_and_refits_it_at_set_up()
    {
        using var s = new KitScene(road: false);
        PrefStore.DeleteKey("Sedan(Clone)SelectedWheel");
        var car = SpawnCar(s);
        var wheels = car.GetComponent<VX_VehicleUpgrade_WheelManager>()!;
        var firstWheel = car.GetComponent<CarController>()!.wheels[0];
        var stockMesh = firstWheel.Visual!.Object.GetComponent<MeshRenderer>()!.Mesh;

        wheels.UpdateWheel(3);
        s.World.Step(0.02f);
        Assert.Equal(3, PrefStore.GetInt("Sedan(Clone)SelectedWheel", -1));
        Assert.NotSame(stockMesh, firstWheel.Visual!.Object.GetComponent<MeshRenderer>()!.Mesh);
        // Exactly one live visual may remain, or the new wheel would be drawn over the old one.
        // Destroyed objects are filtered out in case they are still among the children.
        Assert.Single(firstWheel.Transform.Children, c => c.Object.Name == "Visual" && !c.Object.IsDestroyed);

        // An index beyond the list must be refused before it is stored, so the pref still says 3.
        wheels.UpdateWheel(99);
        Assert.Equal(3, PrefStore.GetInt("Sedan(Clone)SelectedWheel", -1));

        // A second car of the same name reads the same key, which proves the choice is restored at
        // set-up and not only held by the first manager.
        var again = SpawnCar(s);
        Assert.Equal(3, again.GetComponent<VX_VehicleUpgrade_WheelManager>()!.currentIndex);
        PrefStore.DeleteKey("Sedan(Clone)SelectedWheel");
    }

    /// <summary>
    /// The rows cover both edges: 0 and 5 light up, while -1 and 6 lie one step outside and must
    /// end as selected -1, with the glow absent or inactive.
    /// </summary>
    [Theory]
    [InlineData(-1, "Neon_None", false)]
    [InlineData(0, "Neon_Red", true)]
    [InlineData(2, "Neon_Blue", true)]
    [InlineData(5, "Neon_White", true)]
    [InlineData(6, "Neon_None", false)]
    public void The_neon_manager_shows_the_stored_neon_and_names_its_key(int stored, string key, bool lit)
    {
        using var s = new KitScene(road: false);
        PrefStore.SetInt("Sedan(Clone)SelectedNeon", stored);
        var car = SpawnCar(s);
        var neon = car.GetComponent<VX_VehicleUpgrade_NeonManager>()!;
        Assert.Equal(key, neon.KeyOf(stored));
        Assert.Equal(lit ? stored : -1, neon.selected);
        var glow = car.Transform.Find("Neon");
        Assert.Equal(lit, glow is not null && glow.Object.ActiveInHierarchy);
        if (lit)
        {
            // Tubes and lights are coloured separately, so both are compared with the same table
            // entry.
            Assert.Equal(VX_VehicleUpgrade_NeonManager.Colours[stored], glow!.Find("Neon Tube L")!.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission);
            Assert.All(glow.Object.GetComponentsInChildren<Light>(), l => Assert.Equal(VX_VehicleUpgrade_NeonManager.Colours[stored], l.Color));
        }
        PrefStore.DeleteKey("Sedan(Clone)SelectedNeon");
    }

    [Fact]
    public void Each_car_class_has_its_own_silhouette_and_each_traffic_kind_its_own_size()
    {
        var outlines = CarBuildSpec.BodyStyles.Select(style =>
        {
            // Each mesh becomes a text of its vertices, rounded to centimetres if units are
            // metres, without duplicates and sorted. Two styles therefore count as equal when they
            // have the same points, whatever order the factory emits them in.
            var mesh = CarModelFactory.BodyMesh(new CarBuildSpec { BodyStyle = style }, BodyShape.Of(style), -0.46f);
            return string.Join(";", mesh.Vertices.Select(v => $"{v.X:0.00},{v.Y:0.00},{v.Z:0.00}").Distinct().Order());
        }).ToList();
        Assert.Equal(outlines.Count, outlines.Distinct().Count());
        var sizes = Enum.GetValues<TrafficCarKind>().Select(k => TrafficModelFactory.Size(k, 0)).ToList();
        Assert.Equal(sizes.Count, sizes.Distinct().Count());
        // Pairs each size with the next in enum order and compares lengths (Z), so a new kind has
        // to be placed in the enum by its length.
        Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.First.Z < p.Second.Z), "car, van, truck, bus grow in length");
    }

    [Fact]
    public void The_wheel_list_loads_and_refuses_bad_entries()
    {
        VX_Wheels.Reset();
        Assert.True(VX_Wheels.Instance.wheels.Length >= 4);
        Assert.Equal(0, VX_Wheels.Instance.wheels[0].price);
        // The message must contain the path of the bad value, here the price of entry 0, so that a
        // content error can be found.
        var e = Assert.Throws<KitContentException>(() => VX_Wheels.Parse("""{ "wheels": [ { "name": "X", "price": -1 } ] }"""));
        Assert.Contains("wheels[0].price", e.Message);
        Assert.Throws<KitContentException>(() => VX_Wheels.Parse("""{ "wheels": [] }"""));
    }
}
