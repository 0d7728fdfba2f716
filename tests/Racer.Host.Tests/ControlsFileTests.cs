/*
 * Covers the controls file from single names up to the whole file. InputSource.TryParse reads one
 * control, BindingsFile.Parse lays the file's entries over the defaults, and LoadOrCreate adds the
 * disk: it writes a missing file and leaves an unreadable one untouched. A bad entry costs the
 * player only that entry and produces a warning, so the tests check the captured log as well as
 * the bindings.
 */
using Racer.Engine.Diagnostics;
using Racer.Engine.Input;
using Racer.Engine.Raylib.Controls;
using Racer.Engine.UI;
using Raylib_cs;

namespace Racer.Host.Tests;

public class ControlsFileTests
{
    /// <summary>
    /// Keys have no prefix, while mouse and gamepad buttons need theirs. The case of the letters
    /// does not matter, as leftshift shows.
    /// </summary>
    [Theory]
    [InlineData("Enter", InputSourceKind.Key, (int)KeyboardKey.Enter)]
    [InlineData("leftshift", InputSourceKind.Key, (int)KeyboardKey.LeftShift)]
    [InlineData("F11", InputSourceKind.Key, (int)KeyboardKey.F11)]
    [InlineData("Kp0", InputSourceKind.Key, (int)KeyboardKey.Kp0)]
    [InlineData("mouse:Right", InputSourceKind.Mouse, (int)MouseButton.Right)]
    [InlineData("pad:RightFaceDown", InputSourceKind.PadButton, (int)GamepadButton.RightFaceDown)]
    public void Control_names_are_read(string text, InputSourceKind kind, int code)
    {
        Assert.True(InputSource.TryParse(text, out var s, out var error), error);
        Assert.Equal(new InputSource(kind, code), s);
        // The text form must parse back to the same control, because the file is written in that
        // form. It need not equal the text first read.
        Assert.True(InputSource.TryParse(s.ToString(), out var again, out _));
        Assert.Equal(s, again);
    }

    /// <summary>
    /// A plain number is refused although 65 is the code of a key, and so are Null and Unknown
    /// although the enums have members with those names. The message has to quote the text so a
    /// player can find it in the file.
    /// </summary>
    [Theory]
    [InlineData("65")]
    [InlineData("Null")]
    [InlineData("")]
    [InlineData("mouse:Thumb")]
    [InlineData("pad:Unknown")]
    [InlineData("pad:3")]
    public void Names_of_nothing_are_refused(string text)
    {
        Assert.False(InputSource.TryParse(text, out _, out var error));
        Assert.Contains(text, error);
    }

    [Fact]
    public void The_defaults_survive_a_round_trip_through_the_file()
    {
        var defaults = InputBindings.Defaults();
        var back = BindingsFile.Parse(BindingsFile.ToJson(defaults), "test");
        // Names are sorted because their order in the file carries no meaning. The order within
        // each list does matter and is compared as it stands.
        Assert.Equal(defaults.Buttons.Keys.Order(), back.Buttons.Keys.Order());
        foreach (var (name, list) in defaults.Buttons) Assert.Equal(list, back.Buttons[name]);
        foreach (var (name, axis) in defaults.Axes)
        {
            var b = back.Axes[name];
            // The lists are compared separately below so that their contents are checked item by
            // item.
            Assert.Equal((axis.PadAxis, axis.Invert, axis.DeadZone), (b.PadAxis, b.Invert, b.DeadZone));
            Assert.Equal(axis.Negative, b.Negative);
            Assert.Equal(axis.Positive, b.Positive);
        }
        // The round trip alone would still pass if a default were missing on both sides, so the
        // controls the game relies on are checked by name.
        foreach (var name in new[] { InputNames.Submit, InputNames.Cancel, InputNames.Pause, InputNames.HighBeam, InputNames.Nitro, InputNames.Camera })
            Assert.NotEmpty(defaults.Buttons[name]);
        Assert.Contains(InputNames.Horizontal, defaults.Axes.Keys);
        Assert.Contains(InputNames.Vertical, defaults.Axes.Keys);

        // Deleting a letter in a text field must not also leave the screen.
        var backspace = InputSource.Key(KeyboardKey.Backspace);
        Assert.Equal(new[] { UiKeys.Backspace }, defaults.Buttons.Where(kv => kv.Value.Contains(backspace)).Select(kv => kv.Key));
        foreach (var key in new[] { UiKeys.Delete, UiKeys.CaretLeft, UiKeys.CaretRight, UiKeys.Home, UiKeys.End, UiKeys.Shift })
            Assert.NotEmpty(defaults.Buttons[key]);
    }

    [Fact]
    public void A_rebinding_applies_while_a_bad_entry_keeps_its_default_and_says_why()
    {
        // Mixes the cases in one file: a comment, a valid replacement for Nitro, an unknown key
        // for Horn, a new button Dance, a complete axis, and an axis whose dead zone of 2 is
        // refused.
        const string json = """
            {
              // players may leave notes
              "buttons": { "Nitro": ["Tab", "pad:RightTrigger1"], "Horn": ["Trumpet"], "Dance": ["D"] },
              "axes": {
                "Horizontal": { "negative": ["J"], "positive": ["L"], "padAxis": "RightX", "deadZone": 0.3 },
                "Vertical": { "negative": ["K"], "deadZone": 2 }
              }
            }
            """;
        // Capturing has to begin before Parse, or its warnings would be missed.
        using var log = Log.Capture();
        var b = BindingsFile.Parse(json, "controls.json");
        var defaults = InputBindings.Defaults();

        // The file's list replaces the default list instead of being added to it.
        Assert.Equal(new[] { InputSource.Key(KeyboardKey.Tab), InputSource.Pad(GamepadButton.RightTrigger1) }, b.Buttons[InputNames.Nitro]);
        Assert.Equal(new[] { InputSource.Key(KeyboardKey.D) }, b.Buttons["Dance"]);
        // Horn's only entry was refused, so the default remains. Submit is not mentioned in the
        // file and keeps its default as well.
        Assert.Equal(defaults.Buttons[InputNames.Horn], b.Buttons[InputNames.Horn]);
        Assert.Equal(defaults.Buttons[InputNames.Submit], b.Buttons[InputNames.Submit]);
        Assert.Equal((GamepadAxis.RightX, 0.3f), (b.Axes[InputNames.Horizontal].PadAxis, b.Axes[InputNames.Horizontal].DeadZone));
        // The file gives no positive side for this axis, so the default must still be there.
        Assert.Equal(defaults.Axes[InputNames.Vertical].Positive, b.Axes[InputNames.Vertical].Positive);

        Assert.True(log.Contains(LogLevel.Warning, "button \"Horn\": 'Trumpet' is not a key name"));
        Assert.True(log.Contains(LogLevel.Warning, "axis \"Vertical\": deadZone must be"));
    }

    /// <summary>
    /// Three ways to fail: JSON that breaks off, valid JSON whose root is not an object, and an
    /// empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"buttons\": ")]
    [InlineData("[]")]
    [InlineData("")]
    public void An_unreadable_file_gives_the_defaults_and_a_warning_and_is_left_alone(string content)
    {
        var dir = Directory.CreateTempSubdirectory("racer-controls-");
        try
        {
            var path = Path.Combine(dir.FullName, "controls.json");
            File.WriteAllText(path, content);
            using var log = Log.Capture();
            var b = BindingsFile.LoadOrCreate(path);
            Assert.Equal(InputBindings.Defaults().Buttons[InputNames.Submit], b.Buttons[InputNames.Submit]);
            // The warning must name the path, so the player knows which file was ignored.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path));
            // Writing the defaults over the file would destroy the player's edits because of one
            // typing mistake.
            Assert.Equal(content, File.ReadAllText(path));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_for_the_player_to_edit()
    {
        var dir = Directory.CreateTempSubdirectory("racer-controls-");
        try
        {
            // The nested folder does not exist yet, so LoadOrCreate has to create it before
            // writing.
            var path = Path.Combine(dir.FullName, "nested", "controls.json");
            BindingsFile.LoadOrCreate(path);
            Assert.True(File.Exists(path));
            Assert.Equal(BindingsFile.ToJson(InputBindings.Defaults()), File.ReadAllText(path));
            // No temporary file may stay beside the finished one.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
