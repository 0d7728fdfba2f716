/*
 * Checks how LevelManager turns stored experience into levels and keeps its level and aim in step
 * with the profile. Most tests get a signed-in profile and a manager from
 * LoadedProfileWithManager, change the experience or the level, and then load a scene, which is
 * what triggers the level-ups. Results are read from the static RacerPlayerData, from the manager,
 * and from the writes recorded by the rig's server. The remaining tests cover a missing profile,
 * an invalid level and a second manager.
 */
using Racer.Engine.Diagnostics;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Profile;
using Racer.Game.Tests.Backend;

namespace Racer.Game.Tests.Profile;

public class LevelManagerTests
{
    [Fact]
    public void The_aim_grows_by_half_each_level_truncated_in_single_precision()
    {
        // Each aim is 500 × 1.5^(level − 1), cut to a whole number only at the end. Level 5 gives
        // 2531.25 and so 2531; multiplying the already cut 1687 by 1.5 would give 2530.
        Assert.Equal([500, 750, 1125, 1687, 2531, 3796], Enumerable.Range(1, 6).Select(LevelManager.ExpAim));
        // At level 80 the value is far beyond an int, and the aim stays at the largest int instead
        // of wrapping round.
        Assert.Equal(int.MaxValue, LevelManager.ExpAim(80));
    }

    /// <summary>
    /// One load can pass several levels: 2000 at level 2 pays 750 and then 1125, leaving 125 at
    /// level 4. Experience equal to the aim is enough, so 500 levels up with 0 left, while 499 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1, 620, 2, 120, 750)]
    [InlineData(2, 2000, 4, 125, 1687)]
    [InlineData(1, 500, 2, 0, 750)]
    [InlineData(1, 499, 1, 499, 500)]
    [InlineData(1, 5000, 5, 938, 2531)]
    public void A_scene_load_turns_experience_into_level_ups_keeping_the_leftover(int level, int exp, int newLevel, int leftover, int aim)
    {
        using var rig = new BackendRig();
        var manager = LoadedProfileWithManager(rig, level, exp);

        rig.Run(() => rig.World.Scenes.LoadScene(2));
        rig.StepFrames(1);

        Assert.Equal((newLevel, leftover, newLevel, aim), (RacerPlayerData.PlayerLevel!.Level, RacerPlayerData.PlayerExp!.Exp, manager.CurrentLevel, manager.CurrentExpAim));
        // Two writes for each level gained, and none when the level stays the same. They reach the
        // server after the load, hence the stepping.
        Assert.True(rig.StepUntil(() => rig.Server.Writes.Count == 2 * (newLevel - level)));
        // Each level-up writes the experience left, then the new level; each object's writes arrive in order.
        var expWrites = new List<string>();
        var levelWrites = new List<string>();
        int e = exp;
        // Replays the expected level-ups. From level 1 with 620 experience it expects exp 120 and
        // level 2.
        for (int l = level; l < newLevel; l++)
        {
            e -= LevelManager.ExpAim(l);
            expWrites.Add($"{{\"exp\":{e}}}");
            levelWrites.Add($"{{\"level\":{l + 1}}}");
        }
        // The two keys are compared separately, so the order between an exp write and a level
        // write is not checked.
        Assert.Equal(expWrites, rig.Server.Writes.Where(w => w.Key == "exp").Select(w => w.Value));
        Assert.Equal(levelWrites, rig.Server.Writes.Where(w => w.Key == "level").Select(w => w.Value));
    }

    [Fact]
    public void Without_a_loaded_profile_scene_loads_change_nothing()
    {
        using var rig = new BackendRig();
        LevelManager? manager = null;
        rig.World.Create("Levels", o => manager = o.AddComponent<LevelManager>());
        rig.StepFrames(1);

        rig.Run(() => rig.World.Scenes.LoadScene(2));
        rig.StepFrames(1);

        Assert.Equal((0, 0), (manager!.CurrentLevel, manager.CurrentExpAim));
        Assert.Null(RacerPlayerData.PlayerLevel);
    }

    [Fact]
    public void The_profile_loaded_channel_refreshes_the_level_and_raises_the_level_channel()
    {
        using var rig = new BackendRig();
        var levelChanged = new GameEvent("LevelChanged");
        var raised = 0;
        var listener = new GameEventListener { Event = levelChanged };
        listener.Response.AddListener(() => raised++);
        listener.Enable();
        LevelManager? manager = null;
        // The invoker sits on the same object as the manager, which is how a level refresh gets to
        // raise the LevelChanged event.
        rig.World.Create("Levels", o =>
        {
            manager = o.AddComponent<LevelManager>();
            manager.profileLoaded = rig.ProfileLoaded;
            o.AddComponent<ScriptableEventInvoker>()._event = levelChanged;
        });

        rig.ConnectAndLoad();

        // With nothing stored beforehand, the profile starts at level 1 with an aim of 500, and
        // the event is raised exactly once.
        Assert.Equal((1, 500, 1), (manager!.CurrentLevel, manager.CurrentExpAim, raised));
    }

    [Fact]
    public void A_level_of_0_is_an_error_and_keeps_the_aim()
    {
        using var rig = new BackendRig();
        var manager = LoadedProfileWithManager(rig, level: 3, exp: 0);
        RacerPlayerData.PlayerLevel!.Level = 0;

        manager.SetLevel();

        Assert.True(rig.Logs.Contains(LogLevel.Error, "Current level is out of scope!"));
        // The level is refused before anything is overwritten: the manager still holds level 3 and
        // its aim of 1125.
        Assert.Equal((3, 1125), (manager.CurrentLevel, manager.CurrentExpAim));
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_itself_and_the_first_keeps_working()
    {
        using var rig = new BackendRig();
        var first = LoadedProfileWithManager(rig, level: 1, exp: 0);
        // The scene builds its own manager, as a real scene containing one would, while the first
        // is still alive from the earlier scene.
        rig.World.Scenes.Registry.Register(4, "WithManager", _ => rig.World.Create("Levels", o => o.AddComponent<LevelManager>()));
        rig.Run(() => rig.World.Scenes.LoadScene(4));
        rig.StepFrames(2);

        // 600 pays the 500 of level 1 and leaves 100, which shows that the surviving manager still
        // reacts to scene loads.
        RacerPlayerData.PlayerExp!.Exp = 600;
        rig.Run(() => rig.World.Scenes.LoadScene(2));
        rig.StepFrames(1);

        Assert.Same(first, LevelManager.instance);
        Assert.Single(Racer.Engine.Core.SceneObject.FindObjectsOfType<LevelManager>());
        Assert.Equal((2, 100), (RacerPlayerData.PlayerLevel!.Level, RacerPlayerData.PlayerExp.Exp));
    }

    /// <summary>A loaded profile with the given level and experience, and a level manager whose aim has been set.</summary>
    private static LevelManager LoadedProfileWithManager(BackendRig rig, int level, int exp)
    {
        var user = rig.Server.AddAccount("device-levels-001", "Leveller");
        // The platform must report the same device id as the account, or signing in would not
        // reach the profile stored below.
        rig.Platform.DeviceUniqueIdentifier = "device-levels-001";
        rig.Server.Put(user.Id, "PlayerData", "level", $"{{\"level\":{level}}}");
        rig.Server.Put(user.Id, "PlayerData", "exp", $"{{\"exp\":{exp}}}");
        rig.Server.Put(user.Id, "PlayerSettings", "settings", "{}");
        LevelManager? manager = null;
        // The manager has to be listening on the profile channel before ConnectAndLoad raises it,
        // since that is what sets its level and aim.
        rig.World.Create("Levels", o =>
        {
            manager = o.AddComponent<LevelManager>();
            manager.profileLoaded = rig.ProfileLoaded;
        });
        rig.ConnectAndLoad();
        // Drops whatever was written while connecting, so that tests count only the writes of
        // their own level-ups.
        rig.Server.Writes.Clear();
        return manager!;
    }
}
