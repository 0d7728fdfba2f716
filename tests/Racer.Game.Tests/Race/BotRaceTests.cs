/*
 * Lets a bot drive through traffic until it crashes or 40 seconds pass, then checks that the
 * race's counters agree with each other. A crash is allowed but not required, so the end-of-race
 * checks depend on whether one happened. Errors logged on the way fail the test too.
 */
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class BotRaceTests
{
    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 1)]
    public void A_computer_driven_race_through_full_traffic_keeps_its_counters_consistent(int scene, int mode)
    {
        using var log = Log.Capture();
        using var race = new RaceHarness(scene: scene, mode: mode).Started();
        var ends = new List<int[]>();
        VX_GamePlayHandler.OnPlayerDied += (_, amounts) => ends.Add(amounts);
        race.Bot(cruise: 150f);
        float z0 = race.Position.Z;

        race.PlayUntil(() => race.Player.crashed, 40f);

        var p = race.Player;
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        Assert.Equal(VX_VeloraProperties.Instance.traffic.poolSize, VX_TrafficPooling.Instance!.Cars.Count);
        Assert.True(p.distance > 0.3f, $"drove {p.distance} km");
        // Z is in metres and the counter in kilometres, so the tolerance of 0.03 allows 30 m.
        Assert.Equal((race.Position.Z - z0) / 1000f, p.distance, 0.03f);
        Assert.True(p.score >= p.nearMisses * 100f);
        Assert.True(p.highSpeedTotal <= p.time + 0.001f);
        if (mode == 0) Assert.Equal(0f, p.opposideDirectionTotal);
        // One race end for a crash, none if the bot was still driving when time ran out.
        Assert.Equal(p.crashed ? 1 : 0, ends.Count);
        if (p.crashed)
        {
            Assert.Equal(p.CoinAmounts(), ends[0]);
            Assert.Equal(ends[0].Sum(), PrefStore.GetInt("Currency"));
        }
    }
}
