using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>
/// A listing's 200 answer. It is what <c>TypedResults.Ok</c> would send, with the app's JSON settings, but writes the
/// objects with <see cref="StorageObjectWriter"/>. The app's settings themselves stay as they are, so the API document
/// still describes every member of an object.
/// </summary>
public sealed class StorageListing(StorageObjectList value) : IResult, IEndpointMetadataProvider, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<StorageObjectList>
{
    // One writer per app's settings (tests run several apps in one process).
    private static readonly ConditionalWeakTable<JsonSerializerOptions, JsonTypeInfo<StorageObjectList>> Writers = new();

    public StorageObjectList Value => value;

    object? IValueHttpResult.Value => value;

    public int StatusCode => StatusCodes.Status200OK;

    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    /// <summary>Answers up to about this many characters are written at once with their length; longer ones stream.</summary>
    public const int WholeAnswerChars = 16 * 1024;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var settings = httpContext.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        var writer = Writers.GetValue(settings, Writer);
        var response = httpContext.Response;
        response.StatusCode = StatusCode;
        if (TextLength(value) > WholeAnswerChars) return response.WriteAsJsonAsync(value, writer);
        // A usual listing is small: one synchronous write with a Content-Length beats the streaming writer's chunks.
        var body = JsonSerializer.SerializeToUtf8Bytes(value, writer);
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, 0, body.Length);
    }

    private static int TextLength(StorageObjectList list)
    {
        int n = list.Cursor?.Length ?? 0;
        foreach (var o in list.Objects) n += 256 + (o.Value?.Length ?? 0) + (o.Key?.Length ?? 0) + (o.Collection?.Length ?? 0);
        return n;
    }

    private static JsonTypeInfo<StorageObjectList> Writer(JsonSerializerOptions settings)
    {
        var options = new JsonSerializerOptions(settings);
        options.Converters.Add(new StorageObjectWriter(settings.PropertyNamingPolicy));
        return (JsonTypeInfo<StorageObjectList>)options.GetTypeInfo(typeof(StorageObjectList));
    }

    public static void PopulateMetadata(System.Reflection.MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(StorageObjectList), ["application/json"]));
}
