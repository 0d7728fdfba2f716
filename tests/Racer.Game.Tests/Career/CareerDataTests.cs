/*
 * Checks the career content shipped with the game: the phase data, its loader's error messages and
 * the translated texts. The balance test reads the phases through a registered game world. The
 * malformed-file tests edit a parsed copy of the shipped JSON, write it to a temporary folder and
 * compare the loader's message. The locale test reads the language files directly and compares
 * their keys.
 */
using System.Text.Json.Nodes;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Career;

public class CareerDataTests
{
    /// <summary>
    /// The content is read from the folder the tests run in, so the shipped file has to be copied
    /// there by the build.
    /// </summary>
    private static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, "content", CareerDataLoader.FileName);

    [Fact]
    public void The_shipped_career_is_shared_and_gets_harder_phase_by_phase()
    {
        // The world is created before Instance is read, because registering its content is what
        // makes the phases available.
        using var game = new GameTestWorld();
        var phases = CarrierPhaseCollector.Instance!;
        Assert.Same(phases, CarrierPhaseCollector.Instance);
        Assert.Equal(CareerPhaseTable.Count, phases.Count);

        // Rewards must rise strictly from phase to phase across all categories, and the ranges fix
        // the scale at both ends.
        var missions = phases.carrierPhases.Select(p => p.Mission).ToArray();
        Assert.InRange(missions[0].coinReward, 400, 600);
        Assert.InRange(missions[^1].coinReward, 20_000, 30_000);
        for (int i = 1; i < missions.Length; i++)
            Assert.True(missions[i].coinReward > missions[i - 1].coinReward, $"phase {i} should pay more than phase {i - 1}");

        // Within a category, a later phase asks for more or allows less time for what it asks.
        foreach (var group in Enumerable.Range(0, missions.Length).GroupBy(i => CareerPhaseTable.CategoryOf(i)))
        {
            // GroupBy keeps source order, so the list holds rising phase indices and each is
            // compared with the one before it in its category. Equal demand passes. Demand returns
            // 0 for Eighth, Ninth and Fifteenth, so phases in those categories always compare as
            // equal.
            var list = group.ToArray();
            for (int j = 1; j < list.Length; j++)
                Assert.True(Demand(group.Key!.Value, missions[list[j]]) >= Demand(group.Key.Value, missions[list[j - 1]]),
                    $"phase {list[j]} should not be easier than phase {list[j - 1]}");
        }

        // This covers what the comparison above cannot: a goal left at zero, or a phase alone in
        // its category.
        Assert.All(Enumerable.Range(0, missions.Length), i => Assert.True(Playable(CareerPhaseTable.CategoryOf(i)!.Value, missions[i]), $"phase {i} lacks a goal"));
    }

    // How much a mission asks, per second of the limit where there is one.
    private static double Demand(MissionCategory c, CarrierMissions m) => c switch
    {
        MissionCategory.First => m.distance / m.seconds,
        MissionCategory.Second => m.nearMiss / (double)m.seconds,
        MissionCategory.Third => m.overKm * m.seconds,
        MissionCategory.Fourth => m.oppositeDirection,
        MissionCategory.Sixth => m.speed / m.seconds,
        MissionCategory.Seventh => m.distance * m.nearMiss,
        _ => 0,
    };

    /// <summary>
    /// Lists the fields each category needs above zero for its goal to mean anything. A category
    /// without an arm counts as unplayable, so adding one to the phase table requires an arm here.
    /// </summary>
    private static bool Playable(MissionCategory c, CarrierMissions m) => c switch
    {
        MissionCategory.First => m.seconds > 0 && m.distance > 0,
        MissionCategory.Second => m.seconds > 0 && m.nearMiss > 0,
        MissionCategory.Third => m.seconds >= 1 && m.overKm > 0 && m.distance > 0,
        MissionCategory.Fourth => m.oppositeDirection >= 1 && m.distance > 0,
        MissionCategory.Fifteenth => m.seconds > 0 && m.nearMissCombo > 0 && m.distance > 0,
        MissionCategory.Sixth => m.seconds > 0 && m.speed > 0,
        MissionCategory.Seventh => m.distance > 0 && m.nearMiss > 0,
        MissionCategory.Eighth => m.nearMiss > 0,
        MissionCategory.Ninth => m.speed > 0,
        _ => false,
    };

    /// <summary>
    /// Each row holds a label, an edit to the JSON and the start of the expected message after the
    /// file name. Removing index 20 of the 21 phases leaves the 20 that the first message reports.
    /// A row ending in a colon fixes only the field path, not the wording after it. The mode "1"
    /// must be refused even though .NET's enum parsing accepts numbers in text.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Breakages() => new()
    {
        { "a phase too few", j => j["carrierPhases"]!.AsArray().RemoveAt(20), "carrierPhases: lists 20 phases" },
        { "an id out of place", j => Phase(j, 3)["phaseID"] = 4, "carrierPhases[3].phaseID:" },
        { "no mission", j => Phase(j, 2)["phaseTasks"] = new JsonArray(), "carrierPhases[2].phaseTasks: lists no mission" },
        { "a missing field", j => Task(j, 5).Remove("overKm"), "carrierPhases[5].phaseTasks[0].overKm: is missing" },
        { "a text for a number", j => Task(j, 7)["seconds"] = "ten", "carrierPhases[7].phaseTasks[0].seconds: expected a number" },
        { "a negative target", j => Task(j, 1)["nearMiss"] = -3, "carrierPhases[1].phaseTasks[0].nearMiss: must not be negative" },
        { "no reward", j => Task(j, 0)["coinReward"] = 0, "carrierPhases[0].phaseTasks[0].coinReward: must be above 0" },
        { "an unknown mode", j => Task(j, 9)["gameMode"] = "Sideways", "carrierPhases[9].phaseTasks[0].gameMode: 'Sideways' is not one of" },
        { "a mode by number", j => Task(j, 9)["gameMode"] = "1", "carrierPhases[9].phaseTasks[0].gameMode:" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_malformed_career_file_names_the_file_and_the_field(string breakage, Action<JsonObject> breakIt, string expected)
    {
        // The file is parsed anew for each case, so one breakage does not carry over into the
        // next.
        var json = JsonNode.Parse(File.ReadAllText(ShippedFile))!.AsObject();
        breakIt(json);
        var e = WithFile(json.ToJsonString(), path => Assert.Throws<ContentException>(() => CareerDataLoader.Load(path)));
        Assert.True(e.Message.StartsWith("career.json: " + expected, StringComparison.Ordinal), $"{breakage}: {e.Message}");
    }

    [Fact]
    public void Start_up_stops_on_a_broken_career_file()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            // The car list is copied intact so that the career file is the only broken content in
            // the folder.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", CarListLoader.FileName), Path.Combine(dir.FullName, CarListLoader.FileName));
            File.WriteAllText(Path.Combine(dir.FullName, CareerDataLoader.FileName), "{\"carrierPhases\": [");
            // The world must not register the shipped content itself, so that Register below is
            // what reads the broken folder.
            using var game = new GameTestWorld(registerContent: false);
            var e = Assert.Throws<ContentException>(() => GameContent.Register(game.World, dir.FullName));
            Assert.Equal("career.json", e.File);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_locale_has_the_same_career_texts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "locales");
        // Maps each language to its keys and texts. GetValue throws if an entry is not a string,
        // so a nested object fails the test as well.
        var tables = new[] { "en", "tr", "de", "es" }.ToDictionary(l => l, l =>
            JsonNode.Parse(File.ReadAllText(Path.Combine(folder, $"career.{l}.json")))!.AsObject()
                .ToDictionary(p => p.Key, p => p.Value!.GetValue<string>()));
        // Text keys count from 1 while phases count from 0, so phase 0 uses Missions_1 and the
        // last phase uses Missions_21.
        var needed = Enumerable.Range(1, CareerPhaseTable.Count).Select(i => "Missions_" + i)
            .Append("MissionComplete_T").Append("MissionComplete_F");

        Assert.All(needed, key => Assert.All(tables, t => Assert.False(string.IsNullOrWhiteSpace(t.Value.GetValueOrDefault(key)), $"{t.Key} lacks {key}")));
        // Comparing sorted keys with the English ones also catches keys that only one language
        // has, which the check above lets through.
        Assert.All(tables, t => Assert.Equal(tables["en"].Keys.Order(), t.Value.Keys.Order()));
    }

    /// <summary>
    /// The returned node is part of the document, so edits made through it change the JSON that is
    /// written out.
    /// </summary>
    private static JsonObject Phase(JsonObject j, int i) => j["carrierPhases"]![i]!.AsObject();

    /// <summary>
    /// Takes the phase's first task, which is why the expected messages name phaseTasks[0].
    /// </summary>
    private static JsonObject Task(JsonObject j, int i) => Phase(j, i)["phaseTasks"]![0]!.AsObject();

    /// <summary>
    /// A new folder lets the file keep its real name, which the messages begin with. The folder is
    /// deleted once the callback returns or throws, so the callback must finish reading before
    /// then.
    /// </summary>
    private static T WithFile<T>(string text, Func<string, T> use)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, CareerDataLoader.FileName);
            File.WriteAllText(path, text);
            return use(path);
        }
        finally { dir.Delete(true); }
    }
}
