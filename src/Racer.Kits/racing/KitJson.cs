/*
 * Reads typed values out of JSON content and turns bad input into a KitContentException that says
 * where the problem is. Parse comes first and yields the document; a KitJson made for the same
 * file name then reads fields from its elements. Each reader takes the parent element, the
 * parent's path for messages and the field name. Instances hold only the file name, so one can
 * serve a whole document.
 */
using System.Globalization;
using System.Text.Json;
using Racer.Engine.Core;

namespace Racer.Kits.Racing;

/// <summary>The kit's content files are not what they should be; the message names the file and the field.</summary>
public sealed class KitContentException : Exception
{
    public KitContentException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Strict reads of the kit's JSON content: a missing or mistyped field is an error that names it.</summary>
internal sealed class KitJson
{
    private readonly string file;

    public KitJson(string file) => this.file = file;

    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while reading its
    /// elements.
    /// </summary>
    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            // Comments and trailing commas are accepted, so hand-edited files may contain them;
            // other syntax errors fail.
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new KitContentException($"{file}: not valid JSON at line {(e.LineNumber ?? 0) + 1} ({e.Message})", e);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions.
    /// </summary>
    public KitContentException Fail(string path, string problem) => new($"{file}: {path} {problem}");

    /// <summary>
    /// An empty path means the root: "" and "road" give "road", while "road" and "lanes" give
    /// "road.lanes".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// The fallback stands in only for an absent field and is not checked against min and max. An
    /// explicit null counts as present and fails as not a number.
    /// </summary>
    public float Number(JsonElement parent, string path, string name, float? fallback = null, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!parent.TryGetProperty(name, out var e))
            return fallback ?? throw Fail(Join(path, name), "is missing");
        // The kind is tested first because TryGetSingle throws on anything but a number; IsFinite
        // rejects values too large for a float, such as 1e999.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw Fail(Join(path, name), "must be a number");
        if (v < min || v > max)
            throw Fail(Join(path, name), string.Create(CultureInfo.InvariantCulture, $"must be between {min} and {max}, not {v}"));
        return v;
    }

    public int Integer(JsonElement parent, string path, string name, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!parent.TryGetProperty(name, out var e))
            return fallback ?? throw Fail(Join(path, name), "is missing");
        // TryGetInt32 refuses fractions and values outside the int range, so 2.5 and 3000000000
        // both fail here.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Fail(Join(path, name), "must be a whole number");
        if (v < min || v > max) throw Fail(Join(path, name), $"must be between {min} and {max}, not {v}");
        return v;
    }

    public bool Bool(JsonElement parent, string path, string name, bool fallback)
    {
        if (!parent.TryGetProperty(name, out var e)) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(Join(path, name), "must be true or false"),
        };
    }

    public string Text(JsonElement parent, string path, string name, string? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
            return fallback ?? throw Fail(Join(path, name), "is missing");
        if (e.ValueKind != JsonValueKind.String) throw Fail(Join(path, name), "must be text");
        return e.GetString()!;
    }

    public string[] Texts(JsonElement parent, string path, string name)
    {
        // An absent list is simply empty, unlike in Numbers, where it is an error.
        if (!parent.TryGetProperty(name, out var e)) return Array.Empty<string>();
        if (e.ValueKind != JsonValueKind.Array) throw Fail(Join(path, name), "must be a list of texts");
        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Fail(Join(path, name), "must be a list of texts");
            list.Add(item.GetString()!);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The count has only a lower bound here; a caller that needs an upper one checks the length
    /// itself, as Colour does.
    /// </summary>
    public float[] Numbers(JsonElement parent, string path, string name, int minCount)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Array)
            throw Fail(Join(path, name), "must be a list of numbers");
        var list = new List<float>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float v) || !float.IsFinite(v))
                throw Fail(Join(path, name), "must be a list of numbers");
            list.Add(v);
        }
        if (list.Count < minCount) throw Fail(Join(path, name), $"needs at least {minCount} numbers");
        return list.ToArray();
    }

    /// <summary>
    /// The other readers need an object as parent, since TryGetProperty throws its own exception on
    /// other kinds; an element returned from here meets that.
    /// </summary>
    public JsonElement Object(JsonElement parent, string path, string name)
    {
        if (!parent.TryGetProperty(name, out var e)) throw Fail(Join(path, name), "is missing");
        if (e.ValueKind != JsonValueKind.Object) throw Fail(Join(path, name), "must be an object");
        return e;
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a] with channels from 0 to 1.</summary>
    public Color Colour(JsonElement parent, string path, string name, Color fallback)
    {
        if (!parent.TryGetProperty(name, out _)) return fallback;
        var c = Numbers(parent, path, name, 3);
        // Numbers has already refused fewer than 3 channels, so only a fifth one and the range are
        // left to check.
        if (c.Length > 4 || c.Any(v => v < 0f || v > 1f)) throw Fail(Join(path, name), "must be 3 or 4 channels from 0 to 1");
        // With three channels alpha becomes 1, so [1, 0.5, 0] is opaque.
        return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
    }
}
