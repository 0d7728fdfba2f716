using Racer.Game.Platform;

namespace Racer.Game.Backend;

/// <summary>
/// The race's profile counters written through to the player's backend records. Online wins and losses are the
/// relay's to record: it decides the race, adds the result on the server and sends this client the new totals.
/// </summary>
internal sealed class PlayerDataRaceProfile : IRaceProfile
{
    public void UpdateDistance(float km)
    {
        // A race that never moved adds nothing worth a write.
        if (km > 0f && float.IsFinite(km)) RacerPlayerData.UpdateDistance(km);
    }

    public void Won() { }
    public void Lost() { }
}
