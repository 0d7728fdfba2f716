using System.Text.Json;

namespace Racer.Host.Tests;

public class QuickClickTests
{
    // The gallery's language button at 1280×720; each click selects the next language and stores it.
    private const int LanguageX = 473, LanguageY = 167;

    [XvfbFact]
    public void A_click_pressed_and_let_go_within_one_frame_presses_the_button_under_it()
    {
        Assert.True(FakeInput.Available, "no XTEST");
        var folder = Directory.CreateTempSubdirectory("racer-quickclick-").FullName;
        try
        {
            using var screen = new VirtualScreen(1280, 720);
            using var game = new WindowGame(screen, folder, null, "--scene", "gallery", "--width", "1280", "--height", "720");
            Assert.True(game.WaitFor("First frame shown", 60), game.Output());
            try
            {
                Thread.Sleep(1000);
                using var mouse = FakeInput.Open(screen.Display);
                mouse.MoveTo(LanguageX, LanguageY);
                Thread.Sleep(500);
                mouse.QuickClick();
                Thread.Sleep(1500);
                // A deliberate click afterwards shows the pointer is on the button: a quick click lost leaves one step.
                mouse.SlowClick(300);
                Thread.Sleep(1500);
            }
            finally
            {
                game.Quit();
            }
            // From English through the list of languages: two steps with both clicks, one with the quick one lost.
            var stored = StoredLocale(folder);
            Assert.True(stored == "tr", $"stored language {stored ?? "none"} (es: the quick click was lost)\n" + game.Output());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static string? StoredLocale(string folder)
    {
        var prefs = Path.Combine(folder, "prefs.json");
        if (!File.Exists(prefs)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.GetProperty("values").TryGetProperty("selected-locale", out var v) ? v.GetProperty("s").GetString() : null;
    }
}
