/*
 * Supplies the wheel list that the per-car wheel manager picks from by position. Instance prefers
 * a list registered in the current world, then a cached one, which is parsed from the content file
 * on first use or reduced to a single stock entry when there is no file.
 */
using System.Text.Json;
using Racer.Engine;
using Racer.Engine.Diagnostics;

namespace Racer.Kits.Racing;

/// <summary>The kit's wheel (rim) list: names, prices and looks. Authored in content/kit/wheels.json.</summary>
public sealed class VX_Wheels
{
    public const string ResourceName = "VX_Wheels";
    public const string ContentFile = "kit/wheels.json";

    private static VX_Wheels? instance;

    public sealed class Wheel
    {
        public string name = "";
        public int price;

        /// <summary>The rim look: spoke count and colour.</summary>
        public int style;
    }

    /// <summary>
    /// Order matters: the wheel manager stores an index into this array for each car, so moving or
    /// removing entries changes what saved cars wear.
    /// </summary>
    public Wheel[] wheels = Array.Empty<Wheel>();

    public static VX_Wheels Instance
    {
        get
        {
            if (World.CurrentOrNull?.Resources.Load<VX_Wheels>(ResourceName) is { } registered) return registered;
            return instance ??= LoadDefault();
        }
        set => instance = value;
    }

    public static void Reset() => instance = null;

    private static VX_Wheels LoadDefault()
    {
        var path = KitContent.Find(ContentFile);
        if (path is not null) return Parse(File.ReadAllText(path));
        Log.Warning($"The wheel list ({ContentFile}) was not found; only the stock wheel is offered.");
        // This entry is index 0 with price 0 and style 0, the same style the wheel manager fits
        // for its index -1.
        return new VX_Wheels { wheels = new[] { new Wheel { name = "Stock" } } };
    }

    public static VX_Wheels Parse(string json, string file = ContentFile)
    {
        using var doc = KitJson.Parse(json, file);
        var r = new KitJson(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw r.Fail("(root)", "must be an object");
        if (!doc.RootElement.TryGetProperty("wheels", out var list) || list.ValueKind != JsonValueKind.Array)
            throw r.Fail("wheels", "must be a list");
        var wheels = new List<Wheel>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            // Counts from zero, so an error in the second entry is reported under wheels[1].
            string path = $"wheels[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object");
            wheels.Add(new Wheel
            {
                name = r.Text(e, path, "name"),
                price = r.Integer(e, path, "price", min: 0),
                style = r.Integer(e, path, "style", 0, 0, 63),
            });
        }
        // Guarantees that a parsed list has an index 0.
        if (wheels.Count == 0) throw r.Fail("wheels", "needs at least one wheel");
        return new VX_Wheels { wheels = wheels.ToArray() };
    }
}
