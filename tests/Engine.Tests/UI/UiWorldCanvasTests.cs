/*
 * Checks how a world-mode canvas follows the camera: where it lands on screen, how large it gets,
 * and when it drops out of drawing and hit testing. Scene builds a camera, a panel and a button
 * that fills it, and each test then moves the panel or disables the camera. Layout is refreshed by
 * a frame, so a test calls Step after such a change and before it reads a rectangle.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiWorldCanvasTests
{
    /// <summary>A camera at the origin looking along +z and a 200×100 world panel with a button filling it.</summary>
    static (UiFixture F, Canvas Panel, UiButton Button) Scene(Vector3 panelAt)
    {
        var f = new UiFixture();
        f.World.CreateObject("camera").AddComponent<Camera>();
        var go = f.World.CreateObject("pad panel");
        go.Transform.Position = panelAt;
        var canvas = go.AddComponent<Canvas>();
        canvas.mode = CanvasMode.World;
        canvas.Rect.sizeDelta = new Vector2(200f, 100f);
        var button = f.Button(canvas, 0f, 0f, 200f, 100f);
        button.GetComponent<UiImage>()!.style = UiStyle.Panel;
        f.Step();
        return (f, canvas, button);
    }

    [Fact]
    public void A_world_panel_sits_on_its_projected_point_and_shrinks_with_distance()
    {
        var (f, panel, button) = Scene(new Vector3(2f, 1f, 10f));
        var camera = f.World.FindObjectOfType<Camera>()!;
        var projected = camera.WorldToScreenPoint(new Vector3(2f, 1f, 10f));
        var near = panel.Rect.ScreenRect;
        Assert.Equal(projected.X, near.Center.X, 2);
        Assert.Equal(projected.Y, near.Center.Y, 2);
        Assert.Equal(2f, near.Width / near.Height, 3);

        // From (2, 1, 10) to (4, 2, 20) the ratios x/z = 0.2 and y/z = 0.1 stay the same, so the
        // centre must not move while the width halves.
        panel.Transform.Position = new Vector3(4f, 2f, 20f); // same direction, twice as far
        f.Step();
        var far = panel.Rect.ScreenRect;
        Assert.Equal(near.Width / 2f, far.Width, 2);
        Assert.Equal(near.Center.X, far.Center.X, 2);

        // One unit from the camera the panel would be scaled above the cap, so its width becomes
        // 200 × 0.5 = 100.
        panel.maxScale = 0.5f;
        panel.Transform.Position = new Vector3(0f, 0f, 1f);
        f.Step();
        Assert.Equal(100f, panel.Rect.ScreenRect.Width, 2);

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Tap(panel.Rect.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("behind the camera", 0f, 0f, -5f)]
    [InlineData("level with the camera", 3f, 0f, 0f)]
    public void A_world_panel_out_of_view_is_neither_drawn_nor_hit(string what, float x, float y, float z)
    {
        var (f, panel, button) = Scene(new Vector3(0f, 0f, 10f));
        // Shows that the scene draws something at first; without this the empty draw below would
        // prove nothing.
        Assert.NotEmpty(f.Draw());
        // Taken while the panel is visible, so the raycast and the tap below aim at the place the
        // button has left.
        var wasAt = panel.Rect.ScreenRect.Center;

        panel.Transform.Position = new Vector3(x, y, z);
        f.Step();
        Assert.False(panel.IsVisible, what);
        Assert.False(button.Rect.IsLaidOut, what);
        Assert.Empty(f.Draw());
        Assert.Null(f.Ui.Raycast(wasAt));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Tap(wasAt);
        Assert.Equal(0, clicks);
        Assert.False(f.World.Input.PointerOverUi);
    }

    [Fact]
    public void Without_a_camera_a_world_panel_hides()
    {
        var (f, panel, _) = Scene(new Vector3(0f, 0f, 10f));
        f.World.FindObjectOfType<Camera>()!.Enabled = false;
        f.Step();
        Assert.False(panel.IsVisible);
        Assert.Empty(f.Draw());
    }
}
