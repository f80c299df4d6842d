/*
 * Loads a PNG from under the content root into the open window; a missing or unreadable image only
 * skips the icon, so the start goes on.
 */
using Raylib_cs;

namespace Desktop.Host;

/// <summary>The window's icon: content/icon/skyforge.png (drawn by packaging/icon/draw_icon.py, like the bundles' icons).</summary>
static class WindowIcon
{
    public const string File = "icon/skyforge.png";

    public static void Set(string contentRoot)
    {
        var path = Path.Combine(contentRoot, File);
        if (!System.IO.File.Exists(path))
        {
            Engine.Log.Warning($"The window icon content/{File} is missing; the window has none.");
            return;
        }
        var image = Raylib.LoadImage(path);
        // A failed load gives an empty image of width 0, with nothing to unload.
        if (image.Width == 0) return;
        // Raylib takes window icons only as 32-bit RGBA, whatever format the PNG decoded to.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
