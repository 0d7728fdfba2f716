using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Game.UI;

namespace Racer.Game.Rewards;

/// <summary>Builds a coin rewarder on a screen: the coin template, the flight path and the clink.</summary>
internal static class CoinBurst
{
    public static readonly Color Gold = Theme.Accent;

    /// <summary>One flying coin: a small gold disc with its path mover.</summary>
    public static readonly Template Coin = new("Reward Coin", o =>
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(64f, 64f);
        var image = o.AddComponent<Image>();
        image.Sprite = "circle";
        image.Color = Gold;
        image.RaycastTarget = false;
        o.AddComponent<VX_CurveMovementOnAPath>();
    });

    /// <summary>
    /// Adds a rewarder under <paramref name="layer"/> (a full-screen rect): coins start at <paramref name="start"/>,
    /// bend at a random point and land on <paramref name="target"/>; <paramref name="figure"/> counts up.
    /// </summary>
    public static VX_Rewarder Attach(RectTransform layer, Vector2 start, RectTransform target, Text? figure, AudioClip? clink)
    {
        var holder = layer.Object;
        // A burst starts tweens and clinks from inside the engine's own systems (a click, a tween's end); the systems
        // they need exist from now on, since the engine cannot add one while it runs them.
        AudioSystem.Of(layer.World);
        Racer.Engine.Tweening.TweenSystem.Of(layer.World);
        var rewarder = holder.AddComponent<VX_Rewarder>();
        rewarder._poolManager = holder.GetComponent<VX_PoolManager>() ?? holder.AddComponent<VX_PoolManager>();
        rewarder.coin = Coin;
        rewarder.parent = layer.Transform;
        rewarder.shopCurrency = figure;
        rewarder.coinSfx = clink;
        rewarder.coinAudioSource = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        var from = Point(layer, "Coin Path Start", start);
        var bend = Point(layer, "Coin Path Bend", Vector2.Zero);
        var to = new SceneObject(layer.World, "Coin Path End", target.Transform).AddComponent<RectTransform>();
        to.SetAnchor(new Vector2(0.5f, 0.5f));
        to.SizeDelta = Vector2.Zero;
        rewarder.newCoinPoses = new[] { from, bend, to };
        return rewarder;
    }

    private static RectTransform Point(RectTransform layer, string name, Vector2 position)
    {
        var rect = new SceneObject(layer.World, name, layer.Transform).AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = position;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
