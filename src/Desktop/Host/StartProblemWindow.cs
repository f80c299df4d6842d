using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Host;

/// <summary>
/// A start that fails after the window opened (another copy holds the data folder, bad content), or a quit
/// that could not save everything, says so in the window too: a player who started the game from a
/// launcher sees no console. Shown until
/// the window is closed, Esc, Enter or a click; a scripted run (<c>--frames N</c>) shows it N frames
/// and can take its <c>--screenshot</c>.
/// </summary>
static class StartProblemWindow
{
    const int Width = 720;
    const int Height = 420;
    const float Margin = 36f;

    public static void Show(string problem, string contentRoot, GameOptions options, string title = "Skyforge could not start")
    {
        using var text = new TextRenderer(contentRoot);
        Raylib.SetWindowSize(Width, Height);
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowPosition((Raylib.GetMonitorWidth(monitor) - Width) / 2, (Raylib.GetMonitorHeight(monitor) - Height) / 2);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetTargetFPS(30);
        var lines = Wrap(text, problem, 26f, Width - 2 * Margin);
        var titleSize = 40f;
        while (titleSize > 20f && text.Measure(title, titleSize).X > Width - 2 * Margin) titleSize -= 2f;
        var frames = options.Frames ?? int.MaxValue;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            if (options.Frames == null && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            var y = Margin;
            text.Draw(title, new Vector2(Margin, y), titleSize, new EngineColor(1f, 0.78f, 0.18f, 1f), EngineColor.Black, 2f);
            y += 72f;
            foreach (var line in lines)
            {
                text.Draw(line, new Vector2(Margin, y), 26f, EngineColor.White, EngineColor.Black, 0f);
                y += 36f;
            }
            text.Draw("Press Esc or close the window.", new Vector2(Margin, Height - Margin - 26f), 22f, new EngineColor(0.6f, 0.64f, 0.72f, 1f), EngineColor.Black, 0f);
            if (options.Screenshot != null && i == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                Screenshot.Write(options.Screenshot);
            }
            Raylib.EndDrawing();
        }
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/> pixels, at spaces.</summary>
    static List<string> Wrap(TextRenderer text, string message, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && text.Measure(candidate, size).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }
}
