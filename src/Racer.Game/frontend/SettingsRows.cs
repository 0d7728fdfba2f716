using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>
/// Keys and the gamepad on the settings' general page: up/down moves a marker from row to row, left/right moves the
/// row's choice (or its slider by a twentieth). Hidden rows (the display's, without a display) are skipped.
/// </summary>
internal sealed class SettingsRows : Component
{
    public const float SliderStep = 0.05f;

    /// <summary>One row: its choices or its slider, and the marker drawn behind it while it has the focus.</summary>
    public sealed record Row(SceneObject Root, OptionButtons? Choices, Slider? Slider, Image Marker);

    public readonly List<Row> rows = new();
    public int focus;

    private float previousHorizontal, previousVertical;

    protected override void OnEnable()
    {
        focus = Math.Clamp(focus, 0, Math.Max(0, rows.Count - 1));
        if (rows.Count > 0 && !rows[focus].Root.ActiveInHierarchy) Move(1);
        Mark();
    }

    protected override void Update()
    {
        float h = GameInput.GetAxis(InputNames.Horizontal), v = GameInput.GetAxis(InputNames.Vertical);
        // An axis counts once per push, so a held stick does not run through the rows.
        if (MathF.Abs(v) > 0.5f && MathF.Abs(previousVertical) <= 0.5f) Move(v < 0 ? 1 : -1);
        if (MathF.Abs(h) > 0.5f && MathF.Abs(previousHorizontal) <= 0.5f) Change(h > 0 ? 1 : -1);
        previousHorizontal = h;
        previousVertical = v;
    }

    /// <summary>Moves the focus to the next shown row down (1) or up (-1), wrapping round.</summary>
    public void Move(int by)
    {
        for (int tried = 0; tried < rows.Count; tried++)
        {
            focus = (focus + by + rows.Count) % rows.Count;
            if (rows[focus].Root.ActiveInHierarchy) break;
        }
        Mark();
    }

    /// <summary>Picks the focused row's next (1) or previous (-1) choice, or moves its slider.</summary>
    public void Change(int by)
    {
        if (rows.Count == 0) return;
        var row = rows[focus];
        if (row.Slider is { } slider) slider.Value = Math.Clamp(slider.Value + by * SliderStep, slider.MinValue, slider.MaxValue);
        else if (row.Choices is { buttons.Length: > 0 } choices)
        {
            int current = choices.current?.Invoke() ?? -1;
            int next = current < 0 ? (by > 0 ? 0 : choices.buttons.Length - 1) : Math.Clamp(current + by, 0, choices.buttons.Length - 1);
            if (next != current) choices.buttons[next].Click();
        }
    }

    private void Mark()
    {
        for (int i = 0; i < rows.Count; i++) rows[i].Marker.Enabled = i == focus;
    }
}
