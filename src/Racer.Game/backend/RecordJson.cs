using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Racer.Game.Backend;

/// <summary>
/// The storage records' JSON form: compact, members in a fixed order, floats always with a decimal point, unset text as
/// null. Reading ignores unknown members, leaves absent ones at zero and refuses members of another type.
/// </summary>
internal static class RecordJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Serialize(IStorageRecord record)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            record.WriteMembers(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Parses a record; throws <see cref="FormatException"/> when the text is not a JSON object of matching member types.</summary>
    public static T Deserialize<T>(string json) where T : IStorageRecord, new()
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"A {typeof(T).Name} must be a JSON object, not {doc.RootElement.ValueKind}.");
            var record = new T();
            record.ReadMembers(doc.RootElement);
            return record;
        }
        catch (JsonException e)
        {
            throw new FormatException($"A {typeof(T).Name} is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>The float as a JSON number that always has a decimal point (0 is "0.0"); not-a-number and infinities write 0.0.</summary>
    public static void WriteFloat(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        writer.WriteRawValue(FloatText(value), skipInputValidation: true);
    }

    public static string FloatText(float value)
    {
        if (!float.IsFinite(value)) return "0.0";
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('.')) return text;
        int e = text.IndexOfAny(['E', 'e']);
        return e < 0 ? text + ".0" : text[..e] + ".0" + text[e..];
    }

    public static int ReadInt(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        throw Mismatch(name, "a whole number", v);
    }

    public static float ReadFloat(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return 0f;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw Mismatch(name, "a number", v);
    }

    public static bool ReadBool(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Mismatch(name, "true or false", v),
        };
    }

    public static string? ReadText(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw Mismatch(name, "text", v),
        };
    }

    private static FormatException Mismatch(string name, string expected, JsonElement found) =>
        new($"\"{name}\" must be {expected}, not {found.GetRawText()}.");
}
