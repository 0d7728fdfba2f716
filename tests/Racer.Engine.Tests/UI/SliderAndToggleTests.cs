/*
 * Checks sliders and toggles on a canvas built in each test's own world. The slider tests follow
 * one value through clamping, rounding, listeners and pointer input. The toggle test puts two
 * toggles in one group and records both listeners in a single list, so the order of their calls is
 * checked too. Pointer positions are screen pixels with y growing downward, while element
 * positions are offsets from the canvas centre with y growing upward.
 */
using System.Numerics;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class SliderAndToggleTests
{
    /// <summary>
    /// The whole-number rows pin rounding of halves to the even neighbour: 42.6 becomes 43, but
    /// 42.5 becomes 42. No less-than or greater-than test catches NaN, so it needs its own row and
    /// must end at 0.
    /// </summary>
    [Theory]
    // min, max, whole, set -> value
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 100f, true, 42.6f, 43f)]
    [InlineData(0f, 100f, true, 42.5f, 42f)]
    [InlineData(-10f, 10f, false, float.NegativeInfinity, -10f)]
    [InlineData(0f, 100f, false, float.NaN, 0f)]
    public void Value_is_clamped_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        using var world = new World();
        var slider = Ui.Slider(Ui.Canvas(world, "C").Transform, "S", new Vector2(400, 40), min, max);
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_reclamps_and_notifies_only_on_change()
    {
        using var world = new World();
        var slider = Ui.Slider(Ui.Canvas(world, "C").Transform, "S", new Vector2(400, 40), 0f, 100f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 80f;
        slider.Value = 80f;
        // The value is 80, so the new maximum pulls it down to 50 and that change is reported. The
        // repeated 80 before it and the silent 10 after it must leave no entry in the list.
        slider.MaxValue = 50f;
        slider.SetValueWithoutNotify(10f);

        Assert.Equal(new[] { 80f, 50f }, seen);
        Assert.Equal(10f, slider.Value);
        // The fraction is taken over the narrowed range: 10 / 50 = 0.2, where the old maximum
        // would give 0.1.
        Assert.Equal(0.2f, slider.NormalizedValue, 5);
        // The fill reaches a fifth of the way.
        Assert.Equal(0.2f, slider.FillRect!.AnchorMax.X, 5);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_under_the_pointer_unless_locked()
    {
        using var world = new World();
        var slider = Ui.Slider(Ui.Canvas(world, "C").Transform, "S", new Vector2(400, 40), 0f, 100f);
        // The slider spans x 760..1160 on the 1920×1080 screen.
        Pointer.Click(world, new Vector2(860, 540));
        // 100 pixels into a width of 400 is a quarter of the range, hence 25.
        Assert.Equal(25f, slider.Value, 3);

        Pointer.Drag(world, new Vector2(860, 540), new Vector2(2000, 540));
        Assert.Equal(100f, slider.Value);

        slider.Interactable = false;
        // This point is the middle of the slider and would set 50 if the lock did not hold.
        Pointer.Click(world, new Vector2(960, 540));
        Assert.Equal(100f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "C");
        var group = canvas.Object.AddComponent<ToggleGroup>();
        var a = Ui.Toggle(canvas.Transform, "A", "A", new Vector2(300, 50), isOn: true, position: new Vector2(0, 100));
        var b = Ui.Toggle(canvas.Transform, "B", "B", new Vector2(300, 50), position: new Vector2(0, -100));
        a.Group = group;
        b.Group = group;
        var seen = new List<(string, bool)>();
        a.OnValueChanged.AddListener(v => seen.Add(("a", v)));
        b.OnValueChanged.AddListener(v => seen.Add(("b", v)));

        // Clicks on the labels: a is on and may not switch off; b turns on and a off first.
        Pointer.Click(world, new Vector2(1000, 440));
        Pointer.Click(world, new Vector2(1000, 640));
        Assert.Equal(new[] { ("a", false), ("b", true) }, seen);
        Assert.Same(b, group.ActiveToggle);
        Assert.False(a.Checkmark!.Enabled);
        Assert.True(b.Checkmark!.Enabled);
    }
}
