using System.Text;

namespace Racer.Engine.UI;

/// <summary>Breaks text into lines: at line breaks, and with wrapping at spaces (or inside a word longer than a line).</summary>
public static class TextLayout
{
    /// <summary>The lines of <paramref name="text"/>; a one-line result goes into <paramref name="oneLine"/> when given (emptied first).</summary>
    public static List<string> Wrap(string text, float width, float fontSize, ITextMeasurer measurer, bool wrap, List<string>? oneLine = null)
    {
        // Most texts are one short line (a counter, a label): that takes one list (or the caller's) and nothing else.
        if (text.AsSpan().IndexOfAny('\r', '\n') < 0 && (!wrap || measurer.MeasureWidth(text, fontSize) <= width))
        {
            if (oneLine is null) return [text];
            oneLine.Clear();
            oneLine.Add(text);
            return oneLine;
        }
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || measurer.MeasureWidth(paragraph, fontSize) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            WrapParagraph(paragraph, width, fontSize, measurer, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string paragraph, float width, float fontSize, ITextMeasurer m, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (m.MeasureWidth(candidate, fontSize) <= width)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            // A word wider than the line is cut where it no longer fits.
            var rest = word;
            while (rest.Length > 1 && m.MeasureWidth(rest, fontSize) > width)
            {
                int take = 1;
                while (take < rest.Length && m.MeasureWidth(rest[..(take + 1)], fontSize) <= width) take++;
                lines.Add(rest[..take]);
                rest = rest[take..];
            }
            line.Append(rest);
        }
        lines.Add(line.ToString());
    }
}
