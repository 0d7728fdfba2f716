using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Metadata;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>
/// A listing's 200 answer. It is what <c>TypedResults.Ok</c> would send with the app's JSON settings (given), but writes the
/// objects with <see cref="StorageObjectWriter"/>. The app's settings themselves stay as they are, so the API document
/// still describes every member of an object.
/// </summary>
public sealed class StorageListing(StorageObjectList value, JsonSerializerOptions settings) : IResult, IEndpointMetadataProvider, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<StorageObjectList>
{
    // One writer per app's settings (tests run several apps in one process).
    private static readonly ConditionalWeakTable<JsonSerializerOptions, ListWriter> Writers = new();

    public StorageObjectList Value => value;

    object? IValueHttpResult.Value => value;

    public int StatusCode => StatusCodes.Status200OK;

    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    /// <summary>Answers up to about this many characters are written at once with their length; longer ones stream.</summary>
    public const int WholeAnswerChars = 16 * 1024;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var writer = Writers.GetValue(settings, Writer);
        var response = httpContext.Response;
        response.StatusCode = StatusCode;
        if (TextLength(value) > WholeAnswerChars) return response.WriteAsJsonAsync(value, writer.Streamed);
        // A usual listing is small: written at once with a Content-Length, which beats the streaming writer's chunks. The
        // text is made in this thread's buffer and copied into the response before anything else can run on the thread.
        var body = answerBuffer ??= new ArrayBufferWriter<byte>(KeptBufferBytes);
        body.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(body, writer.Whole)) writer.Objects.WriteList(json, value, writer.Streamed.Options);
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.WrittenCount;
        response.BodyWriter.Write(body.WrittenSpan);
        // A buffer that grew for an unusually long answer is not kept.
        if (body.Capacity > KeptBufferBytes) answerBuffer = null;
        return FlushAsync(response.BodyWriter.FlushAsync());
    }

    private const int KeptBufferBytes = 8 * 1024;

    [ThreadStatic] private static ArrayBufferWriter<byte>? answerBuffer;

    private static Task FlushAsync(ValueTask<System.IO.Pipelines.FlushResult> flush) =>
        flush.IsCompletedSuccessfully ? Task.CompletedTask : flush.AsTask();

    private static int TextLength(StorageObjectList list)
    {
        int n = list.Cursor?.Length ?? 0;
        foreach (var o in list.Objects) n += 256 + (o.Value?.Length ?? 0) + (o.Key?.Length ?? 0) + (o.Collection?.Length ?? 0);
        return n;
    }

    private static ListWriter Writer(JsonSerializerOptions settings)
    {
        var objects = new StorageObjectWriter(settings.PropertyNamingPolicy);
        var options = new JsonSerializerOptions(settings);
        options.Converters.Add(objects);
        var whole = new JsonWriterOptions
        {
            Encoder = settings.Encoder, Indented = settings.WriteIndented, IndentCharacter = settings.IndentCharacter,
            IndentSize = settings.IndentSize, NewLine = settings.NewLine,
        };
        return new ListWriter(objects, (JsonTypeInfo<StorageObjectList>)options.GetTypeInfo(typeof(StorageObjectList)), whole);
    }

    private sealed record ListWriter(StorageObjectWriter Objects, JsonTypeInfo<StorageObjectList> Streamed, JsonWriterOptions Whole);

    public static void PopulateMetadata(System.Reflection.MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(StorageObjectList), ["application/json"]));
}
