/*
 * Pins down the pure scoring arithmetic with worked numbers, with no world or race needed:
 * near-miss points, distance in kilometres and coin payouts.
 */
using Racer.Rules;

namespace Racer.Game.Tests.Race;

public class ScoreRulesTests
{
    [Fact]
    public void Near_miss_points_rise_with_the_combo_and_cap_at_2000()
    {
        // From combo 2 each step is worth 66.667 points, so 3 gives 200 and 30 reaches the cap of
        // 2000; combo 1 gives 100 rather than 66.667.
        int[] combos = [1, 2, 3, 4, 5, 29, 30, 31, 100];
        float[] expected = [100f, 133.333f, 200f, 266.667f, 333.333f, 1933.333f, 2000f, 2000f, 2000f];
        for (int i = 0; i < combos.Length; i++)
            Assert.Equal(expected[i], ScoreRules.NearMissPoints(combos[i]), 0.01f);
    }

    /// <summary>
    /// Metres are turned into kilometres and added: 1.0 + 0.03 = 1.03. In the shift case 2.9 + 2.9
    /// - 3 = 2.8.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2.9f, 2900f, 2.8f)]     // a 3 km world shift is taken back out
    [InlineData(1.0f, 1.0f, 30f, 1.03f)]      // ordinary driving
    [InlineData(1.0f, 1.0f, 1999f, 2.999f)]   // just under the jump threshold counts as driving
    [InlineData(0f, 0f, 0f, 0f)]
    public void Distance_counts_driving_and_compensates_a_world_shift(float distance, float previous, float metres, float expected)
    {
        Assert.Equal(expected, ScoreRules.AdvanceDistance(distance, previous, metres), 0.0005f);
    }

    [Fact]
    public void Coin_amounts_round_down_each_counter_times_its_multiplier()
    {
        var m = new CoinMultipliers(Distance: 100f, NearMiss: 15f, HighSpeed: 2.5f, OppositeDirection: 3f);

        // Each product is rounded down by itself: 12.3 x 2.5 = 30.75 pays 30, and 0.39 x 2.5 =
        // 0.975 pays nothing.
        Assert.Equal(new[] { 314, 45, 30, 0 }, ScoreRules.CoinAmounts(3.14159f, 3, 12.3f, 0f, m));
        Assert.Equal(new[] { 0, 0, 0, 0 }, ScoreRules.CoinAmounts(0.0099f, 0, 0.39f, 0.33f, m));
        Assert.Equal(new[] { 99, 7, 1, 2 }, ScoreRules.CoinAmounts(0.999f, 1, 0.7f, 0.99f, m with { NearMiss = 7.9f }));
    }
}
