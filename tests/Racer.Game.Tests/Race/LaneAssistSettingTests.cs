/*
 * Checks that lane assist is on by default, that switching the setting off reaches the car of a
 * running race at once, and that a stored 0 keeps it off when a race starts.
 */
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

public class LaneAssistSettingTests
{
    [Fact]
    public void The_player_car_gets_lane_assist_by_default_and_the_setting_switches_it_off_at_once_and_for_the_next_race()
    {
        using (var race = new RaceHarness(scene: 7).Started())
        {
            Assert.True(race.Player.carController!.laneAssist);
            LaneAssistSetting.On = false;
            Assert.False(race.Player.carController.laneAssist);
        }
        using (var race = new RaceHarness(scene: 7, prefs: p => p.SetInt(LaneAssistSetting.Key, 0)).Started())
            Assert.False(race.Player.carController!.laneAssist);
    }
}
