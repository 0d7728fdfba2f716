using Racer.Game.Foundation;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Game.UI;

namespace Racer.Game.Competition;

/// <summary>What competition adds to every race scene: the board line of the results panel.</summary>
internal static class CompetitionRaceParts
{
    // This world's part of the game state.
    private sealed class PerWorld
    {
        public bool installed;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    private static bool installed { get => State.installed; set => State.installed = value; }

    public static void Install()
    {
        if (installed) return;
        installed = true;
        RaceScenes.Building += Add;
    }

    private static void Add(RaceSceneContext race)
    {
        AddGhost(race);
        if (race.GameOver.content is not { } content) return;
        var line = Kit.Plain(content.Transform, "Board Line", "", new Vector2(1000f, 40f), new Vector2(0f, -229f), 28f, Theme.Muted, bold: true);
        // On the panel's own object, which is live from the start: the run ends before the results block shows.
        race.GameOver.Object.AddComponent<RunResultLine>().text = line;
    }

    // The ghost chosen on the board, when ghosts are on and this race is on its road.
    private static void AddGhost(RaceSceneContext race)
    {
        if (GhostRace.Current is not { } g || !GhostRace.Enabled || g.Trace.Map != race.Map.Name) return;
        var ghost = Ghost.Build(race.World, g.Trace);
        var words = Racer.Engine.Localisation.LocalisationService.Of(race.World);
        string Word(string entry, string fallback) => words.GetOr(entry, fallback);
        ghost.SetWords(g.Name + " · " + Word("competition.ghost.ahead", "Ghost {0} m ahead"), g.Name + " · " + Word("competition.ghost.behind", "Ghost {0} m behind"));
        ghost.gapText = Kit.Plain(race.Hud.Object.Transform, "Ghost Gap", "", new Vector2(700f, 50f), new Vector2(0f, 330f), 34f,
            new Racer.Engine.Core.Color(0.6f, 0.85f, 1f), bold: true);
    }
}
