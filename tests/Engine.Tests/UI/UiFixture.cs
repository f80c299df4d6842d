/*
 * Builds a world with scripted input and a portrait screen, and gives the interface tests short
 * calls for making canvases and elements and for playing pointer input. The building helpers only
 * create objects, so a test calls Step before it reads rectangles or raycasts. The pointer helpers
 * change the scripted input and then step the world themselves, which lets a test assert right
 * after them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A world with scripted input and helpers that build small interface trees in reference pixels.</summary>
public sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public UiFixture(float screenWidth = 1080f, float screenHeight = 1920f)
    {
        World = new World { ThrowOnCallbackException = true, ScreenSize = new Vector2(screenWidth, screenHeight) };
        Input = new ScriptedInput();
        World.Input.Source = Input;
        Ui = World.GetSystem<UiSystem>();
    }

    public World World { get; }

    public ScriptedInput Input { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas(int sortOrder = 0, string name = "canvas", CanvasFit fit = CanvasFit.Letterbox)
    {
        var canvas = World.CreateObject(name).AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        canvas.fit = fit;
        return canvas;
    }

    /// <summary>A fixed-size element placed by its bottom-left corner in the parent's space.</summary>
    public UiRect Box(Component parent, float x, float y, float w, float h, string name = "box")
    {
        var go = World.CreateObject(name, parent.Transform);
        var r = go.AddComponent<UiRect>();
        // With both anchors and the pivot at zero the element does not stretch, so
        // anchoredPosition is the offset between the two bottom-left corners and sizeDelta is the
        // size itself.
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        return r;
    }

    public UiImage Image(Component parent, float x, float y, float w, float h, string name = "image")
    {
        var r = Box(parent, x, y, w, h, name);
        return r.GameObject.AddComponent<UiImage>();
    }

    public UiButton Button(Component parent, float x, float y, float w, float h, string name = "button")
    {
        var image = Image(parent, x, y, w, h, name);
        return image.GameObject.AddComponent<UiButton>();
    }

    /// <summary>A button that counts its clicks into the returned box.</summary>
    public (UiButton Button, StrongBox<int> Clicks) CountingButton(Component parent, float x, float y, float w, float h, string name = "button")
    {
        var b = Button(parent, x, y, w, h, name);
        var clicks = new StrongBox<int>();
        // The lambda and the caller hold the same box, so clicks raised after this method returns
        // still show up in the returned count.
        b.OnClick.AddListener(() => clicks.Value++);
        return (b, clicks);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Tap(Vector2 at)
    {
        Input.Tap(at);
        Step();
    }

    public void Press(Vector2 at)
    {
        Input.Press(at);
        Step();
    }

    public void MoveTo(Vector2 at)
    {
        Input.Pointer = at;
        Step();
    }

    public void Release()
    {
        Input.Release();
        Step();
    }

    /// <summary>Press, move in steps, release: a finger drag.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        // Counts from 1 because Press has already spent a frame at the start point. With 4 steps
        // the pointer stops at 25, 50, 75 and 100 percent of the way, and the whole drag takes 6
        // frames.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public List<UiDraw> Draw() => World.GetSystem<RenderSystem>().CollectUi().Items;
}

/// <summary>
/// A class rather than a struct, so that copies of the reference share one value.
/// </summary>
public sealed class StrongBox<T>
{
    public T Value = default!;
}
