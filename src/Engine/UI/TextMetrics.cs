using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Engine.UI;

/// <summary>
/// How wide a line of text is, without a window: the advance widths of the interface's one font, read
/// from its TrueType file (the character map and horizontal metrics), at the scale the window draws it
/// (a size is the font's ascender-to-descender height). Labels use it to wrap or shrink into their
/// boxes, so a text fits the same headless as on screen. Read-only once made, shared by every world.
/// </summary>
public sealed class TextMetrics
{
    /// <summary>The interface's font, relative to the content folder.</summary>
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Space between letters as a fraction of the size, as the window draws it.</summary>
    public const float LetterSpacing = 0.01f;

    /// <summary>Gap between lines as a fraction of the size.</summary>
    public const float LineGap = 0.2f;

    const int Table = 0x2600; // Latin, punctuation, arrows and the symbols labels use
    readonly float[] advances = new float[Table];
    readonly float fallback;

    TextMetrics(float[] source, float other)
    {
        Array.Copy(source, advances, Table);
        fallback = other;
    }

    /// <summary>A rough font (every letter 0.62 of the size wide) for worlds without content.</summary>
    public static readonly TextMetrics Rough = new(Enumerable.Repeat(0.62f, Table).ToArray(), 0.62f);

    static readonly ConcurrentDictionary<string, TextMetrics> loaded = new(StringComparer.Ordinal);

    /// <summary>The font of a content folder, read once per process; <see cref="Rough"/> when the file is missing or unreadable.</summary>
    public static TextMetrics ForContent(string? contentRoot)
    {
        if (contentRoot == null) return Rough;
        return loaded.GetOrAdd(contentRoot, root =>
        {
            var path = Path.Combine(root, FontFile);
            try { return File.Exists(path) ? FromTrueType(File.ReadAllBytes(path)) : Rough; }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException or UnauthorizedAccessException)
            {
                Log.Warning($"{FontFile}: {e.Message}; text is fitted with rough metrics.");
                return Rough;
            }
        });
    }

    /// <summary>Reads the advance widths of a TrueType font (a Unicode character map of format 4).</summary>
    public static TextMetrics FromTrueType(ReadOnlySpan<byte> font)
    {
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            switch (System.Text.Encoding.ASCII.GetString(font.Slice(record, 4)))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("not a TrueType font with head, hhea, hmtx and cmap tables");
        var height = (float)(S16(font, hhea + 4) - S16(font, hhea + 6));
        if (!(height > 0f)) throw new InvalidDataException("the font's ascender is not above its descender");
        var metrics = U16(font, hhea + 34);

        var sub = -1;
        var subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 4)..]);
            if (U16(font, at) == 4 && (platform == 3 && encoding is 1 or 10 || platform == 0)) { sub = at; break; }
        }
        if (sub < 0) throw new InvalidDataException("the font has no Unicode character map of format 4");

        var segments = U16(font, sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        var widths = new float[Table];
        float sum = 0f;
        var counted = 0;
        for (var c = 0; c < Table; c++)
        {
            var glyph = 0;
            for (var s = 0; s < segments; s++)
            {
                if (U16(font, ends + 2 * s) < c) continue;
                var start = U16(font, starts + 2 * s);
                if (start > c) break;
                var delta = S16(font, deltas + 2 * s);
                var range = U16(font, ranges + 2 * s);
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var g = U16(font, ranges + 2 * s + range + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                break;
            }
            var advance = U16(font, hmtx + 4 * Math.Min(glyph, metrics - 1));
            widths[c] = advance / height;
            if (c is >= 'A' and <= 'Z') { sum += widths[c]; counted++; }
        }
        return new TextMetrics(widths, counted > 0 ? sum / counted : 0.62f);
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    static int S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);

    /// <summary>Width of one line (no line breaks inside) at a size, letter spacing included.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty) return 0f;
        var w = 0f;
        foreach (var c in line) w += c < Table ? advances[c] : fallback;
        return (w + LetterSpacing * (line.Length - 1)) * size;
    }

    /// <summary>Height of a block of lines at a size.</summary>
    public static float BlockHeight(int lines, float size) => lines <= 0 ? 0f : size * (lines + LineGap * (lines - 1));
}
