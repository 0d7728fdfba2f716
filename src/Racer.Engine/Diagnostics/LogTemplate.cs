/*
 * Parses a message template by position: the nth hole takes the nth value whatever its name, so a
 * repeated name uses up another value. Names and Fill both run Walk at construction, one
 * collecting hole names, the other building Text. The list side pairs names with the values array
 * on demand.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Racer.Engine.Diagnostics;

/// <summary>
/// A message template with its values, as Microsoft.Extensions.Logging takes them: the named values for structured
/// sinks, and the text with the values filled in (invariant culture) for the console and captures.
/// </summary>
internal sealed class LogTemplate(string template, object?[] values) : IReadOnlyList<KeyValuePair<string, object?>>
{
    private readonly List<string> names = Names(template);

    public string Text { get; } = Fill(template, values);

    /// <summary>
    /// Holes without a value and values without a hole are left out; the extra one is the
    /// "{OriginalFormat}" pair, placed last. Two holes with one value give 2.
    /// </summary>
    public int Count => Math.Min(names.Count, values.Length) + 1;

    public KeyValuePair<string, object?> this[int index] =>
        index == Count - 1 ? new("{OriginalFormat}", template) : new(names[index], values[index]);

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Text;

    private static List<string> Names(string template)
    {
        var list = new List<string>();
        Walk(template, hole => list.Add(hole.Split(':', ',')[0]), _ => { });
        return list;
    }

    /// <summary>Fills each {Name} or {Name:format} hole with the next value; "{{" and "}}" are braces.</summary>
    public static string Fill(string template, object?[] values)
    {
        if (values.Length == 0 && !template.Contains('{') && !template.Contains('}')) return template;
        var sb = new StringBuilder(template.Length + 16);
        int next = 0;
        Walk(template, hole =>
        {
            // Splits at the first colon only, so "T:HH:mm" keeps the format "HH:mm".
            var colon = hole.IndexOf(':');
            var format = colon >= 0 ? hole[(colon + 1)..] : null;
            // A hole past the last value stays as written: "{A} {B}" with the single value 5 gives
            // "5 {B}".
            if (next >= values.Length) { sb.Append('{').Append(hole).Append('}'); return; }
            var v = values[next++];
            sb.Append(v is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : v?.ToString() ?? "(null)");
        }, ch => sb.Append(ch));
        return sb.ToString();
    }

    private static void Walk(string template, Action<string> hole, Action<char> literal)
    {
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            // Tested before holes, so "{{A}}" comes out as the plain text "{A}".
            if ((c == '{' || c == '}') && i + 1 < template.Length && template[i + 1] == c) { literal(c); i++; continue; }
            // An opening brace with no closing one after it falls through and is kept as a
            // literal.
            if (c == '{' && template.IndexOf('}', i + 1) is var end and > 0)
            {
                hole(template[(i + 1)..end]);
                i = end;
                continue;
            }
            literal(c);
        }
    }
}
