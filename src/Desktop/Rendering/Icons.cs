/*
 * Paints a named icon as a stack of flat shapes: Draw looks the name up in a static table, builds
 * a Pen that fits a centred square into the box, and hands it to the drawing it found. Drawings
 * work in coordinates from 0 to 1, and the Pen converts points, sizes and colours as it issues
 * each Raylib call. Shapes are painted in call order, so later ones cover earlier ones; outlines,
 * shading and hidden joints depend on that order. A drawing turns parts of itself through Turn,
 * which changes only its own copy of the Pen, so no state passes from one icon to the next.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Built-in vector icons, one drawing per name of <see cref="GameIcons"/>, drawn from Raylib shapes
/// in a unit square (y down) fitted into the image's box. The draw colour tints the icon's own palette
/// (plain glyphs such as play or plus are white, so they take the image colour); an unknown name draws a
/// rounded rect in the draw colour. The table is plain data, so a test checks it against the game's names.
/// </summary>
sealed class Icons
{
    /// <summary>Maps unit-square points into the box, optionally turned about its centre.</summary>
    struct Pen
    {
        /// <summary>
        /// Top-left corner of the unturned square, in the pixels of the target box; Size is the
        /// square's side in the same pixels.
        /// </summary>
        public Vector2 Origin;
        public float Size;
        /// <summary>
        /// Three forms of one angle that must agree: P reads Cos and Sin, while Ring reads Degrees.
        /// Turn sets them together. A Pen left at its defaults has Cos 0 and Sin 0, which would
        /// collapse every point onto the centre, so Draw starts with Cos at 1.
        /// </summary>
        public float Cos, Sin, Degrees;
        /// <summary>The whole icon's turn; an icon's own turns add to it.</summary>
        public float BaseDegrees;
        public EngineColor Tint;

        /// <summary>
        /// Rotates about (0.5, 0.5), then scales and shifts. With y down a positive angle is
        /// clockwise on screen: for Size 100 and Origin (0, 0), the point (0.9, 0.5) lands at (90,
        /// 50) unturned and at (50, 90) after 90 degrees.
        /// </summary>
        public readonly Vector2 P(float u, float v)
        {
            var x = u - 0.5f;
            var y = v - 0.5f;
            return Origin + new Vector2(0.5f + x * Cos - y * Sin, 0.5f + x * Sin + y * Cos) * Size;
        }

        /// <summary>
        /// Splits 0xRRGGBB into channels from 0 to 1 and multiplies by the tint, so 0xFFFFFF yields
        /// the tint itself and darker palette colours stay darker than it.
        /// </summary>
        public readonly Raylib_cs.Color C(uint rgb, float alpha = 1f) =>
            SceneRenderer.ToRaylib(new EngineColor((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha) * Tint);

        /// <summary>
        /// Takes points already mapped by P, unlike the other shapes, which take unit-square
        /// coordinates. The corners may come in either order.
        /// </summary>
        public readonly void Triangle(Vector2 a, Vector2 b, Vector2 c, uint rgb)
        {
            // Raylib culls triangles that are not counter-clockwise on screen.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // With y down, a positive cross product means clockwise: (0, 0), (10, 0), (0, 10)
            // gives 100, so the last two corners swap. Without this, such a triangle would not
            // appear.
            if (cross > 0f) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, C(rgb));
        }

        /// <summary>
        /// Corners must follow the outline in order, either way round, because the shape is split
        /// along the diagonal from the first corner to the third.
        /// </summary>
        public readonly void Quad(float u0, float v0, float u1, float v1, float u2, float v2, float u3, float v3, uint rgb)
        {
            var a = P(u0, v0); var b = P(u1, v1); var c = P(u2, v2); var d = P(u3, v3);
            Triangle(a, b, c, rgb);
            Triangle(a, c, d, rgb);
        }

        /// <summary>
        /// Goes through Quad so that each corner is mapped by P and the box turns with the pen.
        /// </summary>
        public readonly void Box(float u0, float v0, float u1, float v1, uint rgb) => Quad(u0, v0, u1, v0, u1, v1, u0, v1, rgb);

        /// <summary>
        /// Only the centre needs P; the radius is a fraction of the square's side and is the same
        /// at any angle.
        /// </summary>
        public readonly void Circle(float u, float v, float r, uint rgb) => Raylib.DrawCircleV(P(u, v), r * Size, C(rgb));

        /// <summary>A thick stroke with round ends, so strokes that meet leave no notch.</summary>
        public readonly void Line(float u0, float v0, float u1, float v1, float width, uint rgb)
        {
            Raylib.DrawLineEx(P(u0, v0), P(u1, v1), width * Size, C(rgb));
            // The caps have half the stroke's width as radius, so the stroke reaches that far
            // beyond both end points: a width of 0.15 adds 0.075 at each end.
            Circle(u0, v0, width * 0.5f, rgb);
            Circle(u1, v1, width * 0.5f, rgb);
        }

        /// <summary>A disc fading from the colour at its centre to transparent at its edge.</summary>
        public readonly void Glow(float u, float v, float r, uint rgb)
        {
            var c = P(u, v);
            // This Raylib call takes whole pixels for its centre, hence the rounding. The outer
            // colour keeps the same red, green and blue at alpha 0, so only the opacity fades, not
            // the hue.
            Raylib.DrawCircleGradient((int)MathF.Round(c.X), (int)MathF.Round(c.Y), r * Size, C(rgb), C(rgb, 0f));
        }

        /// <summary>Angles in degrees, 0 = right, clockwise on screen.</summary>
        public readonly void Ring(float u, float v, float inner, float outer, float from, float to, uint rgb) =>
            Raylib.DrawRing(P(u, v), inner * Size, outer * Size, from + Degrees, to + Degrees, 0, C(rgb));

        /// <summary>
        /// The radius is in unit-square terms, like the corners; u0, v0 must be the upper left
        /// corner so that width and height come out positive.
        /// </summary>
        public readonly void Rounded(float u0, float v0, float u1, float v1, float radius, uint rgb)
        {
            var a = P(u0, v0);
            var w = (u1 - u0) * Size;
            var h = (v1 - v0) * Size;
            // Raylib wants roundness from 0 to 1, where 1 makes the corner radius half the shorter
            // side. A bar 0.2 wide with radius 0.05 gives 0.1 / 0.2 = 0.5; one 0.16 wide with
            // radius 0.08 gives 1, a fully round end. Larger radii are capped at 1.
            Raylib.DrawRectangleRounded(new Rectangle(a.X, a.Y, w, h), Math.Min(1f, radius * 2f / (Math.Min(u1 - u0, v1 - v0))), 8, C(rgb));
        }
    }

    /// <summary>
    /// The Pen is passed by value, so a drawing may turn it freely without affecting its caller.
    /// </summary>
    delegate void Drawing(Pen pen);

    /// <summary>
    /// Names match regardless of case. Entries are set through the indexer, so a second entry for
    /// the same name would silently replace the first instead of throwing.
    /// </summary>
    static readonly Dictionary<string, Drawing> drawings = new(StringComparer.OrdinalIgnoreCase)
    {
        [GameIcons.Coin] = Coin,
        [GameIcons.Gem] = Gem,
        [GameIcons.Key] = Key,
        [GameIcons.Hammer] = Hammer,
        [GameIcons.Metal] = Metal,
        [GameIcons.Fuel] = Fuel,
        [GameIcons.Star] = pen =>
        {
            // Back to front: a dark star as outline, the same star smaller on the same centre,
            // then a small highlight placed slightly higher.
            Star(pen, 0.5f, 0.54f, 0.5f, 0.24f, 0xC9851A);
            Star(pen, 0.5f, 0.54f, 0.42f, 0.19f, 0xFFCB3D);
            Star(pen, 0.5f, 0.5f, 0.16f, 0.08f, 0xFFE58A);
        },
        [GameIcons.Lock] = Lock,
        [GameIcons.Heart] = Heart,
        [GameIcons.Shield] = Shield,
        [GameIcons.Damage] = Damage,
        [GameIcons.Chest] = Chest,
        [GameIcons.Card] = Card,
        [GameIcons.Plane] = Plane,
        [GameIcons.Helicopter] = Helicopter,
        [GameIcons.Soldier] = Soldier,
        [GameIcons.Tank] = Tank,
        [GameIcons.Flame] = Flame,
        [GameIcons.Tower] = Tower,
        [GameIcons.Clock] = Clock,
        [GameIcons.Check] = pen => { pen.Line(0.18f, 0.52f, 0.4f, 0.74f, 0.15f, 0xFFFFFF); pen.Line(0.4f, 0.74f, 0.84f, 0.28f, 0.15f, 0xFFFFFF); },
        [GameIcons.Close] = pen => { pen.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.16f, 0xFFFFFF); pen.Line(0.8f, 0.2f, 0.2f, 0.8f, 0.16f, 0xFFFFFF); },
        [GameIcons.Plus] = pen => { pen.Box(0.41f, 0.12f, 0.59f, 0.88f, 0xFFFFFF); pen.Box(0.12f, 0.41f, 0.88f, 0.59f, 0xFFFFFF); },
        [GameIcons.Arrow] = pen =>
        {
            // The shaft runs to 0.58, past the head's base at 0.52, so the two overlap and no seam
            // shows between them.
            pen.Box(0.1f, 0.41f, 0.58f, 0.59f, 0xFFFFFF);
            pen.Triangle(pen.P(0.52f, 0.16f), pen.P(0.92f, 0.5f), pen.P(0.52f, 0.84f), 0xFFFFFF);
        },
        [GameIcons.Upgrade] = pen =>
        {
            // The darker chevron sits 0.22 lower and is drawn first, so the bright one stays whole
            // wherever they come close.
            pen.Line(0.18f, 0.72f, 0.5f, 0.4f, 0.15f, 0x2E9E2A);
            pen.Line(0.5f, 0.4f, 0.82f, 0.72f, 0.15f, 0x2E9E2A);
            pen.Line(0.18f, 0.5f, 0.5f, 0.18f, 0.15f, 0x4CD137);
            pen.Line(0.5f, 0.18f, 0.82f, 0.5f, 0.15f, 0x4CD137);
        },
        [GameIcons.Pause] = pen => { pen.Rounded(0.22f, 0.16f, 0.42f, 0.84f, 0.05f, 0xFFFFFF); pen.Rounded(0.58f, 0.16f, 0.78f, 0.84f, 0.05f, 0xFFFFFF); },
        [GameIcons.Play] = pen => pen.Triangle(pen.P(0.26f, 0.14f), pen.P(0.86f, 0.5f), pen.P(0.26f, 0.86f), 0xFFFFFF),
        [GameIcons.Settings] = Settings,
        [GameIcons.Gift] = Gift,
        [GameIcons.Video] = Video,
        [GameIcons.Quest] = Quest,
        [GameIcons.Map] = Map,
        [GameIcons.Hand] = Hand,
        [GameIcons.Circle] = pen => pen.Circle(0.5f, 0.5f, 0.5f, 0xFFFFFF),
        [GameIcons.Glow] = pen => pen.Glow(0.5f, 0.5f, 0.5f, 0xFFFFFF),
    };

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public static bool IsKnown(string? sprite) => sprite != null && drawings.ContainsKey(sprite);

    /// <summary>Every name the host can draw.</summary>
    internal static IReadOnlyCollection<string> Names => drawings.Keys;

    /// <summary>Draws the icon in a window-pixel box (top-left origin), turned counter-clockwise on the screen by <paramref name="rotation"/> degrees.</summary>
    public void Draw(string? sprite, Rectangle box, EngineColor tint, UiRenderer ui, float rotation = 0f)
    {
        if (sprite == null || !drawings.TryGetValue(sprite, out var drawing))
        {
            // The fallback fills the whole box, not the centred square, and ignores the rotation.
            // It also comes before the size check below.
            ui.FillRounded(box, Math.Min(box.Width, box.Height) * 0.2f, tint);
            return;
        }
        // The largest square that fits, centred along the longer side: a box of 100 by 60 gives a
        // size of 60 and an origin 20 pixels in from the left.
        var size = Math.Min(box.Width, box.Height);
        if (size < 1f) return;
        var pen = new Pen
        {
            Origin = new Vector2(box.X + (box.Width - size) * 0.5f, box.Y + (box.Height - size) * 0.5f),
            Size = size,
            Cos = 1f,
            Tint = tint,
        };
        // The window's y points down, so a turn that is counter-clockwise on the screen is a negative angle here.
        if (rotation != 0f)
        {
            // Kept apart from Degrees so that an icon's own Turn adds to it: a rotation of 30 with
            // the key's -40 draws the key at -70.
            pen.BaseDegrees = -rotation;
            Turn(ref pen, 0f);
        }
        drawing(pen);
    }

    static void Coin(Pen pen)
    {
        pen.Circle(0.5f, 0.5f, 0.46f, 0xB87A12);
        // The face is 0.04 smaller and 0.03 higher than the rim, so 0.07 of dark rim shows below
        // but only 0.01 above, which reads as thickness.
        pen.Circle(0.5f, 0.47f, 0.42f, 0xF7C844);
        pen.Ring(0.5f, 0.47f, 0.27f, 0.31f, 0, 360, 0xD89A1E);
        pen.Box(0.46f, 0.3f, 0.54f, 0.64f, 0xD89A1E);
        pen.Circle(0.35f, 0.32f, 0.07f, 0xFFF1B0);
    }

    static void Gem(Pen pen)
    {
        pen.Quad(0.28f, 0.18f, 0.72f, 0.18f, 0.92f, 0.4f, 0.08f, 0.4f, 0x5FD3F5);
        pen.Quad(0.38f, 0.18f, 0.62f, 0.18f, 0.68f, 0.4f, 0.32f, 0.4f, 0xA8ECFF);
        pen.Triangle(pen.P(0.08f, 0.4f), pen.P(0.92f, 0.4f), pen.P(0.5f, 0.9f), 0x2FA6D9);
        pen.Triangle(pen.P(0.32f, 0.4f), pen.P(0.68f, 0.4f), pen.P(0.5f, 0.9f), 0x49BDE8);
        pen.Circle(0.36f, 0.26f, 0.04f, 0xFFFFFF);
    }

    static void Key(Pen pen)
    {
        // The key is laid out flat along the u axis and tilted as a whole, which keeps the
        // coordinates below simple.
        Turn(ref pen, -40f);
        pen.Ring(0.27f, 0.5f, 0.1f, 0.22f, 0, 360, 0xF2C14E);
        pen.Box(0.46f, 0.44f, 0.92f, 0.56f, 0xF2C14E);
        pen.Box(0.7f, 0.56f, 0.78f, 0.72f, 0xF2C14E);
        pen.Box(0.84f, 0.56f, 0.92f, 0.76f, 0xF2C14E);
        // Angles here are in the key's own frame; Ring adds the turn, so 200 to 280 becomes 160 to
        // 240 on screen when the icon itself is not turned.
        pen.Ring(0.27f, 0.5f, 0.16f, 0.2f, 200, 280, 0xFFF1B0);
    }

    static void Hammer(Pen pen)
    {
        Turn(ref pen, -35f);
        pen.Box(0.45f, 0.32f, 0.55f, 0.94f, 0x8B5A2B);
        pen.Box(0.47f, 0.34f, 0.5f, 0.92f, 0xB07A45);
        // Drawn after the handle, which starts at 0.32, so the head's lower edge at 0.36 hides the
        // joint.
        pen.Box(0.18f, 0.1f, 0.82f, 0.36f, 0x8E98A3);
        pen.Box(0.18f, 0.1f, 0.82f, 0.17f, 0xC5CDD5);
        pen.Box(0.18f, 0.1f, 0.28f, 0.36f, 0x6D7782);
    }

    static void Metal(Pen pen)
    {
        pen.Quad(0.12f, 0.62f, 0.88f, 0.62f, 0.94f, 0.82f, 0.06f, 0.82f, 0x7D8894);
        // Reaches down to 0.64, overlapping the lower part that begins at 0.62, so no background
        // shows between them.
        pen.Quad(0.26f, 0.3f, 0.74f, 0.3f, 0.88f, 0.64f, 0.12f, 0.64f, 0xB8C2CC);
        pen.Quad(0.3f, 0.33f, 0.7f, 0.33f, 0.74f, 0.42f, 0.26f, 0.42f, 0xE6ECF1);
        pen.Quad(0.06f, 0.82f, 0.94f, 0.82f, 0.94f, 0.88f, 0.06f, 0.88f, 0x5E6873);
    }

    static void Fuel(Pen pen)
    {
        pen.Box(0.3f, 0.08f, 0.6f, 0.16f, 0x9E2B22);
        pen.Box(0.3f, 0.08f, 0.36f, 0.28f, 0x9E2B22);
        pen.Quad(0.66f, 0.12f, 0.78f, 0.08f, 0.84f, 0.24f, 0.72f, 0.28f, 0x4A4F57);
        // Painted over the grip and spout, whose lower ends at 0.28 lie behind the body's top at
        // 0.24.
        pen.Rounded(0.18f, 0.24f, 0.82f, 0.94f, 0.1f, 0xE0483A);
        pen.Quad(0.28f, 0.38f, 0.36f, 0.38f, 0.72f, 0.82f, 0.64f, 0.82f, 0xB3352A);
        pen.Quad(0.64f, 0.38f, 0.72f, 0.38f, 0.36f, 0.82f, 0.28f, 0.82f, 0xB3352A);
        pen.Box(0.22f, 0.28f, 0.78f, 0.32f, 0xF07A6C);
    }

    static void Lock(Pen pen)
    {
        // From 180 to 360 degrees is the upper half, since angles run clockwise from the right.
        // The two boxes below continue its ends: 0.5 - 0.24 = 0.26 and 0.5 - 0.15 = 0.35 for the
        // left leg.
        pen.Ring(0.5f, 0.42f, 0.15f, 0.24f, 180, 360, 0x9AA3AD);
        pen.Box(0.26f, 0.41f, 0.35f, 0.52f, 0x9AA3AD);
        pen.Box(0.65f, 0.41f, 0.74f, 0.52f, 0x9AA3AD);
        pen.Rounded(0.16f, 0.46f, 0.84f, 0.94f, 0.08f, 0xE8B93A);
        pen.Box(0.2f, 0.5f, 0.8f, 0.56f, 0xF5D27A);
        pen.Circle(0.5f, 0.66f, 0.07f, 0x5A3F12);
        pen.Quad(0.47f, 0.66f, 0.53f, 0.66f, 0.55f, 0.82f, 0.45f, 0.82f, 0x5A3F12);
    }

    static void Heart(Pen pen)
    {
        pen.Circle(0.31f, 0.38f, 0.21f, 0xE8434F);
        pen.Circle(0.69f, 0.38f, 0.21f, 0xE8434F);
        pen.Triangle(pen.P(0.11f, 0.44f), pen.P(0.89f, 0.44f), pen.P(0.5f, 0.9f), 0xE8434F);
        // Fills the space under the meeting point of the two lobes, which the circles and the
        // triangle leave partly open.
        pen.Box(0.3f, 0.36f, 0.7f, 0.5f, 0xE8434F);
        pen.Circle(0.27f, 0.32f, 0.07f, 0xFF9AA2);
    }

    static void Shield(Pen pen)
    {
        pen.Box(0.16f, 0.1f, 0.84f, 0.5f, 0x8C96A3);
        pen.Triangle(pen.P(0.16f, 0.5f), pen.P(0.84f, 0.5f), pen.P(0.5f, 0.94f), 0x8C96A3);
        // The same outline as above, set in by 0.07 at the top and sides, so the grey left visible
        // forms the border.
        pen.Box(0.23f, 0.17f, 0.77f, 0.5f, 0x2F6FD6);
        pen.Triangle(pen.P(0.23f, 0.5f), pen.P(0.77f, 0.5f), pen.P(0.5f, 0.85f), 0x2F6FD6);
        pen.Box(0.46f, 0.17f, 0.54f, 0.8f, 0x6FA8FF);
        pen.Box(0.23f, 0.36f, 0.77f, 0.44f, 0x6FA8FF);
    }

    static void Damage(Pen pen)
    {
        // Two swords crossed: blade, guard and grip, turned either way.
        for (var side = -1; side <= 1; side += 2)
        {
            // Turn sets the angle instead of adding to the last one, so the second sword stands at
            // +45, not back at 0.
            Turn(ref pen, side * 45f);
            pen.Quad(0.46f, 0.16f, 0.5f, 0.06f, 0.54f, 0.16f, 0.54f, 0.66f, 0xD5DCE3);
            pen.Box(0.46f, 0.16f, 0.5f, 0.66f, 0xB8C2CC);
            pen.Box(0.34f, 0.64f, 0.66f, 0.7f, 0xE8B93A);
            pen.Box(0.46f, 0.7f, 0.54f, 0.88f, 0x8B5A2B);
            pen.Circle(0.5f, 0.9f, 0.04f, 0xE8B93A);
        }
    }

    static void Chest(Pen pen)
    {
        pen.Box(0.1f, 0.46f, 0.9f, 0.9f, 0x9A6232);
        pen.Rounded(0.1f, 0.18f, 0.9f, 0.5f, 0.12f, 0x7A4A22);
        pen.Box(0.1f, 0.44f, 0.9f, 0.5f, 0x5C3616);
        pen.Box(0.22f, 0.18f, 0.3f, 0.9f, 0xE8B93A);
        pen.Box(0.7f, 0.18f, 0.78f, 0.9f, 0xE8B93A);
        pen.Rounded(0.42f, 0.4f, 0.58f, 0.6f, 0.03f, 0xF5D27A);
        pen.Circle(0.5f, 0.5f, 0.03f, 0x5A3F12);
    }

    static void Card(Pen pen)
    {
        pen.Rounded(0.18f, 0.06f, 0.82f, 0.94f, 0.06f, 0x1E2440);
        // Inset by 0.03 on each side, leaving the dark shape beneath as an even outline.
        pen.Rounded(0.21f, 0.09f, 0.79f, 0.91f, 0.05f, 0xF4F1EA);
        pen.Box(0.28f, 0.18f, 0.72f, 0.58f, 0x3D8BFF);
        pen.Circle(0.5f, 0.4f, 0.1f, 0xCFE4FF);
        pen.Box(0.28f, 0.66f, 0.72f, 0.71f, 0x9AA3AD);
        pen.Box(0.28f, 0.77f, 0.6f, 0.82f, 0x9AA3AD);
        pen.Triangle(pen.P(0.64f, 0.09f), pen.P(0.79f, 0.09f), pen.P(0.79f, 0.24f), 0xC9C3B5);
    }

    static void Plane(Pen pen)
    {
        pen.Quad(0.5f, 0.34f, 0.96f, 0.56f, 0.96f, 0.64f, 0.5f, 0.54f, 0x2F6FD6);
        pen.Quad(0.5f, 0.34f, 0.5f, 0.54f, 0.04f, 0.64f, 0.04f, 0.56f, 0x2F6FD6);
        pen.Quad(0.5f, 0.74f, 0.74f, 0.86f, 0.74f, 0.92f, 0.5f, 0.86f, 0x2F6FD6);
        pen.Quad(0.5f, 0.74f, 0.5f, 0.86f, 0.26f, 0.92f, 0.26f, 0.86f, 0x2F6FD6);
        // Drawn last over the wings and tail, which are mirrored halves meeting at u = 0.5, so it
        // covers their joints.
        pen.Rounded(0.42f, 0.06f, 0.58f, 0.94f, 0.08f, 0x3D8BFF);
        pen.Circle(0.5f, 0.24f, 0.045f, 0xCFE4FF);
    }

    static void Helicopter(Pen pen)
    {
        pen.Box(0.47f, 0.62f, 0.53f, 0.96f, 0x4C7F3C);
        pen.Box(0.38f, 0.86f, 0.62f, 0.92f, 0x4C7F3C);
        pen.Circle(0.5f, 0.5f, 0.22f, 0x5E9C4A);
        pen.Circle(0.5f, 0.42f, 0.1f, 0xBFE3F5);
        // From here on only the rotor is turned; the body above has already been painted at the
        // icon's base angle.
        Turn(ref pen, 25f);
        pen.Box(0.04f, 0.47f, 0.96f, 0.53f, 0x33373D);
        pen.Box(0.47f, 0.04f, 0.53f, 0.96f, 0x33373D);
        pen.Circle(0.5f, 0.5f, 0.06f, 0x22252A);
    }

    static void Soldier(Pen pen)
    {
        pen.Rounded(0.16f, 0.64f, 0.84f, 1f, 0.14f, 0x4C7F3C);
        pen.Box(0.42f, 0.6f, 0.58f, 0.7f, 0xE3B487);
        pen.Circle(0.5f, 0.46f, 0.18f, 0xF2C9A0);
        // An inner radius of 0 turns the half ring into a solid half disc, and the box below
        // covers its flat edge at 0.42.
        pen.Ring(0.5f, 0.42f, 0f, 0.23f, 180, 360, 0x3E6B31);
        pen.Box(0.24f, 0.4f, 0.76f, 0.45f, 0x2F5326);
        pen.Circle(0.43f, 0.52f, 0.025f, 0x33373D);
        pen.Circle(0.57f, 0.52f, 0.025f, 0x33373D);
    }

    static void Flame(Pen pen)
    {
        // Outer tongue, a side lick, then the hot core: round bases under pointed tips.
        pen.Circle(0.5f, 0.66f, 0.28f, 0xD9371E);
        pen.Triangle(pen.P(0.23f, 0.6f), pen.P(0.77f, 0.6f), pen.P(0.54f, 0.04f), 0xD9371E);
        pen.Triangle(pen.P(0.22f, 0.66f), pen.P(0.42f, 0.5f), pen.P(0.2f, 0.28f), 0xD9371E);
        pen.Circle(0.5f, 0.72f, 0.19f, 0xFF8A1F);
        pen.Triangle(pen.P(0.32f, 0.68f), pen.P(0.68f, 0.68f), pen.P(0.52f, 0.28f), 0xFF8A1F);
        pen.Circle(0.5f, 0.78f, 0.1f, 0xFFE066);
        pen.Triangle(pen.P(0.41f, 0.76f), pen.P(0.59f, 0.76f), pen.P(0.5f, 0.52f), 0xFFE066);
    }

    static void Tank(Pen pen)
    {
        pen.Rounded(0.06f, 0.66f, 0.94f, 0.9f, 0.1f, 0x33373D);
        for (var i = 0; i < 4; i++) pen.Circle(0.2f + i * 0.2f, 0.78f, 0.06f, 0x6D7782);
        pen.Quad(0.1f, 0.5f, 0.9f, 0.5f, 0.96f, 0.66f, 0.04f, 0.66f, 0x5E7F3C);
        pen.Box(0.62f, 0.37f, 0.96f, 0.43f, 0x4A6630);
        // Painted after the barrel so that it hides the barrel's inner end, between 0.62 and 0.66.
        pen.Rounded(0.28f, 0.3f, 0.66f, 0.52f, 0.08f, 0x6E9446);
        pen.Box(0.34f, 0.33f, 0.5f, 0.37f, 0x8DB562);
    }

    static void Tower(Pen pen)
    {
        pen.Box(0.26f, 0.3f, 0.74f, 0.94f, 0x9AA3AD);
        pen.Box(0.2f, 0.1f, 0.34f, 0.3f, 0x8C96A3);
        pen.Box(0.43f, 0.1f, 0.57f, 0.3f, 0x8C96A3);
        pen.Box(0.66f, 0.1f, 0.8f, 0.3f, 0x8C96A3);
        // Spans the feet of the three blocks above, tying them to the wall.
        pen.Box(0.2f, 0.26f, 0.8f, 0.34f, 0x7D8894);
        pen.Rounded(0.42f, 0.68f, 0.58f, 0.94f, 0.08f, 0x4A4F57);
        pen.Box(0.46f, 0.44f, 0.54f, 0.56f, 0x33373D);
    }

    static void Clock(Pen pen)
    {
        pen.Circle(0.5f, 0.5f, 0.46f, 0x33373D);
        pen.Circle(0.5f, 0.5f, 0.39f, 0xF4F1EA);
        for (var i = 0; i < 4; i++)
        {
            // One mark is described at twelve o'clock and carried round in quarter turns.
            Turn(ref pen, i * 90f);
            pen.Box(0.475f, 0.14f, 0.525f, 0.22f, 0x33373D);
        }
        // The loop leaves the pen at 270 degrees; without this reset the hands would be drawn a
        // quarter turn off.
        Turn(ref pen, 0f);
        pen.Line(0.5f, 0.5f, 0.5f, 0.24f, 0.06f, 0x33373D);
        pen.Line(0.5f, 0.5f, 0.69f, 0.5f, 0.06f, 0xE8434F);
        pen.Circle(0.5f, 0.5f, 0.05f, 0x33373D);
    }

    static void Settings(Pen pen)
    {
        for (var i = 0; i < 8; i++)
        {
            Turn(ref pen, i * 45f);
            // Each tooth ends at v = 0.3, a distance of 0.2 from the centre. The ring covers that
            // inner end, while the hole of radius 0.13 stays open.
            pen.Box(0.42f, 0.04f, 0.58f, 0.3f, 0x8C96A3);
        }
        // No reset of the turn is needed here, because a full ring about the centre looks the same
        // at any angle.
        pen.Ring(0.5f, 0.5f, 0.13f, 0.36f, 0, 360, 0x8C96A3);
        pen.Ring(0.5f, 0.5f, 0.13f, 0.19f, 0, 360, 0x6D7782);
    }

    static void Gift(Pen pen)
    {
        pen.Box(0.14f, 0.44f, 0.86f, 0.92f, 0xE8434F);
        pen.Box(0.08f, 0.32f, 0.92f, 0.46f, 0xF0605A);
        pen.Box(0.44f, 0.32f, 0.56f, 0.92f, 0xFFC82E);
        pen.Box(0.14f, 0.46f, 0.86f, 0.5f, 0xB8323C);
        pen.Ring(0.36f, 0.22f, 0.04f, 0.1f, 0, 360, 0xFFC82E);
        pen.Ring(0.64f, 0.22f, 0.04f, 0.1f, 0, 360, 0xFFC82E);
        pen.Circle(0.5f, 0.29f, 0.06f, 0xE8A800);
    }

    static void Video(Pen pen)
    {
        pen.Rounded(0.06f, 0.18f, 0.94f, 0.82f, 0.08f, 0x33373D);
        for (var i = 0; i < 5; i++)
        {
            // Five evenly spaced holes centred at 0.14, 0.32, 0.5, 0.68 and 0.86, used for both
            // the upper and lower rows.
            var u = 0.14f + i * 0.18f;
            pen.Box(u - 0.035f, 0.22f, u + 0.035f, 0.28f, 0xD5DCE3);
            pen.Box(u - 0.035f, 0.72f, u + 0.035f, 0.78f, 0xD5DCE3);
        }
        pen.Box(0.12f, 0.32f, 0.88f, 0.68f, 0x3D8BFF);
        pen.Triangle(pen.P(0.42f, 0.37f), pen.P(0.63f, 0.5f), pen.P(0.42f, 0.63f), 0xFFFFFF);
    }

    static void Quest(Pen pen)
    {
        pen.Rounded(0.16f, 0.1f, 0.84f, 0.94f, 0.06f, 0xF4F1EA);
        pen.Rounded(0.1f, 0.04f, 0.9f, 0.16f, 0.06f, 0xD9C48F);
        for (var k = 0; k < 3; k++)
        {
            // Rows start at 0.28, 0.49 and 0.7; the tick and the text bar are placed relative to
            // that.
            var v = 0.28f + k * 0.21f;
            pen.Line(0.25f, v + 0.05f, 0.29f, v + 0.09f, 0.045f, 0x2E9E2A);
            // Starts where the first stroke ended, and the round ends of Line close the corner.
            pen.Line(0.29f, v + 0.09f, 0.36f, v, 0.045f, 0x2E9E2A);
            pen.Box(0.43f, v + 0.03f, 0.76f, v + 0.07f, 0x9AA3AD);
        }
    }

    static void Map(Pen pen)
    {
        pen.Quad(0.06f, 0.2f, 0.36f, 0.12f, 0.36f, 0.8f, 0.06f, 0.88f, 0x8FD16A);
        // The middle panel shares its edges at u = 0.36 and 0.64 with its neighbours but slopes
        // the other way, giving the folds.
        pen.Quad(0.36f, 0.12f, 0.64f, 0.2f, 0.64f, 0.88f, 0.36f, 0.8f, 0x6FB84C);
        pen.Quad(0.64f, 0.2f, 0.94f, 0.12f, 0.94f, 0.8f, 0.64f, 0.88f, 0x8FD16A);
        pen.Line(0.16f, 0.7f, 0.3f, 0.6f, 0.03f, 0xD9C48F);
        pen.Line(0.3f, 0.6f, 0.5f, 0.66f, 0.03f, 0xD9C48F);
        pen.Circle(0.5f, 0.34f, 0.14f, 0xF0443A);
        // The point at (0.5, 0.64) stops just above the end of the route at (0.5, 0.66), so the
        // pin appears to mark it.
        pen.Triangle(pen.P(0.38f, 0.4f), pen.P(0.62f, 0.4f), pen.P(0.5f, 0.64f), 0xF0443A);
        pen.Circle(0.5f, 0.34f, 0.055f, 0xFFFFFF);
    }

    static void Hand(Pen pen)
    {
        pen.Rounded(0.4f, 0.04f, 0.56f, 0.56f, 0.08f, 0xF2C9A0);
        pen.Rounded(0.3f, 0.4f, 0.8f, 0.86f, 0.12f, 0xF2C9A0);
        pen.Rounded(0.56f, 0.38f, 0.68f, 0.58f, 0.06f, 0xE3B487);
        pen.Rounded(0.68f, 0.42f, 0.8f, 0.6f, 0.06f, 0xE3B487);
        pen.Rounded(0.2f, 0.5f, 0.34f, 0.72f, 0.07f, 0xE3B487);
        // Drawn over the palm's lower edge, from 0.84 against the palm's 0.86, so they join
        // without a gap.
        pen.Box(0.33f, 0.84f, 0.77f, 0.96f, 0x3D8BFF);
        pen.Box(0.44f, 0.08f, 0.52f, 0.14f, 0xFFE3CC);
    }

    /// <summary>
    /// Sets the angle absolutely, as the icon's base turn plus the given degrees; successive calls
    /// do not add up, and 0 returns to the base turn. Positive is clockwise on screen.
    /// </summary>
    static void Turn(ref Pen pen, float degrees)
    {
        degrees += pen.BaseDegrees;
        pen.Degrees = degrees;
        pen.Cos = MathF.Cos(degrees * MathF.PI / 180f);
        pen.Sin = MathF.Sin(degrees * MathF.PI / 180f);
    }

    /// <summary>
    /// Fans ten triangles out from the centre, one per 36 degrees, between alternating outer and
    /// inner points.
    /// </summary>
    static void Star(in Pen pen, float u, float v, float outer, float inner, uint rgb)
    {
        var center = pen.P(u, v);
        for (var i = 0; i < 10; i++)
        {
            // Subtracting 90 puts the first tip straight up. At i = 9 the end angle is 270, the
            // same direction as the start, and the radius is the outer one, so the outline closes.
            var a0 = (i * 36f - 90f) * MathF.PI / 180f;
            var a1 = ((i + 1) * 36f - 90f) * MathF.PI / 180f;
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            pen.Triangle(center, pen.P(u + MathF.Cos(a0) * r0, v + MathF.Sin(a0) * r0), pen.P(u + MathF.Cos(a1) * r1, v + MathF.Sin(a1) * r1), rgb);
        }
    }
}
