using System.Globalization;
using System.Text.Json;

namespace Racer.Server.Operators;

/// <summary>
/// The rules every game client applies when it reads the app settings: the four texts are text (or null),
/// "multiplayer" is true or false, and a minimum version is empty or dot-separated whole numbers. Settings that
/// break one would stop every client from loading its profile, so they are refused before they are stored.
/// </summary>
public static class AppSettingsRules
{
    private static readonly string[] Texts = ["appStoreLink", "playStoreLink", "minIOSVersion", "minAndroidVersion"];
    private static readonly string[] Versions = ["minIOSVersion", "minAndroidVersion"];

    /// <summary>Null when every client can read the settings, else the first problem, naming the member.</summary>
    public static string? Problem(JsonElement settings)
    {
        if (settings.ValueKind != JsonValueKind.Object) return "The app settings must be one JSON object.";
        foreach (var name in Texts)
        {
            if (settings.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                return $"\"{name}\" must be text, not {v.GetRawText()}.";
        }
        if (settings.TryGetProperty("multiplayer", out var m) && m.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return $"\"multiplayer\" must be true or false, not {m.GetRawText()}.";
        foreach (var name in Versions)
        {
            if (settings.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && !IsVersion(v.GetString()!))
                return $"\"{name}\" must be empty or dot-separated whole numbers such as \"1.2.3\", not \"{v.GetString()}\".";
        }
        return null;
    }

    private static bool IsVersion(string text) =>
        text.Length == 0 || text.Split('.').All(p => p.Length > 0 && int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _));
}
