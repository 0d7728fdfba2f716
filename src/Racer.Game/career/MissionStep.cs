namespace Racer.Game.Career;

/// <summary>What one frame of judging found: failure, the texts and remaining values to show, success.</summary>
internal struct MissionStep
{
    /// <summary>The failure test held; nothing else of the frame applies.</summary>
    public bool Failed;

    /// <summary>New first and second mission texts; null leaves a text unchanged.</summary>
    public string? FirstText;
    public string? SecondText;

    /// <summary>New remaining values; null leaves a value unchanged.</summary>
    public int? RemainingDistance;
    public int? RemainingNearMiss;
    public int? RemainingAboveKilometer;
    public int? RemainingOppositeDirection;

    public bool Succeeded;
}
