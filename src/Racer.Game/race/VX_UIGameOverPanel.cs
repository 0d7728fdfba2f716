using System.Collections;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Numbers;
using Racer.Engine.Prefs;
using Racer.Engine.Routines;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Platform;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>
/// The race-end panel: the results of a free or online race with the four coin amounts, or (through the
/// career outcome on the same object) the outcome of a career mission; the online win or loss.
/// </summary>
internal sealed class VX_UIGameOverPanel : Component
{
    /// <summary>The online outcome's words, in the player's language.</summary>
    public string winText = "Win!", loseText = "Lose!";

    public SceneObject? content;
    public SceneObject? missionCompletedPanel;
    public Text? totalScore;
    public Text? totalMoney;
    public Text? totalDistance;
    public Text? totalNearMiss;
    public Text? totalOverspeed;
    public Text? totalOppositeDirection;
    public Text? totalDistanceMoney;
    public Text? totalNearMissMoney;
    public Text? totalOverspeedMoney;
    public Text? totalOppositeDirectionMoney;
    public Text? winOrLoseText;

    /// <summary>Says why the race ended.</summary>
    public Text? endReason;

    /// <summary>The mode and the map of the race ("TWO-WAY · Highway Night").</summary>
    public Text? raceName;
    public SceneObject? rewardMainMenuButton;
    public SceneObject? rewardRetryButton;
    public SceneObject? restartButton;
    public SceneObject? missionRetryButton;
    public SceneObject? claimButton;
    public SceneObject? doubleClaimButton;
    public AudioSource? _audioSource;
    public int clickedID;

    /// <summary>The career block's presenter, when the scene has one.</summary>
    public ICareerOutcome? CareerOutcome => GetComponent<ICareerOutcome>();

    protected override void OnEnable()
    {
        clickedID = PrefStore.GetInt(PrefKeys.ClickedObject);
        CareerOutcome?.Prepare(this);
        if (RaceAds.Current is { } ads) ads.IsRewardTaken = false;
        VX_GamePlayHandler.OnPlayerDied += PlayerDied;
        RaceNetwork.PlayerWon += NetworkPlayerWon;
        restartButton?.SetActive(!RaceSetup.Multiplayer);
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnPlayerDied -= PlayerDied;
        RaceNetwork.PlayerWon -= NetworkPlayerWon;
    }

    private void PlayerDied(VX_PlayerHandler player, int[] scores)
    {
        var career = CareerOutcome;
        if (RaceSetup.CareerRace && career is not null) StartRoutine(career.Present(this));
        else StartRoutine(Results(player, scores));
        // The wreck and the traffic stay on the road behind the results.
        if (VX_GamePlayHandler.Instance?.player is { } local) RaceProfile.Current?.UpdateDistance(local.distance);
    }

    /// <summary>Plays the panel's coin sound (the claim buttons).</summary>
    public void PlayClaimAudio() => _audioSource?.Play();

    private IEnumerator Results(VX_PlayerHandler player, int[] scores)
    {
        PrefStore.SetInt(PrefKeys.CareerSceneActive, 0);
        yield return new WaitForSecondsRealtime(1f);

        if (RaceAds.Current is not { IsRewardTaken: true }) ShowResults(player, scores);

        bool video = RaceAds.Current is { IsRewardedVideoAvailable: true };
        bool online = PrefStore.GetInt(PrefKeys.Multiplayer) == 1;
        claimButton?.SetActive(video && !online);
        doubleClaimButton?.SetActive(video && !online);
        if (!video)
        {
            _audioSource?.Play();
            yield return new WaitForSeconds(1f);
            RaceAds.Current?.RunCoinAnimation();
        }
        restartButton?.SetActive(!online);
    }

    /// <summary>Fills the results block and lets its labels slide in and count up.</summary>
    public void ShowResults(VX_PlayerHandler player, int[] scores)
    {
        content?.SetActive(true);
        Set(raceName, RaceName());
        int total = scores[0] + scores[1] + scores[2] + scores[3];
        // The reward buttons say what they do: keep the coins already paid, or double them with a video.
        foreach (var button in new[] { claimButton, doubleClaimButton })
            if (button?.GetComponentInChildren<Racer.Engine.Localisation.LocalizedText>(true) is { } caption) caption.SetArguments(Format.Coins(total));
        if (endReason is not null)
        {
            // Online, "Win!" or "Lose!" says it, unless the rival walked out.
            endReason.Object.SetActive(!RaceSetup.Multiplayer || player.endReason == RaceEndReason.RivalLeft);
            var bound = endReason.Object.GetComponent<Racer.Engine.Localisation.LocalizedText>() ?? endReason.Object.AddComponent<Racer.Engine.Localisation.LocalizedText>();
            bound.Target = endReason;
            bound.Entry = RaceEndTexts.Entry(player.endReason);
        }
        Set(totalScore, Format.Fixed(MathF.Floor(player.score), 0));
        float unit = Racer.Game.Profile.ProfileText.InMiles ? Racer.Game.Profile.ProfileText.MilesPerKilometre : 1f;
        Set(totalDistance, Format.Fixed(player.distance * unit, 2));
        Set(totalNearMiss, Format.Number(player.nearMisses));
        Set(totalOverspeed, Format.Fixed(player.highSpeedTotal, 1));
        Set(totalOppositeDirection, Format.Fixed(player.opposideDirectionTotal, 1));
        Set(totalDistanceMoney, Format.Number(scores[0]));
        Set(totalNearMissMoney, Format.Number(scores[1]));
        Set(totalOverspeedMoney, Format.Number(scores[2]));
        Set(totalOppositeDirectionMoney, Format.Number(scores[3]));
        Set(totalMoney, Format.Number(scores[0] + scores[1] + scores[2] + scores[3]));
        Object.BroadcastMessage("Animate");
        Object.BroadcastMessage("GetNumber");
    }

    private string RaceName()
    {
        var words = Racer.Engine.Localisation.LocalisationService.Of(Object.World);
        string Word(string entry, string fallback) => words.GetOr(entry, fallback);
        var mode = VX_GamePlayHandler.Instance?.mode ?? VX_GamePlayHandler.Mode.OneWay;
        string modeName = mode == VX_GamePlayHandler.Mode.Multiplayer ? Word("frontend.menu.online", "ONLINE")
            : Word("frontend.mode." + (int)mode, mode.ToString());
        var scene = Racer.Engine.Scenes.SceneManager.ActiveScene;
        return modeName + " · " + Word("frontend.map." + scene.BuildIndex, scene.Name);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    private void NetworkPlayerWon(int viewId)
    {
        var local = VX_GamePlayHandler.Instance?.player;
        bool won = local?.lumenView is { } view && view.ViewId == viewId;
        if (won) RaceProfile.Current?.Won();
        else RaceProfile.Current?.Lost();
        Set(winOrLoseText, won ? winText : loseText);
    }
}
