/*
 * Converts the preference dictionary to and from indented UTF-8 JSON under a version number. Write
 * emits one single-member object per key, and the member's name carries the value's kind. Read
 * checks the encoding first, then ReadJson checks the outer structure and ReadValue turns each
 * entry back into a PrefValue. Bad content surfaces as FormatException, which PreferenceStore.Load
 * catches in order to move the file aside and start with defaults.
 */
using System.Text;
using System.Text.Json;

namespace Racer.Engine.Prefs;

/// <summary>The preference file: a JSON object of keys, each holding {"i": int}, {"f": float} or {"s": text}.</summary>
internal static class PrefFileFormat
{
    public const int Version = 1;

    public static byte[] Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before ToArray, because disposing the writer flushes its last
        // buffered bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            // Ordinal sorting makes the output independent of dictionary order, so equal values
            // give equal bytes.
            foreach (var (key, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("i", v.Int); break;
                    case PrefKind.Float:
                        // JSON numbers cannot express NaN or the infinities and WriteNumber throws
                        // on them, so they go out as invariant text, such as "NaN", which
                        // ReadValue parses back.
                        if (float.IsFinite(v.Float)) w.WriteNumber("f", v.Float);
                        else w.WriteString("f", v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("s", v.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Parses the file; throws <see cref="FormatException"/> naming what is wrong. A leading byte-order mark is
    /// skipped; bytes that are not UTF-8 and escapes of lone surrogates (text no key or value can hold) are errors.
    /// </summary>
    public static Dictionary<string, PrefValue> Read(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        // The JSON parser rejects a byte-order mark, so its three bytes are sliced off first.
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        // The count is discarded; the call is made only because the strict decoder throws on
        // invalid bytes.
        try { StrictUtf8.GetCharCount(json.Span); }
        catch (DecoderFallbackException e) { throw new FormatException($"not UTF-8 text ({e.Message})", e); }
        try { return ReadJson(json); }
        catch (InvalidOperationException e) { throw new FormatException($"holds text that is not valid Unicode ({e.Message})", e); }
    }

    private static Dictionary<string, PrefValue> ReadJson(ReadOnlyMemory<byte> bytes)
    {
        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        // Elements are usable only until the document is disposed, so names and values are copied
        // into the result inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || ver.GetInt32() != Version)
                throw new FormatException("unknown or missing version");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("missing \"values\" object");
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"key '{p.Name}' is not an object");
                // The indexer lets the last of duplicate keys win, where Add would throw.
                result[p.Name] = ReadValue(p.Name, p.Value);
            }
        }
        return result;
    }

    private static PrefValue ReadValue(string key, JsonElement e)
    {
        // The first member with a known name and a fitting value decides; others are skipped.
        // {"i": 1.5, "f": 2} fails the integer test and yields the float 2.
        foreach (var member in e.EnumerateObject())
        {
            switch (member.Name)
            {
                case "i" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i):
                    return PrefValue.Of(i);
                case "f" when member.Value.ValueKind == JsonValueKind.Number:
                    return PrefValue.Of(member.Value.GetSingle());
                case "f" when member.Value.ValueKind == JsonValueKind.String &&
                              float.TryParse(member.Value.GetString(), System.Globalization.NumberStyles.Float,
                                  System.Globalization.CultureInfo.InvariantCulture, out var f):
                    return PrefValue.Of(f);
                case "s" when member.Value.ValueKind == JsonValueKind.String:
                    return PrefValue.Of(member.Value.GetString()!);
            }
        }
        throw new FormatException($"key '{key}' has no valid value");
    }

    /// <summary>
    /// Decodes at most the first 64 bytes leniently: invalid bytes, or a character cut at the
    /// limit, become replacement characters instead of throwing.
    /// </summary>
    public static string Describe(byte[] bytes) => Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 64));
}
