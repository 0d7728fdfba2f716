/*
 * Holds the server's own listing writer to the text System.Text.Json produces for the same
 * objects. The first test compares both entry points of StorageObjectWriter in memory, over
 * Sample; the second fetches a real listing over HTTP, parses it and serializes it again. Both
 * take their options from the running server through ServerJson, so a change to the server's JSON
 * settings changes the expected text too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Racer.Server.Api;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class StorageObjectWriterTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Gathers values where a hand-written writer could differ: quotes, markup, a NUL and non-ASCII
    /// letters to escape, a null version, collection and owner, a negative time and the largest
    /// long.
    /// </summary>
    private static readonly StorageObjectList Sample = new(
    [
        new StorageObject("PlayerData", "k-0", "64b1c507-718f-4d89-9d99-a134ed24238a", "{\"name\":\"Straße <b>&'\\\"\\u0000\"}",
            "ec4f95abcb4e2e3dbe856c3eb2f81995", StorageRead.PublicRead, StorageWritePermission.OwnerWrite, 1798088373, long.MaxValue),
        new StorageObject("Ünïcode", "k.1", "u", "{}", null!, 0, 0, -1, 0),
        // Collection and owner as the first object's (a listing writes those once) after one that differs.
        new StorageObject("PlayerData", "k-2", "64b1c507-718f-4d89-9d99-a134ed24238a", "[1]", "v", 1, 1, 0, 0),
        new StorageObject(null!, "k-3", null!, "{}", "v", 1, 1, 0, 0),
    ], "azE=");

    [Fact]
    public void The_server_writes_listings_exactly_as_the_general_writer_with_its_settings_would()
    {
        var server = ServerJson();
        // Four combinations: a null is left out under WhenWritingNull and written under Never,
        // both for the cursor of the list and for members of its objects.
        foreach (var ignore in new[] { JsonIgnoreCondition.WhenWritingNull, JsonIgnoreCondition.Never })
        foreach (var list in new[] { Sample, Sample with { Cursor = null } })
        {
            // Works on copies, because the options belong to the running server and can no longer
            // be changed once used. For the same reason the converter is added to `fast` before
            // its first use.
            var general = new JsonSerializerOptions(server) { DefaultIgnoreCondition = ignore };
            var objects = new StorageObjectWriter(general.PropertyNamingPolicy);
            var fast = new JsonSerializerOptions(general);
            fast.Converters.Add(objects);
            var whole = new System.Buffers.ArrayBufferWriter<byte>();
            // Utf8JsonWriter escapes by its own options, so the encoder has to be passed or the
            // escapes could differ. Leaving the using block flushes the text into `whole` before
            // it is read.
            using (var json = new Utf8JsonWriter(whole, new JsonWriterOptions { Encoder = general.Encoder })) objects.WriteList(json, list, general);

            var expected = JsonSerializer.Serialize(list, general);
            Assert.Equal(expected, JsonSerializer.Serialize(list, fast));
            Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(whole.WrittenSpan));
            // Proves that the ignore setting took effect: the second sample object has a null
            // version.
            Assert.Equal(ignore == JsonIgnoreCondition.Never, expected.Contains("\"version\":null", StringComparison.Ordinal));
        }
    }

    // A short listing is written at once with its length, a long one streams: both must give the general writer's text.
    [Theory]
    [InlineData(3, 2)]
    [InlineData(100, 100)]
    public async Task A_listing_answer_is_the_text_the_general_writer_gives_for_the_same_objects(int objects, int limit)
    {
        var (client, session) = await backend.NewPlayerAsync();
        var writes = new List<StorageWrite> { new("PlayerData", "a", "{\"name\":\"Straße <b>&'\\\"\\u0000\"}"),
            new("PlayerData", "b", "{}", PermissionRead: StorageRead.PublicRead) };
        // Three digits keep the keys in sorted order after "a" and "b". With 100 objects the 98
        // long values alone exceed 19,600 characters.
        writes.AddRange(Enumerable.Range(0, objects - 2).Select(i => new StorageWrite("PlayerData", $"c{i:D3}", $"{{\"n\":[{i},\"{new string('x', 200)}\"]}}")));
        await client.WriteStorageObjectsAsync(session, writes);
        using var http = new HttpClient { BaseAddress = backend.Server.BaseUri };
        http.DefaultRequestHeaders.Authorization = BackendFixture.Bearer(session.Token);

        // A plain HTTP client is used because the exact text of the answer matters, not just the
        // parsed objects.
        using var answer = await http.GetAsync(BackendRoutes.StorageCollection("PlayerData") + $"?limit={limit}");
        var text = await answer.Content.ReadAsStringAsync();

        Assert.Equal(("application/json; charset=utf-8", System.Net.HttpStatusCode.OK), (answer.Content.Headers.ContentType?.ToString(), answer.StatusCode));
        var list = JsonSerializer.Deserialize<StorageObjectList>(text, ServerJson())!;
        Assert.Equal(writes.Select(w => w.Key).Take(limit), list.Objects.Select(o => o.Key));
        // Limit 2 of 3 objects leaves one over and needs a cursor; 100 of 100 must give none.
        Assert.Equal(limit < objects, list.Cursor is not null);
        // Parsing and writing again must reproduce the answer character for character, so a
        // difference in member order, spacing or escaping fails here.
        Assert.Equal(JsonSerializer.Serialize(list, ServerJson()), text);
    }

    private JsonSerializerOptions ServerJson() => backend.Server.Services.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
}
