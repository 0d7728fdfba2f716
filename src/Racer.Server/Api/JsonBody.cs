using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>Reads a request body as JSON, turning every kind of bad body into a clear refusal.</summary>
public static class JsonBody
{
    /// <summary>What is wrong with the body, in the API's terms: the member path and the kind of fault, never a .NET type.</summary>
    /// <remarks><paramref name="root"/> is where the value read stands in the body ("$.events[3]" for one element).</remarks>
    public static string Describe(JsonException e, Type body, string root = "$")
    {
        var path = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
        var full = root + path[1..];
        var at = full == "$" ? "" : $" at {full}";
        // Text with half of a surrogate pair: JSON allows the escape, but it is no character.
        if (e.InnerException is InvalidOperationException && e.InnerException.Message.Contains("surrogate", StringComparison.Ordinal))
            return $"The body has text that is not valid Unicode{at}: half of a surrogate pair.";
        // The serializer's own text names .NET types ("could not be converted to System.Int32"): say it plainly instead.
        if (e.Message.Contains("could not be converted", StringComparison.Ordinal))
            return $"The body has a value of the wrong type{at}: expected {Kind(MemberType(body, path))}.";
        var where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
        return $"The body is not valid JSON{at}{where}.";
    }

    // Follows a path such as "$.objects[0].permission_read" through the body's members, as the wire names them.
    private static Type? MemberType(Type type, string? path)
    {
        if (string.IsNullOrEmpty(path)) return type;
        Type? current = type;
        foreach (var part in path.TrimStart('$').Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = part.Split('[')[0];
            // The members of a dictionary are its entries; each holds the dictionary's value type.
            if (current is not null && DictionaryValue(current) is { } value) current = value;
            else current = current?.GetProperties().FirstOrDefault(p => BackendWire.Json.PropertyNamingPolicy!.ConvertName(p.Name) == name)?.PropertyType;
            if (current is not null && part.Contains('[')) current = ElementType(current);
        }
        return current;
    }

    private static Type? DictionaryValue(Type type) =>
        type.GetInterfaces().Append(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>))?.GetGenericArguments()[1];

    private static Type? ElementType(Type list) =>
        list.IsArray ? list.GetElementType() : list.GetInterfaces().Append(list)
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))?.GetGenericArguments()[0];

    private static string Kind(Type? type)
    {
        var t = type is null ? null : Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(int) || t == typeof(long)) return "a whole number";
        if (t == typeof(string)) return "text";
        if (t == typeof(bool)) return "true or false";
        if (t is not null && DictionaryValue(t) == typeof(string)) return "an object of texts";
        if (t is not null && DictionaryValue(t) is not null) return "an object";
        if (t is not null && ElementType(t) is not null) return "a list";
        return "an object";
    }

    public static async Task<(T? Value, ProblemHttpResult? Problem)> ReadAsync<T>(HttpRequest request) where T : class
    {
        if (request.ContentType is { } type && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, ApiProblems.BadRequest("The body must be JSON (Content-Type: application/json)."));
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(request.Body, BackendWire.Json, request.HttpContext.RequestAborted);
            return value is null ? (null, ApiProblems.BadRequest("The body must be a JSON object.")) : (value, null);
        }
        catch (JsonException e)
        {
            return (null, ApiProblems.BadRequest(Describe(e, typeof(T))));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ApiProblems.TooLarge("The body is larger than this server accepts."));
        }
    }
}
