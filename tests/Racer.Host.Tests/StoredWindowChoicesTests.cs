/*
 * Checks how window, quality and address settings are chosen when launch settings, stored
 * preferences and defaults disagree. LaunchSettingsReader turns arguments, environment and file
 * text into options, and DesktopSettingsBridge.WithStoredChoices then fills in what the player
 * stored. The tests pass lookups and in-memory preferences in place of real files, and the host is
 * created without being run, so no window is needed.
 */
using Racer.Engine.Prefs;
using Racer.Engine.Raylib;
using Racer.Game.Frontend;

namespace Racer.Host.Tests;

public class StoredWindowChoicesTests
{
    /// <summary>
    /// Preferences hold whole numbers, so the two switches are passed as 0 for off and 1 for on.
    /// </summary>
    private static PreferenceStore Stored(int width, int height, int fullscreen, int vsync)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(HostSettings.WindowWidthKey, width);
        prefs.SetInt(HostSettings.WindowHeightKey, height);
        prefs.SetInt(HostSettings.FullscreenKey, fullscreen);
        prefs.SetInt(HostSettings.VSyncKey, vsync);
        return prefs;
    }

    [Fact]
    public void The_remembered_window_applies_unless_the_launch_settings_chose_their_own()
    {
        var remembered = Racer.DesktopSettingsBridge.WithStoredChoices(new HostOptions(), Stored(1600, 900, 1, 0));
        Assert.Equal((1600, 900, true, false), (remembered.Width, remembered.Height, remembered.Fullscreen, remembered.VSync));

        // The launch size differs from the default 1280×720 and wins over the stored 1600×900.
        var chosen = Racer.DesktopSettingsBridge.WithStoredChoices(new HostOptions { Width = 1024, Height = 600 }, Stored(1600, 900, 0, 1));
        Assert.Equal((1024, 600), (chosen.Width, chosen.Height));

        // A screenshot run keeps its window; a stored size out of range is ignored.
        var shot = Racer.DesktopSettingsBridge.WithStoredChoices(new HostOptions { ScreenshotPath = "a.png" }, Stored(90000, 5, 1, 1));
        // The stored 90000×5 leaves the size at 1280×720, and the stored fullscreen of 1 is not
        // taken over either.
        Assert.Equal((1280, 720, false, true), (shot.Width, shot.Height, shot.Fullscreen, shot.VSync));
    }

    [Fact]
    public void The_graphics_quality_comes_from_the_launch_settings_else_the_stored_choice_else_detection()
    {
        // Unset: the host detects it when the window opens.
        Assert.Null(Racer.LaunchSettingsReader.Read([], _ => null, _ => null).Window.Quality);
        // Read takes the arguments, a lookup for environment variables and one for the settings
        // file's text; null means nothing is set there. Quality names match in any case used here,
        // "Medium" as well as "low".
        var file = Racer.LaunchSettingsReader.Read([], _ => null, _ => """{ "quality": "Medium" }""");
        Assert.Equal(GraphicsQuality.Medium, file.Window.Quality);
        // The command line wins over the file: low is kept although the file says high.
        var cli = Racer.LaunchSettingsReader.Read(["--quality", "low"], _ => null, _ => """{ "quality": "high" }""");
        Assert.Equal(GraphicsQuality.Low, cli.Window.Quality);

        var prefs = new PreferenceStore();
        prefs.SetInt(HostSettings.QualityKey, 1);
        Assert.Equal(GraphicsQuality.Medium, Racer.DesktopSettingsBridge.WithStoredChoices(new HostOptions(), prefs).Quality);
        Assert.Equal(GraphicsQuality.High, Racer.DesktopSettingsBridge.WithStoredChoices(new HostOptions { Quality = GraphicsQuality.High }, prefs).Quality);
        // No quality has the number 7, so the stored value is dropped and the choice is left to
        // detection, not moved to the nearest quality.
        prefs.SetInt(HostSettings.QualityKey, 7);
        Assert.Null(Racer.DesktopSettingsBridge.WithStoredChoices(new HostOptions(), prefs).Quality);
    }

    [Fact]
    public void The_settings_bridge_asks_the_host_for_a_quality_for_the_next_frame()
    {
        var host = new DesktopHost(new HostOptions());
        var bridge = new Racer.DesktopSettingsBridge(host, "controls.json");
        Assert.Equal((int)GraphicsQuality.Low, bridge.Quality);
        // The setter only records a request on the host, yet the getter returns the new value at
        // once, before any frame has been drawn.
        bridge.Quality = 1;
        Assert.Equal(GraphicsQuality.Medium, host.RequestedQuality);
        Assert.Equal(1, bridge.Quality);
        // A number above the range ends at High here, whereas an unknown stored number counts as
        // unset.
        bridge.Quality = 9;
        Assert.Equal(GraphicsQuality.High, host.RequestedQuality);
    }

    [Fact]
    public void Each_quality_draws_more_than_the_one_below()
    {
        // Detection picks only between the two ends; Medium has to come from a setting.
        Assert.Equal(GraphicsQuality.Low, QualityPreset.Detect(softwareRasterised: true));
        Assert.Equal(GraphicsQuality.High, QualityPreset.Detect(softwareRasterised: false));
        var (low, medium, high) = (QualityPreset.Low, QualityPreset.Medium, QualityPreset.High);
        Assert.Equal((false, false, false), (low.ShadowMap, low.PixelLights, low.Antialiasing));
        Assert.Equal((true, false), (medium.ShadowMap, medium.PixelLights));
        Assert.Equal((true, true, true, 1f, 1f), (high.ShadowMap, high.SoftShadows, high.PixelLights, high.DrawDistance, high.SceneryDistance));
        // Scenery distance must rise at both steps. Draw distance is compared only from Low to
        // Medium, so Medium may equal High there.
        Assert.True(low.DrawDistance < medium.DrawDistance && low.SceneryDistance < medium.SceneryDistance && medium.SceneryDistance < high.SceneryDistance);
    }

    [Fact]
    public void The_probe_address_and_store_link_are_settings()
    {
        var s = Racer.LaunchSettingsReader.Read([], _ => null, _ => """{ "probeUrl": "https://status.example/ok", "storeLink": "https://store.example/racer" }""");
        Assert.Equal("https://status.example/ok", s.ProbeUrl!.ToString());
        Assert.Equal("https://store.example/racer", s.StoreLink!.ToString());
        // With no file text, the address comes from the environment variable alone.
        var env = Racer.LaunchSettingsReader.Read([], n => n == "RACER_PROBE_URL" ? "http://10.0.0.2:7350/healthcheck" : null, _ => null);
        Assert.Equal("http://10.0.0.2:7350/healthcheck", env.ProbeUrl!.ToString());
        // A probe address with another scheme stops the reading with an exception instead of being
        // ignored.
        Assert.Throws<Racer.SettingsException>(() => Racer.LaunchSettingsReader.Read([], _ => null, _ => """{ "probeUrl": "ftp://x" }"""));
    }
}
