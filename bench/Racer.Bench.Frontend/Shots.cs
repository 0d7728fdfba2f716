/*
 * Plays the front end once per language and saves pictures of its screens into one folder. TakeAll
 * first queues the steps in a ScreenScript; they are played while run.Run() draws frames, as the
 * FrameDrawn handler advances the script and quits the world once Advance returns false. The steps
 * form one session, so each needs the screen that the step before left open. English takes the
 * long way through the menus and into a race, while the other languages set a name and open the
 * settings.
 */
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Game.Frontend;
using Racer.Game.Garage;
using Racer.Game.Rewards;
namespace Racer.Bench.Frontend;

/// <summary>Screenshots of the front end: a full tour in English, the main menu and settings in the other languages.</summary>
public static class Shots
{
    /// <summary>
    /// Returns 0 when all four tours finish, or 1 at the first that stops early, which leaves the
    /// remaining languages without pictures.
    /// </summary>
    public static int TakeAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var lang in new[] { "en", "tr", "de", "es" })
        {
            // This local function hides System.IO.Path, hence the full name inside it. In the "tr"
            // round, Path("menu") gives menu-tr.png in the folder.
            string Path(string name) => System.IO.Path.Combine(folder, $"{name}-{lang}.png");
            using var run = new FrontendRun(Program.Fresh(), Program.Window(), w => w.Prefs.SetString("selected-locale", lang));
            Program.StubVideos();
            var script = new ScreenScript();
            bool Menu() => run.Active.BuildIndex == MainMenuScene.BuildIndex;
            // Queued ahead of the menu step because loading comes first; the threshold keeps an
            // empty progress bar out of the picture.
            if (lang == "en")
                script.When(() => run.Active.BuildIndex == LoadingScene.BuildIndex && Progress() >= 0.35f, () => { }, Path("loading"), settle: 1);
            // A null path means the step takes no picture, so the other languages only wait for
            // the menu here.
            script.When(Menu, () => { }, lang == "en" ? Path("username-first") : null, settle: 40);
            if (lang == "en")
            {
                // The name panel has to stay open after this confirm, because the next step types
                // into the same field.
                script.Then(() => { ScreenScript.Type("Name Field", "Jo"); ScreenScript.Click("Name Confirm Button"); }, Path("username-warning"));
                script.Then(() => ScreenScript.Type("Name Field", "Mika_77"));
            }
            else script.Then(() => ScreenScript.Type("Name Field", "Sürücü_" + lang));
            // Both branches above end with a name typed but not confirmed; this shared click
            // confirms it.
            script.Then(() => ScreenScript.Click("Name Confirm Button"), settle: 60);
            script.Then(() => { }, Path("menu"), settle: 30);
            if (lang == "en")
            {
                script.Then(() => ScreenScript.Click("Play Button"), Path("modes"));
                script.Then(() => ScreenScript.Click("Mode 1"), Path("maps"));
                // Maps closes before modes, the reverse of how they opened, to get back to the
                // menu that holds the profile button.
                script.Then(() => ScreenScript.Click("Maps Back Button"));
                script.Then(() => ScreenScript.Click("Modes Back Button"));
                script.Then(() => ScreenScript.Click("Profile Menu Button"), Path("profile"));
                script.Then(() => ScreenScript.Click("Units Button"), Path("profile-miles"));
                script.Then(() => ScreenScript.Click("Profile Close Button"));
                script.Then(() => ScreenScript.Click("Rename Button"), Path("username-rename"));
                script.Then(() => ScreenScript.Click("Name Close Button"));
                script.Then(() => ScreenScript.Click("Shop Button"), Path("shop"));
                script.Then(() => ScreenScript.Click("Coins Button"), Path("shop-coins"), settle: 60);
                // A coin video has just paid: the button waits out its cool-down.
                script.Then(() =>
                {
                    // Both delegates are pointed at VideoAllowance before the payment is recorded,
                    // so the button's wait and remaining count come from that record.
                    FrontendAds.State.WaitSeconds = p => VideoAllowance.SecondsUntilNext(FrontendAdsBridge.KindOf(p));
                    FrontendAds.State.LeftToday = p => VideoAllowance.LeftToday(FrontendAdsBridge.KindOf(p));
                    VideoAllowance.Record(RewardKind.ShopCoins);
                }, Path("shop-coins-wait"), settle: 5);
                script.Then(() => ScreenScript.Click("Shop Close Button"));
                script.Then(() => ScreenScript.Click("Career Button"), Path("career"));
                script.Then(() => ScreenScript.Click("Career Back Button"));
                script.Then(() => ScreenScript.Click("Garage Button"), Path("garage"));
                script.Then(() => Racer.Game.Garage.VX_GarageMenuHandler.Instance!.Back());
                script.Then(() => ScreenScript.Click("Multiplayer Button"), Path("online-rooms"), settle: 180);
                script.Then(() => ScreenScript.Click("Back Button"), settle: 5);
            }
            // All languages meet here, so the English branch must have closed every screen it
            // opened.
            script.Then(() => ScreenScript.Click("Settings Menu Button"), Path("settings"));
            if (lang == "en")
            {
                script.Then(() =>
                {
                    ScreenScript.Click("Controls Tab");
                    HostSettings.Controls!.Rebind("Horn", false, "N");
                }, settle: 5);
                script.Then(() => ScreenScript.Click("Keys Camera"), Path("rebinding"));
                // Undoes the Horn binding made for the picture before the settings close and the
                // race starts.
                script.Then(() => HostSettings.Controls!.ResetDefaults(), settle: 2);
                script.Then(() => ScreenScript.Click("Settings Close Button"), settle: 2);
                script.Then(() => Racer.Game.Frontend.VX_MainMenuHandler.Instance!.CheckSceneAvailableAndStartRace(3), settle: 2);
                // The pattern is false while no handler exists yet, so the script can poll it
                // safely during the scene change.
                script.When(() => Racer.Game.Race.VX_GamePlayHandler.Instance is { gameStarted: true }, () => { }, Path("race-hud"), settle: 90);
                script.Then(() => Racer.Game.Race.VX_GamePlayHandler.Instance!.Paused(), Path("pause"));
                script.Then(() => Racer.Engine.Core.SceneObject.FindObjectOfType<Racer.Game.Race.VX_UIOptionsHandler>()!.AskMainMenu(), Path("pause-leave"), settle: 5);
                // Withdraws the question about leaving, so that the next step can use the pause
                // menu's own settings button.
                script.Then(() => Racer.Engine.Core.SceneObject.FindObjectOfType<Racer.Game.Race.VX_UIOptionsHandler>()!.CancelLeave(), settle: 2);
                script.Then(() => ScreenScript.Click("Settings Button"), Path("pause-settings"));
            }
            run.Host.FrameDrawn += host =>
            {
                if (!script.Advance(host)) run.World.Quit();
            };
            run.Run();
            // The run can also end with steps still waiting, so a normal return from Run does not
            // prove that the tour is complete.
            if (!script.Done)
            {
                Console.Error.WriteLine($"The {lang} tour stopped before its end (scene {run.Active.BuildIndex}).");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// Gives 0 while no loading scene object exists, which keeps the loading step waiting.
    /// </summary>
    private static float Progress() =>
        Racer.Engine.Core.SceneObject.FindObjectOfType<VX_LoadingScene>()?.DisplayedProgress ?? 0f;
}
