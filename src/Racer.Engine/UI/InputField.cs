using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// A one-line text entry. A click (or <see cref="ActivateInputField"/>) starts editing; while editing it takes the typed text and the editing
/// keys (<see cref="UiKeys"/>); the submit key ends editing with <see cref="OnSubmit"/>. The caret
/// and selection are character indices into <see cref="Value"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private string value = "";
    private int caret;
    private int anchor;
    private int characterLimit;
    private bool editing;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends, by submit or by losing the focus.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when the submit key ends editing.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text that shows the value (and the caret).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }

    /// <summary>Most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Value = this.value;
        }
    }

    /// <summary>The text; setting it cuts it to the character limit and notifies when it changes.</summary>
    public string Value
    {
        get => value;
        set => Replace(value ?? "", notify: true, moveCaretToEnd: true);
    }

    public void SetValueWithoutNotify(string text) => Replace(text ?? "", notify: false, moveCaretToEnd: true);

    public int CaretPosition
    {
        get => caret;
        set => caret = anchor = Math.Clamp(value, 0, this.value.Length);
    }

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionLength => Math.Abs(caret - anchor);
    public string SelectedText => value.Substring(SelectionStart, SelectionLength);

    public bool IsFocused => UiSystem.Of(World).Focused == this && IsInteractable;

    public void SelectAll()
    {
        anchor = 0;
        caret = value.Length;
    }

    /// <summary>Focuses the field and selects its text, as a click does.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable) return;
        Select();
        editing = true;
        SelectAll();
    }

    /// <summary>A first click focuses and selects all; a click while editing puts the caret at the pointer.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!editing || !IsFocused) { ActivateInputField(); return; }
        if (TextComponent is not null) CaretPosition = CaretIndexAt(TextComponent, e.Position);
    }

    // The character boundary nearest the pointer, measured with the UI's text measurer.
    private int CaretIndexAt(Text text, System.Numerics.Vector2 screen)
    {
        var measurer = UiSystem.Of(World).TextMeasurer;
        var rect = text.Rect.LocalRect;
        float local = text.Rect.ScreenToLocal(screen).X - rect.X;
        float align = (int)text.Alignment % 3 * 0.5f;
        float offset = MathF.Max(0f, rect.Width - measurer.MeasureWidth(value, text.FontSize)) * align;
        int best = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i <= value.Length; i++)
        {
            float gap = MathF.Abs(offset + measurer.MeasureWidth(value[..i], text.FontSize) - local);
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return best;
    }

    void ISubmitHandler.OnSubmit()
    {
        if (!editing) { ActivateInputField(); return; }
        editing = false;
        UiSystem.Of(World).Focused = null;
        OnSubmit.Invoke(value);
        OnEndEdit.Invoke(value);
    }

    /// <summary>Types <paramref name="text"/> at the caret as if the player had, replacing the selection.</summary>
    public void Type(string text)
    {
        if (ReadOnly) return;
        var accepted = Filter(text);
        if (accepted.Length == 0 && SelectionLength == 0) return;
        int start = SelectionStart;
        var without = value.Remove(start, SelectionLength);
        if (characterLimit > 0) accepted = accepted[..Math.Min(accepted.Length, Math.Max(0, characterLimit - without.Length))];
        var next = without.Insert(start, accepted);
        caret = anchor = start + accepted.Length;
        Replace(next, notify: true, moveCaretToEnd: false);
    }

    protected internal override void Update()
    {
        bool focused = IsFocused;
        if (editing && !focused)
        {
            editing = false;
            OnEndEdit.Invoke(value);
        }
        if (focused && editing) ReadKeys(World.Input);
        Refresh();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    private void ReadKeys(Input.InputState input)
    {
        if (input.TypedText.Length > 0) Type(input.TypedText);
        bool shift = input.GetButton(UiKeys.Shift);
        if (input.GetButtonDown(UiKeys.SelectAll)) SelectAll();
        if (input.GetButtonDown(UiKeys.Backspace)) Erase(forward: false);
        if (input.GetButtonDown(UiKeys.Delete)) Erase(forward: true);
        if (input.GetButtonDown(UiKeys.CaretLeft)) MoveCaret(SelectionLength > 0 && !shift ? SelectionStart : caret - 1, shift);
        if (input.GetButtonDown(UiKeys.CaretRight)) MoveCaret(SelectionLength > 0 && !shift ? SelectionStart + SelectionLength : caret + 1, shift);
        if (input.GetButtonDown(UiKeys.Home)) MoveCaret(0, shift);
        if (input.GetButtonDown(UiKeys.End)) MoveCaret(value.Length, shift);
    }

    private void Erase(bool forward)
    {
        if (ReadOnly) return;
        if (SelectionLength > 0) { Type(""); return; }
        if (forward ? caret >= value.Length : caret <= 0) return;
        int at = forward ? caret : caret - 1;
        caret = anchor = at;
        Replace(value.Remove(at, 1), notify: true, moveCaretToEnd: false);
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, value.Length);
        if (!extend) anchor = caret;
    }

    private string Filter(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (char.IsControl(ch)) continue;
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && SelectionStart == 0 && sb.Length == 0 && !value.Remove(SelectionStart, SelectionLength).StartsWith('-')),
                InputContentType.Alphanumeric => char.IsLetterOrDigit(ch),
                _ => true,
            };
            if (ok) sb.Append(ch);
        }
        return sb.ToString();
    }

    private void Replace(string text, bool notify, bool moveCaretToEnd)
    {
        if (characterLimit > 0 && text.Length > characterLimit) text = text[..characterLimit];
        bool changed = text != value;
        value = text;
        if (moveCaretToEnd) caret = anchor = value.Length;
        caret = Math.Clamp(caret, 0, value.Length);
        anchor = Math.Clamp(anchor, 0, value.Length);
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.Value = value;
            TextComponent.Edit = IsFocused ? new TextEdit(caret, SelectionStart, SelectionLength) : null;
        }
        if (Placeholder is not null) Placeholder.Enabled = value.Length == 0;
    }
}
