/*
 * Runs the settings command in-process through Run and checks its exit code, its two text streams
 * and what it leaves stored. The code is 0 on success, 2 for a wrong command line or a refused
 * file, and 1 when the store is missing or cannot be opened. Other tests start an embedded server
 * on the same data folder, to show that players read what the command wrote and that a seed file
 * counts on the first start only. The tests that need files put them under dir, which the
 * constructor makes and Dispose deletes.
 */
using Racer.Server.Hosting;
using Racer.Server.Operators;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class OperatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each InlineData row gets an empty folder
    /// of its own and the fixed names below (data, good.json, bad.json) cannot clash.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-operator-tests-" + Guid.NewGuid().ToString("N"));

    public OperatorTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use raises IOException; leaving the folder behind is better than failing
        // a test that passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_settings_command_replaces_the_app_settings_that_players_read()
    {
        var data = Path.Combine(dir, "data");
        var file = Path.Combine(dir, "app.json");
        await File.WriteAllTextAsync(file, "{\"minAndroidVersion\":\"2.0.0\",\"multiplayer\":false}");

        var (code, output, _) = await Run("settings", "set", "--file", file, "--data", data);
        Assert.Equal(0, code);
        Assert.Contains("settings/app", output);

        // The server starts only after the command has ended, on the same data folder, so what the
        // client reads below came through the stored database.
        await using var server = await EmbeddedBackend.StartAsync(data);
        using var client = new BackendClient(server.Scheme, server.Host, server.Port, server.ServerKey);
        var session = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "", true);
        // App settings belong to the system user, not to the player who asks; Single also proves
        // that the collection holds one object for this reader.
        var app = (await client.ListStorageObjectsAsync(session, "settings", BackendWire.SystemUserId)).Objects.Single();
        Assert.Equal("{\"minAndroidVersion\":\"2.0.0\",\"multiplayer\":false}", app.Value);
    }

    /// <summary>
    /// Each row pairs a file's content with a part of the message it must cause. The rows cover a
    /// wrong root type, broken JSON, wrong value types and malformed versions: "1..2" fails for its
    /// empty middle part, "2.x" for a part that is no number.
    /// </summary>
    [Theory]
    [InlineData("[\"not an object\"]", "JSON object")]
    [InlineData("{broken", "valid JSON")]
    [InlineData("{\"minAndroidVersion\":2}", "\"minAndroidVersion\" must be text, not 2.")]
    [InlineData("{\"minAndroidVersion\":\"2.x\"}", "\"minAndroidVersion\" must be empty or dot-separated whole numbers")]
    [InlineData("{\"minIOSVersion\":\"1..2\"}", "\"minIOSVersion\" must be empty or dot-separated")]
    [InlineData("{\"multiplayer\":\"yes\"}", "\"multiplayer\" must be true or false")]
    [InlineData("{\"playStoreLink\":[]}", "\"playStoreLink\" must be text")]
    [InlineData("{\"appStoreLink\":{}}", "\"appStoreLink\" must be text")]
    public async Task The_settings_command_refuses_what_clients_cannot_read_and_keeps_the_old_settings(string content, string reason)
    {
        var data = Path.Combine(dir, "data");
        var good = Path.Combine(dir, "good.json");
        var bad = Path.Combine(dir, "bad.json");
        await File.WriteAllTextAsync(good, "{\"multiplayer\":true}");
        await File.WriteAllTextAsync(bad, content);
        // Good settings go in first and must be accepted, otherwise the last assert would have no
        // old value to find unchanged.
        Assert.Equal(0, (await Run("settings", "set", "--file", good, "--data", data)).Code);

        var (code, _, error) = await Run("settings", "set", "--file", bad, "--data", data);
        var (_, shown, _) = await Run("settings", "show", "--data", data);

        Assert.Equal(2, code);
        Assert.Contains("not stored", error);
        Assert.Contains(reason, error);
        Assert.Equal("{\"multiplayer\":true}", shown.Trim());
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("settings frobnicate")]
    [InlineData("settings set")]
    [InlineData("settings show --colour red")]
    [InlineData("settings show --data /dev/null")]
    public async Task A_wrong_settings_command_line_is_a_usage_error(string args)
    {
        // Splitting at single spaces means a row cannot hold an argument that itself contains a
        // space. "settings show --data /dev/null" gives three arguments after "settings", the last
        // a path that on Unix exists but is no folder.
        var (code, _, error) = await Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.NotEmpty(error.Trim());
    }

    [Fact]
    public async Task Showing_from_a_missing_folder_makes_nothing_and_says_so()
    {
        var data = Path.Combine(dir, "missing", "data");
        var (code, _, error) = await Run("settings", "show", "--data", data);
        Assert.Equal(1, code);
        Assert.Contains("There is no database at", error);
        // Looks at the parent rather than at data itself, so a command that made only part of the
        // path would be caught too.
        Assert.False(Directory.Exists(Path.Combine(dir, "missing")));
    }

    [Fact]
    public async Task An_unreachable_store_is_one_line_and_exit_code_1()
    {
        // Nothing is expected to listen on port 1, so connecting fails; Timeout=2 keeps the wait
        // to about two seconds where the refusal is not immediate. The password is there so that
        // the last assert can look for it in the message.
        var (code, _, error) = await Run("settings", "show", "--store", "Host=127.0.0.1;Port=1;Database=racer;Username=racer;Password=hunter2;Timeout=2");
        Assert.Equal(1, code);
        Assert.StartsWith("The store (PostgreSQL 127.0.0.1:1/racer) cannot be opened", error);
        Assert.Single(error.Trim().Split('\n'));
        Assert.DoesNotContain("hunter2", error);
    }

    /// <summary>
    /// Offsets count from zero over the raw bytes. In the first row 0xFF, which UTF-8 never uses,
    /// follows three good bytes: 3. In the second the three-byte mark at the start counts too, and
    /// 0xC3 at 5 lacks its continuation byte. In the third the sequence starting at 2 encodes a
    /// surrogate, which UTF-8 forbids.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, 3)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'"', 0xC3, (byte)'"', (byte)'}' }, 5)]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xED, 0xA0, 0x80, (byte)'"', (byte)'}' }, 2)]
    public async Task A_settings_file_that_is_not_utf8_is_refused_with_the_byte_offset(byte[] content, int offset)
    {
        var data = Path.Combine(dir, "data");
        var good = Path.Combine(dir, "good.json");
        var bad = Path.Combine(dir, "bad.json");
        await File.WriteAllTextAsync(good, "{\"multiplayer\":true}");
        await File.WriteAllBytesAsync(bad, content);
        Assert.Equal(0, (await Run("settings", "set", "--file", good, "--data", data)).Code);

        var (code, _, error) = await Run("settings", "set", "--file", bad, "--data", data);
        Assert.Equal(2, code);
        // The space after the number stops offset 3 from matching a message that says 30.
        Assert.Contains($"byte offset {offset} ", error);
        Assert.Equal("{\"multiplayer\":true}", (await Run("settings", "show", "--data", data)).Output.Trim());
    }

    [Fact]
    public async Task The_first_start_seeds_the_app_settings_and_later_starts_keep_them()
    {
        var data = Path.Combine(dir, "data");
        var seed = Path.Combine(dir, "seed.json");
        await File.WriteAllTextAsync(seed, "{\"multiplayer\":false}");
        // The empty body starts the server and shuts it down again at once, so seeding is over and
        // the server is disposed before the command opens the same folder.
        await using (await EmbeddedBackend.StartAsync(data, new EmbeddedBackendSettings { SeedFile = seed })) { }
        Assert.Equal("{\"multiplayer\":false}", (await Run("settings", "show", "--data", data)).Output.Trim());

        await File.WriteAllTextAsync(seed, "{\"multiplayer\":true}");
        await using (await EmbeddedBackend.StartAsync(data, new EmbeddedBackendSettings { SeedFile = seed })) { }
        // The seed file now says true but the stored value is still false: a later start must not
        // overwrite what an operator may have set.
        Assert.Equal("{\"multiplayer\":false}", (await Run("settings", "show", "--data", data)).Output.Trim());
    }

    [Fact]
    public void The_built_in_seed_offers_multiplayer_and_forces_no_update()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(AppSettingsObject.DefaultSeed());
        Assert.True(doc.RootElement.GetProperty("multiplayer").GetBoolean());
        Assert.Equal("", doc.RootElement.GetProperty("minAndroidVersion").GetString());
    }

    private static async Task<(int Code, string Output, string Error)> Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Writers stand in for the console, so a test can tell normal output from errors; they are
        // read only after the command has finished.
        var code = await SettingsCommand.RunAsync(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
