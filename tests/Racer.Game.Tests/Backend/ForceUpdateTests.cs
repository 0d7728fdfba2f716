/*
 * Checks the version comparison of ForceUpdateController by itself, then its effect on the pop-up
 * in a running world.
 */
using Racer.Game.Backend;

namespace Racer.Game.Tests.Backend;

public class ForceUpdateTests
{
    /// <summary>
    /// Positions are compared as numbers, so 1.9 is below 1.10. The first difference decides, and
    /// 1.2 against 1.2.1 has none in the shared positions. A missing minimum, or a part that is not
    /// a plain number in range, never forces an update.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.3.0", "1.2.9", false)]
    [InlineData("2.0", "1.5", false)]
    [InlineData("1.2", "1.2.1", false)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.9", "1.10", true)]
    [InlineData("0.9.9", "1", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "", false)]
    [InlineData("1.2.3", null, false)]
    [InlineData("1.2.x", "1.3", false)]
    [InlineData("1.2", "1.3-beta", false)]
    [InlineData("1..2", "1.3", false)]
    [InlineData("1.2", " 1.3", false)]
    [InlineData("1.2", "99999999999.0", false)]
    public void The_app_must_update_only_when_the_first_differing_shared_position_is_lower(string app, string? minimum, bool mustUpdate)
    {
        Assert.Equal(mustUpdate, ForceUpdateController.MustUpdate(app, minimum));
    }

    [Theory]
    [InlineData("1.0.0", "{\"minAndroidVersion\":\"1.0.1\",\"minIOSVersion\":\"0.1\"}", true)]
    [InlineData("1.0.0", "{\"minAndroidVersion\":\"1.0.0\",\"minIOSVersion\":\"9.0\"}", false)]
    [InlineData("1.0.0", null, false)]
    public void The_pop_up_shows_exactly_when_the_android_minimum_is_above_the_app(string version, string? settings, bool shown)
    {
        using var rig = new BackendRig();
        rig.Platform.Version = version;
        // The settings are placed in the game state directly, as this test never connects. The
        // differing iOS minimum must have no influence.
        if (settings is not null) RacerBaseData.State.AppSettings = RacerBaseData.Deserialize(settings);
        Racer.Engine.Core.SceneObject? popUp = null;
        rig.World.Create("Update", o =>
        {
            popUp = new Racer.Engine.Core.SceneObject(rig.World, "ForceUpdatePopUp");
            // The pop-up starts in the opposite state, so the test passes only if the controller
            // sets it.
            popUp.SetActive(!shown);
            o.AddComponent<ForceUpdateController>().ForceUpdatePopUp = popUp;
        });

        rig.StepFrames(1);

        Assert.Equal(shown, popUp!.ActiveSelf);
    }
}
