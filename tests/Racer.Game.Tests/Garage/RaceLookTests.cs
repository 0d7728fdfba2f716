/*
 * Starts races on preferences that already hold garage choices and checks that the player's car
 * wears and uses them. Dressed returns the action that writes those choices under one car's key,
 * and RaceHarness takes it together with the scene and the car. The index given to Dressed must
 * match the car given to the harness, or the stored keys belong to another car.
 */
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Tests.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

public class RaceLookTests
{
    /// <summary>
    /// The car's name is read from the list file when the action runs, not when Dressed is called.
    /// </summary>
    private static Action<PreferenceStore> Dressed(int car, bool siren) => p =>
    {
        string key = PrefKeys.CarKey(CarListLoader.Load(Path.Combine(GameContent.FindRoot(), CarListLoader.FileName)).cars[car].CarName);
        p.SetInt(key + PrefKeys.SelectedNeon, 2);
        p.SetInt(key + PrefKeys.SelectedSpoiler, 3);
        p.SetInt(key + CarAppearance.DecalSlotNames[1], 4);
        p.SetInt(key + PrefKeys.KeepWheel, 12);
        p.SetInt(key + PrefKeys.SelectedWheel, 12);
        p.SetInt(key + PrefKeys.SpeedLevel, 5);
        // 0 is a fitted siren and -1 is none, which decides the clip the horn test expects.
        p.SetInt(key + GarageKeys.SelectedSiren, siren ? 0 : -1);
    };

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_player_car_wears_its_stored_looks_and_upgrades_on_every_map(int map)
    {
        using var race = new RaceHarness(scene: map, car: 2, prefs: Dressed(2, siren: true));
        race.Started();
        var car = race.Player.Object;
        Assert.Equal(2, car.GetComponent<VX_VehicleUpgrade_NeonManager>()!.selected);
        Assert.True(car.GetComponentInChildren<VX_VehicleUpgrade_Neon>()!.Object.ActiveInHierarchy);
        Assert.Equal(3, car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>()!.selectedIndex);
        Assert.True(car.GetComponentsInChildren<VX_VehicleUpgrade_Spoiler>(true)[3].Object.ActiveInHierarchy);
        Assert.True(car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>()!.decal[1].decalRenderer!.IsVisible);
        Assert.Equal(12, car.GetComponent<VX_VehicleUpgrade_WheelManager>()!.currentIndex);
        Assert.True(car.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>()!.Fitted);
        var entry = VX_PlayerCars.Instance!.cars[2];
        // Speed level 5 is the last one, so the limit must equal the entry's top speed maximum, to
        // three decimals.
        Assert.Equal(UpgradeMaxima.Of(entry).TopSpeed, race.Player.carController!.maxspeed, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_horn_key_sounds_the_siren_when_a_roof_light_is_fitted(bool siren)
    {
        using var race = new RaceHarness(scene: 7, car: 2, prefs: Dressed(2, siren));
        race.Started();
        race.World.Input.SetButton(InputNames.Horn, true);
        race.Play(0.3f);
        var horn = race.Player.hornSource!;
        Assert.True(horn.IsPlaying);
        // The same clip instance is required, so a siren that merely plays alongside the horn
        // would not pass.
        Assert.Same(siren ? VX_VeloraProperties.Instance.sirenClip : VX_VeloraProperties.Instance.hornClip, horn.Clip);
        race.World.Input.SetButton(InputNames.Horn, false);
        race.Play(0.3f);
        Assert.False(horn.IsPlaying);
    }
}
