using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Timing;

namespace Racer.Game.Race;

/// <summary>
/// A new player's first race shows the keys and what pays for a few seconds after the start; once shown it is
/// stored, so later races start without it.
/// </summary>
internal sealed class FirstRaceHint : Component
{
    public const string ShownKey = "FirstRaceHintShown";
    public const float Seconds = 8f;
    public const string EnglishText = "W or Up: accelerate   S or Down: brake   A / D: steer   Shift: nitro\nPass close to traffic for near misses: they pay the most.";

    /// <summary>The hint's panel, hidden until the first race starts.</summary>
    public SceneObject? hint;

    private float shownFor = -1f;

    protected override void OnEnable()
    {
        VX_GamePlayHandler.OnRaceStarted += RaceStarted;
        VX_GamePlayHandler.OnPlayerDied += RaceEnded;
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnRaceStarted -= RaceStarted;
        VX_GamePlayHandler.OnPlayerDied -= RaceEnded;
    }

    public bool Showing => shownFor >= 0f;

    private void RaceStarted()
    {
        if (PrefStore.HasKey(ShownKey) || RaceSetup.Multiplayer) return;
        PrefStore.SetInt(ShownKey, 1);
        shownFor = 0f;
        hint?.SetActive(true);
    }

    private void RaceEnded(VX_PlayerHandler player, int[] scores) => Hide();

    private void Hide()
    {
        shownFor = -1f;
        hint?.SetActive(false);
    }

    protected override void Update()
    {
        if (shownFor < 0f) return;
        shownFor += Time.DeltaTime;
        if (shownFor >= Seconds) Hide();
    }
}
