/*
 * Turns the JSON car list into a VX_PlayerCars object, which GameContent.Register puts in the
 * world's resources. Load walks the "cars" array in file order and hands each entry to ReadCar,
 * which calls ReadModel for the body and, when present, ReadUpgrades for the ceilings. A
 * ContentReader does the type and range checks, while the path text passed down beside each JSON
 * element lets an error say where it arose. Loading is all or nothing: the first bad value throws
 * a ContentException and no partial list is returned.
 */
using System.Globalization;
using System.Text.Json;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Vehicles;

namespace Racer.Game.Foundation;

/// <summary>Reads the car list from cars.json; any malformed entry stops loading with the file and field named.</summary>
internal static class CarListLoader
{
    public const string FileName = "cars.json";

    public static VX_PlayerCars Load(string path)
    {
        // The elements read below are views into this document, which is disposed on return, so
        // values must be copied out of them before then.
        using var doc = ContentReader.Parse(path, FileName);
        var r = new ContentReader(FileName);
        var root = doc.RootElement;
        // Looking up a property on a non-object throws InvalidOperationException, so the kind is
        // tested first to give a named content error instead.
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("", "(top level)", "expected an object");
        var list = r.Array(root, "", "cars");
        var cars = new List<VX_PlayerCars.Cars>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            // Zero-based position, so the second car's length is reported as
            // "cars[1].model.length".
            string at = $"cars[{i}]";
            if (e.ValueKind != JsonValueKind.Object) throw r.Fail("", at, "expected an object");
            var car = ReadCar(r, e, at);
            // Add returns false for a name already in the set. The comparison is ordinal, so names
            // differing only in case count as two cars.
            if (!names.Add(car.CarName)) throw r.Fail(at, "template", $"'{car.CarName}' is listed twice");
            cars.Add(car);
            i++;
        }
        // An empty array passes the reader's kind check, so it has to be refused here.
        if (cars.Count == 0) throw r.Fail("", "cars", "lists no car");
        return new VX_PlayerCars { cars = cars.ToArray() };
    }

    /// <summary>
    /// Price, names and model are required; "unlocked" and the three max values fall back to the
    /// defaults given here.
    /// </summary>
    private static VX_PlayerCars.Cars ReadCar(ContentReader r, JsonElement e, string at)
    {
        var template = r.String(e, at, "template");
        // The reader accepts any JSON string, including an empty or blank one.
        if (string.IsNullOrWhiteSpace(template)) throw r.Fail(at, "template", "is empty");
        var car = new VX_PlayerCars.Cars
        {
            vehicleName = r.String(e, at, "vehicleName"),
            price = r.Int(e, at, "price", 0, 100_000_000),
            unlocked = r.Bool(e, at, "unlocked", false),
            maxSpeed = r.Float(e, at, "maxSpeed", 1f, 1000f, 200f),
            maxHandling = r.Float(e, at, "maxHandling", 0.1f, 100f, 4f),
            maxBraking = r.Float(e, at, "maxBraking", 0.1f, 100f, 4f),
            model = ReadModel(r, r.Object(e, at, "model"), at + ".model"),
        };
        // Runs after the model is read, because the ceilings are compared with the model's own
        // values. Without "upgrades" the field keeps its initial value; an explicit null counts as
        // present and fails as a non-object.
        if (e.TryGetProperty("upgrades", out _)) car.upgrades = ReadUpgrades(r, r.Object(e, at, "upgrades"), at + ".upgrades", car.model);
        // The callback looks up CarBuilder when it runs, not now, so the builder may be set after
        // loading; while it is null the callback does nothing.
        car.playerCar = new Template(template, o => VX_PlayerCars.CarBuilder?.Invoke(o, car)) { Data = car };
        return car;
    }

    /// <summary>
    /// The style is checked before anything else because the class proportions used by "shape" are
    /// looked up from it.
    /// </summary>
    private static CarBuildSpec ReadModel(ContentReader r, JsonElement m, string at)
    {
        var style = r.String(m, at, "bodyStyle");
        if (!CarBuildSpec.BodyStyles.Contains(style))
            throw r.Fail(at, "bodyStyle", $"'{style}' is not one of {string.Join(", ", CarBuildSpec.BodyStyles)}");
        // Dimensions, mass, speed and torques have no fallback, so leaving one out is an error;
        // colour defaults to white and finish to gloss.
        var model = new CarBuildSpec
        {
            BodyStyle = style,
            // Metres, kilograms, km/h and newton-metres: wide enough for any road car, narrow enough to catch a slip.
            Length = r.Float(m, at, "length", 1f, 20f),
            Width = r.Float(m, at, "width", 0.5f, 5f),
            Height = r.Float(m, at, "height", 0.5f, 5f),
            Mass = r.Float(m, at, "mass", 100f, 50_000f),
            TopSpeed = r.Float(m, at, "topSpeed", 10f, 600f),
            EngineTorque = r.Float(m, at, "engineTorque", 10f, 10_000f),
            BrakeTorque = r.Float(m, at, "brakeTorque", 10f, 100_000f),
            BodyColor = ParseColor(r, at, r.String(m, at, "bodyColor", "#FFFFFF")),
            PaintFinish = ReadFinish(r, m, at, "paintFinish"),
        };
        // Replaces Shape on a copy of the record, starting from the style's own proportions;
        // without "shape" the model keeps its initial Shape.
        if (m.TryGetProperty("shape", out _)) model = model with { Shape = ReadShape(r, r.Object(m, at, "shape"), at + ".shape", BodyShape.Of(style)) };
        return model;
    }

    /// <summary>"gloss" (the default), "metallic" or "matte".</summary>
    public static SurfaceFinish ReadFinish(ContentReader r, JsonElement e, string at, string name) => r.String(e, at, name, "gloss") switch
    {
        "gloss" => SurfaceFinish.Gloss,
        "metallic" => SurfaceFinish.Metallic,
        "matte" => SurfaceFinish.Matte,
        var other => throw r.Fail(at, name, $"'{other}' is not one of gloss, metallic, matte"),
    };

    // A car's own proportions; what it leaves out comes from its class. Its features (scoop, wing, ducktail) and wheel
    // size stay its class's, so the plain body keeps its parts and the car its grip.
    private static BodyShape ReadShape(ContentReader r, JsonElement e, string at, BodyShape c) => c with
    {
        Clearance = r.Float(e, at, "clearance", 0.05f, 0.5f, c.Clearance),
        Belt = r.Float(e, at, "belt", 0.25f, 0.8f, c.Belt),
        RoofRear = r.Float(e, at, "roofRear", -0.5f, 0.3f, c.RoofRear),
        RoofFront = r.Float(e, at, "roofFront", -0.3f, 0.4f, c.RoofFront),
        Windscreen = r.Float(e, at, "windscreen", 0.05f, 0.4f, c.Windscreen),
        RearWindow = r.Float(e, at, "rearWindow", 0f, 0.4f, c.RearWindow),
        CabinWidth = r.Float(e, at, "cabinWidth", 0.5f, 1f, c.CabinWidth),
        Nose = c.Nose > 0f ? r.Float(e, at, "nose", 0.05f, 0.4f, c.Nose) : 0f,
        NoseDrop = r.Float(e, at, "noseDrop", 0.1f, 0.9f, c.NoseDrop),
        Tail = r.Float(e, at, "tail", 0f, 0.3f, c.Tail),
        TailDrop = r.Float(e, at, "tailDrop", 0.1f, 0.9f, c.TailDrop),
        Arches = r.Float(e, at, "arches", 0f, 0.2f, c.Arches),
        Trim = r.Int(e, at, "trim", 0, 3, c.Trim),
        WingHeight = r.Float(e, at, "wingHeight", 0.12f, 0.8f, c.WingHeight),
    };

    // Level 5 may not be weaker than the car as it comes.
    private static UpgradeCeilings ReadUpgrades(ContentReader r, JsonElement u, string at, CarBuildSpec model)
    {
        // Checks the fixed range first, then the car's own value as a floor. With an own torque of
        // 400, a ceiling of 350 fails and 400 passes.
        float AtLeast(string name, float own, float most)
        {
            var v = r.Float(u, at, name, 0f, most);
            return v >= own ? v : throw r.Fail(at, name, $"must not be below the car's own value ({own.ToString(CultureInfo.InvariantCulture)})");
        }
        // The upper limits equal those in ReadModel, so a valid car can always meet its floor;
        // keep the two in step. Once "upgrades" is present all four values are required, and
        // handling has no floor but its range.
        return new UpgradeCeilings(
            AtLeast("engineTorque", model.EngineTorque, 10_000f), AtLeast("brakeTorque", model.BrakeTorque, 100_000f),
            r.Float(u, at, "handling", 0f, 1f), AtLeast("topSpeed", model.TopSpeed, 600f));
    }

    /// <summary>
    /// Packs the digits into one number, then takes a byte per channel: "#FF8000" gives 0xFF8000,
    /// so red is 255, green 128 and blue 0.
    /// </summary>
    private static Color ParseColor(ContentReader r, string at, string text)
    {
        // The length test rules out short forms such as "#FFF" and forms with alpha digits.
        if (text.Length == 7 && text[0] == '#' &&
            uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        throw r.Fail(at, "bodyColor", "expected a colour like \"#RRGGBB\"");
    }
}
