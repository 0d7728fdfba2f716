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

    /// <summary>The short headline shown over the crash before the results.</summary>
    public static string TitleEntry(RaceEndReason reason) => reason switch
    {
        RaceEndReason.Crash => "race.endtitle.crash",
        RaceEndReason.TimeUp => "race.endtitle.timeUp",
        RaceEndReason.Bomb => "race.endtitle.bomb",
        RaceEndReason.Mission => "race.endtitle.mission",
        RaceEndReason.RivalLeft => "race.endtitle.rivalLeft",
        _ => "race.endtitle.over",
    };

    /// <summary>The headline where no table has it.</summary>
    public static string EnglishTitle(RaceEndReason reason) => reason switch
    {
        RaceEndReason.Crash => "CRASHED!",
        RaceEndReason.TimeUp => "TIME UP!",
        RaceEndReason.Bomb => "BOOM!",
        RaceEndReason.Mission => "MISSION OVER",
        RaceEndReason.RivalLeft => "RIVAL LEFT",
        _ => "RACE OVER",
    };
}
