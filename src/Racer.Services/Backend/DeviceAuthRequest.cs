namespace Racer.Services.Backend;

/// <summary>Body of a device authentication: the device id, the wished username (may be empty) and whether to create the account.</summary>
public sealed record DeviceAuthRequest(string? Id, string? Username, bool Create);
