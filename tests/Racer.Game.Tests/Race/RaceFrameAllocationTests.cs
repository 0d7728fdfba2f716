using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class RaceFrameAllocationTests
{
    private const int TrafficSeed = 20261223;

    private static VX_UIGameplayPanel Hud => SceneObject.FindObjectOfType<VX_UIGameplayPanel>()!;

    // The same traffic every run, so the computer driver's race is the same too.
    private static void SeedTraffic(RaceSceneContext scene)
    {
        var traffic = SceneObject.FindObjectOfType<VX_TrafficPooling>(includeInactive: true);
        if (traffic is not null) traffic.seed = TrafficSeed;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_race_frame_with_its_hud_on_allocates_nothing_once_warm(int mode)
    {
        // The race's road draws from the race's seed: the same traffic every run.
        using var race = new RaceHarness(scene: 3, mode: mode, setup: () =>
        {
            RaceScenes.Building += SeedTraffic;
            Racer.Game.Competition.RaceSeed.State.Requested = TrafficSeed;
        }).Started();
        race.Bot(160f);
        race.Player.canCrash = false;
        // Long enough for every HUD counter to have changed once and the score to pass the small numbers.
        race.Play(45f);
        Assert.True(Hud.content!.ActiveSelf, "the HUD is not showing");
        Assert.Contains(SceneObject.FindObjectsOfType<Canvas>(), c => c.IsActiveAndEnabled);
        string score = Hud.score!.Value, distance = Hud.distance!.Value;
        int nearMisses = race.Player.nearMisses;

        long before = GC.GetAllocatedBytesForCurrentThread();
        race.Play(20f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes in 20 s of racing");
        // The frames measured were a live race: the counters moved and traffic was passed.
        Assert.NotEqual(score, Hud.score.Value);
        Assert.NotEqual(distance, Hud.distance.Value);
        Assert.True(race.Player.nearMisses > nearMisses, "no near miss while measuring");
    }

    [Fact]
    public void The_near_miss_callout_shows_the_combo_and_points_and_clears()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var callout = SceneObject.FindObjectOfType<NearMissCallout>()!.label!;
        var passer = new NearMissPasser(race, 1);
        var items = new List<UiDrawItem>();

        foreach (var expected in new[] { "NEAR MISS  +100", "NEAR MISS x2  +133", "NEAR MISS x3  +200" })
        {
            passer.Pass(150f);
            Assert.Equal(expected, callout.Value);
            UiSystem.Of(race.World).CollectDrawItems(items);
            Assert.Contains(items, i => i.Source == callout && i.Lines!.SequenceEqual([expected]));
        }

        // Paused, the call-out does not show through the pause menu's overlay; it is back on resume.
        race.Race.Paused();
        race.World.StepFrames(1);
        UiSystem.Of(race.World).CollectDrawItems(items);
        Assert.DoesNotContain(items, i => i.Source == callout);
        race.Race.Paused();
        race.World.StepFrames(1);
        UiSystem.Of(race.World).CollectDrawItems(items);
        Assert.Contains(items, i => i.Source == callout);

        race.Play(NearMissCallout.ShowSeconds);
        Assert.Equal("", callout.Value);
    }
}
