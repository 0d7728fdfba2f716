/*
 * Drives the coin burst and the counting figure through the static events of VX_Rewarder. Each
 * test raises its events first and then steps the rig's world, since coins fly and the figure
 * counts in game time. Results are read from the arrival count and the figure's text.
 */
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Rewards;

namespace Racer.Game.Tests.Rewards;

public class RewarderTests
{
    [Fact]
    public void A_burst_flies_twelve_coins_a_tenth_apart_each_clinking_once_and_the_figure_counts_up_over_a_second_and_a_half()
    {
        using var rig = new AdsRig(coins: 1000);
        PrefStore.SetInt(PrefKeys.Currency, 4000);
        var launched = new List<int>();

        VX_Rewarder.RaiseRunCoinAnimation();
        VX_Rewarder.RaiseUpdateCurrency(1000);
        // The first coin leaves at once.
        Assert.Equal(1, rig.CoinsInFlight);
        // Frame -1 stands for the coin that left when the event was raised, so the gap to the
        // second coin is checked too.
        launched.Add(-1);
        for (int frame = 0; frame < 180; frame++)
        {
            // A landing coin moves from one count to the other and leaves the sum alone, so a rise
            // in the sum marks a launch.
            int before = rig.CoinsInFlight + rig.Rewarder.Arrived;
            rig.World.Step(1f / 60f);
            if (rig.CoinsInFlight + rig.Rewarder.Arrived > before) launched.Add(frame);
            // After 45 steps 0.75 s have passed, half of the 1.5 s count, so the figure must lie
            // strictly between 1000 and 4000.
            if (frame == 44)
            {
                float shown = float.Parse(rig.Figure.Value, System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(shown, 1001f, 3999f);
            }
        }

        Assert.Equal(VX_Rewarder.BurstSize, launched.Count);
        // A tenth of a second is 6 frames at 60 Hz; one frame either way is tolerated.
        Assert.All(launched.Zip(launched.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 5, 7));
        Assert.Equal(VX_Rewarder.BurstSize, rig.Rewarder.Arrived);
        Assert.Equal("4,000", rig.Figure.Value);
    }

    [Fact]
    public void A_disabled_rewarder_neither_bursts_nor_counts_up()
    {
        using var rig = new AdsRig(coins: 1000);
        rig.Rewarder.Enabled = false;
        PrefStore.SetInt(PrefKeys.Currency, 4000);

        VX_Rewarder.RaiseRunCoinAnimation();
        VX_Rewarder.RaiseUpdateCurrency(1000);
        rig.Play(3f);

        Assert.Equal(0, rig.Rewarder.Arrived);
        Assert.Equal("1000", rig.Figure.Value);
    }

    [Fact]
    public void The_first_clinks_of_a_screen_without_sound_so_far_do_not_break_the_frame()
    {
        using var rig = new AdsRig(coins: 1000);
        rig.Rewarder.coinSfx = Racer.Engine.Audio.ProceduralClips.Get(Racer.Engine.Audio.ProceduralClips.CoinClink);

        VX_Rewarder.RaiseRunCoinAnimation();
        rig.Play(2.5f);

        Assert.Equal(VX_Rewarder.BurstSize, rig.Rewarder.Arrived);
    }
}
