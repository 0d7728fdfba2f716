namespace Racer.Engine.UI;

/// <summary>The caret and selection shown in a text being edited (character indices).</summary>
public readonly record struct TextEdit(int Caret, int SelectionStart, int SelectionLength);
