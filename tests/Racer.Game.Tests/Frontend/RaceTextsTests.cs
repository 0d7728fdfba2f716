/*
 * Checks the texts of a running race: captions in the chosen language, the pause menu's way into
 * the settings and back, and speed and distance in the chosen unit. Both tests reach the menu,
 * mark map 7 as owned, start its race through the menu handler and wait until the race has begun.
 * From there they read text components by object name and compare them with fixed words or with
 * the player's live values.
 */
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.Tests.Frontend;

public class RaceTextsTests
{
    private static string TextOf(string name) => FrontEndRig.Find<Text>(name).Value;

    /// <summary>
    /// The caption is the text on the button's first child. Inactive buttons are found too, so the
    /// pause menu can be read while it is closed.
    /// </summary>
    private static string CaptionOf(string button) =>
        SceneObject.FindIncludingInactive(button)!.Transform.GetChild(0).Object.GetComponent<Text>()!.Value;

    [Fact]
    public void The_race_speaks_the_chosen_language_and_its_pause_menu_opens_the_settings()
    {
        using var rig = new FrontEndRig();
        // Stored before the menu is reached, so that the language is already set when the menu and
        // the race build their texts.
        PrefStore.SetString("selected-locale", "de");
        rig.ReachMenu();
        // The race on map 7 starts only if the map is owned, and the presence of this key is what
        // marks it as owned.
        PrefStore.SetInt("scenesOwned7", 1);
        Game.Frontend.VX_MainMenuHandler.Instance!.CheckSceneAvailableAndStartRace(7);
        // The pattern is simply false while no handler exists, so the wait can span the scene
        // change.
        Assert.True(rig.StepUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 10f));

        Assert.Equal("PUNKTE", TextOf("Score Title"));
        Assert.Equal("GANG", TextOf("Gear Title"));
        Assert.Equal("HAUPTMENÜ", CaptionOf("Main Menu Button"));
        // The results panel and the countdown may be inactive at this point, so both searches
        // include inactive objects.
        var results = SceneObject.FindObjectOfType<VX_UIGameOverPanel>(includeInactive: true)!;
        Assert.Equal("RENNEN VORBEI", results.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == "Title").Value);
        Assert.Equal("LOS!", SceneObject.FindObjectOfType<RaceCountdown>(includeInactive: true)!.goText);

        rig.World.Input.Tap(InputNames.Pause);
        rig.World.StepFrames(2);
        Assert.True(VX_GamePlayHandler.Instance!.paused);
        Assert.Equal("OPTIONEN", CaptionOf("Settings Button"));
        FrontEndRig.Click("Settings Button");
        rig.World.StepFrames(1);
        Assert.True(FrontEndRig.Shown("Settings Screen"));
        // The settings take the place of the pause buttons, and closing them must bring the
        // buttons back.
        Assert.False(FrontEndRig.Shown("Paused Buttons"));
        FrontEndRig.Click("Settings Close Button");
        rig.World.StepFrames(1);
        Assert.False(FrontEndRig.Shown("Settings Screen"));
        Assert.True(FrontEndRig.Shown("Paused Buttons"));

        // Resuming the race never leaves the settings over a running race.
        FrontEndRig.Click("Settings Button");
        // Paused works as a toggle: called while the race is paused, it resumes it. The settings
        // are still open here and have to close with it.
        VX_GamePlayHandler.Instance.Paused();
        rig.World.StepFrames(1);
        Assert.False(VX_GamePlayHandler.Instance.paused);
        Assert.False(FrontEndRig.Shown("Settings Screen"));
    }

    [Fact]
    public void Speed_and_distance_follow_the_chosen_unit_also_when_it_changes_during_the_race()
    {
        using var rig = new FrontEndRig().ReachMenu();
        PrefStore.SetInt("scenesOwned7", 1);
        Game.Frontend.VX_MainMenuHandler.Instance!.CheckSceneAvailableAndStartRace(7);
        Assert.True(rig.StepUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 10f));
        var player = VX_GamePlayHandler.Instance!.player!;
        // The car needs some seconds to gain speed and distance; near zero, both units could show
        // the same digits.
        rig.Play(2f);
        string Shown(float value, int decimals) => value.ToString("F" + decimals, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(player.speed > 20f);
        // All four texts are compared as one tuple, so a failure shows the units and the values
        // together.
        Assert.Equal(("KM/H", "KM", Shown(player.speed, 0), Shown(player.distance, 2)),
            (TextOf("Speed Unit"), TextOf("Distance Unit"), TextOf("Speed"), TextOf("Distance")));
        Assert.Equal("BOMB  -  KEEP ABOVE 80", BombTitle());

        // Switched to miles in the pause menu's settings, say.
        PrefStore.SetInt("DistanceUnit", 1);
        // The HUD needs one frame to pick up the new unit. The expected values are computed after
        // it, from the speed and distance that frame left behind.
        rig.World.StepFrames(1);
        const float mile = 0.6213712f;
        Assert.Equal(("MPH", "MI", Shown(player.speed * mile, 0), Shown(player.distance * mile, 2)),
            (TextOf("Speed Unit"), TextOf("Distance Unit"), TextOf("Speed"), TextOf("Distance")));
        // 80 km/h times 0.6213712 is 49.7, which the caption rounds to 50.
        Assert.Equal("BOMB  -  KEEP ABOVE 50 MPH", BombTitle());
    }

    // The bomb's caption names its speed, so it follows the unit too (hidden outside the bomb mode).
    private static string BombTitle() =>
        SceneObject.FindIncludingInactive("Bomb Title")!.GetComponent<Text>()!.Value;
}
