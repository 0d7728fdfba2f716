/*
 * Checks single parts of the online game without a relay: the lead message, the fading of name
 * tags, the placing of remote objects, the menu entry and the sun's shadows. Message and fade are
 * plain functions called with numbers. The other tests build a small world without game content,
 * feed a component directly and read what it did to the scene. Poses are handed to a view with
 * explicit times, so most results follow from arithmetic and not from a running clock.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Game.Online;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Online;

public sealed class OnlineWidgetTests
{
    /// <summary>
    /// Only zero reads as level; a lead of 0.1 either way already changes the message.
    /// </summary>
    [Theory]
    [InlineData(0f, "Get Ready!")]
    [InlineData(0.1f, "Overtaking!")]
    [InlineData(-0.1f, "Falling Behind!")]
    [InlineData(100f, "Overtaking!")]
    [InlineData(-100f, "Falling Behind!")]
    public void The_lead_message_follows_the_sign_of_the_lead(float lead, string message) =>
        Assert.Equal(message, VX_UI_GameplayLumen.Message(lead));

    /// <summary>
    /// Alpha falls in a straight line over the 10 m, so depth 45 gives (50 - 45) / 10 = 0.5. It is
    /// held at 1 below 40, negative depths included, and at 0 beyond 50.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(60f, 0f)]
    [InlineData(-3f, 1f)]
    public void A_name_tag_fades_between_depth_40_and_50(float depth, float alpha) =>
        Assert.Equal(alpha, VX_UI_PlayerNameTag.AlphaAt(depth), 3);

    /// <summary>
    /// Two poses 0.1 s apart, moving at 10 m/s. Time 1.05 lies halfway, at 0.5 m, and a time before
    /// the first pose stays on it. Past the last one the velocity carries on: 1 + 10 * 0.1 = 2 m at
    /// 1.2. That stops after 0.25 s, so 9.0 gives 1 + 10 * 0.25 = 3.5 m.
    /// </summary>
    [Fact]
    public void A_remote_object_is_shown_between_the_poses_around_the_moment_and_runs_on_briefly_past_the_last()
    {
        using var game = new GameTestWorld(registerContent: false);
        var obj = game.World.Create("Remote", o => o.AddComponent<NetworkView>().Set(2001, 2, mine: false, "x"));
        var view = obj.GetComponent<NetworkView>()!;
        view.Receive(1.0, new Vector3(0, 0, 0), Quaternion.Identity, new Vector3(0, 0, 10));
        view.Receive(1.1, new Vector3(0, 0, 1), Quaternion.Identity, new Vector3(0, 0, 10));
        view.ShowPose(1.05);
        Assert.Equal(0.5f, obj.Transform.Position.Z, 3);
        view.ShowPose(0.5);
        Assert.Equal(0f, obj.Transform.Position.Z, 3);
        view.ShowPose(1.2);
        Assert.Equal(2f, obj.Transform.Position.Z, 3);
        view.ShowPose(9.0);
        Assert.Equal(3.5f, obj.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_lead_compares_the_other_car_where_its_newest_pose_puts_it_not_where_it_is_drawn()
    {
        using var game = new GameTestWorld(registerContent: false);
        var obj = game.World.Create("Remote", o => o.AddComponent<NetworkView>().Set(2001, 2, mine: false, "x"));
        var view = obj.GetComponent<NetworkView>()!;
        // Taken from the real-time clock, because LatestPosition is asked without a time, unlike
        // ShowPose.
        double now = Racer.Engine.Timing.Time.RealTimeSinceStartup;
        view.Receive(now - 0.2, new Vector3(0, 0, 40), Quaternion.Identity, new Vector3(0, 0, 30));
        view.Receive(now, new Vector3(0, 0, 43), Quaternion.Identity, new Vector3(0, 0, 30));
        // Drawn 0.1 s in the past (about 41.5 m), but it is at 43 m now.
        view.ShowPose(now - NetworkView.InterpolationDelay);
        Assert.True(obj.Transform.Position.Z < 42f);
        Assert.Equal(43f, view.LatestPosition!.Value.Z, 0.2f);
        var own = game.World.Create("Own", o => o.AddComponent<NetworkView>().Set(2002, 1, mine: true, "x")).GetComponent<NetworkView>()!;
        // The player's own view has received no poses, so it has no latest one to answer.
        Assert.Null(own.LatestPosition);
    }

    [Fact]
    public void The_multiplayer_entry_shows_only_when_the_app_settings_offer_it()
    {
        using var game = new GameTestWorld(registerContent: false);
        var entry = game.World.Create("Multiplayer Button", _ => { });
        var holder = game.World.Create("Menu", o => o.AddComponent<MultiplayerAvailabilityController>().multiplayerButton = entry);
        var controller = holder.GetComponent<MultiplayerAvailabilityController>()!;
        // The settings are static and outlive this test's world, so they are cleared even when a
        // check fails.
        try
        {
            foreach (var offered in new[] { false, true, false })
            {
                Racer.Game.Backend.RacerBaseData.State.AppSettings = new Racer.Game.Backend.BaseDataStack.BaseAppSettings { Multiplayer = offered };
                // Switching the controller off and on makes it apply the settings just stored.
                // Going back to false at the end shows that the entry is hidden again as well as
                // shown.
                controller.Enabled = false;
                controller.Enabled = true;
                Assert.Equal(offered, entry.ActiveSelf);
            }
        }
        finally { Racer.Game.Backend.RacerBaseData.State.AppSettings = null; }
    }
}

public sealed class LightMultiplayerTests
{
    /// <summary>
    /// Both conditions are needed: an online race and a night or rain scene. The last two rows each
    /// drop one of them and must leave the light alone.
    /// </summary>
    [Theory]
    [InlineData("HighwayNight", 1, true)]
    [InlineData("HighwayRainy", 1, true)]
    [InlineData("HighwayNight", 0, false)]
    [InlineData("HighwayDay", 1, false)]
    public void Night_and_rain_online_races_light_the_sun_without_shadows(string scene, int multiplayer, bool changed)
    {
        using var game = new GameTestWorld(registerContent: false);
        // Filled in by the scene's builder, so it stays null until the scene is loaded below.
        Racer.Engine.Rendering.Light? light = null;
        game.World.Scenes.Registry.Register(4, scene, w => w.Create("Sun", o =>
        {
            light = o.AddComponent<Racer.Engine.Rendering.Light>();
            light.Shadows = Racer.Engine.Rendering.LightShadows.Soft;
            o.AddComponent<VX_LightMultiplayer>();
        }));
        // Set before the scene loads, so the component finds it when it starts. The two frames
        // afterwards give it time to run.
        game.World.Prefs.SetInt("Multiplayer", multiplayer);
        game.World.Scenes.LoadScene(4);
        game.World.StepFrames(2);
        Assert.Equal(changed ? Racer.Engine.Rendering.LightShadows.None : Racer.Engine.Rendering.LightShadows.Soft, light!.Shadows);
        Assert.Equal(changed ? Racer.Engine.Rendering.LightRenderMode.ForcePixel : Racer.Engine.Rendering.LightRenderMode.Auto, light.RenderMode);
    }
}
