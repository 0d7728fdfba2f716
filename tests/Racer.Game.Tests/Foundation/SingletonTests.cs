/*
 * Exercises the lifetime of the GameManager instance: a duplicate gives way to the first, a
 * destroyed one makes room for a successor, and quitting resets the career flags. NewGame
 * registers two small scenes that both create a manager, and the tests load them in turn to make
 * instances meet or replace each other.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Foundation;

public class SingletonTests
{
    private static GameTestWorld NewGame()
    {
        var game = new GameTestWorld(registerContent: false);
        // Scene 0 holds the handler and a GameManager; scene 1 holds another GameManager.
        game.World.Scenes.Registry.Register(0, "Boot", w =>
        {
            // Placed in the scene ahead of the manager, whose lumenHandler the first test expects
            // to be set as soon as the scene has loaded.
            new SceneObject(w, GameManager.LumenHandlerName);
            w.Create("GameManager", o => o.AddComponent<GameManager>());
        });
        game.World.Scenes.Registry.Register(1, "Again", w => w.Create("GameManager", o => o.AddComponent<GameManager>()));
        return game;
    }

    [Fact]
    public void A_second_game_manager_destroys_its_own_object_and_the_first_survives_scene_loads()
    {
        using var game = NewGame();
        game.LoadScene(0);
        var first = GameManager.instance!;
        var handler = first.lumenHandler;
        Assert.NotNull(handler);
        Assert.Equal("VX_Lumen Handler", handler!.Name);

        game.LoadScene(1);
        // Runs one frame so the duplicate has had time to go before the managers are counted.
        game.World.Step(1 / 60f);

        Assert.Same(first, GameManager.instance);
        Assert.Same(handler, first.lumenHandler);
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // fail the count.
        Assert.Single(SceneObject.FindObjectsOfType<GameManager>(includeInactive: true));
    }

    [Fact]
    public void Destroying_the_live_instance_clears_it_and_the_next_one_takes_over()
    {
        using var game = NewGame();
        game.LoadScene(0);
        var first = GameManager.instance!;

        SceneObject.Destroy(first.Object);
        // No frame runs after Destroy, so the instance has to be cleared within that call.
        Assert.False(GameManager.instanceExists);
        Assert.Null(GameManager.instance);

        game.LoadScene(1);
        Assert.NotNull(GameManager.instance);
        Assert.NotSame(first, GameManager.instance);
    }

    [Fact]
    public void Quitting_clears_the_career_flags()
    {
        using var game = NewGame();
        game.LoadScene(0);
        PrefStore.SetInt("isCarrierModeActive", 1);
        PrefStore.SetInt("CareerSceneActive", 1);

        game.World.Quit();

        // The fallback is 1, so a deleted key would fail here: quitting has to leave a stored 0.
        Assert.Equal(0, PrefStore.GetInt("isCarrierModeActive", 1));
        Assert.Equal(0, PrefStore.GetInt("CareerSceneActive", 1));
    }
}
