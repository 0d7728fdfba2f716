using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.Online;

/// <summary>A name tag that follows a car on screen, fading out with distance.</summary>
internal sealed class VX_UI_PlayerNameTag : Component
{
    public static readonly Vector3 OffScreen = new(0f, -5000f, 0f);

    public VX_PlayerHandler? player;
    public Vector3 offset = new(0f, 1.8f, 0f);
    public AlphaGroup? cGroup;
    public Text? playerName;

    public void Initialize(VX_PlayerHandler player, string nickName)
    {
        this.player = player;
        if (playerName is not null) playerName.Value = nickName;
    }

    /// <summary>Opaque up to a depth of 40, gone beyond 50.</summary>
    public static float AlphaAt(float depth)
    {
        float d = depth / 50f;
        return d >= 0f ? Math.Clamp(5f - 5f * MathF.Min(d, 1f), 0f, 1f) : 1f;
    }

    // After every per-frame move, so the tag sits on the car's final place.
    protected override void LateUpdate()
    {
        if (!player.Exists() || Camera.Main is not { } camera) return;
        var p = camera.WorldToScreenPoint(player!.Transform.Position + offset);
        var rect = GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>();
        if (rect is not null)
        {
            // The camera's screen and the canvas may differ in size: place by the share of the screen.
            var screen = RenderWorld.Of(World).ScreenSize;
            if (p.Z > 0f && canvas is not null && screen.X > 0 && screen.Y > 0)
                rect.AnchoredPosition = new Vector2(p.X / screen.X * canvas.CanvasSize.X, (1f - p.Y / screen.Y) * canvas.CanvasSize.Y);
            else rect.AnchoredPosition = new Vector2(OffScreen.X, OffScreen.Y);
        }
        if (cGroup is not null) cGroup.Alpha = AlphaAt(p.Z);
    }
}
