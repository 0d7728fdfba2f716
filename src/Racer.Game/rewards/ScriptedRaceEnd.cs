using Racer.Engine.Core;
using Racer.Game.Race;

namespace Racer.Game.Rewards;

/// <summary>
/// Ends the race a moment after it starts, as a crash would, with a short drive's counters, so the race-end panel and
/// its reward buttons can be checked without a driver (<c>--scene ads-race-end</c>).
/// </summary>
internal sealed class ScriptedRaceEnd : Component
{
    public float afterSeconds = 1f;
    public float distance = 2.4f;
    public int nearMisses = 6;

    private float driven;
    private bool ended;

    protected override void Update()
    {
        if (ended || VX_GamePlayHandler.Instance is not { gameStarted: true, player: { } player }) return;
        driven += World.Clock.DeltaTime;
        if (driven < afterSeconds) return;
        ended = true;
        player.distance = distance;
        player.nearMisses = nearMisses;
        player.GameOver();
    }
}
