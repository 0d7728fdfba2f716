/*
 * Sends broken, oversized, unauthenticated and half-finished requests to the fixture's server and
 * checks that each is refused clearly and leaves nothing stored. Most tests post raw text through
 * the plain HttpClient, because a typed client could not produce such bodies. The requests carry a
 * real session unless its absence is the point, so a refusal can be tied to the input. One test
 * skips HTTP and calls the server's value check directly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class BadInputTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Each row holds a label, a raw body and the expected status. The size rows rely on the limits
    /// set in BackendFixture: a value of 2,010 characters against 1,024 bytes, and a body of over
    /// 70,000 against 65,536, which gives 413 instead of 400. The nesting row wraps a number in 65
    /// objects, one level more than allowed. Rows built with Write are well formed outside and
    /// wrong in one field, while the others are spelled out because the fault lies in the envelope
    /// or a member's type.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadWrites => new()
    {
        { "malformed JSON", "{\"objects\":[{\"collection\":", HttpStatusCode.BadRequest },
        { "not an object body", "[1,2]", HttpStatusCode.BadRequest },
        { "no objects", "{\"objects\":[]}", HttpStatusCode.BadRequest },
        { "null object", "{\"objects\":[null]}", HttpStatusCode.BadRequest },
        { "value is an array", Write("PlayerData", "coin", "[1]"), HttpStatusCode.BadRequest },
        { "value is not JSON", Write("PlayerData", "coin", "{coin: 1"), HttpStatusCode.BadRequest },
        { "value over the size limit", Write("PlayerData", "coin", "{\"pad\":\"" + new string('x', 2000) + "\"}"), HttpStatusCode.BadRequest },
        { "collection with a slash", Write("../PlayerData", "coin", "{}"), HttpStatusCode.BadRequest },
        { "key with a quote", Write("PlayerData", "co'in", "{}"), HttpStatusCode.BadRequest },
        { "empty key", Write("PlayerData", "", "{}"), HttpStatusCode.BadRequest },
        { "permission out of range", "{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"{}\",\"permission_read\":7}]}", HttpStatusCode.BadRequest },
        { "member of the wrong type", "{\"objects\":[{\"collection\":5,\"key\":\"b\",\"value\":\"{}\"}]}", HttpStatusCode.BadRequest },
        { "permission given as text", "{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"{}\",\"permission_read\":\"1\"}]}", HttpStatusCode.BadRequest },
        { "value nested too deep", Write("PlayerData", "coin", string.Concat(Enumerable.Repeat("{\"a\":", 65)) + "1" + new string('}', 65)), HttpStatusCode.BadRequest },
        { "too many objects", "{\"objects\":[" + string.Join(",", Enumerable.Range(0, 101).Select(i => $"{{\"collection\":\"a\",\"key\":\"k{i}\",\"value\":\"{{}}\"}}")) + "]}", HttpStatusCode.BadRequest },
        { "body over the request limit", "{\"objects\":[],\"pad\":\"" + new string('x', 70_000) + "\"}", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public async Task A_bad_write_is_refused_with_a_message_and_stores_nothing(string what, string body, HttpStatusCode status)
    {
        var (client, session) = await backend.NewPlayerAsync();
        using var request = new HttpRequestMessage(HttpMethod.Put, BackendRoutes.Storage) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);

        using var response = await backend.Http.SendAsync(request);

        // Assert.True is used so that the row's label appears in the failure message.
        Assert.True(status == response.StatusCode, $"{what}: {response.StatusCode}");
        var error = await response.Content.ReadAsStringAsync();
        Assert.Contains("\"detail\":", error);
        // Namespace names in the answer would mean that internal type names or exception text had
        // leaked to the caller.
        Assert.DoesNotContain("System.", error);
        Assert.DoesNotContain("Racer.", error);
        // These are the valid collection names that the rows aim at. The row with 101 objects
        // targets "a", so a batch saved in part before its refusal would show up there.
        foreach (var collection in new[] { "PlayerData", "a" })
            Assert.Empty((await client.ListStorageObjectsAsync(session, collection, session.UserId)).Objects);
    }

    /// <summary>
    /// The detail gives the JSON path of the bad member and the expected kind in plain words, such
    /// as text or a list, instead of a .NET type name. For a body cut off midway it only says that
    /// the JSON is not valid.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"{}\",\"permission_read\":\"1\"}]}", "wrong type at $.objects[0].permission_read: expected a whole number")]
    [InlineData("{\"objects\":[{\"collection\":5,\"key\":\"b\",\"value\":\"{}\"}]}", "wrong type at $.objects[0].collection: expected text")]
    [InlineData("{\"objects\":{}}", "wrong type at $.objects: expected a list")]
    [InlineData("{\"objects\":[{\"collection\":", "not valid JSON")]
    public async Task A_refused_write_says_what_is_wrong_in_the_api_terms(string body, string detail)
    {
        var (_, session) = await backend.NewPlayerAsync();
        using var request = new HttpRequestMessage(HttpMethod.Put, BackendRoutes.Storage) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        using var response = await backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(detail, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(64, null)]
    [InlineData(65, "at most 64 levels deep")]
    public void A_storage_value_may_nest_64_levels(int levels, string? reason)
    {
        // The innermost empty object counts as a level, so levels - 1 wrappers go around it: 64
        // means 63 wrappers plus that one.
        var value = string.Concat(Enumerable.Repeat("{\"a\":", levels - 1)) + "{}" + new string('}', levels - 1);
        // The size limit of 1,048,576 is far above these few hundred characters, so only the depth
        // can cause a refusal.
        var problem = Racer.Server.Api.Names.CheckObjectValue(value, 1 << 20);
        if (reason is null) Assert.Null(problem);
        else Assert.Contains(reason, problem);
    }

    /// <summary>
    /// 0 and 101 sit just outside the allowed range, and the other rows cover a negative number and
    /// text that is no number.
    /// </summary>
    [Theory]
    [InlineData("abc", "limit must be a whole number from 1 to 100")]
    [InlineData("0", "limit must be a whole number from 1 to 100")]
    [InlineData("101", "limit must be a whole number from 1 to 100")]
    [InlineData("-5", "limit must be a whole number from 1 to 100")]
    public async Task A_bad_limit_is_refused_with_the_parameter_named(string limit, string detail)
    {
        var (_, session) = await backend.NewPlayerAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.StorageCollection("PlayerData") + "?limit=" + limit);
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        using var response = await backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(detail, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("bad name!", null, null)]
    [InlineData("PlayerData", "not-a-user-id", null)]
    [InlineData("PlayerData", null, "%%%")]
    public async Task A_bad_listing_is_refused(string collection, string? userId, string? cursor)
    {
        var (_, session) = await backend.NewPlayerAsync();
        // A null leaves its parameter out and the limit of 10 is valid, so each row has a single
        // fault: the collection, the user id or the cursor.
        var path = BackendRoutes.StorageCollection(collection) + "?limit=10" + (userId is null ? "" : "&user_id=" + userId) + (cursor is null ? "" : "&cursor=" + cursor);
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        using var response = await backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("GET", BackendRoutes.Account)]
    [InlineData("PUT", BackendRoutes.Account)]
    [InlineData("GET", "/v1/storage/PlayerData")]
    [InlineData("PUT", BackendRoutes.Storage)]
    public async Task Calls_without_a_session_are_refused(string method, string path)
    {
        // The same small body goes with each method. The expected answer is 401 throughout, so a
        // missing session has to be reported ahead of any complaint about the content.
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        using var response = await backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task A_client_that_disconnects_mid_request_changes_nothing()
    {
        var (client, session) = await backend.NewPlayerAsync();
        var body = Encoding.UTF8.GetBytes("{\"objects\":[{\"collection\":\"PlayerData\",\"key\":\"coin\",\"value\":\"{\\\"coin\\\":1}\"}]}");
        // A raw connection gives control over how many bytes go out. Leaving the block closes it,
        // before the checks below.
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync(backend.Server.Host, backend.Server.Port);
            var stream = tcp.GetStream();
            // Content-Length announces the whole body but only half is written, so the server is
            // still expecting data when the connection ends. The empty line closes the headers,
            // and without it the server would not get as far as the body.
            var head = $"PUT {BackendRoutes.Storage} HTTP/1.1\r\nHost: {backend.Server.Host}\r\nAuthorization: Bearer {session.Token}\r\n" +
                       $"Content-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await stream.FlushAsync();
        }

        // The server must still answer other callers after the broken request, and the half-sent
        // coin object must not be stored.
        using var health = await backend.Http.GetAsync(BackendRoutes.Health);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Empty((await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId)).Objects);
    }

    /// <summary>
    /// The value is passed as a string, so the serializer escapes it and it travels as JSON text
    /// inside JSON. That lets a row put a malformed value in a well-formed body. The parameter
    /// names become the JSON member names, so renaming one changes the request.
    /// </summary>
    private static string Write(string collection, string key, string value) =>
        System.Text.Json.JsonSerializer.Serialize(new { objects = new[] { new { collection, key, value } } });
}
