using Racer.Engine.Core;

namespace Racer.Game.UI;

/// <summary>
/// The one look of every screen: the palette, the type scale and the spacing the widget builders (<see cref="MenuUi"/>,
/// <see cref="GarageWidgets"/>, <see cref="RaceUi"/>) take their values from.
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
    public static readonly Color Shade = new(0f, 0f, 0f, 0.62f);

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
