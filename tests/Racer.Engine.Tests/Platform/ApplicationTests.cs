/*
 * Checks the desktop platform's device identifier and link rules, and the application's quit
 * sequence. The identifier and quit tests work on files in a temporary folder, while the link test
 * reads its outcome from the captured log.
 */
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Platform;

public class ApplicationTests
{
    [Fact]
    public void The_device_identifier_is_stable_per_machine_id_hides_it_and_is_na_without_one()
    {
        using var folder = new TempFolder();
        var id = folder.File("machine-id");
        var other = folder.File("other-id");
        var empty = folder.File("empty-id");
        File.WriteAllText(id, "4c4c4544004e4a1080355ac04f565032\n");
        File.WriteAllText(other, "0123456789abcdef0123456789abcdef");
        // Blank content must count the same as a missing file.
        File.WriteAllText(empty, "  \n");

        // Candidates are tried in order and unusable ones passed over, so this equals the
        // identifier made from the last file alone.
        var first = DesktopAppPlatform.DeviceIdFrom([folder.File("missing"), empty, id]);
        Assert.Equal(first, DesktopAppPlatform.DeviceIdFrom([id]));
        Assert.NotEqual(first, DesktopAppPlatform.DeviceIdFrom([other]));
        // The start of the raw machine id must not show through in the result.
        Assert.DoesNotContain("4c4c4544", first);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal("n/a", DesktopAppPlatform.DeviceIdFrom([folder.File("missing"), empty]));

        var platform = new DesktopAppPlatform(allowOpeningLinks: false, version: "1.2.3");
        Assert.Equal(platform.DeviceUniqueIdentifier, platform.DeviceUniqueIdentifier);
        Assert.Equal("1.2.3", platform.Version);
    }

    [Theory]
    [InlineData(false, "https://example.org/racer", "Opening links is turned off")]
    [InlineData(true, "file:///etc/passwd", "Refused to open a link that is not a web address")]
    [InlineData(true, "javascript:alert(1)", "Refused to open a link that is not a web address")]
    [InlineData(true, "not a link", "Refused to open a link that is not a web address")]
    public void Links_are_opened_only_when_allowed_and_only_for_web_addresses(bool allowed, string url, string logged)
    {
        using var log = Log.Capture();
        var platform = new DesktopAppPlatform(allowOpeningLinks: allowed);
        // All the cases expect a refusal, so running this test opens no browser. The first has a
        // proper web address and fails on the setting alone.
        Assert.False(platform.OpenUrl(url));
        Assert.Contains(log.Entries, e => e.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_runs_every_quit_hook_and_listener_once_even_when_one_fails_and_saves_the_prefs()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        var file = folder.File("prefs.json");
        using var world = new World(new WorldOptions { Prefs = new PreferenceStore(file) });
        var j = new List<string>();
        // Created ahead of GameManager, so its exception comes first and must not stop the hooks
        // after it.
        world.Probe("Failing", j, (_, hook) => { if (hook == "OnApplicationQuit") throw new InvalidOperationException("quit fault"); });
        // Written during the quit hook itself, so the value survives only if the prefs are saved
        // after the hooks have run.
        world.Probe("GameManager", j, (_, hook) => { if (hook == "OnApplicationQuit") PrefStore.SetInt("isCarrierModeActive", 0); });
        int listened = 0;
        world.Quitting += () => listened++;

        // Three requests to quit, through two entry points, must add up to one run of the hooks
        // and the listener.
        Application.Quit();
        Application.Quit();
        world.Quit();
        Assert.True(Application.IsQuitting);
        Assert.Equal(1, j.Count(e => e == "GameManager.OnApplicationQuit"));
        Assert.Equal(1, j.Count(e => e == "Failing.OnApplicationQuit"));
        Assert.Equal(1, listened);
        Assert.True(log.Contains(LogLevel.Exception, "Quit hook of Failing"));
        // A new store reads the file while the world is still undisposed, so the quit must have
        // done the saving.
        Assert.True(new PreferenceStore(file).HasKey("isCarrierModeActive"));
    }
}
