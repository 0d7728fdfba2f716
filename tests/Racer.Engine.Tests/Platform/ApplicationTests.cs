/*
 * Checks what the desktop platform offers the game, an install identifier and opening links, and
 * how a world quits. The identifier tests make new platform objects on the same folder, which
 * stands in for restarting the game. The quit test uses a preference store backed by a file, so
 * that a second store can show what was really saved.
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
    public void Each_install_folder_makes_its_own_identifier_once_and_keeps_it()
    {
        using var folder = new TempFolder();
        // Neither folder exists yet, so asking for the identifier has to create it as well as the
        // file.
        var one = Path.Combine(folder.Path, "one");
        var two = Path.Combine(folder.Path, "two");

        var first = new DesktopAppPlatform(allowOpeningLinks: false, installFolder: one).DeviceUniqueIdentifier;
        var second = new DesktopAppPlatform(allowOpeningLinks: false, installFolder: two).DeviceUniqueIdentifier;
        // Lowercase hexadecimal in groups of 8, 4, 4, 4 and 12 digits, the usual text form of a
        // GUID.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        Assert.NotEqual(first, second);
        // A later start of the same install reads the same one back.
        Assert.Equal(first, new DesktopAppPlatform(allowOpeningLinks: false, installFolder: one).DeviceUniqueIdentifier);
        Assert.Equal(first, File.ReadAllText(Path.Combine(one, DesktopAppPlatform.DeviceIdFileName)).Trim());

        // A damaged file is replaced by a fresh identifier, which is then kept.
        File.WriteAllText(Path.Combine(two, DesktopAppPlatform.DeviceIdFileName), "not an id");
        var remade = new DesktopAppPlatform(allowOpeningLinks: false, installFolder: two).DeviceUniqueIdentifier;
        // This rules out the damaged text being returned; the next line shows that the replacement
        // was written to disk and not just held in memory.
        Assert.NotEqual("not an id", remade);
        Assert.Equal(remade, new DesktopAppPlatform(allowOpeningLinks: false, installFolder: two).DeviceUniqueIdentifier);

        var platform = new DesktopAppPlatform(allowOpeningLinks: false, version: "1.2.3");
        // Without an install folder there is nowhere to keep an identifier, so a fixed text is
        // returned.
        Assert.Equal("n/a", platform.DeviceUniqueIdentifier);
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
        // Each row is a refusal, so running the test opens no browser. The first row has a valid
        // address and fails on the switch alone; the others are allowed but are not web addresses.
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
        // Throws from its quit hook, so the next probe, the listener and the save all have to
        // survive the failure.
        world.Probe("Failing", j, (_, hook) => { if (hook == "OnApplicationQuit") throw new InvalidOperationException("quit fault"); });
        // Writes a preference during the quit itself; it reaches the file only if saving comes
        // after the hooks.
        world.Probe("GameManager", j, (_, hook) => { if (hook == "OnApplicationQuit") PrefStore.SetInt("isCarrierModeActive", 0); });
        int listened = 0;
        world.Quitting += () => listened++;

        Application.Quit();
        // Three requests in all, through the static call and the world, must still give one run of
        // each hook and one call of the listener.
        Application.Quit();
        world.Quit();
        Assert.True(Application.IsQuitting);
        Assert.Equal(1, j.Count(e => e == "GameManager.OnApplicationQuit"));
        Assert.Equal(1, j.Count(e => e == "Failing.OnApplicationQuit"));
        Assert.Equal(1, listened);
        Assert.True(log.Contains(LogLevel.Exception, "Quit hook of Failing"));
        // A new store reads the file from disk, so the key can be there only if quitting saved it.
        Assert.True(new PreferenceStore(file).HasKey("isCarrierModeActive"));
    }
}
