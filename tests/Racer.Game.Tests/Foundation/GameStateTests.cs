/*
 * Checks that game state reached through static members, such as coins, the race network and the
 * player name, belongs to the current world. The first test fills that state in one world,
 * disposes it and reads fresh values in the next. The second runs two races at once and compares
 * what each saw through the same static calls.
 */
using Racer.Engine;
using Racer.Engine.Prefs;
using Racer.Game.Backend;
using static Racer.Game.Backend.PlayerDataStack;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Game.Tests.Race;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Foundation;

public class GameStateTests
{
    [Fact]
    public void A_new_world_starts_a_new_game_with_nothing_of_the_last_one()
    {
        int heard = 0;
        using (var first = new GameTestWorld())
        {
            VX_API.OnPlayerCoinsChanged += _ => heard++;
            VX_API.State.ProfileCoins = () => 77;
            RaceNetwork.State.Current = new InMemoryRaceNetwork();
            RacerPlayerData.State.isNimbusLoaded = true;
            RacerPlayerData.State.PlayerName = new PlayerName { Name = "Old" };
            Assert.Equal(77, VX_API.GetCurrency());
        }

        using var next = new GameTestWorld();
        // Seeds the stored balance, so the sum below is 5 + 10 = 15. A ProfileCoins delegate left
        // from the first world would answer 77 instead.
        PrefStore.SetInt(PrefKeys.Currency, 5);
        VX_API.AddCurrency(10);
        // AddCurrency has just changed the balance, so a count of 0 shows that the earlier
        // subscription did not carry over.
        Assert.Equal(0, heard);
        Assert.Null(VX_API.ProfileCoins);
        Assert.Equal(15, VX_API.GetCurrency());
        Assert.Null(RaceNetwork.Current);
        Assert.False(RacerPlayerData.isNimbusLoaded);
        Assert.Null(RacerPlayerData.PlayerName);
        Assert.Equal("{\"coin\": 100}", RacerPlayerData._coinStorage.code);
    }

    [Fact]
    public async Task Two_races_side_by_side_each_keep_their_own_race_controller_events_and_coins()
    {
        (int Coins, int Started, bool OwnController) Race(int coins)
        {
            // A local of each call, so a start event leaking from the other race would push it
            // past 1.
            int started = 0;
            using var race = new RaceHarness(scene: 7, prefs: p => p.SetInt(PrefKeys.Currency, coins),
                setup: () => VX_GamePlayHandler.OnRaceStarted += () => started++).Started();
            var controller = race.Race;
            race.Play(1f);
            return (VX_API.GetCurrency(), started, ReferenceEquals(controller, VX_GamePlayHandler.Instance) && controller.World == World.Current);
        }

        // LongRunning hints that the race should get a thread of its own, which lets the two
        // overlap. WhenAll returns results in argument order, whichever race ends first.
        var a = Task.Factory.StartNew(() => Race(100), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Race(2500), TaskCreationOptions.LongRunning);
        var results = await Task.WhenAll(a, b);
        Assert.Equal(new[] { (100, 1, true), (2500, 1, true) }, results);
    }
}
