/*
 * Tests VX_API's coins, experience, car ownership and high scores against the preferences that
 * hold them. The coin tests load an empty scene first, because the scene number decides whether
 * coins also give experience, and collect the events in lists so that their number and values are
 * both checked. The other tests need no scene and compare what VX_API returns with the raw stored
 * keys.
 */
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Foundation;

public class EconomyTests
{
    [Theory]
    [InlineData(3, 25, 2)]    // 2.5 goes to the even 2
    [InlineData(3, 35, 4)]    // 3.5 goes to the even 4
    [InlineData(3, 15, 2)]    // 1.5 goes to 2
    [InlineData(3, 5, 0)]     // 0.5 goes to 0, the event still fires
    [InlineData(4, 1000, 100)]
    [InlineData(6, 1, 0)]
    public void Earning_coins_in_a_race_scene_grants_a_tenth_as_experience(int scene, int coins, int expected)
    {
        using var game = new GameTestWorld().WithEmptyScenes(scene);
        game.LoadScene(scene);
        var gained = new List<int>();
        var deltas = new List<int>();
        // Collecting into lists proves that the event came exactly once, even when the experience
        // is 0.
        VX_API.OnPlayerExpGained += gained.Add;
        VX_API.OnPlayerCoinsChanged += deltas.Add;

        VX_API.AddCurrency(coins);

        Assert.Equal(new[] { expected }, gained);
        Assert.Equal(new[] { coins }, deltas);
        Assert.Equal(coins, PrefStore.GetInt("Currency"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Menu_scenes_and_scene_7_change_coins_but_grant_no_experience(int scene)
    {
        using var game = new GameTestWorld().WithEmptyScenes(scene);
        game.LoadScene(scene);
        // Written straight to the store before the handlers are attached, so the lists hold only
        // the two changes below: 100 + 50 - 30 = 120.
        PrefStore.SetInt("Currency", 100);
        var gained = new List<int>();
        var deltas = new List<int>();
        VX_API.OnPlayerExpGained += gained.Add;
        VX_API.OnPlayerCoinsChanged += deltas.Add;

        VX_API.AddCurrency(50);
        VX_API.ConsumeCurrency(30);

        Assert.Empty(gained);
        // The event carries the signed change, not the new balance, so spending 30 arrives as -30.
        Assert.Equal(new[] { 50, -30 }, deltas);
        Assert.Equal(120, VX_API.GetCurrency());
    }

    [Fact]
    public void Once_the_profile_holds_coins_they_are_the_balance_and_the_next_change_writes_from_them()
    {
        using var game = new GameTestWorld().WithEmptyScenes(2);
        game.LoadScene(2);
        PrefStore.SetInt("Currency", 10);
        int? profile = null;
        // The lambda reads the local variable at each call, so assigning profile later changes the
        // answer. While it is null, the stored 10 is the balance.
        VX_API.State.ProfileCoins = () => profile;
        Assert.Equal(10, VX_API.GetCurrency());

        profile = 5000;
        Assert.Equal(5000, VX_API.GetCurrency());
        VX_API.ConsumeCurrency(1000);
        // 5000 - 1000 = 4000 shows that the change started from the profile's coins; starting from
        // the stored 10 would have given -990.
        Assert.Equal(4000, PrefStore.GetInt("Currency"));
    }

    [Fact]
    public void Spending_without_a_balance_check_may_go_below_zero()
    {
        using var game = new GameTestWorld();
        // Nothing is stored yet, so the balance starts at 0 and the full 300 is still taken off.
        VX_API.ConsumeCurrency(300);
        Assert.Equal(-300, VX_API.GetCurrency());
    }

    [Fact]
    public void Ownership_uses_the_car_name_and_a_flag_holding_0_still_counts()
    {
        using var game = new GameTestWorld();
        var cars = VX_PlayerCars.Instance!.cars;
        string name = cars[2].CarName;

        Assert.False(VX_API.OwnedVehicle(2));
        // A flag under the name of an instantiated copy, with its "(Clone)" suffix, must not count
        // as owning the car.
        PrefStore.SetInt(name + "(Clone)Owned", 1);
        Assert.False(VX_API.OwnedVehicle(2));

        // Ownership depends on whether the key exists, not on its value.
        PrefStore.SetInt(name + "Owned", 0);
        Assert.True(VX_API.OwnedVehicle(2));

        VX_API.UnlockVehice(5);
        Assert.Equal(new[] { 2, 5 }, VX_API.UnlockedVehicles());

        VX_API.LockVehice(2);
        // Locking has to delete the key, since writing 0 would leave the car owned.
        Assert.False(PrefStore.HasKey(name + "Owned"));
        Assert.Equal(new[] { 5 }, VX_API.UnlockedVehicles());
    }

    [Fact]
    public void High_scores_start_at_zero_and_round_trip_in_mode_order()
    {
        using var game = new GameTestWorld();
        Assert.Equal(new[] { 0, 0, 0, 0 }, VX_API.GetHighScores());

        VX_API.SaveHighScores(new[] { 11, 22, 33, 44 });

        // Checks single keys as well as the round trip: a save and a load that both mixed up the
        // modes in the same way would still return the same array.
        Assert.Equal(22, PrefStore.GetInt("bestScoreTwoWay"));
        Assert.Equal(44, PrefStore.GetInt("bestScoreBomb"));
        Assert.Equal(new[] { 11, 22, 33, 44 }, VX_API.GetHighScores());
    }
}
