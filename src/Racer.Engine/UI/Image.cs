namespace Racer.Engine.UI;

/// <summary>A rect drawn in a colour, optionally with a named sprite; a panel is an image without a sprite.</summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The name of the sprite the host draws, or null for a plain rect.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Part drawn of a filled image, 0 to 1 (clamped; NaN counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
