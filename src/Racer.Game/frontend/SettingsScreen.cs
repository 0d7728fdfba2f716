/*
 * Builds the settings card and wires it to one SettingsController, which Build returns with the
 * screen hidden. Build lays out the frame, the tabs and two overlapping pages, then BuildGeneral
 * and BuildControls fill them. Volume and Choices each create a row and add it to SettingsRows, so
 * the order of these calls is also the order in which keys and the gamepad walk the rows. A choice
 * row gets a setter and a function that looks up the current index, so it keeps no copy of the
 * setting.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Platform;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>
/// The settings screen, for the main menu and the pause menu: a general page (volumes, language, units, camera,
/// display) and a controls page (keys and gamepad buttons, with conflicts).
/// </summary>
internal static class SettingsScreen
{
    /// <summary>
    /// The captions, the setter and the lookup of the current language all index this one array, so
    /// its order may change but must not be repeated elsewhere.
    /// </summary>
    private static readonly string[] Languages = { "en", "tr", "de", "es" };

    /// <summary>
    /// RowStep has to stay larger than both heights, or neighbouring rows overlap.
    /// </summary>
    private const float RowStep = 56f, RowHeight = 52f, ChoiceHeight = 50f;

    /// <summary>Builds the screen (hidden) under a parent rect; <paramref name="onBack"/> runs after it closes.</summary>
    public static SettingsController Build(Transform parent, Action onBack)
    {
        var dim = Dimmer(parent, "Settings Screen");
        var card = Panel(dim.Transform, "Card", new Vector2(1640f, 960f), Vector2.Zero, Sheet);
        var settings = dim.Object.AddComponent<SettingsController>();
        // The close button and the Cancel key both end in SettingsController.Close, so onBack runs
        // for either.
        settings.Closed += onBack;
        Label(card.Transform, "Title", "frontend.menu.settings", new Vector2(600f, 90f), new Vector2(-480f, 410f), 64f, Accent, bold: true, TextAnchor.MiddleLeft);
        Button(card.Transform, "Settings Close Button", "frontend.close", new Vector2(200f, 76f), new Vector2(700f, 410f), settings.Close);

        // Both pages fill the same rectangle, so only one may be active at a time.
        var general = Ui.Rect(card.Transform, "General Page", new Vector2(1560f, 780f), new Vector2(0f, -60f));
        var controls = Ui.Rect(card.Transform, "Controls Page", new Vector2(1560f, 780f), new Vector2(0f, -60f));
        var tabs = Ui.Rect(card.Transform, "Tabs", new Vector2(600f, 76f), new Vector2(150f, 410f));
        // The tabs start with empty actions; their real handlers are added below, once the page
        // variable they capture exists.
        var generalTab = Button(tabs.Transform, "General Tab", "frontend.settings.general", new Vector2(280f, 70f), new Vector2(-150f, 0f), () => { }, fontSize: 30f);
        var controlsTab = Button(tabs.Transform, "Controls Tab", "frontend.settings.controls", new Vector2(280f, 70f), new Vector2(150f, 0f), () => { }, fontSize: 30f);
        // Captured by both handlers and by the tabs' current function, so it lives on after Build.
        // Closing does not reset it or the pages' active state, so the screen reopens on the tab
        // last used.
        int page = 0;
        generalTab.OnClick.AddListener(() => { page = 0; general.Object.SetActive(true); controls.Object.SetActive(false); });
        controlsTab.OnClick.AddListener(() => { page = 1; general.Object.SetActive(false); controls.Object.SetActive(true); });
        // The tabs are not added to SettingsRows, so left and right there do not switch pages.
        tabs.Object.AddComponent<OptionButtons>().buttons = new[] { generalTab, controlsTab };
        tabs.Object.GetComponent<OptionButtons>()!.current = () => page;

        Plain(card.Transform, "Version", "Racer " + Application.Version, new Vector2(600f, 40f), new Vector2(-480f, -455f), 24f, Muted,
            alignment: TextAnchor.MiddleLeft);

        BuildGeneral(general.Transform, settings);
        BuildControls(controls.Transform, settings);
        // Matches page = 0; the two must agree, or the wrong tab counts as current.
        controls.Object.SetActive(false);
        dim.Object.SetActive(false);
        return settings;
    }

    private static void BuildGeneral(Transform page, SettingsController settings)
    {
        // Thirteen rows down to the version line under the page: a row's buttons are 50 high, 6 apart.
        const float step = RowStep;
        // Centre of the first row. Each "y -= step" inside a call moves it down and keeps the
        // result: Master 340, Music 284, Effects 228, Language 172, Units 116, Camera 60. The
        // later rows count from the camera's 60 without changing y.
        float y = 340f;
        var nav = page.Object.AddComponent<SettingsRows>();
        settings.rows = nav;
        settings.master = Volume(nav, page, "Master", "frontend.settings.master", y, settings.SetMaster, out settings.masterValue);
        settings.music = Volume(nav, page, "Music", "frontend.settings.music", y -= step, settings.SetMusic, out settings.musicValue);
        settings.effects = Volume(nav, page, "Effects", "frontend.settings.effects", y -= step, settings.SetEffects, out settings.effectsValue);

        // IndexOf gives -1 when no locale is selected or its code is not listed, and then no
        // button is current.
        Choices(nav, page, "Language", "ui.language", y -= step, Languages.Select(c => "locale:" + c).ToArray(),
            i => settings.ChangeLanguage(Languages[i]), () => Array.IndexOf(Languages, LocalisationService.Of(page.Object.World).SelectedLocale?.Code));
        Choices(nav, page, "Units", "frontend.settings.units", y -= step, new[] { "frontend.units.km", "frontend.units.mi" }, settings.SetUnits,
            () => SettingsController.Units);
        Choices(nav, page, "Camera", "frontend.settings.camera", y -= step,
            new[] { "frontend.camera.0", "frontend.camera.1", "frontend.camera.2", "frontend.camera.3" }, settings.SetCameraView,
            () => SettingsController.CameraView);

        // Groups the four display rows so they can be hidden together. Its centre is 60 - 140 =
        // -80, and the offsets of 84, 28, -28 and -84 inside it put the rows at 4, -52, -108 and
        // -164, in step with those above.
        var display = Ui.Rect(page, "Display", new Vector2(1560f, 4f * step), new Vector2(0f, y - 2.5f * step));
        // Button 0 is "on", so the index is compared with 0 here and the Fullscreen getter returns
        // 0 for on.
        Choices(nav, display.Transform, "Fullscreen", "frontend.settings.fullscreen", 1.5f * step, new[] { "ui.on", "ui.off" }, i => settings.SetFullscreen(i == 0),
            () => SettingsController.Fullscreen);
        Choices(nav, display.Transform, "VSync", "frontend.settings.vsync", 0.5f * step, new[] { "ui.on", "ui.off" }, i => settings.SetVSync(i == 0),
            () => SettingsController.VSync);
        // One button per offered size, in list order, because SetWindowSize and WindowSize use the
        // button's index in that same list.
        Choices(nav, display.Transform, "Window Size", "frontend.settings.window", -0.5f * step,
            HostSettings.OfferedWindowSizes.Select(s => "=" + s.Width + "×" + s.Height).ToArray(), settings.SetWindowSize, () => SettingsController.WindowSize);
        Choices(nav, display.Transform, "Quality", "frontend.settings.quality", -1.5f * step,
            new[] { "frontend.quality.low", "frontend.quality.medium", "frontend.quality.high" }, settings.SetQuality, () => SettingsController.Quality);
        // Sits at the centre of the display block, whose place it takes when there is no display.
        var headless = Label(page, "No Display", "frontend.settings.nodisplay", new Vector2(1400f, RowHeight), new Vector2(0f, y - 2.5f * step), 30f, Muted);
        // Five steps below the camera row, past the four display rows: 60 - 280 = -220. The space
        // is kept even when those rows are hidden.
        Choices(nav, page, "Reporting", "ads.settings.reporting", y - 5f * step, new[] { "ui.on", "ui.off" },
            i => Racer.Game.Reporting.ReportingSwitch.PlayerSetting = i == 0, () => Racer.Game.Reporting.ReportingSwitch.PlayerSetting ? 0 : 1);
        Choices(nav, page, "Lane Assist", "frontend.settings.laneassist", y - 6f * step, new[] { "ui.on", "ui.off" },
            i => Race.LaneAssistSetting.On = i == 0, () => Race.LaneAssistSetting.On ? 0 : 1);
        Choices(nav, page, "Ghosts", "competition.settings.ghosts", y - 7f * step, new[] { "ui.on", "ui.off" },
            i => Competition.GhostRace.Enabled = i == 0, () => Competition.GhostRace.Enabled ? 0 : 1);
        // Exactly one of the two is shown. This is decided once, while building, and not checked
        // again.
        display.Object.SetActive(HostSettings.Display is not null);
        headless.Object.SetActive(HostSettings.Display is null);
    }

    private static void BuildControls(Transform page, SettingsController settings)
    {
        var list = page.Object.AddComponent<ControlsList>();
        list.settings = settings;
        var editor = HostSettings.Controls;
        Label(page, "Keys Title", "frontend.controls.keys", new Vector2(420f, 50f), new Vector2(-90f, 350f), 30f, Muted, bold: true);
        Label(page, "Pad Title", "frontend.controls.pad", new Vector2(420f, 50f), new Vector2(360f, 350f), 30f, Muted, bold: true);
        if (editor is null)
        {
            Label(page, "No Controls", "frontend.controls.unavailable", new Vector2(1400f, 60f), Vector2.Zero, 32f, Muted);
            // Leaves the controls list without rows and the page without hint or reset button.
            return;
        }
        var actions = editor.Actions;
        // Rows are 62 high until they would fill more than 600 together, then shrink to fit: 9
        // actions stay at 62, 12 get 50, which puts the last centre at 295 - 550 = -255, above the
        // hint.
        float rowHeight = Math.Min(62f, 600f / Math.Max(1, actions.Count));
        for (int i = 0; i < actions.Count; i++)
        {
            // Declared inside the loop so that each button's handler captures its own action.
            string action = actions[i];
            float y = 295f - i * rowHeight;
            Label(page, "Action " + action, "frontend.controls." + action, new Vector2(360f, rowHeight), new Vector2(-560f, y), 28f, Theme.Ink, bold: true,
                TextAnchor.MiddleLeft);
            var keys = Button(page, "Keys " + action, "", new Vector2(420f, rowHeight - 8f), new Vector2(-90f, y), () => settings.BeginCapture(action, false), fontSize: 26f);
            var pad = Button(page, "Pad " + action, "", new Vector2(420f, rowHeight - 8f), new Vector2(360f, y), () => settings.BeginCapture(action, true), fontSize: 26f);
            var conflict = Plain(page, "Conflict " + action, "", new Vector2(240f, rowHeight), new Vector2(680f, y), 22f, Bad, bold: true);
            // The key and pad captions start empty; ControlsList receives them here together with
            // their buttons and the conflict text.
            list.rows.Add(new ControlsList.Row { action = action, keys = Caption(keys), pad = Caption(pad), keysButton = keys, padButton = pad,
                conflict = Localise(conflict, "frontend.controls.conflict", "") });
        }
        Label(page, "Hint", "frontend.controls.hint", new Vector2(1000f, 50f), new Vector2(-260f, -360f), 26f, Muted, alignment: TextAnchor.MiddleLeft);
        Button(page, "Reset Controls Button", "frontend.controls.reset", new Vector2(360f, 76f), new Vector2(560f, -360f), settings.ResetControls, fontSize: 30f);
    }

    // The focus marker behind a row, shown while keys or the gamepad are on it.
    private static Image Marker(Transform page, string name, float y)
    {
        var marker = Panel(page, name + " Focus", new Vector2(1540f, RowStep - 2f), new Vector2(0f, y), CardRaised);
        // Lets the pointer through to the row's own controls.
        marker.RaycastTarget = false;
        // SettingsRows.Mark switches on the marker of the focused row only.
        marker.Enabled = false;
        return marker;
    }

    /// <summary>
    /// Leaves the slider and the value text unfilled: SettingsController.OnEnable sets both from
    /// the store. The row is registered with a slider and no choices, which makes
    /// SettingsRows.Change step the slider.
    /// </summary>
    private static Slider Volume(SettingsRows nav, Transform page, string name, string entry, float y, Action<float> changed, out Text value)
    {
        var marker = Marker(page, name, y);
        Label(page, name + " Label", entry, new Vector2(420f, RowHeight), new Vector2(-560f, y), 32f, Theme.Ink, bold: true, TextAnchor.MiddleLeft);
        var slider = Kit.Slider(page, name + " Slider", new Vector2(820f, 30f), new Vector2(60f, y));
        slider.OnValueChanged.AddListener(changed);
        value = Plain(page, name + " Value", "", new Vector2(160f, RowHeight), new Vector2(600f, y), 34f, Accent, bold: true, TextAnchor.MiddleRight);
        nav.rows.Add(new SettingsRows.Row(slider.Object, null, slider, marker));
        return slider;
    }

    /// <summary>A labelled row of choices; a caption "locale:xx" shows that language's own name, "=text" a fixed text.</summary>
    private static void Choices(SettingsRows nav, Transform page, string name, string entry, float y, string[] captions, Action<int> choose, Func<int> current)
    {
        var marker = Marker(page, name, y);
        Label(page, name + " Label", entry, new Vector2(420f, RowHeight), new Vector2(-560f, y), 32f, Theme.Ink, bold: true, TextAnchor.MiddleLeft);
        var row = Ui.Rect(page, name + " Choices", new Vector2(1060f, RowStep), new Vector2(180f, y));
        var buttons = new Button[captions.Length];
        // Buttons share the 1060 width with gaps of 14, up to 250 each: four would get 254.5 and
        // are held at 250, five get 200.8. They are placed from the left edge, so four have their
        // centres at -405, -141, 123 and 387.
        float width = Math.Min(250f, (1060f - (captions.Length - 1) * 14f) / captions.Length);
        for (int i = 0; i < captions.Length; i++)
        {
            // A for loop has one i for all its passes; without this copy every button would choose
            // captions.Length.
            int index = i;
            var b = Button(row.Transform, name + " " + i, "", new Vector2(width, ChoiceHeight), new Vector2(-530f + width / 2f + i * (width + 14f), 0f), () => choose(index),
                fontSize: 28f);
            var caption = Caption(b);
            // The 7 characters of "locale:" are cut off, and a code with no known locale is shown
            // as the code itself.
            if (captions[i].StartsWith("locale:", StringComparison.Ordinal))
                caption.Value = LocalisationService.Of(page.Object.World).GetLocale(captions[i][7..])?.Name ?? captions[i][7..];
            else if (captions[i].StartsWith('=')) caption.Value = captions[i][1..];
            else Localise(caption, captions[i]);
            buttons[i] = b;
        }
        var options = row.Object.AddComponent<OptionButtons>();
        options.buttons = buttons;
        options.current = current;
        // The root is the choices' rectangle, a child of the given page, so hiding the display
        // block makes its rows inactive in the hierarchy and SettingsRows.Move passes over them.
        nav.rows.Add(new SettingsRows.Row(row.Object, options, null, marker));
    }
}
