namespace Racer.Server.Storage;

/// <summary>A banned player: why, by whom (the console session that did it) and when (Unix seconds).</summary>
public sealed record PlayerBan(string UserId, string Reason, string BannedBy, long CreateTime);
