using System.Text.Json;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Raylib;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.Garage;
using Racer.Game.Race;

namespace Racer;

/// <summary>
/// Walks every screen of the game in the window as a player would reach it (menu, its panels, the garage and its
/// panels, settings, a race with its pause menu and results), and records for each the buttons shown and what is
/// wrong with their layout (<see cref="LayoutAudit"/>). The report is a JSON file; a picture of each screen is
/// saved beside it. The game quits at the end.
/// </summary>
public sealed class LayoutTour
{
    private readonly World world;
    private readonly string reportPath;
    private readonly ScreenScript script = new();
    private readonly List<object> screens = new();
    private readonly int garageClasses;

    public LayoutTour(World world, string reportPath, int garageClasses = 8)
    {
        this.world = world;
        this.reportPath = Path.GetFullPath(reportPath);
        this.garageClasses = garageClasses;
        Directory.CreateDirectory(Path.GetDirectoryName(this.reportPath)!);
        Plan();
    }

    /// <summary>Hooks the tour to the host's frames.</summary>
    public void Attach(DesktopHost host) => host.FrameDrawn += h =>
    {
        if (finished) return;
        try
        {
            if (script.Advance(h)) return;
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        finished = true;
        Write(h);
        world.Quit();
    };

    private bool finished;
    private string? failure;

    private string Shot(string screen) =>
        Path.Combine(Path.GetDirectoryName(reportPath)!, Path.GetFileNameWithoutExtension(reportPath) + "-" + screen + ".png");

    // Each screen names a button of its own that must be in play, so a screen left open above it is caught too.
    private void Screen(string name, Action act, int settle = 30, string? expect = null) =>
        script.Then(act, Shot(name), settle, () => Record(name, expect));

    private void Plan()
    {
        bool Menu() => world.Scenes.ActiveScene.BuildIndex == MainMenuScene.BuildIndex && VX_MainMenuHandler.Instance is not null;
        script.When(Menu, () => { }, settle: 40);
        // A fresh install asks for a name first.
        Screen("name", () => { });
        // Clicking into the field selects its text, and shows it selected.
        Screen("name-field", () =>
        {
            if (SceneObject.FindIncludingInactive("Name Field")?.GetComponent<InputField>() is { } field && field.Object.ActiveInHierarchy)
            {
                field.Value = "Layout_1";
                field.ActivateInputField();
            }
        }, settle: 10);
        script.Then(() =>
        {
            if (!Shown("User Name Popup")) return;
            ScreenScript.Type("Name Field", "Layout_1");
            ClickShown("Name Confirm Button");
        }, settle: 60);
        // The rewarded-video consent comes up on the first screen with videos.
        Screen("consent", () => { });
        script.Then(() => ClickShown("Allow Button", optional: true), settle: 10);
        Screen("menu", () => { }, expect: "Play Button");
        Screen("leaderboards", () => ClickShown("Leaderboards Button"), settle: 40, expect: "Leaderboards Back Button");
        Screen("leaderboards-weekly", () => ClickShown("Period Tab 1"), settle: 30);
        Screen("leaderboards-daily", () => ClickShown("Period Tab 0"), settle: 30);
        Screen("leaderboards-around", () => ClickShown("Around Me Button"), settle: 30);
        script.Then(() => ClickShown("Leaderboards Back Button"), settle: 5);
        Screen("modes", () => ClickShown("Play Button"), expect: "Mode 0");
        Screen("maps", () => ClickShown("Mode 1"), expect: "Start Race Button");
        // The purchase question as a map's price button asks it (answered CANCEL: the tour buys nothing).
        Screen("purchase-confirm", () => PurchaseConfirm.Ask("Night Highway", VX_MainMenuHandler.ScenePrice, () => { }));
        script.Then(() => ClickShown("Confirm Cancel Button"), settle: 5);
        script.Then(() => { ClickShown("Maps Back Button"); ClickShown("Modes Back Button"); }, settle: 5);
        Screen("profile", () => ClickShown("Profile Menu Button"), expect: "Profile Close Button");
        // From here on in miles: the career cards, the HUD and the results follow the choice.
        script.Then(() => ClickShown("Units Button", optional: true), settle: 5);
        Screen("rename", () => ClickShown("Rename Button"), expect: "Name Buy Button");
        script.Then(() => ClickShown("Name Close Button", optional: true), settle: 5);
        script.Then(() => ClickShown("Profile Close Button", optional: true), settle: 5);
        Screen("shop", () => ClickShown("Shop Button"), settle: 60, expect: "Shop Close Button");
        script.Then(() => ClickShown("Shop Close Button"), settle: 5);
        Screen("career", () => ClickShown("Career Button"), expect: "Career Back Button");
        script.Then(() => ClickShown("Career Back Button"), settle: 5);
        Screen("settings", () => ClickShown("Settings Menu Button"), expect: "Settings Close Button");
        Screen("settings-controls", () => ClickShown("Controls Tab"));
        script.Then(() => ClickShown("Settings Close Button"), settle: 5);
        Screen("garage", () => ClickShown("Garage Button"), expect: "Garage Back Button");
        Screen("garage-mods", () => ClickShown("Modify Button"), expect: "Class 7");
        for (int i = 0; i < garageClasses; i++)
        {
            int index = i;
            Screen("garage-class-" + i, () => ClickShown("Class " + index, ifUsable: true));
            script.Then(() => VX_ModHandler.Instance?.Close(), settle: 5);
        }
        script.Then(() => ClickShown("Back Button"), settle: 5);
        script.Then(() => ClickShown("Garage Back Button"), settle: 10);
        script.Then(() => VX_MainMenuHandler.Instance!.CheckSceneAvailableAndStartRace(RaceMaps.Day.BuildIndex), settle: 2);
        script.When(() => VX_GamePlayHandler.Instance is { gameStarted: true }, () => { }, Shot("race"), settle: 60, () => Record("race", "Pause Button"));
        Screen("pause", () => VX_GamePlayHandler.Instance!.Paused(), expect: "Resume Button");
        Screen("pause-settings", () => ClickShown("Settings Button"));
        script.Then(() => { ClickShown("Settings Close Button"); VX_GamePlayHandler.Instance!.Paused(); }, settle: 5);
        Screen("results", () => VX_GamePlayHandler.Instance!.player!.GameOver(), settle: 150, expect: "Main Menu Button");
        // Back in the menu, the player's own best on the board as a ghost (when the backend has one).
        script.Then(() => VX_GamePlayHandler.Instance!.MainMenu(), settle: 2);
        script.When(Menu, () => ClickShown("Leaderboards Button"), settle: 60);
        // The race above was two-way: its board has the player's run.
        script.Then(() => ClickShown("Mode Tab 1"), settle: 30);
        int waited = 0;
        script.Then(() => ClickShown("Ghost Best Button"), settle: 2);
        // Without a best on the board no ghost race starts: the tour goes on after ten seconds rather than wait for ever.
        script.When(() => VX_GamePlayHandler.Instance is { gameStarted: true } || ++waited > 600, () => { }, Shot("ghost"), settle: 200, () => Record("ghost"));
    }

    private static bool Shown(string name) => SceneObject.FindIncludingInactive(name)?.ActiveInHierarchy ?? false;

    // Several screens hold a button of the same name; the one on screen is meant.
    private static void ClickShown(string name, bool ifUsable = false, bool optional = false)
    {
        var button = SceneObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.Object.Name == name && b.Object.ActiveInHierarchy);
        if (button is null)
        {
            if (optional) return;
            throw new InvalidOperationException($"No button '{name}' is shown.");
        }
        if (ifUsable && !button.IsInteractable) return;
        button.Click();
    }

    private void Record(string name, string? expect = null)
    {
        var (buttons, found) = LayoutAudit.Check(UiSystem.Of(world));
        var problems = found.ToList();
        if (expect is not null && !buttons.Any(b => b.Usable && b.Path.EndsWith("/" + expect, StringComparison.Ordinal)))
            problems.Add($"'{expect}' is not in play: another screen lies over this one");
        screens.Add(new
        {
            name,
            buttons = buttons.Select(b => new { path = b.Path, x = b.Screen.X, y = b.Screen.Y, width = b.Screen.Width, height = b.Screen.Height, usable = b.Usable }),
            problems,
        });
    }

    private void Write(DesktopHost host)
    {
        var size = UiSystem.Of(world).ScreenSize;
        var report = new
        {
            width = (int)size.X,
            height = (int)size.Y,
            screen = host.ScreenSize is { } s ? new[] { s.Width, s.Height } : null,
            complete = script.Done && failure is null,
            stoppedAt = script.Position,
            failure,
            screens,
        };
        File.WriteAllText(reportPath, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
