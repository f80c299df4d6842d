using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// <c>--check-png FILE</c>: exit 0 when the image has at least two colours, 1 when it is blank (one
/// colour) or unreadable. CI uses it on the smoke-test screenshot; a fresh machine may lack python.
/// </summary>
public static class PngCheck
{
    public const string Option = "--check-png";

    public static unsafe int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine($"Usage: Desktop {Option} FILE");
            return 2;
        }
        var path = args[1];
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"png: {path} does not exist");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Console.Error.WriteLine($"png: {path} is not a readable image");
            return 1;
        }
        var count = image.Width * image.Height;
        var pixels = Raylib.LoadImageColors(image);
        var seen = new HashSet<uint>();
        for (var i = 0; i < count && seen.Count < 1 << 16; i++)
        {
            var c = pixels[i];
            seen.Add((uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
        }
        Raylib.UnloadImageColors(pixels);
        Raylib.UnloadImage(image);
        var colours = seen.Count >= 1 << 16 ? "65536+" : seen.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"png: {image.Width}x{image.Height}, {colours} colours");
        if (seen.Count >= 2) return 0;
        Console.Error.WriteLine($"png: {path} is blank (one colour)");
        return 1;
    }
}
