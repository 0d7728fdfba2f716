/*
 * Checks how a text input field reacts to typing, editing keys, focus, limits and pointer clicks.
 * Tests get a world with one field in the middle of the screen, queue input on the world and step
 * it, then read the field's value, caret and selection. Input takes effect during a step, while
 * values and limits set from code are checked without one. A field has to be focused, by a click
 * or by ActivateInputField, before typed text reaches it.
 */
using System.Numerics;
using Racer.Engine.Input;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it. A limit of 0 means no limit: the
    /// tests that leave it out keep the whole text they enter.
    /// </summary>
    private static (World, InputField) Field(int limit = 0, InputContentType type = InputContentType.Standard)
    {
        var world = new World();
        var field = Ui.InputField(Ui.Canvas(world, "C").Transform, "Name", new Vector2(500, 60), "Your name");
        field.CharacterLimit = limit;
        field.ContentType = type;
        return (world, field);
    }

    /// <summary>
    /// Queues the text and key taps first and then steps once, so that they all arrive in the same
    /// frame.
    /// </summary>
    private static void Frame(World world, string typed = "", params string[] keys)
    {
        if (typed.Length > 0) world.Input.AddText(typed);
        foreach (var k in keys) world.Input.Tap(k);
        world.Step(1f / 60f);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_only_and_respects_the_limit()
    {
        var (world, field) = Field(limit: 8);
        // A deconstructed variable cannot be declared with using, so this second one disposes the
        // world when the test ends.
        using var _ = world;
        // Text typed without focus is dropped, not kept for later: it does not turn up once the
        // field is clicked.
        Frame(world, "ignored");
        Assert.Equal("", field.Value);

        Pointer.Click(world, new Vector2(960, 540));
        Frame(world, "Şükrü ");
        // The first six characters leave room for two more under the limit of 8, so "Öz" gets in
        // and the rest is cut.
        Frame(world, "Öztürk");
        Assert.Equal("Şükrü Öz", field.Value);
        Assert.Equal(8, field.CaretPosition);
        Assert.Equal("Şükrü Öz", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Equal(new TextEdit(8, 8, 0), field.TextComponent.Edit);
    }

    [Fact]
    public void Caret_keys_selection_and_erasing_edit_at_the_right_place()
    {
        var (world, field) = Field();
        using var _ = world;
        field.Value = "racer";
        field.ActivateInputField();            // selects everything
        Frame(world, "drift");
        Assert.Equal("drift", field.Value);

        Frame(world, "", UiKeys.Home);
        // Home puts the caret at 0 and this moves it to 1, so Delete takes the character after it,
        // the "r" of "drift".
        Frame(world, "", UiKeys.CaretRight);
        Frame(world, "", UiKeys.Delete);       // removes "r"
        Assert.Equal("dift", field.Value);
        // Shift is held as a button through the step, not tapped, so that End extends the
        // selection from the caret at 1 to the end. The selection outlives the release of Shift,
        // and the next Backspace erases it as a whole.
        world.Input.SetButton(UiKeys.Shift, true);
        Frame(world, "", UiKeys.End);          // selects "ift"
        world.Input.SetButton(UiKeys.Shift, false);
        Assert.Equal("ift", field.SelectedText);
        Frame(world, "", UiKeys.Backspace);
        Assert.Equal("d", field.Value);
        Frame(world, "", UiKeys.Backspace);
        Frame(world, "", UiKeys.Backspace);    // nothing left to erase
        Assert.Equal("", field.Value);
        Assert.True(field.Placeholder!.Enabled);
    }

    /// <summary>
    /// Unwanted characters are dropped one by one while the rest of the same input is kept. An
    /// integer takes a minus at the front but not the later one, alphanumeric keeps non-ASCII
    /// letters such as "ğ" but not the space or underscore, and standard text loses the tab and the
    /// control character.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(InputContentType.Alphanumeric, "ab c_1ğ!", "abc1ğ")]
    [InlineData(InputContentType.Standard, "a\tb\u0007c", "abc")]
    public void Content_type_filters_typed_characters(InputContentType type, string typed, string expected)
    {
        var (world, field) = Field(type: type);
        using var _ = world;
        field.ActivateInputField();
        Frame(world, typed);
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void Submit_ends_editing_and_raises_submit_and_end_edit()
    {
        var (world, field) = Field();
        using var _ = world;
        // Both listeners write to one list, so the check also covers the order: submit comes
        // before end edit.
        var events = new List<string>();
        field.OnSubmit.AddListener(v => events.Add("submit " + v));
        field.OnEndEdit.AddListener(v => events.Add("end " + v));
        field.ActivateInputField();
        Frame(world, "Ada");
        Frame(world, "", InputNames.Submit);
        // Typed after the submit has taken the focus away, so it must not change the value.
        Frame(world, "more");

        Assert.Equal(new[] { "submit Ada", "end Ada" }, events);
        Assert.Equal("Ada", field.Value);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Losing_the_focus_ends_editing_once()
    {
        var (world, field) = Field();
        using var _ = world;
        int ends = 0;
        field.OnEndEdit.AddListener(_ => ends++);
        field.ActivateInputField();
        Frame(world, "x");
        // The point lies outside the 500×60 box. The click already steps twice; the extra frame
        // after it would show a repeated end-edit event.
        Pointer.Click(world, new Vector2(5, 5));
        Frame(world);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_click_while_editing_puts_the_caret_between_the_letters_under_the_pointer()
    {
        var (world, field) = Field();
        using var _ = world;
        field.Value = "abcdef";
        // The click that gives focus selects the whole text, here 6 characters, and does not place
        // a caret.
        Pointer.Click(world, new Vector2(960, 540));
        Assert.Equal(6, field.SelectionLength);

        // The text starts 10 units inside the 500-unit box (x 710); letters are 0.55 × 36 = 19.8 wide.
        Pointer.Click(world, new Vector2(710 + 10 + 19.8f * 2 + 3, 540));
        Assert.Equal((2, 0), (field.CaretPosition, field.SelectionLength));
        Frame(world, "X");
        Assert.Equal("abXcdef", field.Value);
    }

    [Fact]
    public void A_programmatic_value_is_cut_to_the_limit()
    {
        var (world, field) = Field(limit: 3);
        using var _ = world;
        field.Value = "abcdef";
        Assert.Equal("abc", field.Value);
        // Lowering the limit cuts the value already held, not just later input.
        field.CharacterLimit = 2;
        Assert.Equal("ab", field.Value);
    }
}
