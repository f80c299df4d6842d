using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Outlined text in window pixels with one bold font: the game's own (content/fonts, so text looks the
/// same on every system) loaded large and filtered; a system TrueType font if that file is missing, or
/// Raylib's built-in font scaled when there is none either. Keeps a UTF-8 copy of each string it has
/// drawn so steady frames do not convert text again.
/// </summary>
sealed unsafe class TextRenderer : IDisposable
{
    const int AtlasSize = 96;
    const int CacheLimit = 2048;

    /// <summary>The shipped font, relative to the content folder; its licence lies beside it.</summary>
    public const string GameFont = Engine.UI.TextMetrics.FontFile;

    static readonly string[] systemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    readonly Dictionary<string, nint> utf8 = new(StringComparer.Ordinal);
    readonly Font font;
    readonly bool ownsFont;

    public TextRenderer(string contentRoot)
    {
        var path = FindFont(contentRoot);
        if (path != null)
        {
            var codepoints = Codepoints();
            var f = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                // Mipmaps keep small text smooth when the large atlas is drawn far smaller.
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                font = f;
                ownsFont = true;
                FontName = Path.GetFileName(path);
                return;
            }
        }
        font = Raylib.GetFontDefault();
        FontName = "built-in";
    }

    public string FontName { get; }

    float Spacing(float size) => ownsFont ? size * 0.01f : size * 0.1f;

    public Vector2 Measure(string text, float size)
    {
        // Raylib adds a fixed gap between lines; scale it with the text.
        Raylib.SetTextLineSpacing((int)(size * 0.2f));
        return Raylib.MeasureTextEx(font, Utf8(text), size, Spacing(size));
    }

    /// <summary>Labels rendered once into textures (<see cref="DrawCached"/>).</summary>
    public TextCache Cache { get; } = new();

    /// <summary>Draws text with its box's top-left corner at <paramref name="topLeft"/>; an outline of
    /// <paramref name="outline"/> pixels is drawn first when its colour is visible.</summary>
    public void Draw(string text, Vector2 topLeft, float size, EngineColor color, EngineColor outlineColor, float outline) =>
        DrawDirect(text, topLeft, size, SceneRenderer.ToRaylib(color), SceneRenderer.ToRaylib(outlineColor), outlineColor.A > 0.01f ? outline : 0f);

    /// <summary>
    /// True when the label has no texture yet: <see cref="Prepare"/> renders one, which switches the
    /// render target, so a caller drawing under a scissor clip lifts it around that call.
    /// </summary>
    public bool NeedsPreparing(string text, float size, EngineColor color, EngineColor outlineColor, float outline) =>
        size >= 1f && TextCache.KeyFor(text, size, color, outlineColor, outline, out var key, out _) && !Cache.Has(key);

    public void Prepare(string text, float size, EngineColor color, EngineColor outlineColor, float outline)
    {
        if (size >= 1f && TextCache.KeyFor(text, size, color, outlineColor, outline, out var key, out _)) Cache.Render(key, this);
    }

    /// <summary>The same as <see cref="Draw"/> from the label's texture (drawn directly when it has none), at whole pixels.</summary>
    public void DrawCached(string text, Vector2 topLeft, float size, EngineColor color, EngineColor outlineColor, float outline)
    {
        if (size < 1f || !TextCache.KeyFor(text, size, color, outlineColor, outline, out var key, out var alpha)) return;
        if (!Cache.TryDraw(key, topLeft, alpha)) Draw(text, topLeft, size, color, outlineColor, outline);
    }

    internal void DrawDirect(string text, Vector2 topLeft, float size, Raylib_cs.Color color, Raylib_cs.Color outlineColor, float outline)
    {
        if (size < 1f) return;
        var s = Utf8(text);
        var spacing = Spacing(size);
        Raylib.SetTextLineSpacing((int)(size * 0.2f));
        if (outline >= 0.5f && outlineColor.A > 0)
        {
            // Eight offsets approximate a round outline well at game text sizes.
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI * 0.25f;
                var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                Raylib.DrawTextEx(font, s, topLeft + offset, size, spacing, outlineColor);
            }
        }
        Raylib.DrawTextEx(font, s, topLeft, size, spacing, color);
    }

    sbyte* Utf8(string text)
    {
        if (!utf8.TryGetValue(text, out var p))
        {
            // Counters that change every frame would grow the cache without bound; start over instead.
            if (utf8.Count >= CacheLimit) FreeCache();
            p = Marshal.StringToCoTaskMemUTF8(text);
            DrawCaches.Filled();
            utf8.Add(text, p);
        }
        return (sbyte*)p;
    }

    internal static string? FindFont(string contentRoot)
    {
        var own = Path.Combine(contentRoot, GameFont);
        if (File.Exists(own)) return own;
        Engine.Log.Warning($"The game's font content/{GameFont} is missing; a system font is used.");
        foreach (var p in systemFonts)
            if (File.Exists(p)) return p;
        // Any bold sans face the system has; directory errors only mean "no fonts here".
        try
        {
            if (!Directory.Exists("/usr/share/fonts")) return null;
            string? fallback = null;
            foreach (var f in Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                if (!name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Italic", StringComparison.OrdinalIgnoreCase) ||
                    name.Contains("Oblique", StringComparison.OrdinalIgnoreCase)) continue;
                if (!name.Contains("Serif", StringComparison.OrdinalIgnoreCase) && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase)) return f;
                fallback ??= f;
            }
            return fallback;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>ASCII, Latin-1 and the few symbols game text uses (bullets, dashes, arrows, stars, hearts).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2013, 0x2014, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x00D7, 0x20AC, 0x2713 });
        return list.ToArray();
    }

    void FreeCache()
    {
        foreach (var p in utf8.Values) Marshal.FreeCoTaskMem(p);
        utf8.Clear();
    }

    public void Dispose()
    {
        Cache.Dispose();
        FreeCache();
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
