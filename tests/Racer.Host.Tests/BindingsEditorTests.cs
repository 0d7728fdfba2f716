/*
 * Checks the editor behind the controls screen: rebinding an action, reporting clashes, saving and
 * going back to the defaults. An action such as Accelerate can cover both a button and one side of
 * an axis, and a rebind has to change them together. Each change is written to the file at once
 * and announced through Changed, so the test compares the editor, the event and the file after it.
 */
using Racer.Engine.Input;
using Racer.Engine.Raylib.Controls;
using Raylib_cs;

namespace Racer.Host.Tests;

public class BindingsEditorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder name. The folder is
    /// not created here; saving has to do that.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "racer-bindings-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A test that saves nothing leaves no folder to delete.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_rebind_replaces_the_first_control_of_its_kind_in_every_part_shows_conflicts_and_is_saved()
    {
        var path = Path.Combine(folder, "controls.json");
        var editor = new BindingsEditor(InputBindings.Defaults(), path);
        InputBindings? changed = null;
        editor.Changed += b => changed = b;

        editor.Rebind("Accelerate", InputSource.Key(KeyboardKey.I));
        // Only the first key is replaced; the second, Up, stays bound.
        Assert.Equal(new[] { "I", "Up" }, editor.Bound("Accelerate", pad: false).Select(s => s.ToString()));
        Assert.Equal(InputSource.Key(KeyboardKey.I), editor.Bindings.Buttons[InputNames.Throttle][0]);
        Assert.Equal(InputSource.Key(KeyboardKey.I), editor.Bindings.Axes[InputNames.Vertical].Positive[0]);
        // The gamepad half is left alone.
        Assert.Equal(new[] { "pad:RightTrigger2" }, editor.Bound("Accelerate", pad: true).Select(s => s.ToString()));

        // N already belongs to Nitro. The rebind still goes through, and the clash is reported
        // from both sides, but only for the keyboard.
        editor.Rebind("Horn", InputSource.Key(KeyboardKey.N));
        Assert.Equal(new[] { "Nitro" }, editor.Conflicts("Horn", pad: false));
        Assert.Equal(new[] { "Horn" }, editor.Conflicts("Nitro", pad: false));
        Assert.Empty(editor.Conflicts("Horn", pad: true));

        // Read back from disk without any call to save, which shows that Rebind writes by itself.
        var saved = BindingsFile.Parse(File.ReadAllText(path), path);
        Assert.Equal(InputSource.Key(KeyboardKey.N), saved.Buttons[InputNames.Horn][0]);
        Assert.Equal(InputSource.Key(KeyboardKey.I), saved.Axes[InputNames.Vertical].Positive[0]);
        Assert.Same(editor.Bindings, changed);

        editor.Rebind("Horn", InputSource.Pad(GamepadButton.RightFaceUp));
        Assert.Equal(new[] { "HighBeam" }, editor.Conflicts("Horn", pad: true));

        // Has to undo the pad rebind as well as the keys, write the file again and raise Changed;
        // the lines below check the key, the file and the event.
        editor.ResetDefaults();
        Assert.Empty(editor.Conflicts("Horn", pad: false));
        Assert.Equal(InputSource.Key(KeyboardKey.G), BindingsFile.Parse(File.ReadAllText(path), path).Buttons[InputNames.Horn][0]);
        Assert.Same(editor.Bindings, changed);
    }

    [Fact]
    public void Every_action_has_controls_out_of_the_box_and_an_unknown_action_is_refused()
    {
        var editor = new BindingsEditor(InputBindings.Defaults(), path: null);
        foreach (var action in BindingsEditor.Actions) Assert.NotEmpty(editor.Bound(action, pad: false));
        // F is a real key, so the refusal can only come from the action name.
        Assert.Throws<ArgumentException>(() => editor.Rebind("Fly", InputSource.Key(KeyboardKey.F)));
    }
}
