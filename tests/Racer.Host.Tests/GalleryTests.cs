/*
 * Runs the component gallery scene in a world without a window and works its widgets as a user
 * would. The constructor loads the locales, sets a 1280 by 720 screen, loads the scene and steps
 * two frames, so each test starts from a running gallery. Tests find objects by name, click or set
 * them, step frames where an effect needs time, and read back texts, materials, lights and
 * positions. Log messages are captured throughout, which lets the language test look for missing
 * translations.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Input;
using Racer.Engine.Localisation;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Game.Gallery;

namespace Racer.Host.Tests;

public sealed class GalleryTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// A field initialiser runs before the constructor body, so messages from loading the locales
    /// and the scene are caught as well.
    /// </summary>
    private readonly LogCapture log = Log.Capture();

    public GalleryTests()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // The catalogue goes in before the scene is loaded, so the labels can find their texts
        // when they are built.
        LocalisationService.Of(world).Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        UiSystem.Of(world).SetScreenSize(1280, 720);
        GalleryScene.Register(world.Scenes.Registry);
        world.Scenes.LoadScene(GalleryScene.Name);
        world.StepFrames(2);
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// A missing object or component is not reported by name: the null surfaces as an exception
    /// here or at the caller's first use.
    /// </summary>
    private static T Find<T>(string name) where T : class => SceneObject.Find(name)!.GetComponent<T>()!;

    private static string TextOf(string name) => Find<Text>(name).Value;

    [Fact]
    public void The_language_button_walks_every_locale_and_every_label_has_a_translation()
    {
        var seen = new List<string>();
        var language = Find<Button>("Language Button");
        // One click per locale. Starting from whichever is selected, four clicks must pass through
        // all four, which the sorted comparison after the loop checks without depending on the
        // start.
        for (int i = 0; i < LocalisationService.Of(world).AvailableLocales.Count; i++)
        {
            var code = LocalisationService.Of(world).SelectedLocale!.Code;
            seen.Add(code);
            Assert.Equal(LocalisationService.Of(world).Get("gallery.title"), TextOf("Title"));
            Assert.Equal(string.Format(LocalisationService.Of(world).Get("gallery.language"), LocalisationService.Of(world).SelectedLocale!.Name),
                language.GetComponentInChildren<Text>()!.Value);
            language.Click();
            world.Step(1f / 60f);
            // The click must also store the new choice; the code noted before the click is the one
            // it must have replaced.
            Assert.NotEqual(code, world.Prefs.GetString(LocalisationService.StoredLocaleKey));
        }
        Assert.Equal(new[] { "de", "en", "es", "tr" }, seen.Order());
        Assert.Equal("Bileşen galerisi", LocalisationService.Of(world).GetLocale("tr")!.Entries["gallery.title"]);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("is missing in locale"));
    }

    [Fact]
    public void Clicking_the_play_button_with_the_pointer_shakes_the_title()
    {
        var play = Find<Button>("Play Button");
        // Lays the canvas out now, so the rectangle read next holds the button's real place on the
        // screen.
        UiSystem.Of(world).LayoutNow();
        var centre = play.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Move, press and release each get a frame of their own, so the UI sees them as separate
        // changes in the order a real click has.
        world.Input.SetPointer(centre);
        world.Step(1f / 60f);
        world.Input.SetButton(InputNames.PointerPrimary, true);
        world.Step(1f / 60f);
        world.Input.SetButton(InputNames.PointerPrimary, false);
        world.Step(1f / 60f);
        Assert.Equal(UiAnimator.Shake, Find<UiAnimator>("Title").CurrentState);

        // The disabled button takes no click.
        var locked = Find<Button>("Disabled Button");
        int clicks = 0;
        locked.OnClick.AddListener(() => clicks++);
        world.Input.SetPointer(locked.GetComponent<RectTransform>()!.ScreenRect.Center);
        world.Input.Tap(InputNames.PointerPrimary);
        world.StepFrames(2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_widgets_drive_the_car_on_the_turntable()
    {
        var car = SceneObject.Find("Gallery Car")!;
        var body = car.Transform.Find("Body")!.Object.GetComponent<MeshRenderer>()!;
        Find<Button>("Chip Blue").Click();
        Assert.Equal(GalleryCar.Paints.Single(p => p.Name == "Blue").Color, body.SharedMaterial!.Color);

        var headlights = Find<Toggle>("Headlights Toggle");
        Assert.Equal(2, RenderWorld.Of(world).Lights.Count(l => l.Type == LightType.Spot));
        // No frame is stepped before the next check: switching the toggle must remove both spot
        // lights at once.
        headlights.IsOn = false;
        Assert.Equal(0, RenderWorld.Of(world).Lights.Count(l => l.Type == LightType.Spot));
        Assert.Equal(Color.Black, car.Transform.Find("Headlamp L")!.Object.GetComponent<MeshRenderer>()!.MaterialFor(0)!.Emission);

        var table = SceneObject.Find("Turntable")!.Transform;
        float before = table.LocalEulerAngles.Y;
        world.StepFrames(30);
        // The last argument is the number of decimals compared. The turn must show at one decimal,
        // while the stopped table further down must hold still to three.
        Assert.NotEqual(before, table.LocalEulerAngles.Y, 1);
        Find<Toggle>("Turntable Toggle").IsOn = false;
        before = table.LocalEulerAngles.Y;
        world.StepFrames(30);
        Assert.Equal(before, table.LocalEulerAngles.Y, 3);

        var field = Find<InputField>("Name Field");
        // Fills the field without raising its change event; the submit event is then raised by
        // hand, as pressing Enter would.
        field.SetValueWithoutNotify("Max");
        field.OnSubmit.Invoke(field.Value);
        Assert.Equal("Hello, Max!", TextOf("Greeting"));
    }

    [Fact]
    public void The_camera_sees_the_car_in_the_right_half_beside_the_panel()
    {
        var p = Camera.Main!.WorldToScreenPoint(SceneObject.Find("Gallery Car")!.Transform.Position);
        Assert.InRange(p.X, 640f, 1280f);
        Assert.InRange(p.Y, 0f, 720f);
        // A positive depth means the car is in front of the camera; X and Y alone could also be in
        // range for a point behind it.
        Assert.True(p.Z > 0f);
        var panel = Find<RectTransform>("Panel").ScreenRect;
        Assert.True(panel.XMax < p.X, "the car stands clear of the widget panel");
    }
}
