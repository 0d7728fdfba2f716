using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// The root of a tree of UI elements drawn over the screen. Canvas units are reference pixels:
/// with the default 1920×1080 reference the canvas is scaled to the window by blending the width
/// and height ratios (<see cref="MatchWidthOrHeight"/>: 0 width only, 1 height only).
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? rect;

    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Canvases draw in ascending sort order (ties in the order they were enabled); higher ones are on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The button the submit key presses when no focused button takes it.</summary>
    public Button? DefaultButton { get; set; }

    public RectTransform Rect => rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>True when no ancestor carries a canvas (nested canvases are laid out as plain rects).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.Object.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal UiSystem System => UiSystem.Of(World);
    internal int EnableSequence { get; private set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = System.ScreenSize;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float logW = MathF.Log2(screen.X / ReferenceResolution.X);
            float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 CanvasSize => System.ScreenSize / ScaleFactor;

    public UiRect CanvasToScreen(UiRect r) => ToScreen(r, ScaleFactor, System.ScreenSize.Y);

    internal static UiRect ToScreen(UiRect r, float scale, float screenHeight) =>
        new(r.X * scale, screenHeight - r.YMax * scale, r.Width * scale, r.Height * scale);

    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, System.ScreenSize.Y - p.Y * ScaleFactor);

    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float s = ScaleFactor;
        return new Vector2(p.X / s, (System.ScreenSize.Y - p.Y) / s);
    }

    protected internal override void Awake() => _ = Rect;

    protected internal override void OnEnable()
    {
        EnableSequence = System.NextSequence();
        System.Register(this);
    }

    protected internal override void OnDisable() => System.Unregister(this);
}
