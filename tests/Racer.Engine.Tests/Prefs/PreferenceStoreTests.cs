/*
 * Exercises the preference store against real files in a temporary folder. Values are set in
 * memory and reach the disk on Save or at the end of a world's frame, and a second store opened on
 * the same path proves what was written. The failure cases pin down what must survive: the old
 * file and the unsaved changes when a write fails, and the original bytes when a file cannot be
 * read. Log capture shows how loudly these failures are reported.
 */
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Prefs;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_and_their_kinds_survive_a_restart_on_the_same_file()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        var first = new PreferenceStore(file);
        first.SetInt("Currency", int.MaxValue);
        first.SetInt("CompletedLastMission", -1);
        first.SetInt("scenesOwned3", 0);
        first.SetFloat("MusicVolume", 0.35f);
        // The smallest positive float checks that no precision is lost. JSON has no number literal
        // for NaN or the infinities below, so they need some other form in the file.
        first.SetFloat("Tiny", float.Epsilon);
        first.SetFloat("Odd", float.NaN);
        first.SetFloat("Far", float.NegativeInfinity);
        // A float without a fraction could come back as an integer if the kind were guessed from
        // the number, so the kind has to be stored with it.
        first.SetFloat("Whole", 1f);
        first.SetString("PlayerName", "Zoë \"the\" 🏎\n\\ racer");
        first.SetString("offerClickedTime", "");
        first.SetString("Gone", "x");
        first.DeleteKey("Gone");
        first.Save();

        // This store shares nothing with the first but the path, so what it returns must have come
        // from the file.
        var second = new PreferenceStore(file);
        Assert.Equal(int.MaxValue, second.GetInt("Currency"));
        Assert.Equal(-1, second.GetInt("CompletedLastMission", 5));
        Assert.True(second.HasKey("scenesOwned3")); // a presence flag holding 0 is still set
        Assert.Equal(0.35f, second.GetFloat("MusicVolume"));
        Assert.Equal(float.Epsilon, second.GetFloat("Tiny"));
        Assert.True(float.IsNaN(second.GetFloat("Odd")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("Far"));
        Assert.Equal(PrefKind.Float, second.KindOf("Whole"));
        Assert.Equal(1f, second.GetFloat("Whole"));
        Assert.Equal("Zoë \"the\" 🏎\n\\ racer", second.GetString("PlayerName"));
        // An empty string is a stored value, not a missing one, so the key must still exist.
        Assert.True(second.HasKey("offerClickedTime"));
        Assert.False(second.HasKey("Gone"));
        Assert.Equal(PrefKind.Int, second.KindOf("Currency"));
        Assert.Equal(PrefKind.Text, second.KindOf("offerClickedTime"));
    }

    [Fact]
    public void Each_key_keeps_the_kind_last_written_and_reads_of_another_kind_get_the_default()
    {
        var store = new PreferenceStore();
        store.SetInt("K", 7);
        // The key holds the integer 7, yet a float read gives 2.5 and not 7.0: kinds are not
        // converted into each other.
        Assert.Equal(2.5f, store.GetFloat("K", 2.5f));
        Assert.Equal("none", store.GetString("K", "none"));
        // Writing a float replaces the integer and its kind, so from here the integer read is the
        // one that falls back.
        store.SetFloat("K", 7f);
        Assert.Equal(-3, store.GetInt("K", -3));
        Assert.Equal(7f, store.GetFloat("K"));
        Assert.Equal(0, store.GetInt("Absent"));
        Assert.Equal("", store.GetString("Absent"));
        Assert.Equal(-1, store.GetInt("Absent", -1));
    }

    [Fact]
    public void Changes_made_during_a_frame_reach_the_file_at_its_end_without_a_temporary_file_left()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        using var world = new World(new WorldOptions { Prefs = new PreferenceStore(file) });
        // Starts as true so that the test fails if the probe's Update never runs.
        bool seenDuringFrame = true;
        world.Probe("Writer", new List<string>(), (_, hook) =>
        {
            if (hook != "Update") return;
            PrefStore.SetInt("SelectedPlayerCarIndex", 4);
            PrefStore.SetInt("SelectedPlayerCarIndex", 5);
            // Taken after both writes: the file must not exist yet, because saving waits for the
            // end of the frame.
            seenDuringFrame = File.Exists(file);
        });
        world.Step(0.02f);
        Assert.False(seenDuringFrame);
        Assert.Equal(["prefs.json"], folder.Entries());
        // The later of the two writes in the frame wins.
        Assert.Equal(5, new PreferenceStore(file).GetInt("SelectedPlayerCarIndex"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_changes_and_succeeds_once_it_can()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        using var log = Log.Capture();
        var store = new PreferenceStore(file);
        store.SetInt("Currency", 100);
        store.Save();
        var before = File.ReadAllBytes(file);

        // Something that is not our temporary file stands in its way.
        Directory.CreateDirectory(file + ".tmp");
        // With a directory in the place of the temporary file, the save cannot begin, and 250
        // lives only in memory while the file still says 100.
        store.SetInt("Currency", 250);
        store.Save();
        // A second failing save must not add a second warning, which the single matching log entry
        // below proves.
        store.Save();
        Assert.Equal(before, File.ReadAllBytes(file));
        // The directory is still there: the store must not clear away something it did not create.
        Assert.Equal(["prefs.json", "prefs.json.tmp"], folder.Entries());
        Assert.True(store.HasUnsavedChanges);
        // One line that says why, no stack trace.
        var said = Assert.Single(log.Entries, e => e.Message.StartsWith("Could not save preferences"));
        Assert.Equal((LogLevel.Warning, null), (said.Level, said.Exception));
        Assert.DoesNotContain('\n', said.Message);

        Directory.Delete(file + ".tmp");
        // No value is set again here. The pending change alone must be enough to make this save
        // write 250.
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(250, new PreferenceStore(file).GetInt("Currency"));
        Assert.Equal(["prefs.json"], folder.Entries());
    }

    /// <summary>
    /// Gives raw bytes so that the cases below can splice in sequences no C# string would encode
    /// to.
    /// </summary>
    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The content fails at different depths. 4294967296 is 2^32 and overflows an int, and 1.5 is
    /// no integer. A lone surrogate escape is valid JSON syntax but not valid text. 0xC3 opens a
    /// two-byte UTF-8 sequence that 0x28 cannot continue, and 0xFF never occurs in UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "not JSON", Utf8("{\"version\": 1, \"values\": {\"Currency\": {\"i\": 5") },
        { "empty", [] },
        { "a JSON list", Utf8("[1, 2]") },
        { "an unknown version", Utf8("{\"version\": 9, \"values\": {}}") },
        { "a value of no known kind", Utf8("{\"version\": 1, \"values\": {\"Currency\": {\"i\": 1.5}}}") },
        { "an integer out of range", Utf8("{\"version\": 1, \"values\": {\"Currency\": {\"i\": 4294967296}}}") },
        { "a lone surrogate escape in a value", Utf8("{\"version\":1,\"values\":{\"k\":{\"s\":\"\\ud800\"}}}") },
        { "a lone surrogate escape in a key", Utf8("{\"version\":1,\"values\":{\"\\udc00k\":{\"i\":1}}}") },
        { "bytes that are not UTF-8 in a value", [.. Utf8("{\"version\":1,\"values\":{\"k\":{\"s\":\""), 0xC3, 0x28, .. Utf8("\"}}}")] },
        { "bytes that are not UTF-8 outside strings", [.. Utf8("{\"version\":1,\"values\":{}}"), 0xFF] },
        { "a byte-order mark before bad JSON", [0xEF, 0xBB, 0xBF, .. Utf8("{\"version\":")] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_game_starts_with_defaults(string what, byte[] content)
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        File.WriteAllBytes(file, content);
        using var log = Log.Capture();

        var store = new PreferenceStore(file);
        Assert.Empty(store.Keys);
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"), what);
        // Single also fails if there is no moved file, or more than one.
        var aside = folder.Entries().Single(n => n != "prefs.json");
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllBytes(folder.File(aside)));

        store.SetInt("Currency", 3);
        store.Save();
        // Saving new values must leave the moved copy untouched, byte for byte, so the player's
        // old data can still be recovered.
        Assert.Equal(content, File.ReadAllBytes(folder.File(aside)));
        Assert.Equal(3, new PreferenceStore(file).GetInt("Currency"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_and_left_in_place()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        // The same three leading bytes as in the last corrupt case, but followed by valid JSON, so
        // the mark alone must not condemn the file.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Utf8("{\"version\":1,\"values\":{\"PlayerName\":{\"s\":\"Ädam 😀\"},\"Currency\":{\"i\":7}}}")]);

        var store = new PreferenceStore(file);
        Assert.Equal(("Ädam 😀", 7), (store.GetString("PlayerName"), store.GetInt("Currency")));
        Assert.Equal(["prefs.json"], folder.Entries());
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        File.WriteAllText(file, "first");
        _ = new PreferenceStore(file);
        File.WriteAllText(file, "second");
        _ = new PreferenceStore(file);
        // If the second file took the first one's name, only one entry would remain. The contents
        // are sorted because the order of the names says nothing about which came first.
        var kept = folder.Entries().Select(n => File.ReadAllText(folder.File(n))).Order().ToArray();
        Assert.True(kept.Length == 2 && kept[0] == "first" && kept[1] == "second", string.Join(", ", folder.Entries()));
    }

    [Fact]
    public void The_default_file_lies_in_the_XDG_data_folder()
    {
        // The variable belongs to the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal(Path.Combine("/data/home", "racer", "prefs.json"), PreferenceStore.DefaultPath());
            // The XDG rules allow only absolute paths here. A relative one must be ignored, and
            // the fallback must still be rooted.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine("racer", "prefs.json"), PreferenceStore.DefaultPath());
            Assert.True(Path.IsPathRooted(PreferenceStore.DefaultPath()));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous); }
    }
}

/// <summary>
/// Covers the later half of a failed save: a directory at the target path lets the temporary file
/// be written but makes the rename over it fail. The store must then delete its own temporary file
/// and keep the value in memory, still marked as unsaved.
/// </summary>
public class PreferenceStoreRenameFailureTests
{
    [Fact]
    public void A_write_that_cannot_replace_the_file_removes_its_temporary_file()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        Directory.CreateDirectory(file); // the rename over it must fail
        using var log = Log.Capture();
        var store = new PreferenceStore(file);
        store.SetString("PlayerName", "Ana");
        store.Save();
        Assert.Equal(["prefs.json"], folder.Entries());
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("Ana", store.GetString("PlayerName"));
    }
}
