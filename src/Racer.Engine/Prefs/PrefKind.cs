namespace Racer.Engine.Prefs;

/// <summary>The kind of value a preference key holds.</summary>
public enum PrefKind { Int, Float, Text }

/// <summary>One stored preference value.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.Text, 0, 0f, v);
}
