/*
 * Compares a packed archive with the files its target needs, and with the hash recorded beside it,
 * without unpacking it to disk. Check reads the entry names and modes through Archive.List and
 * looks up each path from Required below the target's versioned top folder; CheckSums hashes the
 * archives again. Missing or differing files come back as lines of text, so the caller can gather
 * them over several archives before it picks an exit code. Required has to stay in step with what
 * ReleaseBuilder lays out.
 */
namespace Racer.Release;

/// <summary>Checks that each archive holds what its system needs to start the game, and that the checksum file agrees.</summary>
internal static class ArchiveCheck
{
    /// <summary>Files each archive must hold (relative to its top folder), with whether each must be executable.</summary>
    public static IReadOnlyList<(string Path, bool Executable)> Required(ReleaseTarget target)
    {
        var list = new List<(string, bool)> { ("README.txt", false), ("THIRD-PARTY-NOTICES.txt", false) };
        // The macOS program sits inside the bundle, so its runtime is looked for at
        // Racer.app/Contents/MacOS/libcoreclr.dylib; elsewhere the prefix is empty and the path
        // starts at the top folder.
        string program = target.Kind == TargetKind.MacGame ? "Racer.app/Contents/MacOS/" : "";
        list.Add((program + target.Executable, target.Kind != TargetKind.WindowsGame));
        if (target.NativeLibrary is { } native) list.Add((program + native, false));
        list.Add((program + target.Kind switch
        {
            TargetKind.WindowsGame => "coreclr.dll",
            TargetKind.MacGame => "libcoreclr.dylib",
            _ => "libcoreclr.so",
        }, false));
        if (target.Kind != TargetKind.LinuxServer)
        {
            list.Add((program + "Racer.dll", false));
            list.Add((program + "content/cars.json", false));
            list.Add((program + "content/icon.png", false));
        }
        switch (target.Kind)
        {
            case TargetKind.LinuxGame:
                list.AddRange([("racer.desktop", false), ("racer.png", false), ("install-desktop-entry.sh", true)]);
                break;
            case TargetKind.WindowsGame:
                list.Add(("racer.ico", false));
                break;
            case TargetKind.MacGame:
                list.AddRange([("Racer.app/Contents/Info.plist", false), ("Racer.app/Contents/Resources/racer.icns", false)]);
                break;
            case TargetKind.LinuxServer:
                list.Add(("racer-server.service", false));
                break;
        }
        return list;
    }

    /// <summary>Every problem found, one line each; none means the archive is sound.</summary>
    public static IReadOnlyList<string> Check(string archive, ReleaseTarget target, string version)
    {
        // Names must be unique here, since ToDictionary throws on a second entry of the same name.
        var entries = Archive.List(archive).ToDictionary(e => e.Name, e => e.Executable);
        string top = target.FolderName(version) + "/";
        var problems = new List<string>();
        foreach (var (path, executable) in Required(target))
        {
            // The mode is tested one way only: a file listed with false passes whether or not it
            // is executable.
            if (!entries.TryGetValue(top + path, out bool isExecutable)) problems.Add($"{Path.GetFileName(archive)}: {top + path} is missing");
            else if (executable && !isExecutable) problems.Add($"{Path.GetFileName(archive)}: {top + path} is not executable");
        }
        // The slash that ends top keeps a sibling folder whose name merely begins the same from
        // passing. One stray entry is reported, however many there are.
        if (entries.Keys.FirstOrDefault(n => !n.StartsWith(top, StringComparison.Ordinal)) is { } stray)
            problems.Add($"{Path.GetFileName(archive)}: {stray} is outside the folder {top}");
        return problems;
    }

    /// <summary>Problems with the checksum file: a listed archive whose hash differs, or an archive it does not list.</summary>
    public static IReadOnlyList<string> CheckSums(string folder, IEnumerable<string> archives)
    {
        string file = Path.Combine(folder, ReleaseBuilder.ChecksumFile);
        if (!File.Exists(file)) return [$"{ReleaseBuilder.ChecksumFile} is missing"];
        // A line is 64 hex digits, two spaces and the name, so the name starts at index 66; blank
        // lines and lines without a name are dropped by the length test.
        var sums = File.ReadAllLines(file).Where(l => l.Length > 66).ToDictionary(l => l[66..], l => l[..64]);
        var problems = new List<string>();
        foreach (string archive in archives)
        {
            string name = Path.GetFileName(archive);
            // The comparison is case-sensitive, so hashes in the file must be lower case, as
            // Sha256 writes them.
            if (!sums.TryGetValue(name, out string? expected)) problems.Add($"{ReleaseBuilder.ChecksumFile} does not list {name}");
            else if (expected != ReleaseBuilder.Sha256(archive)) problems.Add($"{ReleaseBuilder.ChecksumFile}: {name} has another checksum");
        }
        return problems;
    }
}
