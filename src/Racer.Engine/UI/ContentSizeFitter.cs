using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>Whether a fitter leaves an axis alone or sizes it to the content.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rect to what its layout group (or text) needs, before the children are laid out.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>Applies the fit now.</summary>
    public void Fit()
    {
        if (!Enabled) return;
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        Vector2 preferred;
        var group = GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled) preferred = group.PreferredSize;
        else if (GetComponent<Text>() is { } text)
        {
            var (w, h) = text.PreferredSize;
            preferred = new Vector2(w, h);
        }
        else return;
        // Keep the anchors: the size delta becomes whatever makes the resolved size the preferred one.
        var stretch = rect.Size - rect.SizeDelta;
        var delta = rect.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize) delta.X = preferred.X - stretch.X;
        if (VerticalFit == FitMode.PreferredSize) delta.Y = preferred.Y - stretch.Y;
        rect.SizeDelta = delta;
    }
}
