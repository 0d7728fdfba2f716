using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>
/// Writes a storage object member by member with its names encoded once. Listings send many of them, and the general
/// object writer's per-member bookkeeping cost more than the text itself. Names follow the options' naming policy and
/// null members are left out, so the text is what the general writer would give.
/// </summary>
public sealed class StorageObjectWriter(JsonNamingPolicy? naming) : JsonConverter<StorageObject>
{
    private readonly JsonEncodedText collection = Name(naming, nameof(StorageObject.Collection));
    private readonly JsonEncodedText key = Name(naming, nameof(StorageObject.Key));
    private readonly JsonEncodedText userId = Name(naming, nameof(StorageObject.UserId));
    private readonly JsonEncodedText value = Name(naming, nameof(StorageObject.Value));
    private readonly JsonEncodedText version = Name(naming, nameof(StorageObject.Version));
    private readonly JsonEncodedText permissionRead = Name(naming, nameof(StorageObject.PermissionRead));
    private readonly JsonEncodedText permissionWrite = Name(naming, nameof(StorageObject.PermissionWrite));
    private readonly JsonEncodedText createTime = Name(naming, nameof(StorageObject.CreateTime));
    private readonly JsonEncodedText updateTime = Name(naming, nameof(StorageObject.UpdateTime));

    private readonly JsonEncodedText objects = Name(naming, nameof(StorageObjectList.Objects));
    private readonly JsonEncodedText cursor = Name(naming, nameof(StorageObjectList.Cursor));

    private static JsonEncodedText Name(JsonNamingPolicy? naming, string member) => JsonEncodedText.Encode(naming?.ConvertName(member) ?? member);

    public override void Write(Utf8JsonWriter writer, StorageObject o, JsonSerializerOptions options) =>
        Write(writer, o, WritesNulls(options), default);

    private void Write(Utf8JsonWriter writer, StorageObject o, bool nulls, in Shared shared)
    {
        writer.WriteStartObject();
        if (shared.Collection is not null && shared.Collection == o.Collection) writer.WriteString(collection, shared.EncodedCollection);
        else Text(writer, collection, o.Collection, nulls);
        Text(writer, key, o.Key, nulls);
        if (shared.UserId is not null && shared.UserId == o.UserId) writer.WriteString(userId, shared.EncodedUserId);
        else Text(writer, userId, o.UserId, nulls);
        Text(writer, value, o.Value, nulls);
        Text(writer, version, o.Version, nulls);
        writer.WriteNumber(permissionRead, o.PermissionRead);
        writer.WriteNumber(permissionWrite, o.PermissionWrite);
        writer.WriteNumber(createTime, o.CreateTime);
        writer.WriteNumber(updateTime, o.UpdateTime);
        writer.WriteEndObject();
    }

    /// <summary>A whole listing, as the general writer would write a <see cref="StorageObjectList"/> with this converter.</summary>
    public void WriteList(Utf8JsonWriter writer, StorageObjectList list, JsonSerializerOptions options)
    {
        bool nulls = WritesNulls(options);
        writer.WriteStartObject();
        writer.WriteStartArray(objects);
        // The objects of a listing share their collection and owner, so those two are encoded once.
        var shared = list.Objects.Count > 1 ? Shared.Of(list.Objects[0], writer.Options.Encoder) : default;
        foreach (var o in list.Objects) Write(writer, o, nulls, shared);
        writer.WriteEndArray();
        Text(writer, cursor, list.Cursor, nulls);
        writer.WriteEndObject();
    }

    private readonly record struct Shared(string? Collection, JsonEncodedText EncodedCollection, string? UserId, JsonEncodedText EncodedUserId)
    {
        public static Shared Of(StorageObject o, JavaScriptEncoder? encoder) => new(
            o.Collection, o.Collection is null ? default : JsonEncodedText.Encode(o.Collection, encoder),
            o.UserId, o.UserId is null ? default : JsonEncodedText.Encode(o.UserId, encoder));
    }

    // Null members are written unless the options leave them out, as the general writer does.
    private static bool WritesNulls(JsonSerializerOptions options) =>
        options.DefaultIgnoreCondition is not (JsonIgnoreCondition.WhenWritingNull or JsonIgnoreCondition.WhenWritingDefault);

    private static void Text(Utf8JsonWriter writer, JsonEncodedText name, string? text, bool nulls)
    {
        if (text is not null) writer.WriteString(name, text);
        else if (nulls) writer.WriteNull(name);
    }

    // The server never reads storage objects; this keeps the converter whole with the general reader.
    public override StorageObject? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<StorageObject>(ref reader, BackendWire.Json);
}
