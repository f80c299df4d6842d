using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>An entry of a drawing cache: its render texture and the frame it was last drawn in.</summary>
interface ICachedTexture
{
    RenderTexture2D Texture { get; }
    int LastUsed { get; }
}

/// <summary>The freeing shared by the label and panel caches.</summary>
static class CachedTextures
{
    /// <summary>Frees the textures not drawn for <paramref name="idle"/> frames; <paramref name="stale"/> has room for every key, so this allocates nothing.</summary>
    public static void Sweep<TKey, TEntry>(Dictionary<TKey, TEntry> entries, List<TKey> stale, int frame, int idle)
        where TKey : notnull where TEntry : struct, ICachedTexture
    {
        stale.Clear();
        foreach (var (key, e) in entries)
            if (frame - e.LastUsed >= idle) stale.Add(key);
        foreach (var key in stale)
        {
            Raylib.UnloadRenderTexture(entries[key].Texture);
            entries.Remove(key);
        }
        if (stale.Count > 0) DrawCaches.Filled();
    }

    public static void UnloadAll<TKey, TEntry>(Dictionary<TKey, TEntry> entries)
        where TKey : notnull where TEntry : struct, ICachedTexture
    {
        foreach (var e in entries.Values) Raylib.UnloadRenderTexture(e.Texture);
        entries.Clear();
    }
}
