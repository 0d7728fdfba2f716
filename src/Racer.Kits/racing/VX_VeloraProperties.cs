/*
 * Holds the kit's tunable values and gets them from JSON. Readers go through Instance, which
 * prefers a resource registered with the running world and otherwise uses one static cached copy,
 * filled on first need by LoadDefault, Load and Parse in turn. Parse checks values as it copies
 * them, reading the road before the traffic because the lane count shapes the traffic read. Bad
 * content raises an exception, while a file that is not found gives the field initialisers below.
 * Clips are stored as names and resolved when asked for.
 */
using System.Text.Json;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Kits.Racing;

/// <summary>
/// The racing kit's settings asset: score and crash thresholds, coin multipliers, the default body
/// colour, the test-money switch, the clip names of music and effects, the traffic layer, the road
/// and the traffic. Authored in content/kit/velora.json.
/// </summary>
public sealed class VX_VeloraProperties
{
    /// <summary>
    /// The key Instance looks up in the world's resources; a settings object has to be registered
    /// under this name to take precedence over the cached copy.
    /// </summary>
    public const string ResourceName = "VX_VeloraProperties";
    public const string ContentFile = "kit/velora.json";

    /// <summary>
    /// Shared by the whole process and not tied to a world, so it outlives a scene change until it
    /// is set again or Reset clears it.
    /// </summary>
    private static VX_VeloraProperties? instance;

    /// <summary>km/h from which speed earns points.</summary>
    public float _minimumSpeedForGainScore = 50f;

    /// <summary>km/h from which the high-speed clock runs.</summary>
    public float _minimumSpeedForHighSpeed = 100f;

    /// <summary>Impact (impulse ÷ 1000) from which a hit is a crash.</summary>
    public float _minimumCollisionForGameOver = 10f;

    public float _totalDistanceMoneyMP = 100f;
    public float _totalNearMissMoneyMP = 10f;
    public float _totalOverspeedMoneyMP = 2f;
    public float _totalOppositeDirectionMP = 4f;
    /// <summary>
    /// Also the fallback Parse hands to the colour read, so changing it alters both the built-in
    /// settings and content that gives no colour.
    /// </summary>
    public Color _defaultBodyColor = new(0.78f, 0.78f, 0.8f, 1f);

    /// <summary>Gives a million coins at the menus; for testing only, off unless the content turns it on.</summary>
    public bool _1MMoneyForTesting;

    public string[] gameplayClipNames = Array.Empty<string>();
    public string buttonClickClipName = "click";
    public string explosionClipName = "explosion";
    public string hornClipName = "horn";
    public string sirenClipName = "siren";
    /// <summary>
    /// Parse accepts 0 to 31 here and falls back to this same constant.
    /// </summary>
    public int trafficCarLayer = KitLayers.TrafficCar;
    /// <summary>
    /// Its lane count is passed to the traffic parser, so changing the lanes in content means
    /// revisiting both lane speed lists.
    /// </summary>
    public RoadSettings road = new();
    public TrafficSettings traffic = new();

    /// <summary>The race music clips, looked up by their names.</summary>
    public Racer.Engine.Audio.AudioClip[] gameplayClips =>
        gameplayClipNames.Select(KitClips.Find).OfType<Racer.Engine.Audio.AudioClip>().ToArray();

    /// <summary>
    /// Looked up by name on each read, as are the clips below, so a changed name takes effect at
    /// the next read and a caller must be ready for null.
    /// </summary>
    public Racer.Engine.Audio.AudioClip? buttonClickAudioClip => KitClips.Find(buttonClickClipName);
    public Racer.Engine.Audio.AudioClip? explosionClip => KitClips.Find(explosionClipName);
    public Racer.Engine.Audio.AudioClip? hornClip => KitClips.Find(hornClipName);
    public Racer.Engine.Audio.AudioClip? sirenClip => KitClips.Find(sirenClipName);

    /// <summary>The explosion effect (a fireball, a flash and its sound).</summary>
    public Template explosionEffect => VX_ExplosionEffect.Template;

    /// <summary>Sets off the explosion effect at a pose, at the root of the scene.</summary>
    public SceneObject SpawnExplosion(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        SceneObject.Instantiate(explosionEffect, position, rotation);

    /// <summary>
    /// The settings of the running game: the registered resource, else the content file next to the
    /// program or above the working folder, else the built-in values (with a warning).
    /// </summary>
    public static VX_VeloraProperties Instance
    {
        get
        {
            // Tested on every read, before the cache: while a resource is registered, a value
            // given to the setter stays hidden. With no current world the test yields null and the
            // cache is used.
            if (World.CurrentOrNull?.Resources.Load<VX_VeloraProperties>(ResourceName) is { } registered) return registered;
            // Built-in values are cached like loaded ones, so the warning is not repeated on each
            // read. If loading throws, nothing is cached and the next read tries again.
            return instance ??= LoadDefault();
        }
        set => instance = value;
    }

    /// <summary>Forgets the cached settings (a test that changed them).</summary>
    public static void Reset() => instance = null;

    private static VX_VeloraProperties LoadDefault()
    {
        var path = KitContent.Find(ContentFile);
        // Only a missing file leads to the built-in values; one that is found but unreadable or
        // invalid throws from Load, so content mistakes are not hidden behind defaults.
        if (path is not null) return Load(path);
        Log.Warning($"The kit settings ({ContentFile}) were not found; built-in values are used.");
        return new VX_VeloraProperties();
    }

    public static VX_VeloraProperties Load(string path)
    {
        string text;
        // Both kinds of read failure become the kit's own content exception, with the cause kept
        // as its inner exception; other exception types pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new KitContentException($"{ContentFile}: cannot be read ({e.Message})", e);
        }
        return Parse(text, ContentFile);
    }

    /// <summary>Reads the settings; anything missing or out of range is an error naming the field.</summary>
    public static VX_VeloraProperties Parse(string json, string file = ContentFile)
    {
        // The elements read below belong to this document and cannot be used once it is disposed,
        // so the settings must hold copied values and never a JsonElement.
        using var doc = KitJson.Parse(json, file);
        var r = new KitJson(file);
        var root = doc.RootElement;
        // Must come before the property reads, since TryGetProperty throws its own error on an
        // array or a plain value.
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("(root)", "must be an object");
        var p = new VX_VeloraProperties
        {
            _minimumSpeedForGainScore = r.Number(root, "", "minimumSpeedForGainScore", min: 0f),
            _minimumSpeedForHighSpeed = r.Number(root, "", "minimumSpeedForHighSpeed", min: 0f),
            _minimumCollisionForGameOver = r.Number(root, "", "minimumCollisionForGameOver", min: 0f),
            _totalDistanceMoneyMP = r.Number(root, "", "totalDistanceMoneyMP", min: 0f),
            _totalNearMissMoneyMP = r.Number(root, "", "totalNearMissMoneyMP", min: 0f),
            _totalOverspeedMoneyMP = r.Number(root, "", "totalOverspeedMoneyMP", min: 0f),
            _totalOppositeDirectionMP = r.Number(root, "", "totalOppositeDirectionMP", min: 0f),
            _1MMoneyForTesting = r.Bool(root, "", "1MMoneyForTesting", false),
            gameplayClipNames = r.Texts(root, "", "gameplayClips"),
            buttonClickClipName = r.Text(root, "", "buttonClickAudioClip", "click"),
            explosionClipName = r.Text(root, "", "explosionClip", "explosion"),
            hornClipName = r.Text(root, "", "hornClip", "horn"),
            sirenClipName = r.Text(root, "", "sirenClip", "siren"),
            trafficCarLayer = r.Integer(root, "", "trafficCarLayer", KitLayers.TrafficCar, 0, 31),
        };
        // Set after the initialiser because the fallback is read from p itself, which does not
        // exist until then.
        p._defaultBodyColor = r.Colour(root, "", "defaultBodyColor", p._defaultBodyColor);
        if (root.TryGetProperty("road", out _)) p.road = ParseRoad(r, r.Object(root, "", "road"));
        // Needs p.road to be final. With no road section, the lane count is that of a new
        // RoadSettings.
        if (root.TryGetProperty("traffic", out _)) p.traffic = ParseTraffic(r, r.Object(root, "", "traffic"), p.road.lanes);
        return p;
    }

    /// <summary>
    /// The three numbers after each name are fallback, lowest and highest: laneWidth is 3 when left
    /// out and must otherwise lie from 2 to 6.
    /// </summary>
    private static RoadSettings ParseRoad(KitJson r, JsonElement e) => new()
    {
        laneWidth = r.Number(e, "road", "laneWidth", 3f, 2f, 6f),
        lanes = r.Integer(e, "road", "lanes", 4, 2, 6),
        segmentLength = r.Number(e, "road", "segmentLength", 50f, 10f, 500f),
        segments = r.Integer(e, "road", "segments", 16, 3, 200),
        behind = r.Number(e, "road", "behind", 80f, 0f, 1000f),
    };

    /// <summary>
    /// Only the ramp has a fallback, 5; a density section that is present has to give both its
    /// start and its end.
    /// </summary>
    private static TrafficDensity ParseDensity(KitJson r, JsonElement e, string path) => new(
        r.Number(e, path, "startPerKm", min: 0f, max: 500f), r.Number(e, path, "endPerKm", min: 0f, max: 500f), r.Number(e, path, "rampKm", 5f, 0f, 1000f));

    private static TrafficSettings ParseTraffic(KitJson r, JsonElement e, int lanes)
    {
        var t = new TrafficSettings
        {
            poolSize = r.Integer(e, "traffic", "poolSize", 30, 0, 200),
            laneSpeedsOneWay = r.Numbers(e, "traffic", "laneSpeedsOneWay", lanes),
            laneSpeedsTwoWay = r.Numbers(e, "traffic", "laneSpeedsTwoWay", lanes),
            spawnAhead = r.Number(e, "traffic", "spawnAhead", 420f, 50f, 5000f),
            spawnNearest = r.Number(e, "traffic", "spawnNearest", 120f, 0f, 5000f),
            despawnBehind = r.Number(e, "traffic", "despawnBehind", 40f, 5f, 1000f),
            minGap = r.Number(e, "traffic", "minGap", 10f, 1f, 200f),
            speedVariation = r.Number(e, "traffic", "speedVariation", 0.12f, 0f, 0.5f),
            speedSwingSeconds = r.Number(e, "traffic", "speedSwingSeconds", 16f, 1f, 600f),
            laneChangesPerMinute = r.Number(e, "traffic", "laneChangesPerMinute", 1.2f, 0f, 60f),
            signalSeconds = r.Number(e, "traffic", "signalSeconds", 1.2f, 0f, 10f),
            openLaneStretch = r.Number(e, "traffic", "openLaneStretch", 28f, 0f, 500f),
            clearAhead = r.Number(e, "traffic", "clearAhead", 60f, 0f, 1000f),
        };
        // An absent section keeps what TrafficSettings starts with. The dotted path passed along
        // lets an error name the nested field.
        if (e.TryGetProperty("densityOneWay", out _)) t.densityOneWay = ParseDensity(r, r.Object(e, "traffic", "densityOneWay"), "traffic.densityOneWay");
        if (e.TryGetProperty("densityTwoWay", out _)) t.densityTwoWay = ParseDensity(r, r.Object(e, "traffic", "densityTwoWay"), "traffic.densityTwoWay");
        if (e.TryGetProperty("difficulty", out _))
        {
            var d = r.Object(e, "traffic", "difficulty");
            // An empty difficulty section gives a ramp of 10 and both factors 1. The speed factor
            // cannot go under 0.5, but the lane change factor may be 0.
            t.difficulty = new TrafficDifficulty(r.Number(d, "traffic.difficulty", "rampKm", 10f, 0f, 1000f),
                r.Number(d, "traffic.difficulty", "endSpeedFactor", 1f, 0.5f, 3f), r.Number(d, "traffic.difficulty", "endLaneChangeFactor", 1f, 0f, 20f));
        }
        // The keys are free names taken from the content, each with a value from 0 to 10. They are
        // written over the entries already in the map, so names not mentioned keep theirs.
        if (e.TryGetProperty("mapDensity", out _))
            foreach (var m in r.Object(e, "traffic", "mapDensity").EnumerateObject())
                t.mapDensity[m.Name] = r.Number(e.GetProperty("mapDensity"), "traffic.mapDensity", m.Name, min: 0f, max: 10f);
        // The separate ranges overlap, so the pair is compared once both are known. Giving only
        // spawnAhead as 100 fails, because spawnNearest falls back to 120; equal values fail too.
        if (t.spawnNearest >= t.spawnAhead) throw r.Fail("traffic.spawnNearest", "must be less than traffic.spawnAhead");
        // Applies to the one-way list alone; zero or negative speeds in the two-way list are not
        // rejected here.
        if (t.laneSpeedsOneWay.Any(s => s <= 0f)) throw r.Fail("traffic.laneSpeedsOneWay", "must all be above 0 (every lane goes forward)");
        if (e.TryGetProperty("kinds", out _))
        {
            var k = r.Object(e, "traffic", "kinds");
            // The order car, van, truck, bus is fixed by position, and a kind left out weighs 0.
            t.kindWeights = new[]
            {
                r.Number(k, "traffic.kinds", "car", 0f, 0f), r.Number(k, "traffic.kinds", "van", 0f, 0f),
                r.Number(k, "traffic.kinds", "truck", 0f, 0f), r.Number(k, "traffic.kinds", "bus", 0f, 0f),
            };
            // The weights need not add up to 1: 3, 1, 0, 0 passes, while an empty kinds section
            // sums to 0 and fails.
            if (t.kindWeights.Sum() <= 0f) throw r.Fail("traffic.kinds", "needs a share above 0 for at least one kind");
        }
        return t;
    }
}
