/*
 * Checks what FirstRunDefaults.Apply writes to an empty store and what it leaves alone when it
 * runs again. Apply is meant to run at every start, so it must fill gaps without undoing what the
 * player has changed. The first test goes through the listed cars and their keys, the second
 * changes some keys by hand and applies again, and the third stores scene numbers that are not
 * race maps. No game content is registered, as only the preference store is involved.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Frontend;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Frontend;

public class FirstRunDefaultsTests
{
    /// <summary>
    /// White as it is spelled inside paint keys. It is written out here so that a change in the
    /// colour format shows up as a failure.
    /// </summary>
    private const string White = "RGBA(1.000, 1.000, 1.000, 1.000)";

    [Fact]
    public void A_fresh_install_gets_every_listed_car_white_with_its_wheel_two_starters_and_the_first_map()
    {
        using var game = new GameTestWorld(registerContent: false);
        FirstRunDefaults.Apply();
        foreach (var (name, starter, wheel) in FirstRunDefaults.Cars)
        {
            string key = name + "(Clone)";
            // Paint takes two entries: this marker says white is owned, and the colour read next
            // is what the car wears.
            Assert.Equal(1, PrefStore.GetInt(key + "BodyColor" + White));
            Assert.Equal(Color.White, PrefStore.GetColor(key + "BodyColor", Color.Black));
            Assert.Equal(1, PrefStore.GetInt(key + "WheelSetup"));
            // With -1 as the default, a missing key cannot be mistaken for wheel 0.
            Assert.Equal(wheel, PrefStore.GetInt(key + "KeepWheel", -1));
            Assert.Equal(wheel, PrefStore.GetInt(key + "SelectedWheel", -1));
            Assert.Equal(1, PrefStore.GetInt(key + "OwnedWheel" + wheel));
            // Works in both directions: starters must have the key and all other cars must not.
            Assert.Equal(starter, PrefStore.HasKey(name + "Owned"));
        }
        Assert.Equal(2, FirstRunDefaults.Cars.Count(c => c.Starter));
        Assert.True(PrefStore.HasKey("scenesOwned3"));
        Assert.Equal(3, PrefStore.GetInt("SelectedSceneIndex"));
    }

    [Fact]
    public void Later_starts_only_write_what_is_missing()
    {
        using var game = new GameTestWorld(registerContent: false);
        FirstRunDefaults.Apply();
        var red = new Color(1f, 0f, 0f);
        // A repainted car keeps its paint; a set-up car keeps a different wheel; a sold starter stays unowned.
        PrefStore.SetColor("golf88(Clone)BodyColor", red);
        // The wheel setup marker from the first run is still there, and that is what protects this
        // choice.
        PrefStore.SetInt("golf88(Clone)KeepWheel", 3);
        PrefStore.DeleteKey("010117SHBK_HONCRXsiOwned");
        // Only the white-paint marker removed: the car is painted white again.
        PrefStore.SetColor("merco(Clone)BodyColor", red);
        PrefStore.DeleteKey("merco(Clone)BodyColor" + White);
        PrefStore.SetInt("SelectedSceneIndex", 5);
        PrefStore.DeleteKey("scenesOwned3");
        PrefStore.SetInt("scenesOwned5", 1);

        // The second run is the one under test; everything above only prepares a player's altered
        // store.
        FirstRunDefaults.Apply();

        Assert.Equal(red, PrefStore.GetColor("golf88(Clone)BodyColor", Color.Black));
        Assert.Equal(3, PrefStore.GetInt("golf88(Clone)KeepWheel"));
        Assert.False(PrefStore.HasKey("010117SHBK_HONCRXsiOwned"));
        // The white-paint marker decides, not the colour: red is overwritten because the marker
        // was gone, while golf88 kept its red with the marker in place.
        Assert.Equal(Color.White, PrefStore.GetColor("merco(Clone)BodyColor", Color.Black));
        Assert.Equal(1, PrefStore.GetInt("merco(Clone)BodyColor" + White));
        Assert.Equal(5, PrefStore.GetInt("SelectedSceneIndex"));
        // The first map is owned again only when its key is missing, whatever else is owned.
        Assert.True(PrefStore.HasKey("scenesOwned3"));
    }

    /// <summary>
    /// Here the key exists but holds a scene below 3, so checking for a missing key would not be
    /// enough. The stored 5 in the test above is left as it is.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_chosen_scene_that_is_not_a_race_map_becomes_the_first_map(int stored)
    {
        using var game = new GameTestWorld(registerContent: false);
        PrefStore.SetInt("SelectedSceneIndex", stored);
        FirstRunDefaults.Apply();
        Assert.Equal(3, PrefStore.GetInt("SelectedSceneIndex"));
    }
}
