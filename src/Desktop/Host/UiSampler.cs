using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Host;

/// <summary>
/// A panel with every kind of interface draw and every built-in icon, plus world axes (lines) and a
/// ring of sparks (billboards) at the origin, shown over the game when SKYFORGE_UI_SAMPLER=1 so the
/// renderer can be checked by eye on a screenshot.
/// </summary>
sealed class UiSampler : IUiRenderable, IRenderable
{
    static readonly string[] sprites = [.. GameIcons.All, "unknown"];
    static readonly Color panel = new(0.12f, 0.16f, 0.26f, 0.92f);
    static readonly Color button = new(0.98f, 0.74f, 0.18f);
    static readonly Color dark = new(0.06f, 0.08f, 0.14f);

    public int SortOrder => 1000;

    public void Collect(RenderQueue queue)
    {
        // Lifted off the ground so they are not lost in its depth.
        var o = new Vector3(0, 0.5f, 0);
        queue.Line(o, o + new Vector3(20, 0, 0), Color.Red);
        queue.Line(o, o + new Vector3(0, 20, 0), Color.Green);
        queue.Line(o, o + new Vector3(0, 0, 20), Color.Blue);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12;
            queue.Billboard(new Vector3(MathF.Cos(a) * 8, 3, MathF.Sin(a) * 8), 2.5f, new Color(1f, 0.8f - i * 0.05f, 0.2f, 0.9f));
        }
    }

    public void CollectUi(UiDrawList list)
    {
        list.Rect(40, 40, 1000, 900, panel, 36, Color.White.WithAlpha(0.85f), 4);
        list.Text("Interface sampler", 60, 860, 960, 60, 54, Color.White, TextAlign.Center, dark, 4);
        for (var i = 0; i < sprites.Length; i++)
        {
            var x = 62 + i % 9 * 108;
            var y = 740 - i / 9 * 108;
            list.Rect(x, y, 96, 96, new Color(0.3f, 0.36f, 0.5f), 18);
            list.Image(sprites[i], x + 10, y + 10, 76, 76, Color.White);
        }
        list.Rect(70, 80, 300, 110, button, 30, dark, 5);
        list.Text("PLAY", 70, 80, 300, 110, 60, Color.White, TextAlign.Center, dark, 5);
        list.Ring(new Vector2(470, 135), 55, 16, new Color(0.3f, 0.85f, 0.45f), 0.7f);
        list.Circle(new Vector2(470, 135), 30, new Color(0.95f, 0.3f, 0.3f));
        list.PushClip(580, 80, 200, 110);
        list.Rect(560, 60, 260, 150, new Color(0.35f, 0.55f, 0.95f), 0);
        list.Text("clipped text runs off", 580, 80, 400, 110, 40, Color.White, TextAlign.Left, dark, 3);
        list.PopClip();
        list.Image("star", 820, 90, 90, 90, Color.White, 0.5f);
        list.Text("left", 920, 140, 110, 40, 30, Color.White, TextAlign.Left);
        list.Text("right", 920, 90, 110, 40, 30, Color.White, TextAlign.Right);
    }
}
