using System.Text;
using System.Text.Json;

namespace Racer.Services.Backend;

/// <summary>
/// A file of one JSON value a line in the wire format, as the on-disk send queues keep them: read line by line with the
/// unreadable lines counted and dropped, rewritten whole through a temporary file renamed over it.
/// </summary>
internal static class JsonLinesFile
{
    /// <summary>Hands each readable value that <paramref name="valid"/> accepts to <paramref name="add"/> with its line; answers how many lines were unreadable.</summary>
    public static int Read<T>(string path, Func<T, bool> valid, Action<T, string> add) where T : class
    {
        if (!File.Exists(path)) return 0;
        int unreadable = 0;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                if (JsonSerializer.Deserialize<T>(line, BackendWire.Json) is { } value && valid(value)) add(value, line);
                else unreadable++;
            }
            catch (JsonException) { unreadable++; }
        }
        return unreadable;
    }

    /// <summary>Replaces the file with <paramref name="values"/>, flushed to disk before the rename.</summary>
    public static void Rewrite<T>(string path, IEnumerable<T> values)
    {
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
        {
            foreach (var v in values) writer.Write(JsonSerializer.Serialize(v, BackendWire.Json) + "\n");
            writer.Flush();
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
