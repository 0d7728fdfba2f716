using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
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

    public static void Build(World world)
    {
        var canvas = Canvas(world, "Placeholder Menu Canvas", 0);
        Panel(canvas, "Backdrop", Centre, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.05f, 0.07f, 0.12f));
        Label(canvas, "Title", "RACER", Centre, new Vector2(0f, 250f), new Vector2(1200f, 160f), 140f, color: Accent, bold: true);
        Label(canvas, "Message", Message, Centre, new Vector2(0f, 60f), new Vector2(1600f, 80f), 48f);
        Label(canvas, "Hint", "Press Enter (or A on a gamepad) to race again.", Centre, new Vector2(0f, -20f), new Vector2(1600f, 70f), 36f,
            color: new Color(0.75f, 0.8f, 0.88f));
        var again = Button(canvas, "Race Again Button", "RACE AGAIN", Centre, new Vector2(0f, -170f), new Vector2(520f, 100f),
            () => SceneManager.LoadScene(RaceScenes.LastRaceScene));
        again.Object.AddComponent<Racer.Game.Racing.VX_UIKeyEnter>().inputName = InputNames.Submit;
    }
}
