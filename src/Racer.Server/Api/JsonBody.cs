using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>Reads a request body as JSON, turning every kind of bad body into a clear refusal.</summary>
public static class JsonBody
{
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
            return (null, ApiProblems.BadRequest("The body is not valid JSON for this request: " + e.Message));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ApiProblems.TooLarge("The body is larger than this server accepts."));
        }
    }
}
