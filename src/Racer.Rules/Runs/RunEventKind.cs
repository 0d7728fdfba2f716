namespace Racer.Rules.Runs;

public enum RunEventKind : byte
{
    /// <summary>A traffic car passed close: the value is the gap in metres, with the combo it made.</summary>
    NearMiss = 1,
    NitroOn = 2,
    NitroOff = 3,

    /// <summary>The race ended in a crash (or the bomb going off).</summary>
    Crash = 4,
}
