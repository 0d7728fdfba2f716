using System.Text.Json;
using System.Text.Json.Serialization;

namespace Racer.Services.Backend;

/// <summary>JSON settings shared by the backend server and its client: snake_case members, nulls omitted.</summary>
public static class BackendWire
{
    /// <summary>Owner id of the objects that belong to the game itself rather than a player.</summary>
    public const string SystemUserId = "00000000-0000-0000-0000-000000000000";

    /// <summary>Most objects one listing returns.</summary>
    public const int MaxListLimit = 100;

    public static JsonSerializerOptions Json { get; } = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // A number is a JSON number: "1" for a permission is refused, as every other wrong type is.
        NumberHandling = JsonNumberHandling.Strict,
    };
}
