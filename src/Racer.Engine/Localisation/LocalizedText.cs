using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.UI;

namespace Racer.Engine.Localisation;

/// <summary>
/// Binds the text on the same object to a localisation entry: it shows the entry's text in the
/// selected locale and follows every change of locale while enabled. With arguments, the entry is a
/// format ("{0} coins") filled in with the invariant culture.
/// </summary>
public sealed class LocalizedText : Component
{
    private string? entry;
    private object[] arguments = Array.Empty<object>();
    private LocalisationService? subscribed;

    /// <summary>The entry's name; setting it refreshes the text.</summary>
    public string? Entry
    {
        get => entry;
        set
        {
            entry = value;
            Refresh();
        }
    }

    public Text? Target { get; set; }

    /// <summary>Rewrites the entry's text before it is shown (units the player chose, say); none shows it as it is.</summary>
    public Func<string, string>? Rewrite { get; set; }

    public void SetArguments(params object[] args)
    {
        arguments = args ?? Array.Empty<object>();
        Refresh();
    }

    /// <summary>Points the text at another entry (with optional format arguments).</summary>
    public void SetEntry(string key, params object[] args)
    {
        entry = key;
        SetArguments(args);
    }

    /// <summary>Writes the entry's current text into the bound text.</summary>
    public void Refresh()
    {
        var text = Target ?? GetComponent<Text>();
        if (text is null || string.IsNullOrEmpty(entry) || Object is null) return;
        var raw = LocalisationService.Of(World).Get(entry);
        if (Rewrite is { } rewrite) raw = rewrite(raw);
        if (arguments.Length == 0) { text.Value = raw; return; }
        try { text.Value = string.Format(CultureInfo.InvariantCulture, raw, arguments); }
        catch (FormatException)
        {
            Log.Warning($"Localisation entry \"{entry}\" is not a valid format for {arguments.Length} argument(s).");
            text.Value = raw;
        }
    }

    protected internal override void OnEnable()
    {
        subscribed = LocalisationService.Of(World);
        subscribed.SelectedLocaleChanged += OnLocaleChanged;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (subscribed is not null) subscribed.SelectedLocaleChanged -= OnLocaleChanged;
        subscribed = null;
    }

    private void OnLocaleChanged(Locale _) => Refresh();
}
