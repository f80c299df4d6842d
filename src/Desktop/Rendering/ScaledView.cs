using System.Numerics;
using Desktop.Host;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The 3-D view drawn at a share of the window's resolution into a texture, then stretched over the
/// window with bilinear filtering; world labels and the interface are drawn over it afterwards at full size. The texture
/// follows the window's size and is made again only when that size or the share changes.
/// </summary>
sealed class ScaledView : IDisposable
{
    RenderTexture2D texture;
    bool loaded;

    public void Draw(SceneRenderer scene, World world, in ScreenMapping window, int percent)
    {
        var w = Math.Max(1, (int)MathF.Round(window.WindowWidth * percent / 100f));
        var h = Math.Max(1, (int)MathF.Round(window.WindowHeight * percent / 100f));
        if (!loaded || texture.Texture.Width != w || texture.Texture.Height != h)
        {
            if (loaded) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            loaded = true;
        }
        Raylib.BeginTextureMode(texture);
        scene.Draw(world, new ScreenMapping(w, h), texture);
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up: a negative source height flips them upright.
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, window.WindowWidth, window.WindowHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        scene.DrawPendingLabels(window);
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(texture);
        loaded = false;
    }
}
