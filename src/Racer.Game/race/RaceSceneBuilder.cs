/*
 * Assembles a race scene in a single pass when the scene registry loads one of the race maps. The
 * order matters: spawn point and mission objects come first because the race controller's setup
 * takes references to them, and the HUD, results and pause canvases follow. The two-way decision
 * is made once and shared by track, controller and context, so they cannot disagree. Subscribers
 * to the building event run last and receive the finished pieces.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Game.Foundation;
using Racer.Game.UI;

namespace Racer.Game.Race;

/// <summary>Builds a race scene: sky and light of the map, the road and its traffic, the race controller and its canvases.</summary>
internal static class RaceSceneBuilder
{
    public static void Build(World world, RaceMap map)
    {
        // A map without traffic short-circuits to false before the stored mode is read; a stored
        // index that matches no mode also gives false, through the pattern.
        RaceScenes.State.LastRaceScene = map.BuildIndex;
        // Free drive has no traffic and no oncoming lanes, whatever mode was chosen last.
        bool twoWay = map.Traffic && GameModes.Find(PrefStore.GetInt(PrefKeys.SelectedModeIndex)) is { TwoWayTraffic: true };

        BuildSky(world, map);
        RaceTrack.Build(world, map, twoWay);
        if (map.Weather == RaceWeather.Rain) world.Create("Rain", o => o.AddComponent<RainShower>());

        var spawn = world.Create("Spawn Location", _ => { });
        // SpawnX takes the lane at index lanes / 2, so four lanes give index 2, the third from the
        // start. SpawnCar later reads this transform for position and rotation.
        spawn.Transform.Position = new Vector3(RaceTrack.SpawnX(twoWay), 0.6f, 0f);

        var careerObjects = BuildCareerObjects(world);
        var raceObj = world.Create("VX_GamePlayHandler", o =>
        {
            var race = o.AddComponent<VX_GamePlayHandler>();
            race.dayOrNight = map.Time;
            race.mode = twoWay ? VX_GamePlayHandler.Mode.TwoWay : VX_GamePlayHandler.Mode.OneWay;
            race.spawnLocation = spawn.Transform;
            // CheckGameModeDecide shows or hides these three by career phase and skips null ones
            // silently, so a missed assignment raises no error.
            race.carrierMissionsController = careerObjects.Controller;
            race.missionFirstInfoOnGame = careerObjects.First;
            race.missionSecondInfoOnGame = careerObjects.Second;
        });
        if (map.Traffic) world.Create("Run Recorder", o => o.AddComponent<Racer.Game.Competition.RunRecorder>().map = map.Name);
        var hud = RaceHud.Build(world);
        var race = raceObj.GetComponent<VX_GamePlayHandler>()!;
        // These wait until here because the HUD is built after the controller; a HUD without the
        // image leaves the field null.
        race.comboObject = hud.comboMImage?.Object;
        race.highSpeedObject = hud.highSpeedImage?.Object;
        var gameOver = RaceResultsPanel.Build(world);
        var pause = RacePauseMenu.Build(world);

        RaceScenes.RaiseBuilding(new RaceSceneContext(world, map, twoWay, race, hud, gameOver, pause));
    }

    private static void BuildSky(World world, RaceMap map)
    {
        var env = RenderWorld.Of(world).Environment;
        env.SkyTop = map.SkyTop;
        env.SkyHorizon = map.SkyHorizon;
        env.AmbientLight = map.Ambient;
        env.Fog = true;
        env.FogMode = FogMode.Linear;
        env.FogColor = map.FogColor;
        // Fog, sky and camera all scale from FogEnd: at 200, fog starts at 50, RaceTrack puts the
        // sky at radius 180 and the camera clips at 205. Change one with the others in mind.
        env.FogStart = map.FogEnd * 0.25f;
        env.FogEnd = map.FogEnd;

        world.Create("Sun", o =>
        {
            var sun = o.AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Color = map.SunColor;
            sun.Intensity = map.SunIntensity;
            sun.Shadows = map.Time == VX_GamePlayHandler.DayOrNight.Day ? LightShadows.Soft : LightShadows.None;
            // The light shines away from where the sun stands.
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((map.SunAzimuth + 180f) * MathF.PI / 180f, map.SunPitch * MathF.PI / 180f, 0f);
        });
    }

    private readonly record struct CareerObjects(SceneObject Controller, SceneObject First, SceneObject Second);

    // Placeholders the career part fills: the evaluator's object and the two in-race mission texts. The first one
    // (mostly a countdown in seconds) sits large under its title; the second says what is still missing.
    private static CareerObjects BuildCareerObjects(World world)
    {
        var controller = world.Create("Carrier Missions Controller", _ => { });
        var canvas = Kit.Canvas(world, "Mission Canvas", 11);
        var back = Kit.Panel(canvas, "Mission Backdrop", Kit.TopCentre, new Vector2(0f, -185f), new Vector2(300f, 110f),
            Theme.HudBadge).Object;
        var first = Kit.Label(canvas, "Mission First Info", "", Kit.TopCentre, new Vector2(0f, -202f), new Vector2(280f, 70f), 56f,
            bold: true, color: Theme.Accent);
        // Parented to the countdown text, so hiding that text hides its title too.
        var title = Kit.Label(first.Object, "Mission First Title", "", Kit.Centre, new Vector2(0f, 50f), new Vector2(280f, 36f), 26f,
            color: Theme.HudMuted);
        var bound = title.Object.AddComponent<Racer.Engine.Localisation.LocalizedText>();
        bound.Target = title;
        bound.Entry = "race.career.secondsLeft";
        var labeller = canvas.AddComponent<CareerCountdownTitle>();
        labeller.countdown = first;
        labeller.title = title.Object;
        // The backdrop is a sibling of the text, not its child, so it does not vanish with it and
        // is handed over separately.
        labeller.backdrop = back;
        var second = Kit.Label(canvas, "Mission Second Info", "", Kit.TopCentre, new Vector2(0f, -290f), new Vector2(900f, 60f), 34f,
            bold: true).Object;
        // Starts hidden; CheckGameModeDecide turns it on only for certain phases, such as 1 or 3.
        second.SetActive(false);
        labeller.hideAtEnd = new[] { back, first.Object, second };
        return new CareerObjects(controller, first.Object, second);
    }
}
