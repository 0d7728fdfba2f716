using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Platform;
using Racer.Game.Profile;

namespace Racer.Game.Rewards;

/// <summary>
/// Starts the rewarded-video service: applies the consent the player gave, then initialises it. While nothing is
/// stored it asks once, when the first screen that offers videos (the main menu's) opens; other screens are never
/// covered by the question, and it waits while the first-start name popup is up so two dialogs never stack.
/// Without consent no video is ever offered.
/// </summary>
internal sealed class AdManager : Component
{
    public AdsConsentSetting consent = AdsConsentSetting.Ask;

    private IRewardedAds? ads;
    private bool waitingForName;

    /// <summary>The dialog on screen while the first-start question is open.</summary>
    public ConsentDialog? Dialog { get; private set; }

    protected override void Start()
    {
        ads = GetComponent<LocalRewardedAds>() ?? (IRewardedAds?)RewardedAds.Current;
        if (ads is null) return;
        switch (consent)
        {
            case AdsConsentSetting.Granted: Apply(true, store: false); break;
            case AdsConsentSetting.Refused: Apply(false, store: false); break;
            default:
                if (PrefStore.HasKey(AdsPrefKeys.AdsConsent)) Apply(PrefStore.GetInt(AdsPrefKeys.AdsConsent) == 1, store: false);
                else
                {
                    World.Scenes.SceneLoaded += SceneLoaded;
                    AskOnVideoScreen();
                }
                break;
        }
    }

    protected override void OnDestroy() => World.Scenes.SceneLoaded -= SceneLoaded;

    protected override void Update()
    {
        if (waitingForName) AskOnVideoScreen();
    }

    private void SceneLoaded(Racer.Engine.Scenes.Scene scene) => AskOnVideoScreen();

    private void AskOnVideoScreen()
    {
        waitingForName = false;
        if (Dialog is not null || PrefStore.HasKey(AdsPrefKeys.AdsConsent)) return;
        if (!SceneObject.FindObjectsOfType<TrafficAdsManager>().Any(m => m.screenTag == TrafficAdsManager.MainMenuTag)) return;
        if (NamePopupUp()) waitingForName = true;
        else Ask();
    }

    /// <summary>The name popup is open, or about to open because the player has no name yet.</summary>
    private static bool NamePopupUp() =>
        SceneObject.FindObjectsOfType<UserNameController>().Any(c => PlayerUserNameManager.IsFirstRun || c.UserNamePopUp is { ActiveInHierarchy: true });

    private void Ask()
    {
        Dialog = ConsentDialog.Build(Object);
        Dialog.Answered += allowed =>
        {
            World.Scenes.SceneLoaded -= SceneLoaded;
            Apply(allowed, store: true);
            SceneObject.Destroy(Dialog.Object);
            Dialog = null;
        };
    }

    private void Apply(bool allowed, bool store)
    {
        if (store) PrefStore.SetInt(AdsPrefKeys.AdsConsent, allowed ? 1 : 0);
        ads!.SetConsent(allowed);
        ads.Initialise();
    }
}
