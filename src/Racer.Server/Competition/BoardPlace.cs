namespace Racer.Server.Competition;

/// <summary>A place in a board's rank order: points (more first), then when they were raced (UTC ms, earlier first), then the run id.</summary>
public readonly record struct BoardPlace(long Score, long Achieved, string RunId);
