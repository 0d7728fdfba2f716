/*
 * Plays the whole game through once, from a fresh install over the splash, menu and name popup
 * into a race, a crash, the results and back to the menu. One rig carries the world, the scene
 * order and a test server, and every stage depends on what the one before it left behind. Along
 * the way the test compares coins, score and distance in memory, in the preferences and on the
 * server. Balances are read before the crash, because the crash is what leads to the payment.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Frontend;

public class WalkThroughTests
{
    /// <summary>
    /// Builds a collision by hand, without the physics: a new object on the traffic layer, hit with
    /// twice the minimum strength that ends the game.
    /// </summary>
    private static Collision TrafficHit(FrontEndRig rig)
    {
        var other = rig.World.Create("Hit Object", o =>
        {
            o.Layer = KitLayers.TrafficCar;
            o.AddComponent<BoxCollider>();
        });
        float impact = VX_VeloraProperties.Instance._minimumCollisionForGameOver * 2f;
        return new Collision(other.GetComponent<BoxCollider>()!, new Vector3(0f, 0f, impact * 1000f), Vector3.Zero, Vector3.Zero, Vector3.UnitZ);
    }

    /// <summary>
    /// Returns 0 while the server holds no record yet, so a caller can poll it until the value
    /// arrives.
    /// </summary>
    private static float ServerDistance(FrontEndRig rig) =>
        rig.Server.Value(NimbusConnection.instance!.UserId!, RacerPlayerData.PlayerDataCollection, "distance") is { } json
            ? System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("distance").GetSingle()
            : 0f;

    [Fact]
    public void A_fresh_install_goes_from_the_splash_to_a_race_on_the_first_map_and_back_to_the_menu()
    {
        using var rig = new FrontEndRig().ReachMenu();
        Assert.Equal(new[] { 0, 1, 2 }, rig.Order);

        // First-run defaults: the starter car with its paint and wheel, the first map owned and chosen.
        Assert.Equal(1, PrefStore.GetInt("010117SHBK_HONCRXsiOwned"));
        Assert.Equal(1, PrefStore.GetInt("golf88Owned"));
        Assert.False(PrefStore.HasKey("merco" + "Owned"));
        // Paint and wheel keys are built from the car's instance name, including the "(Clone)"
        // suffix, while the ownership keys above use the bare name.
        Assert.Equal(1, PrefStore.GetInt("010117SHBK_HONCRXsi(Clone)BodyColorRGBA(1.000, 1.000, 1.000, 1.000)"));
        Assert.Equal(19, PrefStore.GetInt("010117SHBK_HONCRXsi(Clone)KeepWheel"));
        Assert.Equal(19, PrefStore.GetInt("010117SHBK_HONCRXsi(Clone)SelectedWheel"));
        Assert.Equal(1, PrefStore.GetInt("010117SHBK_HONCRXsi(Clone)OwnedWheel19"));
        Assert.Equal(1, PrefStore.GetInt("Sedan(Clone)WheelSetup"));
        Assert.True(PrefStore.HasKey("scenesOwned3"));
        Assert.False(PrefStore.HasKey("scenesOwned4"));
        Assert.Equal(3, PrefStore.GetInt("SelectedSceneIndex"));

        // The showroom car stands on its spot with the engine off; the first run asks for a name.
        var menu = VX_MainMenuHandler.Instance!;
        Assert.NotNull(menu.currentCar);
        Assert.StartsWith("010117SHBK_HONCRXsi", menu.currentCar!.Name);
        Assert.True(FrontEndRig.Shown("User Name Popup"));
        FrontEndRig.Find<InputField>("Name Field").Value = "Tester";
        FrontEndRig.Click("Name Confirm Button");
        // The name is not taken within the click itself, so the test steps until the popup has
        // closed.
        Assert.True(rig.StepUntil(() => !FrontEndRig.Shown("User Name Popup"), 5f), "the name was not taken");
        Assert.Equal("Tester", RacerPlayerData.PlayerName!.Name);
        Assert.False(RacerPlayerData.PlayerSettings!.IsFirstTime);

        FrontEndRig.Click("Play Button");
        rig.World.StepFrames(1);
        Assert.True(FrontEndRig.Shown("Mods Selection Menu"));
        FrontEndRig.Click("Mode 0");
        rig.World.StepFrames(1);
        Assert.True(FrontEndRig.Shown("Scene Selection Menu"));
        FrontEndRig.Click("Start Race Button");
        Assert.True(rig.StepUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 10f), "the race did not start");
        // Starting the race adds two scenes to the order: the loading scene, 1, and the first map,
        // 3.
        Assert.Equal(new[] { 0, 1, 2, 1, 3 }, rig.Order);

        var race = VX_GamePlayHandler.Instance!;
        var player = race.player!;
        rig.World.Input.SetAxis(Racer.Engine.Input.InputNames.Vertical, 1f);
        rig.Play(5f);
        int coinsBefore = Game.Foundation.VX_API.GetCurrency();
        // Both the balance and the amounts to be earned are read before the crash, as the basis
        // for the sums expected below.
        var amounts = player.CoinAmounts();
        player.HandleCollision(TrafficHit(rig));
        // A second hit after the crash must change nothing; the sums below allow for one payment
        // only.
        player.HandleCollision(TrafficHit(rig));
        rig.World.Input.SetAxis(Racer.Engine.Input.InputNames.Vertical, 0f);
        Assert.True(player.crashed);
        // The fraction is cut off, since the best score is stored as a whole number.
        int score = (int)player.score;
        Assert.True(score > 0, "five seconds of driving score points");
        rig.Play(1.5f);

        // The balance is checked through the currency API and in the stored preference, so a
        // payment that was not saved would show up.
        Assert.Equal(coinsBefore + amounts.Sum(), Game.Foundation.VX_API.GetCurrency());
        Assert.Equal(coinsBefore + amounts.Sum(), PrefStore.GetInt("Currency"));
        Assert.Equal(score, PrefStore.GetInt("bestScoreOneWay"));
        // The kilometres driven add up in the profile, on the device and on the server.
        float driven = player.distance;
        Assert.True(driven > 0.01f, $"five seconds of driving cover some distance, not {driven}");
        Assert.Equal(driven, RacerPlayerData.PlayerDistance!.Distance, 3);
        // Saving to the server takes further frames, so its distance is awaited and then compared
        // to three decimals.
        Assert.True(rig.StepUntil(() => ServerDistance(rig) > 0f, 5f), "the distance never reached the server");
        Assert.Equal(driven, ServerDistance(rig), 3);

        Assert.True(rig.StepUntil(() => FrontEndRig.Shown("Main Menu Button"), 5f), "the results did not show");
        // The results name what was raced.
        Assert.Equal("ONE-WAY · Highway Day", SceneObject.FindObjectOfType<VX_UIGameOverPanel>()!.raceName!.Value);
        FrontEndRig.Click("Main Menu Button");
        Assert.True(rig.StepUntil(() => rig.Active == MainMenuScene.BuildIndex, 5f));
        rig.World.StepFrames(2);
        // The way back goes straight from the map to the menu, without passing through the loading
        // scene again.
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, rig.Order);
        // Paid once: coming back to the menu pays nothing more, and the named player is not asked again.
        Assert.Equal(coinsBefore + amounts.Sum(), Game.Foundation.VX_API.GetCurrency());
        Assert.False(FrontEndRig.Shown("User Name Popup"));
        Assert.Equal(Format.Number(score), VX_MainMenuHandler.Instance!.bestScoreOneWay!.Value);
    }
}
