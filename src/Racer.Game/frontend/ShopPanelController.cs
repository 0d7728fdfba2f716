using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>
/// The shop panel: silences the menu and hides its showroom while open, keeps the coin figure current, shows the
/// rewarded-video buttons only when they can pay, and glides between its bundle and coin sections.
/// </summary>
internal sealed class ShopPanelController : Component
{
    /// <summary>The cars the two reward-car buttons grant.</summary>
    public static readonly int[] RewardCars = { 2, 4 };

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action? OnAdWatched;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Raised after a reward-car video has paid.</summary>
    public static event Action? OnAdWatched { add => State.OnAdWatched += value; remove => State.OnAdWatched -= value; }

    public float _targetPosY;
    public AudioSource? audioSource;
    public bool isMoving;
    public SceneObject?[] focusedLeftMenuButtons = new SceneObject?[2];
    public Text? currency;
    public SceneObject?[] rewardCarButtons = new SceneObject?[2];
    public SceneObject? rewardCoinButton;
    public Camera? mainMenuCamera;
    public ScrollRect? scroll;
    public float autoScrollSpeed = 2f;
    public float bundleSection = 1f;
    public float coinSection = 0f;
    public float sliderThreshold = 0.3f;

    /// <summary>Shown instead of the video buttons while no video can be shown.</summary>
    public SceneObject? noVideoNotice;

    public static void RaiseAdWatched() => State.OnAdWatched?.Invoke();

    protected override void OnEnable()
    {
        audioSource?.Pause();
        mainMenuCamera?.Object.SetActive(false);
        AudioListener.Volume = 0f;
        AudioListener.Pause = true;
        ShowCoins();
        OnAdWatched += SetPanelState;
        bool ready = FrontendAds.VideoAvailable;
        noVideoNotice?.SetActive(!ready);
        if (ready) SetPanelState();
        else
        {
            foreach (var b in rewardCarButtons) b?.SetActive(false);
            rewardCoinButton?.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        audioSource?.UnPause();
        mainMenuCamera?.Object.SetActive(true);
        AudioListener.Volume = PrefStore.GetFloat(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault);
        AudioListener.Pause = false;
        OnAdWatched -= SetPanelState;
    }

    /// <summary>Hides the reward-car buttons of cars already owned.</summary>
    public void SetPanelState()
    {
        for (int i = 0; i < RewardCars.Length && i < rewardCarButtons.Length; i++)
            if (Owned(RewardCars[i])) rewardCarButtons[i]?.SetActive(false);
    }

    protected override void Update()
    {
        ShowCoins();
        if (scroll is null) return;
        float p = scroll.VerticalNormalizedPosition;
        if (isMoving)
        {
            float step = Time.UnscaledDeltaTime * autoScrollSpeed;
            float next = MathF.Abs(_targetPosY - p) <= step ? _targetPosY : p + MathF.Sign(_targetPosY - p) * step;
            scroll.VerticalNormalizedPosition = next;
            if (MathF.Abs(scroll.VerticalNormalizedPosition - _targetPosY) <= sliderThreshold) isMoving = false;
            return;
        }
        bool coinsInView = p < 0.6f;
        focusedLeftMenuButtons[0]?.SetActive(!coinsInView);
        focusedLeftMenuButtons[1]?.SetActive(coinsInView);
    }

    public void MoveToSectionBundles() => MoveTo(bundleSection);

    public void MoveToSectionCoins() => MoveTo(coinSection);

    public void MoveTo(float posY)
    {
        _targetPosY = posY;
        isMoving = true;
    }

    private void ShowCoins() => currency?.SetValue(Format.Coins(VX_API.GetCurrency()));

    private static bool Owned(int car) => (VX_PlayerCars.Instance?.cars.Length ?? 0) > car && VX_API.OwnedVehicle(car);
}
