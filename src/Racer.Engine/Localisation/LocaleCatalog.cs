using System.Text.Json;
using System.Text.RegularExpressions;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Localisation;

/// <summary>
/// The locales read from string-table files named <c>&lt;table&gt;.&lt;locale&gt;.json</c>
/// (e.g. <c>ui.en.json</c>, <c>career.de.json</c>). Each file is a JSON object of entry names to
/// texts; all tables of one locale merge into that locale. A file that cannot be read is reported
/// and skipped whole; the others still load.
/// </summary>
public sealed partial class LocaleCatalog
{
    private readonly List<Locale> locales;

    private LocaleCatalog(List<Locale> locales, List<string> problems)
    {
        this.locales = locales;
        Problems = problems;
    }

    public static readonly LocaleCatalog Empty = new(new List<Locale>(), new List<string>());

    private static readonly Lazy<LocaleCatalog> shipped = new(LoadShipped);

    /// <summary>The tables shipped with the game (the nearest content/locales folder), read once per run.</summary>
    public static LocaleCatalog Shipped => shipped.Value;

    private static LocaleCatalog LoadShipped()
    {
        var folder = FindContentFolder();
        if (folder is not null) return Load(folder);
        Log.Warning("No content/locales folder was found; texts will show their entry names.");
        return Empty;
    }

    /// <summary>The locales, ordered by code.</summary>
    public IReadOnlyList<Locale> Locales => locales;

    /// <summary>What was wrong with the files that were skipped or partly ignored.</summary>
    public IReadOnlyList<string> Problems { get; }

    public Locale? Find(string code) =>
        locales.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>Reads every <c>*.json</c> file of a folder. A missing folder gives an empty catalog and one problem.</summary>
    public static LocaleCatalog Load(string folder)
    {
        if (!Directory.Exists(folder))
        {
            var problem = $"Locale folder \"{folder}\" does not exist.";
            Log.Error(problem);
            return new LocaleCatalog(new List<Locale>(), new List<string> { problem });
        }
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal)
            .Select(path => (Name: Path.GetFileName(path), Read: (Func<string>)(() => File.ReadAllText(path))));
        return Build(files);
    }

    /// <summary>Builds a catalog from file names and their JSON texts (tests, embedded tables).</summary>
    public static LocaleCatalog FromTables(IEnumerable<(string FileName, string Json)> tables) =>
        Build(tables.OrderBy(t => t.FileName, StringComparer.Ordinal).Select(t => (t.FileName, (Func<string>)(() => t.Json))));

    /// <summary>The nearest <c>content/locales</c> folder at or above <paramref name="start"/> (the app's folder by default).</summary>
    public static string? FindContentFolder(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "locales");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static LocaleCatalog Build(IEnumerable<(string Name, Func<string> Read)> files)
    {
        var problems = new List<string>();
        var merged = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        var origin = new Dictionary<(string, string), string>();
        foreach (var (name, read) in files)
        {
            var match = FileNamePattern().Match(name);
            if (!match.Success)
            {
                Report(problems, $"Locale file \"{name}\" is not named <table>.<locale>.json; skipped.");
                continue;
            }
            string table = match.Groups["table"].Value, code = match.Groups["locale"].Value;
            Dictionary<string, string> entries;
            try { entries = Parse(read()); }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
            {
                Report(problems, $"Locale file \"{name}\" could not be read ({e.Message}); skipped.");
                continue;
            }
            if (!merged.TryGetValue(code, out var target)) merged[code] = target = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, text) in entries)
            {
                if (origin.TryGetValue((code.ToLowerInvariant(), key), out var first))
                    Report(problems, $"Entry \"{key}\" of locale {code} is in both {first} and {table}; {table} wins.");
                origin[(code.ToLowerInvariant(), key)] = table;
                target[key] = text;
            }
        }
        var locales = merged.Select(kv => new Locale(kv.Key, kv.Value)).OrderBy(l => l.Code, StringComparer.Ordinal).ToList();
        return new LocaleCatalog(locales, problems);
    }

    private static Dictionary<string, string> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"entry \"{p.Name}\" is not a text");
            entries[p.Name] = p.Value.GetString()!;
        }
        return entries;
    }

    private static void Report(List<string> problems, string problem)
    {
        problems.Add(problem);
        Log.Warning(problem);
    }

    [GeneratedRegex(@"^(?<table>[A-Za-z0-9_\-]+)\.(?<locale>[A-Za-z]{2,3}(-[A-Za-z0-9]{2,8})?)\.json$")]
    private static partial Regex FileNamePattern();
}
