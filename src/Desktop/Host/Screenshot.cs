using Engine;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>Writes the frame being drawn as a PNG at the given path, creating its folder.</summary>
static unsafe class Screenshot
{
    /// <summary>Call after the frame's draws are flushed and before the buffers swap. False (with a message) on failure.</summary>
    public static bool Write(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                Log.Error("Could not read the frame back from the screen");
                return false;
            }
            // Encoding in memory writes PNG whatever the file's extension, and leaves the file I/O to .NET.
            var size = 0;
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = Raylib.ExportImageToMemory(image, type, &size);
            if (data == null || size <= 0)
            {
                Log.Error("Could not encode the screenshot as PNG");
                return false;
            }
            try
            {
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Could not write the screenshot {path}: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
