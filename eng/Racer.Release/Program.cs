/*
 * Reads the command line, settles the repository, targets and version, then either checks existing
 * archives or hands the targets to ReleaseBuilder. The exit code is 0 on success, 1 when the check
 * finds problems or the build throws a ReleaseException, and 2 when the repository is not found or
 * the arguments are not understood.
 */
using System.Reflection;
using Racer.Release;

const string usage = """
    Usage: dotnet run --project eng/Racer.Release -- [check] [--out DIR] [--target NAME]... [--no-ready-to-run]

      (no command)      publish and pack every target (or those named), then write SHA256SUMS
      check             check the archives already in the output folder: the files each system needs, and SHA256SUMS
      --out DIR         the output folder (default: artifacts/release in the repository)
      --target NAME     linux-x64, win-x64, osx-arm64, osx-x64 or server-linux-x64; may be repeated (default: all)
      --no-ready-to-run publish without compiling ahead (a quicker build, a slower start)
    """;

// The program's own folder is tried first, so the tool finds its repository even when started from
// elsewhere.
string? repository = FindRepository(AppContext.BaseDirectory) ?? FindRepository(Environment.CurrentDirectory);
if (repository is null)
{
    Console.Error.WriteLine("The repository (the folder with Racer.slnx) was not found above this program or the current folder.");
    return 2;
}
bool check = false, readyToRun = true;
string output = Path.Combine(repository, "artifacts", "release");
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The command counts only as the first argument; later on it is reported as unknown, as is
        // an option whose value is missing.
        case "check" when i == 0: check = true; break;
        case "--out" when i + 1 < args.Length: output = Path.GetFullPath(args[++i]); break;
        case "--target" when i + 1 < args.Length: names.Add(args[++i]); break;
        case "--no-ready-to-run": readyToRun = false; break;
        case "--help" or "-h": Console.Write(usage); return 0;
        default: Console.Error.Write($"Unknown argument '{args[i]}'.\n{usage}"); return 2;
    }
}
var unknown = names.Except(ReleaseTarget.All.Select(t => t.Name)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown target {string.Join(", ", unknown)}; the targets are {string.Join(", ", ReleaseTarget.All.Select(t => t.Name))}.");
    return 2;
}
// Filtering All, not walking the names, keeps the order of All and makes a repeated --target
// harmless.
var targets = names.Count == 0 ? ReleaseTarget.All : ReleaseTarget.All.Where(t => names.Contains(t.Name)).ToList();
// Build metadata is cut off, so 1.2.3+abc gives 1.2.3; the version goes into folder and archive
// names, and a check must arrive at the same names as the build did.
string version = Assembly.GetExecutingAssembly().GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

try
{
    if (check)
    {
        var archives = targets.Select(t => Path.Combine(output, t.ArchiveName(version))).ToList();
        // Zip pairs target and archive by position, as both lists have the same order. CheckSums
        // gets just the archives that exist, so a missing one is reported once.
        var problems = targets.Zip(archives)
            .SelectMany(p => File.Exists(p.Second) ? ArchiveCheck.Check(p.Second, p.First, version) : [$"{Path.GetFileName(p.Second)} is missing"])
            .Concat(ArchiveCheck.CheckSums(output, archives.Where(File.Exists)))
            .ToList();
        foreach (string p in problems) Console.Error.WriteLine(p);
        if (problems.Count == 0) Console.WriteLine($"{archives.Count} archives hold their start-up files, native libraries and notices; checksums agree.");
        return problems.Count == 0 ? 0 : 1;
    }
    new ReleaseBuilder(repository, output, version, readyToRun, Console.Out).Build(targets);
    Console.WriteLine($"Racer {version}: archives and {ReleaseBuilder.ChecksumFile} in {output}");
    return 0;
}
catch (ReleaseException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Climbs from the start folder through its parents and returns the first that holds Racer.slnx, or
// null once the root has been passed.
static string? FindRepository(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Racer.slnx"))) return dir.FullName;
    return null;
}
