/*
 * Turns the garage's JSON price file into a GaragePrices object, or throws at the first fault
 * found. Load parses the file, reads the levelled upgrades into arrays, then passes each item list
 * through Items, which calls a small factory to make each entry. The two Price overloads hold the
 * rule on prices: one reads a named field, the other an element of an array. A path such as
 * "paints[2]" is passed down through the calls so that a failure can say where it happened.
 */
using System.Globalization;
using System.Text.Json;
using Racer.Engine.Core;
using Racer.Game.Foundation;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// Reads garage.json: every price must be there and not negative, and every list must name only designs the cars
/// have; any fault stops loading with the file and the field named.
/// </summary>
internal static class GaragePriceLoader
{
    public const string FileName = "garage.json";

    /// <summary>
    /// Nitro is left out because it has a single price, read on its own in Load, and not an array
    /// of level prices.
    /// </summary>
    private static readonly (string Name, VehicleUpgradeKind Kind)[] LevelledKinds =
    {
        ("engine", VehicleUpgradeKind.Engine), ("brake", VehicleUpgradeKind.Brake),
        ("handling", VehicleUpgradeKind.Handling), ("speed", VehicleUpgradeKind.Speed),
    };

    public static GaragePrices Load(string path)
    {
        // The document is disposed when Load returns, so everything must be copied out of it
        // before then. ToArray and the lists built in Items do this; a lazy query kept in the
        // result would read a disposed document.
        using var doc = ContentReader.Parse(path, FileName);
        var r = new ContentReader(FileName);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("", "(top level)", "expected an object");
        var upgrades = r.Object(root, "", "upgrades");
        var levels = new Dictionary<VehicleUpgradeKind, int[]>();
        foreach (var (name, kind) in LevelledKinds)
        {
            var list = r.Array(upgrades, "upgrades", name);
            // The count must match exactly, since NextLevelPrice uses the current level as the
            // index: at level 0 it returns prices[0], the cost of reaching level 1.
            if (list.GetArrayLength() != VX_LevelledUpgrade.MaxLevel)
                throw r.Fail("upgrades", name, $"needs {VX_LevelledUpgrade.MaxLevel} prices, one per level");
            levels[kind] = list.EnumerateArray().Select((e, i) => Price(r, e, $"upgrades.{name}[{i}]")).ToArray();
        }
        // Paints are colours and have no upper count. The other lists are capped by the number of
        // designs or neon colours in the code, so a new item there may need a design first.
        return new GaragePrices
        {
            Levels = levels,
            Nitro = Price(r, upgrades, "upgrades", "nitro"),
            Paints = Items(r, root, "paints", int.MaxValue, (e, at, name, price) => new GaragePrices.Paint(name, Colour(r, e, at), price, CarListLoader.ReadFinish(r, e, at, "finish"))),
            Neons = Items(r, root, "neons", Kits.Racing.VX_VehicleUpgrade_NeonManager.Colours.Length, Plain),
            Decals = Items(r, root, "decals", DecalDesigns.All.Count, Plain),
            Spoilers = Items(r, root, "spoilers", SpoilerDesigns.All.Count, Plain),
            Sirens = Items(r, root, "sirens", SirenDesigns.All.Count, Plain),
        };
    }

    private static GaragePrices.Item Plain(JsonElement e, string at, string name, int price) => new(name, price);

    /// <summary>
    /// Reads each entry's name and price here, so that make only adds what is special to its list.
    /// An empty array gives an empty list, and file order is kept.
    /// </summary>
    private static IReadOnlyList<T> Items<T>(ContentReader r, JsonElement root, string list, int most, Func<JsonElement, string, string, int, T> make)
    {
        var items = new List<T>();
        int i = 0;
        foreach (var e in r.Array(root, "", list).EnumerateArray())
        {
            string at = $"{list}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw r.Fail("", at, "expected an object");
            items.Add(make(e, at, r.String(e, at, "name"), Price(r, e, at, "price")));
        }
        // Only too many entries is a fault; a list shorter than the designs is accepted.
        if (items.Count > most) throw r.Fail("", list, $"lists {items.Count} items but the cars have only {most}");
        return items;
    }

    private static int Price(ContentReader r, JsonElement parent, string at, string name)
    {
        int v = r.Int(parent, at, name);
        return v >= 0 ? v : throw r.Fail(at, name, "must not be negative");
    }

    private static int Price(ContentReader r, JsonElement e, string at)
    {
        // The kind is tested first because TryGetInt32 throws on an element that is not a number.
        // It returns false for 2.5 or 3000000000, which then fail here with their path.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw r.Fail("", at, "expected a 32-bit integer");
        return v >= 0 ? v : throw r.Fail("", at, "must not be negative");
    }

    private static Color Colour(ContentReader r, JsonElement e, string at)
    {
        var text = r.String(e, at, "color");
        // The length test rules out short forms such as "#FFF". For "#FF8000" the parsed number is
        // 0xFF8000: shifting by 16 gives 255, shifting by 8 and keeping the low byte gives 128,
        // and the low byte itself is 0.
        if (text.Length == 7 && text[0] == '#' &&
            uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        throw r.Fail(at, "color", "expected a colour like \"#RRGGBB\"");
    }
}
