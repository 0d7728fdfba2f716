/*
 * Builds the licence text for a published folder from its deps.json and the local NuGet packages
 * folder. Packages reduces the deps.json to distinct names and versions; Write takes that list,
 * finds each package's folder, reads its nuspec and appends the files that NoticeFiles picks.
 * ReleaseBuilder chains the two after publishing, because the deps.json is read from the published
 * output. A package that can't be found leaves a remark in the text and does not stop the release.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Racer.Release;

/// <summary>
/// The licence notices of what a published folder ships: every package and runtime pack its deps.json names, with
/// the licence its package declares and the licence and notice files the package carries.
/// </summary>
internal static class Notices
{
    /// <summary>
    /// Compared with the start of a file name, ignoring case, so LICENSE.txt and Notice.md both
    /// match.
    /// </summary>
    private static readonly string[] NoticeFilePrefixes = ["license", "licence", "third-party-notices", "thirdpartynotices", "notice"];

    /// <summary>Name and version of each package a deps.json lists, runtime packs included, in name order.</summary>
    public static IReadOnlyList<(string Name, string Version)> Packages(string depsJson)
    {
        using var doc = JsonDocument.Parse(depsJson);
        var list = new List<(string, string)>();
        foreach (var library in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string type = library.Value.GetProperty("type").GetString() ?? "";
            // Other kinds of library, such as the project itself, have no package folder to read
            // notices from.
            if (type != "package" && type != "runtimepack") continue;
            // Keys have the form name/version: Some.Library/1.2.3 splits at index 12 into
            // Some.Library and 1.2.3. A key without a slash would make the slice throw.
            int slash = library.Name.IndexOf('/');
            string name = library.Name[..slash];
            // Without the prefix the name is the pack's own, which Write needs to find its folder.
            if (name.StartsWith("runtimepack.", StringComparison.Ordinal)) name = name["runtimepack.".Length..];
            list.Add((name, library.Name[(slash + 1)..]));
        }
        // Duplicates are dropped after the prefix is gone, so a library named both ways appears
        // once; two versions of one package remain two entries.
        return list.Distinct().OrderBy(p => p.Item1, StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>The notices text for these packages, read from the packages folder (a package missing there is named as such).</summary>
    public static string Write(string product, IReadOnlyList<(string Name, string Version)> packages, string packagesFolder)
    {
        var text = new StringBuilder();
        text.Append($"{product} ships the following libraries. Each is used under the licence named here; the licence and notice\n");
        text.Append("files each package carries follow its entry.\n\n");
        foreach (var (name, version) in packages)
        {
            // NuGet keeps its package folders in lower case, which matters on a case-sensitive
            // file system.
            string folder = Path.Combine(packagesFolder, name.ToLowerInvariant(), version.ToLowerInvariant());
            text.Append(new string('=', 100)).Append('\n');
            text.Append($"{name} {version}\n");
            var nuspec = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.nuspec").FirstOrDefault() : null;
            if (nuspec is null)
            {
                text.Append("(the package was not found in the packages folder)\n\n");
                continue;
            }
            // Elements are matched by local name because the XML namespace of a nuspec varies with
            // its schema.
            var meta = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
            string? Field(string n) => meta?.Elements().FirstOrDefault(e => e.Name.LocalName == n)?.Value.Trim();
            var license = meta?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
            if (Field("authors") is { Length: > 0 } authors) text.Append($"Authors: {authors}\n");
            if (Field("copyright") is { Length: > 0 } copyright) text.Append($"Copyright: {copyright}\n");
            if (license?.Attribute("type")?.Value == "expression") text.Append($"Licence: {license.Value.Trim()}\n");
            if (Field("projectUrl") is { Length: > 0 } project) text.Append($"Project: {project}\n");
            // A licence of type "file" gives a path inside the package, which is passed on so that
            // its text is included; an "expression" was already written above as it stands.
            var files = NoticeFiles(folder, license?.Attribute("type")?.Value == "file" ? license.Value.Trim() : null);
            if (files.Count == 0 && license is null) text.Append("Licence: see the project\n");
            foreach (string file in files)
            {
                text.Append($"\n--- {Path.GetRelativePath(folder, file).Replace('\\', '/')}\n\n");
                // Line endings become LF and trailing blank space goes, so files from different
                // packages join up evenly.
                text.Append(File.ReadAllText(file).Replace("\r\n", "\n").TrimEnd()).Append('\n');
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Takes the files directly in the package folder whose names match a prefix, then adds the
    /// declared licence, which may have another name or lie in a subfolder. A declared file that
    /// does not exist is left out, and one already found is not added twice.
    /// </summary>
    private static List<string> NoticeFiles(string folder, string? declared)
    {
        var files = Directory.GetFiles(folder)
            .Where(f => NoticeFilePrefixes.Any(p => Path.GetFileName(f).StartsWith(p, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        if (declared is not null && Path.Combine(folder, declared) is var path && File.Exists(path) && !files.Contains(path)) files.Add(path);
        return files.Order(StringComparer.Ordinal).ToList();
    }
}
