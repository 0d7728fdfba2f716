using Racer.Engine.Core;

namespace Racer.Engine.Prefs;

/// <summary>The preference store of the current world, for game code.</summary>
public static class PrefStore
{
    private static PreferenceStore S => World.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void SetColor(string key, Color color) => S.SetString(key, ColorCodec.Encode(color));

    /// <summary>The stored colour, or <paramref name="defaultColor"/> when the key is absent or not a colour.</summary>
    public static Color GetColor(string key, Color defaultColor) =>
        S.HasKey(key) && ColorCodec.TryDecode(S.GetString(key), out var c) ? c : defaultColor;
}
