namespace Racer.Game.Race;

/// <summary>The localised entries the results show for each way a race ends.</summary>
internal static class RaceEndTexts
{
    public static string Entry(RaceEndReason reason) => reason switch
    {
        RaceEndReason.Crash => "race.end.crash",
        RaceEndReason.TimeUp => "race.end.timeUp",
        RaceEndReason.Bomb => "race.end.bomb",
        RaceEndReason.Mission => "race.end.mission",
        RaceEndReason.Left => "race.end.left",
        RaceEndReason.RivalLeft => "race.end.rivalLeft",
        _ => "race.end.opponent",
    };
}
