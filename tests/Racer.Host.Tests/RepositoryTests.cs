using System.Xml.Linq;

namespace Racer.Host.Tests;

/// <summary>The build files say what they mean: every pinned package is used, and settings have the names MSBuild reads.</summary>
public class RepositoryTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Racer.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with Racer.slnx) was not found above the test folder.");
    }

    private static IEnumerable<string> Projects() =>
        new[] { "src", "tests", "bench" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(Root, d), "*.csproj", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    // Pinned for the UDP relay, which is being built on it; drop it from this list once a project references it.
    private static readonly string[] Reserved = ["LiteNetLib"];

    [Fact]
    public void Every_pinned_package_version_is_used_by_a_project()
    {
        var pinned = XDocument.Load(Path.Combine(Root, "Directory.Packages.props")).Descendants("PackageVersion")
            .Select(e => (string)e.Attribute("Include")!).ToList();
        var used = Projects().SelectMany(p => XDocument.Load(p).Descendants("PackageReference"))
            .Select(e => (string)e.Attribute("Include")!).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var unused = pinned.Where(p => !used.Contains(p) && !Reserved.Contains(p)).ToList();
        Assert.True(unused.Count == 0, "pinned but used by no project: " + string.Join(", ", unused));
    }

    [Fact]
    public void Garbage_collector_settings_use_the_property_msbuild_reads()
    {
        var misspelt = Projects().Where(p => XDocument.Load(p).Descendants().Any(e => e.Name.LocalName == "ServerGarbageCollector"));
        Assert.Empty(misspelt.Select(p => Path.GetRelativePath(Root, p)));
    }
}
