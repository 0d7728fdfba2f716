/*
 * Clicks through the placeholder menu in a GameTestWorld with the real game scenes registered, and
 * checks which scene opens and which preferences are left behind. The stored preferences carry the
 * choice from one scene to the next, so each test reads them beside the active scene. After a
 * click or key that changes scene, two frames are stepped before the result is checked.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Racing;
using Racer.Game.Scenes;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Racing;

public class PlaceholderMenuTests
{
    /// <summary>
    /// Throws with the name when the object is missing or has no Button, so a renamed button fails
    /// clearly instead of as a null reference.
    /// </summary>
    private static Button ButtonNamed(string name) =>
        SceneObject.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{name}'.");

    [Fact]
    public void A_mode_button_stores_the_mode_and_a_map_button_starts_that_map_in_it()
    {
        using var game = new GameTestWorld();
        GameScenes.Register(game.World.Scenes.Registry);
        game.LoadScene(PlaceholderMenuScene.BuildIndex);
        game.World.StepFrames(2);
        Assert.Equal("MODE: ONE-WAY", SceneObject.Find("Mode Label")!.GetComponent<Text>()!.Value);

        ButtonNamed("Mode TWO-WAY").Click();
        Assert.Equal(1, PrefStore.GetInt("SelectedModeIndex"));
        Assert.Equal("MODE: TWO-WAY", SceneObject.Find("Mode Label")!.GetComponent<Text>()!.Value);

        ButtonNamed("Map HighwayNight").Click();
        game.World.StepFrames(2);

        // Both halves of the choice arrive: the map button picks scene 4, and the stored index 1
        // becomes TwoWay.
        Assert.Equal(4, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(VX_GamePlayHandler.Mode.TwoWay, VX_GamePlayHandler.Instance!.mode);
    }

    [Fact]
    public void The_career_opens_as_career_mode_and_back_leaves_it_so_a_map_then_starts_a_free_race()
    {
        using var game = new GameTestWorld();
        GameScenes.Register(game.World.Scenes.Registry);
        game.LoadScene(PlaceholderMenuScene.BuildIndex);
        game.World.StepFrames(2);

        ButtonNamed("Career Button").Click();
        game.World.StepFrames(2);
        Assert.Equal(CareerScenes.BuildIndex, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1, PrefStore.GetInt("isCarrierModeActive"));

        game.World.Input.Tap(Racer.Engine.Input.InputNames.Cancel);
        game.World.StepFrames(2);
        Assert.Equal(PlaceholderMenuScene.BuildIndex, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(0, PrefStore.GetInt("isCarrierModeActive"));

        PrefStore.SetInt("isCarrierModeActive", 1); // as a career race leaves it
        ButtonNamed("Map HighwayDay").Click();
        // No frame is stepped after the click, so the click itself must clear the flag, before the
        // race scene can read it.
        Assert.Equal(0, PrefStore.GetInt("isCarrierModeActive"));
    }

    [Fact]
    public void After_a_career_race_the_menu_reopens_the_career_screen_once()
    {
        using var game = new GameTestWorld();
        GameScenes.Register(game.World.Scenes.Registry);
        // Set before the menu loads, because the menu acts on the flag as it opens.
        PrefStore.SetInt("CareerSceneActive", 1);

        game.LoadScene(PlaceholderMenuScene.BuildIndex);
        game.World.StepFrames(2);

        Assert.Equal(CareerScenes.BuildIndex, SceneManager.ActiveScene.BuildIndex);
        // The fallback of 1 makes a missing key fail: a 0 must really have been stored, so that
        // the next visit stays on the menu.
        Assert.Equal(0, PrefStore.GetInt("CareerSceneActive", 1));
    }
}
