using System.Formats.Tar;
using System.IO.Compression;

namespace Racer.Release;

/// <summary>
/// Packs a staged folder into a tar.gz or a zip whose entries keep the Unix modes a player needs (the start-up file
/// and scripts executable), whatever the machine that packs them.
/// </summary>
internal static class Archive
{
    private const UnixFileMode Executable = (UnixFileMode)0b111_101_101;
    private const UnixFileMode Plain = (UnixFileMode)0b110_100_100;

    /// <summary>Packs every file under <paramref name="root"/>, each entry named by its path relative to it.</summary>
    public static void Pack(string root, string archive, Func<string, bool> isExecutable)
    {
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        string temporary = archive + ".partial";
        using (var output = File.Create(temporary))
        {
            if (archive.EndsWith(".zip", StringComparison.Ordinal)) WriteZip(root, files, output, isExecutable);
            else WriteTarGz(root, files, output, isExecutable);
        }
        File.Move(temporary, archive, overwrite: true);
    }

    /// <summary>The names of the files in an archive, with whether each is executable.</summary>
    public static IReadOnlyList<(string Name, bool Executable)> List(string archive)
    {
        var entries = new List<(string, bool)>();
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
                if (!e.FullName.EndsWith('/')) entries.Add((e.FullName, (((UnixFileMode)(e.ExternalAttributes >> 16)) & UnixFileMode.UserExecute) != 0));
            return entries;
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
            if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                entries.Add((entry.Name, (entry.Mode & UnixFileMode.UserExecute) != 0));
        return entries;
    }

    private static string EntryName(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private static void WriteTarGz(string root, List<string> files, Stream output, Func<string, bool> isExecutable)
    {
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (string file in files)
        {
            string name = EntryName(root, file);
            var entry = new PaxTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = isExecutable(name) ? Executable : Plain,
                ModificationTime = File.GetLastWriteTimeUtc(file),
            };
            using var data = File.OpenRead(file);
            entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }

    private static void WriteZip(string root, List<string> files, Stream output, Func<string, bool> isExecutable)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (string file in files)
        {
            string name = EntryName(root, file);
            var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
            // The upper half of a zip entry's external attributes holds a Unix file mode (a regular file here).
            var mode = (isExecutable(name) ? Executable : Plain);
            entry.ExternalAttributes = (int)((0x8000u | (uint)mode) << 16);
            entry.LastWriteTime = File.GetLastWriteTimeUtc(file);
            using var target = entry.Open();
            using var source = File.OpenRead(file);
            source.CopyTo(target);
        }
    }
}
