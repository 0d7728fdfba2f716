/*
 * Fills a preference file with one car's look, so that the car appears dressed when the file is
 * loaded. Write checks the index against the car list, returning 2 before it opens the store if
 * there is no such car. Each part is stored twice, as owned and as selected, and the two entries
 * have to agree.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Kits.Vehicles;

namespace Racer.Bench.Garage;

/// <summary>Writes the stored look of a fully dressed car: blue neon, the patrol light bar, a GT wing, decals on every slot.</summary>
internal static class DressedCar
{
    public static int Write(int carIndex, string file)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var cars = CarListLoader.Load(Path.Combine(content, CarListLoader.FileName)).cars;
        if (carIndex < 0 || carIndex >= cars.Length)
        {
            Console.Error.WriteLine($"There are {cars.Length} cars.");
            return 2;
        }
        string key = PrefKeys.CarKey(cars[carIndex].CarName);
        var prefs = new PreferenceStore(file);
        prefs.SetInt(PrefKeys.SelectedPlayerCarIndex, carIndex);
        // Ownership goes by name and selection by number, so both must mean the same neon.
        prefs.SetInt(key + "Neon_Blue", 1);
        prefs.SetInt(key + PrefKeys.SelectedNeon, 2);
        prefs.SetInt(GarageKeys.OwnedSiren(key, 0), 1);
        prefs.SetInt(key + GarageKeys.SelectedSiren, 0);
        prefs.SetInt(PrefKeys.OwnedSpoiler(key, 3), 1);
        prefs.SetInt(key + PrefKeys.SelectedSpoiler, 3);
        // The position is the slot and the value the decal: slots 2 and 3 both wear decal 8.
        int[] decals = { 0, 3, 8, 8 };
        for (int slot = 0; slot < 4; slot++)
        {
            // Decal ownership has no car key, unlike the slot entry below.
            prefs.SetInt(PrefKeys.OwnedDecal(decals[slot]), 1);
            prefs.SetInt(key + CarAppearance.DecalSlotNames[slot], decals[slot]);
        }
        var red = new Color(0.78f, 0.09f, 0.06f, 1f);
        prefs.SetString(key + PrefKeys.BodyColor, ColorCodec.Encode(red));
        prefs.SetInt(PrefKeys.OwnedPaint(key, red), 1);
        prefs.SetInt(key + PrefKeys.OwnedWheel + "19", 1);
        prefs.SetInt(key + PrefKeys.KeepWheel, 19);
        prefs.SetInt(key + PrefKeys.SelectedWheel, 19);
        prefs.Save();
        Console.WriteLine($"{file}: {cars[carIndex].vehicleName} ({key}) dressed");
        return 0;
    }
}
