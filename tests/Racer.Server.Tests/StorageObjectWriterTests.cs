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
    private static readonly StorageObjectList Sample = new(
    [
        new StorageObject("PlayerData", "k-0", "64b1c507-718f-4d89-9d99-a134ed24238a", "{\"name\":\"Straße <b>&'\\\"\\u0000\"}",
            "ec4f95abcb4e2e3dbe856c3eb2f81995", StorageRead.PublicRead, StorageWritePermission.OwnerWrite, 1798088373, long.MaxValue),
        new StorageObject("Ünïcode", "k.1", "u", "{}", null!, 0, 0, -1, 0),
    ], "azE=");

    [Fact]
    public void The_server_writes_listings_exactly_as_the_general_writer_with_its_settings_would()
    {
        var server = backend.Server.Services.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        Assert.Contains(server.Converters, c => c is StorageObjectWriter);

        foreach (var ignore in new[] { JsonIgnoreCondition.WhenWritingNull, JsonIgnoreCondition.Never })
        {
            var general = new JsonSerializerOptions(server) { DefaultIgnoreCondition = ignore };
            general.Converters.Clear();
            var fast = new JsonSerializerOptions(general);
            fast.Converters.Add(new StorageObjectWriter(general.PropertyNamingPolicy));

            var text = JsonSerializer.Serialize(Sample, fast);
            Assert.Equal(JsonSerializer.Serialize(Sample, general), text);
            Assert.Equal(ignore == JsonIgnoreCondition.Never, text.Contains("\"version\":null", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void What_the_server_writes_reads_back_the_same()
    {
        var server = backend.Server.Services.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        var back = JsonSerializer.Deserialize<StorageObjectList>(JsonSerializer.Serialize(Sample, server), server)!;

        Assert.Equal(Sample.Objects, back.Objects);
        Assert.Equal(Sample.Cursor, back.Cursor);
    }
}
