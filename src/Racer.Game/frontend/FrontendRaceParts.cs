/*
 * Hooks into the building of race scenes: Install subscribes Add, which then runs for each race
 * scene as it is built. Add matches texts to language entries by object name, collects the
 * captions that name a unit for RaceUnitLabels, replaces the strings other components show later,
 * and finally calls AddSettings for the pause menu. Renaming a scene object therefore leaves its
 * text untranslated unless the Entries table is changed with it.
 */
using Racer.Game.Foundation;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Game.UI;

namespace Racer.Game.Frontend;

/// <summary>
/// What the front end adds to every race scene: the HUD, pause menu and results texts in the player's language, and the
/// settings screen behind a SETTINGS button of the pause menu.
/// </summary>
internal static class FrontendRaceParts
{
    // This world's part of the game state.
    private sealed class PerWorld
    {
        /// <summary>
        /// Kept in the game state rather than in a static field, so a new world starts uninstalled.
        /// </summary>
        public bool installed;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    private static bool installed { get => State.installed; set => State.installed = value; }

    // Texts by object name; a button's caption ("Text") and a "Title" go by their parent's name.
    private static readonly Dictionary<string, string> Entries = new()
    {
        ["Score Title"] = "race.score", ["Distance Unit"] = "race.km", ["Combo Title"] = "race.combo",
        ["Opposite Title"] = "race.wrongway", ["High Speed Title"] = "race.highspeed", ["Speed Unit"] = "race.kmh",
        ["Gear Title"] = "race.gear", ["Bomb Title"] = "race.bomb", ["Paused Menu"] = "race.paused", ["Content"] = "race.raceover",
        ["Resume Button"] = "race.resume", ["Restart Button"] = "race.restart", ["Options Button"] = "race.options",
        ["Camera Button"] = "race.camera", ["Main Menu Button"] = "race.mainmenu", ["Back Button"] = "race.back",
        ["Distance Title"] = "race.distance", ["Near Miss Title"] = "race.nearmisses", ["Overspeed Title"] = "race.overspeed",
        ["Opposite Direction Title"] = "race.opposite", ["Money Title"] = "race.totalcoins", ["Claim Button"] = "race.claim",
        ["Double Claim Button"] = "race.x2video", ["Mission Retry Button"] = "race.retry", ["Reward Retry Button"] = "race.retry",
        ["Reward Main Menu Button"] = "race.mainmenu", ["Time Left Title"] = "race.timeleft", ["Nitro Title"] = "race.nitro",
        ["No Nitro"] = "race.nonitro.short", ["No Nitro Hint Text"] = "race.nonitro", ["First Race Hint Text"] = "race.hint", ["Leave Confirm"] = "race.leave.title",
        ["Leave Button"] = "race.leave", ["Stay Button"] = "race.stay",
    };

    // Captions that name a unit, with their entry in miles.
    private static readonly Dictionary<string, string> MileEntries = new()
    {
        ["race.km"] = "race.mi", ["race.kmh"] = "race.mph", ["race.distance"] = "race.distance.mi", ["race.bomb"] = "race.bomb.mi",
    };

    public static void Install()
    {
        // A second subscription would run Add twice per scene and put two settings buttons in the
        // pause menu.
        if (installed) return;
        installed = true;
        RaceScenes.Building += Add;
    }

    private static void Add(RaceSceneContext race)
    {
        var words = LocalisationService.Of(race.World);
        // Without string tables the scene keeps its built-in texts, and it gets no settings button
        // either.
        if (words.AvailableLocales.Count == 0) return;
        // One component on the HUD object holds the unit labels of all three roots, including
        // those of the results and the pause menu.
        var units = race.Hud.Object.AddComponent<RaceUnitLabels>();
        foreach (var root in new[] { race.Hud.Object, race.GameOver.Object, race.PauseMenu.Object })
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                if (EntryOf(text) is { } entry && words.Has(entry))
                {
                    // Reached only when the table has the entry, so a text without a translation
                    // keeps its built-in wording.
                    var bound = Kit.Localise(text, entry);
                    // "Speed Unit" maps to "race.kmh", whose counterpart is "race.mph"; both are
                    // recorded so the label can switch. If the miles entry is missing, the label
                    // is not recorded and stays metric.
                    if (MileEntries.TryGetValue(entry, out var miles) && words.Has(miles)) units.labels.Add((bound, entry, miles));
                }
        // The current value serves as the fallback, so a missing entry changes nothing. These
        // captions are plain strings, read once in the language selected while the scene is built.
        string Word(string entry, string fallback) => words.GetOr(entry, fallback);
        foreach (var c in race.Hud.Object.GetComponentsInChildren<NearMissCallout>(includeInactive: true)) c.nearMissText = Word("race.nearmiss", c.nearMissText);
        // Countdowns are searched for in the whole scene, not just under the HUD.
        foreach (var c in SceneObject.FindObjectsOfType<RaceCountdown>(includeInactive: true)) c.goText = Word("race.go", c.goText);
        race.GameOver.winText = Word("race.win", race.GameOver.winText);
        race.GameOver.loseText = Word("race.lose", race.GameOver.loseText);
        foreach (var a in race.PauseMenu.Object.GetComponentsInChildren<RaceAudioOptions>(includeInactive: true))
        {
            a.masterCaption = Word("race.mastervolume", a.masterCaption);
            a.musicCaption = Word("race.musicvolume", a.musicCaption);
        }
        AddSettings(race);
    }

    /// <summary>
    /// Gives the entry for a text, or null if its name is not in the table. A text called "Text"
    /// under "Resume Button" is looked up as "Resume Button" and gives "race.resume".
    /// </summary>
    private static string? EntryOf(Text text)
    {
        string name = text.Object.Name;
        // Without a parent the text keeps its own name, which has no entry.
        if (name is "Text" or "Title") name = text.Transform.Parent?.Object.Name ?? name;
        return Entries.GetValueOrDefault(name);
    }

    private static void AddSettings(RaceSceneContext race)
    {
        var pause = race.PauseMenu;
        // A pause menu without a button panel gets neither the screen nor the link.
        if (pause.pausedButtons is not { } buttons) return;
        var canvas = pause.Object.Transform;
        // Built under the pause menu itself rather than under its button panel, so the panel can
        // be hidden while the screen is open.
        var settings = SettingsScreen.Build(canvas, () => { });
        var link = pause.Object.AddComponent<PauseSettingsLink>();
        // The link is given both the screen and the panel before its Open method is handed to the
        // button.
        link.settings = settings;
        link.pausedButtons = buttons;
        // Below the pause menu's own buttons, in its look.
        var button = Kit.Button(buttons, "Settings Button", "SETTINGS", Kit.Centre, new Vector2(0f, -330f), new Vector2(480f, 90f), link.Open);
        // The caption is expected as the button's first child; if it is absent, or the language
        // has no entry for it, "SETTINGS" stays.
        if (button.Transform.ChildCount > 0 && button.Transform.GetChild(0).Object.GetComponent<Text>() is { } caption && LocalisationService.Of(race.World).Has("frontend.menu.settings"))
            Kit.Localise(caption, "frontend.menu.settings");
    }
}
