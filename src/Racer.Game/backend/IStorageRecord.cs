using System.Text.Json;

namespace Racer.Game.Backend;

/// <summary>A profile or settings record stored on the backend as one JSON object.</summary>
public interface IStorageRecord
{
    /// <summary>Writes the members in their fixed order.</summary>
    void WriteMembers(Utf8JsonWriter writer);

    /// <summary>Sets the fields of the members present; throws <see cref="FormatException"/> for a member of the wrong type.</summary>
    void ReadMembers(JsonElement obj);
}
