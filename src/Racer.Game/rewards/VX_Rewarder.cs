using System.Collections;
using System.Globalization;
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Routines;
using Racer.Engine.Tweening;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.UI;

namespace Racer.Game.Rewards;

/// <summary>
/// Makes a coin reward visible: a burst of coins flying along a curve to the coin figure, and the figure counting up
/// from the old total to the new one. Every enabled rewarder reacts to the two static events.
/// </summary>
public sealed class VX_Rewarder : Component
{
    public const int BurstSize = 12;
    public const float CoinInterval = 0.1f;
    public const float CountUpSeconds = 1.5f;

    public Template? coin;
    public Text? shopCurrency;

    /// <summary>The flight path: [0] the start, [1] the bend (moved for every coin), then the rest to the figure.</summary>
    public RectTransform[] newCoinPoses = Array.Empty<RectTransform>();

    public Transform? parent;
    public AudioSource? coinAudioSource;
    public AudioClip? coinSfx;
    public VX_PoolManager? _poolManager;

    private readonly Random random = new();
    private Tween? countUp;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action? RunCoinAnimation;
        public Action<int>? OnUpdateCurrency;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    public static event Action? RunCoinAnimation { add => State.RunCoinAnimation += value; remove => State.RunCoinAnimation -= value; }
    public static event Action<int>? OnUpdateCurrency { add => State.OnUpdateCurrency += value; remove => State.OnUpdateCurrency -= value; }

    /// <summary>Coins that have arrived (each with its clink).</summary>
    public int Arrived { get; private set; }

    public static void RaiseRunCoinAnimation() => Raise(State.RunCoinAnimation, a => a());
    public static void RaiseUpdateCurrency(int previous) => Raise(State.OnUpdateCurrency, a => a(previous));

    protected override void OnEnable()
    {
        OnUpdateCurrency += UpdateCurrency;
        RunCoinAnimation += UpdateCoin;
    }

    protected override void OnDisable()
    {
        OnUpdateCurrency -= UpdateCurrency;
        RunCoinAnimation -= UpdateCoin;
        countUp?.Kill();
    }

    /// <summary>Counts the coin figure up from <paramref name="previous"/> to the current total over 1.5 s.</summary>
    public void UpdateCurrency(int previous)
    {
        if (shopCurrency is not { } figure) return;
        int total = VX_API.GetCurrency();
        countUp?.Kill();
        countUp = Tweens.Value(previous, total, CountUpSeconds, v => figure.Value = Racer.Game.Frontend.Format.Fixed(v, 0))
            .SetUnscaled().SetTarget(figure.Object);
    }

    public void UpdateCoin()
    {
        if (coin is null || newCoinPoses.Length < 2) return;
        StartRoutine(CoinLoader(BurstSize, coin, newCoinPoses));
    }

    public IEnumerator CoinLoader(int count, Template template, RectTransform[] points)
    {
        // Bursts come in dozens; a smaller count is flown as it is.
        int amount = count >= BurstSize ? count / (count / BurstSize) : Math.Max(0, count);
        for (int i = 0; i < amount; i++)
        {
            var copy = (_poolManager is not null ? _poolManager.CheckPool(template) : SceneObject.Instantiate(template));
            if (parent is not null) copy.Transform.SetParent(parent);
            points[1].AnchoredPosition = new Vector2(random.Next(-700, 700), random.Next(-560, 560));
            var mover = copy.GetComponent<VX_CurveMovementOnAPath>() ?? copy.AddComponent<VX_CurveMovementOnAPath>();
            mover.points = points;
            mover.onComplete = Clink;
            copy.SetActive(false);
            if (copy.GetComponent<RectTransform>() is { } rect) rect.CanvasPosition = points[0].CanvasPosition;
            copy.Transform.LocalScale = mover.storedScale;
            copy.SetActive(true);
            mover.Move();
            if (i + 1 < amount) yield return new WaitForSecondsRealtime(CoinInterval);
        }
    }

    private void Clink()
    {
        Arrived++;
        if (coinAudioSource is not null && coinSfx is not null) OneShotAudio.Play(coinAudioSource.Transform, coinSfx);
    }

    private static void Raise<T>(T? handler, Action<T> call) where T : Delegate
    {
        if (handler is null) return;
        foreach (var one in handler.GetInvocationList())
        {
            try { call((T)one); }
            catch (Exception e) { Log.Exception(e, "A coin reward listener failed"); }
        }
    }
}
