namespace Racer.Game.Reporting;

/// <summary>The outcome of the reporting dependency check.</summary>
public enum QuillStatus
{
    Available,
    UnavailableDisabled,
    UnavailableFolderNotWritable,
    UnavailableQueueDamaged,
    UnavailableOther,
}
