namespace Racer.Services.Backend;

/// <summary>The session owner's account: the user and the device ids linked to it.</summary>
public sealed record BackendAccount(BackendUser User, IReadOnlyList<string> Devices);
