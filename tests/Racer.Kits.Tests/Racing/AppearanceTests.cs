/*
 * Checks how a spawned car takes its upgrades from stored preferences and what the upgrade
 * managers write back. SpawnCar builds a car from a template, and its managers use keys that start
 * with the spawned object's name. PrefStore is static and outlives a scene, so the tests that
 * spawn a car call Clear before spawning and again at the end. The wheel test uses no car and
 * compares the wheel list with the designs and meshes made from it.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests.Racing;

public class AppearanceTests
{
    /// <summary>
    /// Template name plus "(Clone)", the name the spawned car carries. It must change together with
    /// the template name in SpawnCar, or the tests would read and clear keys the car does not use.
    /// </summary>
    private const string Key = "Sedan(Clone)";

    private static SceneObject SpawnCar(KitScene s, Action<SceneObject>? extra = null)
    {
        var template = new Template("Sedan", o =>
        {
            VehicleBuilder.Build(o, KitScene.Design());
            extra?.Invoke(o);
        });
        return CarSpawner.Spawn(template, new Vector3(1.5f, 0.6f, 0f), Quaternion.Identity, asPlayer: true, canControl: false, engineRunning: true);
    }

    private static void Clear()
    {
        // Covers the fixed suffixes and the decal slots. The ownership key that ends in a colour's
        // text is not among them, so the paint tests delete that one themselves.
        foreach (var suffix in new[] { "SelectedSpoiler", "SelectedSiren", "SelectedNeon", "SelectedWheel", "BodyColor" }) PrefStore.DeleteKey(Key + suffix);
        foreach (var slot in CarAppearance.DecalSlotNames) PrefStore.DeleteKey(Key + slot);
    }

    [Fact]
    public void A_stored_index_that_names_no_part_shows_none()
    {
        using var s = new KitScene(road: false);
        Clear();
        // The indexes must be stored before the car spawns, since the test looks at what the new
        // car makes of them. Each one lies outside its list and should come back as -1, the value
        // for nothing fitted.
        PrefStore.SetInt(Key + "SelectedSpoiler", 99);
        PrefStore.SetInt(Key + "SelectedSiren", 42);
        PrefStore.SetInt(Key + "SelectedNeon", 9);
        PrefStore.SetInt(Key + "SelectedWheel", 77);
        PrefStore.SetInt(Key + CarAppearance.DecalSlotNames[1], 500);
        var car = SpawnCar(s);
        s.World.Step(0.02f);

        Assert.Equal(-1, car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>()!.selectedIndex);
        // The search passes true because the spoilers it must find are expected to be inactive.
        Assert.All(car.GetComponentsInChildren<VX_VehicleUpgrade_Spoiler>(true), sp => Assert.False(sp.Object.ActiveSelf));
        Assert.False(car.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>()!.Fitted);
        Assert.Equal(-1, car.GetComponent<VX_VehicleUpgrade_NeonManager>()!.selected);
        Assert.Equal(-1, car.GetComponent<VX_VehicleUpgrade_WheelManager>()!.currentIndex);
        var decals = car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>()!;
        Assert.Equal(-1, decals.StoredOn(1));
        Assert.All(decals.decal, d => Assert.False(d.decalRenderer!.IsVisible));
        Clear();
    }

    [Fact]
    public void Each_decal_slot_keeps_its_own_decal_and_a_preview_keeps_nothing()
    {
        using var s = new KitScene(road: false);
        Clear();
        var car = SpawnCar(s);
        var decals = car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>()!;
        // Array position and slot name go together, and the rest of the test relies on it: 0 is
        // the roof, 2 the left side and 3 the right.
        Assert.Equal(CarAppearance.DecalSlotNames, decals.decal.Select(d => d.Object.Name));
        // SetDecalMaterial and PreviewDecal act on the slot in selectedIndex, so it has to be set
        // before each change of slot.
        decals.selectedIndex = 2;
        decals.SetDecalMaterial(4);
        decals.selectedIndex = 0;
        decals.SetDecalMaterial(1);
        decals.selectedIndex = 3;
        decals.PreviewDecal(7);
        Assert.True(decals.decal[3].decalRenderer!.IsVisible);
        // The preview made the decal visible above, yet the lookup falls back to its default of -1
        // because nothing was stored.
        Assert.Equal(-1, PrefStore.GetInt(Key + "Decal Right", -1));

        decals.selectedIndex = 2;
        decals.SetDecalMaterial(-1);
        // The fallback of 99 differs from -1, so this shows that taking a decal off writes -1 and
        // does not just leave the key missing.
        Assert.Equal(-1, PrefStore.GetInt(Key + "Decal Left", 99));
        Assert.Equal(1, PrefStore.GetInt(Key + "Decal Roof", -1));

        // A second car has the same name and so reads the same keys. Only the roof keeps a decal,
        // number 1: the left was taken off and the right was only previewed.
        var again = SpawnCar(s);
        var restored = again.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>()!;
        Assert.Equal(new[] { 1, -1, -1, -1 }, Enumerable.Range(0, 4).Select(restored.StoredOn));
        Assert.True(restored.decal[0].decalRenderer!.IsVisible);
        Assert.Same(restored.materials[1], restored.decal[0].decalRenderer!.SharedMaterial);
        Clear();
    }

    [Fact]
    public void A_paint_kept_on_a_car_without_painted_parts_is_still_stored_and_owned()
    {
        using var s = new KitScene(road: false);
        Clear();
        var car = SpawnCar(s);
        // A car that lost its painted parts: only the manager is left.
        foreach (var part in car.GetComponentsInChildren<IVehiclePaint>(true)) SceneObject.Destroy((Component)part);
        // One step after Destroy, so the painted parts are gone by the time PaintCar runs.
        s.World.Step(0.02f);
        var paint = car.GetComponent<VX_VehicleUpgrade_PaintManager>()!;
        var green = new Color(0.1f, 0.8f, 0.2f, 1f);
        paint.PaintCar(green);
        Assert.Equal(green, paint.BodyColor);
        Assert.Equal(green, PrefStore.GetColor(Key + "BodyColor", Color.Black));
        // Ownership is a key of its own, made from the colour's text, beside the key that holds
        // the chosen colour.
        Assert.True(PrefStore.HasKey(Key + "BodyColor" + ColorCodec.ToText(green)));
        Clear();
        PrefStore.DeleteKey(Key + "BodyColor" + ColorCodec.ToText(green));
    }

    [Fact]
    public void A_painted_spoiler_wears_the_body_paint_and_a_preview_of_paint_stores_nothing()
    {
        using var s = new KitScene(road: false);
        Clear();
        var car = SpawnCar(s);
        var spoilers = car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>()!;
        // No body colour is stored after Clear, so the newly fitted spoiler should wear the
        // default one.
        spoilers.Upgrade(2);
        var wing = spoilers.spoiler[2];
        Assert.True(wing.Object.ActiveSelf);
        Assert.Equal(VX_VeloraProperties.Instance._defaultBodyColor, wing.bodyRenderer!.Materials[ModelParts.Paint].Color);
        var paint = car.GetComponent<VX_VehicleUpgrade_PaintManager>()!;
        var blue = new Color(0.1f, 0.2f, 0.9f, 1f);
        // Paint only recolours, while PaintCar also stores. The HasKey check therefore has to come
        // before PaintCar is called.
        paint.Paint(blue);
        Assert.Equal(blue, wing.bodyRenderer.Materials[ModelParts.Paint].Color);
        Assert.False(PrefStore.HasKey(Key + "BodyColor"));
        paint.PaintCar(blue);
        Assert.Equal(blue, PrefStore.GetColor(Key + "BodyColor", Color.Black));
        Clear();
        PrefStore.DeleteKey(Key + "BodyColor" + ColorCodec.ToText(blue));
    }

    [Fact]
    public void The_wheel_list_names_every_first_run_wheel_and_gives_each_a_look_of_its_own()
    {
        // Reset comes first so that the list is not one left in Instance by an earlier test.
        VX_Wheels.Reset();
        var wheels = VX_Wheels.Instance.wheels;
        Assert.True(wheels.Length >= 20);
        foreach (int w in new[] { 0, 7, 8, 12, 19 }) Assert.InRange(w, 0, wheels.Length - 1);
        Assert.Equal(wheels.Length, wheels.Select(w => w.style).Distinct().Count());
        Assert.Equal(wheels.Length, wheels.Select(w => w.name).Distinct().Count());
        Assert.True(WheelDesigns.All.Count >= wheels.Length);
        var looks = wheels.Select(w =>
        {
            var d = WheelDesigns.Of(w.style);
            // Tuples compare by value, so two wheels that agree in all five traits would count as
            // one look and fail the check below.
            return (d.Layout, d.Spokes, d.Rim, d.Spoke, d.Lip);
        });
        Assert.Equal(wheels.Length, looks.Distinct().Count());
        // Both sizes are held fixed, so only the style can make the meshes differ.
        Assert.Equal(wheels.Length, wheels.Select(w => WheelModel.Mesh(0.34f, 0.24f, w.style)).Distinct().Count());
    }
}
