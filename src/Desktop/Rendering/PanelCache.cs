using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Rounded and outlined interface panels rendered once into a texture each (drop shadow, outline and fill
/// together) and then drawn as one quad a frame: a software renderer otherwise sets up every corner's
/// fan and fills the shadow, the outline and the fill one over another each frame. A panel gets its
/// texture once it has looked the same two frames running, so one that changes every frame (a filling bar,
/// a pulse) is drawn directly rather than rendered anew each frame; textures unused for
/// <see cref="IdleFrames"/> frames are freed.
/// </summary>
sealed class PanelCache : IDisposable
{
    public const int IdleFrames = 120;
    const int MaxEntries = 256;
    /// <summary>Panels larger than this many pixels are drawn directly rather than kept in a texture.</summary>
    const int MaxPixels = 1024 * 1024;
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>
    /// What a panel looks like in window pixels; the fraction places it within its first pixel, so the
    /// texture moved by whole pixels covers exactly the pixels the panel drawn there would.
    /// </summary>
    public readonly record struct Key(float Width, float Height, float FractionX, float FractionY, float Radius, float Outline, uint Fill, uint OutlineColor)
    {
        public Rectangle Rect(int margin) => new(margin + FractionX, margin + FractionY, Width, Height);

        /// <summary>Room around the panel for its outline, plus a pixel.</summary>
        public int Margin => (int)MathF.Ceiling(Outline) + 1;
    }

    struct Entry : ICachedTexture
    {
        public RenderTexture2D Texture;
        public int LastUsed;

        readonly RenderTexture2D ICachedTexture.Texture => Texture;
        readonly int ICachedTexture.LastUsed => LastUsed;
    }

    readonly Dictionary<Key, Entry> entries = new();
    // Room for every entry, so a sweep allocates nothing.
    readonly List<Key> stale = new(MaxEntries);
    // Panels without a texture yet, as drawn last frame and this one.
    HashSet<Key> seenBefore = new(64), seenNow = new(64);
    int frame;

    public int Count => entries.Count;

    /// <summary>
    /// The key of a panel drawn at a window rectangle, or false when it is better drawn directly: a plain
    /// square-cornered fill (one quad already), or one too large to keep.
    /// </summary>
    public static bool KeyFor(Rectangle r, float radius, float outline, EngineColor fill, EngineColor outlineColor, out Key key)
    {
        key = default;
        var hasOutline = outline > 0.25f && outlineColor.A > 0.001f;
        if (radius <= 0.5f && !hasOutline) return false;
        if (r.Width * r.Height > MaxPixels) return false;
        var x = MathF.Floor(r.X);
        var y = MathF.Floor(r.Y);
        key = new Key(r.Width, r.Height, r.X - x, r.Y - y, radius, hasOutline ? outline : 0f, Pack(fill), hasOutline ? Pack(outlineColor) : 0u);
        return true;
    }

    static uint Pack(EngineColor c)
    {
        static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return B(c.R) << 24 | B(c.G) << 16 | B(c.B) << 8 | B(c.A);
    }

    public static EngineColor Unpack(uint c) => new((c >> 24) / 255f, (byte)(c >> 16) / 255f, (byte)(c >> 8) / 255f, (byte)c / 255f);

    public bool Has(in Key key) => entries.ContainsKey(key);

    /// <summary>Whether the panel should be drawn from its texture: it has one, or it looked the same last frame.</summary>
    public bool Wants(in Key key)
    {
        if (entries.ContainsKey(key) || seenBefore.Contains(key)) return true;
        seenNow.Add(key);
        return false;
    }

    /// <summary>
    /// Renders the panel into its texture through <paramref name="draw"/> (given the panel's rectangle
    /// inside the texture). Switches the render target: call it with no scissor clip active.
    /// </summary>
    public void Render(in Key key, Action<Rectangle, Key> draw)
    {
        if (entries.ContainsKey(key)) return;
        if (entries.Count >= MaxEntries) Sweep(1);
        var margin = key.Margin;
        var r = key.Rect(margin);
        // The drop shadow reaches at most 6 pixels below.
        var w = (int)MathF.Ceiling(r.X + r.Width) + margin;
        var h = (int)MathF.Ceiling(r.Y + r.Height) + margin + 6;
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual but opacity adds up, so the texture holds premultiplied colour over nothing.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(r, key);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        entries.Add(key, new Entry { Texture = rt, LastUsed = frame });
        DrawCaches.Filled();
    }

    /// <summary>Draws a rendered panel whose rectangle starts in the window pixel <paramref name="pixel"/>.</summary>
    public bool TryDraw(in Key key, Vector2 pixel)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (Unsafe.IsNullRef(ref e)) return false;
        e.LastUsed = frame;
        var t = e.Texture.Texture;
        var margin = key.Margin;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), new Vector2(pixel.X - margin, pixel.Y - margin), Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>Once a frame: frees the textures of panels not drawn for a while.</summary>
    public void EndFrame()
    {
        (seenBefore, seenNow) = (seenNow, seenBefore);
        seenNow.Clear();
        frame++;
        if ((frame & 63) == 0) Sweep(IdleFrames);
    }

    void Sweep(int idle) => CachedTextures.Sweep(entries, stale, frame, idle);

    public void Dispose() => CachedTextures.UnloadAll(entries);
}
