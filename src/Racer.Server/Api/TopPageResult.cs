/*
 * Answers with a JSON object whose start is already encoded and left open: ExecuteAsync sends
 * those bytes unchanged, then a tail built per request that adds the caller's row, if any, and
 * closes the object.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Racer.Services.Competition;

namespace Racer.Server.Api;

/// <summary>A top page answered from its kept start: the start's bytes, the caller's own row, the closing brace.</summary>
internal sealed class TopPageResult(byte[] start, LeaderboardRecord? own) : IResult
{
    public async Task ExecuteAsync(HttpContext http)
    {
        var tail = own is null ? "}"u8.ToArray() : Own(own);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        // Must equal the bytes written below, and be set before the flush sends the headers.
        http.Response.ContentLength = start.Length + tail.Length;
        var body = http.Response.BodyWriter;
        body.Write(start.AsSpan());
        body.Write(tail.AsSpan());
        await body.FlushAsync(http.RequestAborted);
    }

    private static byte[] Own(LeaderboardRecord own)
    {
        var record = JsonSerializer.SerializeToUtf8Bytes(own, CompetitionJson.Default.LeaderboardRecord);
        // The name is ASCII, so its 7 characters are 7 bytes: a 100-byte record makes a 108-byte
        // tail, brace included.
        var tail = new byte[",\"own\":".Length + record.Length + 1];
        ",\"own\":"u8.CopyTo(tail);
        record.CopyTo(tail, ",\"own\":".Length);
        tail[^1] = (byte)'}';
        return tail;
    }
}
