using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Game.UI;

namespace Racer.Game.Competition;

/// <summary>What competition adds to every race scene: the board line of the results panel.</summary>
public static class CompetitionRaceParts
{
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        RaceScenes.Building += Add;
    }

    public static void Uninstall()
    {
        if (!installed) return;
        installed = false;
        RaceScenes.Building -= Add;
    }

    private static void Add(RaceSceneContext race)
    {
        if (race.GameOver.content is not { } content) return;
        var line = MenuUi.Plain(content.Transform, "Board Line", "", new Vector2(1000f, 50f), new Vector2(0f, -275f), 34f, MenuUi.Muted, bold: true);
        // On the panel's own object, which is live from the start: the run ends before the results block shows.
        race.GameOver.Object.AddComponent<RunResultLine>().text = line;
    }
}
