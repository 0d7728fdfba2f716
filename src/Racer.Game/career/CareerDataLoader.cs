/*
 * Turns the career JSON into a CarrierPhaseCollector by walking down from the root: Load checks
 * the phase list, ReadPhase each phase, ReadMission each mission, and the small helpers single
 * values. One ContentReader and a growing position text are handed down, so a failure deep inside
 * can say where it happened. The first failure is thrown and nothing is returned, so
 * CareerContent.Register, which calls Load, never registers a half-read career.
 */
using System.Text.Json;
using Racer.Game.Foundation;

namespace Racer.Game.Career;

/// <summary>
/// Reads the career from career.json. Every field of every mission must be given; a malformed file stops loading
/// with the file and the field named.
/// </summary>
internal static class CareerDataLoader
{
    public const string FileName = "career.json";

    public static CarrierPhaseCollector Load(string path)
    {
        using var doc = ContentReader.Parse(path, FileName);
        var r = new ContentReader(FileName);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("", "(top level)", "expected an object");
        var list = r.Array(root, "", "carrierPhases");
        var phases = new List<CarrierPhases>();
        foreach (var e in list.EnumerateArray())
        {
            // The count is the index of the element being read, because a phase is added only
            // after it passes: the third is "carrierPhases[2]".
            string at = $"carrierPhases[{phases.Count}]";
            if (e.ValueKind != JsonValueKind.Object) throw r.Fail("", at, "expected an object");
            phases.Add(ReadPhase(r, e, at, phases.Count));
        }
        // CareerPhaseTable holds each phase's rule and mode by position, so a list of 20 or 22
        // phases would not line up with its 21.
        if (phases.Count != CareerPhaseTable.Count)
            throw r.Fail("", "carrierPhases", $"lists {phases.Count} phases; the career has {CareerPhaseTable.Count}");
        return new CarrierPhaseCollector { carrierPhases = phases.ToArray() };
    }

    private static CarrierPhases ReadPhase(ContentReader r, JsonElement e, string at, int index)
    {
        int id = r.Int(e, at, "phaseID");
        // Requiring id and position to match rules out duplicates, gaps and reordering, so the
        // array index can serve as the phase number.
        if (id != index) throw r.Fail(at, "phaseID", $"is {id}; a phase's id must equal its position {index}");
        var tasks = r.Array(e, at, "phaseTasks");
        var missions = new List<CarrierMissions>();
        foreach (var t in tasks.EnumerateArray())
        {
            string tat = $"{at}.phaseTasks[{missions.Count}]";
            if (t.ValueKind != JsonValueKind.Object) throw r.Fail("", tat, "expected an object");
            missions.Add(ReadMission(r, t, tat));
        }
        // An empty task array is refused here, so every phase returned has at least one mission.
        if (missions.Count == 0) throw r.Fail(at, "phaseTasks", "lists no mission");
        return new CarrierPhases { phaseID = id, phaseTasks = missions.ToArray() };
    }

    private static CarrierMissions ReadMission(ContentReader r, JsonElement e, string at)
    {
        var m = new CarrierMissions
        {
            missionDescription = r.String(e, at, "missionDescription"),
            gameMode = Enum<CarrierMissions.GameMode>(r, e, at, "gameMode"),
            sceneMode = Enum<CarrierMissions.SceneMode>(r, e, at, "sceneMode"),
            carType = Enum<CarrierMissions.CarType>(r, e, at, "carType"),
            seconds = NonNegative(r, e, at, "seconds"),
            speed = NonNegative(r, e, at, "speed"),
            distance = NonNegative(r, e, at, "distance"),
            nearMiss = NonNegativeInt(r, e, at, "nearMiss"),
            nearMissCombo = NonNegativeInt(r, e, at, "nearMissCombo"),
            aboveKilometer = NonNegative(r, e, at, "aboveKilometer"),
            overKm = NonNegative(r, e, at, "overKm"),
            oppositeDirection = NonNegative(r, e, at, "oppositeDirection"),
            wrongWayDistance = NonNegative(r, e, at, "wrongWayDistance"),
            score = NonNegativeInt(r, e, at, "score"),
            coinReward = NonNegativeInt(r, e, at, "coinReward"),
        };
        // NonNegativeInt lets 0 through, which the other numbers may be; a reward must be at least
        // 1.
        if (m.coinReward == 0) throw r.Fail(at, "coinReward", "must be above 0");
        return m;
    }

    private static float NonNegative(ContentReader r, JsonElement e, string at, string name)
    {
        float v = r.Float(e, at, name);
        return v >= 0f ? v : throw r.Fail(at, name, "must not be negative");
    }

    private static int NonNegativeInt(ContentReader r, JsonElement e, string at, string name)
    {
        int v = r.Int(e, at, name);
        return v >= 0 ? v : throw r.Fail(at, name, "must not be negative");
    }

    /// <summary>
    /// Names are checked before parsing because Enum.Parse alone also accepts numeric text such as
    /// "7", even when no member has that value. The method's own name hides System.Enum here, hence
    /// the full spelling.
    /// </summary>
    private static T Enum<T>(ContentReader r, JsonElement e, string at, string name) where T : struct, System.Enum
    {
        var text = r.String(e, at, name);
        // Exact names only: a number or a differently cased name is an authoring slip, not a value.
        if (System.Enum.GetNames<T>().Contains(text, StringComparer.Ordinal)) return System.Enum.Parse<T>(text);
        throw r.Fail(at, name, $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }
}
