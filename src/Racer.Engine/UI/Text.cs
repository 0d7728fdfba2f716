using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// A text element. Its lines are wrapped and cut with the UI system's text measurer. Texts do not
/// take the pointer unless <see cref="Graphic.RaycastTarget"/> is set, so labels never block what lies under them.
/// </summary>
public sealed class Text : Graphic
{
    // The shown text is either a string, or (while value is null) the first `length` characters of `chars`,
    // so texts that change every frame need not make a string until someone reads or draws them.
    private string? value = "";
    private char[] chars = [];
    private int length;
    private int version;
    private List<string>? cachedLines;
    // One-line results (most texts: counters, labels) go into these two lists in turn, so a counter that changes
    // every frame allocates no list, and the lines handed out before the last change stay as they were.
    private readonly List<string>[] oneLine = [new(1), new(1)];
    private int oneLineTurn;
    private (int Version, float Size, ITextMeasurer? M) preferredKey = (-1, 0f, null);
    private (float Width, float Height) preferred;
    private (int Version, float Width, float Height, float Size, HorizontalOverflow H, VerticalOverflow V, ITextMeasurer? M) cacheKey;

    public Text() => RaycastTarget = false;

    /// <summary>The shown text (null becomes empty).</summary>
    public string Value
    {
        get => value ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            bool same = ValueSpan.SequenceEqual(value);
            this.value = value;
            if (!same) version++;
        }
    }

    /// <summary>The shown characters, read without making a string; valid until the text changes.</summary>
    public ReadOnlySpan<char> ValueSpan => value is not null ? value.AsSpan() : chars.AsSpan(0, length);

    /// <summary>
    /// Shows a copy of <paramref name="shown"/>. The characters go into a buffer the text reuses, and a string
    /// is only made when <see cref="Value"/> is read or the text is drawn; showing what it already shows does nothing.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> shown)
    {
        if (ValueSpan.SequenceEqual(shown)) return;
        if (chars.Length < shown.Length) chars = new char[Math.Max(shown.Length, Math.Max(32, chars.Length * 2))];
        shown.CopyTo(chars);
        length = shown.Length;
        value = null;
        version++;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public HorizontalOverflow HorizontalOverflow { get; set; } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Truncate;

    /// <summary>The caret and selection while an input field edits this text, else null.</summary>
    public TextEdit? Edit { get; internal set; }

    /// <summary>
    /// The lines as drawn in the current rect: wrapped, and cut to the rect's height when truncating (at least one
    /// line is kept). A list handed out stays as it is until the text has changed twice.
    /// </summary>
    public IReadOnlyList<string> Lines => LinesIn(Rect.Size, World.GetSystem<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance);

    internal IReadOnlyList<string> LinesIn(Vector2 size, ITextMeasurer measurer)
    {
        var key = (version, size.X, size.Y, FontSize, HorizontalOverflow, VerticalOverflow, (ITextMeasurer?)measurer);
        if (cachedLines is not null && key == cacheKey) return cachedLines;
        var reuse = oneLine[oneLineTurn ^= 1];
        var lines = TextLayout.Wrap(Value, size.X, FontSize, measurer, HorizontalOverflow == HorizontalOverflow.Wrap, reuse);
        if (VerticalOverflow == VerticalOverflow.Truncate)
        {
            int fit = Math.Max(1, (int)MathF.Floor(size.Y / measurer.LineHeight(FontSize) + 1e-3f));
            if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
        }
        cacheKey = key;
        return cachedLines = lines;
    }

    /// <summary>The width and height the text needs without wrapping, in canvas units.</summary>
    public (float Width, float Height) PreferredSize
    {
        get
        {
            var m = World.GetSystem<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
            // Layouts ask every frame; the answer only changes with the text, its size or the font.
            var key = (version, FontSize, m);
            if (preferredKey == key) return preferred;
            var lines = TextLayout.Wrap(Value, float.MaxValue, FontSize, m, wrap: false);
            float w = 0f;
            foreach (var l in lines) w = MathF.Max(w, m.MeasureWidth(l, FontSize));
            preferredKey = key;
            return preferred = (w, lines.Count * m.LineHeight(FontSize));
        }
    }

    public override string ToString() => $"{Object?.Name} (Text \"{Value}\")";
}
