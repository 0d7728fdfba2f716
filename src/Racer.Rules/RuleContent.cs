/*
 * Turns the two shipped JSON files into checked car envelopes and race rules, then answers lookups
 * on them. Load runs ReadCars and then ReadRace, which both open their file through Parse and pull
 * values out with Member, Number and Text. Those helpers check a value's presence and kind and
 * throw an InvalidDataException carrying the file and dotted member path, so a bad value stops the
 * load instead of yielding a partly filled object.
 */
using System.Globalization;
using System.Text.Json;

namespace Racer.Rules;

/// <summary>
/// The numbers of the shipped content that decide what a race can produce: every car's speed envelope and the kit's
/// scoring thresholds, coin rates and road. Read from the same files the game loads; errors name the file and member.
/// </summary>
public sealed class RuleContent
{
    public required IReadOnlyList<CarEnvelope> Cars { get; init; }
    public required RaceRules Race { get; init; }

    /// <summary>The car at a car-list index, or null when there is none.</summary>
    public CarEnvelope? Car(int index) => index >= 0 && index < Cars.Count ? Cars[index] : null;

    /// <summary>The car built from a template name, or null.</summary>
    public CarEnvelope? CarByTemplate(string template)
    {
        // The comparison is case-sensitive, and the first car in file order wins when two share a
        // template.
        foreach (var c in Cars) if (c.Template == template) return c;
        return null;
    }

    /// <summary>The highest level-5 cap with nitro of any car, km/h.</summary>
    public float FastestCar => Cars.Count == 0 ? 0f : Cars.Max(c => c.FastestAt(CarEnvelope.MaxLevel));

    public static RuleContent Load(string folder) => new()
    {
        Cars = ReadCars(Path.Combine(folder, ContentFolder.CarsFile)),
        Race = ReadRace(Path.Combine(folder, ContentFolder.KitFile)),
    };

    /// <summary>
    /// List order follows the file's array, because Car(index) treats the position as the car's
    /// number.
    /// </summary>
    private static List<CarEnvelope> ReadCars(string file)
    {
        using var doc = Parse(file);
        if (!doc.RootElement.TryGetProperty("cars", out var cars) || cars.ValueKind != JsonValueKind.Array)
            throw Fail(file, "cars", "must be an array");
        var list = new List<CarEnvelope>();
        int i = 0;
        foreach (var car in cars.EnumerateArray())
        {
            string at = $"cars[{i++}]";
            // Reading the model first also proves that the entry is an object, which the
            // TryGetProperty calls on car below rely on.
            var model = Member(file, car, at, "model");
            float top = Number(file, model, at + ".model", "topSpeed");
            // Without an upgrades object the ceiling comes from the default share: a top speed of
            // 200 gives 224. When the object is there, its topSpeed is required.
            float ceiling = car.TryGetProperty("upgrades", out var u) && u.ValueKind == JsonValueKind.Object
                ? Number(file, u, at + ".upgrades", "topSpeed") : top * CarEnvelope.DefaultTopSpeedShare;
            // The ceiling is raised to the car's own top speed if it is lower, so TopSpeedAt does
            // not fall as the level rises.
            list.Add(new CarEnvelope(Text(file, car, at, "vehicleName"), Text(file, car, at, "template"), top, MathF.Max(top, ceiling)));
        }
        return list;
    }

    /// <summary>
    /// The members read here are required: a missing one throws rather than falling back on the
    /// defaults in RaceRules.
    /// </summary>
    private static RaceRules ReadRace(string file)
    {
        using var doc = Parse(file);
        var root = doc.RootElement;
        var road = Member(file, root, "", "road");
        return new RaceRules
        {
            MinimumSpeedForScore = Number(file, root, "", "minimumSpeedForGainScore"),
            MinimumSpeedForHighSpeed = Number(file, root, "", "minimumSpeedForHighSpeed"),
            Coins = new CoinMultipliers(
                Number(file, root, "", "totalDistanceMoneyMP"), Number(file, root, "", "totalNearMissMoneyMP"),
                Number(file, root, "", "totalOverspeedMoneyMP"), Number(file, root, "", "totalOppositeDirectionMP")),
            Lanes = (int)Number(file, road, "road", "lanes"),
            LaneWidth = Number(file, road, "road", "laneWidth"),
        };
    }

    /// <summary>
    /// Only malformed JSON is rewrapped with the file name; a missing or unreadable file keeps its
    /// own IO exception.
    /// </summary>
    private static JsonDocument Parse(string file)
    {
        try { return JsonDocument.Parse(File.ReadAllText(file)); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: not valid JSON ({e.Message})", e); }
    }

    private static JsonElement Member(string file, JsonElement e, string at, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object
            ? v : throw Fail(file, MemberPath(at, name), "must be an object");

    /// <summary>
    /// Zero passes; negative numbers and ones too large for a float, such as 1e50, are refused.
    /// </summary>
    private static float Number(string file, JsonElement e, string at, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
        && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= 0f ? f : throw Fail(file, MemberPath(at, name), "must be a number of at least 0");

    private static string Text(string file, JsonElement e, string at, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(file, MemberPath(at, name), "must be text");

    /// <summary>
    /// An empty parent means the root, giving "road"; with parent "road" the result is
    /// "road.lanes".
    /// </summary>
    private static string MemberPath(string at, string name) => at.Length == 0 ? name : at + "." + name;

    private static InvalidDataException Fail(string file, string member, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{file}: \"{member}\" {what}."));
}
