using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Timing;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Race;

/// <summary>
/// The race's heads-up display: score, speed, gear, distance (or what is left of a career distance goal), the
/// current high-speed and opposite-lane runs, the time-attack clock, the combo and the bomb charge, with
/// badges that slide in while they mean something.
/// </summary>
internal sealed class VX_UIGameplayPanel : Component
{
    /// <summary>How far a hidden badge sits from its resting place, in canvas units.</summary>
    public const float BadgeOffset = 500f;

    /// <summary>Name of the multiplayer strip among the panel's children.</summary>
    public const string MultiplayerStripName = "VX_UI_GameplayLumen";

    public VX_PlayerHandler? player;
    public SceneObject? content;
    public Text? score;
    public Text? timeLeft;
    public Text? combo;
    public Text? gear;
    public Text? speed;
    public Text? distance;
    public Text? highSpeed;
    public Text? oppositeDirection;
    public Slider? bombSlider;

    /// <summary>The nitro left (0 to 1), and the note shown instead for a car without nitro.</summary>
    public Slider? nitroGauge;
    public SceneObject? noNitro;

    /// <summary>Where to get nitro, shown for <see cref="NoNitroHintSeconds"/> after the start to a car without it.</summary>
    public SceneObject? noNitroHint;
    public const float NoNitroHintSeconds = 5f;
    private float noNitroHintLeft;
    private FirstRaceHint? firstRaceHint;
    public RectTransform? comboMImage;
    public RectTransform? highSpeedImage;
    public RectTransform? oppositeDirectionImage;
    public RectTransform? timeAttackImage;
    public Vector2 comboDefPos;
    public Vector2 highSpeedDefPos;
    public Vector2 oppositeDirectionDefPos;
    public RectTransform? bombRect;
    public Vector2 bombDefPos;
    public SceneObject? multiplayerPanel;

    protected override void Awake()
    {
        if (comboMImage is not null) comboDefPos = comboMImage.AnchoredPosition;
        if (highSpeedImage is not null) highSpeedDefPos = highSpeedImage.AnchoredPosition;
        if (oppositeDirectionImage is not null) oppositeDirectionDefPos = oppositeDirectionImage.AnchoredPosition;
        if (bombRect is not null) bombDefPos = bombRect.AnchoredPosition;
        // The badges start out of sight and slide in only once they mean something.
        Hide(comboMImage, comboDefPos, -BadgeOffset);
        Hide(highSpeedImage, highSpeedDefPos, BadgeOffset);
        Hide(oppositeDirectionImage, oppositeDirectionDefPos, -BadgeOffset);
        Hide(bombRect, bombDefPos, -BadgeOffset);
        // Every number text gets its character buffer now, so no race frame has to make one.
        foreach (var text in new[] { score, timeLeft, combo, gear, speed, distance, highSpeed, oppositeDirection }) HudText.Reserve(text);
        firstRaceHint = GetComponent<FirstRaceHint>();
        multiplayerPanel ??= Transform.Find(MultiplayerStripName)?.Object ?? FindDescendant(Transform, MultiplayerStripName);
    }

    protected override void OnEnable()
    {
        VX_GamePlayHandler.OnPlayerSpawned += PlayerSpawned;
        VX_GamePlayHandler.OnPlayerDied += PlayerDied;
        VX_GamePlayHandler.OnRaceStarted += RaceStarted;
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnPlayerSpawned -= PlayerSpawned;
        VX_GamePlayHandler.OnPlayerDied -= PlayerDied;
        VX_GamePlayHandler.OnRaceStarted -= RaceStarted;
    }

    private void RaceStarted() => noNitroHintLeft = NoNitroHintSeconds;

    protected override void Start() => multiplayerPanel?.SetActive(PrefStore.GetInt(PrefKeys.Multiplayer) == 1);

    private void PlayerSpawned(VX_PlayerHandler car)
    {
        player = car;
        content?.SetActive(true);
    }

    private void PlayerDied(VX_PlayerHandler car, int[] amounts) => content?.SetActive(false);

    protected override void Update()
    {
        if (player is null) return;
        float t = Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
        Slide(comboMImage, comboDefPos, player.combo >= 2, -BadgeOffset, t);
        Slide(highSpeedImage, highSpeedDefPos, player.highSpeedCurrent > 0.1f, BadgeOffset, t);
        Slide(oppositeDirectionImage, oppositeDirectionDefPos, player.opposideDirectionCurrent > 0.1f, -BadgeOffset, t);
        Slide(bombRect, bombDefPos, player.bombTriggered, -BadgeOffset, t);

        var hud = VX_GamePlayHandler.Instance is { } race ? GameModes.RulesOf((int)race.mode).Hud : ModeHud.Plain;
        timeAttackImage?.Object.SetActive(hud == ModeHud.Clock);
        bombSlider?.Object.SetActive(hud == ModeHud.BombCharge);
    }

    private static void Hide(RectTransform? badge, Vector2 rest, float hiddenOffset)
    {
        if (badge is not null) badge.AnchoredPosition = rest + new Vector2(hiddenOffset, 0f);
    }

    private static void Slide(RectTransform? badge, Vector2 rest, bool shown, float hiddenOffset, float t)
    {
        if (badge is null) return;
        var target = shown ? rest : rest + new Vector2(hiddenOffset, 0f);
        badge.AnchoredPosition = Vector2.Lerp(badge.AnchoredPosition, target, t);
    }

    protected override void LateUpdate()
    {
        if (player is null) return;
        HudText.SetFixed(score, player.score, 0);
        // Speed and distance follow the player's choice of kilometres or miles.
        float unit = Racer.Game.Profile.ProfileText.InMiles ? Racer.Game.Profile.ProfileText.MilesPerKilometre : 1f;
        HudText.SetFixed(speed, player.speed * unit, 0);
        if (player.gear == 0) HudText.Set(gear, "N");
        else HudText.SetInt(gear, player.gear);
        HudText.SetFixed(distance, ShownDistance(player.distance) * unit, 2);
        HudText.SetFixed(highSpeed, player.highSpeedCurrent, 1);
        HudText.SetFixed(oppositeDirection, player.opposideDirectionCurrent, 1);
        HudText.SetFixed(timeLeft, player.timeLeft, 1);
        HudText.SetInt(combo, player.combo);
        var hud = VX_GamePlayHandler.Instance is { } race ? GameModes.RulesOf((int)race.mode).Hud : ModeHud.Plain;
        if (hud == ModeHud.BombCharge && bombSlider is not null)
            bombSlider.Value = player.bombHealth / 100f;
        bool fitted = player.carController is { useNOS: true };
        if (nitroGauge is not null)
        {
            if (nitroGauge.Object.ActiveSelf != fitted) nitroGauge.Object.SetActive(fitted);
            if (fitted) nitroGauge.Value = player.carController!.nosFuel;
        }
        if (noNitro is not null && noNitro.ActiveSelf == fitted) noNitro.SetActive(!fitted);
        // The first race's key hint goes first: the two would share the bottom of the screen.
        bool waiting = firstRaceHint is { Showing: true };
        if (noNitroHintLeft > 0f && !waiting) noNitroHintLeft -= Time.DeltaTime;
        bool hint = !fitted && !waiting && noNitroHintLeft > 0f;
        if (noNitroHint is not null && noNitroHint.ActiveSelf != hint) noNitroHint.SetActive(hint);
    }

    /// <summary>The kilometres the distance text shows: what is left of a career goal, else the distance driven.</summary>
    public static float ShownDistance(float driven)
    {
        if (RaceSetup.CareerRace && CareerDistanceGoal(RaceSetup.CareerPhase) is { } goal) return goal - driven;
        return driven;
    }

    /// <summary>The distance goal in kilometres of a career phase that has one.</summary>
    public static float? CareerDistanceGoal(int phase) => phase switch
    {
        0 => 1f,
        4 or 15 => 1.5f,
        10 => 3f,
        12 => 2f,
        14 => 5f,
        17 => 10f,
        _ => null,
    };

    private static SceneObject? FindDescendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Object.Name == name) return child.Object;
            if (FindDescendant(child, name) is { } found) return found;
        }
        return null;
    }
}
