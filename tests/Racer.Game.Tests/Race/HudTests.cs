/*
 * Checks what the race HUD shows: number formats, badges that slide in and out, the countdown, the
 * nitro gauge and the first-race hints. Most tests start a race, write values straight into the
 * player, step a frame and read the labels. The player component is disabled first where its own
 * update would overwrite those values. Expected positions are taken from the HUD's stored resting
 * places, so a moved layout does not break them.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

public class HudTests
{
    /// <summary>
    /// Searches the scene on each use, so it finds the panel of the race now running. It has to be
    /// read after the harness is built.
    /// </summary>
    private static VX_UIGameplayPanel Hud => SceneObject.FindObjectOfType<VX_UIGameplayPanel>()!;

    [Fact]
    public void The_hud_shows_after_the_spawn_with_its_counters_in_their_formats()
    {
        using var race = new RaceHarness(scene: 7, mode: 2);
        Assert.False(Hud.content!.ActiveSelf);
        race.Started();
        Assert.True(Hud.content.ActiveSelf);

        var p = race.Player;
        race.World.Step(RaceHarness.Frame);
        p.score = 1234.4f;
        p.distance = 3.14159f;
        p.highSpeedCurrent = 2.26f;
        p.opposideDirectionCurrent = 0.04f;
        p.timeLeft = 87.66f;
        p.combo = 7;
        p.Enabled = false; // hold the counters still while the HUD reads them
        race.World.Step(RaceHarness.Frame);

        // The labels round rather than cut off: 2.26 reads 2.3 and 87.66 reads 87.7, while 0.04
        // still reads 0.0.
        Assert.Equal("1,234", Hud.score!.Value);
        Assert.Equal("3.14", Hud.distance!.Value);
        Assert.Equal("2.3", Hud.highSpeed!.Value);
        Assert.Equal("0.0", Hud.oppositeDirection!.Value);
        Assert.Equal("87.7", Hud.timeLeft!.Value);
        Assert.Equal("7", Hud.combo!.Value);
        Assert.Equal(GameFixed(p.speed), Hud.speed!.Value);
        Assert.Equal(p.gear == 0 ? "N" : p.gear.ToString(), Hud.gear!.Value);
        // Mode 2 shows the time display and hides the bomb slider. Mode 3, used further down,
        // shows the slider.
        Assert.True(Hud.timeAttackImage!.Object.ActiveSelf);
        Assert.False(Hud.bombSlider!.Object.ActiveSelf);
    }

    private static string GameFixed(float v) => v.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The label shows the goal minus the distance driven. Phase 14 has a goal of 5 km, so 5 -
    /// 1.234 = 3.766 reads 3.77; phase 0 has 1 km, so 1 - 1.5 reads -0.50.
    /// </summary>
    [Theory]
    [InlineData(14, 1.234f, "3.77")]
    [InlineData(2, 1.234f, "1.23")]   // no distance goal: the distance driven
    [InlineData(0, 1.5f, "-0.50")]    // past the goal the remainder goes negative
    [InlineData(17, 0f, "10.00")]
    public void In_a_career_race_the_distance_shows_what_is_left_of_the_goal(int phase, float driven, string shown)
    {
        using var race = new RaceHarness(scene: 7, prefs: p =>
        {
            p.SetInt("isCarrierModeActive", 1);
            p.SetInt("ClickedObject", phase);
        }).Started();
        race.Player.distance = driven;
        race.Player.Enabled = false;
        race.World.Step(RaceHarness.Frame);

        Assert.Equal(shown, Hud.distance!.Value);
    }

    [Fact]
    public void On_the_first_frame_no_badge_is_on_screen()
    {
        using var race = new RaceHarness(scene: 3, mode: 0);
        race.World.Step(RaceHarness.Frame);
        var hud = Hud;
        Assert.True(hud.content!.ActiveSelf);
        // Hidden badges are parked 500 units off their resting place: combo, opposite direction
        // and bomb to the left, high speed to the right. They must be there from the first frame,
        // or they would flash up and slide away.
        Assert.Equal(hud.comboDefPos.X - 500f, hud.comboMImage!.AnchoredPosition.X, 1f);
        Assert.Equal(hud.oppositeDirectionDefPos.X - 500f, hud.oppositeDirectionImage!.AnchoredPosition.X, 1f);
        Assert.Equal(hud.bombDefPos.X - 500f, hud.bombRect!.AnchoredPosition.X, 1f);
        Assert.Equal(hud.highSpeedDefPos.X + 500f, hud.highSpeedImage!.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void Badges_slide_in_while_they_mean_something_and_out_again()
    {
        using var race = new RaceHarness(scene: 7, mode: 3).Started();
        var hud = Hud;
        var p = race.Player;
        p.Enabled = false;
        race.Play(2f);
        Assert.Equal(hud.comboDefPos.X - 500f, hud.comboMImage!.AnchoredPosition.X, 1f);
        Assert.Equal(hud.highSpeedDefPos.X + 500f, hud.highSpeedImage!.AnchoredPosition.X, 1f);
        Assert.True(hud.bombSlider!.Object.ActiveSelf);

        // A combo of 1 is not worth a badge; it comes in from 2.
        p.combo = 1;
        race.Play(0.5f);
        Assert.Equal(hud.comboDefPos.X - 500f, hud.comboMImage.AnchoredPosition.X, 1f);

        p.combo = 2;
        p.highSpeedCurrent = 0.5f;
        p.bombTriggered = true;
        p.bombHealth = 40f;
        race.World.Step(RaceHarness.Frame);
        float afterOne = hud.comboMImage.AnchoredPosition.X;
        // Each frame closes a share of the remaining gap equal to 5 times the frame time. At 1/60
        // s that is 1/12, so the badge goes from 500 units away to about 458. After 2 s the gap is
        // far below the tolerance of 1.
        Assert.Equal(hud.comboDefPos.X - 500f * (1f - 5f * RaceHarness.Frame), afterOne, 1f);
        race.Play(2f);
        Assert.Equal(hud.comboDefPos.X, hud.comboMImage.AnchoredPosition.X, 1f);
        Assert.Equal(hud.highSpeedDefPos.X, hud.highSpeedImage.AnchoredPosition.X, 1f);
        Assert.Equal(hud.bombDefPos.X, hud.bombRect!.AnchoredPosition.X, 1f);
        // The slider runs from 0 to 1, so a charge of 40 reads 0.4.
        Assert.Equal(0.4f, hud.bombSlider.Value, 0.001f);
    }

    [Fact]
    public void The_countdown_shows_3_2_1_then_go_and_clears()
    {
        using var race = new RaceHarness(scene: 7);
        var label = SceneObject.FindObjectOfType<RaceCountdown>()!.label!;
        var seen = new List<string>();
        for (int i = 0; i < 60 * 6; i++)
        {
            race.World.Step(RaceHarness.Frame);
            // Adds a text only when it differs from the last one, so the list holds the order of
            // changes and not one entry per frame. The count is checked first because seen[^1]
            // throws on an empty list.
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        Assert.Equal(new[] { "", "3", "2", "1", "GO!", "" }, seen);
    }

    [Fact]
    public void The_hud_hides_when_the_race_ends()
    {
        using var race = new RaceHarness(scene: 7).Started();
        // Ended directly, without a crash, so the hiding is shown to follow from the race end
        // itself.
        race.Player.GameOver();
        Assert.False(Hud.content!.ActiveSelf);
        Assert.Equal(0, PrefStore.GetInt("Multiplayer"));
    }

    [Fact]
    public void The_nitro_gauge_follows_the_fuel_and_a_car_without_nitro_says_so()
    {
        using var race = new RaceHarness().Started();
        var car = race.Player.carController!;
        car.useNOS = true;
        car.nosFuel = 0.4f;
        race.World.Step(RaceHarness.Frame);
        Assert.True(Hud.nitroGauge!.Object.ActiveInHierarchy);
        Assert.Equal(0.4f, Hud.nitroGauge.Value, 0.05f);
        Assert.False(Hud.noNitro!.ActiveSelf);

        Assert.False(Hud.noNitroHint!.ActiveSelf);

        car.useNOS = false;
        race.World.Step(RaceHarness.Frame);
        Assert.False(Hud.nitroGauge.Object.ActiveSelf);
        Assert.True(Hud.noNitro.ActiveInHierarchy);
        // Where to get it is said only in the first seconds of the race, once the first race's key hint is gone.
        Assert.False(Hud.noNitroHint.ActiveSelf);
        // The two hints take turns: the one about nitro waits until the key hint's time is up.
        // After its own time it goes too, while the plain "no nitro" notice stays.
        race.Play(FirstRaceHint.Seconds + 0.5f);
        Assert.True(Hud.noNitroHint.ActiveInHierarchy);
        race.Play(VX_UIGameplayPanel.NoNitroHintSeconds);
        Assert.False(Hud.noNitroHint.ActiveSelf);
        Assert.True(Hud.noNitro.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_race_shows_the_keys_for_a_few_seconds_and_later_races_do_not()
    {
        // Looks among inactive objects too, since the hint is switched off once its time is up and
        // a plain search could miss it. Searching on each call also avoids relying on a reference
        // from before the restart.
        SceneObject Hint() => SceneObject.FindIncludingInactive("First Race Hint")!;
        using var race = new RaceHarness().Started();
        race.World.Step(RaceHarness.Frame);
        Assert.True(Hint().ActiveInHierarchy);
        race.Play(FirstRaceHint.Seconds + 0.5f);
        Assert.False(Hint().ActiveSelf);
        // This stored key is what keeps the hint away in the next race.
        Assert.True(PrefStore.HasKey(FirstRaceHint.ShownKey));
        // A later race on the same preferences starts without it.
        race.Race.RestartGame();
        race.Play(5f);
        Assert.False(Hint().ActiveSelf);
    }
}
