namespace Racer.Engine.UI;

/// <summary>Which typed characters an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Every printable character.</summary>
    Standard,

    /// <summary>Digits, and a minus sign in front.</summary>
    IntegerNumber,

    /// <summary>Letters and digits of any script.</summary>
    Alphanumeric,
}
