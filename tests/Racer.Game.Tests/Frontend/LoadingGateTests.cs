/*
 * Tests the loading scene as the gate between the splash and the menu, and between the menu and a
 * race. The rig's scripted probe, server and app settings create the conditions: offline, slow,
 * outdated or normal. Most tests step until the loading scene is active, then watch the gate's
 * percent text, events and panels while frames run. The last one counts listeners to make sure
 * repeated loads leave none behind.
 */
using Racer.Engine.Core;
using Racer.Engine.Scenes;
using Racer.Game.Backend;
using Racer.Game.Frontend;

namespace Racer.Game.Tests.Frontend;

public class LoadingGateTests
{
    /// <summary>
    /// Searches again on each read and is usable only while a gate exists. Tests that look at the
    /// gate after the scene has changed keep it in a local first.
    /// </summary>
    private static VX_LoadingScene Gate => SceneObject.FindObjectOfType<VX_LoadingScene>()!;

    [Fact]
    public void Offline_the_first_load_reports_the_lost_connection_holds_the_bar_and_waits_until_the_profile_loads()
    {
        using var rig = new FrontEndRig();
        // Set before Start, so the very first probe already fails.
        rig.Probe.Online = false;
        // No backend either: the connection attempt fails until the player retries.
        rig.Server.AuthenticationFailures.Enqueue(new System.Net.Http.HttpRequestException("no route to host"));
        rig.Start();
        Assert.True(rig.StepUntil(() => rig.Active == LoadingScene.BuildIndex, 10f));
        var gate = Gate;
        int lost = 0;
        // The gate exists only once its scene has loaded, so losses reported before this point are
        // not counted.
        gate.onConnectionLost += () => lost++;
        var shown = new List<string>();
        var percent = gate.loadingPercent!;
        // 240 frames of 1/60 s make 4 seconds, long enough for more than one failed probe.
        for (int i = 0; i < 240; i++)
        {
            rig.World.Step(1f / 60f);
            shown.Add(percent.Value);
        }
        Assert.True(lost >= 2, "each failed probe of the first load reports the loss");
        Assert.True(FrontEndRig.Shown("Lost Connection"));
        Assert.Equal(LoadingScene.BuildIndex, rig.Active);
        // The bar stays where it was while probes fail.
        Assert.All(shown, s => Assert.Equal("0%", s));
        // DisplayedProgress has come this far while the text still reads 0%, so the text is being
        // held back rather than waiting for the scene to load.
        Assert.True(gate.DisplayedProgress >= 0.9f);

        // The network comes back before the click, so the retry does not run into another failed
        // probe.
        rig.Probe.Online = true;
        FrontEndRig.Click("Retry Button");
        Assert.False(FrontEndRig.Shown("Lost Connection"));
        Assert.True(rig.StepUntil(() => rig.Active == MainMenuScene.BuildIndex, 10f), "the menu comes once the profile has loaded");
    }

    [Fact]
    public void The_percent_never_passes_90_before_it_shows_100_and_the_bar_only_displays()
    {
        using var rig = new FrontEndRig().Start();
        Assert.True(rig.StepUntil(() => rig.Active == LoadingScene.BuildIndex, 10f));
        var gate = Gate;
        var seen = new List<string>();
        rig.World.Step(1f / 60f);
        Assert.False(gate.sceneBar!.Interactable);
        var percent = gate.loadingPercent!;
        // The frame limit, 50 seconds of game time, stops a gate that never opens from hanging the
        // test; the check on the active scene then fails.
        while (rig.Active == LoadingScene.BuildIndex && seen.Count < 3000)
        {
            rig.World.Step(1f / 60f);
            seen.Add(percent.Value);
        }
        // Takes the readings up to the first "100%" and parses them, so "45%" becomes 45. The jump
        // to 100 is thereby kept out of the range check.
        var numbers = seen.TakeWhile(s => s != "100%").Select(s => int.Parse(s.TrimEnd('%'))).ToList();
        Assert.NotEmpty(numbers);
        Assert.All(numbers, n => Assert.InRange(n, 0, 90));
        // Comparing with a sorted copy shows that the percent never falls. Repeats are fine: 10,
        // 10, 40 passes.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Contains("100%", seen);
        Assert.Equal(MainMenuScene.BuildIndex, rig.Active);
        Assert.True(gate.SetupComplete);
    }

    [Fact]
    public void A_race_load_with_the_network_down_raises_no_loss_and_still_activates()
    {
        using var rig = new FrontEndRig().ReachMenu();
        rig.Probe.Online = false;
        VX_MainMenuHandler.Instance!.CheckSceneAvailableAndStartRace(3);
        Assert.True(rig.StepUntil(() => rig.Active == LoadingScene.BuildIndex, 2f));
        int lost = 0;
        Gate.onConnectionLost += () => lost++;
        Assert.True(rig.StepUntil(() => rig.Active == 3, 5f), "the race scene activates offline");
        Assert.Equal(0, lost);
    }

    [Fact]
    public void Retrying_while_an_attempt_runs_starts_no_second_one()
    {
        using var rig = new FrontEndRig();
        // Held writes keep the first attempt from finishing, so the retries below arrive while it
        // is still running.
        rig.Server.HoldWrites = true;
        rig.Start();
        Assert.True(rig.StepUntil(() => rig.Active == LoadingScene.BuildIndex, 10f));
        var connection = NimbusConnection.instance!;
        Assert.True(rig.StepUntil(() => connection.IsConnecting, 2f));
        // Taken as a baseline, so the test does not depend on how many attempts came before.
        int attempts = connection.Attempts;
        Gate.RetryConnection();
        Gate.RetryConnection();
        rig.World.StepFrames(5);
        Assert.Equal(attempts, connection.Attempts);
    }

    [Fact]
    public void An_app_older_than_the_minimum_shows_the_update_panel_instead_of_the_menu()
    {
        // The rig's version 1.1.9 is below 1.2.0 because the second part decides, although its
        // last part is larger.
        const string settings = "{\"appStoreLink\":\"\",\"playStoreLink\":\"https://store.example/racer\",\"minIOSVersion\":\"\",\"minAndroidVersion\":\"1.2.0\",\"multiplayer\":false}";
        using var rig = new FrontEndRig(settings, version: "1.1.9").Start();
        Assert.True(rig.StepUntil(() => rig.Active == LoadingScene.BuildIndex, 10f));
        // The condition is never true, so this simply runs 6 seconds, time in which a gate that
        // ignored the version could move on to the menu.
        rig.StepUntil(() => false, 6f);
        Assert.Equal(LoadingScene.BuildIndex, rig.Active);
        Assert.True(FrontEndRig.Shown("Force Update Popup"));
    }

    [Fact]
    public void The_probe_asks_the_configured_backends_health_check_unless_an_address_is_set()
    {
        using var rig = new FrontEndRig();
        ConnectionCredentials.State.Current = new ConnectionCredentials { Scheme = "http", Host = "10.1.2.3", Port = 7350 };
        Assert.Equal("http://10.1.2.3:7350/healthcheck", FrontendSettings.EffectiveProbeAddress);
        FrontendSettings.State.ProbeAddress = "https://status.example/ping";
        Assert.Equal("https://status.example/ping", FrontendSettings.EffectiveProbeAddress);
    }

    [Fact]
    public void Scene_loaded_listeners_do_not_pile_up_across_loads()
    {
        using var rig = new FrontEndRig().ReachMenu();
        // A baseline rather than a fixed number, because the rig itself listens in order to fill
        // Order.
        int before = SceneLoadedListeners(rig);
        for (int i = 0; i < 3; i++)
        {
            VX_LoadingScene.LoadThroughGate(MainMenuScene.BuildIndex);
            // The menu is already active when the reload is asked for, so Active alone would be
            // true at once. Order holds one entry of 1 after ReachMenu, so the three passes wait
            // for 2, 3 and 4.
            Assert.True(rig.StepUntil(() => rig.Active == MainMenuScene.BuildIndex && rig.Order.Count(o => o == 1) == i + 2, 5f));
        }
        Assert.Equal(before, SceneLoadedListeners(rig));
    }

    private static int SceneLoadedListeners(FrontEndRig rig)
    {
        // Reads the private field behind the event, which bears the event's name, so renaming
        // SceneLoaded breaks this lookup. An event without listeners holds null and counts as 0.
        var field = typeof(SceneDirector).GetField("SceneLoaded", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return (field.GetValue(rig.World.Scenes) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
