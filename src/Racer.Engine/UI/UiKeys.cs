namespace Racer.Engine.UI;

/// <summary>Named input buttons a focused input field reads for editing; the host maps its keys to them.</summary>
public static class UiKeys
{
    public const string Backspace = "Backspace";
    public const string Delete = "Delete";
    public const string CaretLeft = "CaretLeft";
    public const string CaretRight = "CaretRight";
    public const string Home = "Home";
    public const string End = "End";

    /// <summary>Held while moving the caret to extend the selection.</summary>
    public const string Shift = "Shift";

    public const string SelectAll = "SelectAll";
}
