using System.Numerics;
using Racer.Engine;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Game.Tests.TestSupport;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

/// <summary>
/// A headless race: the game's content and race scenes registered, the stored choices made, the scene loaded,
/// and helpers that play it for simulated seconds with scripted input.
/// </summary>
public sealed class RaceHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly GameTestWorld game;

    /// <param name="setup">Runs in the new world before the scene loads (services, race parts).</param>
    public RaceHarness(int scene = 3, int mode = 0, int car = 0, Action<PreferenceStore>? prefs = null, IRaceNetwork? network = null,
        Action? setup = null)
    {
        game = new GameTestWorld();
        RaceNetwork.State.Current = network;
        setup?.Invoke();
        RaceCars.Install();
        RaceScenes.Register(World.Scenes.Registry);
        World.Scenes.Registry.Register(MainMenuScene.BuildIndex, "Menu", _ => { });
        World.Scenes.Registry.Register(0, "Splash", _ => { });
        RaceLaunch.Configure(mode, car);
        prefs?.Invoke(World.Prefs);
        World.Scenes.LoadScene(scene);
    }

    public World World => game.World;
    /// <summary>The stored choices of an online race.</summary>
    public static void Online(PreferenceStore p)
    {
        p.SetInt("Multiplayer", 1);
        p.SetInt("SelectedModeIndex", 4);
    }

    public VX_GamePlayHandler Race => VX_GamePlayHandler.Instance ?? throw new InvalidOperationException("No race is running.");
    public VX_PlayerHandler Player => Race.player ?? throw new InvalidOperationException("No player car.");

    /// <summary>Plays <paramref name="seconds"/> of simulated time in 60 Hz frames.</summary>
    public void Play(float seconds) => World.RunFor(seconds, Frame);

    /// <summary>Plays through the countdown until the race has started.</summary>
    public RaceHarness Started()
    {
        Assert.True(PlayUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 6f), "the race did not start");
        return this;
    }

    /// <summary>Holds the throttle (and steering) as the player would.</summary>
    public void Drive(float throttle = 1f, float steer = 0f)
    {
        World.Input.SetAxis(InputNames.Vertical, throttle);
        World.Input.SetAxis(InputNames.Horizontal, steer);
    }

    /// <summary>Puts the kit's computer driver in the player's seat.</summary>
    public AutopilotDriver Bot(float cruise = 150f)
    {
        var bot = Player.Object.AddComponent<AutopilotDriver>();
        bot.twoWay = Race.mode == VX_GamePlayHandler.Mode.TwoWay;
        bot.cruiseSpeed = cruise;
        return bot;
    }

    /// <summary>Plays until the condition holds or the time runs out.</summary>
    public bool PlayUntil(Func<bool> condition, float maxSeconds) => Stepping.Until(World, condition, maxSeconds);

    /// <summary>Sets the car's forward speed at once, in km/h.</summary>
    public void SetSpeed(float kmh)
    {
        if (Player.rigid is { } body) body.Velocity = Player.Transform.Forward * (kmh / 3.6f);
    }

    public Vector3 Position => Player.Transform.Position;

    public void Dispose()
    {
        World.Input.ReleaseAll();
        game.Dispose();
    }
}
