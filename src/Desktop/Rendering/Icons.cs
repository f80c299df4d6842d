using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Built-in vector icons for the interface's sprite names, drawn from Raylib shapes in a unit square
/// (y down) fitted into the image's box. The draw colour tints the icon's own palette; an unknown name
/// draws a rounded rect in the draw colour.
/// </summary>
sealed class Icons
{
    enum Icon { Coin, Key, Hammer, Metal, Star, Lock, Heart, Fuel, Plane, Chopper, Chest, Gear }

    static readonly Dictionary<string, Icon> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["coin"] = Icon.Coin, ["key"] = Icon.Key, ["hammer"] = Icon.Hammer, ["metal"] = Icon.Metal, ["star"] = Icon.Star,
        ["lock"] = Icon.Lock, ["heart"] = Icon.Heart, ["fuel"] = Icon.Fuel, ["plane"] = Icon.Plane, ["chopper"] = Icon.Chopper,
        ["chest"] = Icon.Chest, ["gear"] = Icon.Gear,
    };

    /// <summary>Maps unit-square points into the box, optionally turned about its centre.</summary>
    struct Pen
    {
        public Vector2 Origin;
        public float Size;
        public float Cos, Sin, Degrees;
        public EngineColor Tint;

        public readonly Vector2 P(float u, float v)
        {
            var x = u - 0.5f;
            var y = v - 0.5f;
            return Origin + new Vector2(0.5f + x * Cos - y * Sin, 0.5f + x * Sin + y * Cos) * Size;
        }

        public readonly Raylib_cs.Color C(uint rgb) =>
            SceneRenderer.ToRaylib(new EngineColor((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f) * Tint);

        public readonly void Triangle(Vector2 a, Vector2 b, Vector2 c, uint rgb)
        {
            // Raylib culls triangles that are not counter-clockwise on screen.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0f) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, C(rgb));
        }

        public readonly void Quad(float u0, float v0, float u1, float v1, float u2, float v2, float u3, float v3, uint rgb)
        {
            var a = P(u0, v0); var b = P(u1, v1); var c = P(u2, v2); var d = P(u3, v3);
            Triangle(a, b, c, rgb);
            Triangle(a, c, d, rgb);
        }

        public readonly void Box(float u0, float v0, float u1, float v1, uint rgb) => Quad(u0, v0, u1, v0, u1, v1, u0, v1, rgb);

        public readonly void Circle(float u, float v, float r, uint rgb) => Raylib.DrawCircleV(P(u, v), r * Size, C(rgb));

        /// <summary>Angles in degrees, 0 = right, clockwise on screen.</summary>
        public readonly void Ring(float u, float v, float inner, float outer, float from, float to, uint rgb) =>
            Raylib.DrawRing(P(u, v), inner * Size, outer * Size, from + Degrees, to + Degrees, 0, C(rgb));

        public readonly void Rounded(float u0, float v0, float u1, float v1, float radius, uint rgb)
        {
            var a = P(u0, v0);
            var w = (u1 - u0) * Size;
            var h = (v1 - v0) * Size;
            Raylib.DrawRectangleRounded(new Rectangle(a.X, a.Y, w, h), Math.Min(1f, radius * 2f / (Math.Min(u1 - u0, v1 - v0))), 8, C(rgb));
        }
    }

    public static bool IsKnown(string? sprite) => sprite != null && names.ContainsKey(sprite);

    /// <summary>Draws the icon in a window-pixel box (top-left origin).</summary>
    public void Draw(string? sprite, Rectangle box, EngineColor tint, UiRenderer ui)
    {
        if (sprite == null || !names.TryGetValue(sprite, out var icon))
        {
            ui.FillRounded(box, Math.Min(box.Width, box.Height) * 0.2f, tint);
            return;
        }
        var size = Math.Min(box.Width, box.Height);
        if (size < 1f) return;
        var pen = new Pen
        {
            Origin = new Vector2(box.X + (box.Width - size) * 0.5f, box.Y + (box.Height - size) * 0.5f),
            Size = size,
            Cos = 1f,
            Tint = tint,
        };
        switch (icon)
        {
            case Icon.Coin:
                pen.Circle(0.5f, 0.5f, 0.46f, 0xB87A12);
                pen.Circle(0.5f, 0.47f, 0.42f, 0xF7C844);
                pen.Ring(0.5f, 0.47f, 0.27f, 0.31f, 0, 360, 0xD89A1E);
                pen.Box(0.46f, 0.3f, 0.54f, 0.64f, 0xD89A1E);
                pen.Circle(0.35f, 0.32f, 0.07f, 0xFFF1B0);
                break;
            case Icon.Key:
                Turn(ref pen, -40f);
                pen.Ring(0.27f, 0.5f, 0.1f, 0.22f, 0, 360, 0xF2C14E);
                pen.Box(0.46f, 0.44f, 0.92f, 0.56f, 0xF2C14E);
                pen.Box(0.7f, 0.56f, 0.78f, 0.72f, 0xF2C14E);
                pen.Box(0.84f, 0.56f, 0.92f, 0.76f, 0xF2C14E);
                pen.Ring(0.27f, 0.5f, 0.16f, 0.2f, 200, 280, 0xFFF1B0);
                break;
            case Icon.Hammer:
                Turn(ref pen, -35f);
                pen.Box(0.45f, 0.32f, 0.55f, 0.94f, 0x8B5A2B);
                pen.Box(0.47f, 0.34f, 0.5f, 0.92f, 0xB07A45);
                pen.Box(0.18f, 0.1f, 0.82f, 0.36f, 0x8E98A3);
                pen.Box(0.18f, 0.1f, 0.82f, 0.17f, 0xC5CDD5);
                pen.Box(0.18f, 0.1f, 0.28f, 0.36f, 0x6D7782);
                break;
            case Icon.Metal:
                pen.Quad(0.12f, 0.62f, 0.88f, 0.62f, 0.94f, 0.82f, 0.06f, 0.82f, 0x7D8894);
                pen.Quad(0.26f, 0.3f, 0.74f, 0.3f, 0.88f, 0.64f, 0.12f, 0.64f, 0xB8C2CC);
                pen.Quad(0.3f, 0.33f, 0.7f, 0.33f, 0.74f, 0.42f, 0.26f, 0.42f, 0xE6ECF1);
                pen.Quad(0.06f, 0.82f, 0.94f, 0.82f, 0.94f, 0.88f, 0.06f, 0.88f, 0x5E6873);
                break;
            case Icon.Star:
                Star(pen, 0.5f, 0.54f, 0.5f, 0.24f, 0xC9851A);
                Star(pen, 0.5f, 0.54f, 0.42f, 0.19f, 0xFFCB3D);
                Star(pen, 0.5f, 0.5f, 0.16f, 0.08f, 0xFFE58A);
                break;
            case Icon.Lock:
                pen.Ring(0.5f, 0.42f, 0.15f, 0.24f, 180, 360, 0x9AA3AD);
                pen.Box(0.26f, 0.41f, 0.35f, 0.52f, 0x9AA3AD);
                pen.Box(0.65f, 0.41f, 0.74f, 0.52f, 0x9AA3AD);
                pen.Rounded(0.16f, 0.46f, 0.84f, 0.94f, 0.08f, 0xE8B93A);
                pen.Box(0.2f, 0.5f, 0.8f, 0.56f, 0xF5D27A);
                pen.Circle(0.5f, 0.66f, 0.07f, 0x5A3F12);
                pen.Quad(0.47f, 0.66f, 0.53f, 0.66f, 0.55f, 0.82f, 0.45f, 0.82f, 0x5A3F12);
                break;
            case Icon.Heart:
                pen.Circle(0.31f, 0.38f, 0.21f, 0xE8434F);
                pen.Circle(0.69f, 0.38f, 0.21f, 0xE8434F);
                pen.Triangle(pen.P(0.11f, 0.44f), pen.P(0.89f, 0.44f), pen.P(0.5f, 0.9f), 0xE8434F);
                pen.Box(0.3f, 0.36f, 0.7f, 0.5f, 0xE8434F);
                pen.Circle(0.27f, 0.32f, 0.07f, 0xFF9AA2);
                break;
            case Icon.Fuel:
                pen.Box(0.3f, 0.08f, 0.6f, 0.16f, 0x9E2B22);
                pen.Box(0.3f, 0.08f, 0.36f, 0.28f, 0x9E2B22);
                pen.Quad(0.66f, 0.12f, 0.78f, 0.08f, 0.84f, 0.24f, 0.72f, 0.28f, 0x4A4F57);
                pen.Rounded(0.18f, 0.24f, 0.82f, 0.94f, 0.1f, 0xE0483A);
                pen.Quad(0.28f, 0.38f, 0.36f, 0.38f, 0.72f, 0.82f, 0.64f, 0.82f, 0xB3352A);
                pen.Quad(0.64f, 0.38f, 0.72f, 0.38f, 0.36f, 0.82f, 0.28f, 0.82f, 0xB3352A);
                pen.Box(0.22f, 0.28f, 0.78f, 0.32f, 0xF07A6C);
                break;
            case Icon.Plane:
                pen.Quad(0.5f, 0.34f, 0.96f, 0.56f, 0.96f, 0.64f, 0.5f, 0.54f, 0x2F6FD6);
                pen.Quad(0.5f, 0.34f, 0.5f, 0.54f, 0.04f, 0.64f, 0.04f, 0.56f, 0x2F6FD6);
                pen.Quad(0.5f, 0.74f, 0.74f, 0.86f, 0.74f, 0.92f, 0.5f, 0.86f, 0x2F6FD6);
                pen.Quad(0.5f, 0.74f, 0.5f, 0.86f, 0.26f, 0.92f, 0.26f, 0.86f, 0x2F6FD6);
                pen.Rounded(0.42f, 0.06f, 0.58f, 0.94f, 0.08f, 0x3D8BFF);
                pen.Circle(0.5f, 0.24f, 0.045f, 0xCFE4FF);
                break;
            case Icon.Chopper:
                pen.Box(0.47f, 0.62f, 0.53f, 0.96f, 0x4C7F3C);
                pen.Box(0.38f, 0.86f, 0.62f, 0.92f, 0x4C7F3C);
                pen.Circle(0.5f, 0.5f, 0.22f, 0x5E9C4A);
                pen.Circle(0.5f, 0.42f, 0.1f, 0xBFE3F5);
                Turn(ref pen, 25f);
                pen.Box(0.04f, 0.47f, 0.96f, 0.53f, 0x33373D);
                pen.Box(0.47f, 0.04f, 0.53f, 0.96f, 0x33373D);
                pen.Circle(0.5f, 0.5f, 0.06f, 0x22252A);
                break;
            case Icon.Chest:
                pen.Box(0.1f, 0.46f, 0.9f, 0.9f, 0x9A6232);
                pen.Rounded(0.1f, 0.18f, 0.9f, 0.5f, 0.12f, 0x7A4A22);
                pen.Box(0.1f, 0.44f, 0.9f, 0.5f, 0x5C3616);
                pen.Box(0.22f, 0.18f, 0.3f, 0.9f, 0xE8B93A);
                pen.Box(0.7f, 0.18f, 0.78f, 0.9f, 0xE8B93A);
                pen.Rounded(0.42f, 0.4f, 0.58f, 0.6f, 0.03f, 0xF5D27A);
                pen.Circle(0.5f, 0.5f, 0.03f, 0x5A3F12);
                break;
            case Icon.Gear:
                for (var i = 0; i < 8; i++)
                {
                    Turn(ref pen, i * 45f);
                    pen.Box(0.42f, 0.04f, 0.58f, 0.3f, 0x8C96A3);
                }
                pen.Ring(0.5f, 0.5f, 0.13f, 0.36f, 0, 360, 0x8C96A3);
                pen.Ring(0.5f, 0.5f, 0.13f, 0.19f, 0, 360, 0x6D7782);
                break;
        }
    }

    static void Turn(ref Pen pen, float degrees)
    {
        pen.Degrees = degrees;
        pen.Cos = MathF.Cos(degrees * MathF.PI / 180f);
        pen.Sin = MathF.Sin(degrees * MathF.PI / 180f);
    }

    static void Star(in Pen pen, float u, float v, float outer, float inner, uint rgb)
    {
        var center = pen.P(u, v);
        for (var i = 0; i < 10; i++)
        {
            var a0 = (i * 36f - 90f) * MathF.PI / 180f;
            var a1 = ((i + 1) * 36f - 90f) * MathF.PI / 180f;
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            pen.Triangle(center, pen.P(u + MathF.Cos(a0) * r0, v + MathF.Sin(a0) * r0), pen.P(u + MathF.Cos(a1) * r1, v + MathF.Sin(a1) * r1), rgb);
        }
    }
}
