/*
 * Turns the player's key and gamepad bindings into JSON text and back, and keeps that text on
 * disk. LoadOrCreate reads the file and hands its text to Parse, which lays the valid entries over
 * a fresh set of defaults. BindingsEditor calls Save after a change, and Save writes what ToJson
 * produces, so ToJson must agree with TryList and TryAxis on property and control names. The class
 * keeps no state between calls. Bad content is reported through the log, while Save lets its I/O
 * exceptions reach the caller.
 */
using System.Text;
using System.Text.Json;
using Racer.Engine.Diagnostics;
using Raylib_cs;

namespace Racer.Engine.Raylib.Controls;

/// <summary>
/// The player's controls file (JSON). A missing file is written with the defaults so it can be edited; a file that
/// cannot be read leaves the defaults in force with a warning and is never overwritten; a bad entry keeps its
/// default while the good ones apply.
/// </summary>
public static class BindingsFile
{
    public const string FileName = "controls.json";

    /// <summary>The controls file in the user's configuration folder.</summary>
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "racer", FileName);

    /// <summary>
    /// I/O and permission failures end in a warning, not an exception, so the caller gets bindings
    /// to use even from a read-only or unreadable folder.
    /// </summary>
    public static InputBindings LoadOrCreate(string path)
    {
        if (!File.Exists(path))
        {
            var defaults = InputBindings.Defaults();
            try { Save(defaults, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not write the default controls to {path}: {e.Message}");
            }
            return defaults;
        }
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the controls file {path} ({e.Message}); using the default controls.");
            return InputBindings.Defaults();
        }
        // Only a warning: a file that can be read but not written still supplies the bindings
        // below.
        if (WriteProblem(path) is { } problem)
            Log.Warning($"The controls file {path} cannot be written ({problem}): changes to the controls last until the game quits.");
        return Parse(text, path);
    }

    /// <summary>Reads the JSON text of a controls file; <paramref name="origin"/> names it in warnings.</summary>
    public static InputBindings Parse(string json, string origin)
    {
        // Entries replace these defaults one name at a time, so a file that lists a single button
        // changes that button and leaves the others alone.
        var bindings = InputBindings.Defaults();
        JsonDocument doc;
        // Comments and trailing commas are accepted for files edited by hand, but comments do not
        // survive the next Save, which writes only the bindings.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Warning($"The controls file {origin} is not valid JSON (line {e.LineNumber + 1}): using the default controls. The file is left as it is.");
            return bindings;
        }
        using (doc)
        {
            // TryGetProperty throws on anything but an object, so a root such as [] must be turned
            // away first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The controls file {origin} should hold an object with \"buttons\" and \"axes\": using the default controls.");
                return bindings;
            }
            // A section that is missing or not an object is passed over without a warning and its
            // defaults stand.
            if (doc.RootElement.TryGetProperty("buttons", out var buttons) && buttons.ValueKind == JsonValueKind.Object)
                foreach (var entry in buttons.EnumerateObject())
                    if (TryList(entry.Value, out var list, out var error)) bindings.Buttons[entry.Name] = list;
                    else Log.Warning($"Controls file {origin}, button \"{entry.Name}\": {error}; it keeps its default.");
            if (doc.RootElement.TryGetProperty("axes", out var axes) && axes.ValueKind == JsonValueKind.Object)
                foreach (var entry in axes.EnumerateObject())
                    if (TryAxis(entry.Value, out var axis, out var error)) bindings.Axes[entry.Name] = axis;
                    else Log.Warning($"Controls file {origin}, axis \"{entry.Name}\": {error}; it keeps its default.");
        }
        return bindings;
    }

    public static string ToJson(InputBindings bindings)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, because disposing flushes the
        // JSON it still buffers.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("buttons");
            // Sorting by name gives the same text for the same bindings, whatever order the
            // dictionary yields.
            foreach (var (name, list) in bindings.Buttons.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                WriteList(w, name, list);
            w.WriteEndObject();
            w.WriteStartObject("axes");
            foreach (var (name, axis) in bindings.Axes.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(name);
                WriteList(w, "negative", axis.Negative);
                WriteList(w, "positive", axis.Positive);
                // Left out when there is no pad axis; TryAxis reads a missing padAxis as null.
                if (axis.PadAxis is { } pad) w.WriteString("padAxis", pad.ToString());
                w.WriteBoolean("invert", axis.Invert);
                w.WriteNumber("deadZone", axis.DeadZone);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Why <see cref="Save"/> could not replace the file, found without changing it; null when it could.</summary>
    public static string? WriteProblem(string path)
    {
        try
        {
            // Saving writes a file beside it and renames it over the old one: both the folder and the file must take it.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            // The random name cannot clash with a real file, and DeleteOnClose removes the probe
            // as soon as it is disposed.
            using (File.Create(Path.Combine(folder, $".{FileName}.{Guid.NewGuid():N}.probe"), 1, FileOptions.DeleteOnClose)) { }
            // FileMode.Open with write access tests the permission without truncating the file, as
            // Create would.
            using (new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>Writes the file atomically: a temporary file beside it, then a rename over the old one.</summary>
    public static void Save(InputBindings bindings, string path)
    {
        // The full path gives a bare file name a folder too, which the next line needs.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Staying in the same folder keeps the move on one volume, where it is a rename and not a
        // copy.
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToJson(bindings), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// TryList reads these names back through InputSource.TryParse, so a control's ToString must
    /// give text that it accepts.
    /// </summary>
    private static void WriteList(Utf8JsonWriter w, string name, IReadOnlyList<InputSource> list)
    {
        w.WriteStartArray(name);
        foreach (var s in list) w.WriteStringValue(s.ToString());
        w.WriteEndArray();
    }

    /// <summary>
    /// All or nothing: one bad name rejects the whole list, and list stays empty. An empty array is
    /// valid and leaves the button or axis half with no controls.
    /// </summary>
    private static bool TryList(JsonElement e, out IReadOnlyList<InputSource> list, out string error)
    {
        list = Array.Empty<InputSource>();
        error = "";
        if (e.ValueKind != JsonValueKind.Array) { error = "expected a list of control names"; return false; }
        var result = new List<InputSource>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) { error = "every control must be a name in quotes"; return false; }
            if (!InputSource.TryParse(item.GetString(), out var source, out error)) return false;
            result.Add(source);
        }
        list = result;
        return true;
    }

    /// <summary>
    /// The axis is built from this entry alone and not merged with the default axis: an omitted
    /// "negative" or "positive" becomes an empty list, and an omitted deadZone becomes 0.2.
    /// </summary>
    private static bool TryAxis(JsonElement e, out AxisBinding axis, out string error)
    {
        axis = null!;
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "expected an object with \"negative\" and \"positive\" lists"; return false; }
        IReadOnlyList<InputSource> negative = Array.Empty<InputSource>(), positive = Array.Empty<InputSource>();
        if (e.TryGetProperty("negative", out var n) && !TryList(n, out negative, out error)) { error = "negative: " + error; return false; }
        if (e.TryGetProperty("positive", out var p) && !TryList(p, out positive, out error)) { error = "positive: " + error; return false; }
        GamepadAxis? pad = null;
        if (e.TryGetProperty("padAxis", out var a) && a.ValueKind != JsonValueKind.Null)
        {
            // Enum.TryParse also accepts numbers, so "1" could pass as a defined axis; the digit
            // test makes sure that only names are taken.
            if (a.ValueKind != JsonValueKind.String || !Enum.TryParse<GamepadAxis>(a.GetString(), ignoreCase: true, out var parsed) ||
                !Enum.IsDefined(parsed) || a.GetString()!.Any(char.IsDigit))
            {
                error = $"padAxis '{a}' is not one of {string.Join(", ", Enum.GetNames<GamepadAxis>())}";
                return false;
            }
            pad = parsed;
        }
        // Anything but a literal true, such as "yes" or 1, counts as false and raises no error.
        bool invert = e.TryGetProperty("invert", out var inv) && inv.ValueKind == JsonValueKind.True;
        float deadZone = 0.2f;
        if (e.TryGetProperty("deadZone", out var dz))
        {
            // The kind is tested first because TryGetSingle throws on a value that is not a
            // number. 0 and 0.99 pass; 1 is refused.
            if (dz.ValueKind != JsonValueKind.Number || !dz.TryGetSingle(out deadZone) || deadZone is < 0f or >= 1f)
            {
                error = "deadZone must be a number from 0 to below 1";
                return false;
            }
        }
        axis = new AxisBinding(negative, positive, pad, invert, deadZone);
        return true;
    }
}
