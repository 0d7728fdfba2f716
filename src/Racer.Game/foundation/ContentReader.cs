/*
 * Wraps System.Text.Json so that content errors surface as ContentException with a file name and a
 * field path. Parse opens the document; the typed getters then each take a parent element, that
 * parent's path and a property name. Parents must be JSON objects, since the property lookup
 * throws InvalidOperationException on other kinds. A fallback stands in only for an absent
 * property: an explicit null or a wrong type is still an error.
 */
using System.Text.Json;

namespace Racer.Game.Foundation;

/// <summary>Strict reading of JSON content: every error names the file and the field path.</summary>
internal sealed class ContentReader
{
    public ContentReader(string file) => File = file;

    /// <summary>
    /// Used only as the label in error messages; no file is opened through it.
    /// </summary>
    public string File { get; }

    /// <summary>Parses a whole file; malformed JSON is reported with its position.</summary>
    public static JsonDocument Parse(string path, string displayName)
    {
        // The File property hides the System.IO class of that name here, hence the full name
        // below.
        byte[] bytes;
        try { bytes = System.IO.File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing files arrive here too, as FileNotFoundException is an IOException; other
            // exception types pass through unwrapped.
            throw new ContentException(displayName, "(file)", $"cannot be read ({e.Message})", e);
        }
        try
        {
            // The caller owns the returned document and must dispose it.
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(displayName, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON ({e.Message})", e);
        }
    }

    public JsonElement Object(JsonElement parent, string path, string name)
    {
        var e = Required(parent, path, name);
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, name, "expected an object");
        return e;
    }

    /// <summary>
    /// Checks only the container; the caller must check the kind of each element.
    /// </summary>
    public JsonElement Array(JsonElement parent, string path, string name)
    {
        var e = Required(parent, path, name);
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, name, "expected an array");
        return e;
    }

    /// <summary>
    /// Empty text is returned as it is, so callers that need content test for it.
    /// </summary>
    public string String(JsonElement parent, string path, string name, string? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
            return fallback ?? throw Fail(path, name, "is missing");
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, name, "expected text");
        return e.GetString()!;
    }

    public int Int(JsonElement parent, string path, string name, int? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
            return fallback ?? throw Fail(path, name, "is missing");
        // The kind is tested first because TryGetInt32 throws on non-numbers; it returns false for
        // 2.5 or 3000000000.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw Fail(path, name, "expected a 32-bit integer");
        return v;
    }

    public float Float(JsonElement parent, string path, string name, float? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
            return fallback ?? throw Fail(path, name, "is missing");
        // A number too large for a float, such as 1e39, can parse as infinity, which the finite
        // check refuses.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
            throw Fail(path, name, "expected a number");
        return v;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public int Int(JsonElement parent, string path, string name, int min, int max, int? fallback = null)
    {
        // The fallback passes through the range check as well, so it must lie within min and max.
        var v = Int(parent, path, name, fallback);
        return v >= min && v <= max ? v : throw Fail(path, name, $"must be from {min} to {max}, not {v}");
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public float Float(JsonElement parent, string path, string name, float min, float max, float? fallback = null)
    {
        var v = Float(parent, path, name, fallback);
        return v >= min && v <= max
            ? v
            : throw Fail(path, name, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"must be from {min} to {max}, not {v}"));
    }

    /// <summary>
    /// Only the JSON literals count; the text "true" or the number 1 is refused.
    /// </summary>
    public bool Bool(JsonElement parent, string path, string name, bool? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
            return fallback ?? throw Fail(path, name, "is missing");
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(path, name, "expected true or false"),
        };
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Fail(...)" inside
    /// expressions. Path "cars[0]" and name "price" give "cars[0].price"; an empty path gives the
    /// name alone.
    /// </summary>
    public ContentException Fail(string path, string name, string problem) =>
        new(File, string.IsNullOrEmpty(path) ? name : $"{path}.{name}", problem);

    /// <summary>
    /// Tests presence only; a null value gets through and is refused by the caller's kind check.
    /// </summary>
    private JsonElement Required(JsonElement parent, string path, string name) =>
        parent.TryGetProperty(name, out var e) ? e : throw Fail(path, name, "is missing");
}
