/*
 * Takes each choice made on the settings screen, saves it and applies it to whatever is live: the
 * audio listener, the playing music, the cameras or the host's display. The setters receive the
 * player's input, while the static getters turn saved or live state back into the index of the
 * button to highlight. OnEnable refills the sliders from the store. Rebinding is a state kept in
 * capturing and capturingPad: BeginCapture sets it, Update polls for a press, and ControlsChanged
 * is raised at each change.
 */
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Frontend;

/// <summary>
/// The settings screen: volumes, language, units, camera view, the window's display choices and the controls.
/// Every choice is stored at once and heard or seen at once.
/// </summary>
internal sealed class SettingsController : Component
{
    public Text? masterValue, musicValue, effectsValue;
    public Slider? master, music, effects;

    /// <summary>Keys and the gamepad on the general page.</summary>
    public SettingsRows? rows;

    /// <summary>Raised when the list of controls changed (a rebind, a reset).</summary>
    public event Action? ControlsChanged;

    /// <summary>Raised after the screen closes.</summary>
    public event Action? Closed;

    /// <summary>The action whose control is being captured, and whether a gamepad button is wanted.</summary>
    public string? capturing;
    /// <summary>
    /// Update reads this only while capturing is set, so ending a capture leaves it as it was.
    /// </summary>
    public bool capturingPad;

    protected override void OnEnable()
    {
        // Filled without notifying, since a notification would run SetMaster and write the value
        // straight back to the store.
        master?.SetValueWithoutNotify(Stored(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault));
        music?.SetValueWithoutNotify(Stored(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault));
        effects?.SetValueWithoutNotify(Stored(HostSettings.EffectsVolumeKey, HostSettings.EffectsVolumeDefault));
        // The silent fill skips the setters, so the percentages need their own refresh.
        ShowVolumes();
        capturing = null;
    }

    protected override void Update()
    {
        if (capturing is { } action)
        {
            var controls = HostSettings.Controls;
            var pressed = controls?.PressedThisFrame(capturingPad);
            // Escape (or the pad's back button) gives up; the next frame's Cancel must not also close the screen.
            if (GameInput.GetButtonDown(InputNames.Cancel) && (pressed is null || pressed is "Escape" or "pad:RightFaceRight"))
            {
                capturing = null;
                ControlsChanged?.Invoke();
                return;
            }
            if (pressed is not null)
            {
                // pressed can be non-null only if controls is, which is what the "!" relies on. A
                // key other than Escape that also triggers Cancel gets here and is bound.
                controls!.Rebind(action, capturingPad, pressed);
                capturing = null;
                ControlsChanged?.Invoke();
            }
            // While a capture is pending, Cancel never reaches the check below, so it cannot close
            // the screen.
            return;
        }
        if (GameInput.GetButtonDown(InputNames.Cancel)) Close();
    }

    /// <summary>
    /// Hides the screen before raising Closed, so handlers run with it already inactive.
    /// </summary>
    public void Close()
    {
        capturing = null;
        Object.SetActive(false);
        Closed?.Invoke();
    }

    public void SetMaster(float v)
    {
        // The store is written before ShowVolumes, which reads the percentage from there and not
        // from the slider.
        PrefStore.SetFloat(PrefKeys.MasterVolume, Round(v));
        AudioListener.Volume = Round(v);
        ShowVolumes();
    }

    public void SetMusic(float v)
    {
        PrefStore.SetFloat(PrefKeys.MusicVolume, Round(v));
        // Music volume is set on the sources themselves, for whichever of the menu and race
        // handlers exists; with neither, only the store changes.
        if (VX_MainMenuHandler.Instance?.audioSource is { } menuMusic) menuMusic.Volume = Round(v);
        if (VX_GamePlayHandler.Instance?.gameplaySoundtrack is { } raceMusic) raceMusic.Volume = Round(v);
        ShowVolumes();
    }

    public void SetEffects(float v)
    {
        PrefStore.SetFloat(HostSettings.EffectsVolumeKey, Round(v));
        AudioListener.EffectsVolume = Round(v);
        ShowVolumes();
    }

    /// <summary>Applies the stored effects volume (at the start of a run).</summary>
    public static void ApplyStoredEffectsVolume() =>
        AudioListener.EffectsVolume = PrefStore.GetFloat(HostSettings.EffectsVolumeKey, HostSettings.EffectsVolumeDefault);

    public static int Units => PrefStore.GetInt(PrefKeys.DistanceUnit) == 1 ? 1 : 0;

    public void SetUnits(int unit) => PrefStore.SetInt(PrefKeys.DistanceUnit, unit == 1 ? 1 : 0);

    /// <summary>
    /// Clamped on reading too, so a stored number outside the range still names an existing view.
    /// </summary>
    public static int CameraView => Math.Clamp(PrefStore.GetInt(VX_CarCamera.ViewKey), 0, VX_CarCamera.ViewCount - 1);

    public void SetCameraView(int view)
    {
        view = Math.Clamp(view, 0, VX_CarCamera.ViewCount - 1);
        PrefStore.SetInt(VX_CarCamera.ViewKey, view);
        foreach (var camera in SceneObject.FindObjectsOfType<VX_CarCamera>()) camera.view = (CarCameraView)view;
    }

    /// <summary>
    /// A button index, not a flag: 0 is "on" and 1 is "off". Without a display it gives 1.
    /// </summary>
    public static int Fullscreen => HostSettings.Display?.Fullscreen == true ? 0 : 1;

    public void SetFullscreen(bool on)
    {
        // Without a display nothing is stored either, so the earlier preference stays.
        if (HostSettings.Display is not { } display) return;
        display.Fullscreen = on;
        PrefStore.SetInt(HostSettings.FullscreenKey, on ? 1 : 0);
    }

    /// <summary>
    /// Same index order as Fullscreen, but without a display this gives 0, as only an explicit
    /// false gives 1.
    /// </summary>
    public static int VSync => HostSettings.Display?.VSync == false ? 1 : 0;

    public void SetVSync(bool on)
    {
        if (HostSettings.Display is not { } display) return;
        display.VSync = on;
        PrefStore.SetInt(HostSettings.VSyncKey, on ? 1 : 0);
    }

    public static int Quality => HostSettings.Display?.Quality ?? -1;

    public void SetQuality(int quality)
    {
        if (HostSettings.Display is not { } display || quality < 0 || quality >= HostSettings.QualityCount) return;
        display.Quality = quality;
        PrefStore.SetInt(HostSettings.QualityKey, quality);
    }

    public static int WindowSize
    {
        get
        {
            if (HostSettings.Display is not { } display) return -1;
            var offered = HostSettings.OfferedWindowSizes;
            for (int i = 0; i < offered.Count; i++)
                if (offered[i] == display.WindowSize) return i;
            // The window has a size that is not offered, so no button is current.
            return -1;
        }
    }

    public void SetWindowSize(int index)
    {
        var offered = HostSettings.OfferedWindowSizes;
        // The cast lets one comparison refuse both ends: -1 becomes 4294967295, which is beyond
        // any count.
        if (HostSettings.Display is not { } display || (uint)index >= (uint)offered.Count) return;
        var size = offered[index];
        display.WindowSize = size;
        // Saved as width and height, not as the index, so the preference does not depend on the
        // order of the offered list.
        PrefStore.SetInt(HostSettings.WindowWidthKey, size.Width);
        PrefStore.SetInt(HostSettings.WindowHeightKey, size.Height);
    }

    public void ChangeLanguage(string code) => VX_MainMenuHandler.ChooseLanguage(code);

    /// <summary>Waits for the next key (or gamepad button) and binds it to the action.</summary>
    public void BeginCapture(string action, bool pad)
    {
        if (HostSettings.Controls is null) return;
        capturing = action;
        capturingPad = pad;
        ControlsChanged?.Invoke();
    }

    public void ResetControls()
    {
        // Dropped first, so a pending capture cannot rebind an action after the defaults return.
        capturing = null;
        HostSettings.Controls?.ResetDefaults();
        ControlsChanged?.Invoke();
    }

    private void ShowVolumes()
    {
        masterValue?.SetValue(Percent(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault));
        musicValue?.SetValue(Percent(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault));
        effectsValue?.SetValue(Percent(HostSettings.EffectsVolumeKey, HostSettings.EffectsVolumeDefault));
    }

    private static float Stored(string key, float fallback) => PrefStore.GetFloat(key, fallback);

    /// <summary>
    /// Rounds before the cast because the cast truncates: a product just under 57 would otherwise
    /// show as 56%.
    /// </summary>
    private static string Percent(string key, float fallback) =>
        ((int)MathF.Round(Stored(key, fallback) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Clamps to 0..1, then keeps whole percents: 0.456 becomes 0.46 and 1.3 becomes 1.
    /// </summary>
    private static float Round(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 100f) / 100f;
}
