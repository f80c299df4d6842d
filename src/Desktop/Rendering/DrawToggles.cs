namespace Desktop.Rendering;

/// <summary>
/// Developer switches for timing the drawing with the frame report, read once from the environment:
/// <c>SKYFORGE_DRAW_OFF</c> lists parts to leave out (msaa, shadows, sky, lit, transparent, glow,
/// billboards, labels, ui), and <c>SKYFORGE_DRAW_FROM=N</c> draws nothing before frame N, so a timed
/// stretch late in a level is reached quickly. Players never set them.
/// </summary>
sealed class DrawToggles
{
    public static readonly DrawToggles None = new();

    public static DrawToggles FromEnvironment() =>
        Parse(Environment.GetEnvironmentVariable("SKYFORGE_DRAW_OFF"), Environment.GetEnvironmentVariable("SKYFORGE_DRAW_FROM"));

    public bool NoMsaa, NoShadows, NoSky, NoLit, NoTransparent, NoGlow, NoBillboards, NoLabels, NoUi;
    public int DrawFrom;

    public static DrawToggles Parse(string? off, string? from)
    {
        var t = new DrawToggles();
        foreach (var part in (off ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (part.ToLowerInvariant())
            {
                case "msaa": t.NoMsaa = true; break;
                case "shadows": t.NoShadows = true; break;
                case "sky": t.NoSky = true; break;
                case "lit": t.NoLit = true; break;
                case "transparent": t.NoTransparent = true; break;
                case "glow": t.NoGlow = true; break;
                case "billboards": t.NoBillboards = true; break;
                case "labels": t.NoLabels = true; break;
                case "ui": t.NoUi = true; break;
                default: throw new ArgumentException($"SKYFORGE_DRAW_OFF: unknown part '{part}' (msaa, shadows, sky, lit, transparent, glow, billboards, labels, ui)");
            }
        }
        if (!string.IsNullOrEmpty(from) && (!int.TryParse(from, out t.DrawFrom) || t.DrawFrom < 0))
            throw new ArgumentException($"SKYFORGE_DRAW_FROM: expected a frame number, found '{from}'");
        return t;
    }
}
