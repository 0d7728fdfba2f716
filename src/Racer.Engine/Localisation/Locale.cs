namespace Racer.Engine.Localisation;

/// <summary>One interface language: its code ("en", "tr"), its own name, and the merged entries of all its tables.</summary>
public sealed class Locale
{
    /// <summary>The entry that holds a locale's own name ("Türkçe").</summary>
    public const string NameEntry = "locale.name";

    private readonly Dictionary<string, string> entries;

    public Locale(string code, IReadOnlyDictionary<string, string> entries)
    {
        Code = code;
        this.entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    public string Code { get; }

    /// <summary>The locale's own name, or its code when no table names it.</summary>
    public string Name => entries.TryGetValue(NameEntry, out var n) ? n : Code;

    public IReadOnlyDictionary<string, string> Entries => entries;

    public bool TryGet(string key, out string text) => entries.TryGetValue(key, out text!);

    public override string ToString() => $"{Name} ({Code})";
}
