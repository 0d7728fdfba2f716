/*
 * Carries display and control choices from the settings screen to the DesktopHost, and stored
 * window choices into the next launch. WithStoredChoices comes first, merging preferences into the
 * options the host is built from; Install then registers the bridge and hooks the end of the
 * world. Display setters leave a request on the host, and control calls share one BindingsEditor,
 * made once the host has input.
 */
using Racer.Engine;
using Racer.Engine.Prefs;
using Racer.Engine.Raylib;
using Racer.Engine.Raylib.Controls;
using Racer.Game.Frontend;

namespace Racer;

/// <summary>
/// Lets the game's settings screen change the window and the controls of the desktop host: display choices are
/// applied on the next frame, rebinds are saved to the controls file at once.
/// </summary>
public sealed class DesktopSettingsBridge(DesktopHost host, string controlsPath) : IDisplayOptions, IControlsEditor
{
    private BindingsEditor? editor;

    public bool Fullscreen
    {
        // A pending request wins over the host's present state, so the screen shows a choice made
        // before it is applied.
        get => host.RequestedFullscreen ?? host.IsFullscreen;
        set => host.RequestedFullscreen = value;
    }

    public bool VSync
    {
        get => host.RequestedVSync ?? host.VSync;
        set => host.RequestedVSync = value;
    }

    public int Quality
    {
        get => (int)(host.RequestedQuality ?? host.Quality);
        // An index outside the levels is clamped, not refused: -1 becomes 0.
        set => host.RequestedQuality = (GraphicsQuality)Math.Clamp(value, 0, HostSettings.QualityCount - 1);
    }

    public (int Width, int Height) WindowSize
    {
        get => host.RequestedWindowSize ?? host.WindowedSize;
        set => host.RequestedWindowSize = value;
    }

    public (int Width, int Height)? ScreenSize => host.ScreenSize;

    public IReadOnlyList<string> Actions => BindingsEditor.Actions;

    /// <summary>
    /// Empty until the host has input, because Editor() is then null.
    /// </summary>
    public IReadOnlyList<string> Bound(string action, bool pad) => Editor()?.Bound(action, pad).Select(s => s.ToString()).ToArray() ?? [];

    public IReadOnlyList<string> Conflicts(string action, bool pad) => Editor()?.Conflicts(action, pad) ?? [];

    public string? PressedThisFrame(bool pad) => ControlCapture.Pressed(pad)?.ToString();

    public void Rebind(string action, bool pad, string control)
    {
        // An unreadable name, or a source of the wrong device, is dropped without an error: a key
        // passed with pad true changes nothing.
        if (!InputSource.TryParse(control, out var source, out _) || (source.Kind == InputSourceKind.PadButton) != pad) return;
        Editor()?.Rebind(action, source);
    }

    public void ResetDefaults() => Editor()?.ResetDefaults();

    /// <summary>Makes the bridge the game's, and remembers the windowed size when the game ends.</summary>
    public void Install(World world)
    {
        HostSettings.Install(this, this);
        world.Quitting += () =>
        {
            var (w, h) = host.WindowedSize;
            PrefStore.SetInt(HostSettings.WindowWidthKey, w);
            PrefStore.SetInt(HostSettings.WindowHeightKey, h);
            PrefStore.SetInt(HostSettings.FullscreenKey, host.IsFullscreen ? 1 : 0);
        };
    }

    /// <summary>The stored window choices applied to launch options that were left at their defaults.</summary>
    public static HostOptions WithStoredChoices(HostOptions options, PreferenceStore prefs)
    {
        // Both stored numbers must be in range, or neither is used: a width of 600 leaves a valid
        // stored height unused too.
        var defaults = new HostOptions();
        if (options.Width == defaults.Width && options.Height == defaults.Height
            && prefs.GetInt(HostSettings.WindowWidthKey) is >= 640 and <= 7680 and var w
            && prefs.GetInt(HostSettings.WindowHeightKey) is >= 360 and <= 4320 and var h)
            options = options with { Width = w, Height = h };
        if (!options.Fullscreen && prefs.GetInt(HostSettings.FullscreenKey) == 1 && options.ScreenshotPath is null) options = options with { Fullscreen = true };
        // HasKey is needed because 0 is itself a valid level and must differ from no stored
        // choice.
        if (options.Quality is null && prefs.HasKey(HostSettings.QualityKey) && prefs.GetInt(HostSettings.QualityKey) is >= 0 and < HostSettings.QualityCount and var q)
            options = options with { Quality = (GraphicsQuality)q };
        // A stored 0 can turn VSync off; a stored 1 never turns it back on against the launch
        // options.
        if (options.VSync && prefs.HasKey(HostSettings.VSyncKey) && prefs.GetInt(HostSettings.VSyncKey) == 0) options = options with { VSync = false };
        return options;
    }

    private BindingsEditor? Editor()
    {
        // A missing reader is not remembered, so a later call tries again.
        if (editor is not null) return editor;
        if (host.Input is not { } reader) return null;
        editor = new BindingsEditor(reader.Bindings, controlsPath);
        // Hands changed bindings to the running reader, so a rebind works without a restart.
        editor.Changed += b => reader.Bindings = b;
        return editor;
    }
}
