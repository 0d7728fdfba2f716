namespace Racer.Services.Backend;

/// <summary>Paths of the backend's HTTP API, relative to the server's base address.</summary>
public static class BackendRoutes
{
    public const string Health = "/healthcheck";
    public const string AuthenticateDevice = "/v1/auth/device";
    public const string RefreshSession = "/v1/auth/refresh";
    public const string Account = "/v1/account";
    public const string Storage = "/v1/storage";
    public const string Socket = "/v1/socket";
    public const string Events = "/v1/events";
    public const string OpenApiDocument = "/openapi/v1.json";

    /// <summary>Listing path of one collection.</summary>
    public static string StorageCollection(string collection) => Storage + "/" + Uri.EscapeDataString(collection);
}
