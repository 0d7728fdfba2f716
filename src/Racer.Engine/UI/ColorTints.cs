using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>The tint a selectable gives its graphic in each state, and how long a change fades (real seconds).</summary>
public readonly record struct ColorTints(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ColorTints Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return new Color(
            MathF.Min(1f, c.R * ColorMultiplier), MathF.Min(1f, c.G * ColorMultiplier),
            MathF.Min(1f, c.B * ColorMultiplier), MathF.Min(1f, c.A * ColorMultiplier));
    }
}

/// <summary>The look state of a selectable.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
