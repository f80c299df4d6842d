/*
 * Checks the font and icon in the real content folder, located once and shared by both tests, by
 * reading their leading bytes. The bundle test uses no shipped file: it builds a small folder tree
 * under the temp path, asks for the content root from inside it and deletes the tree afterwards.
 */
using Desktop.Host;
using Desktop.Rendering;
using Engine.Content;

namespace Game.Tests.desktop;

/// <summary>The font and the icon come with the content, so text and window look the same on every system.</summary>
public class ShippedFilesTests
{
    static readonly string Content = ContentLibrary.Locate();

    [Fact]
    public void The_game_font_is_the_shipped_one_with_its_licence_beside_it()
    {
        var path = TextRenderer.FindFont(Content);
        Assert.Equal(Path.Combine(Content, TextRenderer.GameFont), path);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, File.ReadAllBytes(path!)[..4]); // a TrueType file
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, "LICENSE-DejaVu.txt")));
    }

    [Fact]
    public void The_window_icon_is_a_square_colour_png()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Content, WindowIcon.File));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // A PNG has an 8-byte signature, then the header chunk's 4-byte length and 4-byte type, so
        // the big-endian width starts at byte 16, the height at 20 and the colour type sits at 25.
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        Assert.Equal((256, 256, 6), (width, height, (int)bytes[25])); // colour type 6: RGBA
    }

    [Fact]
    public void A_macOS_bundle_finds_its_content_in_Resources()
    {
        var app = Path.Combine(Path.GetTempPath(), "skyforge-bundle-" + Guid.NewGuid().ToString("N"), "Skyforge.app", "Contents");
        try
        {
            var content = Path.Combine(app, "Resources", "content");
            var settings = Path.Combine(content, GameStorage.SaveSettingsAsset);
            Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
            // An empty settings object is the only file in the tree, so its presence is enough for
            // the folder to be accepted.
            File.WriteAllText(settings, "{}");
            Directory.CreateDirectory(Path.Combine(app, "MacOS"));
            Assert.Equal(content, GameStorage.FindContentRoot(Path.Combine(app, "MacOS")));
        }
        finally { Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(app))!, true); }
    }
}
