/*
 * Builds the gallery's canvas and connects each control to what it changes: the title's shake, the
 * language, a number, the car's lights and paint, the turntable or a greeting. Build works down
 * the panel with fixed offsets from its top-left corner, using Label, MakeButton and MakeToggle
 * for the repeated styling and Place for the positions. It then lets GalleryLists and
 * GalleryMotion add their parts to the same panel. Later changes come through the listeners
 * attached here, which hold on to the car, the table and the world passed in.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Rendering;
using Racer.Engine.UI;

using Racer.Game.UI;
namespace Racer.Game.Gallery;

/// <summary>The gallery's canvas: one of each widget on a panel at the left, each wired to something visible.</summary>
internal static class GalleryWidgets
{
    private static readonly Color PanelColor = new(0.07f, 0.08f, 0.11f, 0.86f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.12f);
    private static readonly Color Caption = new(0.72f, 0.76f, 0.84f);

    /// <summary>
    /// The car and the table must already be built, since the listeners capture them; the car needs
    /// its lights and headlamp meshes as descendants for the headlight toggle to find.
    /// </summary>
    public static Canvas Build(World world, SceneObject car, GalleryTurntable table)
    {
        var canvas = Ui.Canvas(world, "Gallery Canvas");
        var panel = Ui.Image(canvas.Transform, "Panel", "rounded", new Vector2(860f, 1020f));
        panel.Color = PanelColor;
        Place(panel.Rect, 30f, 30f);
        var p = panel.Transform;

        var title = Label(p, "Title", "gallery.title", 40f, 28f, 780f, 64f, 52f);
        title.Bold = true;
        var titleMotion = title.Object.AddComponent<UiAnimator>();
        Label(p, "Subtitle", "gallery.subtitle", 40f, 96f, 780f, 40f, 24f).Color = Caption;

        // Buttons: a normal one (shakes the title), a disabled one, and the language switch.
        Label(p, "Buttons Caption", "gallery.buttons", 40f, 150f, 300f, 34f, 24f).Color = Caption;
        var play = MakeButton(p, "Play Button", "ui.play", 40f, 186f, 230f);
        // A second press while the title is shaking puts it back to idle; in any other state a
        // press starts the shake.
        play.OnClick.AddListener(() => titleMotion.Play(titleMotion.CurrentState == UiAnimator.Shake ? UiAnimator.Idle : UiAnimator.Shake));
        var locked = MakeButton(p, "Disabled Button", "gallery.disabled", 290f, 186f, 230f);
        locked.Interactable = false;
        var language = MakeButton(p, "Language Button", "gallery.language", 540f, 186f, 280f);
        var languageText = language.GetComponentInChildren<LocalizedText>()!;
        // The entry takes the language's name as an argument, so it is filled once here and again
        // on each change below.
        languageText.SetArguments(CurrentLocaleName(world));
        language.OnClick.AddListener(() => NextLanguage(world));
        // The label follows the service's event and not the click, so a change made elsewhere
        // shows here too.
        LocalisationService.Of(world).SelectedLocaleChanged += locale => languageText.SetArguments(locale.Name);
        canvas.DefaultButton = play;

        // Slider with its value.
        Label(p, "Volume Caption", "ui.volume", 40f, 276f, 200f, 44f, 28f).Alignment = TextAnchor.MiddleLeft;
        var volume = Ui.Slider(p, "Volume Slider", new Vector2(420f, 24f), 0f, 100f);
        Place(volume.Rect, 250f, 286f);
        volume.WholeNumbers = true;
        var volumeValue = Ui.Text(p, "Volume Value", "", new Vector2(120f, 44f), 28f);
        Place(volumeValue.Rect, 700f, 276f);
        volume.OnValueChanged.AddListener(v => volumeValue.Value = GameMathText(v));
        volume.Value = 40f;
        // Written directly as well, so the first number shows whether or not setting the slider's
        // value calls the listener.
        volumeValue.Value = GameMathText(volume.Value);

        // Toggles drive the car: its headlights and the turntable.
        var lights = MakeToggle(p, "Headlights Toggle", "gallery.headlights", 40f, 340f, on: true);
        // The listeners are added after the toggles are created as on, so they do not run for that
        // first state; the car and the table supply the starting look themselves.
        lights.OnValueChanged.AddListener(on => SetHeadlights(car, on));
        var spin = MakeToggle(p, "Turntable Toggle", "gallery.turntable", 440f, 340f, on: true);
        spin.OnValueChanged.AddListener(on => table.Enabled = on);

        // Input field: submitting greets the driver.
        var field = Ui.InputField(p, "Name Field", new Vector2(420f, 60f));
        Place(field.Rect, 40f, 410f);
        field.CharacterLimit = 16;
        var hint = field.Placeholder!.Object.AddComponent<LocalizedText>();
        hint.Entry = "ui.name";
        var greeting = Ui.Text(p, "Greeting", "", new Vector2(340f, 60f), 28f);
        Place(greeting.Rect, 480f, 410f);
        greeting.Alignment = TextAnchor.MiddleLeft;
        greeting.Color = Accent;
        var greetingText = greeting.Object.AddComponent<LocalizedText>();
        // The name is passed as an argument and not joined to the text, so each language can put
        // it where its grammar wants it.
        field.OnSubmit.AddListener(name => greetingText.SetEntry("gallery.greeting", name));
        field.SetValueWithoutNotify("Ayşe");
        // The starting name is set without notifying, so the greeting has to be filled in by hand
        // here.
        greetingText.SetEntry("gallery.greeting", field.Value);

        // A horizontal layout of paint chips.
        Label(p, "Paint Caption", "gallery.paint", 40f, 490f, 300f, 34f, 24f).Color = Caption;
        var chips = Ui.Rect(p, "Paint Chips", new Vector2(780f, 64f));
        Place(chips, 40f, 526f);
        // The row controls the chips' width and height, so the size given to each chip below is
        // only a starting value.
        var row = chips.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        foreach (var paint in GalleryCar.Paints)
        {
            var chip = Ui.Button(chips.Transform, "Chip " + paint.Name, "", new Vector2(100f, 64f));
            chip.GetComponent<Image>()!.Color = paint.Color;
            chip.GetComponent<Image>()!.Sprite = "rounded";
            // The loop variable is new on each pass, so every chip's listener keeps its own paint.
            chip.OnClick.AddListener(() => GalleryCar.Paint(car, paint.Color));
        }

        GalleryLists.Build(p, world);
        GalleryMotion.Build(p, canvas.Transform);
        return canvas;
    }

    /// <summary>A text bound to a localisation entry, placed from the panel's top-left corner.</summary>
    internal static Text Label(Transform parent, string name, string entry, float x, float y, float width, float height, float size)
    {
        // The entry's key doubles as the initial text; the LocalizedText added below is bound to
        // the same key.
        var text = Ui.Text(parent, name, entry, new Vector2(width, height), size);
        Place(text.Rect, x, y);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Theme.Ink;
        text.Object.AddComponent<LocalizedText>().Entry = entry;
        return text;
    }

    /// <summary>Anchors a rect at its parent's top-left corner, offset right and down in canvas units.</summary>
    internal static void Place(RectTransform rect, float x, float y)
    {
        rect.SetAnchor(new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        // Y is negated because canvas Y runs upwards: Place(rect, 40, 186) gives an anchored
        // position of (40, -186), which is 186 down from the top.
        rect.AnchoredPosition = new Vector2(x, -y);
    }

    private static Button MakeButton(Transform parent, string name, string entry, float x, float y, float width)
    {
        var button = Ui.Button(parent, name, entry, new Vector2(width, 70f));
        Place(button.Rect, x, y);
        var image = button.GetComponent<Image>()!;
        image.Sprite = "rounded";
        image.Color = Accent;
        // Relies on Ui.Button having made a child text; the same object then carries the
        // LocalizedText, which is how Build finds the language button's label.
        var label = button.GetComponentInChildren<Text>()!;
        label.FontSize = 28f;
        label.Bold = true;
        label.Color = Theme.InkOnAccent;
        label.Object.AddComponent<LocalizedText>().Entry = entry;
        return button;
    }

    private static Toggle MakeToggle(Transform parent, string name, string entry, float x, float y, bool on)
    {
        var toggle = Ui.Toggle(parent, name, entry, new Vector2(380f, 48f), on);
        Place(toggle.Rect, x, y);
        // Found by name, so this depends on Ui.Toggle calling its text child "Label".
        var label = toggle.Transform.Find("Label")!.Object;
        label.GetComponent<Text>()!.Color = Theme.Ink;
        label.GetComponent<Text>()!.FontSize = 28f;
        label.AddComponent<LocalizedText>().Entry = entry;
        toggle.Checkmark!.Color = Accent;
        return toggle;
    }

    /// <summary>
    /// Switches the light and the look of the lamps together. Only spot lights are touched, so a
    /// light of another type on the car keeps its state.
    /// </summary>
    private static void SetHeadlights(SceneObject car, bool on)
    {
        foreach (var light in car.GetComponentsInChildren<Light>(includeInactive: true))
            if (light.Type == LightType.Spot) light.Enabled = on;
        // Lamp meshes are picked by the start of their object's name, so renaming them would leave
        // them unlit; black emission means no glow.
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
            if (r.Object.Name.StartsWith("Headlamp", StringComparison.Ordinal))
                r.Material!.Emission = on ? new Color(1f, 0.95f, 0.8f) : Color.Black;
    }

    /// <summary>
    /// Gives a dash when no locale is selected.
    /// </summary>
    private static string CurrentLocaleName(World world) => LocalisationService.Of(world).SelectedLocale?.Name ?? "-";

    private static void NextLanguage(World world)
    {
        var service = LocalisationService.Of(world);
        var all = service.AvailableLocales;
        // Leaves early on an empty list, since the remainder below would otherwise divide by zero.
        if (all.Count == 0) return;
        int i = service.SelectedLocale is { } current ? IndexOf(all, current) : -1;
        // Wraps round: with three locales, index 2 leads to (2 + 1) % 3 = 0. With none selected,
        // or one that is not in the list, -1 leads to 0, the first.
        var next = all[(i + 1) % all.Count];
        service.SelectedLocale = next;
        // The code is stored and not the display name, under the key the localisation service
        // defines for it.
        world.Prefs.SetString(LocalisationService.StoredLocaleKey, next.Code);
    }

    /// <summary>
    /// Compares by reference, so only the very instance held in the list matches; anything else
    /// gives -1.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Locale> list, Locale item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>
    /// Rounds to a whole number and formats it with the invariant culture, so the digits do not
    /// depend on the system's regional settings.
    /// </summary>
    private static string GameMathText(float v) => Racer.Engine.Numbers.GameMath.RoundToInt(v).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
