using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a label that is wider than its box fits it.</summary>
public enum TextFit
{
    /// <summary>Breaks lines at spaces while the box is tall enough for them, and shrinks what still does not fit.</summary>
    Auto,
    /// <summary>Keeps its lines and shrinks until the widest fits.</summary>
    Shrink,
    /// <summary>Drawn at its size whatever its box (a label meant to run past it).</summary>
    None,
}

/// <summary>
/// A text label in its rectangle, bold white with a dark outline by default. A text wider than its box
/// fits it (<see cref="fit"/>): it breaks onto more lines when the box has the height for them and
/// shrinks (down to <see cref="MinFitScale"/> of its size) when it still does not fit; lines given with
/// "\n" are kept. The fit is worked out again only when the text or the box changes. Numbers shown through
/// <see cref="SetValue(int)"/> are formatted (invariant culture, with <see cref="format"/>) only when the
/// value changes, so a HUD counter set every frame allocates nothing while it stays the same; the texts
/// of a format are kept, so a value shown before (a countdown's seconds, a count going back and forth)
/// is not formatted again.
/// </summary>
public sealed class UiText : UiGraphic
{
    [ContentField] string text = "";
    public float fontSize = UiTheme.FontSize;
    public Color color = UiTheme.Text;
    public TextAlign alignment = TextAlign.Center;
    /// <summary>Reference pixels; negative takes the theme's.</summary>
    public float outline = -1f;
    public Color outlineColor = UiTheme.Outline;
    /// <summary>Composite format for <see cref="SetValue(int)"/>, e.g. "AREA {0}" or "{0:0.}".</summary>
    public string format = "{0}";
    public TextFit fit = TextFit.Auto;

    /// <summary>The smallest a fitted text becomes, as a fraction of its size.</summary>
    public const float MinFitScale = 0.4f;

    // The latest fit: for which text, box and size, and what came of it.
    string? fitFor;
    float fitWidth = -1f, fitHeight = -1f, fitSize = -1f;
    TextFit fitMode;
    float fittedSize;
    readonly List<string> fittedLines = new(2);
    readonly List<(int Start, int Length)> breaks = new(4);
    TextMetrics? metrics;
    bool lastFits;

    enum Cached { None, Int, Float }

    Cached cached;
    long lastInt;
    float lastFloat;
    string? lastFormat;

    public UiText() => raycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            cached = Cached.None;
        }
    }

    /// <summary>Shows a whole number through <see cref="format"/>; formats only when the value or format changed.</summary>
    public void SetValue(long value)
    {
        if (cached == Cached.Int && lastInt == value && ReferenceEquals(lastFormat, format)) return;
        text = Format(value);
        cached = Cached.Int;
        lastInt = value;
        lastFormat = format;
    }

    public void SetValue(int value) => SetValue((long)value);

    /// <summary>Shows a number through <see cref="format"/>; formats only when the value or format changed.</summary>
    public void SetValue(float value)
    {
        if (cached == Cached.Float && lastFloat.Equals(value) && ReferenceEquals(lastFormat, format)) return;
        text = Format(value);
        cached = Cached.Float;
        lastFloat = value;
        lastFormat = format;
    }

    // Per thread (content may build labels on a loading worker); started over when it grows past its cap.
    [ThreadStatic] static Dictionary<(string Format, long Value), string>? intTexts;
    [ThreadStatic] static Dictionary<(string Format, float Value), string>? floatTexts;
    const int TextCacheCap = 4096;

    string Format(long value)
    {
        var cache = intTexts ??= new Dictionary<(string, long), string>(64);
        if (cache.TryGetValue((format, value), out var known)) return known;
        if (cache.Count >= TextCacheCap) cache.Clear();
        var text = FormatNew(value);
        cache[(format, value)] = text;
        NewText();
        return text;
    }

    string Format(float value)
    {
        var cache = floatTexts ??= new Dictionary<(string, float), string>(64);
        if (cache.TryGetValue((format, value), out var known)) return known;
        if (cache.Count >= TextCacheCap) cache.Clear();
        var text = FormatNew(value);
        cache[(format, value)] = text;
        NewText();
        return text;
    }

    // A text never shown before is a beginning (its string, then its texture): that frame is no steady one.
    void NewText()
    {
        if (GameObject != null) World.NoteEvent();
    }

    string FormatNew<T>(T value) where T : IFormattable
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException)
        {
            Log.Warning($"Text '{GameObject.Name}': format \"{format}\" does not fit a number; showing the plain value.");
            return value.ToString(null, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The size and lines of the text fitted into a box of reference pixels; the lines stay valid until the next fit.</summary>
    public (float Size, IReadOnlyList<string> Lines, bool Fits) FitInto(float width, float height)
    {
        metrics ??= World.GetSystem<UiSystem>().Metrics;
        var fits = Refit(width, height);
        return (fittedSize, fittedLines, fits);
    }

    bool Refit(float width, float height)
    {
        if (ReferenceEquals(fitFor, text) && fitMode == fit && fitSize == fontSize && MathF.Abs(fitWidth - width) < 0.5f && MathF.Abs(fitHeight - height) < 0.5f)
            return lastFits;
        fitFor = text;
        fitMode = fit;
        fitSize = fontSize;
        fitWidth = width;
        fitHeight = height;
        var m = metrics!;
        var size = fontSize;
        var floor = fontSize * MinFitScale;
        var fits = false;
        while (true)
        {
            fits = Break(m, size, width, fit == TextFit.Auto, height);
            if (fits || fit == TextFit.None || size <= floor) break;
            size = MathF.Max(floor, size * 0.94f);
        }
        fittedSize = size;
        fittedLines.Clear();
        if (breaks.Count == 1 && breaks[0].Length == text.Length) fittedLines.Add(text);
        else
        {
            foreach (var (start, length) in breaks) fittedLines.Add(text.Substring(start, length));
            if (GameObject != null) World.NoteEvent();
        }
        lastFits = fits;
        return fits;
    }

    /// <summary>Splits the text into lines at its line breaks (and at spaces when wrapping); whether they fit the box.</summary>
    bool Break(TextMetrics m, float size, float width, bool wrap, float height)
    {
        breaks.Clear();
        var widest = 0f;
        var span = text.AsSpan();
        var lineStart = 0;
        while (lineStart <= span.Length)
        {
            var nl = span[lineStart..].IndexOf('\n');
            var lineEnd = nl < 0 ? span.Length : lineStart + nl;
            var start = lineStart;
            while (true)
            {
                var rest = span[start..lineEnd];
                var end = lineEnd;
                if (wrap && m.LineWidth(rest, size) > width)
                {
                    // The longest run of whole words that fits; a single word too long stays whole.
                    var cut = -1;
                    for (var i = start; i < lineEnd; i++)
                    {
                        if (span[i] != ' ') continue;
                        if (m.LineWidth(span[start..i], size) <= width) cut = i;
                        else break;
                    }
                    if (cut < 0)
                    {
                        var firstSpace = span[start..lineEnd].IndexOf(' ');
                        cut = firstSpace < 0 ? -1 : start + firstSpace;
                    }
                    if (cut >= 0) end = cut;
                }
                breaks.Add((start, end - start));
                widest = MathF.Max(widest, m.LineWidth(span[start..end], size));
                if (end >= lineEnd) break;
                start = end + 1;
                while (start < lineEnd && span[start] == ' ') start++;
            }
            if (nl < 0) break;
            lineStart = lineEnd + 1;
        }
        if (widest > width + 0.5f) return false;
        return breaks.Count == 1 || TextMetrics.BlockHeight(breaks.Count, size) <= height + 0.5f;
    }

    internal override void Emit(UiDrawList list, in UiNode node)
    {
        if (text.Length == 0) return;
        var c = node.Paint(color);
        if (c.A <= 0f) return;
        var k = node.Scale.Y;
        var o = (outline >= 0f ? outline : UiTheme.TextOutline) * k;
        var oc = node.Paint(outlineColor);
        var r = node.Screen;
        if (!(k > 0f) || !(node.Scale.X > 0f)) return;
        metrics ??= World.GetSystem<UiSystem>().Metrics;
        Refit(r.Width / node.Scale.X, r.Height / k);
        var size = fittedSize * k;
        if (fittedLines.Count == 1)
        {
            list.Text(fittedLines[0], r.X, r.Y, r.Width, r.Height, size, c, alignment, oc, oc.A > 0f ? o : 0f);
            return;
        }
        // Lines stacked about the box's middle, top line first (y is up).
        var step = size * (1f + TextMetrics.LineGap);
        var top = r.Y + (r.Height + TextMetrics.BlockHeight(fittedLines.Count, fittedSize) * k) * 0.5f;
        for (var i = 0; i < fittedLines.Count; i++)
            list.Text(fittedLines[i], r.X, top - i * step - size, r.Width, size, size, c, alignment, oc, oc.A > 0f ? o : 0f);
    }
}
