using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text label in its rectangle, bold white with a dark outline by default. Numbers shown through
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

    internal override void Emit(UiDrawList list, in UiNode node)
    {
        if (text.Length == 0) return;
        var c = node.Paint(color);
        if (c.A <= 0f) return;
        var k = node.Scale.Y;
        var o = (outline >= 0f ? outline : UiTheme.TextOutline) * k;
        var oc = node.Paint(outlineColor);
        var r = node.Screen;
        list.Text(text, r.X, r.Y, r.Width, r.Height, fontSize * k, c, alignment, oc, oc.A > 0f ? o : 0f);
    }
}
