using Racer.Engine.Core;

namespace Racer.Game.UI;

/// <summary>
/// The one look of every screen: the palette, the type scale and the spacing the widget <see cref="Kit"/> builds with.
/// Colours that are data (paints, neon, a map's sky) live with their data, not here.
/// </summary>
internal static class Theme
{
    // Palette: dark blue-grey surfaces, one gold accent, green and red for outcomes.
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.92f);
    /// <summary>Panels over a race, lighter so the road shows through.</summary>
    public static readonly Color Overlay = new(0.03f, 0.04f, 0.07f, 0.78f);
    public static readonly Color Sheet = new(0.05f, 0.065f, 0.11f, 1f);
    public static readonly Color Card = new(0.11f, 0.14f, 0.21f, 0.96f);
    public static readonly Color CardRaised = new(0.16f, 0.2f, 0.3f, 1f);
    public static readonly Color ButtonFace = new(0.18f, 0.22f, 0.31f, 1f);
    public static readonly Color Track = new(0.22f, 0.25f, 0.32f);
    public static readonly Color Accent = new(1f, 0.78f, 0.2f);
    public static readonly Color AccentDim = new(1f, 0.78f, 0.2f, 0.22f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.84f);
    public static readonly Color Good = new(0.25f, 0.75f, 0.4f);
    public static readonly Color Bad = new(0.9f, 0.3f, 0.28f);
    /// <summary>Rewarded videos' offers.</summary>
    public static readonly Color Reward = new(0.35f, 0.22f, 0.6f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.62f);

    // Text.
    public static readonly Color Ink = Color.White;
    /// <summary>Captions on gold or green faces.</summary>
    public static readonly Color InkOnAccent = new(0.08f, 0.06f, 0.02f);
    /// <summary>Quiet text on white badges.</summary>
    public static readonly Color InkOnLight = new(0.3f, 0.3f, 0.3f);

    // Button states, as tints over a button's face.
    public static readonly Color Hover = new(0.88f, 0.9f, 0.95f);
    public static readonly Color Pressed = new(0.8f, 0.8f, 0.8f);
    public static readonly Color Disabled = new(0.55f, 0.55f, 0.55f, 0.6f);

    // Wells and fields.
    /// <summary>The dark trough of bars and sliders.</summary>
    public static readonly Color Well = new(0.02f, 0.03f, 0.05f, 0.9f);
    /// <summary>A light box the player types or ticks in.</summary>
    public static readonly Color Field = new(0.93f, 0.94f, 0.97f);
    public static readonly Color FieldInk = new(0.05f, 0.06f, 0.1f);
    public static readonly Color CoinInner = new(0.85f, 0.6f, 0.1f);

    // Surfaces of their own.
    /// <summary>The floor behind a whole screen (loading, splash).</summary>
    public static readonly Color Ground = new(0.03f, 0.04f, 0.07f);
    /// <summary>A sunken area under a scroll list.</summary>
    public static readonly Color Recess = new(0f, 0f, 0f, 0.2f);
    /// <summary>A faint outline around a bar.</summary>
    public static readonly Color Frame = new(1f, 1f, 1f, 0.08f);
    /// <summary>A marked garage item: a dim gold card.</summary>
    public static readonly Color Marked = new(0.36f, 0.3f, 0.12f);
    /// <summary>The painted lane line on a map card.</summary>
    public static readonly Color LaneMark = new(0.9f, 0.9f, 0.85f, 0.8f);

    // The race HUD: badges over the road, each kind of bonus in its own colour.
    public static readonly Color HudBadge = new(0.10f, 0.12f, 0.18f, 0.78f);
    public static readonly Color HudMuted = new(0.80f, 0.84f, 0.90f);
    public static readonly Color HudTimer = new(0.55f, 0.10f, 0.10f, 0.8f);
    public static readonly Color HudCombo = new(0.85f, 0.45f, 0.05f, 0.88f);
    public static readonly Color HudOpposite = new(0.75f, 0.12f, 0.20f, 0.88f);
    public static readonly Color HudHighSpeed = new(0.10f, 0.40f, 0.80f, 0.88f);
    public static readonly Color Gauge = new(0.2f, 0.2f, 0.22f, 0.9f);
    public static readonly Color Nitro = new(0.2f, 0.75f, 1f);
    public static readonly Color Bomb = new(0.95f, 0.25f, 0.15f);

    // Type scale, in reference pixels of a 1920×1080 canvas.
    public const float Title = 60f;
    public const float Heading = 44f;
    public const float ButtonText = 34f;
    public const float Body = 30f;
    public const float Small = 24f;

    /// <summary>The gap between stacked controls.</summary>
    public const float Gap = 24f;

    /// <summary>The sprite of every panel and button: rounded corners.</summary>
    public const string Rounded = "rounded";
}
