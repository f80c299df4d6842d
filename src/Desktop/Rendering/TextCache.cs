using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Outlined labels rendered once into a texture each and then drawn as one quad a frame: the outline
/// costs nine passes over every glyph, which a software renderer pays in full each frame. A label is
/// rendered again when its text, size, colours or outline change; fading it (the same alpha on fill and
/// outline) only tints the quad. Textures unused for <see cref="IdleFrames"/> frames are freed.
/// </summary>
sealed class TextCache : IDisposable
{
    public const int IdleFrames = 120;
    const int MaxEntries = 512;
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>What a label looks like; its opacity is left out (it only tints the drawn quad).</summary>
    public readonly record struct Key(string Text, int QuarterPixels, uint Fill, uint Outline, int OutlineQuarterPixels);

    struct Entry : ICachedTexture
    {
        public RenderTexture2D Texture;
        public int Pad;
        public int LastUsed;

        readonly RenderTexture2D ICachedTexture.Texture => Texture;
        readonly int ICachedTexture.LastUsed => LastUsed;
    }

    readonly Dictionary<Key, Entry> entries = new();
    // Room for every entry, so a sweep allocates nothing.
    readonly List<Key> stale = new(MaxEntries);
    int frame;

    public int Count => entries.Count;

    /// <summary>The key of a label, or false when it is too faint to draw.</summary>
    public static bool KeyFor(string text, float size, EngineColor color, EngineColor outlineColor, float outline, out Key key, out float alpha)
    {
        alpha = Math.Clamp(color.A, 0f, 1f);
        key = default;
        if (alpha <= 0.001f) return false;
        var hasOutline = outline >= 0.5f && outlineColor.A > 0.01f;
        // Fill and outline fade together in the game; the outline's share of the fill's opacity stays in the key.
        var outlineShare = hasOutline ? Math.Clamp(outlineColor.A / alpha, 0f, 1f) : 0f;
        key = new Key(text, (int)MathF.Round(size * 4f), Pack(color, 1f), hasOutline ? Pack(outlineColor, outlineShare) : 0u,
            hasOutline ? (int)MathF.Round(outline * 4f) : 0);
        return true;
    }

    static uint Pack(EngineColor c, float alpha)
    {
        static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return B(c.R) << 24 | B(c.G) << 16 | B(c.B) << 8 | B(alpha);
    }

    static Raylib_cs.Color Unpack(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    public bool Has(in Key key) => entries.ContainsKey(key);

    /// <summary>
    /// Renders the label into its texture. Switches the render target: call it with no scissor clip
    /// active, between draws of the frame.
    /// </summary>
    public void Render(in Key key, TextRenderer text)
    {
        if (entries.ContainsKey(key)) return;
        if (entries.Count >= MaxEntries) Sweep(1);
        var size = key.QuarterPixels / 4f;
        var outline = key.OutlineQuarterPixels / 4f;
        var pad = (int)MathF.Ceiling(outline) + 1;
        var extent = text.Measure(key.Text, size);
        var w = Math.Max(1, (int)MathF.Ceiling(extent.X) + pad * 2);
        var h = Math.Max(1, (int)MathF.Ceiling(extent.Y) + pad * 2);
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual but opacity adds up, so the texture holds premultiplied colour over nothing.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        text.DrawDirect(key.Text, new Vector2(pad, pad), size, Unpack(key.Fill), Unpack(key.Outline), key.Outline != 0 ? outline : 0f);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        entries.Add(key, new Entry { Texture = rt, Pad = pad, LastUsed = frame });
        DrawCaches.Filled();
    }

    /// <summary>Draws a rendered label with its text box's top-left corner at <paramref name="topLeft"/>, snapped to whole pixels.</summary>
    public bool TryDraw(in Key key, Vector2 topLeft, float alpha)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (Unsafe.IsNullRef(ref e)) return false;
        e.LastUsed = frame;
        var t = e.Texture.Texture;
        var a = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Vector2(MathF.Round(topLeft.X) - e.Pad, MathF.Round(topLeft.Y) - e.Pad), new Raylib_cs.Color(a, a, a, a));
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>Once a frame: frees the textures of labels not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if ((frame & 63) == 0) Sweep(IdleFrames);
    }

    void Sweep(int idle) => CachedTextures.Sweep(entries, stale, frame, idle);

    public void Dispose() => CachedTextures.UnloadAll(entries);
}
