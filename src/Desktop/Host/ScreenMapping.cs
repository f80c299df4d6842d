using System.Numerics;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The one place that converts between the game's logic screen (origin bottom-left, y up, 1920 units
/// high) and window pixels (origin top-left, y down).
/// </summary>
public struct ScreenMapping
{
    public const float ReferenceHeight = 1920f;

    /// <summary>Window size in pixels.</summary>
    public float WindowWidth, WindowHeight;

    /// <summary>Window pixels per logic unit.</summary>
    public float Scale;

    public ScreenMapping(float windowWidth, float windowHeight)
    {
        // A minimised window reports 0: keep a sane scale so nothing divides by zero.
        WindowWidth = MathF.Max(1f, windowWidth);
        WindowHeight = MathF.Max(1f, windowHeight);
        Scale = WindowHeight / ReferenceHeight;
    }

    /// <summary>What the game sees as <c>World.ScreenSize</c>.</summary>
    public readonly Vector2 LogicSize => new(WindowWidth / Scale, ReferenceHeight);

    public readonly Vector2 ToWindow(Vector2 logic) => new(logic.X * Scale, WindowHeight - logic.Y * Scale);

    public readonly Vector2 ToLogic(Vector2 window) => new(window.X / Scale, (WindowHeight - window.Y) / Scale);

    /// <summary>A logic rect given by its bottom-left corner, as a window rect given by its top-left corner.</summary>
    public readonly Rectangle ToWindow(float x, float y, float width, float height) =>
        new(x * Scale, WindowHeight - (y + height) * Scale, width * Scale, height * Scale);

    public readonly float ToWindowLength(float logic) => logic * Scale;
}
