namespace Racer.Engine.UI;

/// <summary>Where text sits in its rect.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Whether long lines wrap at the rect's width or run past it.</summary>
public enum HorizontalOverflow { Wrap, Overflow }

/// <summary>Whether lines below the rect's height are dropped or drawn past it.</summary>
public enum VerticalOverflow { Truncate, Overflow }
