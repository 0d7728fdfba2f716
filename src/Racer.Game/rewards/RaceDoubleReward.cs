using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.Rewards;

/// <summary>
/// The race-end panel's two reward buttons: claim keeps the earnings already paid, the video button doubles them.
/// The earnings come from the race's own four amounts when it ends; after either choice both buttons go.
/// </summary>
internal sealed class RaceDoubleReward : Component
{
    public TrafficAdsManager? ads;
    public VX_UIGameOverPanel? panel;

    protected override void OnEnable() => VX_GamePlayHandler.OnPlayerDied += RaceEnded;

    protected override void OnDisable() => VX_GamePlayHandler.OnPlayerDied -= RaceEnded;

    protected override void Start()
    {
        if (ads is not null) ads.RaceRewardPaid += HideButtons;
        Bind(panel?.claimButton, Claim);
        Bind(panel?.doubleClaimButton, Double);
    }

    protected override void OnDestroy()
    {
        if (ads is not null) ads.RaceRewardPaid -= HideButtons;
    }

    private void RaceEnded(VX_PlayerHandler player, int[] scores)
    {
        if (ads is null) return;
        // A career race pays its phase reward instead; only a free race's earnings can be doubled.
        ads.raceEarnings = RaceSetup.CareerRace || scores.Length < 4 ? null : scores[0] + scores[1] + scores[2] + scores[3];
    }

    /// <summary>Keeps the single earnings: the coins fly in and the buttons go.</summary>
    public void Claim()
    {
        HideButtons();
        panel?.PlayClaimAudio();
        ads?.RunCoinAnimation();
    }

    /// <summary>Asks for the video that doubles the earnings.</summary>
    public void Double() => ads?.ShowRewardedVideo(true);

    private void HideButtons()
    {
        panel?.claimButton?.SetActive(false);
        panel?.doubleClaimButton?.SetActive(false);
    }

    private static void Bind(SceneObject? button, Action action)
    {
        if (button?.GetComponent<Button>() is not { } b) return;
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
    }
}
