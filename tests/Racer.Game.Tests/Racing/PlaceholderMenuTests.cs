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

        Assert.Equal(4, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(VX_GamePlayHandler.Mode.TwoWay, VX_GamePlayHandler.Instance!.mode);
    }

    [Fact]
    public void The_career_button_opens_the_career_screen()
    {
        using var game = new GameTestWorld();
        GameScenes.Register(game.World.Scenes.Registry);
        game.LoadScene(PlaceholderMenuScene.BuildIndex);
        game.World.StepFrames(2);

        ButtonNamed("Career Button").Click();
        game.World.StepFrames(2);

        Assert.Equal(CareerScenes.BuildIndex, SceneManager.ActiveScene.BuildIndex);
    }
}
