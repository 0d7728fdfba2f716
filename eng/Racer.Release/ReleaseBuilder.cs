/*
 * Turns targets into archives in the output folder, one after another. For each, Build empties a
 * stage folder, Publish fills it by running dotnet publish, Lay adds the texts and icons, and
 * Archive.Pack writes the archive; the checksums follow once all targets are packed. Publish has
 * to come before Lay, which reads the published deps.json and writes into folders that publishing
 * created. A failed publish throws a ReleaseException, which ends the run before the checksum file
 * is rewritten.
 */
using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;

namespace Racer.Release;

/// <summary>
/// Publishes each target with the project's own settings, lays out its folder (the player's README, licence notices,
/// icon, and per system a .desktop entry, an .app bundle or a systemd unit), packs it and writes the checksum file.
/// </summary>
internal sealed class ReleaseBuilder(string repository, string output, string version, bool readyToRun, TextWriter log)
{
    public const string ChecksumFile = "SHA256SUMS";

    public IReadOnlyList<string> Build(IReadOnlyList<ReleaseTarget> targets)
    {
        Directory.CreateDirectory(output);
        var archives = new List<string>();
        foreach (var target in targets)
        {
            string stage = Path.Combine(output, "stage", target.Name);
            // Pack takes every file it finds under the stage, so leftovers of an earlier build
            // would be shipped.
            if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
            string top = Path.Combine(stage, target.FolderName(version));
            string program = target.Kind == TargetKind.MacGame ? Path.Combine(top, "Racer.app", "Contents", "MacOS") : top;
            Publish(target, program);
            Lay(target, top, program);
            string archive = Path.Combine(output, target.ArchiveName(version));
            // The stage is packed, not top, so that each entry name begins with the versioned
            // folder, as ArchiveCheck expects. Modes are chosen by entry name.
            Archive.Pack(stage, archive, name => IsExecutable(target, name));
            log.WriteLine($"{Path.GetFileName(archive)}  {new FileInfo(archive).Length / (1024.0 * 1024.0):0.0} MiB");
            archives.Add(archive);
        }
        WriteChecksums();
        return archives;
    }

    private void Publish(ReleaseTarget target, string folder)
    {
        var args = new List<string> { "publish", Path.Combine(repository, target.Project), "-c", "Release", "-r", target.RuntimeIdentifier, "-o", folder, "--nologo" };
        // The game's project sets its own ahead-of-time and self-contained settings for a runtime; the server is told here.
        if (target.Kind == TargetKind.LinuxServer) args.AddRange(["--self-contained", "-p:PublishReadyToRun=true"]);
        // This comes after the server's own true, and the last value given for a property wins, so
        // the option holds for the server too.
        if (!readyToRun) args.Add("-p:PublishReadyToRun=false");
        // Paths are shortened for the log alone; the command itself gets them in full.
        log.WriteLine($"dotnet {string.Join(' ', args.Select(a => Path.IsPathRooted(a) ? Path.GetRelativePath(repository, a) : a))}");
        Run("dotnet", args);
        // Debug symbols stay with the build; a player has no use for them.
        foreach (string pdb in Directory.GetFiles(folder, "*.pdb")) File.Delete(pdb);
    }

    private void Lay(ReleaseTarget target, string top, string program)
    {
        byte[] icon = File.ReadAllBytes(Path.Combine(repository, "content", "icon.png"));
        // The deps.json takes the project file's name, so X.csproj leads to X.deps.json. For macOS
        // it lies inside the bundle, while the notices and README go beside the bundle in top.
        string deps = Path.Combine(program, Path.GetFileNameWithoutExtension(target.Project) + ".deps.json");
        string product = target.Kind == TargetKind.LinuxServer ? "The Racer server" : "Racer";
        File.WriteAllText(Path.Combine(top, "THIRD-PARTY-NOTICES.txt"),
            Notices.Write(product, Notices.Packages(File.ReadAllText(deps)), PackagesFolder()));
        File.WriteAllText(Path.Combine(top, "README.txt"), Text(target.Kind == TargetKind.LinuxServer ? "server-readme.txt" : "player-readme.txt"));
        switch (target.Kind)
        {
            case TargetKind.LinuxGame:
                File.WriteAllBytes(Path.Combine(top, "racer.png"), icon);
                File.WriteAllText(Path.Combine(top, "racer.desktop"), Text("racer.desktop"));
                File.WriteAllText(Path.Combine(top, "install-desktop-entry.sh"), Text("install-desktop-entry.sh"));
                break;
            case TargetKind.WindowsGame:
                File.WriteAllBytes(Path.Combine(top, "racer.ico"), Icons.Ico(icon));
                break;
            case TargetKind.MacGame:
                string contents = Path.Combine(top, "Racer.app", "Contents");
                // Only Resources has to be made: Contents exists already as the parent of the
                // folder published into.
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                File.WriteAllText(Path.Combine(contents, "Info.plist"), Text("Info.plist"));
                File.WriteAllBytes(Path.Combine(contents, "Resources", "racer.icns"), Icons.Icns(icon));
                break;
            case TargetKind.LinuxServer:
                File.WriteAllText(Path.Combine(top, "racer-server.service"), Text("racer-server.service"));
                break;
        }
    }

    /// <summary>
    /// Goes by the last part of the entry name and not by the mode on disk, so packing on Windows
    /// gives the same result. For example, folder/install-desktop-entry.sh is cut to
    /// install-desktop-entry.sh and matches by its ending. createdump is the .NET runtime's crash
    /// dump helper, which runs as a program of its own.
    /// </summary>
    private static bool IsExecutable(ReleaseTarget target, string entry)
    {
        string file = entry[(entry.LastIndexOf('/') + 1)..];
        return file == target.Executable || file == "createdump" || file.EndsWith(".sh", StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers every archive directly in the output folder, not just this run's, so building a
    /// single target keeps the lines of the others. An archive of another version left there is
    /// listed as well.
    /// </summary>
    private void WriteChecksums()
    {
        // The format sha256sum -c reads: the hash, two spaces, the file name.
        var lines = Directory.GetFiles(output)
            .Where(f => f.EndsWith(".zip", StringComparison.Ordinal) || f.EndsWith(".tar.gz", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => $"{Sha256(f)}  {Path.GetFileName(f)}");
        // Lines end in LF on every system, because sha256sum would take a carriage return as part
        // of the file name.
        File.WriteAllText(Path.Combine(output, ChecksumFile), string.Join('\n', lines) + "\n");
    }

    /// <summary>
    /// Gives 64 lower-case hex digits, the form and length ArchiveCheck.CheckSums relies on. The
    /// file is hashed as a stream, so a large archive is not loaded whole.
    /// </summary>
    public static string Sha256(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>
    /// Reads a template embedded in this assembly and fills in each {version}; a text without the
    /// placeholder comes back unchanged. A name that is not embedded throws
    /// InvalidOperationException, which Program does not turn into a plain message.
    /// </summary>
    private string Text(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Racer.Release.Files." + name)
            ?? throw new InvalidOperationException($"The release file {name} is not built in.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("{version}", version);
    }

    /// <summary>
    /// Follows NuGet's own rule: NUGET_PACKAGES if it is set and not empty, otherwise
    /// .nuget/packages in the user's profile.
    /// </summary>
    private static string PackagesFolder() =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set
            ? set
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>
    /// Waits without a time limit, and the child's output goes straight to the console because
    /// nothing is redirected. ArgumentList does the quoting, so paths with spaces arrive whole.
    /// </summary>
    private static void Run(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{file} could not be started.");
        process.WaitForExit();
        if (process.ExitCode != 0) throw new ReleaseException($"{file} {string.Join(' ', args)} failed with exit code {process.ExitCode}.");
    }
}
