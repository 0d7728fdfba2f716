using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Rewards;
using Racer.Game.Tests.TestSupport;
using Racer.Game.UI;

namespace Racer.Game.Tests.Rewards;

/// <summary>A menu-like screen with a <see cref="TrafficAdsManager"/>, a coin figure and a rewarder, over the driven video double.</summary>
public sealed class AdsRig : IDisposable
{
    private readonly GameTestWorld game;

    /// <param name="setup">Runs in the new world before the screen is built (clocks, limits).</param>
    public AdsRig(string screenTag = TrafficAdsManager.MainMenuTag, int coins = 500, Action? setup = null)
    {
        game = new GameTestWorld().WithEmptyScenes(2);
        setup?.Invoke();
        game.LoadScene(2);
        RewardedAds.State.Current = Video;
        PrefStore.SetInt(PrefKeys.Currency, coins);
        var canvas = Ui.Canvas(World, "Screen");
        Figure = Ui.Text(canvas.Transform, "Currency", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), new(300f, 80f));
        Ads = canvas.Object.AddComponent<TrafficAdsManager>();
        Ads.screenTag = screenTag;
        Ads.currency = Figure;
        var layer = Ui.Rect(canvas.Transform, "Coin Layer", System.Numerics.Vector2.Zero);
        layer.Stretch();
        Rewarder = CoinBurst.Attach(layer, new(0f, -200f), Figure.Rect, Figure, null);
    }

    public World World => game.World;
    public DeterministicRewardedAds Video { get; } = new();
    public TrafficAdsManager Ads { get; }
    public Text Figure { get; }
    public VX_Rewarder Rewarder { get; }

    public int Coins => VX_API.GetCurrency();
    public bool Owns(int car) => VX_API.OwnedVehicle(car);
    public int CarCount => VX_PlayerCars.Instance!.cars.Length;

    public void Play(float seconds) => World.RunFor(seconds, 1f / 60f);

    /// <summary>Coin copies flying or landed (the pool's copies that exist).</summary>
    public int CoinsInFlight => SceneObject.FindObjectsOfType<VX_CurveMovementOnAPath>(includeInactive: false).Count(m => m.IsMoving);

    public void Dispose()
    {
        game.Dispose();
    }
}
