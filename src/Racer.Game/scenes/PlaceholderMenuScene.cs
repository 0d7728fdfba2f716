/*
 * Draws a simple menu from which a race can be repeated, a mode set, or a map or the career screen
 * opened. Register ties Build to its scene index, and Build creates the canvas each time the scene
 * is built. Choices pass through PrefStore and RaceLaunch.Configure, and SceneManager then loads
 * the target scene. A pending career flag sends the player straight on to the career scene.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Racing;
using static Racer.Game.Scenes.RaceUi;

namespace Racer.Game.Scenes;

/// <summary>
/// A stand-in for the main menu at build index 2 until the front end exists: it says so, and Submit (or its
/// button) starts the last race again.
/// </summary>
public static class PlaceholderMenuScene
{
    public const int BuildIndex = 2;
    public const string Name = "PlaceholderMenu";
    public const string Message = "The main menu is not built yet.";

    public static void Register(SceneRegistry registry) => registry.Register(BuildIndex, Name, Build);

    /// <summary>
    /// The position is the mode index given to RaceLaunch.Configure, so reordering changes what the
    /// buttons start. Adding a mode also means raising the upper bound of 3 in the two range checks
    /// below.
    /// </summary>
    private static readonly string[] ModeNames = { "ONE-WAY", "TWO-WAY", "TIME ATTACK", "SPEED BOMB" };

    public static void Build(World world)
    {
        var canvas = Canvas(world, "Placeholder Menu Canvas", 0);
        Panel(canvas, "Backdrop", Centre, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.05f, 0.07f, 0.12f));
        Label(canvas, "Title", "RACER", Centre, new Vector2(0f, 360f), new Vector2(1200f, 160f), 140f, color: Accent, bold: true);
        Label(canvas, "Message", Message, Centre, new Vector2(0f, 210f), new Vector2(1600f, 80f), 44f);
        Label(canvas, "Hint", "Press Enter (or A on a gamepad) to race again, or pick a mode and a map.", Centre, new Vector2(0f, 140f),
            new Vector2(1600f, 70f), 32f, color: new Color(0.75f, 0.8f, 0.88f));
        // LastRaceScene is read at the click, not when the menu is built.
        var again = Button(canvas, "Race Again Button", "RACE AGAIN", Centre, new Vector2(0f, 20f), new Vector2(520f, 100f),
            () => SceneManager.LoadScene(RaceScenes.LastRaceScene));
        again.Object.AddComponent<Racer.Game.Racing.VX_UIKeyEnter>().inputName = InputNames.Submit;

        var modeLabel = Label(canvas, "Mode Label", "", Centre, new Vector2(0f, -100f), new Vector2(1600f, 60f), 34f, color: Accent);
        // The clamp keeps a bad stored index from overrunning the array: -1, for example, shows
        // ONE-WAY.
        void ShowMode() => modeLabel.Value = "MODE: " + ModeNames[Math.Clamp(PrefStore.GetInt(PrefKeys.SelectedModeIndex), 0, 3)];
        ShowMode();
        for (int i = 0; i < ModeNames.Length; i++)
        {
            // Copied because a for loop's counter is shared by its closures; each handler would
            // otherwise pass 4.
            int mode = i;
            Button(canvas, "Mode " + ModeNames[i], ModeNames[i], Centre, new Vector2(-540f + i * 360f, -180f), new Vector2(330f, 80f), () =>
            {
                RaceLaunch.Configure(mode, PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex));
                // Comes after Configure because the label is read back from the stored mode, not
                // from the button.
                ShowMode();
            });
        }
        var maps = RaceMaps.All;
        for (int i = 0; i < maps.Count; i++)
        {
            var map = maps[i];
            // Five maps at a step of 300 run from x -600 to 600, leaving 20 between buttons 280
            // wide. A sixth would be centred at 900 and cross the edge of the 1920-wide backdrop.
            Button(canvas, "Map " + map.Name, MapCaption(map), Centre, new Vector2(-600f + i * 300f, -290f), new Vector2(280f, 80f), () =>
            {
                // A map picked here is a free race, whatever the last race was.
                int mode = PrefStore.GetInt(PrefKeys.SelectedModeIndex);
                // A stored mode outside 0 to 3 becomes 0 before it reaches the race setup.
                RaceLaunch.Configure(mode is >= 0 and <= 3 ? mode : 0, PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex));
                SceneManager.LoadScene(map.BuildIndex);
            });
        }
        // The outcome of a career race asks for the career screen to open again.
        if (PrefStore.GetInt(PrefKeys.CareerSceneActive) == 1)
        {
            // Cleared before loading, or each later visit to this menu would jump to the career
            // scene again.
            PrefStore.SetInt(PrefKeys.CareerSceneActive, 0);
            SceneManager.LoadScene(CareerScenes.BuildIndex);
        }
        Button(canvas, "Career Button", "CAREER", Centre, new Vector2(0f, -400f), new Vector2(520f, 90f),
            () => SceneManager.LoadScene(CareerScenes.BuildIndex));
    }

    /// <summary>
    /// Keyed by build index, with 7 and any unlisted index falling to the last caption.
    /// </summary>
    private static string MapCaption(RaceMap map) => map.BuildIndex switch
    {
        3 => "DAY",
        4 => "NIGHT",
        5 => "RAIN",
        6 => "SUNSET",
        _ => "FREE DRIVE",
    };
}
