/*
 * Turns a list of interface items into Raylib calls, in list order, mapping each item's box to
 * window units with the ScreenMapping given for the frame. Draw picks a path by the item's kind;
 * panels and labels come from caches whose textures are rendered on first need, and that rendering
 * must happen with the scissor off. The clip stack is shared by the clip items, partly filled
 * images and those two cache paths, which put the top clip back afterwards. Draw finishes by
 * ending the frame for both caches.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Host;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws the interface list in order with Raylib's 2-D shapes: rounded rects with outline and a soft
/// drop shadow (each panel from its cached texture), outlined text (each label from its cached texture), circles, partial rings, icons, and
/// nested clips through the scissor.
/// </summary>
sealed class UiRenderer : IDisposable
{
    readonly TextRenderer text;
    readonly Icons icons = new();
    readonly PanelCache panels = new();
    /// <summary>
    /// Kept in a field so that rendering a panel passes the same delegate instead of allocating one
    /// per call.
    /// </summary>
    readonly Action<Rectangle, PanelCache.Key> renderPanel;
    /// <summary>
    /// Stack of clips in window units, each already cut to the one below it, so the top entry alone
    /// is the region in force. Entries from clipDepth upward are stale.
    /// </summary>
    Rectangle[] clips = new Rectangle[16];
    int clipDepth;
    ScreenMapping screen;

    public UiRenderer(TextRenderer text)
    {
        this.text = text;
        renderPanel = RenderPanel;
    }

    public void Draw(UiDrawList list, in ScreenMapping mapping)
    {
        screen = mapping;
        clipDepth = 0;
        // The span reads the list's own storage without copying, so the list must not gain or lose
        // items until the loop ends.
        var items = CollectionsMarshal.AsSpan(list.Items);
        foreach (ref readonly var d in items)
        {
            switch (d.Kind)
            {
                case UiDrawKind.Rect: DrawRect(d); break;
                case UiDrawKind.Text: DrawText(d); break;
                case UiDrawKind.Circle:
                    // The width is the diameter and the height only places the centre: a 40 by 20
                    // item gives radius 20 before mapping.
                    if (d.Color.A > 0.001f)
                        Raylib.DrawCircleV(screen.ToWindow(new Vector2(d.X + d.Width * 0.5f, d.Y + d.Height * 0.5f)),
                            screen.ToWindowLength(d.Width * 0.5f), SceneRenderer.ToRaylib(d.Color));
                    break;
                case UiDrawKind.Ring: DrawRing(d); break;
                case UiDrawKind.Image: DrawImage(d); break;
                case UiDrawKind.PushClip: PushClip(screen.ToWindow(d.X, d.Y, d.Width, d.Height)); break;
                case UiDrawKind.PopClip: PopClip(); break;
            }
        }
        // A canvas that forgot to pop must not clip the next frame's 3-D view.
        if (clipDepth > 0) Raylib.EndScissorMode();
        clipDepth = 0;
        text.Cache.EndFrame();
        panels.EndFrame();
    }

    void DrawRect(in UiDraw d)
    {
        var r = screen.ToWindow(d.X, d.Y, d.Width, d.Height);
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Held to half the shorter side: a 100 by 30 box with radius 40 gets 15, which makes its
        // ends fully round.
        var radius = Math.Min(screen.ToWindowLength(d.Radius), Math.Min(r.Width, r.Height) * 0.5f);
        var outline = screen.ToWindowLength(d.Outline);
        if (!PanelCache.KeyFor(r, radius, outline, d.Color, d.OutlineColor, out var key) || !panels.Wants(key))
        {
            DrawPanel(r, radius, outline, d.Color, d.OutlineColor);
            return;
        }
        if (!panels.Has(key))
        {
            // Rendering the panel's texture switches the render target: no clip may hold meanwhile.
            if (clipDepth > 0) Raylib.EndScissorMode();
            panels.Render(key, renderPanel);
            // Scissor mode does not nest, so ending it dropped the clip altogether and the top
            // entry has to be set again.
            if (clipDepth > 0) Scissor(clips[clipDepth - 1]);
        }
        // The texture goes to a whole-pixel corner: a panel at x 10.7 lands at 10.
        panels.TryDraw(key, new Vector2(MathF.Floor(r.X), MathF.Floor(r.Y)));
    }

    /// <summary>
    /// Draws from the key and the given rectangle alone, so whatever changes a panel's look must be
    /// part of one of them.
    /// </summary>
    void RenderPanel(Rectangle r, PanelCache.Key key) =>
        DrawPanel(r, key.Radius, key.Outline, PanelCache.Unpack(key.Fill), PanelCache.Unpack(key.OutlineColor));

    /// <summary>
    /// Paints shadow, outline and fill from back to front. The result overruns r: with an outline
    /// of 2 and a drop of 3 the shadow ends 5 below it.
    /// </summary>
    void DrawPanel(Rectangle r, float radius, float outline, EngineColor fill, EngineColor outlineColor)
    {
        var hasOutline = outline > 0.25f && outlineColor.A > 0.001f;
        // Rounded, nearly opaque panels and buttons get a short drop shadow so they lift off the scene.
        if (radius > 0.5f && fill.A >= 0.9f)
        {
            // 6% of the shorter side, within limits: a side of 40 gives 2.4, and 100 or more gives
            // 6.
            var drop = Math.Clamp(Math.Min(r.Width, r.Height) * 0.06f, 1.5f, 6f);
            var grow = hasOutline ? outline : 0f;
            var shadow = new Rectangle(r.X - grow, r.Y - grow + drop, r.Width + grow * 2f, r.Height + grow * 2f);
            FillRounded(shadow, radius + grow, new EngineColor(0f, 0f, 0.05f, 0.28f * fill.A));
        }
        // Under an opaque fill the outline can be a larger filled shape of which only the rim
        // stays visible. Its radius grows by the outline width so that the rim follows the corners
        // evenly.
        if (hasOutline && fill.A >= 0.99f)
        {
            FillRounded(new Rectangle(r.X - outline, r.Y - outline, r.Width + outline * 2f, r.Height + outline * 2f), radius + outline, outlineColor);
            FillRounded(r, radius, fill);
        }
        else
        {
            if (fill.A > 0.001f) FillRounded(r, radius, fill);
            if (hasOutline)
            {
                // See-through fills keep the outline as a line so the fill does not show a second colour.
                if (radius > 0.5f)
                    Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), Segments(radius), outline, SceneRenderer.ToRaylib(outlineColor));
                else
                    Raylib.DrawRectangleLinesEx(new Rectangle(r.X - outline, r.Y - outline, r.Width + outline * 2f, r.Height + outline * 2f),
                        outline, SceneRenderer.ToRaylib(outlineColor));
            }
        }
    }

    public void FillRounded(Rectangle r, float radius, EngineColor color)
    {
        if (color.A <= 0.001f) return;
        var c = SceneRenderer.ToRaylib(color);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), Segments(radius), c);
    }

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side: radius 10 in a 100 by 40 box
    /// gives 20 / 40 = 0.5. The floor of 1 keeps a box without extent from dividing by zero.
    /// </summary>
    static float Roundness(Rectangle r, float radius) => Math.Clamp(radius * 2f / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>
    /// Larger corners get more segments: below radius 10 it is 4, radius 20 gives 10, and from 32
    /// on it stays at 16.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f), 4, 16);

    void DrawText(in UiDraw d)
    {
        if (string.IsNullOrEmpty(d.Text) || d.Color.A <= 0.001f) return;
        var box = screen.ToWindow(d.X, d.Y, d.Width, d.Height);
        var size = screen.ToWindowLength(d.FontSize);
        var extent = text.Measure(d.Text, size);
        // In a box at x 20 and 100 wide, text 60 wide starts at 20, 60 or 40 for left, right or
        // centred. Wider text overruns the box, as nothing here clips it.
        var x = d.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - extent.X,
            _ => box.X + (box.Width - extent.X) * 0.5f,
        };
        var y = box.Y + (box.Height - extent.Y) * 0.5f;
        var outline = screen.ToWindowLength(d.Outline);
        // The check, Prepare and DrawCached must get the same text, size, colours and outline, so
        // that the label prepared is the one drawn.
        if (text.NeedsPreparing(d.Text, size, d.Color, d.OutlineColor, outline))
        {
            // Rendering the label's texture switches the render target: no clip may hold meanwhile.
            if (clipDepth > 0) Raylib.EndScissorMode();
            text.Prepare(d.Text, size, d.Color, d.OutlineColor, outline);
            if (clipDepth > 0) Scissor(clips[clipDepth - 1]);
        }
        text.DrawCached(d.Text, new Vector2(x, y), size, d.Color, d.OutlineColor, outline);
    }

    /// <summary>
    /// The item's radius is the thickness of the band, measured inward: width 40 and radius 6 give
    /// radii 20 and 14 before mapping. A fill of 0.25 sweeps from -90 to 0 degrees, from the top to
    /// the right.
    /// </summary>
    void DrawRing(in UiDraw d)
    {
        var fill = Math.Clamp(d.Fill, 0f, 1f);
        if (fill <= 0f || d.Color.A <= 0.001f) return;
        var outer = screen.ToWindowLength(d.Width * 0.5f);
        var inner = Math.Max(0f, outer - screen.ToWindowLength(d.Radius));
        var center = screen.ToWindow(new Vector2(d.X + d.Width * 0.5f, d.Y + d.Height * 0.5f));
        // Raylib's angles turn clockwise on screen from the right; the fill starts at the top.
        Raylib.DrawRing(center, inner, outer, -90f, -90f + 360f * fill, 0, SceneRenderer.ToRaylib(d.Color));
    }

    void DrawImage(in UiDraw d)
    {
        if (d.Color.A <= 0.001f) return;
        var box = screen.ToWindow(d.X, d.Y, d.Width, d.Height);
        var fill = Math.Clamp(d.Fill, 0f, 1f);
        if (fill <= 0f) return;
        if (fill >= 0.999f)
        {
            icons.Draw(d.Sprite, box, d.Color, this, d.Rotation);
            return;
        }
        // Partial fill shows the left share of the icon.
        PushClip(new Rectangle(box.X, box.Y, box.Width * fill, box.Height));
        // The icon still gets the whole box, so it is cut off and not squeezed: at fill 0.25 a box
        // 40 wide shows its left 10.
        icons.Draw(d.Sprite, box, d.Color, this, d.Rotation);
        PopClip();
    }

    void PushClip(Rectangle r)
    {
        if (clipDepth > 0)
        {
            var top = clips[clipDepth - 1];
            var x0 = Math.Max(r.X, top.X);
            var y0 = Math.Max(r.Y, top.Y);
            var x1 = Math.Min(r.X + r.Width, top.X + top.Width);
            var y1 = Math.Min(r.Y + r.Height, top.Y + top.Height);
            // Clips that do not overlap give a size of zero, not a negative one. The empty clip is
            // still pushed, so that its pop finds a matching entry.
            r = new Rectangle(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = r;
        Scissor(r);
    }

    void PopClip()
    {
        // A pop without a push is ignored, which keeps the depth from going negative.
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth > 0) Scissor(clips[clipDepth - 1]);
        else Raylib.EndScissorMode();
    }

    /// <summary>
    /// Rounds outward so that partly covered pixels stay visible: x 10.4 with width 20.2 ends at
    /// 30.6, so it covers 10 to 31, a width of 21.
    /// </summary>
    static void Scissor(Rectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    public void Dispose() => panels.Dispose();
}
